using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// Draws one whole frame of the running game: every enabled camera in depth order (world, then its
/// clear), then the interface, then the host's overlays (frame time, debug views). Called at the
/// engine's render point, so end-of-frame sequences run after the picture is made.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly SceneRenderer _scene;
    private readonly Overlay _overlay;
    private readonly FontLibrary _fonts;
    private readonly TextPainter _text;
    private readonly UiRenderer _ui;
    private readonly PlatformOverlay _platform;

    public FrameRenderer(Runtime runtime, string? contentRoot)
    {
        _runtime = runtime;
        _fonts = new FontLibrary();
        _text = new TextPainter(_fonts);
        _scene = new SceneRenderer(contentRoot, _text);
        _ui = new UiRenderer(_text, _scene.Textures);
        _platform = new PlatformOverlay(runtime, _text);
        _overlay = new Overlay(runtime);
        _overlay.Attach(_text);
    }

    public TextPainter Text => _text;
    public PlatformOverlay Platform => _platform;

    public Overlay Overlay => _overlay;
    public SceneRenderer Scene => _scene;

    /// <summary>Set to write a PNG of this frame once it is drawn (then cleared); the outcome goes to the log.</summary>
    public string? CapturePath { get; set; }

    public bool LastCaptureFailed { get; private set; }

    public void DrawFrame()
    {
        _runtime.MakeCurrent();
        Raylib.BeginDrawing();
        try
        {
            DrawContents();
            if (CapturePath is { } path)
            {
                CapturePath = null;
                Capture(path);
            }
        }
        finally { Raylib.EndDrawing(); }
    }

    private void DrawContents()
    {
        _fonts.NextFrame();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var cameras = Camera.AllCameras;
        bool drewWorld = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.IsUiCamera) continue;
            _scene.DrawCamera(cam, w, h, _overlay);
            drewWorld = true;
        }
        if (!drewWorld) Raylib.ClearBackground(new RlColor(24, 26, 32, 255));
        _ui.Draw(_runtime, h);
        _platform.Draw(w, h);
        _overlay.Draw(w, h);
    }

    private void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        // What is still queued in the batch is part of the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, full);
            LastCaptureFailed = !ok;
            if (ok) Log.Info("host", $"screenshot written: {full} ({image.Width}x{image.Height})");
            else Log.Error("host", $"could not write the screenshot {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _overlay.Dispose();
        _fonts.Dispose();
    }
}
