using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A polyline drawn as a flat ribbon facing the camera (the laser beam). Game code sets the point
/// count and the points, and other components read them back (the laser testers cast along the
/// drawn segments), so the points are exactly what was written.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    /// <summary>Points are world positions (true) or positions in this object's space (false).</summary>
    [SerializeField] public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    [SerializeField] public bool Loop { get; set; }

    [SerializeField] public float StartWidth { get; set; } = 0.1f;
    [SerializeField] public float EndWidth { get; set; } = 0.1f;
    [SerializeField] public Color StartColor { get; set; } = Color.White;
    [SerializeField] public Color EndColor { get; set; } = Color.White;

    /// <summary>The points as content writes them (a copy on read; writing sets the count and every point).</summary>
    [SerializeField]
    public Vector3[] Points
    {
        get => _positions.AsSpan(0, _count).ToArray();
        set => SetPositions((value ?? Array.Empty<Vector3>()).AsSpan());
    }

    /// <summary>
    /// Number of points. Growing keeps the existing points and adds points at the origin;
    /// shrinking drops the last ones. Negative counts are a mistake and throw.
    /// </summary>
    [SerializeField]
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"LineRenderer on '{owner?.Name}': PositionCount {value} is negative");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    /// <summary>Point <paramref name="index"/> in the line's own space (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public Vector3 GetPosition(int index)
    {
        Check(index, nameof(GetPosition));
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        Check(index, nameof(SetPosition));
        _positions[index] = position;
    }

    /// <summary>Replaces every point: the count becomes the number given.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    /// <summary>Copies up to <c>destination.Length</c> points and returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(_count, destination.Length);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The points as written, without copying (valid until the count changes).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in world space, whatever the line's space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        Check(index, nameof(GetWorldPosition));
        return UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);
    }

    /// <summary>Width at <paramref name="t"/> along the line (0 first point, 1 last).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Mathf.Clamp01(t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Matrix4x4 m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
            var min = Vector3.Transform(_positions[0], m);
            var max = min;
            for (int i = 1; i < _count; i++)
            {
                var p = Vector3.Transform(_positions[i], m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var b = Bounds.FromMinMax(min, max);
            b.Expand(MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)));
            return b;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        JoinRenderList();
    }

    protected internal override void OnDisable()
    {
        LeaveRenderList();
        base.OnDisable();
    }

    private void Check(int index, string call)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"LineRenderer on '{owner?.Name}' has {_count} points; {call}({index})");
    }
}
