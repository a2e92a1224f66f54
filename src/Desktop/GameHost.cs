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

        ContentDatabase db;
        try { db = new ContentDatabase(); }
        catch (DirectoryNotFoundException e) { return Fail(ExitCode.ContentErrors, e.Message); }

        if (options.ListScenes) return ListScenes(db);
        if (options.Validate) return Validate(db);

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

        using var console = new ConsoleLog(options.Verbose);
        return options.Headless
            ? HeadlessRunner.Run(options, db, scene)
            : WindowRunner.Run(options, db, scene);
    }

    /// <summary>A runtime on the content, sized like the host's screen; the scene is not loaded yet.</summary>
    public static Runtime CreateRuntime(HostOptions options, ContentDatabase db, int width, int height, float dpi)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            PersistentDataPath = options.DataDir is { } dir ? Path.GetFullPath(dir) : null,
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
        if (errors.Count == 0)
        {
            Console.WriteLine($"content OK: {db.Root}");
            return ExitCode.Ok;
        }
        Console.Error.WriteLine($"shiftwood: {errors.Count} content error{(errors.Count == 1 ? "" : "s")}");
        return ExitCode.ContentErrors;
    }

    private static string UnknownScene(string name, ContentDatabase db)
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
