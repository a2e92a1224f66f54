namespace Shiftwood.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × units/s²) applied over the next fixed step.</summary>
    Force,
    /// <summary>An acceleration (units/s²) over the next fixed step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse (mass × units/s).</summary>
    Impulse,
    /// <summary>An instant change of velocity (units/s), whatever the mass.</summary>
    VelocityChange,
}
