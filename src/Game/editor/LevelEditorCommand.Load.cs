namespace Shiftwood.Game.LevelEditor;

public static partial class LevelEditorCommand
{
    /// <summary>
    /// Replaces the shown tiles of board 1 with a loaded board. The tiles it replaces are only hidden,
    /// so undo brings back the board as it was before the load and loading over unsaved work loses nothing.
    /// </summary>
    public sealed class CommandLoadBoard : ILevelEditorCommand
    {
        public readonly EditorBoard cBoard;
        public readonly IReadOnlyList<GameObject> cTemplates;
        /// <summary>The tiles that were shown when the load ran; hidden while the loaded board is.</summary>
        public readonly List<GameObject> replacedTiles = new();
        /// <summary>The tiles made from the loaded board, in the file's order.</summary>
        public readonly List<GameObject> createdTiles = new();

        public CommandLoadBoard(EditorBoard board, IReadOnlyList<GameObject> templates)
        {
            cBoard = board ?? throw new ArgumentNullException(nameof(board));
            cTemplates = templates ?? throw new ArgumentNullException(nameof(templates));
        }

        public void Execute()
        {
            var boards = FindBoards();
            if (boards.Transform.ChildCount == 0)
                throw new LevelEditorException("\"BoardManager\" has no board object to load tiles into");
            // Every template first: a load that stops half-way would leave a board that is neither.
            foreach (var c in cBoard.cells)
                if ((uint)c.template >= (uint)cTemplates.Count || cTemplates[c.template] == null)
                    throw new LevelEditorException($"no template for tile type {c.template + 1}; nothing loaded");
            var parent = boards.Transform.GetChild(0);
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var go = parent.GetChild(i).GameObject;
                if (go.ActiveSelf && !go.IsDestroyPending) replacedTiles.Add(go);
            }
            foreach (var go in replacedTiles) go.SetActive(false);
            foreach (var c in cBoard.cells)
            {
                createdTiles.Add(EngineObject.Instantiate(cTemplates[c.template], cBoard.PositionOf(c.x, c.y), Quat.Euler(0f, c.turn, 0f), parent));
            }
            boards.SetupBoardManager();
        }

        public void ExecuteUndo() => Show(loaded: false);

        public void ExecuteRedo() => Show(loaded: true);

        private void Show(bool loaded)
        {
            foreach (var go in createdTiles) Alive(go, "loaded tile").SetActive(loaded);
            foreach (var go in replacedTiles) Alive(go, "replaced tile").SetActive(!loaded);
            Rebuild();
        }
    }
}
