namespace Shiftwood.Game;

/// <summary>
/// Runs the calls the scene wires to it once, when its object starts: set-up that a component
/// offers as a public method for its scene to call (the splash picks its film for the window's
/// shape this way).
/// </summary>
public sealed class CallsOnStart : Behaviour
{
    public UiEvent onStart = new();

    protected override void Start() => onStart.Invoke();
}
