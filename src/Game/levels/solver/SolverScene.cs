namespace Shiftwood.Game;

/// <summary>
/// A scene opened headless for the level tools: a fresh runtime over the content (fixed seed and
/// clock, an empty data folder of its own, frames of 1/60 s), the scene loaded by name and stepped
/// until its opening has let go of the board. The same steps give the same start every time, so
/// the command line and the tests see the same puzzle.
/// </summary>
public sealed class SolverScene : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;
    /// <summary>Frames every scene runs first, so every component has started.</summary>
    public const int StartFrames = 3;
    /// <summary>Seconds of game time an opening may hold the input (a cinematic, a move) before the search starts anyway.</summary>
    public const double OpeningLimit = 20;

    private readonly string _dataDir;

    public Runtime Runtime { get; }
    public string Name { get; }

    private SolverScene(ContentDatabase content, string scene)
    {
        Name = scene;
        // Class-level game state from an earlier scene in this process would leak into this one.
        GameStatics.ResetForTests();
        _dataDir = Path.Combine(Path.GetTempPath(), "shiftwood-solver-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_dataDir);
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            PersistentDataPath = _dataDir,
            Clock = new FixedClock(new DateTime(2026, 1, 15, 10, 30, 0)),
            Scenes = content,
        });
        content.Attach(Runtime);
        Runtime.MakeCurrent();
    }

    /// <summary>
    /// Opens <paramref name="scene"/> from <paramref name="content"/>; content errors come out as the
    /// loader's ContentException. Without <paramref name="settle"/> no frame runs: the objects are
    /// there and awake, which is all a look at the scene's make-up needs.
    /// </summary>
    public static SolverScene Open(ContentDatabase content, string scene, bool settle = true)
    {
        var s = new SolverScene(content, scene);
        try
        {
            s.Runtime.SceneManager.LoadNow(scene);
            if (settle) s.Settle();
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    private void Settle()
    {
        for (int i = 0; i < StartFrames; i++) Runtime.Step(FrameTime);
        int limit = (int)(OpeningLimit / FrameTime);
        for (int i = 0; i < limit && (GameManager.CinematicRunning || GameManager.tilesMoving); i++) Runtime.Step(FrameTime);
    }

    /// <summary>Every component of the scene's objects, inactive ones included, in hierarchy order.</summary>
    public List<Component> Components()
    {
        var all = new List<Component>();
        var scratch = new List<Component>();
        foreach (var root in Runtime.SceneManager.ActiveScene.RootObjects)
        {
            scratch.Clear();
            root.GetComponentsInChildren(scratch, includeInactive: true);
            all.AddRange(scratch);
        }
        return all;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
