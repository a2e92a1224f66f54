namespace Shiftwood.Game;

/// <summary>
/// What the laser pieces share: the rounding of beam corners and the crossing test that the
/// crystals, the wall blockers and the end cube run over the drawn beam after a move.
/// </summary>
internal static class LaserBeam
{
    /// <summary>Layer of everything the beam stops at or turns on.</summary>
    public const int BeamLayer = 16;
    /// <summary>Layer of the indicator crystals' own colliders.</summary>
    public const int CrystalLayer = 17;
    /// <summary>Layer of the end cube's own collider.</summary>
    public const int EndLayer = 18;

    /// <summary>
    /// A corner snapped to whole units on the ground plane, at the given height. Halves go to the
    /// even neighbour, so a beam that meets a deflector face at 12.5 turns at 12 and one at 13.5 at 14.
    /// </summary>
    public static Vector3 Rounded(Vector3 point, float height) =>
        new(MathF.Round(point.X, MidpointRounding.ToEven), height, MathF.Round(point.Z, MidpointRounding.ToEven));

    /// <summary>
    /// Whether any segment of the drawn beam passes through a collider of <paramref name="own"/>
    /// on <paramref name="mask"/>. A segment is cast from its first point towards its second over its
    /// length across the board (x when it runs along x, else z, else 10 units), so a beam that stops
    /// on the face of an object still reaches that face.
    /// </summary>
    public static bool Crosses(LineRenderer? line, GameObject own, LayerMask mask)
    {
        if (line == null) return false;
        int n = line.PositionCount;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition(i + 1);
            var delta = b - a;
            float span = delta.Length();
            // Two points on one spot give no direction to cast along; there is nothing to cross there.
            if (span < 1e-5f) continue;
            float dx = MathF.Abs(delta.X), dz = MathF.Abs(delta.Z);
            float length = dx > 0.1f ? dx : dz > 0.1f ? dz : 10f;
            var hits = Physics.RaycastAll(a, delta / span, length, mask);
            for (int h = 0; h < hits.Length; h++)
                if (hits[h].Collider.GameObject == own) return true;
        }
        return false;
    }
}
