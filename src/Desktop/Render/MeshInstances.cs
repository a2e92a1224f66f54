using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// The model matrices of one camera's meshes, uploaded in a single buffer, and the instanced draw
/// call that reads a run of them. A software rasteriser pays dearly for each draw call, and a board
/// is mostly the same few meshes in the same few materials (tiles, bushes, stones), so drawing each
/// mesh-and-material once for all its objects takes the frame from hundreds of calls to a couple
/// of dozen. Each camera of a frame gets its own buffer, so filling one never waits for the
/// rasteriser to finish with another.
/// </summary>
internal sealed unsafe class MeshInstances : IDisposable
{
    private const int GlFloat = 0x1406;
    private static readonly int Stride = sizeof(Matrix4x4);

    private readonly List<(uint id, int capacity)> _buffers = new();
    private int _next;
    private uint _current;

    /// <summary>Starts a frame: the buffers of the last one are free again.</summary>
    public void BeginFrame() => _next = 0;

    /// <summary>Uploads the matrices the next draws read (instance i is <paramref name="matrices"/>[i]).</summary>
    public void Upload(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (matrices.IsEmpty) return;
        if (_next == _buffers.Count) _buffers.Add((0, 0));
        var (id, capacity) = _buffers[_next];
        if (capacity < matrices.Length)
        {
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
            capacity = Math.Max(matrices.Length, Math.Max(256, capacity * 2));
            id = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
            _buffers[_next] = (id, capacity);
        }
        fixed (Matrix4x4* p = matrices) Rlgl.UpdateVertexBuffer(id, p, matrices.Length * Stride, 0);
        _current = id;
        _next++;
    }

    /// <summary>Draws <paramref name="count"/> copies of the mesh with the uploaded matrices from <paramref name="first"/> on; the shader and its uniforms are already set.</summary>
    public void Draw(in RlMesh mesh, int first, int count, int location)
    {
        if (count <= 0 || _current == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_current);
        for (uint c = 0; c < 4; c++)
        {
            uint at = (uint)location + c;
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, Stride, first * Stride + (int)c * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The mesh's vertex array keeps only its own attributes, as the library set them up.
        for (uint c = 0; c < 4; c++) Rlgl.DisableVertexAttribute((uint)location + c);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var (id, _) in _buffers)
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        _buffers.Clear();
    }
}
