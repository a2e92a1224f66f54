namespace Shiftwood.Game;

/// <summary>
/// Spins its object about the world direction <see cref="rotationAxis"/>, <see cref="rotationSpeed"/>
/// degrees every frame. The frame time scales only the axis, whose length does not matter, so the
/// turn per frame is not scaled: decorations spin faster at higher frame rates, as in the scenes' tuning.
/// </summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>Degrees per frame.</summary>
    public float rotationSpeed;
    public Vector3 rotationAxis;

    protected override void Update()
    {
        var axis = rotationAxis * Time.DeltaTime;
        // A paused game (or an axis left at zero) gives no direction to turn about.
        if (!(axis.LengthSquared() > 1e-20f)) return;
        Transform.Rotate(axis, rotationSpeed, Space.World);
    }
}
