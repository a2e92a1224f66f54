namespace Shiftwood.Engine;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis (sun, moon).</summary>
    Directional,
    /// <summary>From the object's position in every direction, fading to nothing at the range.</summary>
    Point,
    /// <summary>A cone along the object's forward axis, <see cref="Light.SpotAngle"/> wide.</summary>
    Spot,
}
