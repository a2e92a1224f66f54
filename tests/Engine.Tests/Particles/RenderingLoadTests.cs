namespace Shiftwood.Engine.Tests.Particles;

public sealed class RenderingLoadTests
{
    [Fact]
    public void A_busy_frame_of_particles_and_lines_allocates_nothing_once_settled()
    {
        using var world = new TestWorld();
        var load = world.AddRenderingLoad(systems: 20, particlesEach: 200, lines: 50, pointsEach: 10);
        world.Step(240); // buffers grow to their final size while the systems fill up

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A per-frame allocation would cost kilobytes over these frames; the margin absorbs a rare JIT tier-up.
        Assert.True(allocated < 1024, $"{allocated} bytes over 600 frames");
        Assert.InRange(load.ParticlesDrawn, 20 * 180, 20 * 200);
        Assert.Equal(50 * 10, load.PointsDrawn);
    }
}
