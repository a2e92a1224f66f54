/*
 * Steps each developer scene 240 frames to warm up, then requires the next 600 to allocate less
 * than 38,400 bytes (600 × 64) in total on the test's thread.
 */
namespace Shiftwood.Game.Tests.content;

public sealed class DeveloperScenesAllocationTests
{
    [Theory]
    [InlineData("MenuDeluxe")]
    [InlineData("LevelEditor")]
    public void A_steady_frame_of_a_developer_scene_allocates_almost_nothing(string scene)
    {
        using var world = TestWorld.FromContent(scene);
        world.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent < 600 * 64, $"{scene}: {spent} bytes over 600 frames");
    }
}
