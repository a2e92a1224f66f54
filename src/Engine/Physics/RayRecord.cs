using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>One recent ray cast, kept for the debug overlay (origin, direction, reach and what it found).</summary>
public readonly record struct RayRecord(Vector3 Origin, Vector3 Direction, float MaxDistance, bool Hit, float HitDistance, string? HitName, int Frame)
{
    /// <summary>Where to stop drawing the ray: the hit, else its reach (capped so endless rays stay drawable).</summary>
    public Vector3 End(float cap = 1000f) => Origin + Direction * (Hit ? HitDistance : MathF.Min(MaxDistance, cap));
}
