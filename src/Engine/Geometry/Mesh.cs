using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Triangles in local space: vertices, normals and indices (three per triangle, clockwise seen
/// from the front in our left-handed world). Primitive meshes are generated once and shared;
/// walk surfaces come from content as vertex and index lists.
/// </summary>
public sealed class Mesh : INamedAsset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows when the vertices change, so caches built from the mesh can tell.</summary>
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
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec.Normalized(n[i]);
        Normals = n;
    }

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices, {TriangleCount} triangles)";
}

/// <summary>Holds the mesh that renderers draw and mesh colliders and walk surfaces use.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The shared mesh (primitives and content meshes are shared between objects).</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>Same as <see cref="SharedMesh"/>: meshes are never copied per object here.</summary>
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}
