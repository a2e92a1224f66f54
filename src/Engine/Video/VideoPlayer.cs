namespace Shiftwood.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> for its length: the host draws the clip's look into
/// <see cref="TargetTexture"/> at <see cref="Time"/>, and the clip's sound is its audio event.
/// It updates in the animate phase. At the end of the clip it raises
/// <see cref="LoopPointReached"/>; a looping player goes on from the start (raising it at every
/// loop), another stops on its last frame. With <see cref="PlayOnAwake"/> it plays whenever
/// its object becomes active; going inactive stops it.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoClip? _clip;
    private RenderTexture? _target;
    private float _playbackSpeed = 1f;

    [NonSerialized] private bool _playing, _paused;
    [NonSerialized] private double _time;
    [NonSerialized] private float[] _volumes = [];
    [NonSerialized] private bool _soundOn;
    [NonSerialized] private VideoSystem? _system;

    /// <summary>The clip played. Changing it rewinds; a playing player goes on with the new clip from its start.</summary>
    [SerializeField]
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            bool wasPlaying = _playing;
            StopSound();
            _clip = value;
            _time = 0;
            _playing = false;
            _paused = false;
            if (wasPlaying && value != null) Play();
        }
    }

    [SerializeField] public bool PlayOnAwake { get; set; } = true;
    [SerializeField] public bool IsLooping { get; set; }
    [SerializeField] public VideoTimeUpdateMode TimeUpdateMode { get; set; } = VideoTimeUpdateMode.UnscaledGameTime;

    [SerializeField]
    public float PlaybackSpeed
    {
        get => _playbackSpeed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"VideoPlayer on '{NameForLog}': playback speed must be 0 or more (got {value})");
            _playbackSpeed = value;
        }
    }

    /// <summary>Where the picture goes (also given to the raw image that shows it).</summary>
    [SerializeField]
    public RenderTexture? TargetTexture
    {
        get => _target;
        set
        {
            if (ReferenceEquals(value, _target)) return;
            if (_target != null && ReferenceEquals(_target.Source, this)) _target.Source = null;
            _target = value;
            if (value != null) value.Source = this;
        }
    }

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip. Writing it seeks (clamped to the clip).</summary>
    public double Time
    {
        get => _time;
        set
        {
            if (!(value >= 0) || double.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"VideoPlayer on '{NameForLog}': time must be 0 or more (got {value})");
            _time = Math.Min(value, Length);
        }
    }

    /// <summary>Length of the clip in seconds (0 without one).</summary>
    public double Length => _clip?.Length ?? 0;

    public long Frame => _clip == null ? 0 : Math.Min((long)Math.Floor(_time * _clip.FrameRate), Math.Max(0, _clip.FrameCount - 1));

    public int AudioTrackCount => _clip?.AudioTrackCount ?? 0;

    /// <summary>Raised when playback reaches the end of the clip (at every loop when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer>? Started;

    private string NameForLog => owner?.Name ?? "?";

    /// <summary>Starts (from <see cref="Time"/>, or from the start after the clip ended) or resumes after a pause.</summary>
    public void Play()
    {
        ThrowIfDestroyed(nameof(Play));
        if (_clip == null)
        {
            Log.Warning("engine.video", $"VideoPlayer on '{NameForLog}' has no clip to play");
            return;
        }
        if (_playing && !_paused) return;
        if (_playing && _paused)
        {
            _paused = false;
            if (_soundOn) AudioEvents.Post(_clip.AudioEvent!, AudioAction.Resume, 0f, owner);
            return;
        }
        if (_time >= _clip.Length) _time = 0;
        _playing = true;
        _paused = false;
        StartSound();
        Started?.Invoke(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_soundOn) AudioEvents.Post(_clip!.AudioEvent!, AudioAction.Pause, 0f, owner);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        StopSound();
        _playing = false;
        _paused = false;
        _time = 0;
    }

    /// <summary>Volume 0..1 of one of the clip's audio tracks, applied to its sound at once.</summary>
    public void SetDirectAudioVolume(ushort trackIndex, float volume)
    {
        if (_clip != null && trackIndex >= _clip.AudioTrackCount)
            throw new ArgumentOutOfRangeException(nameof(trackIndex), $"VideoPlayer on '{NameForLog}': clip '{_clip.Name}' has {_clip.AudioTrackCount} audio tracks; track {trackIndex} asked");
        if (trackIndex >= _volumes.Length)
        {
            int old = _volumes.Length;
            Array.Resize(ref _volumes, trackIndex + 1);
            for (int i = old; i < _volumes.Length; i++) _volumes[i] = 1f;
        }
        _volumes[trackIndex] = Mathf.Clamp01(volume);
        // Track 0 is the clip's sound event; the others have nothing to play in our clips.
        if (trackIndex == 0 && _soundOn) AudioEvents.Post(_clip!.AudioEvent!, AudioAction.SetVolume, _volumes[0], owner);
    }

    /// <summary>The volume of a track (1 until set).</summary>
    public float GetDirectAudioVolume(ushort trackIndex) => trackIndex < _volumes.Length ? _volumes[trackIndex] : 1f;

    private void StartSound()
    {
        if (_clip?.AudioEvent == null || _clip.AudioTrackCount == 0) return;
        AudioEvents.Post(_clip.AudioEvent, owner);
        AudioEvents.Post(_clip.AudioEvent, AudioAction.SetVolume, GetDirectAudioVolume(0), owner);
        _soundOn = true;
    }

    private void StopSound()
    {
        if (!_soundOn) return;
        _soundOn = false;
        AudioEvents.Post(_clip!.AudioEvent!, AudioAction.Stop, 0f, owner);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        _system ??= Runtime.Current?.GetSystem<VideoSystem>();
        _system?.players.Add(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        _system?.players.Remove(this);
        Stop();
    }

    protected internal override void OnDestroy() => TargetTexture = null;

    /// <summary>One update, from the animate phase.</summary>
    internal void Tick()
    {
        if (!_playing || _paused || _clip == null || _system == null) return;
        var rt = _system.Runtime;
        double dt = (TimeUpdateMode == VideoTimeUpdateMode.GameTime ? rt.deltaTime : rt.unscaledDeltaTime) * _playbackSpeed;
        if (dt <= 0) return;
        var clip = _clip;
        double length = clip.Length;
        _time += dt;
        if (_time < length) return;
        if (!IsLooping)
        {
            _time = length;
            _playing = false;
            StopSound();
            LoopPointReached?.Invoke(this);
            return;
        }
        // A long frame may pass the end more than once; each pass is a loop point.
        int passes = 0;
        while (_time >= length && passes < CueCursor.MaxPasses)
        {
            _time -= length;
            passes++;
            if (_soundOn) StartSound();
            LoopPointReached?.Invoke(this);
            if (!_playing || _paused || !ReferenceEquals(clip, _clip)) return;
        }
        if (_time >= length) _time %= length;
    }
}
