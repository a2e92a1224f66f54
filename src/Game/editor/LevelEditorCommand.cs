namespace Shiftwood.Game.LevelEditor;

/// <summary>
/// The level editor's changes to board 1 (the first child of "BoardManager"): placing, deleting and
/// turning one tile. Deleting and undoing only hide and show tiles, so every change can be taken
/// back with the very object it touched. Loading a saved board is in LevelEditorCommand.Load.cs.
/// </summary>
public static partial class LevelEditorCommand
{
    /// <summary>Columns and rows of a board run from 1 to this; the moves know no bigger board.</summary>
    public const int MaxCoordinate = 7;

    private static BoardManager FindBoards()
    {
        var go = GameObject.Find("BoardManager")
            ?? throw new LevelEditorException("the scene has no \"BoardManager\" to edit");
        return go.GetComponent<BoardManager>()
            ?? throw new LevelEditorException("\"BoardManager\" has no BoardManager component");
    }

    /// <summary>
    /// Keeps the board's tile list in step with what is shown, so the tile a later rotation looks for
    /// (or a cell a later placement tests) is found even when it came back through undo or redo.
    /// </summary>
    private static void Rebuild() => FindBoards().SetupBoardManager();

    private static GameObject Alive(GameObject? tile, string what) =>
        tile ?? throw new LevelEditorException($"the {what} no longer exists");

    /// <summary>Column and row of a world position on board 1, signed, so a cell before column 1 reads 0 or less.</summary>
    internal static (float x, float y) SignedCoordinates(Vector3 position, BoardManager.Board board) =>
        (Mathf.Round((board.startBoardOffsetX - position.X) / BoardManager.TileSpacing) + 1f,
         Mathf.Round((board.startBoardOffsetY - position.Z) / BoardManager.TileSpacing) + 1f);

    /// <summary>Puts a copy of a tile template on a grid cell.</summary>
    public sealed class CommandPlaceTile : ILevelEditorCommand
    {
        public Vector3 cTilePosition;
        public GameObject? cSelectedObject;
        /// <summary>The copy <see cref="Execute"/> made; undo and redo hide and show this same object.</summary>
        public GameObject? createdTile;

        public CommandPlaceTile(Vector3 positionToPlace, GameObject? selectedObject)
        {
            cTilePosition = positionToPlace;
            cSelectedObject = selectedObject;
        }

        public void Execute()
        {
            if (cSelectedObject == null) throw new LevelEditorException("no tile template to place");
            var boards = FindBoards();
            if (boards.Transform.ChildCount == 0)
                throw new LevelEditorException("\"BoardManager\" has no board object to place tiles under");
            if (boards.boards.Length == 0 || boards.boards[0] == null)
                throw new LevelEditorException("\"BoardManager\" describes no board");
            var board = boards.boards[0];
            var (x, y) = SignedCoordinates(cTilePosition, board);
            // The moves, the flip and the route search all assume a board of at most 7 × 7.
            if (x < 1f || x > MaxCoordinate || y < 1f || y > MaxCoordinate)
                throw new LevelEditorException($"cell ({x}, {y}) lies off the board (columns and rows 1 to {MaxCoordinate}); no tile placed");
            // Two tiles in one cell would both answer to the same coordinates and break every move.
            var occupant = boards.GetActiveTileWithCoordinates(new Vector2(x, y), 0);
            if (occupant != null)
                throw new LevelEditorException($"cell ({x}, {y}) already holds '{occupant.Name}'; no tile placed");

            var parent = boards.Transform.GetChild(0);
            createdTile = EngineObject.Instantiate(cSelectedObject, cTilePosition, Quaternion.Identity, parent);
            boards.SetupBoardManager();
        }

        public void ExecuteUndo()
        {
            Alive(createdTile, "placed tile").SetActive(false);
            Rebuild();
        }

        public void ExecuteRedo()
        {
            Alive(createdTile, "placed tile").SetActive(true);
            Rebuild();
        }
    }

    /// <summary>Takes a tile off the board by hiding it, so undo can bring the same tile back.</summary>
    public sealed class CommandDeleteTile : ILevelEditorCommand
    {
        public GameObject cTileToDelete;
        public Vector3 cTilePosition;
        public TileSort cTileSort;
        public Biom cTileBiom;

        public CommandDeleteTile(GameObject tile)
        {
            cTileToDelete = tile ?? throw new ArgumentNullException(nameof(tile));
            cTilePosition = tile.Transform.Position;
            var t = tile.GetComponent<Tile>();
            cTileSort = t != null ? t.tileSort : TileSort.None;
            cTileBiom = t != null ? t.biom : Biom.Grass;
        }

        public void Execute() => Show(false);

        public void ExecuteUndo() => Show(true);

        public void ExecuteRedo() => Show(false);

        private void Show(bool shown)
        {
            Alive(cTileToDelete, "deleted tile").SetActive(shown);
            Rebuild();
        }
    }

    /// <summary>Turns a tile about the vertical axis by whole degrees.</summary>
    public sealed class CommandRotateTile : ILevelEditorCommand
    {
        public GameObject? cSelectedTile;
        public int cRotationAngle;
        /// <summary>Where the tile was when the command was made; <see cref="Execute"/> turns the shown tile found there.</summary>
        public Vector2 cTileCoordinates;

        public CommandRotateTile(GameObject selectedTile, int rotationAngle)
        {
            cSelectedTile = selectedTile ?? throw new ArgumentNullException(nameof(selectedTile));
            cRotationAngle = rotationAngle;
            var t = selectedTile.GetComponent<Tile>();
            cTileCoordinates = t != null ? t.coordinates : Vector2.Zero;
        }

        public void Execute()
        {
            var found = FindBoards().GetActiveTileWithCoordinates(cTileCoordinates, 0)
                ?? throw new LevelEditorException($"no shown tile at ({cTileCoordinates.X}, {cTileCoordinates.Y}) to rotate");
            cSelectedTile = found;
            Turn(cRotationAngle);
        }

        public void ExecuteUndo() => Turn(-cRotationAngle);

        public void ExecuteRedo() => Turn(cRotationAngle);

        // About the tile's own up axis: the one its paths lie around, whatever its parent does.
        private void Turn(int degrees) => Alive(cSelectedTile, "rotated tile").Transform.Rotate(0f, degrees, 0f, Space.Self);
    }
}
