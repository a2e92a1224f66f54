namespace Shiftwood.Engine;

/// <summary>Where new particles start and which way they fly, in the system's own space.</summary>
public enum ParticleShapeKind
{
    /// <summary>From the origin, in every direction.</summary>
    Point,
    /// <summary>From inside (or on) a sphere of the radius, flying outwards.</summary>
    Sphere,
    /// <summary>The +Z half of the sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of the radius in the XY plane, flying along +Z and spreading up to the angle at the rim.</summary>
    Cone,
    /// <summary>From inside a box of the given size, flying along +Z.</summary>
    Box,
}
