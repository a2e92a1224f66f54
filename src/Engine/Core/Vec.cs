/*
 * Supplies axis constants and stateless vector maths for stepping, blending, turning, projecting
 * and measuring angles. Calls can come in any order, since nothing is stored between them. Methods
 * that divide by a length first test it against a small threshold and return a defined fallback,
 * so zero vectors do not yield NaN.
 */
using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>Vector helpers the game's movement code reads naturally with.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    public static Vector3 Normalized(Vector3 v)
    {
        float m = v.Length();
        return m > 1E-05f ? v / m : Vector3.Zero;
    }

    public static Vector2 Normalized(Vector2 v)
    {
        float m = v.Length();
        return m > 1E-05f ? v / m : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float m = d.Length();
        // Returning target itself within reach prevents overshoot and lets callers reach it
        // exactly; the zero test stops 0/0 when maxDistance is negative.
        return m <= maxDistance || m == 0f ? target : current + d / m * maxDistance;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation of plain vectors: direction by slerp, length by lerp.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        // Rounding can push the dot of two unit vectors just past 1, where Acos gives NaN.
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 dir;
        // Nearly parallel inputs leave too small a perpendicular part to normalise reliably, so a
        // normalised lerp stands in.
        if (dot > 0.9995f) dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
        else
        {
            // Removing the part of nb along na leaves the in-plane direction at right angles to
            // na. For na = X, nb = Y, t = 0.5, theta is 45 degrees and dir is (0.707, 0.707, 0).
            var rel = nb - na * dot;
            if (rel.LengthSquared() < 1e-12f)
            {
                // Opposite vectors: turn about any perpendicular axis.
                var axis = Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
                rel = Vector3.Normalize(Vector3.Cross(axis, na));
            }
            else rel = Vector3.Normalize(rel);
            dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>Turns <paramref name="current"/> towards <paramref name="target"/> by at most the given radians and length change.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitudeDelta)
    {
        float lc = current.Length(), lt = target.Length();
        if (lc < 1e-6f || lt < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        var nc = current / lc;
        var nt = target / lt;
        float dot = Math.Clamp(Vector3.Dot(nc, nt), -1f, 1f);
        float angle = MathF.Acos(dot);
        float newLen = Mathf.MoveTowards(lc, lt, maxMagnitudeDelta);
        // Within reach the target direction is taken exactly, though the length may still be on
        // its way to lt.
        if (angle <= maxRadians) return nt * newLen;
        var axis = Vector3.Cross(nc, nt);
        // Opposite vectors have a vanishing cross product, so any perpendicular axis serves; the
        // test on Y avoids crossing nc with a near-parallel axis.
        if (axis.LengthSquared() < 1e-12f)
            axis = Vector3.Cross(nc, MathF.Abs(nc.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Normalize(Vector3.Transform(nc, q)) * newLen;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        if (sq < 1e-12f) return v;
        // Dividing by the squared length allows normals of any length: v (1, 2, 0) with normal (0,
        // 2, 0) gives (1, 0, 0).
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        // From X to Y is +90 about +Z and -90 about -Z; a zero dot, as with opposite vectors,
        // keeps the positive angle.
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -a : a;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
