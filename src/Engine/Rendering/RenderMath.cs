using System.Numerics;

namespace Shiftwood.Engine;

internal static class RenderMath
{
    /// <summary>Same orientation to about 2e-6 radians (q and −q are the same turn).</summary>
    public static bool SameRotation(Quaternion a, Quaternion b) =>
        Quaternion.Subtract(a, b).LengthSquared() < 1e-12f || Quaternion.Add(a, b).LengthSquared() < 1e-12f;
}
