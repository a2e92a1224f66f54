namespace Shiftwood.Game;

/// <summary>Destroys its own object <see cref="seconds"/> after the scene starts (one-shot effects).</summary>
public sealed class DestroyByTime : Behaviour
{
    /// <summary>Scaled seconds after start.</summary>
    public float seconds;

    // A delayed destroy, not a wait of this behaviour: it still happens if the object is switched off meanwhile.
    protected override void Start() => Destroy(GameObject, seconds);
}
