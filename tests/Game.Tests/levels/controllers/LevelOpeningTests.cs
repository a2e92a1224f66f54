/*
 * Checks how levels begin: the timed walk-in, the choice between a saved checkpoint and a fresh
 * start, and the stage that only waits and loads the next board. The first two share Level, which
 * builds a walkable scene with markers, seeds a save slot and steps once so that the controller
 * has placed the hero. Tests then read her position, her agent's destination and the input lock as
 * time runs. The last test opens its own scene through LevelFixture, with no slot.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

public sealed class LevelOpeningTests : SaveTestBase
{
    /// <summary>
    /// These three places and the markers set off from them lie at least 5 units apart, so a match
    /// within 0.5 can mean only one of them.
    /// </summary>
    private static readonly Vector3 WalkTarget = new(0, 0, 20);
    private static readonly Vector3 Start = new(0, 0, -20);
    private static readonly Vector3 Save = new(20, 0, 0);

    /// <summary>
    /// A walkable floor, the hero with an agent, the markers "WaypointStart", "Waypoint0Trigger",
    /// "Waypoint2" and "Lift1Waypoint2", and the controller's walk-in waypoint at <see cref="WalkTarget"/>.
    /// </summary>
    private static TestWorld Level(Type type, float introWaitTime = 1f, int mid = 0, int progress = 0)
    {
        var world = NewWorld();
        Store(Slot(100, Day(1), progress: progress, mid: mid));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        LevelFixture.Open(world, type, "LevelUnderTest", (s, c) =>
        {
            // Centred at -0.25 and 0.5 thick, the floor has its top at height 0, level with the
            // markers, and it reaches 40 units each way, past the farthest of them.
            s.CreateGameObject("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
            // The fixture makes the hero before it calls back here, so she is already among the
            // scene's roots. She gets her agent now, before the controller starts and needs it.
            var hero = s.RootObjects.First(o => o.Name == "Player");
            hero.AddComponent<NavMeshAgent>();
            // More than 20 units from every marker, so finding her at one shows that the
            // controller moved her.
            hero.Transform.Position = new Vector3(-20, 0, 0);
            LevelFixture.Marker(s, "WaypointStart", Start);
            LevelFixture.Marker(s, "Waypoint0Trigger", Start + new Vector3(5, 0, 0));
            LevelFixture.Marker(s, "Waypoint2", Save);
            LevelFixture.Marker(s, "Lift1Waypoint2", Save + new Vector3(0, 0, 5));
            var target = LevelFixture.Marker(s, "WalkTarget", WalkTarget);
            // Replaces the wait that a walk-in controller sets for itself, so tests going through
            // Level wait 1 s unless they ask otherwise.
            if (c is WalkInLevelController w) w.introWaitTime = introWaitTime;
            // The walk-in target is called waypoint0 on the chapter-3 levels and waypoint1 on the
            // rest. A type without a case, such as Level1_2Controller, gets no target.
            switch (c)
            {
                case Level3_1Controller l: l.waypoint0 = target; break;
                case Level3_2Controller l: l.waypoint0 = target; break;
                case Level2Controller l: l.waypoint1 = target; break;
                case Level2_2Controller l: l.waypoint1 = target; break;
                case Level2_3Controller l: l.waypoint1 = target; break;
                case Level4_3Controller l: l.waypoint1 = target; break;
                case Level4_4Controller l: l.waypoint1 = target; break;
                case Level4_5Controller l: l.waypoint1 = target; break;
            }
        });
        world.Step();
        return world;
    }

    private static Player Hero(TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    /// <summary>
    /// True once she has a path ending near the point, even if she has not arrived; false without
    /// an agent or a path.
    /// </summary>
    private static bool Heading(TestWorld world, Vector3 to) =>
        Hero(world).agent is { HasPath: true } a && Vector3.Distance(a.Destination, to) < 0.5f;

    [Theory]
    [InlineData(typeof(Level2Controller), true)]
    [InlineData(typeof(Level2_2Controller), true)]
    [InlineData(typeof(Level2_3Controller), true)]
    [InlineData(typeof(Level4_3Controller), false)]
    [InlineData(typeof(Level4_4Controller), false)]
    [InlineData(typeof(Level4_5Controller), false)]
    public void The_walk_in_locks_input_waits_then_walks_and_some_levels_end_it_at_Waypoint1(Type type, bool endsAtWaypoint1)
    {
        using var world = Level(type, introWaitTime: 1f);

        Assert.True(LevelFixture.Locked);
        // Samples on both sides of the 1 s wait: no path at 0.9 s, a path at 1.1 s.
        world.RunFor(0.9);
        Assert.False(Heading(world, WalkTarget), "she waits out the intro time");
        world.RunFor(0.2);
        Assert.True(Heading(world, WalkTarget));

        // The events are fired by hand, so she need not reach the waypoint, and the lock is read
        // straight after each without a step. Where endsAtWaypoint1 is false, Waypoint1 must leave
        // the walk-in locked.
        EventManager.FireEnteredWaypointEvent("Waypoint0", Hero(world).GetComponent<Collider>()!);
        Assert.True(LevelFixture.Locked, "another waypoint does not end the walk-in");
        EventManager.FireEnteredWaypointEvent("Waypoint1", Hero(world).GetComponent<Collider>()!);
        Assert.Equal(!endsAtWaypoint1, LevelFixture.Locked);
    }

    [Fact]
    public void The_web_and_mill_levels_wait_two_seconds_unless_the_scene_says_otherwise()
    {
        // Made with new and never placed in a scene, so the values read are those the types give
        // themselves.
        Assert.Equal(2f, new Level3_1Controller().introWaitTime);
        Assert.Equal(2f, new Level3_2Controller().introWaitTime);
        Assert.Equal(2f, new Level4_5Controller().introWaitTime);
        Assert.Equal(0f, new Level4_4Controller().introWaitTime);
    }

    /// <summary>Resume checks: the slot's checkpoint and progress must both match the level's.</summary>
    public static TheoryData<Type, int, int, bool> Resumes => new()
    {
        { typeof(Level1_2Controller), 12, 1, true },
        { typeof(Level1_2Controller), 12, 2, false },
        { typeof(Level1_2Controller), 11, 1, false },
        { typeof(Level3_1Controller), 31, 4, true },
        { typeof(Level3_1Controller), 31, 5, false },
        { typeof(Level3_1Controller), 0, 4, false },
        { typeof(Level3_2Controller), 32, 5, true },
        { typeof(Level3_2Controller), 32, 4, false },
        { typeof(Level3_2Controller), 31, 5, false },
    };

    /// <summary>
    /// Slot stage 31 with map level 4 resumes Level3_1Controller at Waypoint2. Stage 31 with map
    /// level 5, or stage 0 with map level 4, sends her to WaypointStart, so neither number is
    /// enough alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_level_resumes_at_its_checkpoint_only_for_the_matching_stage_and_map_level(Type type, int mid, int progress, bool resumes)
    {
        using var world = Level(type, mid: mid, progress: progress);
        var hero = Hero(world);
        var cam = world.Get("Main Camera").GetComponent<Animator>()!;

        // Level3_2Controller resumes at the lift's marker instead of Waypoint2, and
        // Level1_2Controller starts afresh at Waypoint0Trigger instead of WaypointStart.
        Vector3 expected = resumes
            ? world.Get(type == typeof(Level3_2Controller) ? "Lift1Waypoint2" : "Waypoint2").Transform.Position
            : world.Get(type == typeof(Level1_2Controller) ? "Waypoint0Trigger" : "WaypointStart").Transform.Position;
        Assert.True(Vector3.Distance(expected, hero.Transform.Position) < 0.5f, $"hero at {hero.Transform.Position}, expected {expected}");
        Assert.Equal(resumes, cam.GetBool("bool_save"));
        if (resumes)
        {
            // A resumed hero must be back under normal control, with her agent enabled and not
            // overridden, or she could not be walked from the checkpoint.
            Assert.False(hero.agentOverride);
            Assert.True(hero.agent!.Enabled);
        }
        // Only a fresh start of the chapter-3 levels walks in; the thunderstorm stage never does.
        bool walksIn = !resumes && type != typeof(Level1_2Controller);
        Assert.Equal(walksIn, LevelFixture.Locked);
        // Outlasts the 1 s wait set by Level and the 2 s default too, so a walk-in that was going
        // to begin has begun.
        world.RunFor(2.1);
        Assert.Equal(walksIn, Heading(world, WalkTarget));
    }

    [Fact]
    public void The_stage_before_chapter_6_loads_its_first_board_after_its_wait_without_a_fade()
    {
        var world = NewWorld();
        using var _ = world;
        LevelFixture.Open(world, typeof(Level06_0Controller), "Level06_0", (_, c) => ((Level06_0Controller)c).loadInSeconds = 1f);
        world.Step();

        world.RunFor(0.9);
        Assert.Equal("Level06_0", world.ActiveScene.Name);
        // A fade-out would hold the old scene for seconds; the direct load lands on the frame after the wait.
        world.RunFor(0.2);
        Assert.Equal("Level06_1", world.ActiveScene.Name);
        // The resume scene already names the board that was loaded, not the waiting stage.
        Assert.Equal("Level06_1", PlayerPrefs.GetString("lastLevelName"));
    }
}
