namespace Shiftwood.Engine;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> from its object. The rules:
/// <list type="bullet">
/// <item>With <see cref="PlayOnAwake"/> it plays from the start every time its object becomes
///   active (and the director enabled); deactivating the object, or disabling the director, stops it.</item>
/// <item>It updates once per frame in the animate phase, just before animators, so a cue's
///   trigger is taken by its animator in the same frame. A timeline started during a frame shows
///   its start (time 0: activation state, cues at 0) at that frame's update and runs from the next.</item>
/// <item>Signals, animator cues, audio posts and motion keys fire when the playhead reaches
///   them, in time order (same-time ones in file order). Activation tracks set their object on
///   or off whenever the playhead enters or leaves an interval, so code may switch it in
///   between. Motion curves are written every frame.</item>
/// <item>Setting <see cref="Time"/> jumps: at the next update every activation track takes its
///   state at the new time, bool/int/float cues before it are applied as the latest value, motion
///   tracks take their pose, cues exactly at the new time fire, and the signals, triggers and
///   audio posts in between are skipped.</item>
/// <item><see cref="RootSpeed"/> 0 freezes the timeline where it is (still playing); 1 resumes.
///   It goes back to 1 whenever playback starts afresh.</item>
/// <item>On <see cref="DirectorUpdateMode.GameTime"/> the clock stands still at time scale 0;
///   on <see cref="DirectorUpdateMode.UnscaledGameTime"/> it runs on real time.</item>
/// </list>
/// </summary>
public sealed partial class PlayableDirector : Behaviour
{
    private TimelineAsset? _timeline;

    [NonSerialized] private PlayState _state = PlayState.Stopped;
    [NonSerialized] private double _time;           // playhead, seconds in [0, duration]
    [NonSerialized] private double _speed = 1.0;
    [NonSerialized] private bool _evaluatePending;  // a start or a jump waits for the next update
    [NonSerialized] private int _serial;            // grows on every start, stop, jump and timeline change
    [NonSerialized] private DirectorSystem? _system;

    /// <summary>The timeline played. Changing it while playing stops the old one and plays the new one from its start.</summary>
    [SerializeField]
    public TimelineAsset? Timeline
    {
        get => _timeline;
        set
        {
            if (ReferenceEquals(value, _timeline)) return;
            bool wasPlaying = _state != PlayState.Stopped;
            if (wasPlaying) Stop();
            _timeline = value;
            _bound = null;
            if (wasPlaying && value != null) Play();
        }
    }

    /// <summary>Play from the start each time the object is activated.</summary>
    [SerializeField] public bool PlayOnAwake { get; set; } = true;

    [SerializeField] public DirectorUpdateMode UpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    public PlayState State => _state;

    /// <summary>Length of the timeline in seconds (0 without one).</summary>
    public double Duration => _timeline?.Duration ?? 0.0;

    /// <summary>
    /// The playhead in seconds. Writing it jumps (see the class notes); past the end a held
    /// timeline sits at its end, a looping one wraps and a non-wrapping one stops at the next update.
    /// </summary>
    public double Time
    {
        get => _time;
        set
        {
            if (!(value >= 0.0) || double.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"PlayableDirector on '{NameForLog}': time must be 0 or more (got {value})");
            double d = Duration;
            _time = d <= 0.0 ? value
                : _timeline!.WrapMode == TimelineWrapMode.Loop ? value % d
                : Math.Min(value, d);
            _serial++;
            if (_state != PlayState.Stopped) _evaluatePending = true;
        }
    }

    /// <summary>Speed of the timeline's root playable: 0 freezes it where it is, 1 plays normally.</summary>
    public double RootSpeed
    {
        get => _speed;
        set
        {
            if (!(value >= 0.0) || double.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"PlayableDirector on '{NameForLog}': speed must be 0 or more (got {value})");
            _speed = value;
        }
    }

    public void SetSpeed(double speed) => RootSpeed = speed;

    /// <summary>Raised when playback stops: <see cref="Stop"/>, the end of a non-wrapping timeline, or the director going inactive.</summary>
    public event Action<PlayableDirector>? Stopped;
    public event Action<PlayableDirector>? Played;
    public event Action<PlayableDirector>? Paused;

    private string NameForLog => owner?.Name ?? "?";

    /// <summary>Starts from <see cref="Time"/> when stopped (0 unless set), resumes when paused, does nothing while playing.</summary>
    public void Play()
    {
        ThrowIfDestroyed(nameof(Play));
        if (_timeline == null)
        {
            Log.Warning("engine.timeline", $"PlayableDirector on '{NameForLog}' has no timeline to play");
            return;
        }
        if (_state == PlayState.Playing) return;
        if (_state == PlayState.Stopped)
        {
            _speed = 1.0;
            _evaluatePending = true;
            _serial++;
            Bind();
            RememberStartState();
        }
        _state = PlayState.Playing;
        Played?.Invoke(this);
    }

    public void Play(TimelineAsset timeline)
    {
        Timeline = timeline;
        Play();
    }

    /// <summary>Holds the playhead where it is; <see cref="Play()"/> resumes.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        _serial++;
        Paused?.Invoke(this);
    }

    /// <summary>Stops, puts activation tracks in their after-stop state, rewinds to 0 and raises <see cref="Stopped"/>.</summary>
    public void Stop()
    {
        if (_state == PlayState.Stopped) return;
        _state = PlayState.Stopped;
        _serial++;
        _evaluatePending = false;
        ApplyAfterStop();
        _time = 0.0;
        Stopped?.Invoke(this);
    }

    /// <summary>Puts every track in its state at <see cref="Time"/> now, without firing anything (tools, code that cannot wait a frame).</summary>
    public void Evaluate()
    {
        if (_timeline == null) return;
        if (_bound == null) Bind();
        ApplyStateAt(_time, fireExact: false);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        _system ??= Runtime.Current?.GetSystem<DirectorSystem>();
        _system?.directors.Add(this);
        if (PlayOnAwake && _timeline != null)
        {
            _time = 0.0;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        _system?.directors.Remove(this);
        Stop();
    }
}
