/*
 * Runs two independent command-line jobs over the content database and turns each outcome into the
 * process's exit code. Both print to the console on success and report the failures they expect
 * through GameHost; other exceptions pass to the caller.
 */
using Shiftwood.Game;

namespace Shiftwood.Desktop;

/// <summary>The level tools of the command line: the shortest-solution search and the level table.</summary>
internal static class LevelTools
{
    /// <summary>
    /// Needs options.Solve to be set; an unknown scene is refused before any search starts.
    /// </summary>
    public static int Solve(HostOptions options, ContentDatabase db)
    {
        string scene = options.Solve!;
        if (!db.HasScene(scene)) return GameHost.Fail(ExitCode.BadArguments, "--solve: " + GameHost.UnknownScene(scene, db));
        try
        {
            var report = LevelSolver.Solve(db, scene, options.MaxMoves ?? ShortestSolution.DefaultMoveBound,
                options.TimeLimit is { } s ? TimeSpan.FromSeconds(s) : ShortestSolution.DefaultTimeBound);
            Console.WriteLine(LevelSolver.Describe(report));
            // The report is printed even when no solution was found; a scene that starts out
            // solved counts as success.
            return report.Result.Outcome is SolveOutcome.Solved or SolveOutcome.AlreadySolved ? ExitCode.Ok : ExitCode.NotSolved;
        }
        catch (SolverException e) { return GameHost.Fail(ExitCode.ContentErrors, $"--solve {scene}: {e.Message}"); }
        catch (ContentException e) { return GameHost.ContentFailure(e); }
    }

    public static int WriteTable(string path, ContentDatabase db)
    {
        string text;
        // The whole text is built before the file is touched, so a content error leaves an
        // existing table as it was.
        try { text = LevelTable.Generate(db); }
        catch (ContentException e) { return GameHost.ContentFailure(e); }
        try { File.WriteAllText(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return GameHost.Fail(ExitCode.BadArguments, $"--level-table: cannot write '{path}': {e.Message}");
        }
        Console.WriteLine($"level table written to {path}");
        return ExitCode.Ok;
    }
}
