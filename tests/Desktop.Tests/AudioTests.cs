/*
 * Renders sounds from small JSON banks and measures the samples themselves for length, pitch,
 * silence and loudness. The first two tests hand a parsed entry straight to SoundSynth.Render. The
 * mixer test goes through a TestWorld instead: post an event, step the world, then let Loudness
 * sync the mixer and mix the next stretch.
 */
using System.Text.Json;
using Shiftwood.Desktop.Audio;

namespace Shiftwood.Desktop.Tests;

/// <summary>The synthesiser and the mixer that follows the engine's audio model, without a sound card.</summary>
public sealed class AudioTests
{
    /// <summary>
    /// At 8000 samples a second half a second is 4000 samples, and the highest pitch used, 1000 Hz,
    /// still gets eight samples per cycle.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>
    /// Takes the inside of the "events" object and wraps it with four buses. The JSON document is
    /// disposed on return, so the bank must not depend on it.
    /// </summary>
    private static SoundBank Bank(string events)
    {
        var report = new ContentReport("audio/bank.json");
        using var doc = JsonDocument.Parse($$"""{ "buses": { "music": 1, "ambience": 1, "effects": 0.5, "ui": 1 }, "events": { {{events}} } }""");
        var bank = SoundBank.ParseEntries("bank", doc.RootElement, report);
        Assert.True(!report.HasErrors && bank != null, string.Join("\n", report.Errors));
        return bank!;
    }

    /// <summary>
    /// Zero counts as positive, so pure silence gives no crossings, and neither does a span of
    /// fewer than two samples.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> pcm)
    {
        int n = 0;
        for (int i = 1; i < pcm.Length; i++) if ((pcm[i - 1] < 0f) != (pcm[i] < 0f)) n++;
        return n;
    }

    [Theory]
    [InlineData("sine", 440f)]
    [InlineData("square", 220f)]
    [InlineData("triangle", 330f)]
    [InlineData("saw", 110f)]
    public void A_tone_lasts_its_duration_plus_release_and_sounds_at_its_pitch(string wave, float pitch)
    {
        var def = Bank($$""" "Tone": { "bus": "effects", "wave": "{{wave}}", "pitch": {{pitch}}, "duration": 0.5, "envelope": { "attack": 0.01, "decay": 0, "sustain": 1, "release": 0.1 }, "volume": 0.8 } """).Events["Tone"];
        var pcm = SoundSynth.Render(def, Rate);

        // 0.5 s held plus 0.1 s of release is 0.6 s, or 4800 samples.
        Assert.Equal((int)MathF.Ceiling(0.6f * Rate), pcm.Length);
        // Two crossings per cycle over the held half second.
        Assert.InRange(ZeroCrossings(pcm.AsSpan(0, Rate / 2)), pitch - 4, pitch + 4);
        // The floor of 0.5 also shows that Render leaves out the bus level: 0.8 on the 0.5 bus
        // would peak at 0.4.
        Assert.InRange(pcm.Max(MathF.Abs), 0.5f, 0.8f + 1e-4f);
        Assert.True(MathF.Abs(pcm[^1]) < 0.01f, "the release should end in silence");
    }

    [Fact]
    public void Notes_play_in_turn_with_rests_silent_and_a_loop_joins_its_end_to_its_start()
    {
        var bank = Bank("""
            "Tune": { "bus": "ui", "wave": "sine", "notes": [ { "pitch": "A4", "length": 0.2 }, { "pitch": "rest", "length": 0.2 }, { "pitch": "A5", "length": 0.2 } ],
                      "envelope": { "attack": 0.005, "decay": 0, "sustain": 1, "release": 0.02 } },
            "Hum": { "bus": "ambience", "wave": "sine", "pitch": 100, "duration": 1, "loop": true, "envelope": { "attack": 0.3, "decay": 0, "sustain": 1, "release": 0.3 } }
            """);
        var tune = SoundSynth.Render(bank.Events["Tune"], Rate);
        Assert.InRange(ZeroCrossings(tune.AsSpan(0, Rate / 5)), 172, 180);         // 440 Hz for 0.2 s: 88 cycles
        // The rest runs from 0.2 to 0.4 s; checking 0.25 to 0.35 s steps over the first note's
        // 0.02 s release.
        Assert.True(tune.AsSpan((int)(0.25 * Rate), (int)(0.1 * Rate)).ToArray().All(s => s == 0f), "the rest is silent");
        Assert.InRange(ZeroCrossings(tune.AsSpan((int)(0.4 * Rate), Rate / 5)), 348, 356); // 880 Hz

        var hum = SoundSynth.Render(bank.Events["Hum"], Rate);
        // A loop gets no release tail: 1 s gives exactly 8000 samples despite the 0.3 s release.
        Assert.Equal(Rate, hum.Length);
        // Across the seam the wave moves no more than between any two neighbouring samples.
        float seam = MathF.Abs(hum[0] - hum[^1]);
        // The steepest step of a 100 Hz sine at this rate, about 0.078 of its peak.
        float step = MathF.Sin(MathF.Tau * 100f / Rate) * hum.Max(MathF.Abs);
        Assert.True(seam <= step * 1.5f, $"loop seam jumps {seam}, a step is {step}");
    }

    [Fact]
    public void The_mixer_follows_the_engines_instances_their_volume_pause_and_stop()
    {
        using var world = new TestWorld();
        var audio = world.UseSoundBank(Bank("""
            "Drone": { "bus": "effects", "wave": "square", "pitch": 200, "duration": 0.5, "loop": true, "envelope": { "attack": 0, "decay": 0, "sustain": 1, "release": 0.05 }, "volume": 1 },
            "Click": { "bus": "ui", "wave": "sine", "pitch": 1000, "duration": 0.05, "volume": 1 }
            """));
        var mixer = new Mixer(Rate);
        // Holds 0.1 s: 800 frames of two channels, 1600 values.
        var buffer = new float[2 * Rate / 10];
        // Each call moves playback on by one buffer and returns that buffer's peak, so a buffer
        // holding a glide still shows the louder level. That is why a call without an assertion
        // comes before each measurement of a changed level.
        float Loudness() { mixer.Sync(audio, null, null); mixer.Mix(buffer); return buffer.Max(MathF.Abs); }

        AudioEvents.Post("Drone");
        world.Step();
        // The square wave at 0.7, on a bus at 0.5, centred (equal power: × √2 × cos 45° = 1).
        Assert.Equal(0.35f, Loudness(), 2);
        Assert.Equal(1, mixer.VoiceCount);

        AudioEvents.Post("Drone", AudioAction.SetVolume, 0.5f);
        world.Step();
        Loudness(); // the level glides to its new value
        Assert.Equal(0.175f, Loudness(), 2);

        AudioEvents.Post("Drone", AudioAction.Pause);
        world.Step();
        Loudness();
        Assert.Equal(0f, Loudness());
        AudioEvents.Post("Drone", AudioAction.Resume);
        world.Step();
        Loudness();
        Assert.Equal(0.175f, Loudness(), 2);

        AudioEvents.Post("Drone", AudioAction.Stop);
        AudioEvents.Post("Click");
        world.Step();
        Loudness();
        Loudness();
        Assert.Equal(0, mixer.VoiceCount); // the stopped loop faded out, the short click is over
        // Drone and Click: changing, pausing and resuming Drone did not make the mixer synthesise
        // it again.
        Assert.Equal(2, mixer.SynthesisedEntries);
    }
}
