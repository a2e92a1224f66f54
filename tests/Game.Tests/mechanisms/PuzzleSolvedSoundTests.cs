/*
 * Checks how a path test turns an open or broken walking route into a solved flag, sounds, effects
 * and frozen tile moves. Each test builds its own RouteScene, shifts the bridge plate or the goal
 * markers, and sets off a path test through tile-move events, a direct or delayed call, or the
 * every-frame loop. It then reads the flag, the recorded audio posts and the objects' active
 * state. Post counts add up over a whole test, so an expected number depends on the steps before
 * it and the steps cannot be reordered freely.
 */
namespace Shiftwood.Game.Tests.mechanisms;

public sealed class PuzzleSolvedSoundTests
{
    /// <summary>
    /// Reads the object's own active flag. The effects start inactive, so this relies on Get
    /// finding inactive objects too.
    /// </summary>
    private static bool Shown(TestWorld w, string name) => w.Get(name).ActiveSelf;

    /// <summary>Running every-frame test loops, as the pending list names them.</summary>
    private static int Loops(TestWorld w) => w.DescribePending().Split('\n').Count(l => l.Contains("sequence CheckEveryFrame"));

    [Fact]
    public void A_move_that_completes_the_route_plays_PuzzleSolved_once_and_freezes_the_tiles()
    {
        using var route = RouteScene.Build();
        route.MoveBridge(RouteScene.BridgeAside + new Vector3(0f, 0f, 10f)); // still off the route
        Assert.False(route.Sound.solved);
        Assert.False(route.Hero.noStap);
        // The logged status proves that the move did run a path test and that it failed; the
        // unsolved flag alone would also hold if no test had run.
        Assert.True(route.World.Logged("Path status: Partial") || route.World.Logged("Path status: Invalid"));

        route.MoveBridge(RouteScene.BridgeHome);
        Assert.True(route.Sound.solved);
        Assert.True(route.Hero.noStap, "no more tile moves");
        Assert.Equal(1, route.Posts("PuzzleSolved"));
        Assert.True(Shown(route.World, "Solved1"));
        Assert.True(route.World.Logged("Path status: Complete"));

        // The bridge does not change place here, but both move events still fire, so the open
        // route is tested again and must stay silent.
        route.MoveBridge(RouteScene.BridgeHome); // another move that keeps the route
        route.World.Step(10);
        Assert.Equal(1, route.Posts("PuzzleSolved"));
        Assert.Equal(0, route.Posts("PuzzleRuined"));
    }

    // Which goal markers are shown → the effect that shows (the world origin is the hero's own plate: solved, no effect).
    [Theory]
    [InlineData(true, true, true, "Solved1")]
    [InlineData(false, true, true, "Solved2")]
    [InlineData(false, false, true, "Solved3")]
    [InlineData(false, false, false, "")]
    public void The_first_shown_goal_is_tested_and_its_own_effect_shows(bool t1, bool t2, bool t3, string effect)
    {
        // The bridge starts at home, so the route is open without a move and only the choice of
        // marker differs between the cases. The markers are set while the component's object is
        // still inactive.
        using var route = RouteScene.Build(bridgeHome: true, configure: (s, _) =>
        {
            s.target!.GameObject.SetActive(t1);
            s.target2!.GameObject.SetActive(t2);
            s.target3!.GameObject.SetActive(t3);
        });
        route.Sound.CheckPathStatus();

        Assert.True(route.Sound.solved);
        Assert.Equal(1, route.Posts("PuzzleSolved"));
        // All three effects are compared, so a wrong extra effect fails as well. The empty name
        // matches none of them, which means each must stay hidden in the last case.
        foreach (var name in new[] { "Solved1", "Solved2", "Solved3" })
            Assert.Equal(name == effect, Shown(route.World, name));
    }

