using Shiftwood.Game;

namespace Shiftwood.Desktop.Automation;

/// <summary>
/// --play-solution: the scene's solution replayed by the game's own driver, one step of input per
/// frame the host shows. The replay always starts on a fresh profile, so it never reads or changes
/// the player's saves: a temporary data folder (removed at the end) unless --data-dir names an empty
/// or new one. When the last step is done the expectations are checked and the run goes on for
/// <see cref="Linger"/> seconds of frames (so the window shows where it led), unless --frames or
/// --seconds end it first.
/// </summary>
internal sealed class SolutionPlayback : IDisposable
{
    /// <summary>Seconds the run goes on after the replay's last step when no --frames or --seconds bounds it.</summary>
    public const double Linger = 2;

    private readonly LevelSolution _solution;
    private readonly string? _tempDir;
    private SolutionReplay? _bound;
    private bool _done;
    private double _lingered;

    private SolutionPlayback(LevelSolution solution, string startScene, string dataDir, string? tempDir)
    {
        _solution = solution;
        StartScene = startScene;
        DataDir = dataDir;
        _tempDir = tempDir;
    }

    /// <summary>The data folder the runtime must use.</summary>
    public string DataDir { get; }

    /// <summary>The scene the host loads first (the map, the scene itself, or the first of the build order).</summary>
    public string StartScene { get; }

    /// <summary>Exit code of a replay that failed, with its message printed; null while all is well.</summary>
    public int? Failed { get; private set; }

    /// <summary>
    /// The solution of <paramref name="scene"/> and a fresh data folder, or an exit code with the
    /// reason printed: 3 when there is no solution or it has errors, 2 when --data-dir holds files.
    /// The runtime is made afterwards with <see cref="DataDir"/>; call <see cref="Bind"/> then.
    /// </summary>
    public static (SolutionPlayback? playback, int? exit) Open(HostOptions options, ContentDatabase db, string scene)
    {
        if (!db.NamesOf<LevelSolution>().Contains(scene))
            return (null, GameHost.Fail(ExitCode.ContentErrors, $"scene '{scene}' has no solution to play (no {LevelSolution.Folder}/{scene}.json in {db.Files.Description})"));
        if (!db.TryLoad<LevelSolution>(scene, out var solution, out var errors) || solution == null)
            return (null, GameHost.ContentFailure(new ContentException(errors)));
        string dir;
        string? temp = null;
        if (options.DataDir is { } given)
        {
            dir = Path.GetFullPath(given);
            if (Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
                return (null, GameHost.Fail(ExitCode.BadArguments, $"--play-solution starts on a fresh profile, and {dir} holds files; name an empty or new folder, or leave out --data-dir"));
        }
        else
        {
            dir = temp = Path.Combine(Path.GetTempPath(), "shiftwood-replay-" + Guid.NewGuid().ToString("N")[..10]);
        }
        string start;
        try { start = SolutionReplay.StartSceneOf(solution, db.BuildOrder); }
        catch (SolutionReplayException e) { return (null, GameHost.Fail(ExitCode.ContentErrors, e.Message)); }
        Directory.CreateDirectory(dir);
        return (new SolutionPlayback(solution, start, dir, temp), null);
    }

    /// <summary>Writes the profile the replay's way in needs into the runtime's (fresh) data folder.</summary>
    public SolutionPlayback Bind(Runtime runtime, ContentDatabase db)
    {
        _bound = new SolutionReplay(_solution, runtime, db);
        Console.WriteLine($"replaying {_solution.File}: {_solution.Actions.Count} steps, starting in {_bound.StartScene}");
        _bound.PrepareProfile();
        return this;
    }

    /// <summary>
    /// Before each frame: feeds the replay's input. True while the run should go on; false once the
    /// replay is done and has lingered, or has failed (<see cref="Failed"/> then holds the exit code).
    /// </summary>
    public bool BeforeFrame(double dt, bool bounded)
    {
        var replay = _bound ?? throw new InvalidOperationException("SolutionPlayback.BeforeFrame: Bind it to the runtime first");
        if (Failed != null) return false;
        if (_done)
        {
            _lingered += dt;
            return bounded || _lingered < Linger;
        }
        try
        {
            if (replay.Advance()) return true;
        }
        catch (SolutionReplayException e)
        {
            Failed = GameHost.Fail(ExitCode.ContentErrors, "the replay failed: " + e.Message);
            return false;
        }
        _done = true;
        var faults = replay.Check();
        if (faults.Count > 0)
        {
            foreach (var f in faults) Console.Error.WriteLine(f);
            Failed = GameHost.Fail(ExitCode.ContentErrors, $"the replay of {replay.Solution.File} ended, but {faults.Count} expectation{(faults.Count == 1 ? "" : "s")} failed");
            return false;
        }
        Console.WriteLine($"replay done: {replay.Solution.File} reached '{replay.Solution.Expect.Scene}' with the expected save");
        return true;
    }

    /// <summary>The line for a run that stopped (--frames, --seconds, the window closed) before the last step.</summary>
    public void ReportUnfinished()
    {
        if (!_done && Failed == null && _bound != null)
            Console.WriteLine($"replay stopped before its end, at: {_bound.Doing}");
    }

    public void Dispose()
    {
        if (_tempDir == null) return;
        try { Directory.Delete(_tempDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
