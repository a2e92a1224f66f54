using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.levels.scripts;
using Shiftwood.Game.Tests.levels.solutions;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The mill valley as shipped: the mill tile fills its race and meshes its cog only at the west end of
/// the top row, so the wheel turns and the lifts run only while it lies there; the lifts carry the hero
/// up to the checkpoint and on to the exit; the fog sinks with the first ride; a return to the
/// checkpoint through the map starts on the first terrace, under the lowered fog, with the bird ahead.
/// </summary>
public sealed class Level03_2Tests : SaveTestBase
{
    private const string Scene = "Level03_2";
    private const string MillTile = "BoardManager/Tiles01/T23";
    private static LevelSolution Shipped => Replays.Load(Scene);

    /// <summary>The shipped solution cut after the first <paramref name="steps"/> actions (all of them when null), from a fresh profile through the map.</summary>
    private static (TestWorld, SolutionReplay) Play(int? steps)
    {
        var s = Shipped;
        var cut = steps is { } n ? new LevelSolution { Name = s.Name, Start = s.Start, Goal = s.Goal, Moves = s.Moves, Actions = s.Actions.Take(n).ToList(), Expect = s.Expect } : s;
        var world = TestWorld.WithContent();
        var replay = new SolutionReplay(cut, world.Runtime, world.Content!);
        replay.PrepareProfile();
        world.Load(replay.StartScene);
        Replays.Run(world, replay);
        return (world, replay);
    }

