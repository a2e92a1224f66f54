using System.Diagnostics;

namespace Shiftwood.Game;

/// <summary>How a search ended.</summary>
public enum SolveOutcome
{
    /// <summary>The fewest moves were found.</summary>
    Solved,
    /// <summary>The start arrangement already meets the goal.</summary>
    AlreadySolved,
    /// <summary>Every arrangement within the move bound was tried; none meets the goal.</summary>
    NoSolutionWithin,
    /// <summary>The time bound ran out before the search ended; the minimum is above the depth searched.</summary>
    TimeBound,
}

/// <summary>What a search found, and what it cost.</summary>
public sealed record SolveResult
{
    public SolveOutcome Outcome { get; init; }
    /// <summary>The fewest moves (Solved), 0 (AlreadySolved), or −1.</summary>
    public int Minimum { get; init; } = -1;
    /// <summary>One shortest solution, in the solution files' notation.</summary>
    public IReadOnlyList<string> Moves { get; init; } = Array.Empty<string>();
    /// <summary>The same solution as moves of the puzzle.</summary>
    public IReadOnlyList<PuzzleMove> Plan { get; init; } = Array.Empty<PuzzleMove>();
    /// <summary>
    /// How many different move sequences of the minimum length solve it, counted as sequences of
    /// arrangements (two moves that lead to the same arrangement count once). Saturates at long.MaxValue.
    /// </summary>
    public long ShortestCount { get; init; }
    /// <summary>Distinct arrangements whose goal was tested.</summary>
    public int Explored { get; init; }
    /// <summary>True when no arrangement was left to try: the search ended before its move bound.</summary>
    public bool Exhausted { get; init; }
    /// <summary>Deepest move count fully searched.</summary>
    public int Depth { get; init; }
    public int MoveBound { get; init; }
    public TimeSpan TimeBound { get; init; }
    public TimeSpan Elapsed { get; init; }

    /// <summary>Arrangements tested per second of the search.</summary>
    public double Rate => Elapsed.TotalSeconds > 0 ? Explored / Elapsed.TotalSeconds : 0;

    /// <summary>The report the command line prints.</summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        switch (Outcome)
        {
            case SolveOutcome.AlreadySolved:
                sb.AppendLine("already solved at the start");
                break;
            case SolveOutcome.Solved:
                sb.AppendLine($"minimum: {Minimum} move{(Minimum == 1 ? "" : "s")}");
                for (int i = 0; i < Moves.Count; i++) sb.AppendLine($"  {i + 1}. {Moves[i]}");
                sb.AppendLine($"shortest solutions: {ShortestCount}");
                break;
            case SolveOutcome.NoSolutionWithin:
                sb.AppendLine(Exhausted
                    ? $"no solution within {MoveBound} move{(MoveBound == 1 ? "" : "s")}: every one of the {Explored} reachable arrangements was tried"
                    : $"no solution within {MoveBound} move{(MoveBound == 1 ? "" : "s")}");
                break;
            case SolveOutcome.TimeBound:
                sb.AppendLine($"stopped at the time bound ({TimeBound.TotalSeconds:0.###} s): no solution within {Depth} moves");
                break;
        }
        sb.Append($"arrangements explored: {Explored} in {Elapsed.TotalSeconds:0.000} s ({Rate:0} a second)");
        return sb.ToString();
    }
}

/// <summary>
/// The breadth-first search for the fewest moves that meet a goal. Arrangements are generated from
/// the puzzle's own moves without touching the scene; each new one is put into the scene once and
/// its goal tested there. A layer is finished before the search stops, so every shortest solution
/// is counted.
/// </summary>
public static class ShortestSolution
{
    public const int DefaultMoveBound = 20;
    public static readonly TimeSpan DefaultTimeBound = TimeSpan.FromMinutes(2);

    public static SolveResult Search(BoardPuzzle puzzle, GoalCheck goal, int moveBound = DefaultMoveBound, TimeSpan? timeBound = null)
    {
        if (moveBound < 0) throw new ArgumentOutOfRangeException(nameof(moveBound), moveBound, "ShortestSolution.Search: the move bound is negative");
        var bound = timeBound ?? DefaultTimeBound;
        var clock = Stopwatch.StartNew();
        try
        {
            return Run(puzzle, goal, moveBound, bound, clock);
        }
        finally
        {
            puzzle.Apply(puzzle.Start);
        }
    }

