namespace Shiftwood.Game;

/// <summary>
/// The tile enemies as the search sees them. Each creature in play adds three bytes to the
/// arrangement: its cell (x, y) and its heading (1: towards x+1 or y+1). A slide steps every
/// creature the way <see cref="Enemy"/> does at the move's start: it turns at the end of its lane,
/// then takes one step if the probe ahead lies on a tile. A probe that another creature's probe
/// overlaps (that creature stands next to the probed cell) is not free. The hero is off the board
/// while the player slides, so her probe reports are left out. The tile under a creature is held.
/// </summary>
public sealed partial class BoardPuzzle
{
    private const int PatrolBytes = 3;

    /// <summary>A creature in play: the tile it stood on when the puzzle was read, its board and its lane.</summary>
    private readonly record struct Patrol(Enemy Enemy, Tile StartTile, bool Vertical);

    private readonly Patrol[] _patrols;
    private readonly int _enemiesAt;
    // Scratch: which tiles of one board a move holds; sized for the largest board.
    private readonly bool[] _heldNow;

    /// <summary>How many tile enemies the arrangement tracks.</summary>
    public int PatrolCount => _patrols.Length;

    /// <summary>The cell and heading of creature <paramref name="patrol"/> in an arrangement (heading true: towards x+1 or y+1).</summary>
    public (int x, int y, bool forward) PatrolOf(byte[] state, int patrol)
    {
        int at = _enemiesAt + PatrolBytes * patrol;
        return (state[at], state[at + 1], state[at + 2] != 0);
    }

    private static Patrol[] ReadPatrols()
    {
        var found = new List<Patrol>();
        foreach (var enemy in GameObject.FindObjectsOfType<Enemy>())
        {
            // A creature the hero has already reached, or one standing on no tile, never steps again.
            if (enemy.IsOutOfPlay || enemy.otherTileEnter is not { blocked: true } tile) continue;
            found.Add(new Patrol(enemy, tile, enemy.vertical));
        }
        return found.ToArray();
    }

    private bool UnderPatrol(Tile tile)
    {
        foreach (var p in _patrols) if (p.StartTile == tile) return true;
        return false;
    }

    private void StartPatrols(byte[] state)
    {
        for (int e = 0; e < _patrols.Length; e++)
        {
            var p = _patrols[e];
            int at = _enemiesAt + PatrolBytes * e;
            var c = p.StartTile.coordinates;
            state[at] = ToCell(c.X);
            state[at + 1] = ToCell(c.Y);
            state[at + 2] = (byte)((p.Vertical ? p.Enemy.upDir : p.Enemy.rightDir) ? 1 : 0);
        }
    }

    private int BoardOfPatrol(int patrol)
    {
        for (int i = 0; i < _tiles.Length; i++)
            if (_tileComponents[i] == _patrols[patrol].StartTile) return BoardOf(i);
        return 0;
    }

    /// <summary>Which tiles of board <paramref name="board"/> a move from <paramref name="state"/> leaves where they are.</summary>
    private Span<bool> HeldNow(byte[] state, int board)
    {
        int first = _boardStart[board], n = _boardStart[board + 1] - first;
        var held = _heldNow.AsSpan(0, n);
        for (int k = 0; k < n; k++)
        {
            held[k] = _held[first + k];
            if (held[k]) continue;
            int x = state[2 * (first + k)], y = state[2 * (first + k) + 1];
            for (int e = 0; e < _patrols.Length && !held[k]; e++)
            {
                int at = _enemiesAt + PatrolBytes * e;
                held[k] = state[at] == x && state[at + 1] == y && BoardOfPatrol(e) == board;
            }
        }
        return held;
    }

    // Whether a tile of `board` lies on cell (x, y) in `state`.
    private bool TileOn(byte[] state, int board, int x, int y)
    {
        for (int i = _boardStart[board]; i < _boardStart[board + 1]; i++)
            if (state[2 * i] == x && state[2 * i + 1] == y) return true;
        return false;
    }

    // The probe of creature `self` on cell (x, y): free when a tile lies there and no other creature's probe overlaps it.
    private bool ProbeFree(byte[] state, int self, int board, int x, int y)
    {
        if (!TileOn(state, board, x, y)) return false;
        for (int e = 0; e < _patrols.Length; e++)
        {
            if (e == self || BoardOfPatrol(e) != board) continue;
            int at = _enemiesAt + PatrolBytes * e;
            if (Math.Abs(state[at] - x) + Math.Abs(state[at + 1] - y) == 1) return false;
        }
        return true;
    }

    /// <summary>Writes into <paramref name="next"/> where each creature stands after the step a slide from <paramref name="before"/> gives it.</summary>
    private void StepPatrols(byte[] before, byte[] next)
    {
        for (int e = 0; e < _patrols.Length; e++)
        {
            int at = _enemiesAt + PatrolBytes * e;
            int x = before[at], y = before[at + 1];
            bool forward = before[at + 2] != 0, vertical = _patrols[e].Vertical;
            int board = BoardOfPatrol(e);
            int dx = vertical ? 0 : 1, dy = vertical ? 1 : 0;
            bool ahead = ProbeFree(before, e, board, x + dx, y + dy);
            bool behind = ProbeFree(before, e, board, x - dx, y - dy);
            // Turns at a lane end; boxed in on both sides it ends heading towards x+1 or y+1.
            if (!ahead) forward = false;
            if (!behind) forward = true;
            if (forward && ahead) { x += dx; y += dy; }
            else if (!forward && behind) { x -= dx; y -= dy; }
            next[at] = (byte)x;
            next[at + 1] = (byte)y;
            next[at + 2] = (byte)(forward ? 1 : 0);
        }
    }
}
