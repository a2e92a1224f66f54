using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in its local space, so a ray or an overlap test
/// against a walk surface looks at a handful of triangles instead of all of them. Built on first
/// use and kept on the mesh until its vertices or indices change; shared by every collider (and
/// every runtime) that uses the mesh, and never changed once built.
/// </summary>
internal sealed class MeshTree
{
    private const int LeafSize = 4;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Start;  // leaf: first triangle; inner: index of the right child (the left one follows the node)
        public int Count;  // triangles in a leaf; 0 for inner nodes
    }

    public static readonly MeshTree Empty = new();

    // Three corners per triangle, in tree order, and the triangle's index in the mesh.
    private readonly Vector3[] _a = Array.Empty<Vector3>(), _b = Array.Empty<Vector3>(), _c = Array.Empty<Vector3>();
    private readonly int[] _source = Array.Empty<int>();
    private readonly Node[] _nodes = Array.Empty<Node>();
    private int _nodesUsed;
    private readonly int _version = -1;
    private readonly Vector3[]? _vertices;
    private readonly int[]? _indices;

    public int TriangleCount => _a.Length;

    private MeshTree() { }

    public static MeshTree For(Mesh mesh)
    {
        if (mesh.physicsCache is MeshTree t && t._version == mesh.Version
            && ReferenceEquals(t._vertices, mesh.Vertices) && ReferenceEquals(t._indices, mesh.Indices))
            return t;
        t = new MeshTree(mesh);
        mesh.physicsCache = t;
        return t;
    }

    private MeshTree(Mesh mesh)
    {
        _version = mesh.Version;
        _vertices = mesh.Vertices;
        _indices = mesh.Indices;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Triangles with indices outside the vertices or no area take no part.
        var keep = new List<int>(idx.Length / 3);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) continue;
            if (Vector3.Cross(v[i1] - v[i0], v[i2] - v[i0]).LengthSquared() <= 0f) continue;
            keep.Add(t / 3);
        }
        int n = keep.Count;
        var order = keep.ToArray();
        var centroid = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            int t = order[k] * 3;
            centroid[k] = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
        }
        // order[k] is a mesh triangle; ids[k] points at its centroid while sorting.
        var ids = new int[n];
        for (int k = 0; k < n; k++) ids[k] = k;
        _nodes = new Node[Math.Max(1, 2 * n)];
        var keys = new float[n];
        if (n > 0) Build(0, n, v, idx, order, ids, centroid, keys);

        _a = new Vector3[n]; _b = new Vector3[n]; _c = new Vector3[n]; _source = new int[n];
        for (int k = 0; k < n; k++)
        {
            int tri = order[ids[k]];
            _source[k] = tri;
            _a[k] = v[idx[tri * 3]];
            _b[k] = v[idx[tri * 3 + 1]];
            _c[k] = v[idx[tri * 3 + 2]];
        }
    }

    private int Build(int start, int count, Vector3[] v, int[] idx, int[] order, int[] ids, Vector3[] centroid, float[] keys)
    {
        int node = _nodesUsed++;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int k = start; k < start + count; k++)
        {
            int tri = order[ids[k]] * 3;
            var a = v[idx[tri]]; var b = v[idx[tri + 1]]; var c = v[idx[tri + 2]];
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            cmin = Vector3.Min(cmin, centroid[ids[k]]);
            cmax = Vector3.Max(cmax, centroid[ids[k]]);
        }
        _nodes[node].Min = min;
        _nodes[node].Max = max;
        var ext = cmax - cmin;
        if (count <= LeafSize || MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)) <= 0f)
        {
            _nodes[node].Start = start;
            _nodes[node].Count = count;
            return node;
        }
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        for (int k = start; k < start + count; k++) keys[k] = centroid[ids[k]][axis];
        Array.Sort(keys, ids, start, count);
        int half = count / 2;
        Build(start, half, v, idx, order, ids, centroid, keys);
        int right = Build(start + half, count - half, v, idx, order, ids, centroid, keys);
        _nodes[node].Start = right;
        _nodes[node].Count = 0;
        return node;
    }

    public void Triangle(int k, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _a[k]; b = _b[k]; c = _c[k];
    }

    /// <summary>The mesh's own index of tree triangle <paramref name="k"/> (for hit reports).</summary>
    public int SourceTriangle(int k) => _source[k];

    /// <summary>Adds the tree triangles whose boxes overlap [min, max] (local space) to <paramref name="into"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (_a.Length == 0) return;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int ni = stack[--sp];
            ref var nd = ref _nodes[ni];
            if (nd.Min.X > max.X || nd.Max.X < min.X || nd.Min.Y > max.Y || nd.Max.Y < min.Y || nd.Min.Z > max.Z || nd.Max.Z < min.Z) continue;
            if (nd.Count > 0)
            {
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                {
                    var a = _a[k]; var b = _b[k]; var c = _c[k];
                    var tmin = Vector3.Min(a, Vector3.Min(b, c));
                    var tmax = Vector3.Max(a, Vector3.Max(b, c));
                    if (tmin.X > max.X || tmax.X < min.X || tmin.Y > max.Y || tmax.Y < min.Y || tmin.Z > max.Z || tmax.Z < min.Z) continue;
                    into.Add(k);
                }
                continue;
            }
            stack[sp++] = nd.Start;
            stack[sp++] = ni + 1;
        }
    }

    /// <summary>
    /// Nearest front-facing triangle along a local-space ray (direction not normalised: distances
    /// are in units of it, which keeps them equal to world distances).
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float bestT, out int bestTri)
    {
        bestT = maxT;
        bestTri = -1;
        if (_a.Length == 0) return false;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int ni = stack[--sp];
            ref var nd = ref _nodes[ni];
            if (!SlabHit(nd.Min, nd.Max, o, inv, bestT)) continue;
            if (nd.Count > 0)
            {
                for (int k = nd.Start; k < nd.Start + nd.Count; k++)
                    if (Collide.RayTriangle(o, d, _a[k], _b[k], _c[k], out float t) && t <= bestT && (bestTri < 0 || t < bestT || k < bestTri))
                    {
                        bestT = t;
                        bestTri = k;
                    }
                continue;
            }
            stack[sp++] = nd.Start;
            stack[sp++] = ni + 1;
        }
        return bestTri >= 0;
    }

    private static bool SlabHit(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        for (int i = 0; i < 3; i++)
        {
            float a = (min[i] - o[i]) * inv[i];
            float b = (max[i] - o[i]) * inv[i];
            if (float.IsNaN(a) || float.IsNaN(b)) continue; // ray parallel to and within the slab's plane
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }
}
