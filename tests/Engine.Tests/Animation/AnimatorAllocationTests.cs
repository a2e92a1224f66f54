namespace Shiftwood.Engine.Tests.Animation;

public sealed class AnimatorAllocationTests
{
    [Fact]
    public void A_steady_frame_of_busy_animators_allocates_nothing()
    {
        using var world = new TestWorld();
        var controller = AnimatorController.FromJson("Busy", BusyAnimators.Controller);
        var walkers = Enumerable.Range(0, 50).Select(i => BusyAnimators.Spawn(controller, i)).ToList();
        world.Step(240); // every state entered at least once: bindings are made

        int stepsBefore = walkers.Sum(w => w.steps);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(walkers.Sum(w => w.steps) - stepsBefore > 50 * 20, "the events kept firing");
        Assert.Contains(walkers, w => w.animator!.CurrentStateName == "walk");
        // A per-frame allocation would cost kilobytes over these frames; the margin absorbs a rare JIT tier-up.
        Assert.True(allocated < 1024, $"{allocated} bytes over 600 frames");
    }
}
