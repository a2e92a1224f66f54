using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A press that travelled far and fast enough before it was lifted. Positions in pixels (origin bottom
/// left); <see cref="Velocity"/> is the average speed from press to release in pixels per second;
/// <see cref="Duration"/> in real seconds.
/// </summary>
public readonly record struct SwipeGesture(Vector2 StartPosition, Vector2 EndPosition, float Velocity, SwipeDirection Direction, float Duration)
{
    public Vector2 Delta => EndPosition - StartPosition;

    /// <summary>Angle of the travel in degrees, counter-clockwise from the screen's right, in [0, 360).</summary>
    public float Angle => SwipeSectors.AngleOf(Delta);
}
