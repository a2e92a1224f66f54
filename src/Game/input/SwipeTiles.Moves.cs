using System.Collections;

namespace Shiftwood.Game;

public sealed partial class SwipeTiles
{
    /// <summary>Local height the wrapping tile has to pass on its way down before the others slide.</summary>
    private const float DropThreshold = -4f;
    /// <summary>How deep the wrapping tile drops below the board, world units.</summary>
    private const float DropDepth = -10f;

    /// <summary>Moves the chosen tile's run one column towards higher x (world −X); the highest-x tile wraps to the lowest x.</summary>
    public IEnumerator MoveCubesRight(GameObject[] tiles, Vector2[] levelLimitsX, GameObject? selectedTile, int startBoardOffsetX, float speed, bool automatic, GameObject? selectedTileOverride) =>
        Move(MoveDirection.right, tiles, levelLimitsX, selectedTile, startBoardOffsetX, speed, automatic, selectedTileOverride);

    /// <summary>Moves the run one column towards lower x (world +X); the lowest-x tile wraps to the highest x.</summary>
    public IEnumerator MoveCubesLeft(GameObject[] tiles, Vector2[] levelLimitsX, GameObject? selectedTile, int startBoardOffsetX, float speed, bool automatic, GameObject? selectedTileOverride) =>
        Move(MoveDirection.left, tiles, levelLimitsX, selectedTile, startBoardOffsetX, speed, automatic, selectedTileOverride);

    /// <summary>Moves the run one row towards higher y (world −Z); the highest-y tile wraps to the lowest y.</summary>
    public IEnumerator MoveCubesUp(GameObject[] tiles, Vector2[] levelLimitsY, GameObject? selectedTile, int startBoardOffsetY, float speed, bool automatic, GameObject? selectedTileOverride) =>
        Move(MoveDirection.up, tiles, levelLimitsY, selectedTile, startBoardOffsetY, speed, automatic, selectedTileOverride);

    /// <summary>Moves the run one row towards lower y (world +Z); the lowest-y tile wraps to the highest y. Its times are multiplied by <paramref name="speed"/>.</summary>
    public IEnumerator MoveCubesDown(GameObject[] tiles, Vector2[] levelLimitsY, GameObject? selectedTile, int startBoardOffsetY, float speed, bool automatic, GameObject? selectedTileOverride) =>
        Move(MoveDirection.down, tiles, levelLimitsY, selectedTile, startBoardOffsetY, speed, automatic, selectedTileOverride);

    /// <summary>Moves and lone-tile bumps of this controller still running (a bump announces nothing on the bus).</summary>
    public int MovesRunning => _movesRunning;
    [NonSerialized] private int _movesRunning;

    private IEnumerator Move(MoveDirection dir, GameObject[] tiles, Vector2[] levelLimits, GameObject? chosenTile, int offset,
        float speed, bool automatic, GameObject? selectedTileOverride)
    {
        _movesRunning++;
        try
        {
            yield return MoveSteps(dir, tiles, levelLimits, chosenTile, offset, speed, automatic, selectedTileOverride);
        }
        finally
        {
            _movesRunning--;
        }
    }

    private IEnumerator MoveSteps(MoveDirection dir, GameObject[] tiles, Vector2[] levelLimits, GameObject? chosenTile, int offset,
        float speed, bool automatic, GameObject? selectedTileOverride)
    {
        if (automatic) chosenTile = selectedTileOverride;
        bool horizontal = dir is MoveDirection.right or MoveDirection.left;
        int code = (int)dir + 1;

        var group = FindTileArray(tiles, dir, chosenTile);
        tempTileArrayGlobal = group;
        Vector2 limits = FindNewLevelLimits(dir, group, new Vector2(10f, 0f));
        if (limits.X == 10f && chosenTile != null && chosenTile.GetComponent<Tile>() is { } chosen)
        {
            // No group: the board's own limits of the chosen tile's line, as the level set them.
            int line = (int)(horizontal ? chosen.coordinates.Y : chosen.coordinates.X) - 1;
            if ((uint)line < (uint)levelLimits.Length) limits = levelLimits[line];
        }

        if (group.Length == 0)
        {
            yield return null;
            yield break;
        }

        float downTime = tileDownTime, moveTime = tileMoveTime, upTime = tileUpTime;
        if (dir == MoveDirection.down)
        {
            downTime *= speed;
            moveTime *= speed;
            upTime *= speed;
        }

        if (group.Length == 1)
        {
            var bump = Bump(dir, group[0], offset, speed, upTime);
            while (bump.MoveNext()) yield return bump.Current;
            yield break;
        }

        var coords = NewCoordinates(group, dir);

        EventManager.FireTilesMoveStartEvent(group, coords, code);
        PlayTilesMovingSound(group.Length);

        var wrapping = group[0];
        var wrapTile = wrapping.GetComponent<Tile>()!;
        SetAlong(wrapTile, horizontal, Along(coords[0], horizontal));
        var drop = wrapping.Transform.LocalMoveY(DropDepth, downTime);
        while (wrapping.Transform.LocalPosition.Y > DropThreshold && drop.IsActive)
            yield return WaitForEndOfFrame.Instance;

        for (int i = 1; i < group.Length; i++)
        {
            var go = group[i];
            var tile = go.GetComponent<Tile>()!;
            float next = Along(coords[i], horizontal);
            SetAlong(tile, horizontal, next);
            float target = BoardManager.WorldOf(next, offset);
            var slide = (horizontal ? go.Transform.MoveX(target, moveTime) : go.Transform.MoveZ(target, moveTime))
                .SetEase(Ease.InQuad).SetSnapping();
            while (!Reached(go.Transform, horizontal, target) && slide.IsActive)
                yield return WaitForEndOfFrame.Instance;
            // A slide that someone killed half-way still has to leave the tile on its cell.
            PlaceAlong(go.Transform, horizontal, target);
            var graphic = go.Transform.Find("Graphic");
            if (graphic != null) graphic.LocalRotateTo(Vector3.Zero, 0.3f).SetEase(Ease.OutBack);
            Arrive(go);
        }

        // The wrapping tile comes up at the trailing end, from under the board.
        drop.Kill();
        var wt = wrapping.Transform;
        PlaceAlong(wt, horizontal, BoardManager.WorldOf(Along(coords[0], horizontal), offset));
        var lp = wt.LocalPosition;
        wt.LocalPosition = new Vector3(lp.X, lp.Y - 10f, lp.Z);
        var rise = wt.LocalMoveY(0f, upTime).SetEase(Ease.OutBack);
        while (wt.LocalPosition.Y < 0f && rise.IsActive)
            yield return WaitForEndOfFrame.Instance;
        if (!rise.IsActive && wt.LocalPosition.Y < 0f)
            wt.LocalPosition = new Vector3(wt.LocalPosition.X, 0f, wt.LocalPosition.Z);
        Arrive(wrapping);

        EventManager.FireTilesMovedEvent(code);
        yield return null;
    }

