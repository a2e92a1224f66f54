namespace Shiftwood.Game;

/// <summary>
/// The boards of a live scene as the shortest-solution search sees them. An arrangement is a byte
/// string: the cell (x, y) of every tile of every board, then each board-1 tile's quarter turns when
/// the scene turns its ring, then whether board 1 is flipped when the scene flips it. The moves are
/// the game's own (<see cref="TileMoves"/>): every run of two or more tiles in a row or column, slid
/// both ways, with the tiles that are blocked at the start (the hero's tile) held where they are.
/// Tile enemies are part of the arrangement too (their cell and heading, after the rest): each slide
/// steps them along their lanes as the game does, and the tile under one is held for the next move.
/// <para>
/// <see cref="Apply"/> puts an arrangement into the scene the way finished moves leave it: each tile
/// on its cell at rest height, its coordinates written, and the game's own checks (the navigation,
/// the mechanisms) see the new layout the next time they look. Only tiles that differ from what the
/// scene holds are touched.
/// </para>
/// </summary>
public sealed partial class BoardPuzzle
{
    /// <summary>Quarter turn of the ring about the vertical axis, as the ring rotation makes it.</summary>
    private static readonly Quaternion QuarterTurn = Quat.Euler(0f, 90f, 0f);

    private readonly BoardManager _boards;
    private readonly int[] _boardStart;      // first tile index of each board, plus the total at the end
    private readonly GameObject[] _tiles;
    private readonly Tile?[] _tileComponents;
    private readonly Quaternion[] _startRotation;
    private readonly bool[] _held;
    private readonly string[] _names;
    private readonly Vector3 _rotatorPosition;
    private readonly List<ParentConstraint> _flipConstraints = new();
    private readonly byte[] _applied;
    private readonly int _quartersAt, _flipAt;

    // Scratch for move enumeration; sized once for the largest board.
    private readonly Vector2[] _coordinates;
    private readonly int[] _group;
    private readonly float[] _along;
    private readonly bool[] _covered;

    /// <summary>The start arrangement, as the scene held it when the puzzle was read.</summary>
    public byte[] Start { get; }

    /// <summary>True when the scene offers the quarter turn of board 1's outer ring (a tombstone that turns it).</summary>
    public bool OffersRingTurn { get; }

    /// <summary>True when the scene offers the flip of board 1 (stone tiles that flip it).</summary>
    public bool OffersFlip { get; }

    public int TileCount => _tiles.Length;
    public int BoardCount => _boardStart.Length - 1;

    /// <summary>Reads the boards of the current runtime's active scene from its "BoardManager".</summary>
    public BoardPuzzle()
    {
        _boards = GameObject.Find("BoardManager")?.GetComponent<BoardManager>()
            ?? throw new InvalidOperationException("BoardPuzzle: the scene has no \"BoardManager\" with a BoardManager, so it has no boards to search");
        var boards = _boards.boards;
        _boardStart = new int[boards.Length + 1];
        var tiles = new List<GameObject>();
        for (int b = 0; b < boards.Length; b++)
        {
            _boardStart[b] = tiles.Count;
            if (boards[b] == null) continue;
            foreach (var go in boards[b].tiles) if (go != null) tiles.Add(go);
        }
        _boardStart[boards.Length] = tiles.Count;
        if (tiles.Count == 0) throw new InvalidOperationException("BoardPuzzle: the scene's BoardManager lists no tiles");

        _tiles = tiles.ToArray();
        _tileComponents = new Tile?[_tiles.Length];
        _startRotation = new Quaternion[_tiles.Length];
        _held = new bool[_tiles.Length];
        _names = new string[_tiles.Length];
        int largest = 0;
        for (int b = 0; b < boards.Length; b++) largest = Math.Max(largest, _boardStart[b + 1] - _boardStart[b]);
        _coordinates = new Vector2[largest];
        _group = new int[Math.Max(largest, TileMoves.LineLength)];
        _along = new float[_group.Length];
        _covered = new bool[largest];

        var rotator = GameObject.Find("RotatorObject");
        OffersRingTurn = rotator != null && GameObject.FindObjectOfType<StecakRotate>() != null;
        OffersFlip = GameObject.FindObjectOfType<SiriStecakIntro>() != null;
        _rotatorPosition = rotator?.Transform.Position ?? default;

        _quartersAt = 2 * _tiles.Length;
        int b1 = _boardStart[1];
        _flipAt = _quartersAt + (OffersRingTurn ? b1 : 0);
        _enemiesAt = _flipAt + (OffersFlip ? 1 : 0);
        _patrols = ReadPatrols();
        Start = new byte[_enemiesAt + PatrolBytes * _patrols.Length];
        _heldNow = new bool[largest];
        for (int i = 0; i < _tiles.Length; i++)
        {
            var go = _tiles[i];
            var tile = go.GetComponent<Tile>();
            _tileComponents[i] = tile;
            // The tile a creature stands on is held by the creature, which the arrangement tracks itself.
            _held[i] = tile == null || (tile.blocked && !UnderPatrol(tile));
            _startRotation[i] = go.Transform.Rotation;
            var parent = go.Transform.Parent;
            _names[i] = (parent != null ? parent.GameObject.Name + "/" : "") + go.Name;
            var c = tile?.coordinates ?? default;
            Start[2 * i] = ToCell(c.X);
            Start[2 * i + 1] = ToCell(c.Y);
        }
        StartPatrols(Start);
        if (OffersFlip)
        {
            for (int i = 0; i < b1; i++)
                foreach (var pc in _tiles[i].GetComponentsInChildren<ParentConstraint>(includeInactive: true)) _flipConstraints.Add(pc);
        }
        _applied = (byte[])Start.Clone();
    }

