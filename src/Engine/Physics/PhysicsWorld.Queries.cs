/*
 * Answers ray casts and overlap queries against the current poses, and keeps a short history of
 * rays. A ray goes through BeginRay, which syncs the world and sets the shared ray fields, then
 * CastRay, which walks the grid and hands candidates to TestRay; that keeps either the nearest hit
 * or, in all-hits mode, a list in _hits. Overlap queries build a Shape and pass it to Overlap,
 * which gathers slots in _found through TestOverlap. Both kinds stamp the proxies they visit, so
 * one that spans several cells is tested once per query. The working fields and buffers are
 * shared, so queries cannot be nested or run in parallel on one world.
 */
using System.Numerics;

namespace Shiftwood.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>How many recent ray casts the debug overlay can draw.</summary>
    public const int RayHistoryLength = 64;

    /// <summary>
    /// A ring: _rayNext is the slot to write next, and once the ring is full that slot holds the
    /// oldest record.
    /// </summary>
    private readonly RayRecord[] _rays = new RayRecord[RayHistoryLength];
    private int _rayNext, _rayCount;

    private struct HitEntry
    {
        public RaycastHit Hit;
        public long Seq;
    }

    /// <summary>
    /// Nearest first; equal distances fall back to creation order, so the sort does not depend on
    /// the order in which cells were visited.
    /// </summary>
    private readonly struct HitOrder : IComparer<HitEntry>
    {
        public int Compare(HitEntry x, HitEntry y)
        {
            int c = x.Hit.Distance.CompareTo(y.Hit.Distance);
            return c != 0 ? c : x.Seq.CompareTo(y.Seq);
        }
    }

    /// <summary>
    /// Working buffers reused between queries; they grow by doubling and do not shrink.
    /// </summary>
    private HitEntry[] _hits = new HitEntry[16];
    private int _hitCount;
    private int[] _found = new int[16];
    private int _foundCount;

    // State of the ray being cast (one at a time; callbacks never run inside a query).
    private Vector3 _rayO, _rayD;
    private int _rayMask, _rayStamp;
    private bool _rayTriggers, _rayAll;
    /// <summary>
    /// In nearest-hit mode this starts as maxDistance and shrinks with each better hit, which
    /// shortens the reach of later tests.
    /// </summary>
    private float _best;
    /// <summary>
    /// Slot of the best hit so far, or -1 while there is none.
    /// </summary>
    private int _bestSlot;
    private Vector3 _bestNormal;
    private int _bestTriangle;

    /// <summary>Recent ray casts, oldest first (up to <see cref="RayHistoryLength"/>).</summary>
    public int RecentRayCount => _rayCount;

    public RayRecord GetRecentRay(int index)
    {
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)_rayCount) throw new ArgumentOutOfRangeException(nameof(index), $"{_rayCount} recent rays; ray {index} asked");
        // Adding the length keeps the sum from going negative. With 64 rays and _rayNext = 3,
        // start is (3 - 64 + 64) % 64 = 3, the oldest; with 5 rays and _rayNext = 5 it is 64 % 64
        // = 0.
        int start = (_rayNext - _rayCount + RayHistoryLength) % RayHistoryLength;
        return _rays[(start + index) % RayHistoryLength];
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    // ---- rays ----

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/> (see <see cref="Physics.Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // A rejected ray is still recorded, as a miss, so it shows up in the history.
        if (!BeginRay(ray, maxDistance, layerMask, queryTriggers, all: false)) { RecordRay(ray, maxDistance, null); return false; }
        CastRay(maxDistance);
        if (_bestSlot < 0) { RecordRay(ray, maxDistance, null); return false; }
        var c = _proxies[_bestSlot].Collider;
        hit = new RaycastHit(c, _rayO + _rayD * _best, _bestNormal, _best, _bestTriangle);
        RecordRay(ray, maxDistance, hit);
        return true;
    }

    /// <summary>Every collider the ray enters within range, nearest first, in a new array.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectAll(ray, maxDistance, layerMask, queryTriggers);
        var result = new RaycastHit[n];
        for (int i = 0; i < n; i++) result[i] = _hits[i].Hit;
        // Only after the copy: this empties the entries that the loop above reads.
        ReleaseHits();
        return result;
    }

    /// <summary>Like <see cref="RaycastAll"/> into the caller's buffer: the nearest hits that fit, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // All hits are collected and sorted before the cut, so a short buffer gets the nearest
        // ones. A return value equal to the buffer's length may mean that more were hit; elements
        // past the count are left untouched.
        int n = Math.Min(CollectAll(ray, maxDistance, layerMask, queryTriggers), results.Length);
        for (int i = 0; i < n; i++) results[i] = _hits[i].Hit;
        ReleaseHits();
        return n;
    }

    /// <summary>
    /// Leaves the sorted hits in _hits for the caller, who must copy them and then call
    /// ReleaseHits. A rejected ray gives 0.
    /// </summary>
    private int CollectAll(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        _hitCount = 0;
        if (BeginRay(ray, maxDistance, layerMask, q, all: true)) CastRay(maxDistance);
        if (_hitCount > 1) Sorting.Sort(_hits.AsSpan(0, _hitCount), new HitOrder());
        // Only the nearest hit goes into the history, even when there are many.
        RecordRay(ray, maxDistance, _hitCount > 0 ? _hits[0].Hit : null);
        return _hitCount;
    }

    /// <summary>
    /// Clears the entries as well as the count, so the buffer does not keep colliders reachable
    /// between queries.
    /// </summary>
    private void ReleaseHits()
    {
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
    }

    /// <summary>
    /// Prepares the shared ray fields; when it returns false they are not all set, so CastRay must
    /// not run.
    /// </summary>
    private bool BeginRay(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction q, bool all)
    {
        Sync();
        _bestSlot = -1;
        // Written as a negated >= so that NaN is rejected along with negative values; 0 and
        // infinity pass. A zero direction has no cell border to step to, so the walk in CastRay
        // could go on forever.
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        _rayO = ray.Origin;
        _rayD = ray.Direction;
        if (!float.IsFinite(_rayO.X) || !float.IsFinite(_rayO.Y) || !float.IsFinite(_rayO.Z)) return false;
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(q);
        _rayAll = all;
        // A new stamp marks all proxies as not yet tested for this ray.
        _rayStamp = NextStamp();
        _best = maxDistance;
        return true;
    }

    /// <summary>
    /// Tests the large proxies first, since they are in no cell; a hit there already shortens the
    /// grid walk in nearest-hit mode.
    /// </summary>
    private void CastRay(float maxDistance)
    {
        for (int i = 0; i < _large.Count; i++) TestRay(_large[i]);
        // With no grid proxies there are no occupied cells to clip against.
        if (_gridProxies == 0) return;

        // Clip to the occupied cells, then walk the cells the ray crosses, nearest first.
        var o = _rayO;
        var d = _rayD;
        float t0 = 0f, t1 = maxDistance;
        for (int a = 0; a < 3; a++)
        {
            if (d[a] == 0f)
            {
                // Parallel to this axis the ray stays at one coordinate: outside the slab it
                // misses everything, inside it the axis sets no limit.
                if (o[a] < _unionMin[a] || o[a] > _unionMax[a]) return;
                continue;
            }
            float inv = 1f / d[a];
            // Entry and exit distances of this slab. With bounds 0 to 16, origin -4 and direction
            // 1 they are 4 and 20; a negative direction gives them in reverse, hence the swap.
            float u = (_unionMin[a] - o[a]) * inv, v = (_unionMax[a] - o[a]) * inv;
            if (u > v) (u, v) = (v, u);
            if (u > t0) t0 = u;
            if (v < t1) t1 = v;
            // The ray leaves one slab, or runs out of reach, before it enters another, so it
            // crosses no occupied cell.
            if (t0 > t1) return;
        }
        float cs = _grid.CellSize;
        _grid.CellOf(o + d * t0, in _unionCells, out int x, out int y, out int z);
        int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
        // Distance along the ray to the next cell border on each axis. With cell size 8, origin 3
        // and x = 0, direction 1 gives (8 - 3) / 1 = 5 and direction -1 gives (0 - 3) / -1 = 3. An
        // axis the ray does not move on gets infinity, so it is not chosen for a step.
        float nx = sx > 0 ? ((x + 1) * cs - o.X) / d.X : sx < 0 ? (x * cs - o.X) / d.X : float.PositiveInfinity;
        float ny = sy > 0 ? ((y + 1) * cs - o.Y) / d.Y : sy < 0 ? (y * cs - o.Y) / d.Y : float.PositiveInfinity;
        float nz = sz > 0 ? ((z + 1) * cs - o.Z) / d.Z : sz < 0 ? (z * cs - o.Z) / d.Z : float.PositiveInfinity;
        // Distance between two borders on the same axis: cell size 8 and a direction component of
        // 0.5 give 16.
        float dx = sx != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float dy = sy != 0 ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        float dz = sz != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        var u0 = _unionCells;
        while (true)
        {
            var items = _grid.Items(x, y, z);
            for (int k = 0; k < items.Length; k++) TestRay(items[k]);
            // A proxy can reach beyond this cell, so a hit found here may lie farther on than the
            // next border; the walk cannot stop at the first hit. The test below is strict, so on
            // an exact tie the next cell is still searched for an older collider.
            float next = MathF.Min(nx, MathF.Min(ny, nz));
            // A hit nearer than where the next cell begins cannot be beaten by anything beyond it.
            if (next > (_rayAll ? t1 : MathF.Min(t1, _best))) return;
            // Step over the nearest border; on a tie X goes before Y and Y before Z. Leaving the
            // occupied range ends the walk, as no grid proxy lies beyond it.
            if (nx <= ny && nx <= nz) { x += sx; nx += dx; if (x < u0.X0 || x > u0.X1) return; }
            else if (ny <= nz) { y += sy; ny += dy; if (y < u0.Y0 || y > u0.Y1) return; }
            else { z += sz; nz += dz; if (z < u0.Z0 || z > u0.Z1) return; }
        }
    }

    private void TestRay(int slot)
    {
        ref var p = ref _proxies[slot];
        if (p.Stamp == _rayStamp) return;
        // Stamped before the filters, so a proxy they reject is not looked at again in its other
        // cells.
        p.Stamp = _rayStamp;
        // The layer number picks one bit: layer 2 gives 1 << 2 = 4, which the default mask leaves
        // out.
        if ((_rayMask & (1 << p.Object.Layer)) == 0) return;
        if (p.Trigger && !_rayTriggers) return;
        // In all-hits mode _best stays the ray's reach.
        if (!Collide.Ray(in p.Shape, _rayO, _rayD, _best, out float t, out var n, out int tri)) return;
        if (_rayAll)
        {
            if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
            _hits[_hitCount++] = new HitEntry { Hit = new RaycastHit(p.Collider, _rayO + _rayD * t, n, t, tri), Seq = p.Seq };
            return;
        }
        // The first hit is accepted as it is. After that a farther hit loses, and at equal
        // distance the collider created earlier wins, whatever the order of testing.
        if (_bestSlot >= 0 && (t > _best || (t == _best && p.Seq > _proxies[_bestSlot].Seq))) return;
        _best = t;
        _bestSlot = slot;
        _bestNormal = n;
        _bestTriangle = tri;
    }

    /// <summary>
    /// Stores the collider's name rather than the collider, so the history does not keep it
    /// reachable. A miss is stored with distance 0, so the hit flag must be read first.
    /// </summary>
    private void RecordRay(Ray ray, float maxDistance, RaycastHit? hit)
    {
        _rays[_rayNext] = new RayRecord(ray.Origin, ray.Direction, maxDistance, hit.HasValue, hit?.Distance ?? 0f, hit?.Collider.Name, Runtime?.FrameCount ?? 0);
        _rayNext = (_rayNext + 1) % RayHistoryLength;
        if (_rayCount < RayHistoryLength) _rayCount++;
    }

    // ---- overlaps ----

    /// <summary>Colliders that a ball at <paramref name="center"/> overlaps strictly, in creation order, into the caller's buffer; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The negated comparison also catches NaN.
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"OverlapSphere radius must be ≥ 0, not {radius}");
        var s = new Shape();
        s.SetSphere(center, radius);
        return Overlap(in s, results, results.Length, layerMask, queryTriggers);
    }

    /// <summary>Colliders that an oriented box (centre, half sizes, rotation) overlaps strictly, in creation order, into the caller's buffer.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), $"OverlapBox half extents must be ≥ 0, not {halfExtents}");
        var s = new Shape();
        // The rotation is brought to unit length first, so callers may pass a quaternion that has
        // drifted a little.
        s.SetBox(center, Quaternion.Normalize(orientation), halfExtents);
        return Overlap(in s, results, results.Length, layerMask, queryTriggers);
    }

    /// <summary>Whether a ball at <paramref name="center"/> overlaps any collider.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var s = new Shape();
        // Unlike OverlapSphereNonAlloc, a negative radius does not throw here but counts as 0.
        s.SetSphere(center, MathF.Max(radius, 0f));
        return Overlap(in s, null, 0, layerMask, queryTriggers) > 0;
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var s = new Shape();
        // Negative half sizes count as 0, axis by axis, where OverlapBoxNonAlloc would throw.
        s.SetBox(center, Quaternion.Normalize(orientation), Vector3.Max(halfExtents, Vector3.Zero));
        return Overlap(in s, null, 0, layerMask, queryTriggers) > 0;
    }

    /// <summary>Overlap query; with no buffer it only counts whether anything overlaps (returns 0 or 1).</summary>
    private int Overlap(in Shape s, Collider[]? results, int capacity, int layerMask, QueryTriggerInteraction q)
    {
        Sync();
        // One infinite or NaN bound makes the whole sum infinite or NaN (∞ + -∞ is NaN), so one
        // test covers all six; such a shape overlaps nothing.
        if (!float.IsFinite(s.Min.X + s.Min.Y + s.Min.Z + s.Max.X + s.Max.Y + s.Max.Z)) return 0;
        bool triggers = HitsTriggers(q);
        int stamp = NextStamp();
        _foundCount = 0;
        bool any = false;
        // TestOverlap returns true only when there is no buffer, so with a buffer these loops run
        // to their end and fill _found.
        for (int i = 0; i < _large.Count && !any; i++) any = TestOverlap(_large[i], in s, stamp, layerMask, triggers, results == null);
        if (!any)
        {
            if (_grid.TryRange(s.Min, s.Max, out var r))
            {
                for (int x = r.X0; x <= r.X1 && !any; x++)
                    for (int y = r.Y0; y <= r.Y1 && !any; y++)
                        for (int z = r.Z0; z <= r.Z1 && !any; z++)
                        {
                            var items = _grid.Items(x, y, z);
                            for (int k = 0; k < items.Length && !any; k++) any = TestOverlap(items[k], in s, stamp, layerMask, triggers, results == null);
                        }
            }
            else
            {
                // When the grid gives no cell range for the shape, every proxy is tested instead.
                // The large ones already carry this stamp and are skipped.
                for (int i = 0; i < _denseCount && !any; i++) any = TestOverlap(_dense[i], in s, stamp, layerMask, triggers, results == null);
            }
        }
        if (results == null) { _foundCount = 0; return any ? 1 : 0; }

        // Creation order keeps the answer the same from run to run.
        var span = _found.AsSpan(0, _foundCount);
        // Insertion sort of the slots by Seq: 7, 3, 5 becomes 3, 7, 5 and then 3, 5, 7. Slots are
        // reused, so their own order says nothing about age.
        for (int i = 1; i < span.Length; i++)
        {
            int v = span[i];
            long key = _proxies[v].Seq;
            int j = i - 1;
            while (j >= 0 && _proxies[span[j]].Seq > key) { span[j + 1] = span[j]; j--; }
            span[j + 1] = v;
        }
        // Cut after the sort, so a short buffer gets the colliders created first. Elements past
        // the count are left as they were.
        int n = Math.Min(_foundCount, capacity);
        for (int i = 0; i < n; i++) results[i] = _proxies[span[i]].Collider;
        _foundCount = 0;
        return n;
    }

    /// <summary>Tests one proxy; returns true only when <paramref name="stopAtFirst"/> and it overlaps.</summary>
    private bool TestOverlap(int slot, in Shape s, int stamp, int layerMask, bool triggers, bool stopAtFirst)
    {
        ref var p = ref _proxies[slot];
        if (p.Stamp == stamp) return false;
        p.Stamp = stamp;
        if ((layerMask & (1 << p.Object.Layer)) == 0) return false;
        if (p.Trigger && !triggers) return false;
        // The box test spares most of the work of the exact one, which uses the same scratch lists
        // as the contact sweep.
        if (!BoundsOverlap(in s, in p.Shape) || !Collide.Overlap(in s, in p.Shape, _scratchA, _scratchB)) return false;
        if (stopAtFirst) return true;
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        // Stores the slot, not the collider, so that Overlap can sort by Seq and the buffer holds
        // no references.
        _found[_foundCount++] = slot;
        return false;
    }
}
