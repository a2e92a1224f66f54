using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The two whole-board operations on board 1: turning every tile over, and the quarter turn of the
/// outer ring. One runs at a time: a second request while one runs (or waits) is dropped, since a turn
/// that started from a half-turned ring would set every tile down between cells. A request that comes
/// while tiles move waits until the board is at rest, then runs.
/// </summary>
public sealed partial class BoardManager
{
    [NonSerialized] private readonly List<Tween> _lifts = new();
    /// <summary>A flip or ring turn has been asked for and has not yet ended.</summary>
    [NonSerialized] private bool _operationRunning;
    [NonSerialized] private SwipeTiles? _swipe;
    [NonSerialized] private bool _swipeLooked;

    /// <summary>A flip or ring turn runs or waits for the board to come to rest.</summary>
    public bool BoardOperationRunning => _operationRunning;

    /// <summary>
    /// Nothing moves a tile: no move or lone-tile bump runs, no drag holds a previewed tile, no flip or
    /// ring turn runs and no tween works on a tile (a wrapping tile still settles after its move has
    /// been announced as ended). Whoever sets tiles by hand (the debug solver) waits for it.
    /// </summary>
    public bool TilesAtRest => !_operationRunning && TilesStill;

    private bool TilesStill
    {
        get
        {
            if (!_swipeLooked)
            {
                _swipeLooked = true;
                _swipe = GameObject.Find("InputManager")?.GetComponent<SwipeTiles>();
            }
            if (GameManager.tilesMoving || !DragTiles.stopedDrag) return false;
            if (_swipe != null && EngineObject.Exists(_swipe) && _swipe.MovesRunning > 0) return false;
            return !AnyTileTweening();
        }
    }

    private bool AnyTileTweening()
    {
        for (int b = 0; b < boards.Length; b++)
        {
            var tiles = boards[b]?.tiles;
            if (tiles == null) continue;
            for (int k = 0; k < tiles.Length; k++)
                if (tiles[k] != null && tiles[k].IsAlive && Tween.IsTweening(tiles[k].Transform)) return true;
        }
        return false;
    }

    /// <summary>Turns the visible face of every board-1 tile over, as a short cinematic.</summary>
    public void FlipTiles() => StartOperation(FlipSequence(), nameof(FlipTiles));

    private void StartOperation(IEnumerator operation, string call)
    {
        if (_operationRunning)
        {
            Log.Info("game.board", $"BoardManager on '{Name}': {call} while a flip or ring turn runs; one at a time");
            return;
        }
        _operationRunning = true;
        StartCoroutine(WhenAtRest(operation));
    }

    private IEnumerator WhenAtRest(IEnumerator operation)
    {
        try
        {
            while (!TilesStill) yield return null;
            yield return operation;
            // The ring's last tiles are still settling when its cinematic ends; the next turn waits for them.
            while (AnyTileTweening()) yield return null;
        }
        finally
        {
            _operationRunning = false;
        }
    }

    /// <summary>The flip at once, without animation (an editing aid).</summary>
    public void FlipTilesEditor()
    {
        if (boards.Length == 0) return;
        foreach (var go in boards[0].tiles)
        {
            var face = FaceOf(go);
            if (face != null) face.LocalEulerAngles += new Vector3(180f, 0f, 0f);
        }
    }

    /// <summary>Lifts the ring of board 1 outside <see cref="doNotRotate"/>, turns it a quarter about "RotatorObject" and sets it down.</summary>
    public void RotateTilesOuter() => StartOperation(RotateOuterSequence(), nameof(RotateTilesOuter));

    /// <summary>The part the flip turns: the tile's "Graphic", then that one's own "Graphic".</summary>
    private static Transform? FaceOf(GameObject? tile) => tile == null ? null : tile.Transform.Find("Graphic")?.Find("Graphic");

    private IEnumerator FlipSequence()
    {
        EventManager.FireCinematicStartEvent(false);
        if (boards.Length > 0)
        {
            foreach (var go in boards[0].tiles)
            {
                var face = FaceOf(go);
                if (face != null) face.RotateTo(face.EulerAngles + new Vector3(180f, 0f, 0f), 0.5f);
            }
        }
        yield return new WaitForSeconds(0.6f);
        EventManager.FireCinematicEndEvent(false);
    }

    private IEnumerator RotateOuterSequence()
    {
        var rotatorObject = GameObject.Find("RotatorObject");
        var boardObject = GameObject.Find(BoardObjectName(0));
        if (rotatorObject == null || boardObject == null || boards.Length == 0)
        {
            Log.Warning("game.board", $"BoardManager on '{Name}': the ring rotation needs \"RotatorObject\" and \"{BoardObjectName(0)}\"; nothing turns");
            yield break;
        }
        var rotator = rotatorObject.Transform;

        EventManager.FireCinematicStartEvent(false);
        AudioEvents.Post("TileCenterTurn");
        if (rotateParticles != null) rotateParticles.SetActive(true);

        // Every tile not held in place; a held coordinate that matches no tile simply holds nothing.
        var ring = new List<GameObject>(boards[0].tiles.Length);
        foreach (var go in boards[0].tiles)
        {
            var tile = go != null ? go.GetComponent<Tile>() : null;
            if (tile != null && !IsHeld(tile.coordinates)) ring.Add(go!);
        }
        outerTiles = ring.ToArray();

        _lifts.Clear();
        foreach (var go in outerTiles)
        {
            _lifts.Add(go.Transform.MoveY(Random.Range(9, 11), Random.Range(0.3f, 0.8f))
                .SetDelay(Random.Range(0f, 0.3f)).SetEase(Ease.OutBack));
            go.Transform.SetParent(rotator, worldPositionStays: true);
        }
        Vector3 rotatorPosition = rotator.Position;
        yield return new WaitForSeconds(0.5f);

        Vector3 rotatorAngles = rotator.EulerAngles;
        var turn = rotator.RotateTo(rotatorAngles + new Vector3(0f, 90f, 0f), 0.6f);
        yield return new WaitForSeconds(0.6f);
        // The wait and the turn end on the same frame; the ring must be let go at exactly a quarter turn.
        turn.Complete();

        foreach (var lift in _lifts) lift.Kill();
        _lifts.Clear();
        foreach (var go in outerTiles)
        {
            var t = go.Transform;
            t.SetParent(boardObject.Transform, worldPositionStays: true);
            var p = t.Position;
            t.Position = new Vector3(Mathf.Round(p.X), Mathf.Round(p.Y), Mathf.Round(p.Z));
            t.MoveY(0f, Random.Range(0.3f, 0.7f)).SetDelay(Random.Range(0f, 0.3f)).SetEase(Ease.OutBack);
        }

        rotator.Position = rotatorPosition;
        rotator.EulerAngles = rotatorAngles;
        SetupTileCoordinates();
        yield return new WaitForSeconds(0.9f);

        EventManager.FireTilesOuterRotatedEvent();
        EventManager.FireCinematicEndEvent(false);
        yield return null;
    }

    private bool IsHeld(Vector2 coordinates)
    {
        for (int i = 0; i < doNotRotate.Length; i++)
            if (Vector2.DistanceSquared(doNotRotate[i], coordinates) < 1e-10f) return true;
        return false;
    }
}