    // Coordinates are whole numbers from the board's rounding rule; one outside 0..255 cannot be a
    // cell any move reads, so it is kept as 0, which no line holds either.
    private static byte ToCell(float c) => c >= 0f && c <= 255f ? (byte)c : (byte)0;

    /// <summary>"Tiles01/T11": the board object's name and the tile's, as solutions name tiles.</summary>
    public string TileName(int tile) => _names[tile];

    /// <summary>The board index of a tile.</summary>
    public int BoardOf(int tile)
    {
        for (int b = 0; b < BoardCount; b++) if (tile < _boardStart[b + 1]) return b;
        return BoardCount - 1;
    }

    /// <summary>Whether a tile is held in place whatever the moves (blocked at the start by anything but a creature, or not a tile).</summary>
    public bool IsHeld(int tile) => _held[tile];

    /// <summary>The cell of a tile in an arrangement.</summary>
    public (int x, int y) CellOf(byte[] state, int tile) => (state[2 * tile], state[2 * tile + 1]);

    // ---- moves ----

    /// <summary>
    /// Every move the arrangement offers, each once: per board and direction, each run of two or more
    /// unheld tiles (named by its tile with the lowest cell along the line), then the ring turn and the
    /// flip where the scene offers them. A run of one only bumps in the game and changes nothing, so it
    /// is no move here.
    /// </summary>
    public void Moves(byte[] state, List<PuzzleMove> moves)
    {
        moves.Clear();
        for (int b = 0; b < BoardCount; b++)
        {
            int first = _boardStart[b], n = _boardStart[b + 1] - first;
            if (n == 0) continue;
            var coords = _coordinates.AsSpan(0, n);
            for (int k = 0; k < n; k++) coords[k] = new Vector2(state[2 * (first + k)], state[2 * (first + k) + 1]);
            var held = HeldNow(state, b);
            for (int d = 0; d < 4; d++)
            {
                var dir = (MoveDirection)d;
                var covered = _covered.AsSpan(0, n);
                covered.Clear();
                for (int k = 0; k < n; k++)
                {
                    if (covered[k] || held[k]) continue;
                    int count = TileMoves.Group(coords, held, k, dir, _group);
                    for (int g = 0; g < count; g++) covered[_group[g]] = true;
                    if (count < 2) continue;
                    moves.Add(new PuzzleMove(PuzzleMoveKind.Slide, first + Representative(coords, count, dir), dir));
                }
            }
        }
        if (OffersRingTurn) moves.Add(new PuzzleMove(PuzzleMoveKind.RingTurn, -1, default));
        if (OffersFlip) moves.Add(new PuzzleMove(PuzzleMoveKind.Flip, -1, default));
    }

