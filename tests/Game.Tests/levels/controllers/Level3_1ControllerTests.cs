/*
 * Runs Level3_1Controller in a small scene that Bridges assembles from bare props, with no board
 * and no real water. The tests set the water flags by hand, step the world, and read the
 * controller's answer from animator triggers, posted sounds, obstacles and the bird. Waypoint
 * events stand for the hero's progress and are fired directly, so nobody has to walk. The last
 * test builds the same scene from different save values and checks where the hero starts.
 */
using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The water bridges (chapter 3, stage 1): bridges that follow their water, the puzzle solved, the resumed save.</summary>
public sealed class Level3_1ControllerTests : LevelStageTestBase
{
    /// <summary>
    /// Setup callback handed to Level. It fills in waterSave and waypoint0 itself, but the tests
    /// also read waters, bridges and obstacles from the controller without any assignment here, so
    /// renaming one of these props can leave such an entry empty.
    /// </summary>
    private static void Bridges(Scene s, LevelController c)
    {
        var l = (Level3_1Controller)c;
        for (int i = 0; i < Level3_1Controller.BridgeCount; i++)
        {
            Prop(s, "waterMost" + i).AddComponent<Water>();
            Anim(Prop(s, "most" + i), "trigger_Down", "trigger_Up");
            Prop(s, "ObstacleMost" + i);
        }
        Prop(s, "water2");
        Prop(s, Level3_1Controller.PuzzleSolvedName).AddComponent<PuzzleSolvedSound>();
        Bird(s);
        l.waterSave = Prop(s, "WaterSave");
        Hero(s).AddComponent<NavMeshAgent>();
        Floor(s);
        // The X values identify the starting place later: the resume test expects the hero at -20
        // on a fresh start and at 20, on "Waypoint2", on a resume.
        LevelFixture.Marker(s, "WaypointStart", new Vector3(-20, 0, 0));
        LevelFixture.Marker(s, "Waypoint2", new Vector3(20, 0, 0));
        l.waypoint0 = LevelFixture.Marker(s, "Waypoint0", new Vector3(-10, 0, 0));
    }

    /// <summary>
    /// Each case pairs a bridge with the waypoint that counts as past it. The water is switched on,
    /// off and on again, with the waypoint event fired before the last change.
    /// </summary>
    [Theory]
    [InlineData(0, "Waypoint1a")]
    [InlineData(1, "Waypoint2")]
    public void A_bridge_lies_down_while_its_water_flows_and_stands_up_when_it_drains_until_the_hero_is_past_it(int i, string pastIt)
    {
        using var world = Level(typeof(Level3_1Controller), Bridges);
        var l = world.Controller<Level3_1Controller>();
        var water = l.waters[i]!;
        var bridge = l.bridges[i]!;
        var obstacle = l.obstacles[i]!;
        var puzzle = world.Get(Level3_1Controller.PuzzleSolvedName).GetComponent<PuzzleSolvedSound>()!;
        var bird = l.redBird!;

        water.flowing = true;
        // Several frames pass with the water on, yet one sound is expected: the bridge reacts to
        // the change, not to every frame of flow.
        world.Step(3);
        Assert.True(bridge.IsTriggerSet("trigger_Down"));
        Assert.Equal(1, Posted(world, "BridgeDown", bridge.GameObject));
        Assert.False(obstacle.ActiveSelf);
        Assert.True(puzzle.checkPathEx, "the route is checked while the bridge lies");
        Assert.True(bird.redBirdCircle);
        // 1 - i turns 0 into 1 and 1 into 0, which is why the third bridge has a test of its own.
        Assert.False(l.bridges[1 - i]!.IsTriggerSet("trigger_Down"), "the other bridge follows its own water");

        water.flowing = false;
        world.Step();
        Assert.True(bridge.IsTriggerSet("trigger_Up"));
        Assert.Equal(1, Posted(world, "BridgeUp", bridge.GameObject));
        Assert.True(obstacle.ActiveSelf);
        Assert.False(puzzle.checkPathEx);
        // Together with the next wait this brackets the end of the circling: still on after about
        // 0.5 s, off by about 0.65 s.
        world.RunFor(0.5);
        Assert.True(bird.redBirdCircle, "the bird finishes its round first");
        world.RunFor(0.15);
        Assert.False(bird.redBirdCircle);

        EventManager.FireEnteredWaypointEvent(pastIt, Body(world));
        // Clears what the first lowering left behind, so a trigger seen below could come only from
        // the water's return.
        bridge.ResetTrigger("trigger_Down");
        water.flowing = true;
        world.Step(5);
        Assert.False(bridge.IsTriggerSet("trigger_Down"), "a crossed bridge stays where it is");
        Assert.Equal(1, Posted(world, "BridgeDown", bridge.GameObject));
        Assert.True(obstacle.ActiveSelf);
    }

