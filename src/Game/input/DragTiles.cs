namespace Shiftwood.Game;

/// <summary>
/// While the finger is still down, shows what the swipe will do: the tile that will wrap sinks a
/// little and the rest of its group tilts along the move, more the further the finger travels. The
/// drag never moves a tile to a new cell; on release either the swipe arrives and moves, or the
/// preview springs back (tilt after 0.1 s, sink after 0.3 s). With a linked second board the
/// matching line previews too, and a move on the first board starts the matching move on the
/// second from inside its TilesMoveStart. Lives on "InputManager" next to <see cref="SwipeTiles"/>.
/// </summary>
public sealed class DragTiles : Behaviour, IDragHandler
{
    [NonSerialized] public IHeroState? player;
    [NonSerialized] public BoardManager? boardManager;
    [NonSerialized] public SwipeTiles? swipeTilesScript;
    [NonSerialized] public Tile? hitTile;
    [NonSerialized] public bool tileHit;
    /// <summary>
    /// Index into boardManager.boards, taken from the name of the hit tile's parent; Preview clamps
    /// it to the boards the level has.
    /// </summary>
    [NonSerialized] public int boardNumber;
    /// <summary>Degrees 0..360, counter-clockwise from the screen's right.</summary>
    [NonSerialized] public float dragAngel;
    [NonSerialized] public DragDirection direction = DragDirection.none;
    /// <summary>
    /// The axis this drag is locked to. Preview sets one only while the other is false, and only
    /// DragEnd clears them.
    /// </summary>
    [NonSerialized] public bool horizontal, vertical;
    /// <summary>
    /// Line under the finger, ordered so that index 0 is the tile that sinks; the others tilt.
    /// </summary>
    [NonSerialized] public GameObject[] tempTiles = Array.Empty<GameObject>();
    [NonSerialized] public GameObject? lastTile;
    /// <summary>Deepest local height of the sinking tile (negative).</summary>
    public float lastTileDepth = -4f;
    public float startSpeed = 10f;
    public float startRotationSpeed = 10f;
    [NonSerialized] public float speed = 10f;
    [NonSerialized] public float rotationSpeed = 10f;
    [NonSerialized] public Vector2 oldGesturePosition;
    /// <summary>Pixels the finger moved since the previous drag call.</summary>
    [NonSerialized] public float movementMagnitude;
    [NonSerialized] public bool hapticCheck;
    /// <summary>
    /// True from a move's start event to its end event; StopedDrag reads it to tell whether the
    /// tiles still belong to the preview.
    /// </summary>
    [NonSerialized] public bool tileMoveStarted;
    /// <summary>No drag holds the board (robots and trains wait for it).</summary>
    public static bool stopedDrag = true;
    public GameObject? particlesDrag;
    public GameObject? particleSpark;
    /// <summary>The level has a linked second board.</summary>
    public bool malaDina;
    [NonSerialized] public int dinaBoardNumber;
    [NonSerialized] public GameObject[] tempTiles2 = Array.Empty<GameObject>();
    [NonSerialized] public GameObject? lastTile2;
    public bool inverseHorizontalPos, inverseVerticalPos;
    public bool inverseHorizontalDir, inverseVerticalDir;
    /// <summary>Size of the linked board (highest x, highest y), for mirroring its line.</summary>
    public Vector2Int maxCoordinates;

    /// <summary>Offset from the finger's world point to where the dust shows, world units.</summary>
    private static readonly Vector3 DustOffset = new(24f, 20f, 24f);

    /// <summary>
    /// Every tile this drag's preview has sunk or tilted, on whichever line and sector it showed: the
    /// spring-back undoes each one, not only those of the line showing last, so a drag that swung
    /// between lines before the finger lifted leaves no tile under the board or askew.
    /// </summary>
    [NonSerialized] private readonly List<GameObject> _previewed = new();
    /// <summary>The tiles of the moves that started since the drag began: each move straightens them on arrival.</summary>
    [NonSerialized] private readonly List<GameObject> _moved = new();
    /// <summary>The wrapping tile of each of those moves: its move takes it under the board and brings it up.</summary>
    [NonSerialized] private readonly List<GameObject> _movedWrapping = new();