    // The tile of the group at the lowest cell along the line: a stable name for the run.
    private int Representative(ReadOnlySpan<Vector2> coords, int count, MoveDirection dir)
    {
        bool horizontal = TileMoves.Horizontal(dir);
        int best = _group[0];
        for (int g = 1; g < count; g++)
        {
            var c = coords[_group[g]];
            var bc = coords[best];
            if ((horizontal ? c.X : c.Y) < (horizontal ? bc.X : bc.Y)) best = _group[g];
        }
        return best;
    }

    /// <summary>The arrangement after <paramref name="move"/>; <paramref name="state"/> is left as it was.</summary>
    public byte[] After(byte[] state, PuzzleMove move)
    {
        var next = (byte[])state.Clone();
        switch (move.Kind)
        {
            case PuzzleMoveKind.Slide:
                // The creatures step as the slide starts, on what their probes saw before it.
                StepPatrols(state, next);
                Slide(next, state, move.Tile, move.Direction);
                break;
            case PuzzleMoveKind.RingTurn: TurnRing(next); break;
            case PuzzleMoveKind.Flip: next[_flipAt] ^= 1; break;
        }
        return next;
    }

    // Slides the run in `state`; `before` is the arrangement the move started from (who held which tile).
    private void Slide(byte[] state, byte[] before, int tile, MoveDirection dir)
    {
        int b = BoardOf(tile);
        int first = _boardStart[b], n = _boardStart[b + 1] - first;
        var held = HeldNow(before, b);
        var coords = _coordinates.AsSpan(0, n);
        for (int k = 0; k < n; k++) coords[k] = new Vector2(state[2 * (first + k)], state[2 * (first + k) + 1]);
        int count = TileMoves.Group(coords, held, tile - first, dir, _group);
        if (count < 2) return;
        var group = _group.AsSpan(0, count);
        TileMoves.NewAlong(coords, group, dir, _along);
        int axis = TileMoves.Horizontal(dir) ? 0 : 1;
        for (int g = 0; g < count; g++) state[2 * (first + group[g]) + axis] = (byte)_along[g];
    }

    // The ring rotation: every board-1 tile whose cell is not held by doNotRotate turns a quarter about
    // "RotatorObject", lands on the whole-number position it is rounded to and takes that cell.
    private void TurnRing(byte[] state)
    {
        var board = _boards.boards[0];
        int n = _boardStart[1];
        for (int i = 0; i < n; i++)
        {
            var cell = new Vector2(state[2 * i], state[2 * i + 1]);
            if (HeldByRing(cell)) continue;
            var world = new Vector3(BoardManager.WorldOf(cell.X, board.startBoardOffsetX), 0f, BoardManager.WorldOf(cell.Y, board.startBoardOffsetY));
            var turned = _rotatorPosition + Vector3.Transform(world - _rotatorPosition, QuarterTurn);
            turned = new Vector3(Mathf.Round(turned.X), 0f, Mathf.Round(turned.Z));
            var c = BoardManager.CoordinatesOf(turned, board);
            state[2 * i] = ToCell(c.X);
            state[2 * i + 1] = ToCell(c.Y);
            state[_quartersAt + i] = (byte)((state[_quartersAt + i] + 1) & 3);
        }
    }

    private bool HeldByRing(Vector2 cell)
    {
        var held = _boards.doNotRotate;
        for (int i = 0; i < held.Length; i++)
            if (Vector2.DistanceSquared(held[i], cell) < 1e-10f) return true;
        return false;
    }

    // ---- the scene ----

