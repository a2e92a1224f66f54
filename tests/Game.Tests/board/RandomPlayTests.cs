using System.Diagnostics;
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

/// <summary>
/// The shipped scenes with boards under a seeded random player: whatever the hands did, once nothing
/// moves every tile is on its own cell of its board, at the board's height and standing straight.
/// </summary>
public sealed class RandomPlayTests
{
    /// <summary>Wall-clock budget of one scene and seed; the run stops early, never the check.</summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(4);

    [Theory]
    [InlineData("BoardTest", 1)]
    [InlineData("BoardTest", 2)]
    [InlineData("Playground", 1)]
    [InlineData("Playground", 2)]
    [InlineData("Level01_1", 1)]
    [InlineData("Level01_1", 2)]
    [InlineData("HeroTest", 1)]
    [InlineData("MenuTest", 1)]
    public void After_any_settled_step_of_random_play_every_tile_rests_whole_on_its_own_cell(string scene, int seed)
    {
        using var world = TestWorld.FromContent(scene, seed);
        world.RunFor(1.6); // past the fade-in, as a player's first touch would be
        BoardInvariant.Check(world, $"the opening of {scene}");
        var player = new RandomPlayer(world, seed);
        var clock = Stopwatch.StartNew();
        int steps = 0;
        while (steps < 60 && clock.Elapsed < Budget)
        {
            // The hero may walk out of the level; what is left to check is the board she left.
            if (world.ActiveScene.Name != scene || world.Find("BoardManager") == null) break;
            player.Step(steps++);
        }
        Assert.True(steps >= 10, $"only {steps} steps in {clock.Elapsed.TotalSeconds:0.0} s:\n{player.Trace}");
    }
}
