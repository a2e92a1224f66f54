/*
 * Checks how many particles a system emits from a rate over time, a rate over distance, bursts and
 * direct Emit calls, and what holds them back. Quiet supplies a system with no emission, zero
 * speed and a lifetime of 100 seconds, so ParticleCount after a run equals the total emitted
 * unless a cap or a clear steps in. A test switches on the source it needs, advances the world by
 * frames or seconds and compares the count.
 */
using static Shiftwood.Engine.Tests.Particles.ParticleFixtures;

namespace Shiftwood.Engine.Tests.Particles;

public sealed class ParticleEmissionTests
{
    /// <summary>
    /// A frame is 1/60 s, so rate 7 owes about 0.117 particles a frame; the fraction has to carry
    /// over for 60 frames to add up to 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.0, 0)]
    [InlineData(5f, 1.0, 5)]
    [InlineData(7f, 1.0, 7)]
    [InlineData(10f, 1.0, 10)]
    [InlineData(20f, 1.0, 20)]
    [InlineData(10f, 0.5, 5)]
    [InlineData(7f, 3.0, 21)]
    public void Rate_over_time_makes_that_many_particles_a_second(float rate, double seconds, int expected)
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverTime = rate;
        world.RunFor(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Changing_the_rate_while_playing_takes_effect_from_then_on()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverTime = 20f;
        world.RunFor(0.5);
        ps.Emission.RateOverTime = 0f;
        world.RunFor(1.0);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsEmitting); // a zero rate is still a playing system
    }

    /// <summary>
    /// Expected is rate × step × frames with the fraction dropped: 6.5 × 0.5 × 4 = 13, and 1 × 0.25
    /// × 10 = 2.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 0.5f, 4, 13)]  // 2 units moved
    [InlineData(6.5f, 0f, 10, 0)]    // standing still
    [InlineData(0f, 0.5f, 10, 0)]    // no rate
    [InlineData(1f, 0.25f, 10, 2)]   // 2.5 units: the half particle waits for more movement
    public void Rate_over_distance_follows_how_far_the_emitter_moved(float rate, float stepPerFrame, int frames, int expected)
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverDistance = rate;
        for (int i = 0; i < frames; i++)
        {
            ps.Transform.Position += new Vector3(stepPerFrame, 0, 0);
            world.Step();
        }
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void World_space_distance_particles_are_spread_along_the_way_the_emitter_came()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Kind = ParticleShapeKind.Point;
        ps.Emission.RateOverDistance = 1f;
        world.Step();
        ps.Transform.Position = new Vector3(4, 0, 0); // one jump of 4 units
        world.Step();
        // One particle per unit travelled, in the order of the way. Point shape and zero speed
        // leave each where it was emitted.
        Assert.Equal([1f, 2f, 3f, 4f], ps.Particles.ToArray().Select(p => p.Position.X));
    }

    [Fact]
    public void Moving_the_emitter_while_stopped_owes_nothing_when_it_plays_again()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverDistance = 1f;
        ps.Stop();
        ps.Transform.Position = new Vector3(50, 0, 0);
        world.Step();
        ps.Play();
        world.Step();
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// A row reads burst, duration, looping, run time, expected count. Firings come at Time + k ×
    /// Interval: with 3 cycles every 0.25 s they fall at 0, 0.25 and 0.5, so 0.3 s sees two of
    /// them, 4 particles. A looping system with duration 1 starts cycles at 0, 1 and 2 within 2.5
    /// s, hence 3 × 4 = 12.
    /// </summary>
    public static TheoryData<ParticleBurst, float, bool, double, int> Bursts => new()
    {
        { new ParticleBurst(0f, 5), 100f, true, 1.0, 5 },                         // once at the start
        { new ParticleBurst(0.5f, 3), 100f, true, 0.4, 0 },                       // not yet
        { new ParticleBurst(0.5f, 3), 100f, true, 0.6, 3 },
        { new ParticleBurst(0f, 2, Cycles: 3, Interval: 0.25f), 100f, true, 1.0, 6 },
        { new ParticleBurst(0f, 2, Cycles: 3, Interval: 0.25f), 100f, true, 0.3, 4 },
        { new ParticleBurst(0f, 1, Cycles: 0, Interval: 0.5f), 2f, false, 1.9, 4 }, // 0, 0.5, 1, 1.5
        { new ParticleBurst(0f, 4), 1f, true, 2.5, 12 },                          // again at the start of each cycle
        { new ParticleBurst(0f, 4), 1f, false, 2.5, 4 },                          // a one-shot has one cycle
        { new ParticleBurst(1f, 4), 1f, true, 3.0, 0 },                           // at the very end: never inside a cycle
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Bursts_fire_at_their_times_cycles_and_intervals(ParticleBurst burst, float duration, bool looping, double seconds, int expected)
    {
        using var world = new TestWorld();
        // Left inactive so that duration and burst are in place when activation starts the
        // playback; a burst at time 0 is due right then.
        var ps = Quiet(world, activate: false);
        ps.Main.Duration = duration;
        ps.Main.Looping = looping;
        ps.Emission.Bursts = [burst];
        ps.GameObject.SetActive(true);
        world.RunFor(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Emit_adds_particles_at_once_even_when_not_playing_and_emission_is_off()
    {
        using var world = new TestWorld();
        var ps = Quiet(world, playOnAwake: false);
        ps.Emission.Enabled = false;
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        world.Step(10);
        Assert.Equal(5, ps.ParticleCount); // they live on without playing
        Assert.True(ps.IsRunning);

        ps.Emission.Bursts = [new ParticleBurst(0f, 50)];
        ps.Play();
        world.Step();
        Assert.Equal(5, ps.ParticleCount); // emission disabled: rates and bursts stay silent
    }

    [Fact]
    public void Emitting_on_an_inactive_object_does_nothing_and_negative_counts_throw()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.GameObject.SetActive(false);
        ps.Emit(5);
        ps.Play();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // The object is still inactive, so a negative count throws even where a valid one is
        // silently ignored. 'Dust' is the default name given by Quiet.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(-1));
        Assert.Contains("'Dust'", e.Message);
    }

    [Fact]
    public void Max_particles_caps_every_kind_of_emission()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Main.MaxParticles = 30;
        ps.Emit(100);
        Assert.Equal(30, ps.ParticleCount);

        ps.Clear();
        ps.Emission.RateOverTime = 1000f;
        world.RunFor(1.0);
        Assert.Equal(30, ps.ParticleCount);

        ps.Main.MaxParticles = 10; // lowering it trims at the next frame
        // The rate of 1000 is still on, so the frame trims 30 to 10 and the new cap also holds
        // back fresh particles.
        world.Step();
        Assert.Equal(10, ps.ParticleCount);
    }
}
