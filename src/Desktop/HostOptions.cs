/*
 * Turns the command-line arguments into one object of settings that the host reads to decide what
 * to run and how. Parse walks the arguments once from left to right, stores each option in a
 * property, and afterwards checks the combinations that cannot go together. The first problem
 * stops it with a message and a null result, so a caller has either a complete object or an error,
 * never both. Setters are private, which leaves Parse as the one place where settings are
 * assigned. Many properties are nullable so that "not given" stays distinct from a real value, and
 * code such as HeadlessRunner chooses its behaviour from that difference.
 */
using System.Globalization;

namespace Shiftwood.Desktop;

/// <summary>The command line, parsed. Shared by play and automation.</summary>
internal sealed class HostOptions
{
    /// <summary>
    /// Null when not given. HeadlessRunner.Run takes a scene name that is not null, so the default
    /// must be settled before that call; a playback's StartScene, when there is one, goes ahead of
    /// it.
    /// </summary>
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// The default is a fixed number, so two runs without --seed get the same seed.
    /// </summary>
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// At least 1 when set, which suits the headless loop: it counts a frame after stepping it and
    /// only then compares, so one frame runs in any case. Null also matters there, because without
    /// a frame limit or a benchmark the loop sleeps to keep real time.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Measured against a real-time stopwatch, not simulated time. With --frames too, the headless
    /// loop ends at whichever limit is reached first.
    /// </summary>
    public double? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// In a headless run the snapshot is written after the loop has ended, and a failure to write
    /// it becomes the exit code ahead of the playback's own result.
    /// </summary>
    public string? DumpState { get; private set; }
    public bool Headless { get; private set; }
    public bool ShowFps { get; private set; }
    /// <summary>Multisampling asked for on the command line; null lets the host choose (off on a software renderer).</summary>
    public bool? Msaa { get; private set; }
    public bool Validate { get; private set; }
    /// <summary>Replay the scene's shipped solution (content/solutions/SCENE.json) on a fresh profile.</summary>
    public bool PlaySolution { get; private set; }
    public bool ListScenes { get; private set; }
    public bool FormatContent { get; private set; }
    /// <summary>The files --format-content is limited to (paths inside the content folder); empty for all of them.</summary>
    public List<string> FormatFiles { get; } = new();
    /// <summary>Folder for the pictures of every scene and their contact sheet (--gallery).</summary>
    public string? Gallery { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Every log line on the console, not only warnings, errors and the few a player wants.</summary>
    public bool Verbose { get; private set; }
    /// <summary>
    /// Counts measured frames. The headless loop adds a frame to the statistics only once they
    /// report being warm, so warm-up frames come on top of this number; --frames or --seconds can
    /// still end the run before the measurement is full.
    /// </summary>
    public int? BenchFrames { get; private set; }
    /// <summary>Scene whose fewest moves to search (--solve), with the bounds of that search.</summary>
    public string? Solve { get; private set; }
    /// <summary>
    /// Null rather than the default of 20 named in the usage text, so that Parse can tell whether
    /// the option was given and refuse it without --solve. TimeLimit works the same way, and
    /// whoever reads them has to supply the defaults.
    /// </summary>
    public int? MaxMoves { get; private set; }
    public double? TimeLimit { get; private set; }
    /// <summary>File the level table is written to (--level-table).</summary>
    public string? LevelTable { get; private set; }
    /// <summary>The smallest window the interface is laid out for: the window cannot be made smaller, nor asked for smaller.</summary>
    public const int MinWidth = 640, MinHeight = 480;
    /// <summary>
    /// After a successful Parse the width lies in 640 to 8192 and the height in 480 to 8192. A
    /// headless run uses them as well: they are passed to CreateRuntime though no window opens.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>--size was given: it wins over the window size the player left.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>
    /// Plain text that repeats the defaults and limits by hand (seed 1, 1280x720, at least
    /// 640x480). Nothing ties it to the initialisers or to MinWidth and MinHeight, so change them
    /// together.
    /// </summary>
    public const string Usage = """
        usage: shiftwood [options]
          --scene NAME        start in this scene (default: the first of the build order)
          --data-dir DIR      folder for preferences and saves (default: the platform's data folder,
                              ~/.local/share/shiftwood, %APPDATA%\Shiftwood on Windows,
                              ~/Library/Application Support/Shiftwood on macOS)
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
          --validate          load and check all content and solutions, print every problem, exit 0 when clean
          --play-solution     replay the scene's solution (content/solutions/SCENE.json) as a player's
                              input, on a fresh profile (a temporary data folder unless --data-dir
                              names an empty one); ends a moment after the last step, or at --frames /
                              --seconds; exit 3 when the scene has no solution or the replay fails
          --gallery DIR       picture every scene of the build order in the window, a moment after it
                              starts and, where it has a solution, as its replay ends, each on a fresh
                              profile: DIR/NN_Scene_start.png, NN_Scene_end.png and contact-sheet.png
                              (labelled thumbnails); a scene or replay that fails is a line and a
                              red label (a placeholder when nothing was drawn), and the run exits 3
          --list-scenes       print the build order
          --verbose           print every log line (default: warnings, errors, where saves live, the scene)
          --solve SCENE       search the fewest tile moves that meet the goal of the scene's solution
                              file, headless; prints the minimum, one shortest plan, the arrangements
                              explored and the time (exit 0 solved, 1 no solution within the bounds)
          --max-moves N       move bound of --solve (default 20)
          --time-limit S      time bound of --solve in seconds (default 120)
          --level-table FILE  write the level table (every level in map order with its solver figures)
          --format-content [FILE...]
                              rewrite the content files of the checkout in the compact content style:
                              all of them, or only those named (scenes/Level01_1.json)
          --help              this text
        in the window: F1 info, F2 colliders and rays, F3 navigation grid, F5 pause, F6 one frame,
        F11 or Alt+Enter full screen; exit codes: 0 done, 2 bad arguments, 3 content errors or a failed replay,
        4 no display
        """;

    /// <summary>Parses arguments; a bad one gives <paramref name="error"/> and null.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in step by step, but each error path returns null, so a half-filled object never
        // reaches the caller. An option given twice simply overwrites its earlier value.
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own index past it,
            // so the loop does not see it again as an option. Call it once per option: a second
            // call would swallow the next argument.
            string? Value()
            {
                // Only a double dash marks the next option, so "--seed -5" gives -5, while in
                // "--scene --fps" the scene counts as missing. The index stays where it is in that
                // case.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // An empty value ("--data-dir ''", an unset shell variable) names nothing: as if it were missing.
                return string.IsNullOrWhiteSpace(args[++i]) ? null : args[i];
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); if (o.Scene == null) { error = "--scene needs a scene name"; return null; } break;
                case "--data-dir": o.DataDir = Value(); if (o.DataDir == null) { error = "--data-dir needs a folder"; return null; } break;
                case "--seed":
                    // A missing value arrives as null, which TryParse refuses like any malformed
                    // number, so one message covers both. The invariant culture keeps parsing
                    // independent of the machine's language settings.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) { error = "--frames needs a whole number of at least 1"; return null; }
                    o.Frames = f; break;
                case "--bench-frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int bf) || bf < 1) { error = "--bench-frames needs a whole number of at least 1"; return null; }
                    o.BenchFrames = bf; break;
                // A number too large for a double, such as 1e999, parses as infinity instead of
                // failing, hence the separate test; no clock would ever reach that limit.
                case "--seconds":
                    // Written !(s > 0) so NaN, which compares false with everything, is refused too: it would never end the run.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s)) { error = "--seconds needs a positive number"; return null; }
                    o.Seconds = s; break;
                case "--solve": o.Solve = Value(); if (o.Solve == null) { error = "--solve needs a scene name"; return null; } break;
                case "--max-moves":
                    // Zero is allowed here, unlike for the frame counts: it bounds the search to
                    // plans without a move.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int mm) || mm < 0) { error = "--max-moves needs a whole number of at least 0"; return null; }
                    o.MaxMoves = mm; break;
                case "--time-limit":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double tl) || !(tl > 0) || double.IsInfinity(tl)) { error = "--time-limit needs a positive number of seconds"; return null; }
                    o.TimeLimit = tl; break;
                case "--level-table": o.LevelTable = Value(); if (o.LevelTable == null) { error = "--level-table needs a file name"; return null; } break;
                case "--screenshot": o.Screenshot = Value(); if (o.Screenshot == null) { error = "--screenshot needs a file name"; return null; } break;
                case "--dump-state": o.DumpState = Value(); if (o.DumpState == null) { error = "--dump-state needs a file name"; return null; } break;
                case "--size":
                {
                    // Set before the value is checked, which does no harm because a bad size
                    // discards the whole object.
                    o.SizeGiven = true;
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // "1280x720" splits into two parts and passes; "1280" gives one part and
                    // "1x2x3" three, and both are refused, as is a missing value, since null does
                    // not match the pattern. A side of exactly 8192 is still accepted.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) || w > 8192 || h > 8192)
                    { error = "--size needs WIDTHxHEIGHT, for example 1280x720"; return null; }
                    // Negative sizes end up here too: "-5x600" parses as two whole numbers and
                    // then fails the minimum width.
                    if (w < MinWidth || h < MinHeight)
                    { error = $"--size {w}x{h} is smaller than the smallest window the game lays out, {MinWidth}x{MinHeight}"; return null; }
                    o.Width = w; o.Height = h; break;
                }
                case "--headless": o.Headless = true; break;
                case "--fps": o.ShowFps = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--no-msaa": o.Msaa = false; break;
                case "--validate": o.Validate = true; break;
                case "--play-solution": o.PlaySolution = true; break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--verbose": o.Verbose = true; break;
                // Takes any number of file names, including none, up to the next argument with a
                // double dash. "--format-content a.json b.json --verbose" collects two files and
                // leaves --verbose to the loop.
                case "--format-content":
                    o.FormatContent = true;
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.FormatFiles.Add(args[++i]);
                    break;
                case "--gallery": o.Gallery = Value(); if (o.Gallery == null) { error = "--gallery needs a folder"; return null; } break;
                // Only sets a flag and parsing goes on, so a bad argument elsewhere on the line
                // still gives an error instead of the help.
                case "--help": case "-h": o.Help = true; break;
                default:
                    // Options and values are separate arguments, so "--frames=10" lands here as an
                    // unknown option, and the 6 in "--seconds 5 6" as an unexpected argument.
                    error = a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'";
                    return null;
            }
        }
        // Combinations are checked after the loop so that the order of options does not matter:
        // "--max-moves 5 --solve X" is as good as the reverse.
        if ((o.MaxMoves != null || o.TimeLimit != null) && o.Solve == null) { error = "--max-moves and --time-limit bound --solve; add --solve SCENE"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; drop --headless"; return null; }
        // Only the first clash in the fixed order below is named: "--gallery out --frames 5
        // --scene A" complains about --scene, and about --frames once that is gone. Options
        // outside the list, such as --size and --msaa, may be combined with the gallery. A new
        // option that picks scenes, frames or output belongs in this chain.
        if (o.Gallery != null)
        {
            // The gallery chooses its scenes, frames, profiles and pictures itself.
            string? clash = o.Headless ? "--headless" : o.Scene != null ? "--scene" : o.PlaySolution ? "--play-solution" : o.DataDir != null ? "--data-dir"
                : o.Screenshot != null ? "--screenshot" : o.DumpState != null ? "--dump-state" : o.Frames != null ? "--frames" : o.Seconds != null ? "--seconds"
                : o.BenchFrames != null ? "--bench-frames" : null;
            if (clash != null) { error = $"--gallery pictures every scene in a window on fresh profiles of its own; drop {clash}"; return null; }
        }
        return o;
    }
}
