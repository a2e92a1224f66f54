using System.Text;
using Shiftwood.Engine;

namespace Shiftwood.Testing;

/// <summary>
/// A fresh headless runtime for one test: fixed seed, a temporary persistent folder, a fixed
/// clock and frames of exactly 1/60 s, so a run repeats frame for frame. Other test helpers
/// (input, UI, content) extend this class in their own partial files.
/// </summary>
public sealed partial class TestWorld : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>Global-state resets other layers register (the game's class-level state); run before every world.</summary>
    public static event Action? ResetStatics;

    private readonly string _dataDir;
    private readonly bool _ownsDataDir;
    private readonly CodeSceneSource _scenes;

    public Runtime Runtime { get; }
    public FixedClock Clock { get; }
    public string DataDir => _dataDir;

    /// <param name="dataDir">
    /// A persistent folder the test owns, to start a second runtime on what a first one left behind
    /// (as the game restarting would); null gives a fresh temporary one, deleted with the world.
    /// </param>
    public TestWorld(int seed = 1, ISceneSource? content = null, DateTime? now = null, int screenWidth = 1280, int screenHeight = 720, float dpi = 96f,
        string? dataDir = null)
    {
        ResetStatics?.Invoke();
        _ownsDataDir = dataDir == null;
        _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "shiftwood-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_dataDir);
        Clock = new FixedClock(now ?? new DateTime(2026, 1, 15, 10, 30, 0));
        _scenes = new CodeSceneSource(content);
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            PersistentDataPath = _dataDir,
            Clock = Clock,
            Scenes = _scenes,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            ScreenDpi = dpi,
        });
    }

    /// <summary>
    /// Raised before the first load of a world that starts on a shipped scene (the checkout's content,
    /// not a scene added in code), with that scene's name: what the game creates before its first
    /// scene, other layers create here (the game's persistent objects).
    /// </summary>
    public static event Action<TestWorld, string>? StartingOnShippedScene;

    private readonly HashSet<string> _codeScenes = new(StringComparer.Ordinal);
    private bool _started;

    /// <summary>Adds a code-built scene to this world's build order.</summary>
    public TestWorld AddScene(string name, Action<Scene> build)
    {
        _scenes.Add(name, build);
        _codeScenes.Add(name);
        return this;
    }

    /// <summary>Loads a scene now (outside the frame), so a test can start stepping it.</summary>
    public Scene Load(string name)
    {
        Runtime.MakeCurrent();
        if (!_started)
        {
            _started = true;
            if (ReferenceEquals(Content, _repoContent) && Content != null && !_codeScenes.Contains(name))
                StartingOnShippedScene?.Invoke(this, name);
        }
        return Runtime.SceneManager.LoadNow(name);
    }

    public Scene ActiveScene => Runtime.SceneManager.ActiveScene;

    /// <summary>Creates an object at the root of the active scene (live at once).</summary>
    public GameObject Create(string name, Vector3Like? position = null)
    {
        Runtime.MakeCurrent();
        var go = new GameObject(name);
        if (position is { } p) go.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, p.Z);
        return go;
    }

    public T Create<T>(string name) where T : Component, new() => Create(name).AddComponent<T>();

    public GameObject? Find(string nameOrPath)
    {
        Runtime.MakeCurrent();
        return GameObject.Find(nameOrPath) ?? GameObject.FindIncludingInactive(nameOrPath);
    }

    public GameObject Get(string nameOrPath) =>
        Find(nameOrPath) ?? throw new InvalidOperationException($"no object '{nameOrPath}' in scene '{ActiveScene.Name}'");

    /// <summary>A tile named as solutions and the search name it, "<board>/<tile>": the board wherever it sits, then its tile.</summary>
    public GameObject Tile(string boardAndTile)
    {
        int slash = boardAndTile.LastIndexOf('/');
        return (slash > 0 ? Find(boardAndTile[..slash])?.Transform.Find(boardAndTile[(slash + 1)..])?.GameObject : null)
            ?? throw new InvalidOperationException($"no tile '{boardAndTile}' in scene '{ActiveScene.Name}'");
    }

    // ---- stepping ----

    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void RunFor(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/> with what is still pending.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.Step(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what ?? "condition"} not met after {maxFrames} frames.\n{DescribePending()}");
    }

    /// <summary>What is still running: sequences, delayed calls, pending loads, extra lines from other layers.</summary>
    public string DescribePending()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"frame {Runtime.FrameCount}, scene '{ActiveScene.Name}', time {Runtime.time:0.###}s");
        foreach (var co in Runtime.Sequences.Running)
            if (co.IsRunning) sb.AppendLine("  sequence " + co);
        if (Runtime.Invokes.Count > 0) sb.AppendLine($"  {Runtime.Invokes.Count} delayed calls");
        if (Runtime.SceneManager.IsLoadPending) sb.AppendLine("  pending load of " + Runtime.SceneManager.PendingSceneName);
        foreach (var d in PendingDescribers)
        {
            try { d(this, sb); }
            catch (Exception e) { sb.AppendLine("  (describer failed: " + e.Message + ")"); }
        }
        return sb.ToString();
    }

    /// <summary>Other layers add lines to <see cref="DescribePending"/> (tweens, flags of the game).</summary>
    public static readonly List<Action<TestWorld, StringBuilder>> PendingDescribers = new();

    // ---- log ----

    public IReadOnlyList<LogEntry> LogLines => Runtime.LogBuffer.Entries;
    public bool Logged(string exactLine) => Runtime.LogBuffer.Contains(exactLine);
    public bool LoggedContaining(string part) => Runtime.LogBuffer.ContainsSubstring(part);
    public IEnumerable<LogEntry> Errors => Runtime.LogBuffer.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A position written as (x, y, z) in tests without naming System.Numerics.</summary>
public readonly record struct Vector3Like(float X, float Y, float Z)
{
    public static implicit operator Vector3Like((float x, float y, float z) t) => new(t.x, t.y, t.z);
    public static implicit operator Vector3Like(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
}