    protected override void Awake()
    {
        player = GameObject.Find("Player")?.GetComponent<IHeroState>();
        boardManager = SceneLookup.Component<BoardManager>(this, "BoardManager", "game.input", "drags move no tiles");
        swipeTilesScript = SceneLookup.Component<SwipeTiles>(this, "InputManager", "game.input", "drags move no tiles");
        speed = startSpeed;
        rotationSpeed = startRotationSpeed;
    }

    protected override void Start()
    {
        // As for the swipes: the hero may be built after "InputManager", so Awake can miss her.
        player ??= GameObject.Find("Player")?.GetComponent<IHeroState>();
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        EventManager.TilesMovedEvent += OnTilesMoved;
    }

    protected override void OnDestroy()
    {
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        // The board this drag held goes with it (a scene load mid-drag): robots and trains of the next
        // scene must not wait for a spring-back that will never run.
        stopedDrag = true;
    }

    public void OnDrag(DragGesture gesture)
    {
        if (GameManager.tilesMoving || GameManager.CinematicRunning || boardManager == null || SwipeTiles.HeroBlocks(player)) return;

        Vector2 start = gesture.StartPosition, current = gesture.Position;
        dragAngel = SwipeSectors.AngleOf(current - start);

        // Tried again on later calls until a tile is held; after that the same tile is kept
        // however far the finger travels.
        if (!tileHit) TryHitTile(start, current);
        if (tileHit && hitTile != null)
        {
            // One pulse per drag: the flag stays set until DragEnd.
            if (!hapticCheck)
            {
                hapticCheck = true;
                GameHaptics.Pulse(HapticPulse.Light);
            }
            // The distance has to be measured before the old position is overwritten, or it would
            // always be 0. The volume follows finger speed: 50 pixels since the last call give
            // 0.5, while a resting finger still gives 0.2.
            movementMagnitude = Vector2.Distance(current, oldGesturePosition);
            oldGesturePosition = current;
            AudioEvents.Post("SetDragParticleVolume", AudioAction.SetVolume, Mathf.Clamp(movementMagnitude / 100f, 0.2f, 1f));
            // Set before Preview, which takes it back when the angle lies between two sectors.
            GameManager.dragingTiles = true;
            PlaceDust(current);
            Preview(start, current);
        }

        if (gesture.Phase == GesturePhase.Began && tileHit) stopedDrag = false;
        else if (gesture.Phase == GesturePhase.Ended && tileHit) DragEnd();
    }

