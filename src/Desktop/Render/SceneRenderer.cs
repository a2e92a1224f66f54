using Raylib_cs;

namespace Shiftwood.Desktop.Render;

/// <summary>Draws the world as one camera sees it.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();

    public void DrawCamera(Camera camera, int screenW, int screenH, Overlay overlay)
    {
        var view = WorldPass.Begin(camera, screenW, screenH);
        try
        {
        }
        finally { WorldPass.End(screenW, screenH); }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
