using Shiftwood.Desktop.Automation;
using Shiftwood.Desktop.Window;

namespace Shiftwood.Desktop;

/// <summary>
/// Runs the game: opens the content folder, answers the content-only options (--validate,
/// --list-scenes), builds the runtime on the start scene and hands it to the windowed or the
/// headless loop. Expected failures end with a one-line reason and an exit code, never a stack trace.
/// </summary>
internal static class GameHost
{
    public static int Run(HostOptions options)
    {
        // Game components are named by class in scenes; make sure their assembly is loaded before
        // the loader looks them up (nothing else in the host touches it at start).
        _ = typeof(Shiftwood.Game.GameStatics).Assembly;

        if (options.FormatContent) return FormatContent(options.FormatFiles);

        ContentDatabase db;
        try { db = new ContentDatabase(); }
        catch (DirectoryNotFoundException e) { return Fail(ExitCode.ContentErrors, e.Message); }

        if (options.ListScenes) return ListScenes(db);
        if (options.Validate) return Validate(db);
        if (options.Solve != null) return LevelTools.Solve(options, db);
        if (options.LevelTable != null) return LevelTools.WriteTable(options.LevelTable, db);

        if (CheckPaths(options) is { } badPath) return badPath;

        string scene;
        try
        {
            // A broken build order stops here with its reasons: started anyway, the game would
            // throw later, the first time it loads a scene the order names but the content lacks.
            if (db.BuildOrderErrors is { Count: > 0 } orderErrors) return ContentFailure(orderErrors);
            var order = db.BuildOrder;
            if (options.Scene != null)
            {
                if (!db.HasScene(options.Scene))
                    return Fail(ExitCode.BadArguments, UnknownScene(options.Scene, db), withUsage: true);
                scene = options.Scene;
            }
            else if (order.Count > 0) scene = order[0];
            else return Fail(ExitCode.ContentErrors, "build.json lists no scene to start; add one or pass --scene NAME");
        }
        catch (ContentException e) { return ContentFailure(e); }

        if (!options.Headless && !Display.Available(out var why))
            return Fail(ExitCode.NoDisplay, why + "; " + Display.Hint);
        if (options.Gallery != null) return Gallery.Run(options, db);

        SolutionPlayback? playback = null;
        if (options.PlaySolution)
        {
            var (opened, exit) = SolutionPlayback.Open(options, db, scene);
            if (opened == null) return exit ?? ExitCode.ContentErrors;
            playback = opened;
        }
        using (playback)
        {
            using var console = new ConsoleLog(options.Verbose);
            return options.Headless
                ? HeadlessRunner.Run(options, db, scene, playback)
                : WindowRunner.Run(options, db, scene, playback);
        }
    }

