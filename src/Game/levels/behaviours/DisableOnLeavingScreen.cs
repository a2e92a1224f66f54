namespace Shiftwood.Game;

/// <summary>
/// Sits next to a renderer; once that renderer has been seen and then no camera sees it any more,
/// its parent object (the whole prop) is switched off. A prop that was never on screen is left alone.
/// </summary>
public sealed class DisableOnLeavingScreen : Behaviour
{
    protected override void OnBecameInvisible()
    {
        var parent = Transform.Parent;
        if (parent != null) parent.GameObject.SetActive(false);
    }
}
