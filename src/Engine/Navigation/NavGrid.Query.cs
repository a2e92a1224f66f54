using System.Numerics;

namespace Shiftwood.Engine;

internal sealed partial class NavGrid
{
    /// <summary>Open to a walker of <paramref name="radius"/> allowed on the areas of <paramref name="areaMask"/>.</summary>
    public bool Passable(int cell, int areaMask, float radius)
    {
        ref readonly var k = ref Cells[cell];
        return ((areaMask >> k.Area) & 1) != 0 && k.Clear >= radius;
    }

    public int Link(int cell, int dir) => Links[cell * 4 + dir];

    /// <summary>Height of the cell's surface plane at a point of its column.</summary>
    public float HeightAt(int cell, float x, float z)
    {
        float c = CellSize;
        ref readonly var k = ref Cells[cell];
        return k.H + k.Gx * (x - (k.Ix + 0.5f) * c) + k.Gz * (z - (k.Iz + 0.5f) * c);
    }

    public Vector3 Centre(int cell)
    {
        float c = CellSize;
        ref readonly var k = ref Cells[cell];
        return new Vector3((k.Ix + 0.5f) * c, k.H, (k.Iz + 0.5f) * c);
    }

    /// <summary>Up direction of the cell's surface.</summary>
    public Vector3 Normal(int cell) => Vector3.Normalize(new Vector3(-Cells[cell].Gx, 1f, -Cells[cell].Gz));

    /// <summary>
    /// The point of the cell's surface nearest in plan to (x, z): clamped into the cell (its borders
    /// included, so a query on a border between two cells keeps its exact place), at the surface height.
    /// </summary>
    public Vector3 ClampToCell(int cell, float x, float z)
    {
        float c = CellSize;
        ref readonly var k = ref Cells[cell];
        float qx = Math.Clamp(x, k.Ix * c, (k.Ix + 1) * c);
        float qz = Math.Clamp(z, k.Iz * c, (k.Iz + 1) * c);
        return new Vector3(qx, HeightAt(cell, qx, qz), qz);
    }

    /// <summary>
    /// The passable cell nearest to <paramref name="p"/> (straight-line distance to its surface)
    /// within a horizontal and a vertical limit and, optionally, a straight-line limit; −1 if none.
    /// </summary>
    public int FindNearest(Vector3 p, float maxHorizontal, float maxVertical, float maxDistance, int areaMask, float radius, out Vector3 point)
    {
        point = default;
        if (CellCount == 0) return -1;
        float c = CellSize;
        int px = (int)MathF.Floor(p.X / c), pz = (int)MathF.Floor(p.Z / c);
        int reach = (int)MathF.Ceiling(maxHorizontal / c);
        int ix0 = Math.Max(px - reach, OriginX), ix1 = Math.Min(px + reach, OriginX + SizeX - 1);
        int iz0 = Math.Max(pz - reach, OriginZ), iz1 = Math.Min(pz + reach, OriginZ + SizeZ - 1);
        float maxH2 = maxHorizontal * maxHorizontal;
        float best = maxDistance * maxDistance;
        bool any = false;
        int bestCell = -1;
        for (int iz = iz0; iz <= iz1; iz++)
        {
            for (int ix = ix0; ix <= ix1; ix++)
            {
                int col = (iz - OriginZ) * SizeX + (ix - OriginX);
                int e0 = ColumnStart[col], e1 = ColumnStart[col + 1];
                if (e0 == e1) continue;
                float qx = Math.Clamp(p.X, ix * c, (ix + 1) * c);
                float qz = Math.Clamp(p.Z, iz * c, (iz + 1) * c);
                float h2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                if (h2 > maxH2) continue;
                for (int e = e0; e < e1; e++)
                {
                    if (!Passable(e, areaMask, radius)) continue;
                    float dy = HeightAt(e, qx, qz) - p.Y;
                    if (MathF.Abs(dy) > maxVertical) continue;
                    float d2 = h2 + dy * dy;
                    if (d2 < best || (!any && d2 <= best))
                    {
                        best = d2;
                        bestCell = e;
                        any = true;
                    }
                }
            }
        }
        if (bestCell >= 0) point = ClampToCell(bestCell, p.X, p.Z);
        return bestCell;
    }

