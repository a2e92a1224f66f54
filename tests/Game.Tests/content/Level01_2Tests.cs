using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.levels.scripts;
using Shiftwood.Game.Tests.levels.solutions;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The thunderstorm stage as shipped: a ring of tiles round a storm pool that five slides join,
/// with one tempting wrong first slide; the storm's strikes that make the trees in view dance;
/// the checkpoint past the board and the resume there; the thunder that falls silent at
/// "Waypoint3Trigger"; the achievement at the end of the woods, granted once.
/// </summary>
public sealed class Level01_2Tests : SaveTestBase
{
    private const string Scene = "Level01_2";
    private static LevelSolution Shipped => Replays.Load(Scene);

    /// <summary>The shipped scene on a slot of the map's progress 1 (and the checkpoint <paramref name="checkpoint"/>), started.</summary>
    private static TestWorld Open(int checkpoint = 0)
    {
        var world = TestWorld.WithContent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        Store(Slot(7, Day(3), progress: Level1_2Controller.MapLevel, mid: checkpoint));
        PlayerPrefs.SetInt(PrefKeys.LocalSelectedSlot, 7);
        world.Load(Scene);
        world.Step(SolverScene.StartFrames);
        return world;
    }

    private static Player Hero(TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    private static Animator CameraAnimator(TestWorld world) => world.Get("Main Camera").GetComponent<Animator>()!;

    /// <summary>"Tiles01/T11": the tile T11 of the board object "Tiles01", wherever the skeleton puts that board.</summary>
    private static GameObject TileObject(TestWorld world, string name)
    {
        int slash = name.IndexOf('/');
        return world.Get(name[..slash]).Transform.Find(name[(slash + 1)..])?.GameObject
            ?? throw new Xunit.Sdk.XunitException($"no tile {name}");
    }

    private static void Swipe(TestWorld world, string move)
    {
        int space = move.LastIndexOf(' ');
        var rec = new MoveRecorder();
        world.Input.Swipe(TileObject(world, move[..space]), Enum.Parse<SwipeDirection>(move[(space + 1)..]));
        world.RunUntil(() => rec.Moved.Count == 1, 180, "the swipe " + move);
        world.RunFor(0.6);
    }

    /// <summary>Taps the walk surface at <paramref name="at"/> and waits until she stands there.</summary>
    private static void WalkTo(TestWorld world, Vector3 at)
    {
        var spot = world.Create("Spot", at);
        var hero = Hero(world);
        world.Input.Tap(world.Input.ScreenPointOf(spot));
        world.RunUntil(() => hero.walking, 30, $"her walk to {at} to start");
        world.RunUntil(() => !hero.walking && Vector3.Distance(hero.Transform.Position, at) < 1f, 60 * 30, $"her arrival at {at}");
        EngineObject.Destroy(spot);
        world.Step();
    }

    private static void AssertQuietLog(TestWorld world)
    {
        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToList();
        Assert.True(noisy.Count == 0, "logged:\n" + string.Join("\n", noisy));
    }

    [Fact]
    public void The_ring_starts_closed_and_needs_five_slides_with_few_plans_and_little_luck()
    {
        using var world = Open();
        var puzzle = new BoardPuzzle();
        var goal = GoalCheck.For(Shipped.Goal);
        Assert.False(goal.Solved(), "the glade is not joined to the exit at the start");

        var result = ShortestSolution.Search(puzzle, goal);
        Assert.Equal(SolveOutcome.Solved, result.Outcome);
        // Clearly above the opening level's three, inside the middle of the chapter's 3 to 8.
        Assert.Equal(5, result.Minimum);
        Assert.InRange(result.ShortestCount, 1, 6);
        double share = RandomPlay.Share(puzzle, goal, 2 * result.Minimum);
        Assert.InRange(share, 0.001, 0.02);

        // The shipped moves, swiped for real, open the way only with the last of them.
        var moves = Shipped.Moves;
        Assert.Equal(result.Minimum, moves.Count);
        for (int i = 0; i < moves.Count; i++)
        {
            Assert.False(goal.Solved(), $"the way is open before {moves[i]}");
            Swipe(world, moves[i].ToString());
        }
        Assert.True(goal.Solved(), "the five slides join the glade to the exit");
        AssertQuietLog(world);
    }

    /// <summary>
    /// The catch: the slides that bring a path piece under her corner at once (column 1 down, row 4
    /// to the right) look like progress and cost a move; the shipped first slide turns column 1 up.
    /// </summary>
    [Theory]
    // the shipped first slide: nothing joins her corner yet, four slides remain
    [InlineData("Tiles01/T11 UpperLeft", false, 4)]
    // column 1 down: a piece that takes her in lands on her corner, five slides still remain
    [InlineData("Tiles01/T11 LowerRight", true, 5)]
    // row 4 to the right: the same from the row, five remain
    [InlineData("Tiles01/T14 UpperRight", true, 5)]
    public void The_slide_that_puts_a_path_under_her_feet_first_wastes_a_move(string first, bool joinsHerCorner, int left)
    {
        using var world = Open();
        Swipe(world, first);

        var corner = world.Boards().boards[0].tiles.Single(t => t.GetComponent<Tile>()!.coordinates == new Vector2(1, 4));
        var path = new NavMeshPath();
        Hero(world).agent!.CalculatePath(corner.Transform.Position, path);
        Assert.Equal(joinsHerCorner, path.Status == NavMeshPathStatus.Complete);

        var result = ShortestSolution.Search(new BoardPuzzle(), GoalCheck.For(Shipped.Goal));
        Assert.Equal((SolveOutcome.Solved, left), (result.Outcome, result.Minimum));
    }

    [Fact]
    public void The_storm_makes_the_trees_in_view_dance_startles_the_rabbits_and_finds_the_idle_hero()
    {
        using var world = Open();
        var trees = world.Get(Level1_2Controller.TreesObject).Transform;
        var rabbits = world.Get(Level1_2Controller.RabbitsObject).Transform;
        Assert.Equal(4, rabbits.ChildCount);
        world.RunFor(1.1);
        for (int i = 0; i < rabbits.ChildCount; i++)
            Assert.False(rabbits.GetChild(i).GameObject.ActiveSelf, $"{rabbits.GetChild(i).GameObject.Name} is hidden until the thunder startles it");

        world.RunUntil(() => world.ActiveScene.RootObjects.Any(o => o.Name.StartsWith("Munja", StringComparison.Ordinal) && o.ActiveSelf),
            60 * 17, "the first strike");
        Assert.Equal(1, world.Posts("Thunder"));
        var inView = new List<Animator>();
        var outOfView = new List<Animator>();
        for (int i = 0; i < trees.ChildCount; i++)
        {
            var tree = trees.GetChild(i).GameObject;
            var crown = tree.GetComponentInChildren<SkinnedMeshRenderer>()!;
            (crown.IsVisible ? inView : outOfView).Add(tree.GetComponent<Animator>()!);
        }
        Assert.NotEmpty(inView);
        Assert.NotEmpty(outOfView);

        // Each tree in view starts its dance within 0.3 s of the strike.
        var danced = new HashSet<Animator>();
        for (int f = 0; f < 24; f++)
        {
            world.Step();
            foreach (var a in inView.Concat(outOfView))
                if (a.GetCurrentAnimatorStateInfo(0).IsName("dance")) danced.Add(a);
        }
        Assert.All(inView, a => Assert.Contains(a, danced));
        Assert.DoesNotContain(danced, a => outOfView.Contains(a));

        // While she idles on the glade the second loop finds her, and some strike startles a rabbit into the air.
        var hero = world.Get("Player");
        bool struckHer = false, rabbitLeapt = false;
        world.Create("StormProbe").AddComponent<FrameProbe>().each = () =>
        {
            foreach (var go in world.ActiveScene.RootObjects)
                if (go.Name.StartsWith("Munja", StringComparison.Ordinal) && go.ActiveSelf && Vector3.Distance(go.Transform.Position, hero.Transform.Position) < 0.01f)
                    struckHer = true;
            for (int i = 0; i < rabbits.ChildCount; i++)
                if (rabbits.GetChild(i).GameObject.ActiveSelf && rabbits.GetChild(i).Position.Y > 4f) rabbitLeapt = true;
        };
        world.RunFor(90);
        Assert.True(struckHer, "a strike at the idle hero");
        Assert.True(world.Posts("ThunderStrong") >= 1);
        Assert.True(rabbitLeapt, "a rabbit leapt at a strike");
        // A rabbit that has come down hides where it started.
        for (int i = 0; i < rabbits.ChildCount; i++)
            if (!rabbits.GetChild(i).GameObject.ActiveSelf) Assert.Equal(0f, rabbits.GetChild(i).Position.Y, 3);
        AssertQuietLog(world);
    }

    /// <summary>Between strikes (the first comes after 13 s): rain, swaying trees, the bird and the path checker.</summary>
    [Fact]
    public void A_steady_storm_frame_allocates_almost_nothing()
    {
        using var world = Open();
        world.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(480);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent < 480 * 64, $"{spent} bytes over 480 frames");
    }

