namespace Shiftwood.Game;

/// <summary>
/// Keeps its object from tipping forwards or backwards: whenever something (a parent, an animation,
/// a look-at turn) gives it a pitch about its x axis, the pitch is taken out and its heading and
/// roll are kept. An upright object costs nothing but the check.
/// </summary>
public sealed class ConstrainRotation : Behaviour
{
    /// <summary>Pitches smaller than this (degrees) count as none, so float noise does not rewrite the rotation every frame.</summary>
    public const float Tolerance = 1e-3f;

    // After the frame's updates and tweens, so the object is drawn constrained.
    protected override void LateUpdate()
    {
        var e = Transform.EulerAngles;
        float pitch = e.X > 180f ? e.X - 360f : e.X;
        if (MathF.Abs(pitch) <= Tolerance) return;
        Transform.Rotation = Quat.Euler(0f, e.Y, e.Z);
    }
}