    /// <summary>The cell of the column under (x, z) whose surface is nearest to height y within <paramref name="maxVertical"/>; −1 if none.</summary>
    public int LocateInColumn(float x, float y, float z, float maxVertical, int areaMask)
    {
        if (CellCount == 0) return -1;
        float c = CellSize;
        int ix = (int)MathF.Floor(x / c) - OriginX, iz = (int)MathF.Floor(z / c) - OriginZ;
        if ((uint)ix >= (uint)SizeX || (uint)iz >= (uint)SizeZ) return -1;
        int col = iz * SizeX + ix;
        int best = -1;
        float bestDy = maxVertical;
        for (int e = ColumnStart[col]; e < ColumnStart[col + 1]; e++)
        {
            if (((areaMask >> Cells[e].Area) & 1) == 0) continue;
            float dy = MathF.Abs(HeightAt(e, x, z) - y);
            if (dy <= bestDy) { bestDy = dy; best = e; }
        }
        return best;
    }

    /// <summary>
    /// Follows the links from <paramref name="cell"/> to the column under (x, z), a column at a time
    /// (an agent moves a fraction of a cell per frame). Returns −1 when the way is not linked.
    /// </summary>
    public int WalkTo(int cell, float x, float z)
    {
        float c = CellSize;
        int tx = (int)MathF.Floor(x / c), tz = (int)MathF.Floor(z / c);
        for (int guard = 0; guard < 64; guard++)
        {
            int ix = Cells[cell].Ix, iz = Cells[cell].Iz;
            int dx = tx - ix, dz = tz - iz;
            if (dx == 0 && dz == 0) return cell;
            int first = Math.Abs(dx) >= Math.Abs(dz) ? (dx > 0 ? PosX : NegX) : (dz > 0 ? PosZ : NegZ);
            int next = Link(cell, first);
            if (next < 0)
            {
                int second = Math.Abs(dx) >= Math.Abs(dz) ? (dz > 0 ? PosZ : dz < 0 ? NegZ : -1) : (dx > 0 ? PosX : dx < 0 ? NegX : -1);
                next = second >= 0 ? Link(cell, second) : -1;
                if (next < 0) return -1;
            }
            cell = next;
        }
        return -1;
    }

    /// <summary>
    /// True when a walker can go in a straight line (in plan) from point a in cell ca to point b in
    /// cell cb through linked, passable cells only; a line through a cell corner needs both cells
    /// beside the corner, so walks never cut the corner of a gap or an obstacle.
    /// </summary>
    public bool LineOfSight(int ca, Vector3 a, int cb, Vector3 b, int areaMask, float radius)
    {
        float c = CellSize;
        float ax = a.X / c, az = a.Z / c, bx = b.X / c, bz = b.Z / c;
        int ix = Cells[ca].Ix, iz = Cells[ca].Iz;
        int tx = Cells[cb].Ix, tz = Cells[cb].Iz;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        int dirX = sx > 0 ? PosX : NegX, dirZ = sz > 0 ? PosZ : NegZ;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (ix + 1 - ax) * tDeltaX : sx < 0 ? (ax - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (iz + 1 - az) * tDeltaZ : sz < 0 ? (az - iz) * tDeltaZ : float.PositiveInfinity;
        int cur = ca;
        int limit = Math.Abs(tx - ix) + Math.Abs(tz - iz) + 2;
        for (int n = 0; n < limit; n++)
        {
            if (ix == tx && iz == tz) return cur == cb;
            if ((tx - ix) * sx < 0 || (tz - iz) * sz < 0) return false; // rounding carried us past the end
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                int a1 = Link(cur, dirX), a2 = Link(cur, dirZ);
                if (a1 < 0 || a2 < 0 || !Passable(a1, areaMask, radius) || !Passable(a2, areaMask, radius)) return false;
                int d1 = Link(a1, dirZ), d2 = Link(a2, dirX);
                if (d1 < 0 || d1 != d2 || !Passable(d1, areaMask, radius)) return false;
                cur = d1;
                ix += sx; iz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                int next = Link(cur, dirX);
                if (next < 0 || !Passable(next, areaMask, radius)) return false;
                cur = next;
                ix += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                int next = Link(cur, dirZ);
                if (next < 0 || !Passable(next, areaMask, radius)) return false;
                cur = next;
                iz += sz;
                tMaxZ += tDeltaZ;
            }
        }
        return ix == tx && iz == tz && cur == cb;
    }
}
