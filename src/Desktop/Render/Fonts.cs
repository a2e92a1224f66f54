using System.Diagnostics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Shiftwood.Desktop.Render;

/// <summary>Which family of fonts a character needs.</summary>
internal enum Script { Latin, Cyrillic, Arabic, Cjk, Hangul }

/// <summary>A face fontconfig named: its file and, in a collection (.ttc), its index there.</summary>
internal sealed record FontFace(string File, int Index);

/// <summary>One glyph of an atlas, in atlas pixels.</summary>
internal readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Glyphs of one font file rasterised at one pixel size. It starts with the characters most texts
/// use and grows when a text needs more (a new script, a rare letter): the atlas is rebuilt with the
/// union, once, at the moment the text asks. Text drawn at the atlas's own size is pixel-exact.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly FontFace? _file;
    private readonly HashSet<int> _wanted;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private RlFont _font;
    private bool _loaded;

    public GlyphAtlas(FontFace? file, int pixelSize, IEnumerable<int> initial)
    {
        _file = file;
        PixelSize = pixelSize;
        _wanted = new HashSet<int>(initial);
        Load();
    }

    /// <summary>Height in pixels the glyphs were made for (one line).</summary>
    public int PixelSize { get; }
    /// <summary>Height of a line at <see cref="PixelSize"/> in atlas pixels (the built-in font is smaller and is scaled up).</summary>
    public float BaseSize => _font.BaseSize > 0 ? _font.BaseSize : PixelSize;
    public Texture2D Texture => _font.Texture;
    public long LastUsedFrame { get; set; }

    public bool TryGet(int codepoint, out Glyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas; false when it cannot grow (the built-in font).</summary>
    public void Ensure(ReadOnlySpan<char> text)
    {
        if (_file == null) return;
        bool grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || _glyphs.ContainsKey(cp)) continue;
            if (_wanted.Add(cp)) grew = true;
        }
        if (grew) Load();
    }

    private void Load()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _glyphs.Clear();
        if (_file == null)
        {
            _font = Raylib.GetFontDefault();
            _loaded = false;
        }
        else
        {
            var cps = new int[_wanted.Count];
            _wanted.CopyTo(cps);
            Array.Sort(cps);
            _font = Raylib.LoadFontFromMemory(".ttf", FontFiles.Bytes(_file), PixelSize, cps, cps.Length);
            _loaded = true;
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var g = _font.Glyphs[i];
            var r = _font.Recs[i];
            _glyphs[g.Value] = new Glyph(r, g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : r.Width);
        }
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}

