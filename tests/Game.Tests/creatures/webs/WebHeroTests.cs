/*
 * Plays the heroine against a web tile and checks the sag and lift under her weight, the fall when
 * a move starts while she stands on it, and the rule that standing on another board spares her.
 * Tests build a world from a WebLayout, act by moving her, calling the web or swiping, then
 * advance time and compare state, animation names and post counts. The cinematic flag and the
 * event bus are static, so a test sees what it fired itself beside what the web fired. Waits
 * accumulate within a test, which ties later assertions to the earlier waits.
 */
using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.player;
using static Shiftwood.Game.Tests.creatures.webs.WebFixture;

namespace Shiftwood.Game.Tests.creatures.webs;

public sealed class WebHeroTests
{
    [Fact]
    public void Stepping_onto_the_web_sags_it_under_her_and_leaving_its_centre_lifts_her_back()
    {
        var layout = new WebLayout { HeroOn = (1, 1) };
        using var world = Build(layout);
        var web = world.Web(layout);
        var hero = world.Hero();
        var cinematics = new HeroScene.Cinematics();
        // Taken before she moves, because the sink and the lift are both checked relative to this
        // starting offset.
        float before = hero.agent!.BaseOffset;

        // She walks in: her tile trigger reaches the web tile's walk trigger.
        hero.Transform.Position = Cell(layout.Web);
        world.Step();
        Assert.True(GameManager.CinematicRunning, "the board waits while the web gives");
        Assert.Equal(1, world.Posts("PlayerStepOnWeb"));
        // Twenty steps leave slack over the thirteen the sag needs: twelve frames of 8 give 96,
        // and the thirteenth would give 104, yet the weight must read exactly 100.
        world.Step(20);
        Assert.Equal(100f, web.mrezaRenderer!.GetBlendShapeWeight(0));
        Assert.Equal(new[] { "start:False", "end:False" }, cinematics.Seen);
        // 13 frames of 8 reach 100; she sank 0.014 on each (the tile's own press moved with her from T11).
        Assert.Equal(before - 13 * TileMreza.SinkStep, hero.agent.BaseOffset, 4);

        hero.Transform.Position = Cell((3, 1)); // off the web, out of its centre trigger
        world.Step(20);
        Assert.Equal(0f, web.mrezaRenderer.GetBlendShapeWeight(0));
        Assert.Equal(before, hero.agent.BaseOffset, 4);
        // The list accumulates over the whole test, so the lift has added its own start and end
        // pair behind the one from the sag.
        Assert.Equal(new[] { "start:False", "end:False", "start:False", "end:False" }, cinematics.Seen);
        Assert.False(GameManager.CinematicRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Springing_back_inside_a_running_cinematic_neither_starts_nor_ends_one_and_a_cut_short_sag_still_frees_the_board(bool cutShort)
    {
        var layout = new WebLayout();
        using var world = Build(layout);
        var web = world.Web(layout);
        var cinematics = new HeroScene.Cinematics();

        if (cutShort)
        {
            // She leaves the centre before the web has finished giving.
            web.StartWebDown();
            // At 8 a frame, four steps leave the web far short of 100, so the rise begins while
            // the sag is still under way.
            world.Step(4);
            web.StartWebUp();
            world.Step(20);
            // One start and one end in total: the cinematic that the sag opened is closed although
            // the sag was interrupted, and the rise adds no second pair.
            Assert.Equal(new[] { "start:False", "end:False" }, cinematics.Seen);
        }
        else
        {
            web.StartWebDown();
            world.Step(20);
            EventManager.FireCinematicStartEvent(false); // a level script holds the board
            web.StartWebUp();
            world.Step(20);
            // The third entry is the start fired by the test itself. The web contributes nothing
            // while rising, since an end from it would release a board that someone else is
            // holding.
            Assert.Equal(new[] { "start:False", "end:False", "start:False" }, cinematics.Seen);
            Assert.True(GameManager.CinematicRunning);
        }
        Assert.Equal(0f, web.Sag);
        // The expected result flips with the case: after a cut short sag the board is free, while
        // in the other case the script's cinematic is still running.
        Assert.Equal(cutShort, !GameManager.CinematicRunning);
    }

    [Fact]
    public void Standing_on_the_web_when_any_move_starts_she_falls_through_and_is_put_back_at_the_reset_point()
    {
        var layout = new WebLayout { HeroOn = (2, 1) };
        using var world = Build(layout);
        var web = world.Web(layout);
        var hero = world.Hero();
        var start = world.Get("Start");
        Assert.Equal(new Vector2(2, 1), hero.currentTile);
        Assert.True(web.blocked);
        Assert.False(hero.noStap);

        // The player slides row 3; nothing moves near her.
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T13"), (int)SwipeDirection.UpperRight);
        // No step lies between the swipe and these checks, so the break, the posts and the
        // cinematic must come from within the swipe call. The web goes from its first stage
        // straight to 5 with a single WebBreak post, not one post per stage.
        Assert.Equal(5, web.mrezaCounter);
        Assert.Equal(1, world.Posts("WebBreak"));
        Assert.Equal(1, world.Posts("PlayerFall"));
        Assert.True(GameManager.CinematicRunning);
        Assert.True(hero.agentOverride && hero.noDino);
        Assert.False(hero.lensFlare!.ActiveSelf);
        Assert.False(start.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.Equal(DropReset, start.Transform.Position);
        // The animators need a frame before their new states can be read, unlike the fields
        // checked above.
        world.Step();
        Assert.Equal("fallWeb", world.HeroState());
        Assert.Equal("stage04", web.WebState());
        Assert.False(web.mrezaObstacle!.ActiveSelf, "the hole closes a moment later");
        world.RunFor(0.15);
        Assert.True(web.mrezaObstacle.ActiveSelf);
        // A push starting while she falls (she still counts as on her tile) breaks nothing twice.
        EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), new Vector3[7], 1);
        EventManager.FireTilesMovedEvent(1);
        Assert.Equal(1, world.Posts("WebBreak"));
        Assert.Equal(1, world.Posts("PlayerFall"));

        // The waits add up from the swipe: 0.15, 1.25, 0.2, 1.35 and 0.25 s. Lengthening one
        // shifts the moment at which the later assertions look.
        world.RunFor(1.25); // 1.3 s after the move began
        Assert.True(hero.noStap, "the staff is lost in the fall");
        var at = hero.Transform.Position;
        // Only X and Z are compared, to three decimals; her height during the drop is left open.
        Assert.Equal(DropReset.X, at.X, 3);
        Assert.Equal(DropReset.Z, at.Z, 3);
        world.RunFor(0.2);
        Assert.True(start.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.Equal("fall", world.HeroState());
        // A zero coordinate means she counts as on no tile, which goes together with the web tile
        // no longer being blocked.
        Assert.Equal(Vector2.Zero, hero.currentTile);
        Assert.False(web.blocked, "the tile she left is free");

        world.RunFor(1.35); // 2.9 s: she has her staff again
        Assert.False(hero.noStap);
        Assert.False(hero.agentOverride || hero.noDino);
        Assert.True(hero.lensFlare.ActiveSelf);
        Assert.True(GameManager.CinematicRunning);
        world.RunFor(0.25);
        Assert.False(GameManager.CinematicRunning);
        Assert.Equal(0f, web.Sag);
        Assert.False(PathComplete((1, 1), (2, 1)), "the hole cannot be walked onto");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]   // board 2 has a tile at the same coordinates, but she stands there, not on the web
    public void Only_a_hero_on_the_web_itself_falls(int board, bool falls)
    {
        var layout = new WebLayout
        {
            Cells = [(1, 1), (2, 1), (3, 1), (1, 2), (2, 2), (3, 2)],
            MoreBoards = { new[] { (2, 1), (1, 1) } },
            HeroOn = (2, 1),
        };
        using var world = Build(layout);
        var hero = world.Hero();
        if (board == 2)
        {
            // The second board lies 100 units along negative X. She reports (2, 1) there as well,
            // so her coordinates alone cannot decide whether she falls.
            hero.Transform.Position = Cell((2, 1)) + new Vector3(-100f, 0f, 0f);
            world.RunFor(0.3);
        }
        Assert.Equal(new Vector2(2, 1), hero.currentTile);

        // T12 belongs to row 2 while the web lies in row 1, so the web itself does not move; the
        // start of a move is enough to drop her.
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T12"), (int)SwipeDirection.UpperRight);
        world.Step();

        Assert.Equal(falls ? 1 : 0, world.Posts("PlayerFall"));
        Assert.Equal(falls, world.Web(layout).IsBroken);
        Assert.Equal(falls ? "fallWeb" : "idle", world.HeroState());
    }
}
