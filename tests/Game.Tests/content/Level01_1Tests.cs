using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.levels.controllers;
using Shiftwood.Game.Tests.levels.solutions;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The opening level's board as shipped: the board at the pit starts scrambled so that the slab she
/// is left on does not reach the exit, its two slides join the path, and walking into the exit
/// saves the first unlock and opens the map.
/// </summary>
public sealed class Level01_1Tests : SaveTestBase
{
    /// <summary>The tile moves of the shipped solution (content/solutions/Level01_1.json), in order.</summary>
    private static IReadOnlyList<SolutionMove> Solution => Replays.Load("Level01_1").Moves;

    private static Player Hero(TestWorld world) => world.Get("Player").GetComponent<Player>()!;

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
        NavMesh.CalculatePath(world.Get("Pit/TileRupa2").Transform.Position, world.Get("Exit/LevelEnd").Transform.Position, NavMesh.AllAreas, path);
        return path.Status == NavMeshPathStatus.Complete;
    }

    private static void AssertCleanLog(TestWorld world)
    {
        Assert.Empty(world.Errors);
        var warnings = world.LogLines.Where(e => e.Level == LogLevel.Warning).Select(e => e.ToString()).ToList();
        Assert.True(warnings.Count == 0, "warnings:\n" + string.Join("\n", warnings));
    }

    [Fact]
    public void The_scrambled_board_at_the_pit_keeps_the_exit_out_of_reach_until_the_last_slide()
    {
        using var world = Level1ControllerTests.PlayUntil("Tiles01/T11");
        Assert.Empty(world.Content!.ValidateAll());
        Assert.False(Hero(world).noStap, "she slides with the staff the wise tree gave her");

        // No slide short of the whole solution opens the way.
        foreach (var move in Solution)
        {
            Assert.False(PathToExit(world), $"the exit is reachable before {move}");
            Play(world, move);
        }
        Assert.True(PathToExit(world), "the two slides join the path to the exit");

        // Every tile of the puzzle sits on its cell, and the path pieces lie where the solution puts them.
        foreach (var go in world.Boards().boards[0].tiles)
        {
            var c = go.GetComponent<Tile>()!.coordinates;
            Assert.Equal(new Vector3(-80 - (c.X - 1) * 10, 0, 30 - (c.Y - 1) * 10), go.Transform.Position);
        }
        Assert.Equal(new[] { (1, 3), (1, 2), (1, 1), (2, 1), (3, 1) }, world.Coords("T12", "T11", "T21", "T31", "T13"));
        AssertCleanLog(world);
    }

    [Fact]
    public void After_the_solution_a_tap_on_the_exit_walks_her_out_saves_the_unlock_and_opens_the_map()
    {
        using var world = Level1ControllerTests.PlayUntil("Exit/LevelEnd");
        var hero = Hero(world);

        world.Input.Tap(world.Input.ScreenPointOf(world.Get("Exit/LevelEnd")));
        world.RunUntil(() => hero.walking, 30, "the walk to the exit to start");
        world.RunUntil(() => world.Logged("NO Save Data") || world.LoggedContaining("SAVE TO SLOT progress 1"), 1800, "her arrival at the exit");

        // The replay came in through the map, so the slot it made holds the first unlock now.
        var slot = Assert.Single(Read());
        Assert.Equal((1, "Level01_1"), (slot.mainProgress, slot.lastLevelName));
        Assert.Equal(slot.saveSlot, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.Equal((1, 1), (GameManager.levelProgress, GameManager.isLevelUnlock));

        world.RunUntil(() => world.ActiveScene.Name == "Level_map", 600, "the map to load");
        AssertCleanLog(world);
    }
}
