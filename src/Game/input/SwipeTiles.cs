using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Turns a swipe on a tile into a move of the run of tiles it belongs to, and performs moves for
/// the drag controller, creatures and level scripts. Lives on "InputManager". Every move of two or
/// more tiles is announced with TilesMoveStart before anything moves and TilesMoved when the last
/// tile has settled; a lone tile only bumps and announces nothing. The moves themselves are in
/// SwipeTiles.Moves.cs.
/// </summary>
public sealed partial class SwipeTiles : Behaviour, ISwipeHandler
{
    /// <summary>Reach of the ray that finds the tile under the finger, world units.</summary>
    public const float RayRange = 1000f;

    [NonSerialized] public IHeroState? player;
    [NonSerialized] public BoardManager? boardManager;
    [NonSerialized] public IFrogState? frog;
    /// <summary>The tile chosen by the last swipe.</summary>
    [NonSerialized] public GameObject? selectedTile;
    /// <summary>The group of the move that started last (web tiles read it on TilesMoveStart).</summary>
    [NonSerialized] public GameObject[] tempTileArrayGlobal = Array.Empty<GameObject>();
    /// <summary>Seconds for the wrapping tile to rise back into the board.</summary>
    public float tileUpTime = 0.4f;
    /// <summary>Seconds for the wrapping tile to drop below the board.</summary>
    public float tileDownTime = 0.12f;
    /// <summary>Seconds for one tile to slide one place.</summary>
    public float tileMoveTime = 0.12f;
    /// <summary>Degrees; the tilt <see cref="GetRotationVector"/> gives.</summary>
    public float tileTiltingAngle = 30f;

    [NonSerialized] private DragTiles? _dragTiles;

    private static readonly string[] MoveSounds = { "TileMove1", "TileMove2", "TileMove3", "TileMove4", "TileMove5", "TileMove6" };

    protected override void Awake()
    {
        player = GameObject.Find("Player")?.GetComponent<IHeroState>();
        frog = GameObject.Find("Frog")?.GetComponent<IFrogState>();
    }

    // Once, with one warning for what is missing: a misspelt root in a new scene shows in the log
    // instead of swipes that silently do nothing.
    protected override void Start()
    {
        // A level on the skeleton builds "InputManager" before the hero, so Awake can look too early;
        // by Start the whole scene is there. Without her, neither her walk nor her spent moves would hold the tiles.
        player ??= GameObject.Find("Player")?.GetComponent<IHeroState>();
        frog ??= GameObject.Find("Frog")?.GetComponent<IFrogState>();
        boardManager ??= SceneLookup.Component<BoardManager>(this, "BoardManager", "game.input", "swipes move no tiles");
        // A scene may take swipes without drags: only the object itself is looked for.
        var input = GameObject.Find("InputManager");
        if (input == null) SceneLookup.Missing(this, "\"InputManager\"", "game.input", "a swipe ends no drag");
        _dragTiles = input?.GetComponent<DragTiles>();
    }

    /// <summary>True when a live hero walks or has put her staff down; a scene without one never blocks.</summary>
    internal static bool HeroBlocks(IHeroState? hero) =>
        hero is Component c && EngineObject.Exists(c) && (hero.Walking || hero.NoStap);

    internal static bool FrogBlocks(IFrogState? frog) =>
        frog is Component c && EngineObject.Exists(c) && frog.Jumping;

    /// <summary>The flags and creatures that hold every tile input back.</summary>
    internal bool InputBlocked() =>
        HeroBlocks(player) || GameManager.CinematicRunning || GameManager.tilesMoving || FrogBlocks(frog);

    public void OnSwipe(SwipeGesture gesture)
    {
        EndDrag();
        if (InputBlocked()) return;
        var tile = FindSelectedTile(gesture.StartPosition);
        if (tile == null) return;
        StartSwipe(tile, (int)gesture.Direction);
    }

    /// <summary>A swipe on a tile given directly (remote and game-pad input); the same checks apply.</summary>
    public void OnSwipeSiri(GameObject? selectedTileSiri, int direction)
    {
        EndDrag();
        if (InputBlocked() || selectedTileSiri == null) return;
        StartSwipe(selectedTileSiri, direction);
    }

    private void EndDrag()
    {
        if (_dragTiles != null) _dragTiles.DragEnd();
    }

