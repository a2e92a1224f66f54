using System.Globalization;
using System.Text;
using System.Text.Json;
using Shiftwood.Desktop.Automation;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Transform = Shiftwood.Engine.Transform;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// The host's own drawings over the game: the frame-time readout (--fps), the F1 panel (frame time,
/// fps, counts of objects, behaviours, sequences and tweens, the scene, the values game components
/// registered), a "paused" banner (F5, F6 steps), and the switches for the F2 (colliders, rays)
/// and F3 (navigation grid) world views, which the scene renderer draws.
/// </summary>
internal sealed class Overlay : IDisposable
{
    private const int FrameWindow = 60;

    private readonly Runtime _runtime;
    private readonly double[] _frameMs = new double[FrameWindow];
    private int _frameIndex, _frameCount;
    private readonly List<Behaviour> _behaviours = new();
    private readonly StringBuilder _sb = new();
    private TextPainter? _text;

    public Overlay(Runtime runtime) => _runtime = runtime;

    public bool ShowFps { get; set; }
    public bool ShowInfo { get; set; }
    public bool ShowColliders { get; set; }
    public bool ShowNavigation { get; set; }
    public bool Paused { get; set; }

    /// <summary>Extra lines the host adds to the F1 panel (for example the audio device's state).</summary>
    public List<string> HostLines { get; } = new();

    public void Attach(TextPainter text) => _text = text;

    /// <summary>Wall time of the last frame, milliseconds.</summary>
    public void RecordFrame(double ms)
    {
        _frameMs[_frameIndex] = ms;
        _frameIndex = (_frameIndex + 1) % FrameWindow;
        if (_frameCount < FrameWindow) _frameCount++;
    }

    public double AverageFrameMs
    {
        get
        {
            if (_frameCount == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _frameCount; i++) sum += _frameMs[i];
            return sum / _frameCount;
        }
    }

    public void Draw(int w, int h)
    {
        if (_text == null) return;
        float ui = MathF.Max(1f, h / 720f);
        int px = (int)MathF.Round(15 * ui);
        if (ShowFps || ShowInfo) DrawFps(w, px);
        if (ShowInfo) DrawInfo(w, px);
        if (Paused) DrawPaused(w, h, (int)MathF.Round(18 * ui));
    }

    private string _fpsLine = "";
    private int _fpsAge = int.MaxValue;

