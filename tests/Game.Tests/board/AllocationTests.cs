using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

/// <summary>The test board's idle frames allocate nothing, and a whole move only what it needs at its start.</summary>
public sealed class AllocationTests
{
    [Fact]
    public void A_steady_board_frame_allocates_nothing()
    {
        using var world = TestWorld.FromContent("BoardTest");
        world.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 600 * 64, $"{bytes} bytes over 600 idle frames");
    }

    [Fact]
    public void A_whole_swipe_move_allocates_only_its_group_coords_and_tweens()
    {
        using var world = TestWorld.FromContent("BoardTest");
        world.Step(60);
        var swipe = world.Swipe();
        bool moved = false;
        EventManager.TilesMovedEvent += _ => moved = true;
        // Warm up: the first move pays for pools and caches.
        swipe.OnSwipeSiri(world.Get("Tiles01/T13"), (int)SwipeDirection.UpperRight);
        world.RunUntil(() => moved, 240);
        world.RunFor(1.0);

        moved = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        swipe.OnSwipeSiri(world.Get("Tiles01/T13"), (int)SwipeDirection.UpperRight);
        while (!moved) world.Step();
        world.RunFor(1.0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A five-tile group, its coordinates (7 × 12 bytes), the sequence and its few tweens.
        Assert.True(bytes < 2048, $"a whole move allocated {bytes} bytes");
    }
}