    [Fact]
    public void Solved_she_crosses_the_board_the_bird_leads_the_camera_follows_and_the_checkpoint_is_kept()
    {
        using var world = Open();
        var hero = Hero(world);
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        Assert.Equal(1, bird.redBirdCounter);
        foreach (var move in Shipped.Moves) Swipe(world, move.ToString());
        Assert.Equal(1, world.Posts("PuzzleSolved"));
        Assert.True(ScriptScene.Active("SolvedGlow"), "the clearing lights up when the way joins");

        // The board holds still for her walk.
        Assert.True(hero.noStap, "solved, the board takes no more slides");
        var before = world.Boards().boards[0].tiles.Select(t => t.GetComponent<Tile>()!.coordinates).ToArray();
        world.Input.Swipe(TileObject(world, "Tiles01/T12"), SwipeDirection.UpperLeft);
        world.RunFor(1);
        Assert.Equal(before, world.Boards().boards[0].tiles.Select(t => t.GetComponent<Tile>()!.coordinates).ToArray());

        WalkTo(world, new Vector3(0, 0, 36));
        Assert.Equal(12, Saving.GetMidLevelSave());
        Assert.True(CameraAnimator(world).GetCurrentAnimatorStateInfo(0).IsName("path"), "the camera follows her down the path");
        Assert.Equal(2, bird.redBirdCounter);
        world.RunUntil(() => ScriptScene.Active("RedBird/Perch2"), 60 * 5, "the bird to land by the clearing");
        Assert.False(ScriptScene.Active("RedBird/Perch1"));
        Assert.Equal(Scene, world.ActiveScene.Name);
        AssertQuietLog(world);
    }

