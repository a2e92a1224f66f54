/*
 * Checks the first level's story beats in order, from the landing to the walk out to the map. Each
 * test calls PlayUntil, which replays the shipped solution up to a named target and hands back the
 * live world, so the state under test comes from real play. The test then reads that state
 * directly or goes on with its own taps and swipes. Because the starting points are target names
 * in the solution, changing the solution's steps moves or breaks them. Sound post counts include
 * what was posted during the replay.
 */
using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.levels.scripts;
using Shiftwood.Game.Tests.levels.solutions;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// The opening level's story as shipped: its own solution is played from a fresh profile up to a
/// beat, and the beat is then checked (or played differently) in the scene the player gets.
/// </summary>
public sealed class Level1ControllerTests
{
    /// <summary>
    /// Plays the shipped solution of "Level01_1" from a fresh profile, stopping before the first step
    /// that acts on <paramref name="target"/> (that step is not played).
    /// </summary>
    internal static TestWorld PlayUntil(string target, Action? beforeStart = null)
    {
        // FindIndex gives the first tap or swipe on the target, or -1, which fails with a readable
        // message. An index of 5 keeps steps 0 to 4; an index of 0 is valid and plays no steps at
        // all.
        var shipped = Replays.Load("Level01_1");
        int stop = shipped.Actions.ToList().FindIndex(a => a.Kind is SolutionActionKind.Tap or SolutionActionKind.Swipe && a.Target == target);
        Assert.True(stop >= 0, $"the shipped solution has no step on '{target}'");
        var cut = new LevelSolution
        {
            Name = shipped.Name, Start = shipped.Start, Goal = shipped.Goal, Moves = shipped.Moves,
            Actions = shipped.Actions.Take(stop).ToList(), Expect = shipped.Expect,
        };
        // Order matters here: the world exists before beforeStart runs, so a test can install a
        // service into it, and both the hook and the fresh profile come before the scene loads and
        // its scripts start.
        var world = TestWorld.WithContent();
        beforeStart?.Invoke();
        var replay = new SolutionReplay(cut, world.Runtime, world.Content!);
        replay.PrepareProfile();
        world.Load(replay.StartScene);
        Replays.Run(world, replay);
        // Guards against a cut that runs past the level's end, where later lookups would search
        // another scene. The caller disposes the returned world.
        Assert.Equal("Level01_1", world.ActiveScene.Name);
        return world;
    }

    private static void Tap(TestWorld world, string name) => world.Input.Tap(world.Input.ScreenPointOf(world.Get(name)));