    [Fact]
    public void A_goal_taken_up_later_is_announced_again_and_an_unreachable_one_is_not()
    {
        using var route = RouteScene.Build(bridgeHome: true);
        route.Sound.CheckPathStatus();
        Assert.Equal(1, route.Posts("PuzzleSolved"));

        // The level shows the second goal; a path test on it announces it once more.
        route.Sound.target!.GameObject.SetActive(false);
        // Target2 lies 2 units beside the first marker on the same goal plate, so it is reachable
        // as soon as it is shown.
        route.Sound.target2!.GameObject.SetActive(true);
        route.Sound.CheckPathStatus();
        // The first call announces the new goal and brings the count to 2; this repeat on the same
        // goal must not make it 3.
        route.Sound.CheckPathStatus();
        Assert.Equal(2, route.Posts("PuzzleSolved"));
        Assert.True(Shown(route.World, "Solved2"));

        // A third goal out on the island: taken up, it unsolves, but nothing is announced.
        route.Sound.target2.GameObject.SetActive(false);
        // The island plate spans x 35 to 45 and the start plate ends at x 5, so no walkable plate
        // joins them.
        route.Sound.target3!.Position = RouteScene.IslandPoint;
        route.Sound.target3.GameObject.SetActive(true);
        route.Sound.CheckPathStatus();
        Assert.False(route.Sound.solved);
        Assert.Equal(2, route.Posts("PuzzleSolved"));
        Assert.Equal(0, route.Posts("PuzzleRuined"));
        Assert.False(Shown(route.World, "Solved3"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solved_route_broken_by_something_else_plays_PuzzleRuined_and_hides_only_the_first_effect(bool secondGoal)
    {
        using var route = RouteScene.Build(bridgeHome: true, configure: (s, _) =>
        {
            s.target!.GameObject.SetActive(!secondGoal);
            s.target2!.GameObject.SetActive(secondGoal);
        });
        route.Sound.CheckPathStatus();
        Assert.True(Shown(route.World, secondGoal ? "Solved2" : "Solved1"));

        route.Bridge.Transform.Position = RouteScene.BridgeAside; // a creature pushes it, not a tile move
        // Setting the position fires no move events, so this delayed request is what notices the
        // break. At 0.4 s nothing may have played; 0.2 s later, at 0.6 s, the 0.5 s delay has run
        // out.
        route.Sound.CheckPathStatusDelay(0.5f);
        route.World.RunFor(0.4);
        Assert.Equal(0, route.Posts("PuzzleRuined"));
        route.World.RunFor(0.2);

        Assert.Equal(1, route.Posts("PuzzleRuined"));
        Assert.False(route.Sound.solved);
        Assert.False(Shown(route.World, "Solved1"));
        // With the second goal its effect stays shown although the route is broken; with the first
        // goal Solved2 was never shown.
        Assert.Equal(secondGoal, Shown(route.World, "Solved2"));

        route.Sound.CheckPathStatus(); // still broken: the ruin is not played twice
        Assert.Equal(1, route.Posts("PuzzleRuined"));
        route.Bridge.Transform.Position = RouteScene.BridgeHome;
        route.Sound.CheckPathStatus();
        // The ruin cleared the solved state, so reopening the route counts as a new solve: one
        // post from the start plus this one.
        Assert.Equal(2, route.Posts("PuzzleSolved"));
    }

    [Fact]
    public void An_outside_request_tests_every_frame_until_stopped_or_until_tiles_move()
    {
        using var route = RouteScene.Build();
        route.Sound.CheckPathExternal();
        route.Sound.CheckPathExternal(); // a second request does not run a second loop
        route.World.Step(3);
        Assert.Equal(1, Loops(route.World));

        EventManager.FireTilesMoveStartEvent([route.Bridge], [Vector3.Zero], 1);
        route.World.Step();
        Assert.Equal(0, Loops(route.World));
        EventManager.FireTilesMovedEvent(1);
        route.World.Step();

        // The move's start ended the earlier loop, so a new request is needed before the bridge is
        // shifted without events.
        route.Sound.CheckPathExternal();
        route.World.Step(2);
        route.Bridge.Transform.Position = RouteScene.BridgeHome; // the level lowers a bridge by script
        route.World.Step();
        Assert.True(route.Sound.solved);
        Assert.Equal(1, route.Posts("PuzzleSolved"));

        route.Bridge.Transform.Position = RouteScene.BridgeAside;
        route.World.Step(2);
        Assert.Equal(0, route.Posts("PuzzleRuined")); // the solve ended the loop
        // The route is broken but still marked solved, because nothing has tested it since the
        // loop ended. The new loop finds that within one frame.
        route.Sound.CheckPathExternal();
        route.World.Step();
        Assert.Equal(1, route.Posts("PuzzleRuined"));

        route.Sound.StopCheckPathEx();
        Assert.False(route.Sound.checkPathEx);
        route.Bridge.Transform.Position = RouteScene.BridgeHome;
        // The route is open again, so a loop still running would post a second PuzzleSolved within
        // these frames.
        route.World.Step(5);
        Assert.Equal(1, route.Posts("PuzzleSolved"));
    }

    [Theory]
    [InlineData(PuzzleSolvedSound.ChannelLevel)]
    [InlineData(PuzzleSolvedSound.WaterfallLevel)]
    public void In_the_water_levels_the_route_counts_only_once_the_water_reaches_it(string level)
    {
        // Assigned inside the configure callback, which runs during Build, so it is set before the
        // first use below.
        Water end = null!;
        using var route = RouteScene.Build(level, configure: (s, scene) =>
        {
            var piece = scene.CreateGameObject("ChannelEnd");
            piece.SetActive(false);
            end = piece.AddComponent<Water>();
            piece.SetActive(true);
            var blocker = scene.CreateGameObject("Blocker1");
            // The channel level watches an end piece paired with a blocker, the other level only
            // its waterfall piece. Blocker1 exists in both but is wired up only here.
            if (level == PuzzleSolvedSound.ChannelLevel) { s.waterEnd1 = end; s.blocker1 = blocker; }
            else s.waterfall = end;
        });

        route.MoveBridge(RouteScene.BridgeHome);
        route.World.Step(5);
        Assert.False(route.Sound.solved, "the route is open but the channel is dry");
        Assert.Equal(0, route.Posts("PuzzleSolved"));

        // Only the water flag changes; no tile moves. The already open route must therefore be
        // picked up by the next frame.
        end.connected = true;
        route.World.Step();
        Assert.True(route.Sound.solved);
        Assert.Equal(1, route.Posts("PuzzleSolved"));
        if (level == PuzzleSolvedSound.ChannelLevel) Assert.False(Shown(route.World, "Blocker1"), "the water opened its end");
    }

    [Fact]
    public void In_the_channel_level_an_end_that_loses_its_water_gets_its_blocker_back_after_the_next_move()
    {
        var ends = new Water[3];
        using var route = RouteScene.Build(PuzzleSolvedSound.ChannelLevel, configure: (s, scene) =>
        {
            for (int i = 0; i < 3; i++)
            {
                var piece = scene.CreateGameObject("End" + (i + 1));
                piece.SetActive(false);
                ends[i] = piece.AddComponent<Water>();
                piece.SetActive(true);
            }
            (s.waterEnd1, s.waterEnd2, s.waterEnd3) = (ends[0], ends[1], ends[2]);
            (s.blocker1, s.blocker2, s.blocker3) = (scene.CreateGameObject("Blocker1"), scene.CreateGameObject("Blocker2"), scene.CreateGameObject("Blocker3"));
            s.target!.Position = RouteScene.IslandPoint; // never solved: only the blockers are watched
        });
        // One digit per blocker in order, 1 for shown: "011" means end 1 is open while ends 2 and
        // 3 are closed.
        string Blockers() => string.Concat(new[] { "Blocker1", "Blocker2", "Blocker3" }.Select(n => Shown(route.World, n) ? "1" : "0"));

        foreach (var e in ends) e.connected = true;
        route.World.Step();
        Assert.Equal("000", Blockers());

        // While tiles move, ends 2 and 3 close and stay closed; end 1 is watched even then.
        EventManager.FireTilesMoveStartEvent([route.Bridge], [Vector3.Zero], 1);
        route.World.Step(3);
        Assert.Equal("011", Blockers());

        ends[1].connected = false; // end 2's water ran out during the move
        EventManager.FireTilesMovedEvent(1);
        route.World.Step();
        // After the move, end 3 still has water and opens again, while the dry end 2 keeps its
        // blocker.
        Assert.Equal("010", Blockers());

        ends[0].connected = false; // end 1 dries without a move: its blocker waits for the next one
        route.World.Step(3);
        Assert.Equal("010", Blockers());
        // The bridge is already aside, so only the two move events matter. Ends 1 and 2 are dry
        // and end 3 is wet, which gives "110".
        route.MoveBridge(RouteScene.BridgeAside);
        Assert.Equal("110", Blockers());
    }

    // A bridge half a unit low is a tile pressed down under a weight: she steps down onto it and
    // up off it, and her checker must walk the way she does to call the route open.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, false)]
    public void The_checker_steps_as_high_as_the_hero(float bridgeDrop, bool solved)
    {
        using var route = RouteScene.Build(heroAgent: true);
        // The plates' tops are level at height 0 and the bridge is in line, so the drop is the
        // only obstacle. The two cases place the step limit between 0.5 and 0.9.
        route.MoveBridge(RouteScene.BridgeHome - new Vector3(0f, bridgeDrop, 0f));
        Assert.Equal(solved, route.Sound.solved);
        Assert.Equal(solved ? 1 : 0, route.Posts("PuzzleSolved"));
    }

    [Fact]
    public void The_checker_follows_the_hero_and_destroying_the_component_leaves_no_handlers()
    {
        using var route = RouteScene.Build(bridgeHome: true);
        // Counted after Build, so both numbers include this component's own handlers. Comparing
        // against them keeps handlers of other objects out of the result.
        int moved = EventManager.HandlerCount("TilesMovedEvent"), started = EventManager.HandlerCount("TilesMoveStartEvent");

        route.Hero.Transform.Position = RouteScene.GoalPoint + new Vector3(0f, 0f, 3f);
        route.World.Step();
        // Only X and Z are compared; the checker's height is left open.
        Assert.Equal(route.Hero.Transform.Position.X, route.Sound.checker!.Transform.Position.X, 0.01f);
        Assert.Equal(route.Hero.Transform.Position.Z, route.Sound.checker.Transform.Position.Z, 0.01f);

        EngineObject.Destroy(route.Sound);
        route.World.Step();
        Assert.Equal(moved - 1, EventManager.HandlerCount("TilesMovedEvent"));
        Assert.Equal(started - 1, EventManager.HandlerCount("TilesMoveStartEvent"));
    }
}
