using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// What both forms of the creature king share: which line a hand may push, where the hand stands
/// beside it, how long it winds up, and the slide itself, which is the swipe controller's own
/// scripted slide so a push moves the tiles exactly as a swipe would.
/// Push directions: 0 right (x + 1), 1 left, 2 up (y + 1), 3 down.
/// </summary>
internal static class BossPush
{
    /// <summary>Seconds (scaled) between choosing a start tile and the hand rising beside it.</summary>
    public const float ShowDelay = 0.8f;

    /// <summary>
    /// True while a boss slide runs. Two hands may reach their push in the same decision; the
    /// second waits for this (and for the player's slides) so two moves never share the board.
    /// </summary>
    public static bool slideRunning;

    public static void ResetForTests() => slideRunning = false;

    /// <summary>The tiles of the first board: the children of the first child of "BoardManager", or of "Tiles01" where the boards are not nested under it.</summary>
    public static GameObject[] FirstBoardTiles()
    {
        var manager = GameObject.Find("BoardManager");
        Transform? board = manager != null && manager.Transform.ChildCount > 0 ? manager.Transform.GetChild(0) : null;
        board ??= GameObject.FindIncludingInactive(BoardManager.BoardObjectName(0))?.Transform;
        if (board == null) return Array.Empty<GameObject>();
        var tiles = new GameObject[board.ChildCount];
        for (int i = 0; i < tiles.Length; i++) tiles[i] = board.GetChild(i).GameObject;
        return tiles;
    }

    /// <summary>The first board's start offsets (x, y); zero when the level has no board manager.</summary>
    public static (int x, int y) FirstBoardOffsets()
    {
        var bm = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
        if (bm == null || bm.boards.Length == 0 || bm.boards[0] == null) return (0, 0);
        return (bm.boards[0].startBoardOffsetX, bm.boards[0].startBoardOffsetY);
    }

    public static MoveDirection ToMoveDirection(int direction) => direction switch
    {
        0 => MoveDirection.right,
        1 => MoveDirection.left,
        2 => MoveDirection.up,
        _ => MoveDirection.down,
    };

    /// <summary>The line's end at which the hand stands: lowest x for a push right, highest x left, lowest y up, highest y down.</summary>
    public static GameObject StartOf(GameObject[] line, int direction)
    {
        GameObject best = line[0];
        float bestValue = Key(best, direction);
        for (int i = 1; i < line.Length; i++)
        {
            float v = Key(line[i], direction);
            if (v < bestValue) { best = line[i]; bestValue = v; }
        }
        return best;
    }

    // Smaller is nearer the hand.
    private static float Key(GameObject tile, int direction)
    {
        var c = tile.GetComponent<Tile>()!.coordinates;
        return direction switch { 0 => c.X, 1 => -c.X, 2 => c.Y, _ => -c.Y };
    }

    /// <summary>
    /// Draws a direction and a tile, both uniform, until the line through the tile holds 2 or more
    /// tiles and <paramref name="reject"/> accepts its start tile. The draw is made over the valid
    /// pairs only, which gives the same odds as drawing again and again but cannot hang a level that
    /// offers no valid line: then it reports false and the hand has nothing to push.
    /// </summary>
    public static bool TryChoose(SwipeTiles swipe, GameObject[] tiles, Func<GameObject, bool> reject,
        out int direction, out int index, out GameObject[] line, out GameObject? start)
    {
        var valid = new List<(int d, int i, GameObject[] line, GameObject start)>();
        for (int d = 0; d < 4; d++)
        {
            for (int i = 0; i < tiles.Length; i++)
            {
                if (tiles[i] == null || tiles[i].GetComponent<Tile>() == null) continue;
                var l = swipe.FindTileArray(tiles, ToMoveDirection(d), tiles[i]);
                if (l.Length < 2) continue;
                var s = StartOf(l, d);
                if (reject(s)) continue;
                valid.Add((d, i, l, s));
            }
        }
        if (valid.Count == 0)
        {
            direction = 0; index = -1; line = Array.Empty<GameObject>(); start = null;
            return false;
        }
        var pick = valid[Random.Range(0, valid.Count)];
        direction = pick.d; index = pick.i; line = pick.line; start = pick.start;
        return true;
    }

    /// <summary>Wind-up seconds by line length; other lengths keep the last one.</summary>
    public static float WindUp(int length, float last) => length switch
    {
        2 => 0.4f,
        3 => 0.3f,
        4 => 0.2f,
        _ => last,
    };

