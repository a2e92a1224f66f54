using Raylib_cs;
using Shiftwood.Desktop.Render;
using Shiftwood.Desktop.Window;
using Shiftwood.Game;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Shiftwood.Desktop.Automation;

/// <summary>
/// --gallery DIR: every scene of the build order pictured in one window run, so a reviewer sees
/// every level at a glance. Each scene is played on a fresh profile of its own (a temporary data
/// folder, the game's class state reset as in a new process) and pictured a moment after it
/// starts; a scene with a solution is played again through its replay and pictured as it ends,
/// on the frame its fade-out to the next scene begins. The pictures are
/// "NN_Scene_start.png" / "NN_Scene_end.png" (NN: the build index), and "contact-sheet.png" lays
/// them out as labelled thumbnails. A scene that fails to load, throws or whose replay fails is one
/// line of output and a red label (over a placeholder when no frame was drawn, else over the frame
/// where it stopped); the others are still pictured, and the run exits 3.
/// </summary>
internal sealed class Gallery
{
    /// <summary>Seconds of game time before the start picture: past the scenes' 1.5 s fade-in.</summary>
    public const double StartSeconds = 2;
    /// <summary>Frames a replay may take before it is given up as stuck (ten minutes of game time).</summary>
    public const int MaxReplayFrames = 60 * 60 * 10;
    public const string SheetName = "contact-sheet.png";
    /// <summary>The contact sheet's layout, in pixels: thumbnails of this width, this many a row.</summary>
    public const int Columns = 4, ThumbWidth = 320, Pad = 8, LabelHeight = 24;
    private const int LabelFont = 20;

    private static readonly RlColor Background = new(30, 32, 38, 255);
    private static readonly RlColor LabelInk = new(230, 232, 236, 255);
    private static readonly RlColor FaultInk = new(255, 140, 120, 255);
    private static readonly RlColor PlaceholderFill = new(70, 36, 36, 255);

    /// <summary>One cell of the sheet: its label and either a picture file or the reason there is none.</summary>
    private sealed record Cell(string Label, string? Picture, string? Fault);

    private readonly HostOptions _options;
    private readonly ContentDatabase _db;
    private readonly string _dir;
    private readonly int _width, _height;
    private readonly List<Cell> _cells = new();

    private Gallery(HostOptions options, ContentDatabase db, string dir, int width, int height)
    {
        _options = options;
        _db = db;
        _dir = dir;
        _width = width;
        _height = height;
    }

    /// <summary>The size of a contact sheet of <paramref name="cells"/> cells for pictures of <paramref name="width"/>×<paramref name="height"/>.</summary>
    public static (int width, int height) SheetSize(int cells, int width, int height)
    {
        var (cellW, cellH) = CellSize(width, height);
        int cols = Math.Clamp(cells, 1, Columns);
        int rows = Math.Max(1, (cells + cols - 1) / cols);
        return (cols * cellW, rows * cellH);
    }

    private static int ThumbHeight(int width, int height) => Math.Max(1, (int)Math.Round(ThumbWidth * (double)height / width));

    private static (int w, int h) CellSize(int width, int height) => (ThumbWidth + 2 * Pad, ThumbHeight(width, height) + LabelHeight + 2 * Pad);

