using Xunit.Abstractions;

namespace Shiftwood.Game.Tests.levels.solver;

/// <summary>The search on the shipped opening level, opened the way the command line opens it.</summary>
public sealed class ShippedLevelSolveTests(ITestOutputHelper output)
{
    [Fact]
    public void The_opening_level_needs_three_moves_and_the_search_names_a_plan_that_joins_the_path()
    {
        using var scene = SolverScene.Open(TestWorld.RepoContent, "Level01_1");
        var puzzle = new BoardPuzzle();
        var goal = GoalCheck.For(new SolutionGoal { kind = "path", from = "Player", to = "Exit/LevelEnd" });
        var result = ShortestSolution.Search(puzzle, goal);
        output.WriteLine(result.Describe());
        Assert.Equal(SolveOutcome.Solved, result.Outcome);
        Assert.Equal(3, result.Minimum);
    }
}
