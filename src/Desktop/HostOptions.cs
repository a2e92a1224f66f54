using System.Globalization;

namespace Shiftwood.Desktop;

/// <summary>The command line, parsed. Shared by play and automation.</summary>
internal sealed class HostOptions
{
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = 1;
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DumpState { get; private set; }
    public bool Headless { get; private set; }
    public bool ShowFps { get; private set; }
    /// <summary>Multisampling asked for on the command line; null lets the host choose (off on a software renderer).</summary>
    public bool? Msaa { get; private set; }
    public bool Validate { get; private set; }
    public bool ListScenes { get; private set; }
    public bool Help { get; private set; }
    public int? BenchFrames { get; private set; }
    /// <summary>The smallest window the interface is laid out for: the window cannot be made smaller, nor asked for smaller.</summary>
    public const int MinWidth = 640, MinHeight = 480;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    public const string Usage = """
        usage: shiftwood [options]
          --scene NAME        start in this scene (default: the first of the build order)
          --data-dir DIR      folder for preferences and saves (default: ~/.local/share/shiftwood)
          --seed N            seed of the random generator (default 1)
          --frames N          quit after N frames
          --seconds S         quit after S seconds of real time
          --screenshot FILE   write a PNG of the last frame at quit
          --dump-state FILE   write a JSON snapshot of the game at quit
          --headless          run without a window (frames of 1/60 s; back to back with --frames, else paced)
          --fps               show the frame-time overlay
          --bench-frames N    run N frames and print the median and 99th-percentile frame time
          --size WxH          window size in pixels (default 1280x720, at least 640x480)
          --msaa, --no-msaa   smooth edges with multisampling, or not (default: on, except on a
                              software renderer, where it costs more than half the frame)
          --validate          load and check all content, print every problem, exit 0 when clean
          --list-scenes       print the build order
          --help              this text
        in the window: F1 info, F2 colliders and rays, F3 navigation grid, F5 pause, F6 one frame,
        F11 or Alt+Enter full screen; exit codes: 0 done, 2 bad arguments, 3 content errors, 4 no display
        """;

    /// <summary>Parses arguments; a bad one gives <paramref name="error"/> and null.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); if (o.Scene == null) { error = "--scene needs a scene name"; return null; } break;
                case "--data-dir": o.DataDir = Value(); if (o.DataDir == null) { error = "--data-dir needs a folder"; return null; } break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) { error = "--frames needs a whole number of at least 1"; return null; }
                    o.Frames = f; break;
                case "--bench-frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int bf) || bf < 1) { error = "--bench-frames needs a whole number of at least 1"; return null; }
                    o.BenchFrames = bf; break;
                case "--seconds":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || s <= 0 || double.IsInfinity(s)) { error = "--seconds needs a positive number"; return null; }
                    o.Seconds = s; break;
                case "--screenshot": o.Screenshot = Value(); if (o.Screenshot == null) { error = "--screenshot needs a file name"; return null; } break;
                case "--dump-state": o.DumpState = Value(); if (o.DumpState == null) { error = "--dump-state needs a file name"; return null; } break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) || w > 8192 || h > 8192)
                    { error = "--size needs WIDTHxHEIGHT, for example 1280x720"; return null; }
                    if (w < MinWidth || h < MinHeight)
                    { error = $"--size {w}x{h} is smaller than the smallest window the game lays out, {MinWidth}x{MinHeight}"; return null; }
                    o.Width = w; o.Height = h; break;
                }
                case "--headless": o.Headless = true; break;
                case "--fps": o.ShowFps = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--no-msaa": o.Msaa = false; break;
                case "--validate": o.Validate = true; break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--help": case "-h": o.Help = true; break;
                default:
                    error = a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; drop --headless"; return null; }
        return o;
    }
}
