namespace Shiftwood.Game;

/// <summary>
/// How often play without a plan finishes a level: sequences of moves, each drawn evenly from the
/// moves the arrangement offers, from a fixed seed. A sequence counts when the goal holds after any
/// of its moves (a player who sees the path join stops there). Each arrangement's goal is tested in
/// the scene once and remembered.
/// </summary>
public static class RandomPlay
{
    public const int DefaultSequences = 2000;
    public const int DefaultSeed = 26;

    /// <summary>The share (0 to 1) of <paramref name="sequences"/> sequences of <paramref name="length"/> moves that meet the goal.</summary>
    public static double Share(BoardPuzzle puzzle, GoalCheck goal, int length, int sequences = DefaultSequences, int seed = DefaultSeed)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "RandomPlay.Share: a sequence cannot have fewer than 0 moves");
        if (sequences < 1) throw new ArgumentOutOfRangeException(nameof(sequences), sequences, "RandomPlay.Share: at least one sequence");
        var known = new Dictionary<byte[], bool>(ArrangementComparer.Instance);
        var moves = new List<PuzzleMove>();
        var random = new System.Random(seed);
        int wins = 0;
        try
        {
            for (int n = 0; n < sequences; n++)
            {
                var state = puzzle.Start;
                bool won = Solved(puzzle, goal, state, known);
                for (int i = 0; i < length && !won; i++)
                {
                    puzzle.Moves(state, moves);
                    if (moves.Count == 0) break;
                    state = puzzle.After(state, moves[random.Next(moves.Count)]);
                    won = Solved(puzzle, goal, state, known);
                }
                if (won) wins++;
            }
        }
        finally
        {
            puzzle.Apply(puzzle.Start);
        }
        return (double)wins / sequences;
    }

    private static bool Solved(BoardPuzzle puzzle, GoalCheck goal, byte[] state, Dictionary<byte[], bool> known)
    {
        if (known.TryGetValue(state, out bool solved)) return solved;
        puzzle.Apply(state);
        solved = goal.Solved();
        known.Add(state, solved);
        return solved;
    }
}