    private static Player Hero(TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    private static Level1Controller Level(TestWorld world) => world.Get("Level").GetComponent<Level1Controller>()!;

    /// <summary>
    /// Uses the hierarchy state, so an object that is itself active but sits under an inactive
    /// parent counts as hidden.
    /// </summary>
    private static bool Shown(TestWorld world, string path) => world.Get(path).ActiveInHierarchy;

    /// <summary>
    /// Tile coordinates are stored as floats; whole-number pairs let a test compare a cell exactly,
    /// as in (1, 3).
    /// </summary>
    private static (int x, int y) Cell(TestWorld world, string tile)
    {
        var c = world.Get(tile).GetComponent<Tile>()!.coordinates;
        return ((int)c.X, (int)c.Y);
    }

    [Fact]
    public void She_lands_without_her_staff_and_the_camera_s_first_shot_lets_the_player_go()
    {
        using var world = PlayUntil("TreeTrigger");
        var hero = Hero(world);
        Assert.True(hero.noStap);
        Assert.False(world.Get("Hero/Player/Dino/Model/ArmR/Staff/DinoStaff1").ActiveSelf);
        Assert.False(GameManager.CinematicRunning);
        Assert.True(hero.agent!.Enabled && hero.agent.IsOnNavMesh, "she stands on the meadow after the fall-in");
        Assert.InRange(hero.Transform.Position.Y, -0.1f, 0.2f);
        Assert.True(world.Get("Main Camera").GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("follow"));
        // the opening took the lock and the camera's shot gave it back, in that order, after the load
        var lines = world.LogLines.Select(l => l.Message).ToList();
        // The last load line is taken as the starting point, so lock messages from before it
        // cannot satisfy the check. The load >= 0 test must come first, because IndexOf throws on
        // a start index of -1; a missing CIN END yields -1 and fails the comparison.
        int load = lines.LastIndexOf("OnSceneLoaded: Level01_1");
        Assert.True(load >= 0 && lines.IndexOf("CIN START", load) > load && lines.IndexOf("CIN END", load) > lines.IndexOf("CIN START", load));
    }

    /// <summary>
    /// Taps a bare point in the world, for ground and water where there is no named object to aim
    /// at. It needs a main camera, since the point is projected through it.
    /// </summary>
    private static void TapAt(TestWorld world, Vector3 point)
    {
        var screen = Camera.Main!.WorldToScreenPoint(point);
        world.Input.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Matches by prefix, so a spawned copy whose name carries a suffix is still counted. Objects
    /// nested under a parent are not.
    /// </summary>
    private static int Roots(TestWorld world, string prefix) =>
        world.ActiveScene.RootObjects.Count(o => o.Name.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void In_the_meadow_the_rabbit_a_fir_the_grass_and_the_river_answer_a_tap()
    {
        using var world = PlayUntil("TreeTrigger");
        var hero = world.Get("Hero/Player/Dino").GetComponent<Animator>()!;

        Tap(world, "Meadow/Rabbit");
        world.RunFor(0.1);
        Assert.Equal(1, world.Posts("CreatureClick"));
        Assert.True(world.Get("Meadow/Rabbit").GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("click"));
        world.RunFor(1);

        Tap(world, "Meadow/TreeA");
        world.RunFor(0.1);
        Assert.Equal(1, world.Posts("TreeMagicNoFlower"));
        Assert.Equal(1, world.Posts("WizardSpell"));
        world.RunFor(1.5);

        // Grass beside the walks and the open river: a burst where the finger lands, gone a moment later.
        foreach (var (point, burst) in new[] { (new Vector3(50, -0.02f, 24), "GrassSparkle"), (new Vector3(30, -0.03f, -28), "WaterRipple") })
        {
            // She may still be walking from an earlier tap, so each burst is tried only once she
            // stands still.
            world.RunUntil(() => !world.Get("Player").GetComponent<Player>()!.walking, 600, "her to stand still");
            TapAt(world, point);
            world.Step();
            Assert.Equal(1, Roots(world, burst));
            world.RunFor(1.6);
            Assert.Equal(0, Roots(world, burst));
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_wise_tree_answers_its_first_tap_only_and_drops_the_bridge_once()
    {
        using var world = PlayUntil("TreeTrigger");
        // Tile B13 tracks the bridge through the story: (1, 3) before the tree answers, (1, 2)
        // once the bridge is down, and (1, 1) after the storm breaks it. River/MostObstacle is
        // shown in the first and last of these and hidden in between.
        Assert.Equal((1, 3), Cell(world, "BoardManager/Tiles02/B13"));
        Assert.True(Shown(world, "River/MostObstacle"));
        Assert.True(Shown(world, "TreeTrigger/Awake/Ring"), "a ring at the tree's foot asks for the first tap");
        Tap(world, "TreeTrigger");
        world.RunFor(0.3);
        Assert.True(GameManager.CinematicRunning);
        // This tap lands while the cinematic lock is held; the one further down comes after the
        // lock has lifted. Both must leave a single BigTree post and the tile at (1, 2).
        Tap(world, "TreeTrigger");
        world.RunFor(5);

        Assert.Equal(1, world.Posts("BigTree"));
        Assert.Equal((1, 2), Cell(world, "BoardManager/Tiles02/B13"));
        Assert.False(Shown(world, "River/MostObstacle"));
        Assert.False(Shown(world, "TreeTrigger/Awake/Ring") || Shown(world, "TreeTrigger/Awake/Glimmer"));
        Assert.False(GameManager.CinematicRunning);
        Assert.Equal(2, world.Get("RedBird").GetComponent<RedBird>()!.redBirdCounter);

        Tap(world, "TreeTrigger");
        world.RunFor(4);
        Assert.Equal(1, world.Posts("BigTree"));
        Assert.Equal((1, 2), Cell(world, "BoardManager/Tiles02/B13"));
        Assert.False(GameManager.CinematicRunning);
    }

    [Fact]
    public void Across_the_bridge_the_bird_flies_on_the_tree_hands_her_the_staff_and_a_second_pass_locks_nothing()
    {
        using var world = PlayUntil("Waypoint4");
        var hero = Hero(world);
        Assert.False(hero.noStap);
        Assert.Equal(1, world.Posts("BigTreeArm"));
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        Assert.Equal(3, bird.redBirdCounter);

        // Back through the tree's waypoint: the tree does not speak twice, so no new lock may be taken.
        Tap(world, "PticaFlyAwayTrigger");
        // Waiting for the walk to begin is necessary, because she stands still right after the tap
        // and the next wait would otherwise end at once, before she had passed the waypoint.
        world.RunUntil(() => hero.walking, 60, "her walk back to the tree's waypoint");
        world.RunUntil(() => !hero.walking, 600, "her walk back through the tree's waypoint");
        // Leaves time for a late lock to show itself; on failure the last twelve log lines are
        // printed to show what took it.
        world.RunFor(2);
        Assert.False(GameManager.CinematicRunning, string.Join("\n", world.LogLines.TakeLast(12)));
        Assert.Equal(3, bird.redBirdCounter);
        Assert.Equal(1, world.Posts("BigTreeArm"));
    }

    [Fact]
    public void The_mother_waves_hugs_her_and_calls_the_rain_then_the_beds_wait_for_the_player()
    {
        using var world = PlayUntil("RuzaWateringTrigger2");
        Assert.Equal(1, world.Posts("MomWave"));
        Assert.Equal(1, world.Posts("MomHug"));
        // The rain cue may be posted more than once by this point, so only a minimum is required,
        // unlike the wave and the hug.
        Assert.True(world.Posts("MomRain") >= 1);
        var mother = world.Get("Mother").Transform.Position;
        // Half a unit of tolerance accepts a walk that stops slightly short of the waypoint.
        Assert.True(Vector3.Distance(mother, world.Get("WateringWaypointMother").Transform.Position) < 0.5f, $"the mother waters from her spot, not {mother}");
        Assert.True(Shown(world, "Garden/RainCloud1"));
        Assert.True(Shown(world, "RuzaWateringTrigger2") && Shown(world, "RuzaWateringTrigger3"));
        Assert.False(GameManager.CinematicRunning);
        Assert.True(Shown(world, "PathBlockerMostBefore"), "the gate stays shut until the farewell");
    }

    [Fact]
    public void The_farewell_takes_the_house_and_the_mother_opens_the_gate_and_lifts_its_lock()
    {
        using var world = PlayUntil("Vila");
        Assert.Equal(1, world.Posts("CinematicMotherDeath"));
        Assert.False(GameManager.CinematicRunning, "the farewell's lock lifts where she stands at its end");
        Assert.True(Player.playerSad, "she is sad after the farewell");
        Assert.Null(GameObject.Find("PathBlockerMostBefore"));
        Assert.Null(GameObject.Find("HusTrigger"));
        Assert.NotNull(GameObject.Find("HusTriggerDestroyed"));
        Assert.False(Shown(world, "hus/HusModel"));
        Assert.True(Shown(world, "Spikes/Spike4"), "the last spike stands where the house was");
        Assert.False(Shown(world, "Mother/Body"));
        world.RunFor(4);
        Assert.True(Shown(world, "Garden/WalkTutorial"), "the walk prompt points on");
        // A path can be calculated yet stop short of its goal, so the status has to be Complete to
        // show that the opened gate really connects her to Vila.
        var path = new NavMeshPath();
        Hero(world).agent!.CalculatePath(world.Get("Vila").Transform.Position, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    [Fact]
    public void Meeting_the_fairy_starts_the_storm_once_and_breaks_the_bridge_behind_her()
    {
        using var world = PlayUntil("Vila");
        var level = Level(world);
        Assert.False(level.stormStarted);
        Assert.True(Shown(world, "Sun"));
        Assert.Equal((1, 2), Cell(world, "BoardManager/Tiles02/B13"));

        Tap(world, "Vila");
        // The walk has no fixed length, so the log line marks the meeting; the three seconds after
        // it give the storm time to finish its changes.
        world.RunUntil(() => world.Logged("MostSequence"), 900, "the meeting with the fairy");
        world.RunFor(3);
        Assert.True(level.stormStarted);
        Assert.False(Shown(world, "Sun"));
        Assert.True(Shown(world, "Storm/StormLight") && Shown(world, "Storm/Rain") && Shown(world, "Storm/Lightning") && Shown(world, "River/GromMost"));
        Assert.Equal(Level1Controller.StormAmbient, RenderSettings.AmbientIntensity, 3);
        Assert.Equal(1, world.Posts("AmbientRain"));
        Assert.Equal((1, 1), Cell(world, "BoardManager/Tiles02/B13"));
        Assert.True(Shown(world, "River/MostObstacle"));
        Assert.False(Shown(world, "FairyMeadow/Blocker"));

        // The storm comes once however it is asked for again.
        level.triggerStorm = true;
        world.RunFor(3);
        Assert.Equal(1, world.Posts("AmbientRain"));
        Assert.Equal((1, 1), Cell(world, "BoardManager/Tiles02/B13"));
    }

    [Fact]
    public void At_the_pit_the_ground_splits_the_fairy_is_carried_off_and_the_swipe_tutorial_shows_the_first_slide()
    {
        using var world = PlayUntil("Tiles01/T11");
        var level = Level(world);
        Assert.True(level.separated);
        Assert.False(GameManager.CinematicRunning);
        var hero = world.Get("Player");
        // A hero without a parent passes too, as the null name differs from TileRupa2; what is
        // ruled out is that she is still attached to the slab.
        Assert.NotEqual("TileRupa2", hero.Transform.Parent?.GameObject.Name);
        Assert.True(Vector3.Distance(hero.Transform.Position, world.Get("Pit/TileRupa2").Transform.Position) < 5f, "she stays on the near slab");
        Assert.True(world.Get("Pit/TileRupa1").Transform.Position.Z < -20f, "the fairy's slab drifted away");
        Assert.False(Shown(world, "Pit/TileRupa1/Vila"));
        Assert.False(Shown(world, "Pit/TilesPoklopac"));
        Assert.True(Shown(world, "Pit/RupaTrigger") && Shown(world, "Pit/Ruka") && Shown(world, "2"));

        // The hint loops over column 1 with its voice cue until the player slides.
        var hint = world.Get("CameraTrigger2/SwipeTutorial/Hint1");
        // The hint comes and goes in its loop, so the test first catches it visible, then allows
        // 2.2 seconds for the voice cue.
        world.RunUntil(() => hint.ActiveSelf, 180, "the swipe hint");
        world.RunFor(2.2);
        Assert.True(world.Posts("SecondTutorial") >= 1);
        world.Input.Swipe(world.Tile("Tiles01/T11"), SwipeDirection.UpperLeft);
        world.RunFor(0.2);
        Assert.False(hint.ActiveSelf);
        // Hidden right after the swipe could be just a gap in the loop; three more seconds give a
        // loop that was still running the chance to show the hint again.
        world.RunFor(3);
        Assert.False(hint.ActiveSelf);
        // The stroke was made on T11 but T13 is checked, so the slide must have carried another
        // tile of the column into cell (1, 1).
        Assert.Equal((1, 1), Cell(world, "BoardManager/Tiles01/T13"));
    }

    [Fact]
    public void The_first_lesson_is_granted_once_on_her_way_out()
    {
        // The hook assigns the service inside PlayUntil, before it returns, which is why the later
        // uses can treat it as not null.
        FakeGameService? service = null;
        using var world = PlayUntil("Exit/LevelEnd", () => service = FakeGameService.Install());
        Assert.DoesNotContain(service!.calls, c => c.Contains(AchievementIds.achievement_fast_learner));
        Tap(world, "Exit/LevelEnd");
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", 1800, "the walk out to the map");
        // The exact text with 100 is counted after the map has loaded, so a repeated report during
        // the walk out would make the count 2 and fail.
        Assert.Equal(1, service.calls.Count(c => c == $"report {AchievementIds.achievement_fast_learner} 100"));
    }
}