    /// <summary>Hand and particle placement beside a start tile at world (x, z); <paramref name="along"/> is the hand's distance from the tile on rows.</summary>
    public static (Vector3 hand, float handYaw, Vector3 particles, Vector3 particlesEuler) Placement(Vector3 tile, int direction, float handAlong, float particlesAlong)
    {
        float x = tile.X, z = tile.Z;
        return direction switch
        {
            0 => (new Vector3(x + handAlong, 0f, z), 180f, new Vector3(x + particlesAlong, 0.3f, z), new Vector3(-90f, 0f, 90f)),
            1 => (new Vector3(x - handAlong, 0f, z), 0f, new Vector3(x - particlesAlong, 0.3f, z), new Vector3(-90f, 180f, 90f)),
            2 => (new Vector3(x, 0f, z + 5.2f), 90f, new Vector3(x, 0.3f, z + 5.0f), new Vector3(-90f, 270f, 90f)),
            _ => (new Vector3(x, 0f, z - 5.2f), 270f, new Vector3(x, 0.3f, z - 5.0f), new Vector3(-90f, 90f, 90f)),
        };
    }

    public static void Place(Transform t, Vector3 position, float yaw)
    {
        t.Position = position;
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    /// <summary>Sets the emission rate of the particle systems on and under <paramref name="particles"/>.</summary>
    public static void SetEmission(GameObject? particles, float rate)
    {
        if (particles == null) return;
        var systems = new List<ParticleSystem>();
        particles.GetComponentsInChildren(systems, includeInactive: true);
        for (int i = 0; i < systems.Count; i++) systems[i].Emission.RateOverTime = rate;
    }

    /// <summary>The tile that now rests on <paramref name="coordinates"/>, or null.</summary>
    public static GameObject? TileAt(GameObject[] tiles, Vector2 coordinates)
    {
        for (int i = 0; i < tiles.Length; i++)
        {
            var go = tiles[i];
            if (go == null) continue;
            var t = go.GetComponent<Tile>();
            if (t != null && t.coordinates == coordinates) return go;
        }
        return null;
    }

    /// <summary>
    /// Waits until no slide runs, then slides the line that now runs through
    /// <paramref name="coordinates"/> with the scripted slide of the push's direction. The slide runs
    /// on the swipe controller, so it finishes even if the hand goes away meanwhile.
    /// <paramref name="started"/> hears whether a move will be announced: not when no tile rests on
    /// those coordinates any more, nor when the line there is a lone tile.
    /// </summary>
    public static IEnumerator WaitAndSlide(SwipeTiles swipe, GameObject[] tiles, Vector2[] limits, int direction, Vector2 coordinates,
        int offsetX, int offsetY, Action<bool>? started = null)
    {
        while (slideRunning || GameManager.tilesMoving) yield return null;
        var start = TileAt(tiles, coordinates);
        if (start == null)
        {
            Log.Info("game.boss", $"no tile at ({coordinates.X}, {coordinates.Y}) to push");
            started?.Invoke(false);
            yield break;
        }
        // A line cut down to one tile since the choice only bumps, and a bump announces no move.
        bool announced = swipe.FindTileArray(tiles, ToMoveDirection(direction), start).Length >= 2;
        swipe.StartCoroutine(Run(Slide(swipe, tiles, limits, direction, start, offsetX, offsetY)));
        started?.Invoke(announced);
    }

    private static IEnumerator Slide(SwipeTiles s, GameObject[] tiles, Vector2[] limits, int direction, GameObject start, int offsetX, int offsetY)
    {
        // Scenes that leave the hand's limits empty get the board's own; they are only read for a line that has no group.
        if (limits == null || limits.Length == 0)
        {
            var bm = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
            var board = bm != null && bm.boards.Length > 0 ? bm.boards[0] : null;
            limits = board == null ? Array.Empty<Vector2>() : direction < 2 ? board.levelLimitsX : board.levelLimitsY;
        }
        return direction switch
        {
            0 => s.MoveCubesRight(tiles, limits, start, offsetX, 1f, true, start),
            1 => s.MoveCubesLeft(tiles, limits, start, offsetX, 1f, true, start),
            2 => s.MoveCubesUp(tiles, limits, start, offsetY, 1f, true, start),
            _ => s.MoveCubesDown(tiles, limits, start, offsetY, 1f, true, start),
        };
    }

    private static IEnumerator Run(IEnumerator slide)
    {
        slideRunning = true;
        try
        {
            while (slide.MoveNext()) yield return slide.Current;
        }
        finally
        {
            slideRunning = false;
        }
    }

    /// <summary>r = moves mod cycle, where a cycle of 0 never wraps and −1 always gives 0.</summary>
    public static int Phase(int moves, int cycle) => cycle switch
    {
        0 => moves,
        -1 => 0,
        _ => moves % cycle,
    };
}
