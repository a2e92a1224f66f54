/*
 * Loads scenes from JSON text and checks that the values reach the particle and line components.
 * TestWorld.FromJson builds the objects, each test fetches them by name, and the assertions
 * compare fields with the same values written in code. The first test reads settings without
 * running a frame; the second also runs the system for a second, to show that a burst with fields
 * left out behaves like one built with the constructor's defaults.
 */
namespace Shiftwood.Engine.Tests.Particles;

public sealed class ParticleContentTests
{
    [Fact]
    public void A_scene_sets_every_module_of_a_particle_system_and_the_points_of_a_line()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "name": "Embers", "components": [ { "ParticleSystem": {
                  "Main": { "Duration": 2, "Looping": false, "StartLifetime": { "Min": 1, "Max": 3 }, "StartSize": { "Min": 0.5, "Max": 0.5 },
                            "StartColor": { "Min": "#FF0000", "Max": "#00FF00" }, "GravityModifier": -0.5, "MaxParticles": 40,
                            "SimulationSpace": "World" },
                  "Emission": { "RateOverTime": 12, "Bursts": [ { "Time": 0.5, "Count": 7, "Cycles": 2 } ] },
                  "Shape": { "Kind": "Sphere", "Radius": 0.75 },
                  "ColorOverLifetime": { "Keys": [ { "Time": 0, "Color": "#FFFFFF" }, { "Time": 1, "Color": "#FFFFFF00" } ] },
                  "SizeOverLifetime": { "Keys": [ { "Time": 0, "Value": 1 }, { "Time": 1, "Value": 0 } ] } } } ] },
              { "name": "Route", "components": [ { "LineRenderer": { "Points": [ [0, 1, 0], [10, 1, 0], [10, 1, 10] ] } } ] }
            ] }
            """);
        var ps = world.Get("Embers").GetComponent<ParticleSystem>()!;
        Assert.Equal((2f, false, 40, ParticleSimulationSpace.World), (ps.Main.Duration, ps.Main.Looping, ps.Main.MaxParticles, ps.Main.SimulationSpace));
        Assert.Equal(new ParticleValue(1, 3), ps.Main.StartLifetime);
        Assert.Equal(new ParticleColorValue(Color.Red, Color.Green), ps.Main.StartColor);
        Assert.Equal(-0.5f, ps.Main.GravityModifier);
        Assert.Equal(12f, ps.Emission.RateOverTime);
        Assert.Equal([new ParticleBurst(0.5f, 7, 2)], ps.Emission.Bursts);
        Assert.Equal((ParticleShapeKind.Sphere, 0.75f), (ps.Shape.Kind, ps.Shape.Radius));
        // The eight-digit colour #FFFFFF00 ends in alpha 00, so the fade is fully transparent at
        // time 1.
        Assert.Equal(0f, ps.ColorOverLifetime!.Evaluate(1f).A);
        // Halfway between the key of 1 at time 0 and the key of 0 at time 1.
        Assert.Equal(0.5f, ps.SizeOverLifetime!.Evaluate(0.5f), 3);

        var line = world.Get("Route").GetComponent<LineRenderer>()!;
        Assert.Equal([new Vector3(0, 1, 0), new Vector3(10, 1, 0), new Vector3(10, 1, 10)], line.Positions.ToArray());
    }

    [Fact]
    public void A_burst_written_with_time_and_count_only_fires_once_per_cycle()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [ { "name": "Puff", "components": [ { "ParticleSystem": {
                "Main": { "StartLifetime": { "Min": 10, "Max": 10 }, "Duration": 5 },
                "Emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 6 } ] } } } ] } ] }
            """);
        // One second is well inside the 5 second cycle and the 10 second lifetime, so the count is
        // the burst's total output: 6 means one firing. Zero cycles would repeat the burst instead
        // of firing it once.
        world.RunFor(1.0);
        var ps = world.Get("Puff").GetComponent<ParticleSystem>()!;
        Assert.Equal(new ParticleBurst(0f, 6), ps.Emission.Bursts[0]);
        Assert.Equal(6, ps.ParticleCount);
    }
}