    /// <summary>
    /// A runtime on the content, sized like the host's screen; the scene is not loaded yet. A replay
    /// gives its own fresh <paramref name="dataDir"/>; otherwise --data-dir or the default folder.
    /// </summary>
    public static Runtime CreateRuntime(HostOptions options, ContentDatabase db, int width, int height, float dpi, string? dataDir = null)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            PersistentDataPath = dataDir ?? (options.DataDir is { } dir ? Path.GetFullPath(dir) : null),
            Clock = SystemClock.Instance,
            Scenes = db,
            ScreenWidth = width,
            ScreenHeight = height,
            ScreenDpi = dpi,
        });
        db.Attach(runtime);
        // For the player's console, which hides the game's own chatter (the game logs a load only where a menu is placed).
        runtime.SceneManager.SceneLoaded += scene => Log.Info("host", "scene loaded: " + scene.Name);
        // The local game service knows the game's achievements, so reports are kept as a store
        // would keep them; the window shows its screen and the review toast (PlatformOverlay).
        var platform = runtime.GetSystem<PlatformSystem>();
        platform.GameService = new LocalGameService(runtime.PersistentDataPath, Shiftwood.Game.AchievementIds.Definitions, clock: runtime.Clock);
        platform.ReviewPrompt = new LocalReviewPrompt();
        // The game keeps no unbounded record of sounds it posted; that is for tests.
        runtime.GetSystem<AudioSystem>().Record = false;
        return runtime;
    }

    /// <summary>
    /// Gives the runtime the sound bank and loads the start scene; a broken bank or scene gives its
    /// report and exit code 3. The bank is the engine's model of what plays in headless runs too.
    /// A start past the splash first gets the objects the splash would have left alive.
    /// </summary>
    public static int? LoadStartScene(Runtime runtime, ContentDatabase db, string scene)
    {
        try
        {
            LoadWithBank(runtime, db, scene);
            return null;
        }
        catch (ContentException e) { return ContentFailure(e); }
    }

    /// <summary>The folders and files the run will write, checked before it starts; exit 2 with the reason when one cannot serve.</summary>
    private static int? CheckPaths(HostOptions options)
    {
        if (options.DataDir is { } dataDir)
        {
            if (PathChecks.FolderProblem(dataDir) is { } why) return Fail(ExitCode.BadArguments, "--data-dir " + why);
        }
        else if (PathChecks.FolderProblem(RuntimeOptions.DefaultPersistentDataPath()) is { } why)
            return Fail(ExitCode.BadArguments, "the data folder " + why + "; pass --data-dir DIR");
        if (options.DumpState is { } dump && PathChecks.OutputFileProblem(dump) is { } dumpWhy)
            return Fail(ExitCode.BadArguments, "--dump-state " + dumpWhy);
        if (options.Screenshot is { } shot && PathChecks.OutputFileProblem(shot) is { } shotWhy)
            return Fail(ExitCode.BadArguments, "--screenshot " + shotWhy);
        return null;
    }

    /// <summary>
    /// Writes the --dump-state file at the end of a run. The path was checked at start, but the disk
    /// can still fill or the folder go away meanwhile: that ends the run with exit 2 and the reason.
    /// </summary>
    public static int WriteDump(Runtime runtime, string path, bool headless)
    {
        try { StateDump.Write(runtime, path, headless); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(ExitCode.BadArguments, $"--dump-state '{path}' could not be written: {e.Message}");
        }
        return ExitCode.Ok;
    }

    /// <summary>
    /// Writes the checkout's content files (not the copy beside the program) in the content style:
    /// the folder named by SHIFTWOOD_CONTENT, else the first "content" holding build.json from the
    /// working folder up.
    /// </summary>
    private static int FormatContent(IReadOnlyList<string> only)
    {
        var root = ContentDatabase.FindContentRoot(null, Environment.GetEnvironmentVariable(ContentDatabase.ContentEnvironmentVariable), Environment.CurrentDirectory);
        if (root == null || !Directory.Exists(root))
            return Fail(ExitCode.ContentErrors, "no content folder from here up (run it inside a checkout, or set " + ContentDatabase.ContentEnvironmentVariable + ")");
        var files = new List<string>();
        foreach (var f in only)
        {
            // Named from the checkout ("content/scenes/A.json"), from the content folder ("scenes/A.json") or absolute.
            var full = Path.GetFullPath(File.Exists(f) ? f : Path.Combine(root, f));
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (!File.Exists(full) || relative.StartsWith("../", StringComparison.Ordinal) || !relative.EndsWith(".json", StringComparison.Ordinal))
                return Fail(ExitCode.BadArguments, $"--format-content: '{f}' is not a JSON file of the content folder {root}");
            files.Add(relative);
        }
        var (changed, failed) = ContentStyle.FormatAll(root, files.Count == 0 ? null : files);
        foreach (var f in changed) Console.WriteLine("formatted " + f);
        foreach (var e in failed) Console.Error.WriteLine(e);
        Console.WriteLine($"{changed.Count} of {(files.Count == 0 ? ContentStyle.Files(root).Count : files.Count)} content files rewritten in {root}");
        return failed.Count == 0 ? ExitCode.Ok : ExitCode.ContentErrors;
    }

    /// <summary>The sound bank, then the scene, loaded now; a broken bank or scene throws its <see cref="ContentException"/>.</summary>
    public static void LoadWithBank(Runtime runtime, ContentDatabase db, string scene)
    {
        runtime.MakeCurrent();
        if (db.Root == null || File.Exists(Path.Combine(db.Root, SoundBank.RelativePath)))
        {
            if (!db.TryLoad<SoundBank>(SoundBank.AssetName, out var bank, out var errors) || bank == null)
                throw new ContentException(errors);
            runtime.GetSystem<AudioSystem>().Bank = bank;
        }
        else Log.Warning("host", $"no sound bank ({SoundBank.RelativePath}); sounds are only recorded");
        Shiftwood.Game.PersistentObjects.CreateBeforeStartingOn(scene);
        runtime.SceneManager.LoadNow(scene);
    }

    private static int ListScenes(ContentDatabase db)
    {
        try
        {
            if (db.BuildOrderErrors is { Count: > 0 } errors) return ContentFailure(errors);
            foreach (var name in db.BuildOrder) Console.WriteLine(name);
            return ExitCode.Ok;
        }
        catch (ContentException e) { return ContentFailure(e); }
    }

    private static int Validate(ContentDatabase db)
    {
        var errors = db.ValidateAll();
        foreach (var e in errors) Console.WriteLine(e);
        // Level findings are what a scene still lacks to play as a level (the skeleton the code looks
        // up, scenes loaded by name that the build order lacks). They are listed, not fatal: the
        // shipped-content test holds the known ones, so a new one fails the build there.
        var findings = Shiftwood.Game.SceneLint.Check(db);
        foreach (var f in findings) Console.WriteLine("level finding: " + f);
        // Layout is listed, not fatal: a file spread over many lines loads as well as a compact one,
        // and --format-content mends every such file at once.
        var style = db.Root != null && Directory.Exists(db.Root) ? ContentStyle.Check(db.Root) : [];
        foreach (var s in style) Console.WriteLine("style: " + s);
        if (errors.Count == 0)
        {
            var notes = new List<string>();
            if (findings.Count > 0) notes.Add($"{findings.Count} level finding{(findings.Count == 1 ? "" : "s")}");
            if (style.Count > 0) notes.Add($"{style.Count} file{(style.Count == 1 ? "" : "s")} not in the compact style");
            Console.WriteLine($"content OK: {db.Root}" + (notes.Count == 0 ? "" : $" ({string.Join(", ", notes)} above)"));
            return ExitCode.Ok;
        }
        Console.Error.WriteLine($"shiftwood: {errors.Count} content error{(errors.Count == 1 ? "" : "s")}");
        return ExitCode.ContentErrors;
    }

    internal static string UnknownScene(string name, ContentDatabase db)
    {
        var known = db.BuildOrder;
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = Levenshtein(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        var hint = best != null && bestDistance <= Math.Max(2, name.Length / 3) ? $" (did you mean '{best}'?)" : "";
        return $"unknown scene '{name}'{hint}; scenes: {(known.Count == 0 ? "none" : string.Join(", ", known))}";
    }

    private static int Levenshtein(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (a[i - 1] == b[j - 1] ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }

    public static int ContentFailure(ContentException e) => ContentFailure(e.Errors);

    private static int ContentFailure(IReadOnlyList<DataError> errors)
    {
        foreach (var error in errors) Console.Error.WriteLine(error);
        Console.Error.WriteLine($"shiftwood: {errors.Count} content error{(errors.Count == 1 ? "" : "s")}");
        return ExitCode.ContentErrors;
    }

    public static int Fail(int code, string message, bool withUsage = false)
    {
        Console.Error.WriteLine("shiftwood: " + message);
        if (withUsage) Console.Error.WriteLine(HostOptions.Usage);
        return code;
    }
}
