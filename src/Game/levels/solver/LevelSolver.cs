namespace Shiftwood.Game;

/// <summary>
/// The shortest-solution search of one scene, as the command line runs it: the scene opened headless,
/// its solution's goal read, the search run, and the shipped moves checked against what it found.
/// </summary>
public static class LevelSolver
{
    /// <summary>What one run found: the search and, when the solution lists moves, how they fare.</summary>
    public sealed record Report(string Scene, SolutionGoal Goal, SolveResult Result, ShippedMoves? Shipped);

    /// <summary>The solution file's own moves played on the start: how many, whether they meet the goal, and after how many it first held.</summary>
    public sealed record ShippedMoves(int Count, bool Solves, int FirstSolvedAfter, string? Error);

    /// <summary>
    /// Searches <paramref name="scene"/>. Throws <see cref="SolverException"/> when the scene has no
    /// solution file or no boards, or its goal cannot be searched; content errors come out as the
    /// loader's ContentException.
    /// </summary>
    public static Report Solve(ContentDatabase content, string scene, int moveBound, TimeSpan timeBound)
    {
        var solution = FindSolution(content, scene)
            ?? throw new SolverException($"{scene} has no solution file ({LevelSolution.Folder}/{scene}.json) to read its goal from");
        using var opened = SolverScene.Open(content, scene);
        var puzzle = new BoardPuzzle();
        var goal = GoalCheck.For(solution.Goal);
        var result = ShortestSolution.Search(puzzle, goal, moveBound, timeBound);
        return new Report(scene, solution.Goal, result, solution.Moves.Count > 0 ? CheckMoves(puzzle, goal, MoveNames(solution)) : null);
    }

    /// <summary>The scene's solution, or null when the content has none; a solution that does not load throws the loader's report.</summary>
    public static LevelSolution? FindSolution(ContentDatabase content, string scene)
    {
        if (!content.NamesOf<LevelSolution>().Contains(scene)) return null;
        if (!content.TryLoad<LevelSolution>(scene, out var solution, out var errors) || solution == null) throw new ContentException(errors);
        return solution;
    }

    /// <summary>The solution's shortest moves in their notation, "Tiles01/T11 UpperLeft".</summary>
    public static IReadOnlyList<string> MoveNames(LevelSolution solution)
    {
        var names = new List<string>(solution.Moves.Count);
        foreach (var m in solution.Moves) names.Add(m.ToString());
        return names;
    }

    /// <summary>Plays moves written in the solution notation on the puzzle's start.</summary>
    public static ShippedMoves CheckMoves(BoardPuzzle puzzle, GoalCheck goal, IReadOnlyList<string> moves)
    {
        var plan = new List<PuzzleMove>(moves.Count);
        foreach (var text in moves)
        {
            if (!puzzle.TryParse(text, out var move, out var error)) return new ShippedMoves(moves.Count, false, -1, $"\"{text}\": {error}");
            plan.Add(move);
        }
        var met = ShortestSolution.Replay(puzzle, goal, plan);
        return new ShippedMoves(moves.Count, met[^1], Array.IndexOf(met, true), null);
    }

    /// <summary>The report the command line prints.</summary>
    public static string Describe(Report report)
    {
        var g = report.Goal;
        string what = g.Kind == "path" ? $"a path from {g.From} to {g.To}" : $"{g.Kind} {g.Target}";
        var lines = new List<string> { $"{report.Scene}: searching for {what}", report.Result.Describe() };
        if (report.Shipped is { } s)
        {
            int min = report.Result.Outcome is SolveOutcome.Solved or SolveOutcome.AlreadySolved ? report.Result.Minimum : -1;
            lines.Add(s.Error != null ? $"shipped moves: cannot be read: {s.Error}"
                : !s.Solves ? $"shipped moves: the {s.Count} moves of the solution file do not meet the goal"
                : s.FirstSolvedAfter < s.Count ? $"shipped moves: {s.Count}, but the goal already holds after {s.FirstSolvedAfter}"
                : min < 0 ? $"shipped moves: {s.Count}, they meet the goal"
                : s.Count > min ? $"shipped moves: {s.Count}, {s.Count - min} more than the minimum"
                : $"shipped moves: {s.Count}, a shortest solution");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
