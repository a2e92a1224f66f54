using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// One graphic to draw this frame, as the host needs it: where on the screen (pixels, origin bottom
/// left), in which colour (its own colour times its state tint, alpha faded by the canvas groups above),
/// cut to which clip rect (scroll viewports and masks), and how many pixels one of the widget's own
/// units is (for font sizes and corner radii). Texts give their runs through the graphic
/// (<see cref="TextGraphic.Runs"/>); <see cref="RunColor"/> turns a run's colour into what to draw.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Canvas canvas, Graphic graphic, UiRect screenRect, Color color, bool isClipped, UiRect clipRect, Vector2 pixelScale)
    {
        Canvas = canvas;
        Graphic = graphic;
        ScreenRect = screenRect;
        Color = color;
        IsClipped = isClipped;
        ClipRect = clipRect;
        PixelScale = pixelScale;
    }

    public Canvas Canvas { get; }
    public Graphic Graphic { get; }
    public UiRect ScreenRect { get; }
    public Color Color { get; }
    public bool IsClipped { get; }
    /// <summary>Pixels; meaningful when <see cref="IsClipped"/>.</summary>
    public UiRect ClipRect { get; }
    /// <summary>Pixels per unit of the widget's own size, per axis.</summary>
    public Vector2 PixelScale { get; }

    /// <summary>The colour to draw a text run in: its tag colour tinted like the widget, faded with it.</summary>
    public Color RunColor(in TextRun run)
    {
        if (!run.HasColor) return Color;
        var tint = Graphic.tint;
        return new Color(run.Color.R * tint.R, run.Color.G * tint.G, run.Color.B * tint.B, run.Color.A * Color.A);
    }
}
