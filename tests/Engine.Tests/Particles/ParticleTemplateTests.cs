/*
 * Checks that EngineObject.Instantiate yields a particle system of its own, sharing neither
 * settings nor live particles with its source. One test copies a detached template twice and then
 * edits one copy; the other copies a system that is already running. Both advance a TestWorld,
 * since particles appear as it steps.
 */
using static Shiftwood.Engine.Tests.Particles.ParticleFixtures;

namespace Shiftwood.Engine.Tests.Particles;

public sealed class ParticleTemplateTests
{
    [Fact]
    public void A_spawned_copy_of_a_template_plays_by_itself_and_owns_its_settings()
    {
        using var world = new TestWorld();
        var template = GameObject.CreateDetached("BayhamBurst");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 10f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts = [new ParticleBurst(0f, 12)];
        ps.ColorOverLifetime = new ParticleGradient(Color.White, Color.Clear);

        var a = EngineObject.Instantiate(ps);
        var b = EngineObject.Instantiate(ps);
        world.Step();
        Assert.Equal((12, 12, 0), (a.ParticleCount, b.ParticleCount, ps.ParticleCount));

        a.Emission.RateOverTime = 60f;
        a.Emission.Bursts = [];
        // The keys are replaced inside the existing gradient object, so a gradient shared with b
        // or with the template would turn red there as well.
        a.ColorOverLifetime!.Keys = [new ParticleGradientKey(0f, Color.Red)];
        Assert.Equal(0f, b.Emission.RateOverTime);
        Assert.Single(b.Emission.Bursts);
        Assert.Equal(Color.White, b.ColorOverLifetime!.Evaluate(0f));
        Assert.Equal(Color.White, ps.ColorOverLifetime.Evaluate(0f));
    }

    [Fact]
    public void A_copy_of_a_playing_system_starts_fresh_instead_of_taking_its_particles()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Emission.RateOverTime = 10f;
        world.RunFor(1.0);

        var copy = EngineObject.Instantiate(ps);
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(0f, copy.PlaybackTime);
        world.RunFor(0.5);
        // At 10 particles a second, the source has run for 1.5 seconds and the copy for 0.5.
        Assert.Equal((15, 5), (ps.ParticleCount, copy.ParticleCount));
    }
}
