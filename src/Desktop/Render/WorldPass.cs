using Raylib_cs;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// Sets up the GL state for drawing the world through one engine camera: its viewport (the camera's
/// rect), its clear, and the view and projection matrices from <see cref="GlSpace"/>. Everything
/// drawn between <see cref="Begin"/> and <see cref="End"/> is in engine world coordinates.
/// </summary>
internal static unsafe class WorldPass
{
    /// <summary>The GL culling modes as the window library numbers them.</summary>
    public const int CullFront = 0, CullBack = 1;

    public readonly record struct View(Camera Camera, int X, int Y, int Width, int Height, Matrix4x4 ViewMatrix, Matrix4x4 Projection, Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward);

    /// <summary>The camera's pixel rect (origin bottom left, as GL's viewport wants it).</summary>
    public static (int x, int y, int w, int h) PixelRect(Camera camera, int screenW, int screenH)
    {
        var r = camera.Rect.ClampedToScreen();
        int x = (int)MathF.Round(r.X * screenW), y = (int)MathF.Round(r.Y * screenH);
        int w = (int)MathF.Round((r.X + r.Width) * screenW) - x, h = (int)MathF.Round((r.Y + r.Height) * screenH) - y;
        return (x, y, w, h);
    }

    public static View Begin(Camera camera, int screenW, int screenH)
    {
        var (x, y, w, h) = PixelRect(camera, screenW, screenH);
        var t = camera.Transform;
        var view = new View(camera, x, y, w, h, GlSpace.View(camera), GlSpace.Projection(camera, h > 0 ? (float)w / h : 1f),
            t.Position, t.Right, t.Up, t.Forward);

        Rlgl.DrawRenderBatchActive();
        Clear(camera, x, y, w, h, screenH);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var p = view.Projection;
        Rlgl.MultMatrixf(&p.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var v = view.ViewMatrix;
        Rlgl.MultMatrixf(&v.M11);
        Rlgl.EnableDepthTest();
        return view;
    }

    public static void End(int screenW, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    private static void Clear(Camera camera, int x, int y, int w, int h, int screenH)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.DepthOnly:
                // A clear leaves masked-out channels alone: this one only resets depth.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableScissorTest();
                return;
        }
        var c = camera.BackgroundColor;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ClearColor(Byte(c.R), Byte(c.G), Byte(c.B), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        if (camera.ClearFlags == CameraClearFlags.Skybox) Sky.Draw(c, x, y, w, h, screenH);
    }

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
