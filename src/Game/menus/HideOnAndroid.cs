namespace Shiftwood.Game;

/// <summary>Hides its object at start: parts of a scene meant only for the other platforms' builds.</summary>
public sealed class HideOnAndroid : Behaviour
{
    protected override void Start() => GameObject.SetActive(false);
}
