using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.levels.solutions;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The opening level as shipped: the board starts scrambled so that the hero cannot reach the exit,
/// three diagonal swipes join the path, and walking into the exit saves the first unlock and opens the map.
/// </summary>
public sealed class Level01_1Tests : SaveTestBase
{
    /// <summary>The tile moves of the shipped solution (content/solutions/Level01_1.json), in order.</summary>
    private static IReadOnlyList<SolutionMove> Solution => Replays.Load("Level01_1").Moves;

    private static TestWorld Open()
    {
        var world = TestWorld.FromContent("Level01_1");
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        world.Step(3);
        return world;
    }

    private static Player Hero(TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    private static Vector3 ExitPoint(TestWorld world) => world.Get("Exit/LevelEnd").Transform.Position;

    private static void TapExitSide(TestWorld world) => world.Input.Tap(world.Input.ScreenPointOf(world.Get("Exit/LevelEnd")));

    private static void Play(TestWorld world, SolutionMove move)
    {
        var rec = new MoveRecorder();
        world.Input.Swipe(world.Tile(move.Tile), move.Way);
        world.RunUntil(() => rec.Moved.Count == 1, 180, $"the swipe of {move}");
        world.RunFor(0.6);
        Assert.False(GameManager.tilesMoving);
    }

    private static bool PathToExit(TestWorld world)
    {
        var path = new NavMeshPath();
        Hero(world).agent!.CalculatePath(ExitPoint(world), path);
        return path.Status == NavMeshPathStatus.Complete;
    }

    private static void AssertCleanLog(TestWorld world)
    {
        Assert.Empty(world.Errors);
        var warnings = world.LogLines.Where(e => e.Level == LogLevel.Warning).Select(e => e.ToString()).ToList();
        Assert.True(warnings.Count == 0, "warnings:\n" + string.Join("\n", warnings));
    }

    [Fact]
    public void The_scrambled_board_keeps_the_exit_out_of_reach_until_the_last_swipe()
    {
        using var world = Open();
        Assert.Empty(world.Content!.ValidateAll());
        var hero = Hero(world);
        Assert.True(hero.agent!.Enabled && hero.agent.IsOnNavMesh, "she starts on the meadow's walk surface");
        var start = hero.Transform.Position;

        TapExitSide(world);
        world.RunFor(2);
        Assert.False(hero.walking);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) < 0.5f, "a tap on the unreachable exit does not move her");
        Assert.Equal("Level01_1", world.ActiveScene.Name);

        // No swipe short of the whole solution opens the way.
        foreach (var move in Solution)
        {
            Assert.False(PathToExit(world), $"the exit is reachable before {move}");
            Play(world, move);
        }
        Assert.True(PathToExit(world), "the three swipes join the path to the exit");

        // Every tile sits on its cell, and the path pieces lie where the solution puts them.
        foreach (var go in world.Boards().boards[0].tiles)
        {
            var c = go.GetComponent<Tile>()!.coordinates;
            Assert.Equal(new Vector3(10 - (c.X - 1) * 10, 0, 10 - (c.Y - 1) * 10), go.Transform.Position);
        }
        Assert.Equal(new[] { (1, 1), (1, 2), (2, 2), (3, 2), (3, 3) }, world.Coords("T13", "T32", "T11", "T31", "T22"));
        AssertCleanLog(world);
    }

    [Fact]
    public void After_the_solution_a_tap_on_the_exit_walks_her_out_saves_the_unlock_and_opens_the_map()
    {
        using var world = Open();
        var hero = Hero(world);
        foreach (var move in Solution) Play(world, move);

        TapExitSide(world);
        world.RunUntil(() => hero.walking, 30, "the walk to the exit to start");
        world.RunUntil(() => world.Logged("NO Save Data"), 1800, "her arrival at the exit");

        // The first level leaves a new slot behind holding the first unlock.
        var slot = Assert.Single(Read());
        Assert.Equal((1, "Level01_1"), (slot.mainProgress, slot.lastLevelName));
        Assert.Equal(slot.saveSlot, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.Equal((1, 1), (GameManager.levelProgress, GameManager.isLevelUnlock));

        world.RunUntil(() => world.ActiveScene.Name == "Level_map", 600, "the map to load");
        AssertCleanLog(world);
    }
}
