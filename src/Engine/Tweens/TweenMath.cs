/*
 * Supplies the arithmetic that differs by value type, so one generic tween can animate floats,
 * vectors, colours and rotations. Each struct is stateless and holds only static methods, reached
 * through a type parameter constrained to the interface, so no instance is needed. Change and
 * Offset work as a pair: Change measures the step between two values, Times multiplies it by a
 * whole count, and Offset puts it onto a value.
 */
using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Arithmetic a value tween needs of its type. <c>Lerp</c> is written as a·(1−t) + b·t so that
/// t = 0 and t = 1 give the ends bit for bit; the ends of a run are written directly anyway.
/// </summary>
internal interface ITweenMath<T> where T : struct
{
    /// <summary>
    /// The t passed in may leave 0..1, since back and elastic curves overshoot; the float form then
    /// extrapolates, so Lerp(0, 10, 1.1) gives 11.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    /// <summary>The value moved by a change (relative ends, incremental rounds).</summary>
    static abstract T Offset(T value, T change);
    /// <summary>
    /// Must undo Offset: Offset(from, Change(from, to)) has to give back to, apart from rounding.
    /// </summary>
    static abstract T Change(T from, T to);
    static abstract T Times(T change, int k);
    static abstract T Snap(T value);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Offset(float v, float c) => v + c;
    public static float Change(float from, float to) => to - from;
    public static float Times(float c, int k) => c * k;
    public static float Snap(float v) => Mathf.Round(v);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Offset(Vector2 v, Vector2 c) => v + c;
    public static Vector2 Change(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Times(Vector2 c, int k) => c * k;
    /// <summary>
    /// Rounds each axis alone, so direction can change: (0.6, 0.2) becomes (1, 0).
    /// </summary>
    public static Vector2 Snap(Vector2 v) => new(Mathf.Round(v.X), Mathf.Round(v.Y));
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Offset(Vector3 v, Vector3 c) => v + c;
    public static Vector3 Change(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Times(Vector3 c, int k) => c * k;
    public static Vector3 Snap(Vector3 v) => new(Mathf.Round(v.X), Mathf.Round(v.Y), Mathf.Round(v.Z));
}

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;
    public static Vector4 Offset(Vector4 v, Vector4 c) => v + c;
    public static Vector4 Change(Vector4 from, Vector4 to) => to - from;
    public static Vector4 Times(Vector4 c, int k) => c * k;
    public static Vector4 Snap(Vector4 v) => new(Mathf.Round(v.X), Mathf.Round(v.Y), Mathf.Round(v.Z), Mathf.Round(v.W));
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t)
    {
        float u = 1f - t;
        return new Color(a.R * u + b.R * t, a.G * u + b.G * t, a.B * u + b.B * t, a.A * u + b.A * t);
    }
    public static Color Offset(Color v, Color c) => new(v.R + c.R, v.G + c.G, v.B + c.B, v.A + c.A);
    /// <summary>
    /// Differences are signed per channel: alpha going from 1 to 0.25 gives -0.75.
    /// </summary>
    public static Color Change(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public static Color Times(Color c, int k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color Snap(Color v) => new(Mathf.Round(v.R), Mathf.Round(v.G), Mathf.Round(v.B), Mathf.Round(v.A));
}

/// <summary>Rotations: spherical interpolation (the short way); a relative end turns in the value's own frame.</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public static Quaternion Offset(Quaternion v, Quaternion c) => Quaternion.Normalize(v * c);
    /// <summary>
    /// The inverse stands on the left because Offset multiplies on the right: from * (inverse(from)
    /// * to) = to. Swapping either order breaks the pair.
    /// </summary>
    public static Quaternion Change(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    /// <summary>
    /// Scales the angle about a fixed axis: a quarter turn with k = 3 gives 270 degrees about the
    /// same axis.
    /// </summary>
    public static Quaternion Times(Quaternion c, int k)
    {
        c = Quaternion.Normalize(c);
        // c and -c are the same rotation; a non-negative W picks the form turning at most 180
        // degrees.
        if (c.W < 0f) c = -c;
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - c.W * c.W));
        // With almost no turn there is no usable axis, and the division below would blow up.
        if (sinHalf < 1e-6f) return Quaternion.Identity;
        float angle = 2f * MathF.Acos(Math.Clamp(c.W, -1f, 1f));
        var axis = new Vector3(c.X, c.Y, c.Z) / sinHalf;
        return Quaternion.CreateFromAxisAngle(axis, angle * k);
    }

    /// <summary>
    /// Rounding components separately would not leave a valid rotation, so snapping has no effect
    /// here.
    /// </summary>
    public static Quaternion Snap(Quaternion v) => v;
}
