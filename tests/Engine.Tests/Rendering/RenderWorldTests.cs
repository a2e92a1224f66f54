/*
 * Checks the lists of renderers, lights and flares that RenderWorld keeps, and the limits on Light
 * values. Components are enabled, disabled, deactivated through their object and destroyed, and
 * the lists are compared in order after each round.
 */
namespace Shiftwood.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void The_host_lists_hold_what_is_enabled_on_active_objects_in_enable_order()
    {
        using var world = new TestWorld();
        var mesh = world.Create<MeshRenderer>("Tile");
        var line = world.Create<LineRenderer>("Laser");
        var sprite = world.Create<SpriteRenderer>("Shadow");
        var warm = world.Create<Light>("Warm");
        var cold = world.Create<Light>("Cold");
        var flare = world.Create<LensFlare>("Flare");
        var rw = world.Runtime.GetSystem<RenderWorld>();

        Assert.Equal<Renderer>([mesh, line, sprite], rw.Renderers);
        Assert.Equal([warm, cold], rw.Lights);
        Assert.Equal([flare], rw.Flares);

        line.Enabled = false;
        warm.GameObject.SetActive(false);     // the warm light swapped for the cold one
        EngineObject.Destroy(sprite.GameObject);
        // The step runs before the lists are read, so the destroyed sprite is gone by then.
        world.Step();
        Assert.Equal<Renderer>([mesh], rw.Renderers);
        Assert.Equal([cold], rw.Lights);

        line.Enabled = true;
        warm.GameObject.SetActive(true);
        Assert.Equal<Renderer>([mesh, line], rw.Renderers);
        // No step is taken after switching back on. Warm was created first but now follows cold,
        // because a re-enabled component joins at the end.
        Assert.Equal([cold, warm], rw.Lights);
    }

    [Fact]
    public void Light_values_are_held_in_their_ranges()
    {
        using var world = new TestWorld();
        var light = world.Create<Light>("Lightning");
        light.Intensity = -2f;
        light.Range = -1f;
        light.SpotAngle = 400f;
        // Negative intensity and range are raised to 0, and the 400° angle is cut to 179°.
        Assert.Equal((0f, 0f, 179f), (light.Intensity, light.Range, light.SpotAngle));
        light.Intensity = 3.5f;
        Assert.Equal(3.5f, light.Intensity);
    }
}
