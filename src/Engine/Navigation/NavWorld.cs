using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The navigation of one runtime: every enabled <see cref="NavSurface"/> and <see cref="NavObstacle"/>,
/// a walk grid per agent type built from them, the path queries and the agents.
/// <para>
/// Grids are rebuilt lazily. Before each query and before agents move, the world compares every
/// surface's and obstacle's transform version, settings and shape with what it last built; any
/// difference, or a surface or obstacle being switched on or off, makes the next use rebuild. So
/// a level may hide an obstacle or slide a tile and ask for a path on the very next line.
/// </para>
/// <para>
/// Agents move once a frame in <see cref="AfterUpdate"/>, at <see cref="Order"/> 1000: after Update,
/// timed sequences and the tweens of the frame (which slide tiles), before animators and LateUpdate
/// (so cameras follow where the hero now is). They move in scaled time, so a time scale of 0 holds them.
/// </para>
/// </summary>
public sealed class NavWorld : RuntimeSystem
{
    private const int AgentTypes = 32;

    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavObstacle> _carving = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly NavGrid?[] _grids = new NavGrid?[AgentTypes];
    private readonly NavAgentType[] _types = new NavAgentType[AgentTypes];
    private readonly NavPathfinder _finder = new();
    private float _cellSize = 0.5f;
    private int _changeStamp;
    private bool _dirty = true;

    public NavWorld()
    {
        for (int i = 0; i < AgentTypes; i++) _types[i] = new NavAgentType();
    }

    public override int Order => 1000;

