using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// Triangles in local space: vertices, normals, uvs and indices (three per triangle).
/// <para>Winding: a triangle (a, b, c) is clockwise seen from its front in our left-handed world,
/// so its front normal is <c>Cross(b - a, c - a)</c>. The host mirrors Z when it hands meshes to a
/// right-handed renderer, which turns the same triangles counter-clockwise there; nothing else
/// needs to know.</para>
/// <para>Primitive meshes (<see cref="PrimitiveMeshes"/>) are generated once and shared by every
/// object, so they are read-only: assigning their arrays throws, and their arrays must not be edited
/// in place. Walk surfaces and other custom meshes come from <c>content/meshes/&lt;Name&gt;.json</c>
/// (see <see cref="Parse"/>).</para>
/// </summary>
[ContentAsset("meshes")]
public sealed class Mesh : INamedAsset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _indices = Array.Empty<int>();

    // Physics keeps its triangle tree here; rebuilt when Version moves on.
    [NonSerialized] internal object? physicsCache;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Shared meshes (the primitives) refuse changes; copy them with <see cref="Copy"/> first.</summary>
    public bool IsReadOnly { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { ThrowIfReadOnly(nameof(Vertices)); _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { ThrowIfReadOnly(nameof(Normals)); _normals = value ?? Array.Empty<Vector3>(); }
    }

    public Vector2[] UVs
    {
        get => _uvs;
        set { ThrowIfReadOnly(nameof(UVs)); _uvs = value ?? Array.Empty<Vector2>(); }
    }

    public int[] Indices
    {
        get => _indices;
        set { ThrowIfReadOnly(nameof(Indices)); _indices = value ?? Array.Empty<int>(); Version++; }
    }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows when the vertices or the triangles change, so caches built from the mesh can tell.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Face normals averaged per vertex.</summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly(nameof(RecalculateNormals));
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec.Normalized(n[i]);
        _normals = n;
    }

    /// <summary>A writable copy (new arrays), for code that wants to bend a primitive.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _indices = (int[])_indices.Clone(),
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Freezes a mesh that is about to be shared.</summary>
    internal void MakeReadOnly() => IsReadOnly = true;

    private void ThrowIfReadOnly(string member)
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"mesh '{Name}' is shared and read-only ({member}); change a Copy() of it instead");
    }

    /// <summary>
    /// Builds a mesh from content: <c>{"vertices": [[x, y, z], ...], "indices": [i0, i1, i2, ...]}</c>,
    /// with optional <c>"normals"</c> (one [x, y, z] per vertex; computed from the triangles when absent)
    /// and <c>"uvs"</c> (one [u, v] per vertex). Every problem is reported; null when the mesh cannot be built.
    /// </summary>
    public static Mesh? Parse(string name, JsonElement root, ContentReport report)
    {
        int errorsBefore = report.Errors.Count;
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("$", $"a mesh is an object with \"vertices\" and \"indices\", not {Describe(root.ValueKind)}");
            return null;
        }

        Vector3[]? vertices = null;
        if (!root.TryGetProperty("vertices", out var jv)) report.Error("$", "missing \"vertices\"");
        else vertices = ReadVectors3(jv, "$.vertices", report);
        if (vertices is { Length: 0 }) report.Error("$.vertices", "a mesh needs at least one vertex");

        int[]? indices = null;
        if (!root.TryGetProperty("indices", out var ji)) report.Error("$", "missing \"indices\"");
        // Index ranges are checked against the list as written, even when some vertex in it is broken.
        else indices = ReadIndices(ji, jv.ValueKind == JsonValueKind.Array ? jv.GetArrayLength() : null, report);

        Vector3[]? normals = null;
        if (root.TryGetProperty("normals", out var jn))
        {
            normals = ReadVectors3(jn, "$.normals", report);
            if (normals != null && vertices != null && normals.Length != vertices.Length)
                report.Error("$.normals", $"{normals.Length} normals for {vertices.Length} vertices; give one per vertex or leave them out");
        }

        Vector2[]? uvs = null;
        if (root.TryGetProperty("uvs", out var ju))
        {
            uvs = ReadVectors2(ju, "$.uvs", report);
            if (uvs != null && vertices != null && uvs.Length != vertices.Length)
                report.Error("$.uvs", $"{uvs.Length} uvs for {vertices.Length} vertices; give one per vertex or leave them out");
        }

        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("vertices" or "indices" or "normals" or "uvs"))
                report.UnknownName("$." + p.Name, "mesh key", p.Name, ["vertices", "indices", "normals", "uvs"]);

        if (report.Errors.Count > errorsBefore || vertices == null || indices == null) return null;

        var mesh = new Mesh(name) { _vertices = vertices, _indices = indices, _uvs = uvs ?? Array.Empty<Vector2>() };
        mesh.RecalculateBounds();
        if (normals != null)
        {
            for (int i = 0; i < normals.Length; i++) normals[i] = Vec.Normalized(normals[i]);
            mesh._normals = normals;
        }
        else mesh.RecalculateNormals();
        return mesh;
    }

    private static int[]? ReadIndices(JsonElement e, int? vertexCount, ContentReport report)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            report.Error("$.indices", $"expected an array of vertex indices, found {Describe(e.ValueKind)}");
            return null;
        }
        int n = e.GetArrayLength();
        var result = new int[n];
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string path = $"$.indices[{i}]";
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int v))
            {
                report.Error(path, $"expected a whole number, found {Describe(item)}");
                ok = false;
            }
            else if (v < 0 || (vertexCount is int count && v >= count))
            {
                report.Error(path, vertexCount is int c2
                    ? $"index {v} is outside the {c2} vertices (0..{c2 - 1})"
                    : $"index {v} is negative");
                ok = false;
            }
            else result[i] = v;
            i++;
        }
        if (n % 3 != 0)
        {
            report.Error("$.indices", $"{n} indices do not make whole triangles (three per triangle)");
            ok = false;
        }
        return ok ? result : null;
    }

    private static Vector3[]? ReadVectors3(JsonElement e, string path, ContentReport report)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            report.Error(path, $"expected an array of [x, y, z], found {Describe(e.ValueKind)}");
            return null;
        }
        var result = new Vector3[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        Span<float> xyz = stackalloc float[3];
        foreach (var item in e.EnumerateArray())
        {
            if (ReadFloats(item, xyz, $"{path}[{i}]", report)) result[i] = new Vector3(xyz[0], xyz[1], xyz[2]);
            else ok = false;
            i++;
        }
        return ok ? result : null;
    }

    private static Vector2[]? ReadVectors2(JsonElement e, string path, ContentReport report)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            report.Error(path, $"expected an array of [u, v], found {Describe(e.ValueKind)}");
            return null;
        }
        var result = new Vector2[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        Span<float> uv = stackalloc float[2];
        foreach (var item in e.EnumerateArray())
        {
            if (ReadFloats(item, uv, $"{path}[{i}]", report)) result[i] = new Vector2(uv[0], uv[1]);
            else ok = false;
            i++;
        }
        return ok ? result : null;
    }

    private static bool ReadFloats(JsonElement item, Span<float> into, string path, ContentReport report)
    {
        string shape = into.Length == 3 ? "[x, y, z]" : "[u, v]";
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != into.Length)
        {
            report.Error(path, $"expected {shape}, found {Describe(item)}");
            return false;
        }
        int k = 0;
        foreach (var c in item.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out float f) || !float.IsFinite(f))
            {
                report.Error($"{path}[{k}]", $"expected a finite number, found {Describe(c)}");
                return false;
            }
            into[k++] = f;
        }
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Number or JsonValueKind.String => $"{Describe(e.ValueKind)} ({e.GetRawText()})",
        _ => Describe(e.ValueKind),
    };

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices, {TriangleCount} triangles)";
}

/// <summary>Holds the mesh that renderers draw and mesh colliders and walk surfaces use.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The shared mesh (primitives and content meshes are shared between objects).</summary>
    [SerializeField] public Mesh? SharedMesh { get; set; }

    /// <summary>Same as <see cref="SharedMesh"/>: meshes are never copied per object here.</summary>
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }

    /// <summary>World-space box around the mesh as the object is posed now (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return SharedMesh == null ? new Bounds(m.Translation, Vector3.Zero) : SharedMesh.Bounds.Transformed(m);
        }
    }
}
