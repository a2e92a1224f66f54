using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Knows every board of a level ("Tiles01" … "Tiles09"): which tile objects belong to it, where its
/// first column and row lie in the world and the grid coordinates of each tile. Lives on the scene
/// object "BoardManager". The board flip and the outer-ring rotation are in BoardManager.Rotation.cs.
/// </summary>
public sealed partial class BoardManager : Behaviour
{
    /// <summary>Spacing of the grid in world units.</summary>
    public const float TileSpacing = 10f;

    /// <summary>One board: its tiles in child order, the line limits and the world position of column 1 and row 1.</summary>
    [Serializable]
    public sealed class Board
    {
        public GameObject[] tiles = Array.Empty<GameObject>();
        /// <summary>Entry y−1: lowest and highest column holding a tile in row y.</summary>
        public Vector2[] levelLimitsX = Array.Empty<Vector2>();
        /// <summary>Entry x−1: lowest and highest row holding a tile in column x.</summary>
        public Vector2[] levelLimitsY = Array.Empty<Vector2>();
        /// <summary>World X of column 1; columns grow towards −X.</summary>
        public int startBoardOffsetX;
        /// <summary>World Z of row 1; rows grow towards −Z.</summary>
        public int startBoardOffsetY;
    }

    public Board[] boards = Array.Empty<Board>();
    /// <summary>Coordinates of the board-1 tiles the outer-ring rotation leaves in place.</summary>
    public Vector2[] doNotRotate = Array.Empty<Vector2>();
    /// <summary>The tiles the last outer-ring rotation moved.</summary>
    [NonSerialized] public GameObject[] outerTiles = Array.Empty<GameObject>();
    /// <summary>Particles shown while the ring turns.</summary>
    public GameObject? rotateParticles;

    /// <summary>Name of board index <paramref name="i"/>'s scene object.</summary>
    public static string BoardObjectName(int i) => "Tiles0" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Board index of a tile: the last character of its parent's name as a digit, minus one; −1 when it cannot be read.</summary>
    public static int BoardIndexOf(GameObject tile)
    {
        var parent = tile.Transform.Parent;
        if (parent == null) return -1;
        string name = parent.GameObject.Name;
        if (name.Length == 0) return -1;
        char c = name[name.Length - 1];
        return c is >= '0' and <= '9' ? c - '0' - 1 : -1;
    }

    /// <summary>
    /// Coordinate of a world position along one axis: |(p − offset) / 10| + 1, rounded with halves to
    /// the even neighbour, in single precision so it matches what the moves wrote.
    /// </summary>
    public static float CoordinateOf(float world, int offset) =>
        Mathf.Round(MathF.Abs((world - offset) / TileSpacing) + 1f);

    /// <summary>World X of column <paramref name="x"/> (or world Z of row y, with the row offset).</summary>
    public static float WorldOf(float coordinate, int offset) => offset - (coordinate - 1f) * TileSpacing;

    /// <summary>Both coordinates of a world position on a board.</summary>
    public static Vector2 CoordinatesOf(Vector3 world, Board board) =>
        new(CoordinateOf(world.X, board.startBoardOffsetX), CoordinateOf(world.Z, board.startBoardOffsetY));

    // Runs in Awake, so every tile has its coordinates before any component of the level starts.
    protected override void Awake()
    {
        for (int i = 0; i < boards.Length; i++)
        {
            var boardObject = FindBoardObject(i);
            if (boardObject == null || boards[i] == null) continue;
            var t = boardObject.Transform;
            var tiles = new GameObject[t.ChildCount];
            for (int c = 0; c < tiles.Length; c++) tiles[c] = t.GetChild(c).GameObject;
            boards[i].tiles = tiles;
            ComputeCoordinates(boards[i]);
        }
    }

    private static GameObject? FindBoardObject(int i) => GameObject.FindIncludingInactive(BoardObjectName(i));

    private static void ComputeCoordinates(Board board)
    {
        var tiles = board.tiles;
        for (int k = 0; k < tiles.Length; k++)
        {
            var go = tiles[k];
            if (go == null) continue;
            var tile = go.GetComponent<Tile>();
            if (tile != null) tile.coordinates = CoordinatesOf(go.Transform.Position, board);
        }
    }

    /// <summary>
    /// Rebuilds every board whose scene object exists from that object's active children, in child
    /// order, and recomputes their coordinates. Boards without a scene object keep what the scene set.
    /// </summary>
    public void SetupBoardManager()
    {
        var active = new List<GameObject>();
        for (int i = 0; i < boards.Length; i++)
        {
            var boardObject = FindBoardObject(i);
            if (boardObject == null || boards[i] == null) continue;
            active.Clear();
            var t = boardObject.Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                var child = t.GetChild(c).GameObject;
                if (child.ActiveSelf && !child.IsDestroyPending) active.Add(child);
            }
            boards[i].tiles = active.ToArray();
            ComputeCoordinates(boards[i]);
        }
    }

    /// <summary>Recomputes the coordinates of the tiles already listed, from their world positions.</summary>
    public void SetupTileCoordinates()
    {
        for (int i = 0; i < boards.Length; i++)
            if (boards[i] != null && FindBoardObject(i) != null) ComputeCoordinates(boards[i]);
    }

    /// <summary>
    /// The first tile of board index <paramref name="board"/>, in array order, that holds
    /// <paramref name="coordinates"/> and is active itself; null when none does.
    /// </summary>
    public GameObject? GetActiveTileWithCoordinates(Vector2 coordinates, int board)
    {
        if ((uint)board >= (uint)boards.Length)
            throw new ArgumentOutOfRangeException(nameof(board), board, $"BoardManager on '{Name}': GetActiveTileWithCoordinates for board index {board}, the level has {boards.Length} boards");
        var tiles = boards[board].tiles;
        for (int k = 0; k < tiles.Length; k++)
        {
            var go = tiles[k];
            if (go == null || !go.ActiveSelf) continue;
            var tile = go.GetComponent<Tile>();
            if (tile != null && Vector2.DistanceSquared(tile.coordinates, coordinates) < 1e-10f) return go;
        }
        return null;
    }

    /// <summary>Destroys the inactive tiles of a board, then rebuilds the boards once the frame has ended.</summary>
    public void DeleteInactiveTiles(int board)
    {
        if ((uint)board >= (uint)boards.Length)
            throw new ArgumentOutOfRangeException(nameof(board), board, $"BoardManager on '{Name}': DeleteInactiveTiles for board index {board}, the level has {boards.Length} boards");
        var tiles = boards[board].tiles;
        for (int k = 0; k < tiles.Length; k++)
            if (tiles[k] != null && !tiles[k].ActiveSelf) Destroy(tiles[k]);
        StartCoroutine(SetupAfterFrame());
    }

    private IEnumerator SetupAfterFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        SetupBoardManager();
    }
}
