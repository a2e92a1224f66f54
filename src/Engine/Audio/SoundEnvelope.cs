namespace Shiftwood.Engine;

/// <summary>
/// Attack, decay, sustain and release of every note of a sound, in seconds (sustain is a level
/// 0..1). A note rises to full level over <see cref="Attack"/>, falls to <see cref="Sustain"/> over
/// <see cref="Decay"/>, holds there until its length is over, then fades over <see cref="Release"/>
/// (the release tail rings on past the note's length).
/// </summary>
public readonly record struct SoundEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free default: 5 ms in, full level, 30 ms out.</summary>
    public static readonly SoundEnvelope Default = new(0.005f, 0f, 1f, 0.03f);
}
