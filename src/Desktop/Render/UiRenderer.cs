/*
 * Each call to Draw collects the frame's items from the event system and paints them in list
 * order, so later items cover earlier ones. Every rect is flipped to a top-left origin first, and
 * each clipped item gets its own scissor. Images and raw images become one shape, texture or video
 * call. Text is first flattened into glyph pieces, then Layout splits those into lines, and only
 * then are they aligned and drawn. The item, piece and line lists are refilled as scratch space,
 * so calls must not overlap.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Shiftwood.Engine.Color;
using Image = Shiftwood.Engine.Image;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// Draws the interface over the world from the engine's draw list (the event system did the layout
/// from the 1920×1080 reference, the state tints and the canvas-group fades): images as rounded
/// rectangles or named sprites, raw images (textures, and a video player's render texture as its
/// clip's procedural look), and texts run by run at their exact pixel size, wrapped and aligned in
/// their rects. Scroll views and masks clip what lies inside them.
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextPainter _text;
    private readonly TextureLibrary _textures;
    private readonly VideoPainter _video;
    private readonly List<UiDrawItem> _items = new();

    // One laid-out glyph of a text block.
    private struct Piece
    {
        public int Codepoint;
        public int Px;
        public bool Bold;
        public RlColor Color;
        /// <summary>
        /// Window pixels to the next glyph; zero for a newline.
        /// </summary>
        public float Advance;
        public bool Space, BreakAfter;
    }

    private readonly List<Piece> _pieces = new();
    /// <summary>
    /// Each line is a half-open range of indices into _pieces, with its width and largest glyph
    /// size in pixels.
    /// </summary>
    private readonly List<(int start, int end, float width, int px)> _lines = new();

    public UiRenderer(TextPainter text, TextureLibrary textures)
    {
        _text = text;
        _textures = textures;
        _video = new VideoPainter(text);
    }

    /// <summary>
    /// Stays at zero when there is no event system; otherwise counts every collected item, even one
    /// whose graphic matches no drawing case.
    /// </summary>
    public int DrawnItems { get; private set; }

    public void Draw(Runtime runtime, int screenH)
    {
        var events = runtime.FindSystem<EventSystem>();
        DrawnItems = 0;
        if (events == null) return;
        _items.Clear();
        events.CollectDrawItems(_items);
        foreach (var item in _items)
        {
            var r = ToWindow(item.ScreenRect, screenH);
            bool clipped = item.IsClipped;
            if (clipped)
            {
                var c = ToWindow(item.ClipRect, screenH);
                Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, r, item); break;
                case RawImage raw: DrawRaw(raw, r, item); break;
                case TextGraphic text: DrawText(text, r, item); break;
            }
            // The scissor is global state, so it must end before the next item, which may be
            // unclipped.
            if (clipped) Raylib.EndScissorMode();
            DrawnItems++;
        }
    }

    /// <summary>Engine screen rect (origin bottom left) to window rect (origin top left).</summary>
    public static Rectangle ToWindow(UiRect r, int screenH) => new(r.X, screenH - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(Image image, Rectangle r, in UiDrawItem item)
    {
        var color = SceneRenderer.ToRl(item.Color);
        if (image.HasSprite)
        {
            var tex = _textures.Get(image.Sprite);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        // The smaller axis scale keeps corners from growing too large under uneven scaling.
        float radius = image.CornerRadius * MathF.Min(item.PixelScale.X, item.PixelScale.Y);
        float shortSide = MathF.Min(r.Width, r.Height);
        // Roundness is the radius as a share of half the short side: 12 px on a 100 × 40 rect
        // gives 24 / 40 = 0.6, with 6 segments per corner.
        if (radius <= 0.5f || shortSide <= 1f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, Math.Clamp(2f * radius / shortSide, 0f, 1f), Math.Clamp((int)(radius / 2f), 4, 16), color);
    }

    private void DrawRaw(RawImage raw, Rectangle r, in UiDrawItem item)
    {
        var color = SceneRenderer.ToRl(item.Color);
        // A video takes only the item's alpha; its colours come from the clip's look.
        if (raw.Texture is RenderTexture rt && rt.Source is { } player)
        {
            _video.Draw(player, r, item.Color.A);
            return;
        }
        var tex = _textures.Get(raw.Texture?.Name ?? raw.TextureName);
        var uv = raw.UvRect;
        // UV rects start at the bottom left but texture rows count from the top, so V is flipped:
        // Y 0 and height 0.25 on a 100 px texture reads rows 75 to 100.
        var src = new Rectangle(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, r, Vector2.Zero, 0f, color);
    }

    // ---- text ----

    private void DrawText(TextGraphic text, Rectangle r, in UiDrawItem item)
    {
        var display = text.DisplayText;
        var runs = text.Runs;
        if (display.Length == 0 || runs.Length == 0) return;
        float scale = item.PixelScale.Y;
        _pieces.Clear();
        foreach (var run in runs)
        {
            int px = Math.Max(1, (int)MathF.Round(run.Size * scale));
            var color = SceneRenderer.ToRl(item.RunColor(run));
            var span = display.AsSpan(run.Start, run.Length);
            _text.Prepare(span, px, run.Bold);
            // Runes join surrogate pairs, so a character beyond 16 bits becomes one piece.
            foreach (var rune in span.EnumerateRunes())
            {
                int cp = rune.Value;
                float adv = cp == '\n' ? 0 : Advance(cp, px, run.Bold);
                bool cjk = FontLibrary.ScriptOf(cp) == Script.Cjk;
                _pieces.Add(new Piece { Codepoint = cp, Px = px, Bold = run.Bold, Color = color, Advance = adv, Space = cp == ' ', BreakAfter = cp == ' ' || cjk });
            }
        }
        // Infinite width means only newlines can end a line.
        Layout(text.Wrap ? r.Width : float.PositiveInfinity);

        float total = 0;
        foreach (var line in _lines) total += TextPainter.LineHeight(line.px);
        // Alignment counts row by row through a 3 × 3 grid: 5 gives row 1 (middle) and column 2
        // (right).
        int anchor = (int)text.Alignment;
        float y = (anchor / 3) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        foreach (var (start, end, width, px) in _lines)
        {
            float x = (anchor % 3) switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) * 0.5f,
                _ => r.X + r.Width - width,
            };
            float lh = TextPainter.LineHeight(px);
            for (int i = start; i < end; i++)
            {
                // Centres a cell 1.2 times the glyph's size in the line, then lowers smaller
                // glyphs by 0.78 of the size difference: 15.6 px for a 20 px glyph in a 40 px
                // line.
                var p = _pieces[i];
                // Smaller runs sit on the line's baseline, not at its top.
                float top = y + (lh - p.Px * 1.2f) * 0.5f + (px - p.Px) * 0.78f;
                DrawGlyph(p, x, top);
                x += p.Advance;
            }
            y += lh;
        }
    }

    private float Advance(int cp, int px, bool bold)
    {
        // The box fallbacks here must match those in DrawGlyph, or measured widths would differ
        // from what is drawn.
        if (!_text.CanDraw(cp)) return TextPainter.BoxAdvance(px);
        var atlas = _text.AtlasFor(cp, px, bold);
        return atlas.TryGet(cp, out var g) ? g.Advance * (px / atlas.BaseSize) : TextPainter.BoxAdvance(px);
    }

    private void DrawGlyph(in Piece p, float x, float top)
    {
        if (p.Space || p.Codepoint == '\n') return;
        var atlas = _text.AtlasFor(p.Codepoint, p.Px, p.Bold);
        if (!_text.CanDraw(p.Codepoint) || !atlas.TryGet(p.Codepoint, out var g))
        {
            TextPainter.DrawBox(x, top, p.Px, p.Color);
            return;
        }
        if (g.Source.Width <= 0) return;
        float k = p.Px / atlas.BaseSize;
        // Only the drawn position is rounded; the caller's x stays fractional, so rounding errors
        // don't add up along a line.
        var dest = new Rectangle(MathF.Round(x + g.OffsetX * k), MathF.Round(top + g.OffsetY * k), g.Source.Width * k, g.Source.Height * k);
        Raylib.DrawTexturePro(atlas.Texture, g.Source, dest, Vector2.Zero, 0f, p.Color);
    }

    /// <summary>Greedy lines: break at spaces (or after any CJK character) once the width is full; explicit breaks always.</summary>
    private void Layout(float maxWidth)
    {
        _lines.Clear();
        int start = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        int linePx = 0, pxAtBreak = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.Codepoint == '\n')
            {
                // Counting the newline's own size gives an empty line its height.
                _lines.Add((start, i, width, Math.Max(linePx, p.Px)));
                start = i + 1; width = 0; linePx = 0; lastBreak = -1;
                continue;
            }
            // Requiring i > start puts at least one piece on each line, however narrow the rect.
            // Spaces never trigger a wrap; they may overhang.
            if (width + p.Advance > maxWidth && i > start && !p.Space)
            {
                if (lastBreak >= start)
                {
                    // The break goes after the space (or CJK character) and the space is not drawn at the line's end.
                    bool dropSpace = _pieces[lastBreak].Space;
                    // With 10 px glyphs and a 45 px limit, "ab cd" overflows at d: this line is
                    // pieces 0 to 2, width 20, and the next starts at c.
                    _lines.Add((start, dropSpace ? lastBreak : lastBreak + 1, widthAtBreak, Math.Max(pxAtBreak, 1)));
                    start = lastBreak + 1;
                    width = 0; linePx = 0;
                    // Pieces after the break move to the new line, so their width and size are
                    // measured again.
                    for (int j = start; j < i; j++) { width += _pieces[j].Advance; linePx = Math.Max(linePx, _pieces[j].Px); }
                }
                else
                {
                    // No break point on this line, so the word is split before the overflowing
                    // glyph.
                    _lines.Add((start, i, width, linePx));
                    start = i; width = 0; linePx = 0;
                }
                lastBreak = -1;
            }
            width += p.Advance;
            linePx = Math.Max(linePx, p.Px);
            if (p.BreakAfter)
            {
                lastBreak = i;
                // Leaving out the space keeps centred and right-aligned lines from shifting.
                widthAtBreak = p.Space ? width - p.Advance : width;
                pxAtBreak = linePx;
            }
        }
        // A trailing newline adds no blank line after it, while an empty piece list still yields
        // one line.
        if (start < _pieces.Count || _lines.Count == 0) _lines.Add((start, _pieces.Count, width, Math.Max(linePx, 1)));
    }
}