    /// <summary>The number of actions up to and including the first one of <paramref name="kind"/> after <paramref name="skip"/> of them.</summary>
    private static int Through(SolutionActionKind kind, int skip)
    {
        var actions = Shipped.Actions;
        int seen = 0;
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].Kind == kind && seen++ == skip) return i + 1;
        throw new Xunit.Sdk.XunitException($"the solution has no {kind} number {skip + 1}");
    }

    private static Level3_2Controller Level(TestWorld w) => w.Get("Level").GetComponent<Level3_2Controller>()!;
    private static Water Race(TestWorld w) => w.Get(MillTile + "/MillRace").GetComponent<Water>()!;
    private static GearController Cog(TestWorld w) => w.Get(MillTile + "/GearBox").GetComponent<GearController>()!;
    private static Transform Hero(TestWorld w) => w.Get("Player").Transform;
    private static float Fog(TestWorld w, string property) => Level(w).fogMaterials[0]!.GetFloat(property);

    private static void AssertQuietLog(TestWorld world)
    {
        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToList();
        Assert.True(noisy.Count == 0, "logged:\n" + string.Join("\n", noisy));
    }

    [Fact]
    public void The_mill_turns_and_the_lifts_run_only_while_the_mill_tile_lies_against_the_stream()
    {
        // The fifth slide brings the mill tile to the stream; the sixth only joins her path to it.
        var fifth = Shipped.Moves[4].ToString();
        Func<TestWorld, GameObject> tile = w => w.Get("BoardManager/" + fifth[..fifth.LastIndexOf(' ')]);
        var way = Enum.Parse<SwipeDirection>(fifth[(fifth.LastIndexOf(' ') + 1)..]);
        var (world, _) = Play(Through(SolutionActionKind.Swipe, 3) + 1);
        using (world)
        {
            var l = Level(world);
            world.RunFor(2);
            Assert.False(Race(world).flowing, "the race fills away from the stream");
            Assert.False(Cog(world).connected, "the cog meshes away from the mill's shaft");
            Assert.False(l.mill!.rotating);
            Assert.Equal(0f, l.mill.rotationSpeed);
            Assert.False(l.lift1!.working);
            Assert.False(ScriptScene.Active("Waterfall"));
            float z = l.lift1.Transform.LocalPosition.Z;
            world.RunFor(1);
            Assert.Equal(z, l.lift1.Transform.LocalPosition.Z);

            // The fifth slide brings it home: water, wheel, cog and lifts together.
            world.Input.Swipe(tile(world), way);
            world.RunFor(3);
            Assert.True(Race(world).flowing);
            Assert.True(Cog(world).connected && !Cog(world).broken);
            Assert.True(l.mill.rotating && l.mill.rotationSpeed > 0f, "the wheel spins up");
            Assert.True(ScriptScene.Active("Waterfall"));
            Assert.True(l.lift1.working);
            Assert.Equal(1, world.Posts("MillStart"));
            z = l.lift1.Transform.LocalPosition.Z;
            world.RunFor(0.5);
            Assert.NotEqual(z, l.lift1.Transform.LocalPosition.Z);

            // Sliding it on cuts the water and the drive again.
            world.Input.Swipe(tile(world), way);
            world.RunFor(3);
            Assert.False(Race(world).flowing, "the race drains once the tile leaves the stream");
            Assert.False(Cog(world).connected);
            Assert.False(l.mill.rotating);
            Assert.False(l.lift1.working);
            Assert.False(ScriptScene.Active("Waterfall"));
            AssertQuietLog(world);
        }
    }

    /// <summary>Feeds the replay frames until <paramref name="stop"/> holds (false when the replay ended first).</summary>
    private static bool RunUntil(TestWorld world, SolutionReplay replay, Func<bool> stop)
    {
        for (int frames = 0; replay.Advance(); frames++)
        {
            if (stop()) return true;
            if (frames >= Replays.MaxFrames) throw new TimeoutException(replay.Doing);
            world.Step();
        }
        return stop();
    }

    [Fact]
    public void The_lifts_carry_her_up_to_the_checkpoint_and_on_to_the_top_while_the_fog_sinks()
    {
        using var world = TestWorld.WithContent();
        var replay = new SolutionReplay(Shipped, world.Runtime, world.Content!);
        replay.PrepareProfile();
        world.Load(replay.StartScene);
        Level3_2Controller L() => Level(world);
        Assert.True(RunUntil(world, replay, () => world.ActiveScene.Name == Scene && world.Find("Player")?.GetComponent<Player>()?.walking == true), "the walk-in");
        Assert.Equal(Level3_2Controller.FreshFogMin, Fog(world, Level3_2Controller.FogMinProperty));
        Assert.Equal(Level3_2Controller.FreshFogMax, Fog(world, Level3_2Controller.FogMaxProperty));

        Assert.True(RunUntil(world, replay, () => L().lift1Ridden && !L().lift1Riding), "the first ride ends");
        var l = L();
        var checkpoint = world.Get(Level3_2Controller.SaveWaypoint).Transform.Position;
        Assert.True(checkpoint.Y > 5f, "the checkpoint is on a terrace above the board");
        world.RunUntil(() => Vector3.Distance(Hero(world).Position, checkpoint) < 1f, 60 * 5, "her walk off the first lift");
        Assert.Equal(checkpoint.Y, Hero(world).Position.Y, 1);
        Assert.Null(Hero(world).Parent?.GetComponent<Lift>());
        Assert.Equal(Level3_2Controller.Stage, Saving.GetMidLevelSave());
        Assert.False(GameManager.instance!.checkWater, "no water reactions past the first lift");
        Assert.True(ScriptScene.Active("WaterLower"));
        Assert.True(ScriptScene.Active("LiftObstacle2"));
        // The fog went down with her ride, from its opening heights.
        Assert.True(Fog(world, Level3_2Controller.FogMinProperty) < Level3_2Controller.FreshFogMin - 5f);
        Assert.True(Fog(world, Level3_2Controller.FogMaxProperty) < Level3_2Controller.FreshFogMax - 5f);

        // The second lift: up again to the exit's terrace, off the lift and walking.
        Assert.True(RunUntil(world, replay, () => l.lift2Ridden && !l.lift2Riding), "the second ride ends");
        float top = world.Get("Exit/LevelEnd").Transform.Position.Y;
        Assert.True(top > checkpoint.Y + 3f);
        Assert.Equal(top, Hero(world).Position.Y, 0);
        var hero = world.Get("Player").GetComponent<Player>()!;
        Assert.False(hero.agentOverride);
        Assert.True(hero.agent!.Enabled && hero.agent.IsOnNavMesh, "she walks on from the top of the second lift");
        Assert.Null(Hero(world).Parent?.GetComponent<Lift>());
        AssertQuietLog(world);
        Assert.False(RunUntil(world, replay, () => false));
        var faults = replay.Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_return_to_the_checkpoint_through_the_map_starts_on_the_terrace_under_the_lowered_fog_and_finishes_the_level()
    {
        var full = Shipped;
        int from = Array.FindIndex(full.Actions.ToArray(), a => a.Kind == SolutionActionKind.Tap && a.Target == "Lift2Ledge/navmeshTight");
        var resume = new LevelSolution
        {
            Name = full.Name, Start = full.Start, Goal = full.Goal, Moves = [],
            Actions = new[] { new SolutionAction(SolutionActionKind.Wait, 0, "$") { Seconds = 1 } }.Concat(full.Actions.Skip(from)).ToList(),
            Expect = full.Expect,
        };
        using var world = TestWorld.WithContent();
        var replay = new SolutionReplay(resume, world.Runtime, world.Content!);
        replay.PrepareProfile();
        // The slot as "Lift1Waypoint2" left it: the map's marker then opens the level at its checkpoint.
        Saving.MidLevelSave(Level3_2Controller.Stage);
        world.Load(replay.StartScene);
        Replays.Run(world, replay);
        var faults = replay.Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal((6, 32), (Saving.GetSelectedSave().mainProgress, Saving.GetSelectedSave().midLevelProgress));
    }

    [Fact]
    public void At_the_checkpoint_the_fog_the_lower_pond_the_bird_and_the_hero_are_where_the_first_ride_left_them()
    {
        using var world = TestWorld.WithContent();
        var replay = new SolutionReplay(new LevelSolution
        {
            Name = Shipped.Name, Start = Shipped.Start, Goal = Shipped.Goal, Moves = [],
            Actions = [new SolutionAction(SolutionActionKind.Wait, 0, "$") { Seconds = 1 }],
            Expect = new SolutionExpect(Scene, new Dictionary<string, SlotValue>()),
        }, world.Runtime, world.Content!);
        replay.PrepareProfile();
        Saving.MidLevelSave(Level3_2Controller.Stage);
        world.Load(replay.StartScene);
        Replays.Run(world, replay);
        Assert.Equal(Scene, world.ActiveScene.Name);
        var at = world.Get(Level3_2Controller.SaveWaypoint).Transform.Position;
        Assert.True(Vector3.Distance(at, Hero(world).Position) < 0.5f, $"she starts at the checkpoint, not at {Hero(world).Position}");
        Assert.Equal(Level3_2Controller.SavedFogMin, Fog(world, Level3_2Controller.FogMinProperty));
        Assert.Equal(Level3_2Controller.SavedFogMax, Fog(world, Level3_2Controller.FogMaxProperty));
        Assert.True(ScriptScene.Active("WaterLower"));
        Assert.False(ScriptScene.Active("RedBirdTrigger3"));
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        Assert.True(bird.redBirdCounter >= 2, $"the bird is ahead of her, counter {bird.redBirdCounter}");
        Assert.True(bird.redBirdControllerAnimator!.Controller!.HasParameter("trigger_fly03"), "the bird's paths know the checkpoint's flight");
        AssertQuietLog(world);
    }
}