    public static int Run(HostOptions options, ContentDatabase db)
    {
        var dir = Path.GetFullPath(options.Gallery!);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return GameHost.Fail(ExitCode.BadArguments, $"--gallery cannot make the folder {dir}: {e.Message}");
        }
        IReadOnlyList<string> order;
        try { order = db.BuildOrder; }
        catch (ContentException e) { return GameHost.ContentFailure(e); }
        if (order.Count == 0) return GameHost.Fail(ExitCode.ContentErrors, "build.json lists no scene to picture");

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool msaa = options.Msaa ?? !Display.SoftwareRendererLikely();
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(options.Width, options.Height, "Shiftwood gallery");
        if (!Raylib.IsWindowReady())
            return GameHost.Fail(ExitCode.NoDisplay, "could not open a window (no display, or no OpenGL 3.3); " + Display.Hint);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            var gallery = new Gallery(options, db, dir, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return gallery.Picture(order);
        }
        finally { Raylib.CloseWindow(); }
    }

    private int Picture(IReadOnlyList<string> order)
    {
        Console.WriteLine($"gallery: {order.Count} scenes at {_width}x{_height} into {_dir}");
        var solutions = _db.NamesOf<LevelSolution>();
        int faults = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var scene = order[i];
            if (!Shoot(i, scene, end: false)) faults++;
            if (solutions.Contains(scene) && !Shoot(i, scene, end: true)) faults++;
        }
        var sheet = Path.Combine(_dir, SheetName);
        if (!WriteSheet(sheet)) return GameHost.Fail(ExitCode.BadArguments, $"could not write the contact sheet {sheet}");
        var (w, h) = SheetSize(_cells.Count, _width, _height);
        Console.WriteLine($"gallery: contact sheet {sheet} ({w}x{h}, {_cells.Count} pictures)");
        if (faults == 0) return ExitCode.Ok;
        return GameHost.Fail(ExitCode.ContentErrors, $"gallery: {faults} of {_cells.Count} pictures failed; their labels are red, and a placeholder stands where no frame could be drawn");
    }

    // ---- one picture ----

    /// <summary>Plays the scene on a fresh profile and pictures it; false (with the line printed and a placeholder cell) when it fails.</summary>
    private bool Shoot(int index, string scene, bool end)
    {
        string kind = end ? "end" : "start";
        string label = $"{index:00} {scene} {kind}";
        string file = Path.Combine(_dir, $"{index:00}_{scene}_{kind}.png");
        string data = Path.Combine(Path.GetTempPath(), "shiftwood-gallery-" + Guid.NewGuid().ToString("N")[..10]);
        string? fault = null, shows = null;
        IReadOnlyList<string> noise = [];
        try
        {
            // A picture of an earlier run must not pass for this one's.
            if (File.Exists(file)) File.Delete(file);
            Directory.CreateDirectory(data);
            // Each picture starts where a new process would: the game's class state is global.
            GameStatics.ResetForTests();
            using var runtime = GameHost.CreateRuntime(_options, _db, _width, _height, 96f, data);
            using var renderer = new FrameRenderer(runtime, _db.Root);
            bool capture = false;
            runtime.RenderHook = () =>
            {
                // One frame is pictured; the frames around it are stepped without drawing.
                if (!capture) return;
                capture = false;
                renderer.CapturePath = file;
                renderer.DrawFrame();
            };
            try
            {
                shows = end ? ShootEnd(runtime, scene, () => capture = true, out fault) : ShootStart(runtime, scene, () => capture = true);
                if (renderer.LastCaptureFailed) fault = $"could not write {file}";
                else if (!File.Exists(file)) fault ??= "no frame was drawn";
            }
            finally
            {
                runtime.RenderHook = null;
                noise = Noise(runtime);
            }
        }
        catch (ContentException e) { fault = e.Errors.Count > 0 ? e.Errors[0] + (e.Errors.Count > 1 ? $" (and {e.Errors.Count - 1} more)" : "") : e.Message; }
        catch (SolutionReplayException e) { fault = "the replay failed: " + e.Message; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A scene that throws is this scene's fault, not the gallery's: the others are still pictured.
            fault = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        if (shows != null && shows != scene) label += $" ({shows})";
        foreach (var line in noise) Console.WriteLine($"  {label}: {line}");
        bool pictured = File.Exists(file);
        if (fault == null)
        {
            Console.WriteLine($"  {label}: {file}");
            _cells.Add(new Cell(label, file, null));
            return true;
        }
        Console.WriteLine($"  {label}: FAILED: {fault}");
        _cells.Add(new Cell(label, pictured ? file : null, fault));
        return false;
    }

    /// <summary>The scene loaded and run for <see cref="StartSeconds"/>, pictured then or on the frame it begins to leave; the active scene pictured.</summary>
    private string ShootStart(Runtime runtime, string scene, Action capture)
    {
        GameHost.LoadWithBank(runtime, _db, scene);
        double dt = 1.0 / runtime.TargetFps();
        int frames = Math.Max(1, (int)Math.Round(StartSeconds / dt));
        for (int f = 0; f < frames; f++)
        {
            // A scene that moves on by itself (the splash) is pictured as it begins to go.
            bool last = f == frames - 1 || Leaving(runtime, scene);
            if (last) capture();
            runtime.StepLogged(dt);
            if (last) break;
        }
        return ActiveName(runtime);
    }

    /// <summary>
    /// The solution replayed from a fresh profile; the picture is the first frame of the scene's
    /// fade-out, or the last frame when the replay never saw one (or got stuck). The replay's own
    /// checks go to <paramref name="fault"/>.
    /// </summary>
    private string ShootEnd(Runtime runtime, string scene, Action capture, out string? fault)
    {
        fault = null;
        if (!_db.TryLoad<LevelSolution>(scene, out var solution, out var errors) || solution == null)
            throw new ContentException(errors);
        var replay = new SolutionReplay(solution, runtime, _db);
        replay.PrepareProfile();
        GameHost.LoadWithBank(runtime, _db, replay.StartScene);
        double dt = 1.0 / runtime.TargetFps();
        string? shows = null;
        try
        {
            for (int frames = 0; replay.Advance(); frames++)
            {
                if (frames >= MaxReplayFrames) throw new SolutionReplayException($"ran {MaxReplayFrames} frames: {replay.Doing}");
                bool now = shows == null && ActiveName(runtime) == scene && Leaving(runtime, scene);
                if (now) capture();
                runtime.StepLogged(dt);
                if (now) shows = scene;
            }
        }
        catch (SolutionReplayException) when (shows == null)
        {
            // The picture of where the replay got stuck says more than a placeholder.
            capture();
            runtime.StepLogged(dt);
            throw;
        }
        var faults = replay.Check();
        if (faults.Count > 0) fault = string.Join("; ", faults);
        if (shows != null) return shows;
        capture();
        runtime.StepLogged(dt);
        return ActiveName(runtime);
    }

    private static string ActiveName(Runtime runtime) => runtime.SceneManager.ActiveScene.Name;

    /// <summary>The scene is on its way out: another load is pending, or its fade-out to the next scene has begun.</summary>
    private static bool Leaving(Runtime runtime, string scene)
    {
        runtime.MakeCurrent();
        var sm = runtime.SceneManager;
        if (sm.ActiveScene.Name != scene || sm.IsLoadPending) return true;
        return GameObject.Find(LevelController.FadeCanvasName)?.GetComponent<Fade>() is { stopFade: true };
    }

    /// <summary>The warnings and errors the run logged, for the gallery's output.</summary>
    private static IReadOnlyList<string> Noise(Runtime runtime)
    {
        var lines = new List<string>();
        foreach (var e in runtime.LogBuffer.Entries)
            if (e.Level is LogLevel.Warning or LogLevel.Error) lines.Add(e.ToString());
        return lines;
    }

    // ---- the contact sheet ----

    private bool WriteSheet(string path)
    {
        var (sheetW, sheetH) = SheetSize(_cells.Count, _width, _height);
        var (cellW, cellH) = CellSize(_width, _height);
        int thumbH = ThumbHeight(_width, _height);
        int cols = Math.Clamp(_cells.Count, 1, Columns);
        var sheet = Raylib.GenImageColor(sheetW, sheetH, Background);
        try
        {
            for (int i = 0; i < _cells.Count; i++)
            {
                var cell = _cells[i];
                int x = i % cols * cellW + Pad, y = i / cols * cellH + Pad;
                if (cell.Picture != null && File.Exists(cell.Picture)) DrawThumb(ref sheet, cell.Picture, x, y, thumbH);
                else DrawPlaceholder(ref sheet, cell.Fault ?? "no picture", x, y, thumbH);
                string label = Fit(cell.Label, ThumbWidth, LabelFont);
                Raylib.ImageDrawText(ref sheet, label, x, y + thumbH + 4, LabelFont, cell.Fault == null ? LabelInk : FaultInk);
            }
            return Raylib.ExportImage(sheet, path);
        }
        finally { Raylib.UnloadImage(sheet); }
    }

    private static void DrawThumb(ref RlImage sheet, string file, int x, int y, int thumbH)
    {
        var img = Raylib.LoadImage(file);
        try
        {
            if (img.Width <= 0 || img.Height <= 0)
            {
                DrawPlaceholder(ref sheet, $"{Path.GetFileName(file)} does not read back", x, y, thumbH);
                return;
            }
            Raylib.ImageResize(ref img, ThumbWidth, thumbH);
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, ThumbWidth, thumbH), new Rectangle(x, y, ThumbWidth, thumbH), RlColor.White);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static void DrawPlaceholder(ref RlImage sheet, string fault, int x, int y, int thumbH)
    {
        Raylib.ImageDrawRectangle(ref sheet, x, y, ThumbWidth, thumbH, PlaceholderFill);
        Raylib.ImageDrawRectangleLines(ref sheet, new Rectangle(x, y, ThumbWidth, thumbH), 2, FaultInk);
        const int font = 10, line = 14;
        int ty = y + 8;
        foreach (var text in Wrap("no picture: " + fault, ThumbWidth - 16, font))
        {
            if (ty + line > y + thumbH - 4) break;
            Raylib.ImageDrawText(ref sheet, text, x + 8, ty, font, LabelInk);
            ty += line;
        }
    }

    /// <summary>The text cut with "..." so it fits <paramref name="width"/> pixels at the default font's <paramref name="size"/>.</summary>
    private static string Fit(string text, int width, int size)
    {
        if (Raylib.MeasureText(text, size) <= width) return text;
        while (text.Length > 1 && Raylib.MeasureText(text + "...", size) > width) text = text[..^1];
        return text + "...";
    }

    /// <summary>The text broken at spaces (or anywhere, for a long word) into lines that fit <paramref name="width"/> pixels.</summary>
    private static IEnumerable<string> Wrap(string text, int width, int size)
    {
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(next, size) <= width) { line = next; continue; }
            if (line.Length > 0) yield return line;
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, size) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureText(line[..cut], size) > width) cut--;
                yield return line[..cut];
                line = line[cut..];
            }
        }
        if (line.Length > 0) yield return line;
    }
}
