/*
 * Turns engine meshes into raylib meshes for drawing. TryGet finds a mesh's entry and hands back
 * its copy while it still matches; otherwise it unloads the old copy and calls Upload, which fills
 * fresh raylib buffers and sends them to the GPU. A VertexCount of zero marks an entry that owns
 * no GPU data, and both TryGet and Dispose rely on that. The RlMesh handed out shares the entry's
 * buffers, so ask again before each use instead of keeping it.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Shiftwood.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// GPU copies of the engine's meshes, made on first draw and remade when a mesh's vertices change
/// (its <see cref="EngineMesh.Version"/> grows). Geometry stays in engine coordinates; the view
/// transform does the handedness change (<see cref="GlSpace"/>).
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
        public int IndexCount;
    }

    /// <summary>
    /// Weak keys, matched by reference, let an engine mesh be collected although it was drawn.
    /// </summary>
    private readonly ConditionalWeakTable<EngineMesh, Entry> _entries = new();
    /// <summary>
    /// Strong references, so Dispose can still reach a GPU copy whose engine mesh is gone.
    /// </summary>
    private readonly List<Entry> _all = new();

    /// <summary>The uploaded mesh, or false for a mesh with nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh uploaded)
    {
        if (_entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version && e.IndexCount == mesh.Indices.Length)
        {
            // An empty mesh is remembered too, so it isn't tried again until its version or index
            // count changes.
            uploaded = e.Mesh;
            return e.Mesh.VertexCount > 0;
        }
        if (e == null)
        {
            e = new Entry();
            _entries.Add(mesh, e);
            _all.Add(e);
        }
        else if (e.Mesh.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        e.Mesh = Upload(mesh);
        e.Version = mesh.Version;
        e.IndexCount = mesh.Indices.Length;
        uploaded = e.Mesh;
        return e.Mesh.VertexCount > 0;
    }

    private static RlMesh Upload(EngineMesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (v.Length == 0 || idx.Length < 3) return default;
        var normals = mesh.Normals;
        if (normals.Length != v.Length)
        {
            // Content meshes may come without normals; light them by their faces.
            var copy = new EngineMesh(mesh.Name) { Vertices = v, Indices = idx };
            copy.RecalculateNormals();
            normals = copy.Normals;
        }
        var uvs = mesh.UVs;
        // Indices are 16-bit. With more than 65535 vertices each triangle corner gets its own
        // vertex instead: 100001 indices give 99999 vertices, 33333 triangles and null Indices,
        // which MeshInstances.Draw takes as a non-indexed draw.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : idx.Length - idx.Length % 3;
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = (indexed ? idx.Length : count) / 3,
        };
        // UnloadMesh frees these buffers, so they must come from raylib's own allocator.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : idx[i];
            // The unsigned cast also catches negative indices; bad ones fall back to vertex 0.
            if ((uint)s >= (uint)v.Length) s = 0;
            m.Vertices[i * 3] = v[s].X; m.Vertices[i * 3 + 1] = v[s].Y; m.Vertices[i * 3 + 2] = v[s].Z;
            m.Normals[i * 3] = normals[s].X; m.Normals[i * 3 + 1] = normals[s].Y; m.Normals[i * 3 + 2] = normals[s].Z;
            var uv = s < uvs.Length ? uvs[s] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (indexed)
        {
            // Leftover indices are dropped: 8 become 6, two triangles.
            int n = idx.Length - idx.Length % 3;
            m.TriangleCount = n / 3;
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(n * sizeof(ushort)));
            for (int i = 0; i < n; i++) m.Indices[i] = (ushort)((uint)idx[i] < (uint)v.Length ? idx[i] : 0);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in _all)
            if (e.Mesh.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        _all.Clear();
    }
}
