using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// One live particle as the host draws it: a camera-facing quad of <see cref="Size"/> at
/// <see cref="Position"/>, turned by <see cref="Rotation"/> degrees, tinted <see cref="Color"/>.
/// Kept in flat arrays by its <see cref="ParticleSystem"/>; there are no particle objects.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    /// <summary>Units per second, in the system's simulation space.</summary>
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    /// <summary>Roll about the view axis, degrees.</summary>
    public float Rotation;
    /// <summary>Seconds lived and seconds it will live.</summary>
    public float Age;
    public float Lifetime;
    /// <summary>Values at birth; the over-lifetime curves scale these.</summary>
    public float StartSize;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
