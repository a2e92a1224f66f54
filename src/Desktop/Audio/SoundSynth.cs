namespace Shiftwood.Desktop.Audio;

/// <summary>
/// Turns one sound-bank entry into mono PCM (−1..1), once. A one-shot is its pass (the tone for its
/// duration, or its notes one after another, each shaped by the envelope) followed by the release
/// tail. A loop is one pass at sustain level whose end is cross-faded into its start, so it repeats
/// without a click; the voice playing it fades in over the attack and out over the release.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Seconds of the loop's end blended into its start.</summary>
    private const float LoopBlend = 0.04f;

    public static float[] Render(SoundDefinition def, int sampleRate = SampleRate)
    {
        if (!def.IsSound) return Array.Empty<float>();
        var env = def.Envelope;
        float pass = MathF.Max(def.Duration, 1f / sampleRate);
        float tail = def.Loop ? Math.Min(LoopBlend, pass * 0.5f) : env.Release;
        int length = Math.Max(1, (int)MathF.Ceiling((pass + tail) * sampleRate));
        var pcm = new float[length];
        var noise = new NoiseSource(HashOf(def.Name));

        if (def.Notes.Count == 0)
            Voice(pcm, def, noise, [def.Pitch], 0f, pass, 1f, sampleRate, shaped: !def.Loop);
        else
        {
            float at = 0f;
            foreach (var note in def.Notes)
            {
                if (!note.IsRest)
                    Voice(pcm, def, noise, note.Frequencies, at, note.Length, note.Volume, sampleRate, shaped: true);
                at += note.Length;
            }
        }

        if (def.TremoloDepth > 0f && def.TremoloRate > 0f)
            for (int i = 0; i < pcm.Length; i++)
            {
                float t = (float)i / sampleRate;
                pcm[i] *= 1f - def.TremoloDepth * 0.5f * (1f - MathF.Cos(MathF.Tau * def.TremoloRate * t));
            }

        if (def.Loop)
        {
            // Fold the tail over the head: the loop body is [0, pass) and its last samples lead into its first.
            int body = Math.Max(1, (int)MathF.Round(pass * sampleRate));
            int blend = Math.Min(length - body, body);
            for (int i = 0; i < blend; i++)
            {
                float w = (float)i / Math.Max(blend, 1);
                pcm[i] = pcm[i] * w + pcm[body + i] * (1f - w);
            }
            Array.Resize(ref pcm, body);
        }
        Normalise(pcm, def.Volume);
        return pcm;
    }

    /// <summary>Adds one tone or chord from <paramref name="start"/> for <paramref name="length"/> seconds (plus release when shaped).</summary>
    private static void Voice(float[] pcm, SoundDefinition def, NoiseSource noise, IReadOnlyList<float> freqs, float start, float length, float volume, int rate, bool shaped)
    {
        var env = def.Envelope;
        int from = (int)(start * rate);
        int count = (int)MathF.Ceiling((length + (shaped ? env.Release : 0f)) * rate);
        float chord = 1f / MathF.Sqrt(Math.Max(1, freqs.Count));
        for (int f = 0; f < freqs.Count; f++)
        {
            double phase = 0;
            float lowpass = 0f;
            float cutoff = Math.Clamp(freqs[f], 20f, rate * 0.45f);
            float alpha = 1f - MathF.Exp(-MathF.Tau * cutoff / rate);
            for (int i = 0; i < count && from + i < pcm.Length; i++)
            {
                float t = (float)i / rate;
                float level = shaped ? Envelope(env, t, length) : 1f;
                if (level <= 0f && t > length) break;
                // Sweep glides over the note; vibrato wobbles around it (both in semitones).
                float semis = def.Sweep * Math.Clamp(t / MathF.Max(length, 1e-4f), 0f, 1f);
                if (def.VibratoDepth > 0f) semis += def.VibratoDepth * MathF.Sin(MathF.Tau * def.VibratoRate * t);
                double hz = freqs[f] * Math.Pow(2.0, semis / 12.0);
                phase += hz / rate;
                phase -= Math.Floor(phase);
                float x = (float)phase;
                float s = def.Wave switch
                {
                    Waveform.Sine => MathF.Sin(MathF.Tau * x),
                    Waveform.Square => x < 0.5f ? 0.7f : -0.7f,
                    Waveform.Triangle => 1f - 4f * MathF.Abs(x - 0.5f),
                    Waveform.Saw => (2f * x - 1f) * 0.8f,
                    _ => lowpass += alpha * (noise.Next() - lowpass),
                };
                pcm[from + i] += s * level * volume * chord;
            }
        }
    }

    /// <summary>Attack to 1, decay to sustain, hold until the note ends, then release to 0.</summary>
    public static float Envelope(SoundEnvelope e, float t, float length)
    {
        float level;
        if (e.Attack > 0f && t < e.Attack) level = t / e.Attack;
        else if (e.Decay > 0f && t < e.Attack + e.Decay) level = 1f - (1f - e.Sustain) * ((t - e.Attack) / e.Decay);
        else level = e.Sustain;
        if (t <= length) return level;
        float held = length < e.Attack ? length / MathF.Max(e.Attack, 1e-6f) : length < e.Attack + e.Decay ? 1f - (1f - e.Sustain) * ((length - e.Attack) / MathF.Max(e.Decay, 1e-6f)) : e.Sustain;
        return e.Release > 0f ? MathF.Max(0f, held * (1f - (t - length) / e.Release)) : 0f;
    }

    /// <summary>Keeps the loudest sample at the entry's volume at most, so chords and noise do not clip.</summary>
    private static void Normalise(float[] pcm, float volume)
    {
        float peak = 0f;
        foreach (var s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        float k = peak > 1f ? volume / peak : volume;
        for (int i = 0; i < pcm.Length; i++) pcm[i] *= k;
    }

    private static uint HashOf(string s)
    {
        uint h = 2166136261;
        foreach (var c in s) h = (h ^ c) * 16777619;
        return h == 0 ? 1u : h;
    }

    private struct NoiseSource(uint seed)
    {
        private uint _state = seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
