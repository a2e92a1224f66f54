using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>Turns screen travel into the eight swipe flags.</summary>
public static class SwipeSectors
{
    // Counter-clockwise from the screen's right, one entry per 45° sector.
    private static readonly SwipeDirection[] Sectors =
    [
        SwipeDirection.Right, SwipeDirection.UpperRight, SwipeDirection.Up, SwipeDirection.UpperLeft,
        SwipeDirection.Left, SwipeDirection.LowerLeft, SwipeDirection.Down, SwipeDirection.LowerRight,
    ];

    /// <summary>Angle of a screen vector in degrees, counter-clockwise from the right, in [0, 360).</summary>
    public static float AngleOf(Vector2 delta)
    {
        float a = MathF.Atan2(delta.Y, delta.X) * Mathf.Rad2Deg;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>The flag of the sector an angle (degrees, any range) falls in.</summary>
    public static SwipeDirection FromAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        int sector = (int)MathF.Floor((a + 22.5f) / 45f) & 7;
        return Sectors[sector];
    }

    /// <summary>The flag of a screen vector; <see cref="SwipeDirection.None"/> for no travel.</summary>
    public static SwipeDirection FromDelta(Vector2 delta) =>
        delta == Vector2.Zero ? SwipeDirection.None : FromAngle(AngleOf(delta));

    /// <summary>Unit screen vector pointing along the centre of a single flag's sector.</summary>
    public static Vector2 DirectionOf(SwipeDirection flag)
    {
        float deg = flag switch
        {
            SwipeDirection.Right => 0f,
            SwipeDirection.UpperRight => 45f,
            SwipeDirection.Up => 90f,
            SwipeDirection.UpperLeft => 135f,
            SwipeDirection.Left => 180f,
            SwipeDirection.LowerLeft => 225f,
            SwipeDirection.Down => 270f,
            SwipeDirection.LowerRight => 315f,
            _ => throw new ArgumentException($"'{flag}' is not one of the eight swipe directions", nameof(flag)),
        };
        float r = deg * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
