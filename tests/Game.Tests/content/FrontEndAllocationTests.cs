namespace Shiftwood.Game.Tests.content;

/// <summary>The front end's moving frames: the splash's film playing and the credits rolling allocate (almost) nothing.</summary>
public sealed class FrontEndAllocationTests
{
    [Theory]
    [InlineData("SplashScreen", 20, 200)] // the film plays; the load comes at 5 s
    [InlineData("Credits", 90, 240)]      // past the completion granted at 1 s; the roll moves until about 6 s
    public void A_moving_front_end_frame_allocates_almost_nothing(string scene, int warm, int frames)
    {
        using var world = TestWorld.FromContent(scene);
        world.Step(warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(frames);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(scene, world.ActiveScene.Name);
        Assert.True(spent < frames * 64, $"{spent} bytes over {frames} frames");
    }
}
