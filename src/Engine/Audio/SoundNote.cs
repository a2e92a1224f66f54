namespace Shiftwood.Engine;

/// <summary>
/// One step of a sound's note sequence: the pitches sounding together (Hz; none is a rest), how
/// long the step lasts (seconds) and its level relative to the sound (0..1).
/// </summary>
public sealed class SoundNote(IReadOnlyList<float> frequencies, float length, float volume)
{
    public IReadOnlyList<float> Frequencies { get; } = frequencies;
    public float Length { get; } = length;
    public float Volume { get; } = volume;
    public bool IsRest => Frequencies.Count == 0;

    /// <summary>
    /// Frequency of a note name in equal temperament with A4 = 440 Hz: a letter A–G, an optional
    /// '#' or 'b', and an octave -1..9 ("C4" is middle C, 261.63 Hz). Null when it is no note name.
    /// </summary>
    public static float? FrequencyOf(string name)
    {
        if (name.Length < 2) return null;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue) return null;
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return null;
        int fromA4 = semitone + (octave - 4) * 12;
        return (float)(440.0 * Math.Pow(2.0, fromA4 / 12.0));
    }
}
