namespace Shiftwood.Engine;

/// <summary>The oscillator the host synthesises a sound with.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise through a low-pass filter whose cutoff is the sound's pitch (Hz).</summary>
    Noise,
}