    /// <summary>
    /// Puts <paramref name="state"/> into the scene: every tile whose cell or turn differs is placed on
    /// its cell at rest height with its coordinates written, and a change of flip turns board 1's faces
    /// the way the instant flip does. The navigation rebuilds from the moved walk surfaces on its next query.
    /// </summary>
    public void Apply(byte[] state)
    {
        var boards = _boards.boards;
        for (int b = 0; b < BoardCount; b++)
        {
            var board = boards[b];
            for (int i = _boardStart[b]; i < _boardStart[b + 1]; i++)
            {
                bool turned = OffersRingTurn && b == 0 && state[_quartersAt + i] != _applied[_quartersAt + i];
                if (state[2 * i] == _applied[2 * i] && state[2 * i + 1] == _applied[2 * i + 1] && !turned) continue;
                var t = _tiles[i].Transform;
                float x = state[2 * i], y = state[2 * i + 1];
                var lp = t.LocalPosition;
                t.Position = new Vector3(BoardManager.WorldOf(x, board.startBoardOffsetX), t.Position.Y - lp.Y, BoardManager.WorldOf(y, board.startBoardOffsetY));
                if (OffersRingTurn && b == 0)
                {
                    var r = _startRotation[i];
                    for (int q = 0; q < state[_quartersAt + i]; q++) r = QuarterTurn * r;
                    t.Rotation = r;
                }
                if (_tileComponents[i] is { } tile) tile.coordinates = new Vector2(x, y);
                _applied[2 * i] = state[2 * i];
                _applied[2 * i + 1] = state[2 * i + 1];
                if (OffersRingTurn && b == 0) _applied[_quartersAt + i] = state[_quartersAt + i];
            }
        }
        if (OffersFlip && state[_flipAt] != _applied[_flipAt])
        {
            _boards.FlipTilesEditor();
            // The walk surfaces follow the turned faces through their constraints, which the render
            // world would apply after the frame; the search looks before any frame runs.
            foreach (var pc in _flipConstraints) pc.Apply();
            _applied[_flipAt] = state[_flipAt];
        }
    }

    /// <summary>The move's name in the solution files' notation: "Tiles01/T11 UpperLeft", "ring turn", "flip".</summary>
    public string Describe(PuzzleMove move) => move.Kind switch
    {
        PuzzleMoveKind.Slide => _names[move.Tile] + " " + TileMoves.ToSwipe(move.Direction),
        PuzzleMoveKind.RingTurn => "ring turn",
        _ => "flip",
    };

    /// <summary>
    /// Reads a move written as "Tiles01/T11 UpperLeft" (also "ring turn", "flip"); false with a reason
    /// when the tile or the way is unknown or the scene does not offer that move.
    /// </summary>
    public bool TryParse(string text, out PuzzleMove move, out string? error)
    {
        move = default;
        error = null;
        if (text == "ring turn" || text == "flip")
        {
            bool ring = text == "ring turn";
            if (ring ? !OffersRingTurn : !OffersFlip) { error = $"the scene offers no {text}"; return false; }
            move = new PuzzleMove(ring ? PuzzleMoveKind.RingTurn : PuzzleMoveKind.Flip, -1, default);
            return true;
        }
        int space = text.LastIndexOf(' ');
        if (space <= 0) { error = $"'{text}' is not \"<board>/<tile> <way>\""; return false; }
        string name = text[..space], way = text[(space + 1)..];
        int tile = Array.IndexOf(_names, name);
        if (tile < 0) { error = $"no tile '{name}' on the scene's boards"; return false; }
        if (!Enum.TryParse<SwipeDirection>(way, ignoreCase: false, out var flag) || !TileMoves.FromSwipe(flag, out var dir))
        {
            error = $"'{way}' is not a way that moves tiles (UpperLeft, UpperRight, LowerRight, LowerLeft)";
            return false;
        }
        move = new PuzzleMove(PuzzleMoveKind.Slide, tile, dir);
        return true;
    }

    /// <summary>For each board, the rows and the columns of the arrangement that hold a run of two or more unheld tiles.</summary>
    public IReadOnlyList<(string board, int[] rows, int[] columns)> MovableLines(byte[] state)
    {
        var result = new List<(string, int[], int[])>();
        var moves = new List<PuzzleMove>();
        Moves(state, moves);
        for (int b = 0; b < BoardCount; b++)
        {
            var rows = new SortedSet<int>();
            var columns = new SortedSet<int>();
            foreach (var m in moves)
            {
                if (m.Kind != PuzzleMoveKind.Slide || BoardOf(m.Tile) != b) continue;
                var (x, y) = CellOf(state, m.Tile);
                if (TileMoves.Horizontal(m.Direction)) rows.Add(y); else columns.Add(x);
            }
            if (_boardStart[b + 1] > _boardStart[b]) result.Add((BoardManager.BoardObjectName(b), rows.ToArray(), columns.ToArray()));
        }
        return result;
    }
}

public enum PuzzleMoveKind { Slide, RingTurn, Flip }

/// <summary>One move of a <see cref="BoardPuzzle"/>: a slide of the run of <see cref="Tile"/> in <see cref="Direction"/>, the ring turn or the flip.</summary>
public readonly record struct PuzzleMove(PuzzleMoveKind Kind, int Tile, MoveDirection Direction);
