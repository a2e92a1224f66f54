using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.levels.solver;

/// <summary>
/// The breadth-first search on small boards whose answers are worked out by hand (see
/// <see cref="SolverFixture"/> for the legend), and the plans it finds played with real swipes.
/// </summary>
public sealed class ShortestSolutionTests
{
    public static TheoryData<string, string[], SolveOutcome, int, long> Boards => new()
    {
        // The straight pieces already run across row 1.
        { "already solved", ["iii", "EEE"], SolveOutcome.AlreadySolved, 0, 1 },
        // Column 2 of two tiles swaps its pieces; up and down give the same board, so one plan.
        { "one column swap", ["iEi", "EiE"], SolveOutcome.Solved, 1, 1 },
        // Column 2 down and column 3 up each bring one piece into row 1, in either order: two plans.
        // Row moves only permute row 1, and the other column moves push a piece out.
        { "two columns", ["iEE", "EiE", "EEi"], SolveOutcome.Solved, 2, 2 },
        // One straight piece cannot fill a row of three.
        { "too few pieces", ["iEE", "EEE"], SolveOutcome.NoSolutionWithin, -1, 0 },
        // The swap of column 2 would solve it, but its gap is held: nothing else brings a third piece up.
        { "the gap is held", ["i#i", "EiE"], SolveOutcome.NoSolutionWithin, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_search_finds_the_fewest_moves_and_counts_every_shortest_plan(string why, string[] rows, SolveOutcome outcome, int minimum, long plans)
    {
        using var world = SolverFixture.Build(rows);
        var puzzle = new BoardPuzzle();
        var goal = GoalCheck.For(SolverFixture.Goal);
        var result = ShortestSolution.Search(puzzle, goal);
        Assert.True(outcome == result.Outcome, $"{why}: {result.Describe()}");
        Assert.Equal(minimum, result.Minimum);
        Assert.Equal(plans, result.ShortestCount);
        Assert.Equal(Math.Max(minimum, 0), result.Moves.Count);
        Assert.True(result.Explored >= 1);
        // The search leaves the board as the scene started it.
        Assert.Equal(goal.Solved(), outcome == SolveOutcome.AlreadySolved);
        Assert.Equal(puzzle.Start, new BoardPuzzle().Start);
    }

    [Fact]
    public void A_board_that_cannot_be_solved_says_so_once_every_arrangement_was_tried()
    {
        using var world = SolverFixture.Build("iEE", "EEE");
        var result = ShortestSolution.Search(new BoardPuzzle(), GoalCheck.For(SolverFixture.Goal), moveBound: 20);
        Assert.True(result.Exhausted, result.Describe());
        Assert.StartsWith("no solution within 20 moves", result.Describe());
        Assert.Equal(SolveOutcome.NoSolutionWithin, result.Outcome);
    }

    [Fact]
    public void The_move_bound_and_the_time_bound_stop_the_search_and_say_which_stopped_it()
    {
        using var world = SolverFixture.Build("iEE", "EiE", "EEi");
        var puzzle = new BoardPuzzle();
        var goal = GoalCheck.For(SolverFixture.Goal);

        var bounded = ShortestSolution.Search(puzzle, goal, moveBound: 1);
        Assert.Equal(SolveOutcome.NoSolutionWithin, bounded.Outcome);
        Assert.False(bounded.Exhausted);
        Assert.StartsWith("no solution within 1 move", bounded.Describe());

        var timed = ShortestSolution.Search(puzzle, goal, timeBound: TimeSpan.Zero);
        Assert.Equal(SolveOutcome.TimeBound, timed.Outcome);
        Assert.StartsWith("stopped at the time bound", timed.Describe());
    }

    [Fact]
    public void The_plan_found_played_with_real_swipes_opens_the_path()
    {
        using var world = SolverFixture.Build("iEE", "EiE", "EEi");
        var puzzle = new BoardPuzzle();
        var goal = GoalCheck.For(SolverFixture.Goal);
        var result = ShortestSolution.Search(puzzle, goal);
        Assert.Equal(2, result.Minimum);
        Assert.False(goal.Solved());

        PlaySwipes(world, result.Moves);
        Assert.True(goal.Solved(), "the swiped board joins the path: " + string.Join(", ", result.Moves));
    }

    [Fact]
    public void A_move_list_is_read_back_from_its_notation_and_bad_names_say_what_is_wrong()
    {
        using var world = SolverFixture.Build("iEE", "EiE", "EEi");
        var puzzle = new BoardPuzzle();
        Assert.True(puzzle.TryParse("Tiles01/T22 LowerRight", out var move, out _));
        Assert.Equal("Tiles01/T22 LowerRight", puzzle.Describe(move));
        Assert.False(puzzle.TryParse("Tiles01/T99 LowerRight", out _, out var noTile));
        Assert.Contains("no tile 'Tiles01/T99'", noTile);
        Assert.False(puzzle.TryParse("Tiles01/T22 Left", out _, out var badWay));
        Assert.Contains("'Left' is not a way that moves tiles", badWay);
        Assert.False(puzzle.TryParse("ring turn", out _, out var noRing));
        Assert.Contains("offers no ring turn", noRing);
    }

    [Theory]
    [InlineData("water", "cannot be searched yet")]
    [InlineData("already", "scripted scene")]
    [InlineData("teleport", "unknown goal kind \"teleport\"")]
    public void A_goal_the_search_cannot_test_is_a_clear_error(string kind, string message)
    {
        using var world = SolverFixture.Build("iEE", "EEE");
        var e = Assert.Throws<SolverException>(() => GoalCheck.For(new SolutionGoal(kind, Target: "Goal")));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_path_goal_naming_an_object_the_scene_lacks_is_a_clear_error()
    {
        using var world = SolverFixture.Build("iEE", "EEE");
        var e = Assert.Throws<SolverException>(() => GoalCheck.For(new SolutionGoal("path", "Walker", "Exit/LevelEnd")));
        Assert.Contains("\"to\" names \"Exit/LevelEnd\"", e.Message);
    }

    /// <summary>Swipes each move's tile the move's way through the swipe input and waits until the move has settled.</summary>
    internal static void PlaySwipes(TestWorld world, IReadOnlyList<string> moves)
    {
        foreach (var move in moves)
        {
            int space = move.LastIndexOf(' ');
            var tile = world.Tile(move[..space]);
            var way = Enum.Parse<SwipeDirection>(move[(space + 1)..]);
            var rec = new MoveRecorder();
            world.Swipe().OnSwipeSiri(tile, (int)way);
            world.RunUntil(() => rec.Moved.Count == 1, 180, "the swipe " + move);
            world.RunFor(0.6);
        }
    }
}
