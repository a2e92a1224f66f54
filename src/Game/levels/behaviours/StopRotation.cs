namespace Shiftwood.Game;

/// <summary>Keeps its object at the world rotation it had at start, whatever its parent does (labels and shadows on turning things).</summary>
public sealed class StopRotation : Behaviour
{
    public Quaternion startRotation = Quaternion.Identity;

    protected override void Start() => startRotation = Transform.Rotation;

    // After the updates and tweens of the frame, so a parent turned this frame is already undone when it is drawn.
    protected override void LateUpdate() => Transform.Rotation = startRotation;
}