    /// <summary>
    /// The 7 entries a move announces: tile i's new x, new y and 1 when it carries a web; the leading
    /// tile wraps to the other end, the rest step one place; entries behind the group stay zero.
    /// </summary>
    private static Vector3[] NewCoordinates(GameObject[] group, MoveDirection dir)
    {
        bool horizontal = TileMoves.Horizontal(dir);
        var coords = new Vector3[7];
        Span<Vector2> at = stackalloc Vector2[group.Length];
        Span<int> order = stackalloc int[group.Length];
        Span<float> next = stackalloc float[group.Length];
        for (int i = 0; i < group.Length; i++)
        {
            at[i] = group[i].GetComponent<Tile>()!.coordinates;
            order[i] = i;
        }
        TileMoves.NewAlong(at, order, dir, next);
        for (int i = 0; i < group.Length; i++)
        {
            bool web = group[i].GetComponent<Tile>()!.mreza;
            coords[i] = horizontal ? new Vector3(next[i], at[i].Y, web ? 1f : 0f) : new Vector3(at[i].X, next[i], web ? 1f : 0f);
        }
        return coords;
    }

    /// <summary>A lone tile dips and comes back on its own cell: no coordinates change and nothing is announced.</summary>
    private IEnumerator Bump(MoveDirection dir, GameObject go, int offset, float speed, float upTime)
    {
        AudioEvents.Post(MoveSounds[0], selectedTile);
        bool horizontal = dir is MoveDirection.right or MoveDirection.left;
        var t = go.Transform;
        var tile = go.GetComponent<Tile>()!;
        while (t.LocalPosition.Y > -3f)
        {
            float k = Mathf.Clamp01(Time.DeltaTime * 10f * speed);
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(lp.X, lp.Y + (-5f - lp.Y) * k, lp.Z);
            yield return WaitForEndOfFrame.Instance;
        }
        var down = t.LocalPosition;
        t.LocalPosition = new Vector3(down.X, down.Y - 3f, down.Z);
        PlaceAlong(t, horizontal, BoardManager.WorldOf(horizontal ? tile.coordinates.X : tile.coordinates.Y, offset));

        if (dir == MoveDirection.right)
        {
            var back = t.MoveY(0f, upTime);
            yield return back.WaitForCompletion();
            yield break;
        }
        while (t.LocalPosition.Y < 0f)
        {
            float k = Mathf.Clamp01(Time.DeltaTime * 10f * speed);
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(lp.X, lp.Y + (2f - lp.Y) * k, lp.Z);
            yield return WaitForEndOfFrame.Instance;
        }
        // Back on its cell at the board's height (local, so a board placed off the origin keeps it).
        var end = t.LocalPosition;
        t.LocalPosition = new Vector3(end.X, 0f, end.Z);
    }

    private static float Along(Vector3 coords, bool horizontal) => horizontal ? coords.X : coords.Y;

    private static void SetAlong(Tile tile, bool horizontal, float value) =>
        tile.coordinates = horizontal ? new Vector2(value, tile.coordinates.Y) : new Vector2(tile.coordinates.X, value);

    private static bool Reached(Transform t, bool horizontal, float target) =>
        MathF.Abs((horizontal ? t.Position.X : t.Position.Z) - target) < 1e-3f;

    private static void PlaceAlong(Transform t, bool horizontal, float target)
    {
        var p = t.Position;
        t.Position = horizontal ? new Vector3(target, p.Y, p.Z) : new Vector3(p.X, p.Y, target);
    }

    [NonSerialized] private readonly List<ShakeObjectOnTile> _shakes = new();
    [NonSerialized] private readonly List<Animator> _animators = new();

    /// <summary>The trigger every animation under an arriving tile receives.</summary>
    public const string TileMoveTrigger = "trigger_tileMove";

    /// <summary>What every tile gets when it lands: its animations hear the move, decorations shake, a haptic tick.</summary>
    private void Arrive(GameObject tile)
    {
        _animators.Clear();
        tile.GetComponentsInChildren(_animators);
        // Decorations whose controllers have no tile-move reaction are left alone rather than warned about.
        for (int i = 0; i < _animators.Count; i++)
            if (_animators[i].HasParameter(TileMoveTrigger)) _animators[i].SetTrigger(TileMoveTrigger);
        _shakes.Clear();
        tile.GetComponentsInChildren(_shakes);
        for (int i = 0; i < _shakes.Count; i++) _shakes[i].Shake();
        GameHaptics.Pulse(HapticPulse.SelectionChange);
    }
}
