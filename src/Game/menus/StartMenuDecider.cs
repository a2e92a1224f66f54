namespace Shiftwood.Game;

/// <summary>
/// Chooses the start menu's variant at start: the touch-screen menu (the object carrying
/// <see cref="StartMenu"/>) comes on; the desktop and television variants stay off.
/// </summary>
public sealed class StartMenuDecider : Behaviour
{
    public GameObject? iOSMenu;
    public GameObject? macMenu;
    public GameObject? tvMenu;

    protected override void Start()
    {
        macMenu?.SetActive(false);
        tvMenu?.SetActive(false);
        if (iOSMenu != null) iOSMenu.SetActive(true);
        else Log.Warning("game.menu", $"StartMenuDecider on '{Name}' has no touch menu to show");
    }
}
