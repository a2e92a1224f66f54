namespace Shiftwood.Engine;

/// <summary>
/// The runtime's audio: it records every post, hands it to the backend, and keeps the model of
/// what is playing (<see cref="Instances"/>), which the host's synthesiser follows and tests read.
/// </summary>
/// <remarks>
/// <para>What each action does with the bank's entry for the posted name:</para>
/// <list type="bullet">
/// <item>Play starts an instance. A loop already playing on the same object is not started a
///   second time, and a music sound replaces the music that plays (one track at a time).</item>
/// <item>Stop ends the event's instances on the given object, or all of them when no object is given;
///   stop-all ends every instance of the event wherever it plays.</item>
/// <item>Pause and resume act on every game sound (music, ambience, effects; UI sounds go on), or
///   on the buses of a pause switch such as "OpenMenu". Game sounds started while paused start paused.</item>
/// <item>Set volume and set pitch change the event's current instances and the ones it starts later,
///   until the scene unloads; a volume or pitch switch ("SetDragParticleVolume", "PitchUp") passes the
///   value on to its targets.</item>
/// <item>Switches that stop ("LevelEnd", "StopMusic") stop when played, stopped or stopped-all.</item>
/// </list>
/// <para>Without a <see cref="Bank"/> the system only records and forwards posts: what a name
/// sounds like, and so whether it loops, is in the bank. Posting never throws; a name the bank (or,
/// without a bank, the game's list) does not know is logged once.</para>
/// <para>Instances advance in real time at the start of each frame, so every sound is in the model
/// for at least the frame it was posted in; a one-shot leaves once its length has been heard, and a
/// sound on an object leaves when the object is destroyed.</para>
/// </remarks>
public sealed partial class AudioSystem : RuntimeSystem
{
    /// <summary>Most sounds at once; past it the oldest one-shot makes room.</summary>
    public const int MaxInstances = 128;
    public const float MinPitch = 0.25f, MaxPitch = 4f;
    private const string Category = "engine.audio";

    private static readonly AudioBus[] GameBuses = [AudioBus.Music, AudioBus.Ambience, AudioBus.Effects];

    private readonly List<AudioPost> _recorded = new();
    private readonly List<AudioInstance> _instances = new();
    private readonly Dictionary<string, EventSettings> _settings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly bool[] _busPaused = new bool[4];
    private long _nextId;
    private float _listenerVolume = 1f;
    private bool _listenerPaused;

    private struct EventSettings
    {
        public float? Volume;
        public float? Pitch;
    }

    /// <summary>The backend the host installed; null plays nothing.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Every post so far, in order.</summary>
    public IReadOnlyList<AudioPost> Recorded => _recorded;

    /// <summary>Keep a record of posts (on in tests, off in the game to save memory).</summary>
    public bool Record { get; set; } = true;

    /// <summary>The sounds; the host installs the shipped bank, tests a bank of their own.</summary>
    public SoundBank? Bank { get; set; }

    /// <summary>Sounds playing or paused, oldest first.</summary>
    public IReadOnlyList<AudioInstance> Instances => _instances;

    /// <summary>Goes up whenever the model changes (an instance starts, ends, pauses, changes level or pitch).</summary>
    public int Version { get; private set; }

