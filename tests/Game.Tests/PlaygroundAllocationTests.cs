/*
 * Holds idle frames of the playground scene to an average under 64 bytes, counted on the test's
 * own thread after 240 warm-up steps.
 */
namespace Shiftwood.Game.Tests;

public sealed class PlaygroundAllocationTests
{
    [Fact]
    public void A_steady_playground_frame_allocates_almost_nothing()
    {
        using var world = TestWorld.FromContent("Playground");
        world.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent < 600 * 64, $"{spent} bytes over 600 frames");
    }
}