/// <summary>
/// The TrueType fonts, chosen once at start and named in one log line: those a release package
/// carries beside the program (<see cref="PackagedFonts"/>) when they are there, else the system's,
/// found through fontconfig: a sans-serif face (and its bold) for Latin, and the best faces
/// fontconfig offers for Cyrillic, Arabic and CJK. Atlases are made per face and pixel size as texts
/// need them. When fontconfig finds nothing, everything falls back to the window library's small
/// built-in font, and the log says so once.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int MaxAtlases = 40;

    // Characters nearly every text uses; other scripts join an atlas when a text needs them.
    private static readonly int[] BaseSet = BuildBaseSet();

    private static readonly int ScriptCount = Enum.GetValues<Script>().Length;

    private readonly FontFace?[] _regular = new FontFace?[ScriptCount];
    private readonly FontFace?[] _bold = new FontFace?[ScriptCount];
    // Scripts no installed font draws: their characters show as boxes, never as nothing.
    private readonly bool[] _missing = new bool[ScriptCount];
    private readonly Dictionary<(Script, bool, int), GlyphAtlas> _atlases = new();
    private long _frame;

    public FontLibrary() : this(Path.Combine(AppContext.BaseDirectory, PackagedFonts.FolderName)) { }

    /// <summary>Takes the package's fonts from <paramref name="packageFolder"/> when it holds them all, else fontconfig's.</summary>
    public FontLibrary(string packageFolder)
    {
        var packaged = PackagedFonts.Find(packageFolder);
        if (packaged is { Regular: { } regular, Bold: { } bold })
        {
            regular.CopyTo(_regular, 0);
            bold.CopyTo(_bold, 0);
            Log.Info("host", $"fonts: the package's, from {packageFolder}");
            return;
        }
        if (packaged?.Problem is { } problem)
            Log.Warning("host", $"fonts: the package's folder {packageFolder} cannot serve ({problem}); using the system's through fontconfig");
        else
            Log.Info("host", $"fonts: the system's through fontconfig (no {PackagedFonts.FolderName} folder beside the program)");
        UseFontconfig();
    }

    private void UseFontconfig()
    {
        var latin = FcMatch("sans-serif:lang=en", "en");
        if (latin == null)
        {
            Log.Warning("host", "no TrueType font found through fontconfig (fc-match); texts use the small built-in font");
            return;
        }
        _regular[(int)Script.Latin] = latin;
        _bold[(int)Script.Latin] = FcMatch("sans-serif:lang=en:weight=bold", "en") ?? latin;
        var missing = new List<string>();
        Find(Script.Cyrillic, "Russian", missing, "ru");
        Find(Script.Arabic, "Arabic", missing, "ar");
        // Chinese characters and kana share one face; a Japanese-only face still draws the kana and most kanji.
        Find(Script.Cjk, "Chinese and Japanese", missing, "zh-cn", "zh-tw", "ja");
        Find(Script.Hangul, "Korean", missing, "ko");
        if (missing.Count > 0)
            Log.Warning("host", $"no font found through fontconfig for {string.Join("; ", missing)} text, which shows as boxes (a font package such as fonts-wqy-zenhei or fonts-noto-cjk draws it)");
    }

    /// <summary>
    /// Picks the face fontconfig offers for the first of <paramref name="langs"/> it really covers.
    /// Without one the script's characters draw as boxes, and <paramref name="what"/> joins the
    /// <paramref name="missing"/> the log names in one line.
    /// </summary>
    private void Find(Script script, string what, List<string> missing, params string[] langs)
    {
        FontFace? regular = null, bold = null;
        foreach (var lang in langs)
        {
            regular = FcMatch("sans-serif:lang=" + lang, lang);
            if (regular == null) continue;
            bold = FcMatch("sans-serif:lang=" + lang + ":weight=bold", lang) ?? regular;
            break;
        }
        if (regular == null)
        {
            _missing[(int)script] = true;
            missing.Add(what);
            regular = _regular[(int)Script.Latin];
            bold = _bold[(int)Script.Latin];
        }
        _regular[(int)script] = regular;
        _bold[(int)script] = bold;
    }

    /// <summary>False for a script no installed font draws (its characters are drawn as boxes).</summary>
    public bool Draws(Script script) => !_missing[(int)script];

    /// <summary>True when a TrueType font was found (otherwise the built-in font draws everything).</summary>
    public bool HasTrueType => _regular[0] != null;

    public FontFace? FileFor(Script script, bool bold) => (bold ? _bold : _regular)[(int)script];

    public static Script ScriptOf(int cp) => cp switch
    {
        >= 0x0400 and <= 0x052F => Script.Cyrillic,
        >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF => Script.Arabic,
        >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xAC00 and <= 0xD7AF => Script.Hangul,
        >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 => Script.Cjk,
        _ => Script.Latin,
    };

    /// <summary>Call once a frame: atlases not used for a while may be dropped.</summary>
    public void NextFrame() => _frame++;

    /// <summary>The atlas for a script at a pixel size (sizes above 48 px are rounded to steps of 4 to bound the number of atlases).</summary>
    public GlyphAtlas Atlas(Script script, bool bold, int pixelSize)
    {
        pixelSize = Quantize(pixelSize);
        var file = FileFor(script, bold);
        // Scripts that share a face share the atlas.
        var key = (file == FileFor(Script.Latin, bold) ? Script.Latin : script, bold, pixelSize);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            if (_atlases.Count >= MaxAtlases) EvictOldest();
            atlas = new GlyphAtlas(file, pixelSize, BaseSet);
            _atlases[key] = atlas;
        }
        atlas.LastUsedFrame = _frame;
        return atlas;
    }

    public static int Quantize(int px)
    {
        px = Math.Clamp(px, 6, 256);
        return px <= 48 ? px : (px + 2) / 4 * 4;
    }

    private void EvictOldest()
    {
        (Script, bool, int)? oldest = null;
        long best = long.MaxValue;
        foreach (var (k, a) in _atlases)
            if (a.LastUsedFrame < best) { best = a.LastUsedFrame; oldest = k; }
        if (oldest is { } key)
        {
            _atlases[key].Dispose();
            _atlases.Remove(key);
        }
    }

    private static int[] BuildBaseSet()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    /// <summary>The face fontconfig picks for a pattern, when that face really supports <paramref name="lang"/>.</summary>
    private static FontFace? FcMatch(string pattern, string lang)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}|%{index}|%{lang}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0) return null;
            var parts = output.Split('|');
            var file = parts[0].Trim();
            if (file.Length == 0 || !File.Exists(file) || !FontFiles.IsReadable(file)) return null;
            int index = parts.Length > 1 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : 0;
            for (int k = 2; k < parts.Length; k++)
                if (parts[k].Trim() == lang) return new FontFace(file, index);
            return null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (IOException) { return null; }
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
    }
}
