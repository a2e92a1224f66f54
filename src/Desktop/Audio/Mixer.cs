namespace Shiftwood.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio model says is playing. Once a frame <see cref="Sync"/> compares the
/// voices with <see cref="AudioSystem.Instances"/> by id: a new instance starts a voice (its entry is
/// synthesised the first time it is heard and kept), a vanished one fades out, and volume (entry ×
/// bus × the game's set-volume × listener), pitch, pause and the listener's pause follow the model.
/// Sounds on a scene object are panned by where the main camera shows the object. <see cref="Mix"/>
/// fills stereo float frames; it runs on the thread that calls it, never on its own.
/// </summary>
internal sealed class Mixer
{
    private const float QuickFade = 0.02f; // seconds: a one-shot cut short, or a pause, without a click

    private sealed class Voice
    {
        public long Id;
        public float[] Pcm = Array.Empty<float>();
        public bool Loop;
        public double Position;          // samples into the PCM
        public double Rate = 1;          // the entry's variation times the game's pitch
        public double Variation = 1;
        public float Gain, Target;       // current and wanted level
        public float Attack, Release;    // seconds, for loops
        public float Pan;                // −1 left .. 1 right
        public bool Paused, Ending;
        public bool Seen;
    }

    private readonly Dictionary<SoundDefinition, float[]> _pcm = new();
    private readonly List<Voice> _voices = new();
    private readonly int _rate;
    private uint _random = 0x9E3779B9;

    public Mixer(int sampleRate = SoundSynth.SampleRate) => _rate = sampleRate;

    public int VoiceCount => _voices.Count;
    public int SynthesisedEntries => _pcm.Count;

    public void Sync(AudioSystem audio, Camera? camera, Screen? screen)
    {
        foreach (var v in _voices) v.Seen = false;
        var bank = audio.Bank;
        float listener = audio.ListenerPaused ? 0f : audio.ListenerVolume;
        var instances = audio.Instances;
        for (int i = 0; i < instances.Count; i++)
        {
            var inst = instances[i];
            var voice = Find(inst.Id);
            if (voice == null)
            {
                voice = Start(inst);
                if (voice == null) continue;
            }
            voice.Seen = true;
            float bus = bank?.BusVolume(inst.Bus) ?? 1f;
            voice.Target = inst.Paused ? 0f : Math.Clamp(inst.Volume, 0f, 1f) * bus * listener;
            voice.Paused = inst.Paused || audio.ListenerPaused;
            voice.Rate = voice.Variation * inst.Pitch;
            voice.Pan = PanOf(inst, camera, screen);
        }
        foreach (var v in _voices)
            if (!v.Seen && !v.Ending)
            {
                // Gone from the model: a finished one-shot has nothing left; a stopped one fades.
                v.Ending = true;
                v.Target = 0f;
            }
    }

    private Voice? Find(long id)
    {
        foreach (var v in _voices) if (v.Id == id) return v;
        return null;
    }

    private Voice? Start(AudioInstance inst)
    {
        var def = inst.Sound;
        if (!def.IsSound) return null;
        if (!_pcm.TryGetValue(def, out var pcm))
        {
            pcm = SoundSynth.Render(def, _rate);
            _pcm[def] = pcm;
        }
        if (pcm.Length == 0) return null;
        double variation = 1;
        if (def.Variation > 0f)
        {
            _random ^= _random << 13; _random ^= _random >> 17; _random ^= _random << 5;
            float semis = ((_random & 0xFFFF) / 32767.5f - 1f) * def.Variation;
            variation = Math.Pow(2.0, semis / 12.0);
        }
        var v = new Voice
        {
            Id = inst.Id,
            Pcm = pcm,
            Loop = def.Loop,
            Variation = variation,
            Attack = def.Loop ? def.Envelope.Attack : 0f,
            Release = def.Loop ? MathF.Max(def.Envelope.Release, QuickFade) : QuickFade,
            // One-shots carry their own envelope; loops fade in from silence over their attack.
            Gain = def.Loop && def.Envelope.Attack > 0f ? 0f : -1f,
        };
        _voices.Add(v);
        return v;
    }

    private static float PanOf(AudioInstance inst, Camera? camera, Screen? screen)
    {
        if (camera == null || screen == null || screen.Width <= 0 || inst.Position is not { } p) return 0f;
        var s = camera.WorldToScreenPoint(p);
        if (!float.IsFinite(s.X)) return 0f;
        return Math.Clamp(s.X / screen.Width * 2f - 1f, -1f, 1f) * 0.6f;
    }

    /// <summary>Adds every voice into <paramref name="stereo"/> (interleaved left, right; cleared first) and drops voices that ended.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        float dt = 1f / _rate;
        for (int k = _voices.Count - 1; k >= 0; k--)
        {
            var v = _voices[k];
            if (v.Gain < 0f) v.Gain = v.Target; // one-shots start at their level
            float angle = (v.Pan + 1f) * MathF.PI / 4f;
            float left = MathF.Cos(angle) * 1.41421356f, right = MathF.Sin(angle) * 1.41421356f;
            float up = dt / (v.Attack > 0f ? v.Attack : QuickFade);
            float down = dt / (v.Ending ? v.Release : QuickFade);
            bool finished = false;
            for (int i = 0; i < frames; i++)
            {
                if (v.Gain < v.Target) v.Gain = MathF.Min(v.Target, v.Gain + up);
                else if (v.Gain > v.Target) v.Gain = MathF.Max(v.Target, v.Gain - down);
                if (v.Ending && v.Gain <= 0f) { finished = true; break; }
                if (v.Paused && v.Gain <= 0f) continue; // a paused voice holds its place
                int a = (int)v.Position;
                if (a >= v.Pcm.Length)
                {
                    if (!v.Loop) { finished = true; break; }
                    v.Position -= v.Pcm.Length;
                    a = (int)v.Position;
                }
                float frac = (float)(v.Position - a);
                int b = a + 1 < v.Pcm.Length ? a + 1 : v.Loop ? 0 : a;
                float s = (v.Pcm[a] + (v.Pcm[b] - v.Pcm[a]) * frac) * v.Gain;
                stereo[2 * i] += s * left;
                stereo[2 * i + 1] += s * right;
                if (!v.Paused) v.Position += v.Rate;
            }
            if (finished) _voices.RemoveAt(k);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
