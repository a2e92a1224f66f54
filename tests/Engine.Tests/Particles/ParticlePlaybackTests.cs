/*
 * Checks the playback states of a particle system and what changes them: Play, Stop, Pause, Clear
 * and activating the object. A stopped system can still hold live particles, so the tests read
 * flags such as IsPlaying, IsEmitting and IsRunning apart from ParticleCount. Counts follow from
 * rate × seconds, because Quiet gives a lifetime of 100 seconds unless a test shortens it. Tests
 * that change duration or looping do so before activation, since activation starts the playback.
 */
using static Shiftwood.Engine.Tests.Particles.ParticleFixtures;

namespace Shiftwood.Engine.Tests.Particles;

public sealed class ParticlePlaybackTests
{
    [Fact]
    public void Stop_ends_emission_and_lets_particles_finish_and_stop_with_clear_removes_them()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverTime = 10f;
        world.RunFor(1.0);

        ps.Stop();
        Assert.Equal((false, false, 10), (ps.IsPlaying, ps.IsEmitting, ps.ParticleCount));
        // This second brings neither new particles nor deaths, so the 10 live on after Stop and
        // keep IsRunning true.
        world.RunFor(1.0);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsRunning);

        ps.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);

        ps.Play();
        world.RunFor(0.5);
        Assert.Equal(5, ps.ParticleCount); // playing again starts emission afresh
    }

    [Fact]
    public void Clear_removes_particles_but_playing_goes_on()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverTime = 10f;
        world.RunFor(1.0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        world.RunFor(1.0);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Main.StartLifetime = 0.5f;
        ps.Emit(10);
        // 0.5 s is 30 frames of 1/60 s: after 29 the particles are alive, and the 30th removes
        // them.
        world.Step(29);
        Assert.Equal(10, ps.ParticleCount);
        world.Step();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Random_lifetimes_stay_between_their_bounds()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Main.StartLifetime = new ParticleValue(0.2f, 0.6f);
        ps.Emit(200);
        foreach (var p in ps.Particles) Assert.InRange(p.Lifetime, 0.2f, 0.6f);
        // 11 frames are 0.18 s, below the shortest life of 0.2; the 37 frames reached at the end
        // are 0.62 s, above the longest of 0.6.
        world.Step(11);
        Assert.Equal(200, ps.ParticleCount);
        world.Step(12); // 0.38 s: some have gone, some remain
        Assert.InRange(ps.ParticleCount, 1, 199);
        world.Step(14);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_stops_emitting_after_its_duration_and_stops_playing_with_its_last_particle()
    {
        using var world = new TestWorld();
        var ps = Quiet(world, activate: false);
        ps.Main.Looping = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = 0.5f;
        ps.Emission.RateOverTime = 10f;
        ps.GameObject.SetActive(true);

        world.RunFor(1.0);
        // Of the 10 particles emitted in this second, the older half has died, which leaves 5.
        // They keep IsPlaying true after emission has ended, until the last one goes half a second
        // later.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount); // those of the last half second
        world.RunFor(0.5);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void A_looping_system_keeps_emitting_across_cycles()
    {
        using var world = new TestWorld();
        var ps = Quiet(world, activate: false);
        ps.Main.Duration = 0.25f;
        ps.Emission.RateOverTime = 8f;
        ps.GameObject.SetActive(true);
        // Two seconds cover 8 cycles of 0.25 s with 8 × 0.25 = 2 particles each; a loss or a
        // double at a cycle's restart would show in the total of 16.
        world.RunFor(2.0);
        Assert.Equal(16, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Pause_freezes_particles_and_emission_until_play_resumes()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Main.StartSpeed = 1f;
        ps.Shape.Kind = ParticleShapeKind.Box;
        ps.Emission.RateOverTime = 10f;
        world.RunFor(0.5);
        ps.Pause();
        // ToArray takes a copy to compare against after the pause; start speed 1 makes sure that
        // unpaused particles would have moved.
        var frozen = ps.Particles.ToArray();
        world.RunFor(1.0);
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        Assert.Equal(frozen, ps.Particles.ToArray());

        ps.Play();
        world.RunFor(0.5);
        // 5 from before the pause and 5 after it. PlaybackTime is near 1, not 2, as the paused
        // second does not count.
        Assert.Equal(10, ps.ParticleCount);
        Assert.InRange(ps.PlaybackTime, 0.99f, 1.01f);
    }

    [Fact]
    public void Play_on_awake_plays_on_every_activation_and_deactivation_clears()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverTime = 10f;
        Assert.True(ps.IsPlaying);
        world.RunFor(1.0);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        world.RunFor(1.0);

        ps.GameObject.SetActive(true); // "restart" = deactivate + activate
        Assert.True(ps.IsPlaying);
        // Activation rewinds at once, before a frame runs, so the 5 particles below come from a
        // fresh half second.
        Assert.Equal(0f, ps.PlaybackTime);
        world.RunFor(0.5);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Without_play_on_awake_nothing_plays_until_asked()
    {
        using var world = new TestWorld();
        var ps = Quiet(world, playOnAwake: false);
        ps.Emission.RateOverTime = 10f;
        world.RunFor(1.0);
        Assert.Equal((false, 0), (ps.IsPlaying, ps.ParticleCount));

        ps.Play();
        world.RunFor(1.0);
        Assert.Equal(10, ps.ParticleCount);
        ps.Play(); // playing already: no restart
        Assert.InRange(ps.PlaybackTime, 0.99f, 1.01f);
    }

    [Fact]
    public void Control_calls_reach_child_systems_unless_told_otherwise()
    {
        using var world = new TestWorld();
        var parent = Quiet(world, "Effect", playOnAwake: false);
        var child = Quiet(world, "Sparks", playOnAwake: false);
        // Parented after both objects are active, so a control call has to take in children added
        // later.
        child.Transform.SetParent(parent.Transform);

        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        // The parent is already stopped here, yet the call still passes on to the child.
        parent.Stop();
        Assert.False(child.IsPlaying);

        child.Emit(3);
        parent.Clear(withChildren: false);
        Assert.Equal(3, child.ParticleCount);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Scaled_time_pauses_particles_unless_the_system_runs_on_real_time()
    {
        using var world = new TestWorld();
        var scaled = Quiet(world, "Scaled");
        var real = Quiet(world, "Real");
        scaled.Emission.RateOverTime = real.Emission.RateOverTime = 10f;
        real.Main.UseUnscaledTime = true;
        // Scale 0 holds scaled time still while RunFor goes on in real seconds, so the system with
        // UseUnscaledTime still emits 10 × 1.
        Time.TimeScale = 0f;
        world.RunFor(1.0);
        Assert.Equal((0, 10), (scaled.ParticleCount, real.ParticleCount));
    }
}
