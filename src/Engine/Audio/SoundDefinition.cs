namespace Shiftwood.Engine;

/// <summary>
/// One entry of the sound bank: either a sound the host synthesises (oscillator, pitch or
/// notes, envelope, loop, level, bus) or a switch acting on other sounds (see <see cref="SoundBehaviour"/>).
/// Built by <see cref="SoundBank"/>, immutable afterwards.
/// </summary>
public sealed class SoundDefinition
{
    public required string Name { get; init; }
    public SoundBehaviour Behaviour { get; init; } = SoundBehaviour.Sound;

    public AudioBus Bus { get; init; } = AudioBus.Effects;
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Hz of the single tone when there are no notes; for noise, the filter cutoff.</summary>
    public float Pitch { get; init; } = 440f;
    /// <summary>Semitones each note (or the tone) glides over its length; negative falls.</summary>
    public float Sweep { get; init; }
    /// <summary>The note sequence of one pass; empty means one tone at <see cref="Pitch"/> for <see cref="Duration"/>.</summary>
    public IReadOnlyList<SoundNote> Notes { get; init; } = [];
    /// <summary>Seconds of one pass: the tone's length, or the notes' total.</summary>
    public float Duration { get; init; }
    public SoundEnvelope Envelope { get; init; } = SoundEnvelope.Default;
    /// <summary>A loop repeats its pass until stopped.</summary>
    public bool Loop { get; init; }
    /// <summary>Level 0..1 before the bus and listener levels.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>Pitch wobble: rate in Hz, depth in semitones.</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    /// <summary>Level wobble: rate in Hz, depth 0..1.</summary>
    public float TremoloRate { get; init; }
    public float TremoloDepth { get; init; }
    /// <summary>Semitones the host may detune each play at random (up or down), so repeats do not sound identical.</summary>
    public float Variation { get; init; }
    /// <summary>
    /// What a set-volume value of 1 means for this sound: values are divided by it and held to 0..1
    /// (a sound the game sets "to 10" on a 0–100 scale has 100).
    /// </summary>
    public float VolumeUnit { get; init; } = 1f;

    /// <summary>Buses a <see cref="SoundBehaviour.StopBuses"/> or <see cref="SoundBehaviour.PauseBuses"/> entry acts on.</summary>
    public IReadOnlyList<AudioBus> Buses { get; init; } = [];
    /// <summary>Events a stop/volume/pitch switch acts on.</summary>
    public IReadOnlyList<string> Targets { get; init; } = [];
    /// <summary>What the entry is for, in words (the bank's own documentation).</summary>
    public string About { get; init; } = "";

    public bool IsSound => Behaviour == SoundBehaviour.Sound;

    /// <summary>Seconds a one-shot is heard, release tail included; infinity for a loop and 0 for a switch.</summary>
    public double Length => !IsSound ? 0 : Loop ? double.PositiveInfinity : Duration + Envelope.Release;

    public override string ToString() => $"{Name} ({Behaviour})";
}
