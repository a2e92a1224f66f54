using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// What a camera that clears to its "skybox" shows behind the world: its background colour as a
/// soft vertical wash, a little deeper at the top and warmer towards the bottom, like evening air
/// around a lit model. Drawn in screen space before the world.
/// </summary>
internal static class Sky
{
    public static void Draw(Shiftwood.Engine.Color background, int x, int y, int w, int h, int screenH)
    {
        var top = Shade(background, 0.82f, 0f);
        var bottom = Shade(background, 1.12f, 0.05f);
        Raylib.DrawRectangleGradientV(x, screenH - y - h, w, h, top, bottom);
    }

    private static RlColor Shade(Shiftwood.Engine.Color c, float k, float warm) => new(
        WorldPass.Byte(c.R * k + warm), WorldPass.Byte(c.G * k + warm * 0.6f), WorldPass.Byte(c.B * k), (byte)255);
}
