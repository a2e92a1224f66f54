namespace Shiftwood.Game;

/// <summary>
/// Keeps a pause-menu button (Restart level) out of the column where it makes no sense: each time
/// the column shows it, on the world map and in the expansion hub, it steps aside at once. It sits
/// last in its column, so no gap is left.
/// </summary>
public sealed class LevelOnly : Behaviour
{
    protected override void OnEnable()
    {
        if (!InGameMenu.InALevel) GameObject.SetActive(false);
    }
}
