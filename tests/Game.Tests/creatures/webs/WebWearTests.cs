/*
 * Checks how a web wears out: which moves cost it a stage, what the starting stage from the editor
 * leads to, and that a destroyed web stops listening to events. Most checks read mrezaCounter,
 * which is the stage plus one, next to the animation state, the WebBreak posts and the obstacle
 * that closes the path at 5. Tiles are named after their starting column and row, so T21 starts on
 * (2, 1) and keeps its name wherever it slides.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.webs.WebFixture;

namespace Shiftwood.Game.Tests.creatures.webs;

public sealed class WebWearTests
{
    [Fact]
    public void Each_slide_of_its_row_wears_the_web_a_stage_and_the_fourth_breaks_it_and_closes_the_way()
    {
        // A row of four; the web starts on x 2 and comes back there on the fourth slide, between x 1 and x 3.
        var layout = new WebLayout { Cells = [(1, 1), (2, 1), (3, 1), (4, 1)], Web = (2, 1) };
        using var world = Build(layout);
        var web = world.Web(layout);
        Assert.Equal(1, web.mrezaCounter);
        Assert.Equal("stage00", web.WebState());
        Assert.True(Quat.Angle(Quat.Euler(90f, 90f, 90f), web.mrezaGraphic!.Transform.LocalRotation) < 0.1f);
        // Checked from neighbour to neighbour across the web, so the route depends on the web tile
        // itself.
        Assert.True(PathComplete((1, 1), (3, 1)), "an intact web is walked over");

        for (int slide = 1; slide <= 4; slide++)
        {
            world.Slide("T11", SwipeDirection.UpperRight);
            Assert.Equal(slide + 1, web.mrezaCounter);
            Assert.Equal("stage0" + slide, web.WebState());
            // Each stage lost posts WebBreak, not just the final one; after the second slide the
            // counter is 3, the state stage02 and the posts 2.
            Assert.Equal(slide, world.Posts("WebBreak"));
            Assert.Equal(slide == 4, web.mrezaObstacle!.ActiveSelf);
        }

        // Four slides in a row of four bring the tile round to where it began, so the path check
        // below spans the same cells as the one before the slides.
        Assert.Equal((2, 1), world.Coords("T21")[0]);
        Assert.True(web.IsBroken);
        Assert.False(PathComplete((1, 1), (3, 1)), "the hole blocks the way");

        // A fifth slide moves a web that is already broken: the counter stays at 5 and no further
        // post is made.
        world.Slide("T11", SwipeDirection.UpperRight);
        Assert.Equal(5, web.mrezaCounter);
        Assert.Equal(4, world.Posts("WebBreak"));
    }

    /// <summary>
    /// The entries "push" and "blocked" are not tile names; the test branches on them to start a
    /// scripted move, or to swipe T31 with the web's cell listed as blocked.
    /// </summary>
    public static TheoryData<string, string, SwipeDirection, bool> Moves => new()
    {
        // what moves, the swiped tile, the swipe, whether the web (on T21) wears
        { "its row, from another tile", "T31", SwipeDirection.UpperRight, true },
        { "its row, the other way", "T21", SwipeDirection.LowerLeft, true },
        { "its column", "T22", SwipeDirection.UpperLeft, true },
        { "a row it is not in", "T12", SwipeDirection.UpperRight, false },
        { "a column it is not in", "T13", SwipeDirection.UpperLeft, false },
        { "its row, pushed with no one selecting", "push", SwipeDirection.UpperRight, false },
        { "its row, while something stands on it", "blocked", SwipeDirection.UpperRight, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Only_a_slide_that_the_player_runs_through_the_web_wears_it(string what, string swiped, SwipeDirection flag, bool wears)
    {
        var layout = new WebLayout { Cells = BoardFixture.Square(4, 3), Web = (2, 1), Blocked = swiped == "blocked" ? [(2, 1)] : [] };
        using var world = Build(layout);
        var web = world.Web(layout);

        if (swiped == "push")
        {
            // The player's last move ran along row 1 too; a push (as the boss makes) selects nothing.
            world.Slide("T31", SwipeDirection.UpperRight);
            // This first slide is the player's and must wear the web, so the unchanged 2 after the
            // push shows that the earlier selection is not counted again.
            Assert.Equal(2, web.mrezaCounter);
            PushRow(world, "T11");
            Assert.Equal(2, web.mrezaCounter);
            return;
        }
        world.Slide(swiped == "blocked" ? "T31" : swiped, flag);

        Assert.Equal(wears ? 2 : 1, web.mrezaCounter);
        Assert.Equal(wears ? 1 : 0, world.Posts("WebBreak"));
        Assert.Equal(wears ? "stage01" : "stage00", web.WebState());
        Assert.False(web.mrezaObstacle!.ActiveSelf, what);
    }

    /// <summary>A move started by a script, as the boss pushes a row: no tile is selected.</summary>
    private static void PushRow(TestWorld world, string tile)
    {
        bool done = false;
        // Kept in a variable so that the very same delegate can be removed from the static event
        // afterwards.
        TilesMovedDelegate moved = _ => done = true;
        EventManager.TilesMovedEvent += moved;
        var board = world.Boards().boards[0];
        var t = world.Get("Tiles01/" + tile);
        var swipe = world.Swipe();
        // The null stands where a selected tile would go. The coroutine is started directly,
        // bypassing OnSwipeSiri, so the move runs without a selection.
        swipe.StartCoroutine(swipe.MoveCubesRight(board.tiles, board.levelLimitsX, null, board.startBoardOffsetX, 1f, true, t));
        world.RunUntil(() => done, 240, "the push");
        EventManager.TilesMovedEvent -= moved;
        // Gives late effects of the move time to show before the caller checks that the counter
        // has not changed.
        world.RunFor(0.6);
    }

    [Theory]
    [InlineData(-1, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(3, 4, false)]
    [InlineData(4, 5, true)]   // the last stage's animation plays at the start: it lies broken from the first frame
    [InlineData(7, 5, true)]   // an editor value past the last stage still leaves a web a spider can mend
    public void The_editor_stage_is_shown_at_start_and_a_web_that_starts_broken_blocks_the_way(int stage, int counter, bool broken)
    {
        var layout = new WebLayout { Cells = [(1, 1), (2, 1), (3, 1)], Web = (2, 1), Stage = stage };
        using var world = Build(layout);
        var web = world.Web(layout);

        // The stage is limited to 0 to 4 and then raised by one: -1 gives 1, 3 gives 4 and is
        // still walkable, and 7 gives 5 and is broken.
        Assert.Equal(counter, web.mrezaCounter);
        Assert.Equal("stage0" + Math.Clamp(stage, 0, 4), web.WebState());
        Assert.Equal(broken, web.mrezaObstacle!.ActiveSelf);
        Assert.Equal(!broken, PathComplete((1, 1), (3, 1)));
    }

    [Fact]
    public void A_web_tile_leaves_the_bus_when_it_is_destroyed()
    {
        string[] events = ["TileSelectedEvent", "TilesMoveStartEvent", "TilesMovedEvent", "StartWebEvent"];
        var layout = new WebLayout();
        using var world = Build(layout);
        // Other objects may listen to these events too, so the counts are compared with this
        // baseline and not with zero.
        var before = events.Select(EventManager.HandlerCount).ToArray();
        Assert.Equal(1, EventManager.HandlerCount("StartWebEvent"));

        EngineObject.Destroy(world.Web(layout).GameObject);
        // Destruction is given a step to take effect before the handlers are counted.
        world.Step();

        // Each of the four events must lose exactly one handler; for StartWebEvent, which had one,
        // that leaves none.
        Assert.Equal(before.Select(n => n - 1), events.Select(EventManager.HandlerCount));
    }
}
