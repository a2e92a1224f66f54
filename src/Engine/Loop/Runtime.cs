namespace Shiftwood.Engine;

/// <summary>
/// One running game: its scenes, clock, random generator, log, sequences and systems. A process
/// may hold several (tests build one each), and the one being stepped is <see cref="Current"/>
/// on its thread, which the static facades (<see cref="Time"/>, <see cref="GameObject.Find"/>, …) read.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>Length of one fixed (physics) step in seconds: 50 steps a second.</summary>
    public const double FixedStep = 0.02;
    /// <summary>Fixed steps a frame may run at most; further debt is dropped and counted.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    [ThreadStatic] private static Runtime? _current;
    private static long _sequence;

    public static Runtime? Current => _current;

    internal static long NextSequence() => Interlocked.Increment(ref _sequence);

    // ---- clocks (doubles, so long runs stay exact; the facades hand out floats) ----
    internal double deltaTime, unscaledDeltaTime, time, unscaledTime, fixedTime, timeScale = 1.0;
    /// <summary>What the <see cref="Time"/> facade hands out, written where the clocks change.</summary>
    internal readonly FrameTimes Now = new();
    // Runtimes built and not yet disposed, guarded by the lock: the first one alone lets the
    // facade read its values without finding the current runtime (see Time.Sole).
    private static readonly object LiveLock = new();
    private static int _live;
    private double _fixedAccumulator;
    internal int targetFrameRate = -1;
    internal bool neverSleep;
    internal RuntimePlatform platform = RuntimePlatform.Desktop;

    public int FrameCount { get; private set; }
    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; private set; }
    /// <summary>Fixed steps skipped because a frame owed more than <see cref="MaxFixedStepsPerFrame"/>.</summary>
    public long DroppedFixedSteps { get; private set; }
    public bool InFixedStep { get; private set; }

    public RuntimeOptions Options { get; }
    public RandomSource Rng { get; }
    public IClock Clock { get; }
    public LogBuffer LogBuffer { get; } = new();
    public SceneManager SceneManager { get; }
    public Screen Screen { get; }
    internal Lifecycle Lifecycle { get; }
    internal SequenceScheduler Sequences { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Timed sequences still running and delayed calls still waiting (the host's debug overlay shows them).</summary>
    public int RunningSequenceCount => Sequences.Count;
    public int PendingInvokeCount => Invokes.Count;

    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly List<(EngineObject obj, double due)> _timedDestroys = new();
    private RuntimeSystem?[] _systemSlots = new RuntimeSystem?[16];
    private readonly List<RuntimeSystem> _systems = new();
    // What phases walk: replaced (never changed in place) when a system is added, so a system
    // created on first use in the middle of a phase (the first audio post of a timeline) joins
    // from the next phase instead of shifting the list under the running loop.
    private RuntimeSystem[] _phaseSystems = [];
    private string? _persistentDataPath;
    private bool _disposed;

    /// <summary>Called at the render point of each frame, after visibility and before end-of-frame waits (the host draws here).</summary>
    public Action? RenderHook { get; set; }

    /// <summary>Raised when game code asks to quit; the host closes after the frame.</summary>
    public event Action? QuitRequestedEvent;
    public bool QuitRequested { get; private set; }

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Rng = new RandomSource(Options.Seed);
        Clock = Options.Clock;
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight, Options.ScreenDpi);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(this);
        Invokes = new InvokeScheduler(this);
        SceneManager = new SceneManager(this, Options.Scenes);
        lock (LiveLock)
        {
            // A second runtime sends the facade back to each thread's current one until every
            // runtime is disposed: one made while another lives never becomes the sole one, even
            // after the other goes, and one never disposed keeps the facade there for the process.
            Time.Sole = _live == 0 ? Now : null;
            _live++;
        }
        MakeCurrent();
    }

    /// <summary>Makes this runtime the one the static facades use on this thread.</summary>
    public void MakeCurrent() => _current = this;

    // Outside a fixed step: the frame's times.
    private void PublishFrameTimes()
    {
        Now.InFixedStep = false;
        Now.DeltaTime = (float)deltaTime;
        Now.GameTime = (float)time;
    }

    /// <summary>Persistent data folder, created on first use; its path is logged once.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath == null)
            {
                _persistentDataPath = Options.PersistentDataPath ?? RuntimeOptions.DefaultPersistentDataPath();
                Directory.CreateDirectory(_persistentDataPath);
                Log.Info("engine.storage", "persistent data folder: " + _persistentDataPath);
            }
            return _persistentDataPath;
        }
    }

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    // ---- systems ----

    /// <summary>The runtime's instance of a system, created on first use.</summary>
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        int i = SystemSlot<T>.Index;
        if (i < _systemSlots.Length && _systemSlots[i] is T existing) return existing;
        if (i >= _systemSlots.Length) Array.Resize(ref _systemSlots, Math.Max(i + 1, _systemSlots.Length * 2));
        var s = new T { Runtime = this };
        _systemSlots[i] = s;
        int at = 0;
        while (at < _systems.Count && _systems[at].Order <= s.Order) at++;
        _systems.Insert(at, s);
        _phaseSystems = _systems.ToArray();
        return s;
    }

    /// <summary>The system if it was created, else null (no side effect).</summary>
    public T? FindSystem<T>() where T : RuntimeSystem
    {
        int i = SystemSlot<T>.Index;
        return i < _systemSlots.Length ? _systemSlots[i] as T : null;
    }

    public IReadOnlyList<RuntimeSystem> Systems => _phaseSystems;

    private void RunPhase(Action<RuntimeSystem> phase)
    {
        var systems = _phaseSystems;
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], phase);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real time. Phase order:
    /// starts → fixed steps (FixedUpdate, physics + triggers, next-step waits, fixed tweens) →
    /// input → starts → Update → sequences and delayed calls → tweens → animators and timelines →
    /// LateUpdate → late tweens → visibility → render → end-of-frame waits → destroys → scene load.
    /// </summary>
    public void Step(double deltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        if (deltaSeconds < 0 || double.IsNaN(deltaSeconds)) throw new ArgumentOutOfRangeException(nameof(deltaSeconds));
        MakeCurrent();
        FrameCount++;
        unscaledDeltaTime = deltaSeconds;
        deltaTime = deltaSeconds * timeScale;
        time += deltaTime;
        unscaledTime += deltaSeconds;
        Now.FrameCount = FrameCount;
        Now.UnscaledDeltaTime = (float)unscaledDeltaTime;
        Now.UnscaledTime = (float)unscaledTime;
        PublishFrameTimes();

        Lifecycle.RunPendingStarts();

        _fixedAccumulator += deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= FixedStep - 1e-9)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                long owed = (long)Math.Floor((_fixedAccumulator + 1e-9) / FixedStep);
                DroppedFixedSteps += owed;
                _fixedAccumulator -= owed * FixedStep;
                break;
            }
            _fixedAccumulator -= FixedStep;
            fixedTime += FixedStep;
            FixedStepCount++;
            steps++;
            InFixedStep = true;
            // Inside a fixed step the frame time is the step and the game time that of the step.
            Now.InFixedStep = true;
            Now.DeltaTime = (float)FixedStep;
            Now.GameTime = Now.FixedTime = (float)fixedTime;
            try
            {
                Lifecycle.RunFixedUpdate();
                RunPhase(static s => s.FixedStep());
                Sequences.ResumeFixedStep();
                RunPhase(static s => s.AfterFixedStep());
            }
            finally
            {
                InFixedStep = false;
                PublishFrameTimes();
            }
            Lifecycle.RunPendingStarts();
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;

        RunPhase(static s => s.BeforeUpdate());
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Sequences.ResumeFrame();
        Invokes.Run();
        RunTimedDestroys();
        RunPhase(static s => s.AfterUpdate());
        RunPhase(static s => s.Animate());
        Lifecycle.RunLateUpdate();
        RunPhase(static s => s.AfterLateUpdate());
        RunPhase(static s => s.BeforeRender());
        if (RenderHook != null)
        {
            try { RenderHook(); }
            catch (Exception e) { Log.Exception("render", e); }
        }
        Sequences.ResumeEndOfFrame();
        ProcessDestroys();
        SceneManager.ProcessPendingLoad();
        Sequences.Compact();
    }

    private static void Guard(RuntimeSystem s, Action<RuntimeSystem> phase)
    {
        try { phase(s); }
        catch (Exception e) { Log.Exception(s.GetType().Name, e); }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((obj, time + delay));
            return;
        }
        MarkPending(obj);
    }

    private void MarkPending(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                if (go.destroyPending || go.destroyed) return;
                go.destroyPending = true;
                break;
            case Transform t:
                throw new InvalidOperationException($"cannot destroy the Transform of '{t.GameObject.Name}'; destroy the object");
            case Component c:
                if (c.pendingRemoval || c.destroyed) return;
                c.pendingRemoval = true;
                break;
        }
        _pendingDestroys.Add(obj);
    }

    private void RunTimedDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (obj.destroyed) { _timedDestroys.RemoveAt(i); continue; }
            if (time >= due)
            {
                _timedDestroys.RemoveAt(i);
                MarkPending(obj);
            }
        }
    }

    internal void ProcessDestroys()
    {
        // OnDestroy may destroy more; keep going until the queue is dry.
        for (int i = 0; i < _pendingDestroys.Count; i++) DestroyNow(_pendingDestroys[i]);
        _pendingDestroys.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is GameObject go) Lifecycle.DestroyObject(go);
        else if (obj is Component c) Lifecycle.DestroyComponent(c, detach: true);
    }

    public void Dispose()
    {
        if (_disposed) return;
        MakeCurrent();
        try
        {
            SceneManager.UnloadAll();
            foreach (var s in _phaseSystems) Guard(s, static x => x.Shutdown());
        }
        finally
        {
            _disposed = true;
            if (_current == this) _current = null;
            lock (LiveLock)
            {
                _live--;
                if (Time.Sole == Now) Time.Sole = null;
            }
        }
    }
}
