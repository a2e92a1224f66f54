using System.Text;

namespace Shiftwood.Engine;

/// <summary>
/// A text widget: a string drawn in the object's rect with a font size (in the widget's units), an
/// alignment, wrapping and the graphic's colour. The host draws <see cref="DisplayText"/> run by run
/// (<see cref="Runs"/>); both are worked out again only when the text or its style changes, so reading
/// them every frame costs nothing. <see cref="Text"/> plain widgets show tags as written;
/// <see cref="RichText"/> widgets read simple style tags.
/// </summary>
public abstract class TextGraphic : Graphic, ITextTarget
{
    private string _text = "";
    private float _fontSize = 36f;

    /// <summary>The text as the game sets it (localization writes here).</summary>
    [SerializeField]
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in the widget's units (canvas units at the reference resolution).</summary>
    [SerializeField]
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"FontSize {value} on text '{owner?.Name ?? "(unattached)"}' must be a positive number");
            _fontSize = value;
        }
    }

    /// <summary>Name of the font the host should use; empty lets it pick one that covers the text's script.</summary>
    [SerializeField] public string Font { get; set; } = "";

    [SerializeField] public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Long lines break at the rect's width; otherwise they run past it.</summary>
    [SerializeField] public bool Wrap { get; set; } = true;

    [SerializeField] public bool Bold { get; set; }

    /// <summary>Reads style tags (<see cref="RichText"/>).</summary>
    public abstract bool IsRich { get; }

    // What the host draws, kept until the text or style changes.
    [NonSerialized] private string? _parsedText;
    [NonSerialized] private float _parsedSize;
    [NonSerialized] private bool _parsedBold;
    [NonSerialized] private string _display = "";
    [NonSerialized] private TextRun[] _runs = [];
    [NonSerialized] private int _runCount;

    /// <summary>The characters drawn: the text without its tags, with any Arabic in it shaped for left-to-right drawing.</summary>
    public string DisplayText
    {
        get { Refresh(); return _display; }
    }

    /// <summary>The styled stretches of <see cref="DisplayText"/>, in order; an empty text has none.</summary>
    public ReadOnlySpan<TextRun> Runs
    {
        get { Refresh(); return new ReadOnlySpan<TextRun>(_runs, 0, _runCount); }
    }

    private void Refresh()
    {
        if (ReferenceEquals(_parsedText, _text) && _parsedSize == _fontSize && _parsedBold == Bold) return;
        _parsedText = _text;
        _parsedSize = _fontSize;
        _parsedBold = Bold;
        _runCount = 0;
        if (!IsRich)
        {
            _display = ArabicShaper.Shape(_text);
            if (_display.Length > 0) AddRun(new TextRun(0, _display.Length, _fontSize, Bold, false, default));
            return;
        }
        _display = RichTextMarkup.Parse(_text, _fontSize, Bold, this);
        if (ArabicShaper.HasArabicLetter(_display)) ShapeRuns();
    }

    /// <summary>
    /// Arabic that reached the widget unshaped (set by code that did not shape it) is shaped here,
    /// so no text is ever drawn in reading order with its letters apart. Each styled stretch is
    /// shaped on its own; shaping can join two letters into one, so the stretches are re-measured.
    /// </summary>
    private void ShapeRuns()
    {
        var sb = new StringBuilder(_display.Length);
        for (int i = 0; i < _runCount; i++)
        {
            ref var run = ref _runs[i];
            string shaped = ArabicShaper.Shape(_display.Substring(run.Start, run.Length));
            run = run with { Start = sb.Length, Length = shaped.Length };
            sb.Append(shaped);
        }
        _display = sb.ToString();
    }

    internal void AddRun(in TextRun run)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, Math.Max(4, _runs.Length * 2));
        _runs[_runCount++] = run;
    }
}

/// <summary>
/// The tags rich texts understand: &lt;b&gt;, &lt;color=#RRGGBB(AA)&gt; (or a plain colour name) and
/// &lt;size=N&gt; or &lt;size=N%&gt;, each closed by its own closing tag. Every kind nests on its own, so a
/// badly nested pair still closes what it names. Anything else, or a closing tag with nothing open,
/// is shown as written: a typo stays visible instead of eating text.
/// </summary>
internal static class RichTextMarkup
{
    private struct Style
    {
        public float Size;
        public int Bold;
        public bool HasColor;
        public Color Color;
    }

    public static string Parse(string text, float baseSize, bool baseBold, TextGraphic into)
    {
        var sb = new StringBuilder(text.Length);
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = baseBold ? 1 : 0;
        int runStart = 0;
        Style current = new() { Size = baseSize, Bold = bold };

        void Close()
        {
            if (sb.Length > runStart)
                into.AddRun(new TextRun(runStart, sb.Length - runStart, current.Size, current.Bold > 0, current.HasColor, current.Color));
            runStart = sb.Length;
        }

        void Restyle()
        {
            var next = new Style
            {
                Size = sizes.Count > 0 ? sizes[^1] : baseSize,
                Bold = bold,
                HasColor = colors.Count > 0,
                Color = colors.Count > 0 ? colors[^1] : default,
            };
            if (next.Size == current.Size && (next.Bold > 0) == (current.Bold > 0) && next.HasColor == current.HasColor && next.Color == current.Color)
                return;
            Close();
            current = next;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i && TryTag(text.AsSpan(i + 1, end - i - 1), colors, sizes, ref bold, baseSize))
                {
                    Restyle();
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Close();
        return sb.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int bold, float baseSize)
    {
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            bold--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Pop(colors);
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return Pop(sizes);
        if (TryValue(tag, "color", out var cv))
        {
            if (!TryColor(cv, out var c)) return false;
            colors.Add(c);
            return true;
        }
        if (TryValue(tag, "size", out var sv))
        {
            bool percent = sv.EndsWith("%");
            if (percent) sv = sv[..^1];
            if (!float.TryParse(sv, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float n) || !(n > 0f) || !float.IsFinite(n))
                return false;
            float current = sizes.Count > 0 ? sizes[^1] : baseSize;
            sizes.Add(percent ? current * n / 100f : n);
            return true;
        }
        return false;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=') return false;
        value = tag[(name.Length + 1)..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        c = v.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }
}
