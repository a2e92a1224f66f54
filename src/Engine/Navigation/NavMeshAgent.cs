using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Walks its object over the walkable surfaces: the hero, the mother, the fairy, robots, trains and
/// the path-check helpers. The object stands <see cref="BaseOffset"/> above the surface point the
/// agent tracks. Once a frame (see <see cref="NavWorld"/>) an enabled agent with a path moves along
/// its corners at up to <see cref="Speed"/>, speeding up and braking at <see cref="Acceleration"/>,
/// follows the surface height, turns towards where it goes, and on arrival stops with
/// <see cref="RemainingDistance"/> exactly 0 and zero velocity.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Enabling snaps the agent to the nearest walkable point (within the snap limits of
///   <see cref="NavMesh"/>); when there is none it logs a warning and stays where it is, off the
///   surface, until it is moved near one or the surfaces change.</item>
/// <item>Disabling clears the path.</item>
/// <item>Writing the object's position while the agent is enabled (or moving a parent) relocates
///   it: it snaps to the walkable point nearest the new place and drops its path, like
///   <see cref="Warp"/>. Turning the object only does not count.</item>
/// <item>When the surfaces change under a walking agent (a tile slid, an obstacle appeared) it
///   plans again from where it stands to its destination.</item>
/// </list>
/// Agents do not steer around each other.
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private int _agentTypeId;

    /// <summary>Top walking speed, units per second.</summary>
    [SerializeField]
    public float Speed { get => _speed; set => _speed = NotNegative(value, nameof(Speed)); }
    /// <summary>Fastest turn towards the walking direction, degrees per second.</summary>
    [SerializeField]
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = NotNegative(value, nameof(AngularSpeed)); }
    /// <summary>Speeding up and braking, units per second squared; 0 changes speed at once.</summary>
    [SerializeField]
    public float Acceleration { get => _acceleration; set => _acceleration = NotNegative(value, nameof(Acceleration)); }
    /// <summary>The walk ends this far (along the path) before the destination.</summary>
    [SerializeField]
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = NotNegative(value, nameof(StoppingDistance)); }
    /// <summary>Body radius: carving obstacles are kept this far away (up to 2 units).</summary>
    [SerializeField]
    public float Radius { get => _radius; set => _radius = NotNegative(value, nameof(Radius)); }
    /// <summary>Height of the object above the surface point, in world units. The game changes it while walking (sinking into a pressed tile, climbing a bridge).</summary>
    [SerializeField]
    public float BaseOffset { get; set; }
    /// <summary>Agent type 0–31: which surfaces this agent may walk on (see <see cref="NavSurface.AgentTypeMask"/>).</summary>
    [SerializeField]
    public int AgentTypeId
    {
        get => _agentTypeId;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"NavMeshAgent on '{OwnerName}': agent type {value} is outside 0..31");
            if (value == _agentTypeId) return;
            _agentTypeId = value;
            _placePending = true;
        }
    }
    /// <summary>Areas (bit per area index) this agent may walk on; −1 for all.</summary>
    [SerializeField]
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    /// <summary>Turn the object towards its motion.</summary>
    [SerializeField]
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Tilt the object's up axis to the surface it stands on (trains on sloped track).</summary>
    [SerializeField]
    public bool AlignUpToSurface { get; set; }
    /// <summary>Brake so as to stop at the end of the path rather than overshoot into a halt.</summary>
    [SerializeField]
    public bool AutoBraking { get; set; } = true;
    /// <summary>True brakes to a halt and holds the path; false walks on.</summary>
    public bool IsStopped { get; set; }

    // ---- runtime state ----

    [NonSerialized] private NavWorld? _world;
    [NonSerialized] private bool _live;
    [NonSerialized] private bool _placePending;
    [NonSerialized] private bool _warned;
    [NonSerialized] private bool _onSurface;
    [NonSerialized] private int _cell = -1;
    [NonSerialized] private int _cellGeneration = -1;
    [NonSerialized] private Vector3 _surface;
    [NonSerialized] private int _writtenVersion = -1;
    [NonSerialized] private Vector3 _writtenPosition;

    [NonSerialized] private readonly NavMeshPath _path = new();
    [NonSerialized] private float[] _suffix = new float[8];
    [NonSerialized] private bool _hasPath;
    [NonSerialized] private int _next;
    [NonSerialized] private Vector3 _pathPos;
    [NonSerialized] private float _remaining;
    [NonSerialized] private float _currentSpeed;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private NavMeshPathStatus _status = NavMeshPathStatus.Complete;

    /// <summary>The point last passed to <see cref="SetDestination"/>.</summary>
    public Vector3 Destination => _destination;
    /// <summary>The path being walked (or last walked); read it, do not fill it.</summary>
    public NavMeshPath Path => _path;
    /// <summary>True while there is a walk left to do.</summary>
    public bool HasPath => _hasPath;
    /// <summary>Status of the path walked; complete when there is none.</summary>
    public NavMeshPathStatus PathStatus => _hasPath ? _status : NavMeshPathStatus.Complete;
    /// <summary>Length left along the path, in world units; exactly 0 on arrival and without a path.</summary>
    public float RemainingDistance => _hasPath ? _remaining : 0f;
    /// <summary>Current motion in units per second; its length is the current speed.</summary>
    public Vector3 Velocity => _velocity;
    /// <summary>Where the object stands: the surface point plus the base offset (its transform position when off the surface).</summary>
    public Vector3 NextPosition => _onSurface ? _surface + new Vector3(0f, BaseOffset, 0f) : Transform.Position;
    /// <summary>Placed on the walkable area.</summary>
    public bool IsOnNavMesh => _onSurface;

    private string OwnerName => owner?.Name ?? "?";

    private float NotNegative(float v, string what)
    {
        if (!(v >= 0f)) throw new ArgumentOutOfRangeException(what, $"NavMeshAgent on '{OwnerName}': {what} {v} must be ≥ 0");
        return v;
    }

    private float CarveRadius => MathF.Min(_radius, NavGrid.MaxCarveRadius);

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (!_live) GoLive();
    }

    protected internal override void OnDisable() => GoOff();

    private void GoLive()
    {
        _world = Runtime.Current?.GetSystem<NavWorld>();
        if (_world == null) return;
        _live = true;
        _warned = false;
        _world.Add(this);
        // Snap at once when a surface is there; if not (its surfaces may come later in the same
        // scene load), the agent's first frame tries again and warns then.
        _placePending = true;
        Sync(_world.Grid(_agentTypeId), warn: false);
    }

    private void GoOff()
    {
        ClearPathState();
        _world?.Remove(this);
        _world = null;
        _live = false;
        _onSurface = false;
        _placePending = false;
        _cell = -1;
    }

    /// <summary>The world's grid for this agent, after going live if another component of the object asked before our OnEnable ran.</summary>
    private NavGrid? LiveGrid()
    {
        if (!_live && IsActiveAndEnabled) GoLive();
        if (!_live || _world == null) return null;
        var grid = _world.Grid(_agentTypeId);
        Sync(grid, warn: false);
        return grid;
    }

    // ---- operations ----

    /// <summary>
    /// Plans a walk to <paramref name="target"/> at once (so <see cref="RemainingDistance"/> is valid
    /// the same frame) and starts it. A partial path is walked to its end. Returns false, keeping no
    /// path, when the agent is disabled, off the surface, or the start is invalid.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        ThrowIfDestroyed(nameof(SetDestination));
        var grid = LiveGrid();
        _destination = target;
        if (grid == null || !_onSurface)
        {
            Log.Warning("engine.nav", $"SetDestination on '{OwnerName}' ignored: its agent is {(grid == null ? "disabled" : "not on a walkable surface")}");
            ClearPathState();
            return false;
        }
        return Plan(grid);
    }

    /// <summary>Fills <paramref name="path"/> with a walk from where the agent stands, without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ThrowIfDestroyed(nameof(CalculatePath));
        var grid = LiveGrid();
        if (grid == null || !_onSurface || _world == null)
        {
            path.ClearCorners();
            return false;
        }
        _world.FindPath(grid, _surface, target, AreaMask, CarveRadius, path);
        return path.Status != NavMeshPathStatus.Invalid;
    }

    /// <summary>Puts the agent at once on the walkable point nearest <paramref name="position"/> and clears its path. False (nothing moves) when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        ThrowIfDestroyed(nameof(Warp));
        var grid = LiveGrid();
        if (grid == null)
        {
            Log.Warning("engine.nav", $"Warp of '{OwnerName}' ignored: its agent is disabled");
            return false;
        }
        if (!Place(grid, position))
        {
            Log.Warning("engine.nav", $"Warp of '{OwnerName}' to {position} failed: no walkable surface near");
            return false;
        }
        ClearPathState();
        return true;
    }

    /// <summary>Drops the path and stops at once.</summary>
    public void ResetPath() => ClearPathState();

    private void ClearPathState()
    {
        _hasPath = false;
        _remaining = 0f;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
        _status = NavMeshPathStatus.Complete;
    }

    // ---- placement ----

    private Vector3 FeetFromTransform() => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Snaps onto the walkable point nearest <paramref name="surfacePoint"/> and writes the transform.</summary>
    private bool Place(NavGrid grid, Vector3 surfacePoint)
    {
        _cellGeneration = grid.Generation;
        int cell = grid.FindNearest(surfacePoint, NavMesh.SnapHorizontal, NavMesh.SnapVertical, float.PositiveInfinity, AreaMask, CarveRadius, out var p);
        if (cell < 0)
        {
            _onSurface = false;
            _cell = -1;
            return false;
        }
        _onSurface = true;
        _warned = false;
        _cell = cell;
        _surface = p;
        WriteTransform(grid, 0f, turn: false);
        return true;
    }

    /// <summary>Catches up with what happened since the agent last looked: a pending snap, an outside move, a rebuilt grid.</summary>
    private void Sync(NavGrid grid, bool warn)
    {
        var t = Transform;
        bool moved = false;
        if (t.Version != _writtenVersion)
        {
            var pos = t.Position;
            moved = pos != _writtenPosition; // a turn alone is not a move
            _writtenVersion = t.Version;
            _writtenPosition = pos;
        }
        bool retry = !_onSurface && grid.Generation != _cellGeneration;
        if (_placePending || moved || retry)
        {
            if (moved) ClearPathState();
            if (Place(grid, FeetFromTransform()))
            {
                _placePending = false;
            }
            else if (warn)
            {
                _placePending = false;
                if (!_warned)
                {
                    _warned = true;
                    Log.Warning("engine.nav", $"agent '{OwnerName}' at {t.Position} is not near a walkable surface; it stays off the surface");
                }
            }
            return;
        }
        if (_onSurface && _cellGeneration != grid.Generation) Relocate(grid);
    }

    /// <summary>After a rebuild: find the cell under the agent again (cell numbers changed) and re-plan a walk in progress.</summary>
    private void Relocate(NavGrid grid)
    {
        _cellGeneration = grid.Generation;
        int cell = grid.LocateInColumn(_surface.X, _surface.Y, _surface.Z, NavMesh.SnapVertical, AreaMask);
        Vector3 p;
        if (cell >= 0) p = new Vector3(_surface.X, grid.HeightAt(cell, _surface.X, _surface.Z), _surface.Z);
        else cell = grid.FindNearest(_surface, NavMesh.SnapHorizontal, NavMesh.SnapVertical, float.PositiveInfinity, AreaMask, float.MinValue, out p);
        if (cell < 0)
        {
            _onSurface = false;
            _cell = -1;
            ClearPathState();
            Log.Warning("engine.nav", $"agent '{OwnerName}' lost the walkable surface under it at {_surface}");
            return;
        }
        _cell = cell;
        _surface = p;
        if (_hasPath)
        {
            float speed = _currentSpeed;
            if (Plan(grid)) _currentSpeed = speed;
        }
    }

    /// <summary>Plans from where the agent stands to <see cref="Destination"/> and sets up following it.</summary>
    private bool Plan(NavGrid grid)
    {
        _world!.FindPath(grid, _surface, _destination, AreaMask, CarveRadius, _path);
        if (_path.Status == NavMeshPathStatus.Invalid)
        {
            ClearPathState();
            return false;
        }
        _status = _path.Status;
        int n = _path.CornerCount;
        if (_suffix.Length < n) _suffix = new float[Math.Max(n, _suffix.Length * 2)];
        var corners = _path.Corners;
        _suffix[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--) _suffix[i] = _suffix[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
        _pathPos = _surface;
        // The first corner is the snapped start, normally the agent's own point.
        _next = Vector3.DistanceSquared(corners[0], _surface) < 1e-8f ? Math.Min(1, n - 1) : 0;
        _remaining = Vector3.Distance(corners[_next], _pathPos) + _suffix[_next];
        _hasPath = true;
        if (_remaining <= _stoppingDistance || _remaining < 1e-5f)
        {
            // Already there: nothing to walk.
            _hasPath = false;
            _remaining = 0f;
            _velocity = Vector3.Zero;
        }
        return true;
    }

    // ---- the frame ----

    /// <summary>One frame of walking, called by the world after Update with the scaled frame time.</summary>
    internal void Tick(NavGrid grid, float dt)
    {
        if (!IsActiveAndEnabled) { GoOff(); return; }
        Sync(grid, warn: true);
        if (!_onSurface) return;
        bool moving = false;
        if (_hasPath && dt > 0f) moving = Advance(grid, dt);
        WriteTransform(grid, dt, moving);
    }

    private bool Advance(NavGrid grid, float dt)
    {
        float toStop = MathF.Max(0f, _remaining - _stoppingDistance);
        float target = IsStopped ? 0f : _speed;
        if (AutoBraking && _acceleration > 0f) target = MathF.Min(target, MathF.Sqrt(2f * _acceleration * toStop));
        _currentSpeed = _acceleration > 0f ? Mathf.MoveTowards(_currentSpeed, target, _acceleration * dt) : target;
        float step = _currentSpeed * dt;
        var before = _pathPos;
        bool arrived = !IsStopped && step >= toStop;
        MoveAlong(arrived ? toStop : step);
        FollowSurface(grid);
        if (arrived)
        {
            _hasPath = false;
            _remaining = 0f;
            _currentSpeed = 0f;
            _velocity = Vector3.Zero;
            return true;
        }
        var moved = _pathPos - before;
        float len = moved.Length();
        _velocity = len > 1e-7f ? moved / len * _currentSpeed : Vector3.Zero;
        return len > 1e-7f;
    }

    private void MoveAlong(float d)
    {
        var corners = _path.Corners;
        int n = corners.Length;
        while (d > 0f && _next < n)
        {
            var seg = corners[_next] - _pathPos;
            float len = seg.Length();
            if (len <= d)
            {
                _pathPos = corners[_next];
                d -= len;
                _next++;
            }
            else
            {
                _pathPos += seg * (d / len);
                d = 0f;
            }
        }
        _remaining = _next < n ? Vector3.Distance(corners[_next], _pathPos) + _suffix[_next] : 0f;
    }

    // The path gives the plan position; the height comes from the surface actually under it.
    private void FollowSurface(NavGrid grid)
    {
        float x = _pathPos.X, z = _pathPos.Z;
        int cell = grid.WalkTo(_cell, x, z);
        if (cell < 0) cell = grid.LocateInColumn(x, _surface.Y, z, grid.Settings.StepHeight * 2f, AreaMask);
        if (cell >= 0) _cell = cell;
        _surface = new Vector3(x, grid.HeightAt(_cell, x, z), z);
    }

    private void WriteTransform(NavGrid grid, float dt, bool turn)
    {
        var t = Transform;
        var want = _surface + new Vector3(0f, BaseOffset, 0f);
        if (t.Position != want) t.Position = want;
        if (turn && UpdateRotation)
        {
            var v = _velocity;
            if (v.X * v.X + v.Z * v.Z > 1e-10f)
            {
                var f = t.Forward;
                float current = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
                float wanted = MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
                float yaw = Mathf.MoveTowardsAngle(current, wanted, _angularSpeed * dt);
                var q = Quat.Euler(0f, yaw, 0f);
                if (AlignUpToSurface && _cell >= 0) q = Quat.FromToRotation(Vector3.UnitY, grid.Normal(_cell)) * q;
                t.Rotation = q;
            }
        }
        else if (turn && AlignUpToSurface && _cell >= 0)
        {
            var f = t.Forward;
            var q = Quat.Euler(0f, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, 0f);
            t.Rotation = Quat.FromToRotation(Vector3.UnitY, grid.Normal(_cell)) * q;
        }
        _writtenPosition = t.Position;
        _writtenVersion = t.Version;
    }
}