    /// <summary>The checkpoint's own replay: the slot as "Waypoint2" left it, then a tap on the exit.</summary>
    [Fact]
    public void A_return_to_the_checkpoint_starts_past_the_board_with_the_camera_and_bird_ahead_and_finishes_the_level()
    {
        var full = Shipped;
        var slot = new Dictionary<string, SlotValue>
        {
            ["mainProgress"] = new(Level1_2Controller.MapLevel, null),
            [SlotValue.CheckPoint] = new(Level1_2Controller.Stage, null),
        };
        var resume = new LevelSolution
        {
            Name = full.Name, Start = new SolutionStart(SolutionVia.Direct, slot), Goal = full.Goal, Moves = [],
            Actions = full.Actions.SkipWhile(a => a.Kind != SolutionActionKind.Tap).ToList(),
            Expect = full.Expect,
        };
        using var world = TestWorld.WithContent();
        var replay = new SolutionReplay(resume, world.Runtime, world.Content!);
        replay.PrepareProfile();
        world.Load(replay.StartScene);
        world.Step(SolverScene.StartFrames);

        var hero = Hero(world);
        var at = world.Get(Level1_2Controller.SaveWaypoint).Transform.Position;
        Assert.True(Vector3.Distance(at, hero.Transform.Position) < 0.01f, $"she starts at the checkpoint, not at {hero.Transform.Position}");
        Assert.True(hero.agent!.Enabled && hero.agent.IsOnNavMesh, "her agent walks from the checkpoint");
        Assert.True(CameraAnimator(world).GetCurrentAnimatorStateInfo(0).IsName("saved"), "the camera starts on the path's view");
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        Assert.Equal(2, bird.redBirdCounter);
        Assert.True(ScriptScene.Active("RedBird/Perch2") && !ScriptScene.Active("RedBird/Perch1"), "the bird waits by the clearing");
        Assert.Equal(hero.Transform.Position, world.Get("PuzzleSolvedSound1/PathChecker").Transform.Position);
        Assert.False(ScriptScene.Active("PuzzleSolvedSound1/PathTarget"));

        Replays.Run(world, replay);
        var faults = replay.Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal((2, 12), (Saving.GetSelectedSave().mainProgress, Saving.GetSelectedSave().midLevelProgress));
    }

    [Fact]
    public void Past_Waypoint3Trigger_the_strikes_fall_silent_and_the_way_out_of_the_woods_grants_its_achievement_once()
    {
        using var world = Open(checkpoint: Level1_2Controller.Stage);
        var service = new LocalGameService(world.DataDir, AchievementIds.Definitions, "Tester");
        Platform.GameService = service;
        service.SignIn(null);
        int unlocked = 0;
        service.AchievementUnlocked += a => { if (a.Id == AchievementIds.achievement_out_of_the_woods) unlocked++; };
        var controller = world.Get("Level1_2Controller").GetComponent<Level1_2Controller>()!;

        // Beyond the achievement's trigger, short of the exit; back above it; beyond it again.
        WalkTo(world, new Vector3(0, 0, 54.5f));
        Assert.True(controller.end, "she has passed Waypoint3Trigger");
        Assert.Equal(1, unlocked);
        Assert.Equal(100, AchievementManager.GetAchievementProgress(AchievementIds.achievement_out_of_the_woods));
        WalkTo(world, new Vector3(0, 0, 44));
        WalkTo(world, new Vector3(0, 0, 54.5f));
        Assert.Equal(1, unlocked);
        Assert.Single(AchievementManager.allAchievements, a => a.achievementID == AchievementIds.achievement_out_of_the_woods);

        // The storm goes on behind her, without its thunder.
        int thunder = world.Posts("Thunder") + world.Posts("ThunderStrong");
        int strikes = 0;
        var seen = new HashSet<GameObject>();
        world.Create("StrikeProbe").AddComponent<FrameProbe>().each = () =>
        {
            foreach (var go in world.ActiveScene.RootObjects)
                if (go.Name.StartsWith("Munja", StringComparison.Ordinal) && go.ActiveSelf && seen.Add(go)) strikes++;
        };
        world.RunFor(32);
        Assert.True(strikes >= 2, $"{strikes} strikes in 32 s");
        Assert.Equal(thunder, world.Posts("Thunder") + world.Posts("ThunderStrong"));
        Assert.Equal(Scene, world.ActiveScene.Name);
        AssertQuietLog(world);
    }
}