    private void TryHitTile(Vector2 start, Vector2 current)
    {
        if (boardManager == null || boardManager.boards.Length == 0) return;
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(start), out var hit, SwipeTiles.RayRange)) return;
        if (!hit.Collider.CompareTag("TileCollider")) return;
        var tile = hit.Transform.Parent?.GameObject.GetComponent<Tile>();
        if (tile == null || tile.blocked) return;
        string parent = tile.Transform.Parent?.GameObject.Name ?? "";
        boardNumber = parent == "Tiles01" ? 0 : parent == "Tiles02" ? 1 : 2;
        hitTile = tile;
        tileHit = true;
        oldGesturePosition = start;
        PlaceDust(current);
        StartEmission();
    }

    private void PlaceDust(Vector2 screen)
    {
        var cam = Camera.Main;
        if (particlesDrag == null || cam == null) return;
        particlesDrag.Transform.Position = cam.ScreenToWorldPoint(screen.X, screen.Y, 0f) - DustOffset;
    }

    private void Preview(Vector2 start, Vector2 current)
    {
        DragDirection sector;
        bool sectorHorizontal;
        // The sectors are slanted and leave gaps: 30 degrees is right, 140 up, 210 left and 320
        // down, while 80 or exactly 0 belongs to none.
        if (dragAngel > 0f && dragAngel < 50f) { sector = DragDirection.right; sectorHorizontal = true; }
        else if (dragAngel > 190f && dragAngel < 240f) { sector = DragDirection.left; sectorHorizontal = true; }
        else if (dragAngel > 120f && dragAngel < 170f) { sector = DragDirection.up; sectorHorizontal = false; }
        else if (dragAngel > 300f && dragAngel < 350f) { sector = DragDirection.down; sectorHorizontal = false; }
        else
        {
            // In a gap the tiles keep their last pose. The axis flags stay set, so the lock
            // survives the gap, and the cleared direction makes the next sector pick its line
            // afresh.
            GameManager.dragingTiles = false;
            direction = DragDirection.none;
            speed = startSpeed;
            rotationSpeed = startRotationSpeed;
            return;
        }

        if (sector != direction)
        {
            if (sectorHorizontal ? vertical : horizontal)
            {
                // The finger swung onto the other axis: undo this preview now and stay off that axis.
                RotateBack();
                StopedDrag();
            }
            else if (sectorHorizontal) horizontal = true;
            else vertical = true;

            // Recorded for a refused axis too, so the undo runs once and not on every call.
            // Swinging back to the first axis then counts as a change, which picks that line again
            // and resumes its preview.
            direction = sector;
            var dir = ToMoveDirection(sector);
            // TryHitTile takes no tile on a level without boards, so there is one to read here.
            var board = boardManager!.boards[Math.Min(boardNumber, boardManager.boards.Length - 1)];
            tempTiles = swipeTilesScript != null
                ? swipeTilesScript.FindTileArray(board.tiles, dir, hitTile!.GameObject)
                : Array.Empty<GameObject>();
            lastTile = tempTiles.Length > 0 ? tempTiles[0] : null;
            if (malaDina) PickLinkedLine(dir, sectorHorizontal);
        }

        // True when the finger is on the axis the drag is not locked to: the line was picked but
        // must not be posed.
        if (!(sectorHorizontal ? horizontal : vertical)) return;

        // Only sideways travel counts, for up and down as well. This works because in all four
        // sectors the x part is at least half of the finger's distance.
        float d = MathF.Abs(current.X - start.X);
        // The divisors grow with the travel, so the pose eases off instead of following linearly.
        // With the default fields, 40 pixels give speed 12.5 and depth -3.2, and from about 53
        // pixels the depth stays at -4. For the tilt, 70 pixels give 70 / 12, about 5.8, and 350
        // pixels give 17.5.
        speed = startSpeed + d * 0.0625f;
        rotationSpeed = startRotationSpeed + d / 35f;
        float depth = Mathf.Clamp(-d / speed, lastTileDepth, 0f);
        float m = MathF.Min(d / rotationSpeed, 35f);
        float sign = sector is DragDirection.right or DragDirection.up ? -1f : 1f;
        ShowLine(tempTiles, depth, m, sign, !sectorHorizontal);
        if (malaDina)
        {
            bool inverse = sectorHorizontal ? inverseHorizontalDir : inverseVerticalDir;
            ShowLine(tempTiles2, depth, m, inverse ? -sign : sign, !sectorHorizontal);
        }
    }

    private void ShowLine(GameObject[] line, float depth, float m, float sign, bool upDown)
    {
        if (line.Length == 0) return;
        // A preview shown again after a swing had undone it holds the board once more.
        stopedDrag = false;
        for (int i = 0; i < line.Length; i++)
            if (!_previewed.Contains(line[i])) _previewed.Add(line[i]);
        var first = line[0].Transform;
        var lp = first.LocalPosition;
        first.LocalPosition = new Vector3(lp.X, depth, lp.Z);
        for (int i = 1; i < line.Length; i++)
        {
            var t = line[i].Transform;
            var graphic = t.Find("Graphic");
            if (graphic == null) continue;
            Vector3 u = swipeTilesScript != null ? swipeTilesScript.GetRotationVector(t.EulerAngles, upDown) / 30f : Vector3.Zero;
            graphic.LocalRotation = Quat.Euler(sign * m * u);
        }
    }

    private void PickLinkedLine(MoveDirection dir, bool sectorHorizontal)
    {
        dinaBoardNumber = boardNumber == 0 ? 1 : 0;
        // Cleared first, so that an early return leaves no line from a former pick to be posed or
        // moved.
        tempTiles2 = Array.Empty<GameObject>();
        lastTile2 = null;
        if (hitTile == null || dinaBoardNumber >= boardManager!.boards.Length) return;
        var c = hitTile.coordinates;
        // Mirroring counts from 1: with a highest y of 5, row 2 matches row 5 - 2 + 1 = 4.
        float line = sectorHorizontal
            ? (inverseHorizontalPos ? Mathf.Round(maxCoordinates.Y - c.Y + 1f) : c.Y)
            : (inverseVerticalPos ? Mathf.Round(maxCoordinates.X - c.X + 1f) : c.X);
        var list = new List<(float along, GameObject go)>(7);
        foreach (var go in boardManager.boards[dinaBoardNumber].tiles)
        {
            if (go == null) continue;
            var t = go.GetComponent<Tile>();
            if (t == null) continue;
            if ((sectorHorizontal ? t.coordinates.Y : t.coordinates.X) != line) continue;
            list.Add((sectorHorizontal ? t.coordinates.X : t.coordinates.Y, go));
        }
        // Puts the leading tile, the one to sink, at index 0. For a move right over x 1, 2, 3 the
        // order is 3, 2, 1; if the linked board runs the opposite way, the reversal makes it 1, 2,
        // 3.
        bool highestFirst = dir is MoveDirection.right or MoveDirection.up;
        list.Sort((a, b) => highestFirst ? b.along.CompareTo(a.along) : a.along.CompareTo(b.along));
        if (sectorHorizontal ? inverseHorizontalDir : inverseVerticalDir) list.Reverse();
        tempTiles2 = new GameObject[list.Count];
        for (int i = 0; i < list.Count; i++) tempTiles2[i] = list[i].go;
        lastTile2 = tempTiles2.Length > 0 ? tempTiles2[0] : null;
    }

    /// <summary>
    /// The last arm stands for down; Preview passes only a real sector, never none.
    /// </summary>
    private static MoveDirection ToMoveDirection(DragDirection d) => d switch
    {
        DragDirection.right => MoveDirection.right,
        DragDirection.left => MoveDirection.left,
        DragDirection.up => MoveDirection.up,
        _ => MoveDirection.down,
    };

    /// <summary>Ends the preview at once; the tilt springs back after 0.1 s and the sink after 0.3 s.</summary>
    public void DragEnd()
    {
        GameManager.dragingTiles = false;
        horizontal = vertical = tileHit = false;
        direction = DragDirection.none;
        speed = startSpeed;
        rotationSpeed = startRotationSpeed;
        // The delays leave time for the swipe to start its move. Both calls check for one when
        // they run, not now, and use the lines stored by the last Preview.
        Invoke(nameof(RotateBack), 0.1f);
        Invoke(nameof(StopedDrag), 0.3f);
        StopEmission();
        hapticCheck = false;
    }

    /// <summary>
    /// Turns every previewed graphic straight again, except those a move has taken along (it
    /// straightens them as they arrive). The wrapping tile of a move is straightened here: its move
    /// only takes it under the board and back.
    /// </summary>
    public void RotateBack()
    {
        for (int i = 0; i < _previewed.Count; i++)
        {
            var go = _previewed[i];
            if (go == null || !go.IsAlive || (_moved.Contains(go) && !_movedWrapping.Contains(go))) continue;
            var graphic = go.Transform.Find("Graphic");
            if (graphic != null && graphic.LocalRotation != Quat.Identity) graphic.LocalRotateTo(Vector3.Zero, 0.2f);
        }
    }

    /// <summary>
    /// Raises every tile the preview sank, except the wrapping tile of a move that started since the
    /// drag began (that move brings it up); then the board is free and the next drag starts afresh.
    /// </summary>
    public void StopedDrag()
    {
        for (int i = 0; i < _previewed.Count; i++)
        {
            var go = _previewed[i];
            if (go == null || !go.IsAlive || _movedWrapping.Contains(go)) continue;
            if (go.Transform.LocalPosition.Y == 0f) continue;
            var raise = go.Transform.LocalMoveY(0f, 0.2f);
            if (go == lastTile) raise.SetId("lastTile");
        }
        _previewed.Clear();
        _moved.Clear();
        _movedWrapping.Clear();
        stopedDrag = true;
    }

    private void StartEmission()
    {
        AudioEvents.Post("TileDrag", particlesDrag);
        var dust = particlesDrag != null ? particlesDrag.GetComponent<ParticleSystem>() : null;
        if (dust != null)
        {
            dust.Emission.RateOverTime = 7f;
            if (!dust.IsPlaying) dust.Play();
            // Five particles appear at once, since a rate of 7 per second alone would leave the
            // first moment bare.
            dust.Emit(5);
        }
        var sparks = particleSpark != null ? particleSpark.GetComponent<ParticleSystem>() : null;
        sparks?.Play();
    }

    private void StopEmission()
    {
        AudioEvents.Post("TileDrag", AudioAction.Stop, 0f, particlesDrag);
        var dust = particlesDrag != null ? particlesDrag.GetComponent<ParticleSystem>() : null;
        // Only the rate drops to 0; the system keeps playing, so dust already in the air can live
        // out its time.
        if (dust != null) dust.Emission.RateOverTime = 0f;
        var sparks = particleSpark != null ? particleSpark.GetComponent<ParticleSystem>() : null;
        sparks?.Stop();
    }

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        tileMoveStarted = true;
        if (_previewed.Count > 0 && tiles.Length > 0)
        {
            for (int i = 0; i < tiles.Length; i++) _moved.Add(tiles[i]);
            _movedWrapping.Add(tiles[0]);
        }
        if (!malaDina || tempTiles.Length == 0 || lastTile2 == null || swipeTilesScript == null || boardManager == null) return;
        if (Array.IndexOf(tiles, tempTiles[0]) < 0) return;
        if (dinaBoardNumber >= boardManager.boards.Length) return;
        var board = boardManager.boards[dinaBoardNumber];
        var s = swipeTilesScript;
        var move = direction switch
        {
            1 => inverseHorizontalDir ? s.MoveCubesLeft(board.tiles, board.levelLimitsX, lastTile2, board.startBoardOffsetX, 1f, true, lastTile2)
                                      : s.MoveCubesRight(board.tiles, board.levelLimitsX, lastTile2, board.startBoardOffsetX, 1f, true, lastTile2),
            2 => inverseHorizontalDir ? s.MoveCubesRight(board.tiles, board.levelLimitsX, lastTile2, board.startBoardOffsetX, 1f, true, lastTile2)
                                      : s.MoveCubesLeft(board.tiles, board.levelLimitsX, lastTile2, board.startBoardOffsetX, 1f, true, lastTile2),
            3 => inverseVerticalDir ? s.MoveCubesDown(board.tiles, board.levelLimitsY, lastTile2, board.startBoardOffsetY, 1f, true, lastTile2)
                                    : s.MoveCubesUp(board.tiles, board.levelLimitsY, lastTile2, board.startBoardOffsetY, 1f, true, lastTile2),
            4 => inverseVerticalDir ? s.MoveCubesUp(board.tiles, board.levelLimitsY, lastTile2, board.startBoardOffsetY, 1f, true, lastTile2)
                                    : s.MoveCubesDown(board.tiles, board.levelLimitsY, lastTile2, board.startBoardOffsetY, 1f, true, lastTile2),
            _ => null,
        };
        if (move != null) StartCoroutine(move);
    }

    public void OnTilesMoved(int dir)
    {
        // Ends the span opened by OnTilesMoveStart, so the next drag's undo works again.
        tileMoveStarted = false;
        stopedDrag = true;
    }

    /// <summary>
    /// The flag is static and keeps its value between instances, so it has to be put back by hand.
    /// </summary>
    internal static void ResetForTests() => stopedDrag = true;
}
