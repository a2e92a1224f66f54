using System.Collections;
using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The physics of one runtime: the colliders and bodies taking part, a sparse uniform grid over
/// their world bounds (so a fixed step costs about linear time in their number), trigger contacts
/// and queries. Game code reaches it through <see cref="Physics"/>.
/// <para>Each fixed step, right after <c>FixedUpdate</c>: bodies move by their velocity; every
/// collider's shape is brought up to its current pose; every overlapping pair with at least one
/// trigger is found; and only then, after the sweep, the changes are delivered — all exits, then
/// all enters, then all stays, each list in the order of the colliders' creation. A pair reports
/// <c>OnTriggerEnter</c> on the step it starts overlapping, <c>OnTriggerStay</c> on every later step
/// while it still overlaps, and <c>OnTriggerExit</c> on the first step it no longer does, for any
/// reason: moved apart, teleported, a collider disabled, its object deactivated or destroyed
/// (disabling and re-enabling within one step reads as an exit followed by a new enter).</para>
/// <para>Messages go to every behaviour on each collider's object that overrides the hook, and also
/// to the behaviours of the collider's <see cref="Rigidbody"/> object when that is another object,
/// with the other collider as argument; a side whose object is destroyed or inactive receives
/// nothing. A behaviour's own enabled flag does not gate them: switching a behaviour off stops its
/// per-frame hooks, while contacts are switched by the collider and the object. Colliders on one
/// object, or on one body, never report contacts with each other.</para>
/// <para>Ray casts and overlap queries see the world as it is posed at the moment of the call,
/// including moves made earlier in the same frame.</para>
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem
{
    /// <summary>Edge of a grid cell in world units; tiles are 10 units, so a tile spans two or three cells a side.</summary>
    public const float DefaultCellSize = 8f;

    private enum Where : byte { Nowhere, Grid, Large }

    private struct Proxy
    {
        public Collider Collider;
        public Transform Transform;
        public GameObject Object;
        public Rigidbody? Body;
        public GameObject? BodyObject; // the body's object when it is not the collider's own
        public long Seq;
        public int Reg;
        public int Dense;
        public int TransformVersion, ShapeVersion, MeshVersion;
        public bool Built, Trigger, IsMesh;
        public Where Where;
        public CellRange Cells;
        public int[]? CellIds; // ids of the cells in Cells, in x, y, z order (grid proxies)
        public int Stamp;
        public Shape Shape;
    }

    private SpatialGrid _grid = new(DefaultCellSize);
    private Proxy[] _proxies = new Proxy[64];
    private int _slotsUsed;
    private readonly Stack<int> _freeSlots = new();
    private int[] _dense = new int[64];
    private int _denseCount;
    private readonly List<int> _large = new();
    private readonly List<int> _meshSlots = new();
    private int _registrations;
    private int _queryStamp;

    // What the last full sync saw, so queries between steps skip the scan when nothing moved.
    private bool _dirty = true;
    private int _poseStamp;
    private int _poseThread;
    private int _bodyEpoch, _syncedBodyEpoch = -1;
    private int _gridProxies;
    private Vector3 _unionMin, _unionMax;
    private CellRange _unionCells;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<int> _scratchA = new(), _scratchB = new();
    private readonly ColliderView _colliderView;

    public PhysicsWorld() => _colliderView = new ColliderView(this);

    /// <summary>Physics runs before other systems in the fixed step, so they see this step's contacts.</summary>
    public override int Order => -100;

    /// <summary>Acceleration of bodies that use gravity, units/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries that do not say otherwise hit trigger colliders (they do, unless a scene switches it off).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Edge of a grid cell in world units. Changing it rebins every collider (tools and benchmarks).</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"physics cell size must be finite and > 0, not {value}");
            if (value == _grid.CellSize) return;
            _grid = new SpatialGrid(value);
            _large.Clear();
            for (int i = 0; i < _denseCount; i++)
            {
                ref var p = ref _proxies[_dense[i]];
                p.Where = Where.Nowhere;
                p.Built = false;
            }
            _gridProxies = 0;
            _dirty = true;
        }
    }

    /// <summary>The colliders taking part now, in no particular order (the debug overlay draws them).</summary>
    public IReadOnlyList<Collider> Colliders => _colliderView;

    /// <summary>The bodies taking part now, in creation order.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Trigger contacts as of the last fixed step.</summary>
    public int ContactCount => _prevCount;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.world == this && c.slot >= 0) return;
        c.world?.Unregister(c);
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_slotsUsed == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
            slot = _slotsUsed++;
        }
        if (_denseCount == _dense.Length) Array.Resize(ref _dense, _dense.Length * 2);
        ref var p = ref _proxies[slot];
        var ids = p.CellIds;
        p = default;
        p.CellIds = ids;
        p.Collider = c;
        p.Transform = c.Transform;
        p.Object = c.GameObject;
        p.Seq = c.sequence;
        p.Reg = ++_registrations;
        p.IsMesh = c is MeshCollider;
        p.Dense = _denseCount;
        _dense[_denseCount++] = slot;
        if (p.IsMesh) _meshSlots.Add(slot);
        c.world = this;
        c.slot = slot;
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this || c.slot < 0) return;
        int slot = c.slot;
        ref var p = ref _proxies[slot];
        Unbin(slot, ref p);
        int last = _dense[--_denseCount];
        _dense[p.Dense] = last;
        _proxies[last].Dense = p.Dense;
        if (p.IsMesh) _meshSlots.Remove(slot);
        var ids = p.CellIds; // the next collider in this slot reuses the buffer
        p = default;
        p.CellIds = ids;
        _freeSlots.Push(slot);
        c.slot = -1;
        c.world = null;
        _dirty = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.world == this) return;
        b.world?.Unregister(b);
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].sequence > b.sequence) at--;
        _bodies.Insert(at, b);
        b.world = this;
        _bodyEpoch++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.world != this) return;
        _bodies.Remove(b);
        b.world = null;
        _bodyEpoch++;
    }

    internal void MarkDirty() => _dirty = true;

    // ---- keeping shapes current ----

    /// <summary>Brings every proxy up to its collider's current pose and parameters; cheap when nothing moved.</summary>
    internal void Sync()
    {
        int stamp = Transform.PoseChangesOnThread;
        int thread = Environment.CurrentManagedThreadId;
        if (!_dirty && stamp == _poseStamp && thread == _poseThread && _bodyEpoch == _syncedBodyEpoch)
        {
            // Nothing moved; only a mesh edited in place in code can still be stale.
            for (int i = 0; i < _meshSlots.Count; i++)
            {
                ref var m = ref _proxies[_meshSlots[i]];
                if (((MeshCollider)m.Collider).MeshVersion != m.MeshVersion) { Rebuild(_meshSlots[i], ref m); RecomputeUnion(); }
            }
            return;
        }
        _dirty = false;
        _poseStamp = stamp;
        _poseThread = thread;
        bool bodies = _bodyEpoch != _syncedBodyEpoch;
        _syncedBodyEpoch = _bodyEpoch;
        bool any = false;
        for (int i = 0; i < _denseCount; i++)
        {
            int s = _dense[i];
            ref var p = ref _proxies[s];
            bool moved = !p.Built || p.Transform.Version != p.TransformVersion || p.Collider.shapeVersion != p.ShapeVersion
                         || (p.IsMesh && ((MeshCollider)p.Collider).MeshVersion != p.MeshVersion);
            if (moved)
            {
                Rebuild(s, ref p);
                any = true;
            }
            if (moved || bodies)
            {
                p.Body = p.Object.GetComponentInParent<Rigidbody>(includeInactive: true);
                p.BodyObject = p.Body != null && !ReferenceEquals(p.Body.owner, p.Object) ? p.Body.owner : null;
            }
        }
        if (any) RecomputeUnion();
    }

    private void Rebuild(int slot, ref Proxy p)
    {
        var c = p.Collider;
        p.TransformVersion = p.Transform.Version;
        p.ShapeVersion = c.shapeVersion;
        p.Trigger = c.IsTrigger;
        c.BuildShape(ref p.Shape);
        if (p.IsMesh) p.MeshVersion = ((MeshCollider)c).MeshVersion;
        p.Built = true;

        CellRange cells = default;
        Where where = p.Shape.Kind == ShapeKind.None ? Where.Nowhere
            : _grid.TryRange(p.Shape.Min, p.Shape.Max, out cells) ? Where.Grid : Where.Large;
        if (where == Where.Grid && p.Where == Where.Grid && cells.SameAs(p.Cells)) return;
        Unbin(slot, ref p);
        p.Where = where;
        if (where == Where.Grid)
        {
            p.Cells = cells;
            int n = SpatialGrid.CellsIn(cells);
            if (p.CellIds == null || p.CellIds.Length < n) p.CellIds = new int[Math.Max(n, 8)];
            _grid.Insert(slot, cells, p.CellIds);
            _gridProxies++;
        }
        else if (where == Where.Large) _large.Add(slot);
    }

    private void Unbin(int slot, ref Proxy p)
    {
        if (p.Where == Where.Grid) { _grid.Remove(slot, p.Cells); _gridProxies--; }
        else if (p.Where == Where.Large) _large.Remove(slot);
        p.Where = Where.Nowhere;
    }

    private void RecomputeUnion()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _denseCount; i++)
        {
            ref var p = ref _proxies[_dense[i]];
            if (p.Where != Where.Grid) continue;
            min = Vector3.Min(min, p.Shape.Min);
            max = Vector3.Max(max, p.Shape.Max);
        }
        _unionMin = min;
        _unionMax = max;
        if (_gridProxies == 0) return;
        // Every grid proxy's cells lie inside this range (they were binned from these very bounds).
        var mn = new CellRange { X0 = int.MaxValue, Y0 = int.MaxValue, Z0 = int.MaxValue, X1 = int.MinValue, Y1 = int.MinValue, Z1 = int.MinValue };
        for (int i = 0; i < _denseCount; i++)
        {
            ref var p = ref _proxies[_dense[i]];
            if (p.Where != Where.Grid) continue;
            mn.X0 = Math.Min(mn.X0, p.Cells.X0); mn.Y0 = Math.Min(mn.Y0, p.Cells.Y0); mn.Z0 = Math.Min(mn.Z0, p.Cells.Z0);
            mn.X1 = Math.Max(mn.X1, p.Cells.X1); mn.Y1 = Math.Max(mn.Y1, p.Cells.Y1); mn.Z1 = Math.Max(mn.Z1, p.Cells.Z1);
        }
        _unionCells = mn;
        // Rays clip to the cells' extent, which holds every binned box with its padding.
        float cs = _grid.CellSize;
        _unionMin = new Vector3(mn.X0, mn.Y0, mn.Z0) * cs;
        _unionMax = new Vector3(mn.X1 + 1, mn.Y1 + 1, mn.Z1 + 1) * cs;
    }

    private static bool BoundsOverlap(in Shape a, in Shape b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y && a.Min.Z < b.Max.Z && a.Max.Z > b.Min.Z;

    private int NextStamp()
    {
        if (_queryStamp == int.MaxValue)
        {
            for (int i = 0; i < _slotsUsed; i++) _proxies[i].Stamp = 0;
            _queryStamp = 0;
        }
        return ++_queryStamp;
    }

    // ---- the frame ----

    protected internal override void FixedStep()
    {
        float dt = (float)Runtime.FixedStep;
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, g);
        Sync();
        FindContacts();
        DiffContacts();
        Deliver();
    }

    protected internal override void Shutdown()
    {
        for (int i = 0; i < _denseCount; i++)
        {
            var c = _proxies[_dense[i]].Collider;
            c.slot = -1;
            c.world = null;
        }
        foreach (var b in _bodies) b.world = null;
        _bodies.Clear();
        Array.Clear(_proxies);
        _denseCount = 0;
        _slotsUsed = 0;
        _freeSlots.Clear();
        _large.Clear();
        _meshSlots.Clear();
        _grid.Clear();
        _gridProxies = 0;
        ClearContacts();
        _rayCount = 0;
        _dirty = true;
    }

    private sealed class ColliderView(PhysicsWorld world) : IReadOnlyList<Collider>
    {
        public Collider this[int index] =>
            (uint)index < (uint)world._denseCount ? world._proxies[world._dense[index]].Collider : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => world._denseCount;

        public IEnumerator<Collider> GetEnumerator()
        {
            for (int i = 0; i < world._denseCount; i++) yield return world._proxies[world._dense[i]].Collider;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
