namespace Shiftwood.Engine;

/// <summary>
/// One sound that is playing (or paused), as the <see cref="AudioSystem"/> models it. The host's
/// synthesiser follows these by <see cref="Id"/>: a new id starts a voice, a missing one ends it,
/// and volume, pitch and pause are applied as they change.
/// </summary>
public sealed class AudioInstance
{
    internal AudioInstance(long id, SoundDefinition sound, GameObject? at, int startFrame)
    {
        Id = id;
        Sound = sound;
        At = at;
        StartFrame = startFrame;
    }

    /// <summary>Unique within the runtime; never reused.</summary>
    public long Id { get; }
    public string Event => Sound.Name;
    public SoundDefinition Sound { get; }
    /// <summary>The scene object the sound is positioned on; null for a sound heard everywhere (music).</summary>
    public GameObject? At { get; }
    public AudioBus Bus => Sound.Bus;
    public bool Loop => Sound.Loop;
    /// <summary>Level 0..1 the game set for this event (set-volume); the host multiplies it with the bank's levels.</summary>
    public float Volume { get; internal set; } = 1f;
    /// <summary>Playback pitch as a factor of the bank's pitch (set-pitch).</summary>
    public float Pitch { get; internal set; } = 1f;
    public bool Paused { get; internal set; }
    /// <summary>Seconds heard so far: real time, not counting pauses.</summary>
    public double Elapsed { get; internal set; }
    /// <summary>Frame in which it was posted.</summary>
    public int StartFrame { get; }

    /// <summary>World position of its object, or null when it has none (or the object is gone).</summary>
    public System.Numerics.Vector3? Position => At is { } go && EngineObject.Exists(go) ? go.Transform.Position : null;

    public override string ToString() =>
        $"#{Id} {Event}{(At is null ? "" : " on " + At.Name)}{(Loop ? " loop" : "")}{(Paused ? " paused" : "")} vol {Volume:0.##} pitch {Pitch:0.##} t {Elapsed:0.###}s";
}