    [Fact]
    public void The_last_bridge_waits_out_its_guard_time_and_rises_only_when_its_water_is_cut_off()
    {
        // The third bridge looks at two flags: flowing and connected both go on to lower it, and
        // losing flowing alone does not raise it.
        using var world = Level(typeof(Level3_1Controller), Bridges);
        var l = world.Controller<Level3_1Controller>();
        var water = l.waters[2]!;
        var bridge = l.bridges[2]!;

        water.flowing = water.connected = true;
        world.Step();
        Assert.True(bridge.IsTriggerSet("trigger_Down"));

        water.flowing = false; // draining, but still joined to the source
        // 0.6 s is longer than the guard time bracketed below (over 0.3 s, at most about 0.45 s),
        // so it is the remaining connection that keeps the bridge down here, not the guard.
        world.RunFor(0.6);
        Assert.False(bridge.IsTriggerSet("trigger_Up"));

        water.connected = false;
        world.Step();
        Assert.True(bridge.IsTriggerSet("trigger_Up"));

        bridge.ResetTrigger("trigger_Down");
        water.flowing = water.connected = true;
        world.RunFor(0.3);
        Assert.False(bridge.IsTriggerSet("trigger_Down"), "a flicker of the water cannot rattle the bridge");
        world.RunFor(0.15);
        Assert.True(bridge.IsTriggerSet("trigger_Down"));

        EventManager.FireEnteredWaypointEvent("Waypoint1a", Body(world));
        Assert.Null(world.Find("water2"));
        Assert.NotNull(world.Find(Water.SourceName));
        EventManager.FireEnteredWaypointEvent("RedBirdFlayAwayWaypoint", Body(world));
        Assert.True(l.redBirdFlayAway1);
    }

    /// <summary>
    /// Both saved values have to match: 31 with 4 resumes, while 31 with 5 and 0 with 4 start from
    /// the beginning.
    /// </summary>
    [Theory]
    [InlineData(31, 4, true)]
    [InlineData(31, 5, false)]
    [InlineData(0, 4, false)]
    public void The_bridges_resume_past_the_first_water_only_at_their_own_checkpoint(int mid, int progress, bool resumes)
    {
        using var world = Level(typeof(Level3_1Controller), Bridges, mid: mid, progress: progress);
        var l = world.Controller<Level3_1Controller>();
        var hero = world.Get("Player");
        Assert.Equal(resumes ? 20f : -20f, hero.Transform.Position.X, 2);
        Assert.Equal(resumes, world.Get("Main Camera").GetComponent<Animator>()!.GetBool(LevelController.SaveCameraBool));
        Assert.Equal(resumes, l.redBird!.redBirdControllerAnimator!.GetBool(LevelController.SaveCameraBool));
        Assert.Equal(resumes, l.waterSave!.ActiveSelf);
        Assert.Equal(resumes ? 3 : 1, l.redBird.redBirdCounter);
        Assert.True(hero.GetComponent<NavMeshAgent>()!.Enabled, "either way she gets her agent back");
    }
}
