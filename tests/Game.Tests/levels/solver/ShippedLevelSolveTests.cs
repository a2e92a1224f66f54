using Xunit.Abstractions;

namespace Shiftwood.Game.Tests.levels.solver;

/// <summary>The search on the shipped opening level, opened the way the command line opens it.</summary>
public sealed class ShippedLevelSolveTests(ITestOutputHelper output)
{
    /// <summary>The opening level's puzzle: from the slab she is left on at the pit to the exit.</summary>
    private static readonly SolutionGoal OpeningGoal = new("path", "Pit/TileRupa2", "Exit/LevelEnd");

    [Fact]
    public void The_opening_level_needs_two_moves_and_its_plan_swiped_for_real_opens_the_way_to_the_exit()
    {
        SolveResult result;
        using (var scene = SolverScene.Open(TestWorld.RepoContent, "Level01_1"))
        {
            result = ShortestSolution.Search(new BoardPuzzle(), GoalCheck.For(OpeningGoal));
            output.WriteLine(result.Describe());
        }
        Assert.Equal(SolveOutcome.Solved, result.Outcome);
        Assert.Equal(2, result.Minimum);
        Assert.Equal(1, result.ShortestCount);

        // The moves were applied instantly during the search; the same moves as real swipes must agree.
        using var world = TestWorld.FromContent("Level01_1");
        world.Step(SolverScene.StartFrames);
        // Swipes wait for the story: past the fall-in, and with the staff the wise tree gives her.
        world.RunFor(4);
        world.Get("Player").GetComponent<Player>()!.DinoChangeStaffStatus();
        var goal = GoalCheck.For(OpeningGoal);
        Assert.False(goal.Solved());
        ShortestSolutionTests.PlaySwipes(world, result.Moves);
        Assert.True(goal.Solved(), "the swiped board joins the path: " + string.Join(", ", result.Moves));
    }
}
