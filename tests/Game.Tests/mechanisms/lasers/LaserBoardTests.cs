using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.mechanisms.lasers.LaserFixture;

namespace Shiftwood.Game.Tests.mechanisms.lasers;

/// <summary>A laser puzzle on a real board, solved and broken again by swiping its row.</summary>
public sealed class LaserBoardTests
{
    [Fact]
    public void Sliding_the_row_into_place_hits_the_end_once_and_sliding_it_on_misses_once()
    {
        // Row y = 1: T11 at X = 0, T21 at −10, T31 at −20. The emitter below the board shoots up
        // column X = 0. T21 carries the deflector, T31 the crystal and T11 the end; one move left
        // brings them to X = 0, −10 and −20, which turns the beam along the row through both.
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1), (2, 1), (3, 1) } });
        var events = new EndEvents();
        var emitter = Emitter(world, new Vector3(0f, 1f, -35f));
        Piece(world, "Up@-10,0", size: 1f, parent: world.Get("Tiles01/T21").Transform);
        var crystal = Crystal(world, new Vector3(-20f, 1f, 0f), emitter.laser!, world.Get("Tiles01/T31").Transform);
        var end = End(world, new Vector3(0f, 1f, 0f), emitter.laser!, 2, new[] { crystal }, world.Get("Tiles01/T11").Transform);
        world.RunFor(0.5);
        Assert.Equal("0,-35 0,0", Drawn(emitter.laser!)); // straight into the end, but no crystal lit
        Assert.Equal(2, end.indicatorNumber);

        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T21"), (int)SwipeDirection.LowerLeft);
        world.RunUntil(() => rec.Moved.Count == 1, 240, "the first move");
        world.RunFor(0.5);

        Assert.Equal("0,-35 0,0 -20,0", Drawn(emitter.laser!));
        Assert.True(crystal.laserHit);
        Assert.Equal(3, end.indicatorNumber);
        Assert.Equal((1, 0), (events.Hits, events.Misses));
        Assert.Single(world.Audio.Recorded, p => p.Event == "LaserSolved");

        EventManager.FireTilesOuterRotatedEvent(); // a test that finds the same answer says nothing
        world.RunFor(0.2);
        Assert.Equal((1, 0), (events.Hits, events.Misses));

        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T21"), (int)SwipeDirection.LowerLeft);
        world.RunUntil(() => rec.Moved.Count == 2, 240, "the second move");
        world.RunFor(0.5);

        Assert.Equal("0,-35 0,65", Drawn(emitter.laser!)); // the deflector left the column
        Assert.Equal((1, 1), (events.Hits, events.Misses));
        Assert.False(end.laserEndHit);
        Assert.False(end.hitParticles!.ActiveSelf);
        Assert.True(end.lightsStart!.ActiveSelf);
        Assert.Single(world.Audio.Recorded, p => p.Event == "LaserSolved");
    }
}