    /// <summary>Side of a grid cell in world units (0.1–2; 0.25–0.5 suits the game's 10-unit tiles). Changing it rebuilds.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value >= 0.1f && value <= 2f)) throw new ArgumentOutOfRangeException(nameof(value), $"NavWorld.CellSize {value} is outside 0.1..2");
            if (value == _cellSize) return;
            _cellSize = value;
            _dirty = true;
        }
    }

    /// <summary>How many grids were built since the runtime started (each agent type counts).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Cells the last path query expanded.</summary>
    public int LastQueryExpanded => _finder.LastExpanded;

    public int SurfaceCount => _surfaces.Count;
    public int ObstacleCount => _obstacles.Count;
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public NavAgentType GetAgentType(int agentTypeId)
    {
        CheckType(agentTypeId, nameof(GetAgentType));
        return _types[agentTypeId];
    }

    /// <summary>Sets the walking shape of an agent type (content does this once per level).</summary>
    public void SetAgentType(int agentTypeId, NavAgentType settings)
    {
        CheckType(agentTypeId, nameof(SetAgentType));
        settings.Validate(agentTypeId);
        if (_types[agentTypeId] == settings) return;
        _types[agentTypeId] = settings;
        if (_grids[agentTypeId] is { } g) { g.Settings = settings; g.BuiltStamp = -1; }
    }

    private static void CheckType(int id, string call)
    {
        if ((uint)id >= AgentTypes) throw new ArgumentOutOfRangeException(nameof(id), $"NavWorld.{call}: agent type {id} is outside 0..31");
    }

    // ---- registration (surfaces and obstacles enable and disable themselves) ----

    internal void Add(NavSurface s) { _surfaces.Add(s); s.seenTransformVersion = -1; _dirty = true; }
    internal void Remove(NavSurface s) { if (_surfaces.Remove(s)) _dirty = true; }
    internal void Add(NavObstacle o) { _obstacles.Add(o); o.seenTransformVersion = -1; _dirty = true; }
    internal void Remove(NavObstacle o) { if (_obstacles.Remove(o)) _dirty = true; }
    internal void Add(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavMeshAgent a) => _agents.Remove(a);

    // ---- change detection ----

    /// <summary>Compares every surface and obstacle with what the grids were built from; bumps the change stamp on any difference.</summary>
    private void Refresh()
    {
        bool changed = _dirty;
        _dirty = false;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            int tv = s.Transform.Version;
            if (tv != s.seenTransformVersion) { s.seenTransformVersion = tv; changed = true; }
            if (s.contentVersion != s.seenContentVersion) { s.seenContentVersion = s.contentVersion; changed = true; }
            var mesh = s.EffectiveMesh;
            int mv = mesh?.Version ?? -1;
            if (!ReferenceEquals(mesh, s.seenMesh) || mv != s.seenMeshVersion) { s.seenMesh = mesh; s.seenMeshVersion = mv; changed = true; }
            if (!SameBoxes(s)) changed = true;
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            int tv = o.Transform.Version;
            if (tv != o.seenTransformVersion) { o.seenTransformVersion = tv; changed = true; }
            if (o.contentVersion != o.seenContentVersion) { o.seenContentVersion = o.contentVersion; changed = true; }
        }
        if (changed) _changeStamp++;
    }

    // The box list may be edited in place; keep a copy of what was built and compare.
    private static bool SameBoxes(NavSurface s)
    {
        var boxes = s.Boxes;
        var seen = s.seenBoxes;
        bool same = seen.Length == boxes.Count;
        for (int i = 0; same && i < seen.Length; i++) same = seen[i] == boxes[i];
        if (same) return true;
        if (seen.Length != boxes.Count) s.seenBoxes = seen = new NavBox[boxes.Count];
        for (int i = 0; i < seen.Length; i++) seen[i] = boxes[i];
        return false;
    }

    /// <summary>The grid of an agent type, rebuilt first if anything changed since it was built.</summary>
    internal NavGrid Grid(int agentTypeId)
    {
        Refresh();
        return GridNoRefresh(agentTypeId);
    }

    private NavGrid GridNoRefresh(int agentTypeId)
    {
        var g = _grids[agentTypeId] ??= new NavGrid(agentTypeId, _types[agentTypeId]);
        if (g.BuiltStamp != _changeStamp)
        {
            _carving.Clear();
            for (int i = 0; i < _obstacles.Count; i++)
                if (_obstacles[i].Carving) _carving.Add(_obstacles[i]);
            g.Build(_surfaces, _carving, _cellSize);
            g.BuiltStamp = _changeStamp;
            RebuildCount++;
        }
        return g;
    }

    /// <summary>Rebuilds now if anything changed (tools call this; queries do it themselves).</summary>
    public void RebuildIfChanged(int agentTypeId = 0)
    {
        CheckType(agentTypeId, nameof(RebuildIfChanged));
        Grid(agentTypeId);
    }

    // ---- queries ----

    /// <summary>Fills <paramref name="path"/> from one point to another; see <see cref="NavMesh.CalculatePath(Vector3, Vector3, int, int, NavMeshPath)"/>.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, int agentTypeId, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckType(agentTypeId, nameof(CalculatePath));
        var g = Grid(agentTypeId);
        _finder.Find(g, from, to, areaMask, _types[agentTypeId].Radius, path);
        return path.Status != NavMeshPathStatus.Invalid;
    }

    internal void FindPath(NavGrid grid, Vector3 from, Vector3 to, int areaMask, float radius, NavMeshPath path) =>
        _finder.Find(grid, from, to, areaMask, radius, path);

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask, int agentTypeId = 0)
    {
        CheckType(agentTypeId, nameof(SamplePosition));
        hit = default;
        if (!(maxDistance >= 0f)) return false;
        var g = Grid(agentTypeId);
        float r = MathF.Min(_types[agentTypeId].Radius, NavGrid.MaxCarveRadius);
        int cell = g.FindNearest(point, maxDistance, maxDistance, maxDistance, areaMask, r, out var p);
        if (cell < 0) return false;
        hit.Position = p;
        hit.Normal = g.Normal(cell);
        hit.Distance = Vector3.Distance(point, p);
        hit.Mask = 1 << g.Cells[cell].Area;
        hit.Hit = true;
        return true;
    }

    /// <summary>Read-only view of an agent type's walk grid for the debug overlay (rebuilt first if needed).</summary>
    public NavGridView GetGridView(int agentTypeId = 0)
    {
        CheckType(agentTypeId, nameof(GetGridView));
        return new NavGridView(Grid(agentTypeId));
    }

    // ---- the frame ----

    protected internal override void AfterUpdate()
    {
        if (_agents.Count == 0) return;
        Refresh();
        float dt = Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.Tick(GridNoRefresh(a.AgentTypeId), dt);
            // An agent found switched off leaves the list during its tick; stay on this index.
            if (i < _agents.Count && !ReferenceEquals(_agents[i], a)) i--;
        }
    }

    protected internal override void Shutdown()
    {
        _surfaces.Clear();
        _obstacles.Clear();
        _agents.Clear();
    }
}
