using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shiftwood.Desktop.Render;

internal enum HAlign { Left, Center, Right }
internal enum VAlign { Top, Middle, Bottom }

/// <summary>
/// Lays out and draws text from <see cref="FontLibrary"/> atlases made at the exact pixel size the
/// text appears at, with glyphs placed on whole pixels, so text stays crisp at every window size.
/// Each character takes the font of its script, so a line may mix Latin, Cyrillic, Arabic (already
/// shaped and ordered by the engine) and CJK.
/// </summary>
internal sealed class TextPainter
{
    private readonly FontLibrary _fonts;
    private readonly List<(int start, int length, float width)> _lines = new();

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>Height of one line at <paramref name="px"/> pixels.</summary>
    public static float LineHeight(int px) => MathF.Ceiling(px * 1.2f);

    public float Width(ReadOnlySpan<char> text, int px, bool bold)
    {
        float w = 0, widest = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, w); w = 0; continue; }
            w += Advance(rune.Value, px, bold);
        }
        return MathF.Max(widest, w);
    }

    private float Advance(int cp, int px, bool bold)
    {
        if (!CanDraw(cp)) return BoxAdvance(px);
        var atlas = AtlasFor(cp, px, bold);
        if (!atlas.TryGet(cp, out var g))
        {
            atlas.Ensure(char.ConvertFromUtf32(cp));
            if (!atlas.TryGet(cp, out g)) return BoxAdvance(px);
        }
        return g.Advance * (px / atlas.BaseSize);
    }

    /// <summary>False for a character of a script no installed font draws.</summary>
    public bool CanDraw(int cp) => cp < 128 || _fonts.Draws(FontLibrary.ScriptOf(cp));

    /// <summary>Width taken by a character no font draws.</summary>
    public static float BoxAdvance(int px) => MathF.Round(px * 0.6f);

    /// <summary>
    /// A hollow box in place of a character no font draws: the player sees that there is text (and
    /// the log says which font is missing) instead of a button with nothing on it.
    /// </summary>
    public static void DrawBox(float x, float top, int px, RlColor color)
    {
        float w = BoxAdvance(px) - 2f, h = px * 0.8f;
        if (w < 2f) return;
        Raylib.DrawRectangleLinesEx(new Rectangle(MathF.Round(x + 1f), MathF.Round(top + px * 0.2f), w, h), MathF.Max(1f, px / 16f), color);
    }

    public GlyphAtlas AtlasFor(int cp, int px, bool bold) => _fonts.Atlas(FontLibrary.ScriptOf(cp), bold, px);

    /// <summary>Grows the atlases so every character of <paramref name="text"/> is ready (one rebuild per new set, not per glyph).</summary>
    public void Prepare(ReadOnlySpan<char> text, int px, bool bold)
    {
        Script? only = null;
        bool mixed = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 128) continue;
            var s = FontLibrary.ScriptOf(rune.Value);
            if (only == null) only = s;
            else if (only != s) { mixed = true; break; }
        }
        _fonts.Atlas(Script.Latin, bold, px).Ensure(text);
        if (only is { } one && one != Script.Latin) _fonts.Atlas(one, bold, px).Ensure(text);
        if (mixed)
            foreach (Script s in Enum.GetValues<Script>())
                if (s != Script.Latin) _fonts.Atlas(s, bold, px).Ensure(text);
    }

    /// <summary>Draws one line with its top left at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public float DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, int px, bool bold, RlColor color)
    {
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        float start = x;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') continue;
            var atlas = AtlasFor(cp, px, bold);
            if (!CanDraw(cp) || !atlas.TryGet(cp, out var g))
            {
                DrawBox(x, y, px, color);
                x += BoxAdvance(px);
                continue;
            }
            float k = px / atlas.BaseSize;
            if (g.Source.Width > 0 && cp != ' ')
            {
                var dest = new Rectangle(MathF.Round(x + g.OffsetX * k), MathF.Round(y + g.OffsetY * k), g.Source.Width * k, g.Source.Height * k);
                Raylib.DrawTexturePro(atlas.Texture, g.Source, dest, Vector2.Zero, 0f, color);
            }
            x += g.Advance * k;
        }
        return x - start;
    }

    /// <summary>
    /// Draws a block of text inside <paramref name="rect"/> (window pixels): explicit line breaks,
    /// optional word wrapping at the rect's width, horizontal and vertical alignment. Returns the
    /// height used.
    /// </summary>
    public float DrawBlock(string text, Rectangle rect, int px, bool bold, RlColor color, HAlign h, VAlign v, bool wrap)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        Prepare(text, px, bold);
        Layout(text, px, bold, wrap ? rect.Width : float.PositiveInfinity);
        float lh = LineHeight(px);
        float total = _lines.Count * lh;
        float y = v switch
        {
            VAlign.Top => rect.Y,
            VAlign.Middle => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        // The atlas's glyph offsets already sit the text inside its line; centre the line's ink.
        float inset = (lh - px) * 0.5f;
        foreach (var (start, length, width) in _lines)
        {
            float x = h switch
            {
                HAlign.Left => rect.X,
                HAlign.Center => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            DrawLine(text.AsSpan(start, length), new Vector2(x, y + inset), px, bold, color);
            y += lh;
        }
        return total;
    }

    /// <summary>Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>, breaking at spaces when it can.</summary>
    private void Layout(string text, int px, bool bold, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0;
        float lineWidth = 0;
        int lastBreak = -1;
        float widthAtBreak = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                _lines.Add((lineStart, i - lineStart, lineWidth));
                i++;
                lineStart = i; lineWidth = 0; lastBreak = -1;
                continue;
            }
            int len = char.IsSurrogatePair(text, i) ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : c;
            float adv = Advance(cp, px, bold);
            if (c == ' ') { lastBreak = i; widthAtBreak = lineWidth; }
            if (lineWidth + adv > maxWidth && i > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    _lines.Add((lineStart, lastBreak - lineStart, widthAtBreak));
                    lineStart = lastBreak + 1;
                    lineWidth = Width(text.AsSpan(lineStart, i - lineStart), px, bold);
                }
                else if (FontLibrary.ScriptOf(cp) == Script.Cjk || c != ' ')
                {
                    // No space to break at (a long word, or CJK which breaks anywhere): break here.
                    _lines.Add((lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                }
                lastBreak = -1;
            }
            lineWidth += adv;
            i += len;
        }
        _lines.Add((lineStart, text.Length - lineStart, lineWidth));
    }

}