    private void DrawFps(int w, int px)
    {
        // The readout changes a few times a second, so its text is made that often, not every frame.
        if (++_fpsAge >= 15)
        {
            _fpsAge = 0;
            double ms = AverageFrameMs;
            _fpsLine = string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} ms  {(ms > 0 ? 1000.0 / ms : 0):0} fps");
        }
        var line = _fpsLine;
        float tw = _text!.Width(line, px, false);
        float pad = px * 0.5f;
        var r = new Rectangle(w - tw - pad * 3, pad, tw + pad * 2, TextPainter.LineHeight(px) + pad);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, new RlColor(16, 18, 24, 170));
        _text.DrawLine(line, new Vector2(r.X + pad, r.Y + pad * 0.5f), px, false, new RlColor(236, 232, 220, 255));
    }

    private string _info = "";
    private int _infoAge = int.MaxValue, _infoWidth, _infoPx;

    private void DrawInfo(int w, int px)
    {
        // Counting every object and reading every registered value is work for a few times a
        // second, not for every frame (the panel must not slow the game it measures).
        if (++_infoAge >= 10 || w != _infoWidth || px != _infoPx)
        {
            _info = BuildInfo(w, px);
            _infoAge = 0;
            _infoWidth = w;
            _infoPx = px;
        }
        var text = _info;
        float pad = px * 0.6f;
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            width = MathF.Max(width, _text!.Width(line, px, false));
            lines++;
        }
        var r = new Rectangle(pad, pad, width + pad * 2, lines * TextPainter.LineHeight(px) + pad * 2);
        Raylib.DrawRectangleRounded(r, 0.08f, 6, new RlColor(16, 18, 24, 190));
        _text!.DrawBlock(text, new Rectangle(r.X + pad, r.Y + pad, width + 4, r.Height), px, false, new RlColor(236, 232, 220, 255), HAlign.Left, VAlign.Top, wrap: false);
    }

    private string BuildInfo(int w, int px)
    {
        _runtime.MakeCurrent();
        var sm = _runtime.SceneManager;
        int objects = 0, active = 0, behaviours = 0, enabled = 0;
        foreach (var root in sm.ActiveScene.RootObjects) Count(root.Transform, ref objects, ref active, ref behaviours, ref enabled);
        foreach (var root in sm.PersistentScene.RootObjects) Count(root.Transform, ref objects, ref active, ref behaviours, ref enabled);

        _sb.Clear();
        var inv = CultureInfo.InvariantCulture;
        _sb.Append(inv, $"scene {sm.ActiveScene.Name}   frame {_runtime.FrameCount}   time {Time.GameTime:0.00} s   scale {Time.TimeScale:0.##}\n");
        double ms = AverageFrameMs;
        _sb.Append(inv, $"frame {ms:0.00} ms   {(ms > 0 ? 1000.0 / ms : 0):0} fps   screen {_runtime.Screen.Width}x{_runtime.Screen.Height} @ {_runtime.Screen.Dpi:0} dpi\n");
        int tweens = _runtime.FindSystem<TweenSystem>()?.ActiveCount ?? 0;
        int animators = _runtime.FindSystem<AnimatorSystem>()?.Count ?? 0;
        _sb.Append(inv, $"objects {active}/{objects}   behaviours {enabled}/{behaviours}   sequences {_runtime.RunningSequenceCount}   tweens {tweens}   delayed calls {_runtime.PendingInvokeCount}   animators {animators}\n");
        foreach (var extra in HostLines) _sb.Append(extra).Append('\n');
        var values = _runtime.GetSystem<StateProviders>().Read();
        foreach (var (name, value) in values)
            _sb.Append(name).Append(" = ").Append(Shortened(Format(value))).Append('\n');
        _sb.Append("F1 info  F2 colliders  F3 nav grid  F5 pause  F6 step  F11 full screen");

        // Long values (the hero, the boards) wrap at the window's edge instead of running off it.
        return Wrap(_sb.ToString(), w - px * 3f, px);
    }

    /// <summary>A value's text cut to a few lines' worth; --dump-state has it whole.</summary>
    private static string Shortened(string text) => text.Length <= MaxValueChars ? text : string.Concat(text.AsSpan(0, MaxValueChars), " …");

    private const int MaxValueChars = 320;

    private void Count(Transform t, ref int objects, ref int active, ref int behaviours, ref int enabled)
    {
        var go = t.GameObject;
        objects++;
        if (go.ActiveInHierarchy) active++;
        _behaviours.Clear();
        go.GetComponents(_behaviours);
        behaviours += _behaviours.Count;
        foreach (var b in _behaviours) if (b.Enabled && go.ActiveInHierarchy) enabled++;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref objects, ref active, ref behaviours, ref enabled);
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        string text => text,
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})"),
        _ when value.GetType().IsPrimitive || value is Enum => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        // Records, lists and dictionaries read as the dump writes them, arrays included.
        _ => Spaced(Json(value)),
    };

    private static string Json(object value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream)) StateDump.WriteValue(writer, value, 0);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Compact JSON with a space after each comma and colon outside strings, for reading.</summary>
    private static string Spaced(string json)
    {
        var sb = new StringBuilder(json.Length + json.Length / 8);
        bool inString = false, escaped = false;
        foreach (char c in json)
        {
            sb.Append(c);
            if (inString)
            {
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c is ',' or ':') sb.Append(' ');
        }
        return sb.ToString();
    }

    /// <summary>Breaks every line longer than <paramref name="maxWidth"/> pixels at spaces (or anywhere, for a word too long).</summary>
    private string Wrap(string text, float maxWidth, int px)
    {
        var sb = new StringBuilder(text.Length + 16);
        foreach (var line in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            int start = 0;
            while (start < line.Length)
            {
                int end = line.Length;
                if (_text!.Width(line.AsSpan(start, end - start), px, false) > maxWidth)
                {
                    // The longest run that fits, cut back to its last space when it has one.
                    int fit = start + 1;
                    while (fit < line.Length && _text.Width(line.AsSpan(start, fit + 1 - start), px, false) <= maxWidth) fit++;
                    int space = line.LastIndexOf(' ', fit - 1, fit - start);
                    end = space > start ? space + 1 : fit;
                }
                sb.Append(line.AsSpan(start, end - start).TrimEnd());
                if (end < line.Length) sb.Append("\n    ");
                start = end;
            }
        }
        return sb.ToString();
    }

    private void DrawPaused(int w, int h, int px)
    {
        const string label = "paused  ·  F5 resume  ·  F6 one frame";
        float tw = _text!.Width(label, px, true);
        float pad = px * 0.6f;
        var r = new Rectangle((w - tw) * 0.5f - pad, h - TextPainter.LineHeight(px) - pad * 3, tw + pad * 2, TextPainter.LineHeight(px) + pad);
        Raylib.DrawRectangleRounded(r, 0.4f, 6, new RlColor(16, 18, 24, 200));
        _text.DrawLine(label, new Vector2(r.X + pad, r.Y + pad * 0.5f), px, true, new RlColor(255, 214, 140, 255));
    }

    public void Dispose() { }
}
