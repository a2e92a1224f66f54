using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A walk computed by <see cref="NavMesh.CalculatePath(Vector3, Vector3, int, NavMeshPath)"/> or an agent:
/// its corners (world points on the surface, first the start, last the end) and how the search ended.
/// Meant to be kept and reused: filling it again does not allocate once its buffer is big enough.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[8];
    private int _count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount => _count;

    /// <summary>The corners, valid until the path is filled again.</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _count);

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"path has {_count} corners; corner {index} asked");
        return _corners[index];
    }

    /// <summary>Copies the corners into the caller's buffer; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>Length of the walk along its corners, in world units.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    /// <summary>Empties the path (status invalid).</summary>
    public void ClearCorners()
    {
        _count = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void BeginFill() => _count = 0;

    internal void Add(Vector3 corner)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[_count++] = corner;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (_corners.Length < other._count) Array.Resize(ref _corners, Math.Max(other._count, _corners.Length * 2));
        Array.Copy(other._corners, _corners, other._count);
        _count = other._count;
        Status = other.Status;
    }

    public override string ToString() => $"NavMeshPath({Status}, {_count} corners)";
}
