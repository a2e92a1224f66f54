/*
 * Checks that particles are repeatable and keep to a random stream of their own. Each helper
 * builds a world from a seed and returns copied values, so results from separate worlds can be
 * compared after those worlds are disposed. The world seed decides the particle stream unless the
 * system has its own RandomSeed.
 */
using static Shiftwood.Engine.Tests.Particles.ParticleFixtures;

namespace Shiftwood.Engine.Tests.Particles;

public sealed class ParticleDeterminismTests
{
    private static Particle[] Run(int seed)
    {
        using var world = new TestWorld(seed);
        var ps = Quiet(world);
        ps.Shape.Kind = ParticleShapeKind.Sphere;
        ps.Main.StartSpeed = new ParticleValue(1f, 4f);
        ps.Main.StartSize = new ParticleValue(0.5f, 1.5f);
        ps.Main.StartRotation = new ParticleValue(0f, 360f);
        ps.Emission.RateOverTime = 30f;
        ps.Emit(5);
        // The 5 emitted at once and 30 from one second at rate 30 make the 35 expected below; the
        // lifetime of 100 set by Quiet keeps them alive.
        world.RunFor(1.0);
        return ps.Particles.ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_different_ones()
    {
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(35, a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
    }

    [Fact]
    public void Particles_do_not_draw_from_the_game_random_numbers()
    {
        // Both runs use seed 3, so a single draw by the particles from the shared generator would
        // shift the three values read at the end.
        float[] Draws(bool withParticles)
        {
            using var world = new TestWorld(3);
            if (withParticles)
            {
                var ps = Quiet(world);
                ps.Emission.RateOverTime = 100f;
                ps.Emit(50);
            }
            world.RunFor(0.5);
            return [Engine.Random.Value, Engine.Random.Value, Engine.Random.Value];
        }
        Assert.Equal(Draws(false), Draws(true));
    }

    [Fact]
    public void A_fixed_seed_on_the_system_repeats_its_stream_wherever_it_is()
    {
        Particle[] With(string name, int seed)
        {
            using var world = new TestWorld(seed);
            var ps = Quiet(world, name);
            // Set before the first Emit. Name and world seed differ between the two calls, and
            // neither may change the result.
            ps.RandomSeed = 1234;
            ps.Shape.Kind = ParticleShapeKind.Sphere;
            ps.Emit(10);
            return ps.Particles.ToArray();
        }
        Assert.Equal(With("A", 1), With("Other", 99));
    }
}