    /// <summary>The tile whose "TileCollider" the main camera's ray through the point hits first; null otherwise.</summary>
    public GameObject? FindSelectedTile(Vector2 startPosition)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        if (!Physics.Raycast(cam.ScreenPointToRay(startPosition), out var hit, RayRange)) return null;
        if (!hit.Collider.CompareTag("TileCollider")) return null;
        return hit.Transform.Parent?.GameObject;
    }

    private void StartSwipe(GameObject tile, int flag)
    {
        if (!tile.CompareTag("Tile")) return;
        var t = tile.GetComponent<Tile>();
        if (t == null || t.blocked) return;
        if (boardManager == null) return;
        int index = BoardManager.BoardIndexOf(tile);
        if ((uint)index >= (uint)boardManager.boards.Length) return;
        var board = boardManager.boards[index];

        IEnumerator move;
        switch ((SwipeDirection)flag)
        {
            case SwipeDirection.UpperRight:
                move = MoveCubesRight(board.tiles, board.levelLimitsX, tile, board.startBoardOffsetX, 1f, false, null);
                break;
            case SwipeDirection.LowerLeft:
                move = MoveCubesLeft(board.tiles, board.levelLimitsX, tile, board.startBoardOffsetX, 1f, false, null);
                break;
            case SwipeDirection.UpperLeft:
                move = MoveCubesUp(board.tiles, board.levelLimitsY, tile, board.startBoardOffsetY, 1f, false, null);
                break;
            case SwipeDirection.LowerRight:
                move = MoveCubesDown(board.tiles, board.levelLimitsY, tile, board.startBoardOffsetY, 1f, false, null);
                break;
            default:
                return;
        }
        selectedTile = tile;
        EventManager.FireTileSelectedEvent(tile, flag);
        StartCoroutine(move);
    }

    /// <summary>
    /// The group of <paramref name="selectedTile"/>: the unblocked tiles of its line in
    /// <paramref name="inputTiles"/>, read from the leading end, cut into a first run, a second run
    /// and everything behind the second run. Empty when the tile is in none (blocked, off its line).
    /// </summary>
    public GameObject[] FindTileArray(GameObject[] inputTiles, MoveDirection dir, GameObject? selectedTile)
    {
        if (selectedTile == null || selectedTile.GetComponent<Tile>() == null) return Array.Empty<GameObject>();
        int n = inputTiles.Length;
        if (_lineCoordinates.Length < n)
        {
            _lineCoordinates = new Vector2[n];
            _lineHeld = new bool[n];
            _lineGroup = new int[Math.Max(n, TileMoves.LineLength)];
        }
        int chosen = -1;
        for (int k = 0; k < n; k++)
        {
            var go = inputTiles[k];
            var tile = go != null ? go.GetComponent<Tile>() : null;
            _lineHeld[k] = tile == null || tile.blocked;
            _lineCoordinates[k] = tile != null ? tile.coordinates : default;
            if (chosen < 0 && go == selectedTile) chosen = k;
        }
        int count = chosen < 0 ? 0 : TileMoves.Group(_lineCoordinates.AsSpan(0, n), _lineHeld.AsSpan(0, n), chosen, dir, _lineGroup);
        if (count == 0) return Array.Empty<GameObject>();
        var result = new GameObject[count];
        for (int i = 0; i < count; i++) result[i] = inputTiles[_lineGroup[i]];
        return result;
    }

    // Scratch for FindTileArray: the board's coordinates and held flags, grown to the largest board seen.
    [NonSerialized] private Vector2[] _lineCoordinates = Array.Empty<Vector2>();
    [NonSerialized] private bool[] _lineHeld = Array.Empty<bool>();
    [NonSerialized] private int[] _lineGroup = Array.Empty<int>();

    /// <summary>Lowest and highest coordinate of the group along the move's axis, widening <paramref name="newLevelLimits"/> (lowest, highest).</summary>
    public Vector2 FindNewLevelLimits(MoveDirection dir, GameObject[] tileArray, Vector2 newLevelLimits)
    {
        bool horizontal = dir is MoveDirection.right or MoveDirection.left;
        for (int k = 0; k < tileArray.Length; k++)
        {
            var tile = tileArray[k].GetComponent<Tile>();
            if (tile == null) continue;
            float c = horizontal ? tile.coordinates.X : tile.coordinates.Y;
            if (c < newLevelLimits.X) newLevelLimits.X = c;
            if (c > newLevelLimits.Y) newLevelLimits.Y = c;
        }
        return newLevelLimits;
    }

    /// <summary>"TileMove1" … "TileMove6" at the chosen tile for groups of 1 to 6; a full row of seven is silent.</summary>
    public void PlayTilesMovingSound(int length)
    {
        if (length < 1 || length > MoveSounds.Length) return;
        AudioEvents.Post(MoveSounds[length - 1], selectedTile);
    }

    /// <summary>
    /// The tilt for a tile graphic whose Euler angles are <paramref name="rotationAngle"/> (degrees):
    /// the tilt axis follows how the tile is turned about Y-through-Z, shifted a quarter for up/down moves.
    /// </summary>
    public Vector3 GetRotationVector(Vector3 rotationAngle, bool upDown)
    {
        int a = Mathf.RoundToInt(rotationAngle.Z);
        if (rotationAngle.Z > 360f) a %= 360;
        if (a < 0) a += 360;
        if (upDown) a += 90;
        float t = tileTiltingAngle;
        if (a == 0 || a % 360 == 0) return new Vector3(0f, 0f, -t);
        if (a % 270 == 0) return new Vector3(-t, 0f, 0f);
        if (a % 180 == 0) return new Vector3(0f, 0f, t);
        if (a % 90 != 0) return Vector3.Zero;
        return new Vector3(t, 0f, 0f);
    }
}
