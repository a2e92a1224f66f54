using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A ribbon left behind a moving object (the mouse cursor's trail, the bird's streak). After
/// each frame's late phase it records the object's world position as a new point once the
/// object has moved <see cref="MinVertexDistance"/> from the last one, and drops points older
/// than <see cref="Time"/> seconds of scaled time. Enabling it (including re-activating its
/// object) starts a fresh trail, and <see cref="Clear"/> does so at once (after a teleport).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private float _time = 1f;
    // Ring buffer of points, oldest at _first; runtime state that copies never inherit.
    [NonSerialized] private Vector3[] _points = new Vector3[16];
    [NonSerialized] private double[] _stamps = new double[16];
    [NonSerialized] private int _first, _count;
    [NonSerialized] private double _now;
    // Where the last point was recorded, kept after it ages out so a still object stays without a trail.
    [NonSerialized] private Vector3 _lastRecorded;
    [NonSerialized] private bool _hasRecorded;

    /// <summary>How long a point stays, seconds of scaled time (≥ 0).</summary>
    [SerializeField]
    public float Time
    {
        get => _time;
        set => _time = value > 0f ? value : 0f;
    }

    /// <summary>Distance the object must move, world units, before a new point is recorded.</summary>
    [SerializeField] public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no points are added; the existing ones still age out.</summary>
    [SerializeField] public bool Emitting { get; set; } = true;

    /// <summary>Width at the object (newest point) and at the tail (oldest point).</summary>
    [SerializeField] public float StartWidth { get; set; } = 0.2f;
    [SerializeField] public float EndWidth { get; set; }
    [SerializeField] public Color StartColor { get; set; } = Color.White;
    [SerializeField] public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Number of recorded points.</summary>
    public int PositionCount => _count;

    /// <summary>World position of point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        Check(index, nameof(GetPosition));
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Seconds since point <paramref name="index"/> was recorded (as of the last recording pass).</summary>
    public float GetPointAge(int index)
    {
        Check(index, nameof(GetPointAge));
        return (float)(_now - _stamps[(_first + index) % _points.Length]);
    }

    /// <summary>Copies the points, oldest first; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(_count, destination.Length);
        for (int i = 0; i < n; i++) destination[i] = _points[(_first + i) % _points.Length];
        return n;
    }

    /// <summary>Forgets every point, so the trail starts again from where the object is.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasRecorded = false;
    }

    /// <summary>Called by the render world after the late phase with the scaled time of this frame.</summary>
    internal void Record(double now)
    {
        _now = now;
        while (_count > 0 && now - _stamps[_first] > _time + 1e-9)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_hasRecorded && Vector3.DistanceSquared(_lastRecorded, p) < MinVertexDistance * MinVertexDistance) return;
        _lastRecorded = p;
        _hasRecorded = true;
        if (_count == _points.Length) Grow();
        int at = (_first + _count) % _points.Length;
        _points[at] = p;
        _stamps[at] = now;
        _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2];
        var ns = new double[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            np[i] = _points[(_first + i) % _points.Length];
            ns[i] = _stamps[(_first + i) % _points.Length];
        }
        _points = np;
        _stamps = ns;
        _first = 0;
    }

    public override Bounds Bounds
    {
        get
        {
            var pos = Transform.Position;
            var b = new Bounds(pos, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(_points[(_first + i) % _points.Length]);
            b.Expand(MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)));
            return b;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
        JoinRenderList();
        world?.AddTrail(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveTrail(this);
        LeaveRenderList();
        base.OnDisable();
    }

    private void Check(int index, string call)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"TrailRenderer on '{owner?.Name}' has {_count} points; {call}({index})");
    }
}