    /// <summary>Master volume 0..1 (the player's "Volume" setting); values outside are held to the range.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "listener volume is NaN");
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            Version++;
        }
    }

    /// <summary>Silences everything, UI included, and holds every sound where it is.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set { _listenerPaused = value; Version++; }
    }

    public bool IsBusPaused(AudioBus bus) => _busPaused[(int)bus];

    /// <summary>True while an instance of the event plays (paused counts), on <paramref name="at"/> when given.</summary>
    public bool IsPlaying(string eventName, GameObject? at = null)
    {
        foreach (var i in _instances)
            if (i.Event == eventName && (at is null || ReferenceEquals(i.At, at))) return true;
        return false;
    }

    public int CountPlaying(string eventName)
    {
        int n = 0;
        foreach (var i in _instances) if (i.Event == eventName) n++;
        return n;
    }

    public void ClearRecord() => _recorded.Clear();

    // ---------------- posts ----------------

    internal void Handle(AudioPost post)
    {
        if (Record) _recorded.Add(post);
        try { Backend?.Handle(post); }
        catch (Exception e) { Log.Exception("audio backend " + post.Event, e); }
        Apply(post);
    }

    private void Apply(in AudioPost post)
    {
        string name = post.Event;
        if (name is null) { ReportOnce("", "audio event posted without a name"); return; }
        if (Bank == null)
        {
            if (!AudioEventNames.IsKnown(name)) ReportUnknown(name, AudioEventNames.All);
            return;
        }
        if (!Bank.TryGet(name, out var def))
        {
            ReportUnknown(name, Bank.EventNames);
            return;
        }

        switch (post.Action)
        {
            case AudioAction.Play:
                if (def.IsSound) Start(def, post.At);
                else StopBySwitch(def);
                break;
            case AudioAction.Stop:
                if (def.IsSound) StopEvent(name, post.At);
                else StopBySwitch(def);
                break;
            case AudioAction.StopAll:
                if (def.IsSound) StopEvent(name, null);
                else StopBySwitch(def);
                break;
            case AudioAction.Pause:
            case AudioAction.Resume:
                SetPaused(def.Behaviour == SoundBehaviour.PauseBuses ? def.Buses : GameBuses, post.Action == AudioAction.Pause);
                break;
            case AudioAction.SetVolume:
                if (float.IsNaN(post.Value)) { ReportOnce(name + "#vol", $"set-volume of '{name}' with NaN ignored"); break; }
                if (def.Behaviour == SoundBehaviour.SetVolumeOf)
                    for (int t = 0; t < def.Targets.Count; t++) SetVolume(def.Targets[t], post.Value);
                else SetVolume(name, post.Value);
                break;
            case AudioAction.SetPitch:
                if (float.IsNaN(post.Value)) { ReportOnce(name + "#pitch", $"set-pitch of '{name}' with NaN ignored"); break; }
                if (def.Behaviour == SoundBehaviour.SetPitchOf)
                    for (int t = 0; t < def.Targets.Count; t++) SetPitch(def.Targets[t], post.Value);
                else SetPitch(name, post.Value);
                break;
        }
    }

    private void Start(SoundDefinition def, GameObject? at)
    {
        if (at is not null && !EngineObject.Exists(at)) return; // its emitter is already gone
        if (def.Loop)
            foreach (var i in _instances)
                if (ReferenceEquals(i.Sound, def) && ReferenceEquals(i.At, at)) return;
        if (def.Bus == AudioBus.Music)
            for (int k = _instances.Count - 1; k >= 0; k--)
                if (_instances[k].Bus == AudioBus.Music && !ReferenceEquals(_instances[k].Sound, def)) RemoveAt(k);
        if (_instances.Count >= MaxInstances) MakeRoom();

        var inst = new AudioInstance(++_nextId, def, at, Runtime.FrameCount) { Paused = _busPaused[(int)def.Bus] };
        if (_settings.TryGetValue(def.Name, out var s))
        {
            if (s.Volume is { } v) inst.Volume = v;
            if (s.Pitch is { } p) inst.Pitch = p;
        }
        _instances.Add(inst);
        Version++;
    }

    private void MakeRoom()
    {
        ReportOnce("#full", $"more than {MaxInstances} sounds at once; the oldest one-shots make room");
        for (int k = 0; k < _instances.Count; k++)
            if (!_instances[k].Loop) { RemoveAt(k); return; }
        RemoveAt(0);
    }

    private void StopEvent(string name, GameObject? at)
    {
        for (int k = _instances.Count - 1; k >= 0; k--)
        {
            var i = _instances[k];
            if (i.Event == name && (at is null || ReferenceEquals(i.At, at))) RemoveAt(k);
        }
    }

    private void StopBySwitch(SoundDefinition def)
    {
        switch (def.Behaviour)
        {
            case SoundBehaviour.StopBuses:
                for (int k = _instances.Count - 1; k >= 0; k--)
                    if (Contains(def.Buses, _instances[k].Bus)) RemoveAt(k);
                break;
            case SoundBehaviour.StopEvents:
                for (int t = 0; t < def.Targets.Count; t++) StopEvent(def.Targets[t], null);
                break;
            // Pause, volume and pitch switches have nothing to play or stop.
        }
    }

    private void SetPaused(IReadOnlyList<AudioBus> buses, bool paused)
    {
        for (int b = 0; b < buses.Count; b++) _busPaused[(int)buses[b]] = paused;
        foreach (var i in _instances)
            if (Contains(buses, i.Bus)) i.Paused = paused;
        Version++;
    }

    private void SetVolume(string target, float value)
    {
        float unit = Bank != null && Bank.TryGet(target, out var t) ? t.VolumeUnit : 1f;
        float v = Math.Clamp(value / unit, 0f, 1f);
        var s = _settings.GetValueOrDefault(target);
        s.Volume = v;
        _settings[target] = s;
        foreach (var i in _instances) if (i.Event == target) i.Volume = v;
        Version++;
    }

    private void SetPitch(string target, float value)
    {
        float p = Math.Clamp(value, MinPitch, MaxPitch);
        var s = _settings.GetValueOrDefault(target);
        s.Pitch = p;
        _settings[target] = s;
        foreach (var i in _instances) if (i.Event == target) i.Pitch = p;
        Version++;
    }

    private void RemoveAt(int k)
    {
        _instances.RemoveAt(k);
        Version++;
    }

    private static bool Contains(IReadOnlyList<AudioBus> buses, AudioBus bus)
    {
        for (int i = 0; i < buses.Count; i++) if (buses[i] == bus) return true;
        return false;
    }

    private void ReportUnknown(string name, IEnumerable<string> known)
    {
        if (_reported.Contains(name)) return;
        var near = DidYouMean.Closest(name, known);
        ReportOnce(name, near == null ? $"unknown audio event '{name}'" : $"unknown audio event '{name}' (did you mean '{near}'?)");
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(Category, message);
    }

    // ---------------- time ----------------

    // First phase after the fixed steps: sounds posted earlier in this frame are not advanced
    // until the next one, so the host sees each of them at least once.
    protected internal override void BeforeUpdate()
    {
        if (_instances.Count == 0) return;
        double dt = Runtime.unscaledDeltaTime;
        int frame = Runtime.FrameCount;
        for (int k = _instances.Count - 1; k >= 0; k--)
        {
            var i = _instances[k];
            if (i.At is not null && i.At.destroyed) { RemoveAt(k); continue; }
            if (i.StartFrame == frame || i.Paused || _listenerPaused) continue;
            i.Elapsed += dt;
            if (i.Elapsed >= i.Sound.Length - 1e-9) RemoveAt(k);
        }
    }

    // Volume and pitch set by a level's scripts belong to that level.
    protected internal override void SceneUnloaded(Scene scene) => _settings.Clear();

    protected internal override void Shutdown()
    {
        _instances.Clear();
        Version++;
    }
}