    private static SolveResult Run(BoardPuzzle puzzle, GoalCheck goal, int moveBound, TimeSpan bound, Stopwatch clock)
    {
        var states = new List<byte[]>();
        var parent = new List<int>();
        var parentMove = new List<PuzzleMove>();
        var count = new List<long>();
        var index = new Dictionary<byte[], int>(ArrangementComparer.Instance);

        states.Add(puzzle.Start);
        parent.Add(-1);
        parentMove.Add(default);
        count.Add(1);
        index.Add(puzzle.Start, 0);
        puzzle.Apply(puzzle.Start);
        int explored = 1;
        SolveResult Result(SolveOutcome outcome, int depth) => new()
        {
            Outcome = outcome, Explored = explored, Depth = depth, MoveBound = moveBound, TimeBound = bound, Elapsed = clock.Elapsed,
        };
        if (goal.Solved()) return Result(SolveOutcome.AlreadySolved, 0) with { Minimum = 0, ShortestCount = 1 };

        var moves = new List<PuzzleMove>();
        var children = new HashSet<int>();
        int layerStart = 0, layerEnd = 1;
        for (int depth = 1; depth <= moveBound; depth++)
        {
            for (int s = layerStart; s < layerEnd; s++)
            {
                puzzle.Moves(states[s], moves);
                children.Clear();
                for (int m = 0; m < moves.Count; m++)
                {
                    var next = puzzle.After(states[s], moves[m]);
                    if (index.TryGetValue(next, out int seen))
                    {
                        // Reached again in this layer from another arrangement: another shortest way here.
                        // Two moves from the same arrangement to the same one (both ways along a run of
                        // two) are one step of a plan.
                        if (seen >= layerEnd && children.Add(seen)) count[seen] = SaturatingAdd(count[seen], count[s]);
                        continue;
                    }
                    children.Add(states.Count);
                    index.Add(next, states.Count);
                    states.Add(next);
                    parent.Add(s);
                    parentMove.Add(moves[m]);
                    count.Add(count[s]);
                }
                if (clock.Elapsed > bound) return Result(SolveOutcome.TimeBound, depth - 1);
            }

            int solved = -1;
            long shortest = 0;
            for (int s = layerEnd; s < states.Count; s++)
            {
                puzzle.Apply(states[s]);
                explored++;
                if (goal.Solved())
                {
                    if (solved < 0) solved = s;
                    shortest = SaturatingAdd(shortest, count[s]);
                }
                if ((explored & 63) == 0 && clock.Elapsed > bound) return Result(SolveOutcome.TimeBound, depth - 1);
            }
            if (solved >= 0)
            {
                var plan = new List<PuzzleMove>();
                for (int s = solved; parent[s] >= 0; s = parent[s]) plan.Add(parentMove[s]);
                plan.Reverse();
                var names = new List<string>(plan.Count);
                foreach (var move in plan) names.Add(puzzle.Describe(move));
                return Result(SolveOutcome.Solved, depth) with { Minimum = depth, Plan = plan, Moves = names, ShortestCount = shortest };
            }
            layerStart = layerEnd;
            layerEnd = states.Count;
            if (layerStart == layerEnd) return Result(SolveOutcome.NoSolutionWithin, depth) with { Exhausted = true };
        }
        return Result(SolveOutcome.NoSolutionWithin, moveBound);
    }

    /// <summary>
    /// Plays <paramref name="moves"/> on the puzzle's start without the search: the arrangement after
    /// each, and whether the goal held there. The scene is put back to the start afterwards.
    /// </summary>
    public static bool[] Replay(BoardPuzzle puzzle, GoalCheck goal, IReadOnlyList<PuzzleMove> moves)
    {
        var met = new bool[moves.Count + 1];
        try
        {
            var state = puzzle.Start;
            puzzle.Apply(state);
            met[0] = goal.Solved();
            for (int i = 0; i < moves.Count; i++)
            {
                state = puzzle.After(state, moves[i]);
                puzzle.Apply(state);
                met[i + 1] = goal.Solved();
            }
            return met;
        }
        finally
        {
            puzzle.Apply(puzzle.Start);
        }
    }

    private static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;
}

/// <summary>Arrangements compared by content.</summary>
public sealed class ArrangementComparer : IEqualityComparer<byte[]>
{
    public static readonly ArrangementComparer Instance = new();

    public bool Equals(byte[]? a, byte[]? b) => a.AsSpan().SequenceEqual(b);

    public int GetHashCode(byte[] a)
    {
        var h = new HashCode();
        h.AddBytes(a);
        return h.ToHashCode();
    }
}
