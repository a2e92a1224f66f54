namespace Shiftwood.Game.LevelEditor;

/// <summary>The editor's files: saving the board, loading it back, exporting it as the start of a level.</summary>
public sealed partial class LevelEditorController
{
    /// <summary>What the last save, load or export said, as shown in <see cref="statusText"/>.</summary>
    [NonSerialized] public string status = "";

    /// <summary>
    /// The save button: writes the shown board to <see cref="SaveFileName"/>. An empty board is not
    /// written, so a stray press never replaces a saved board with nothing.
    /// </summary>
    public void SaveTileConfiguration()
    {
        if (!TryReadBoard("Save", out var board, out var names)) return;
        if (board.cells.Count == 0)
        {
            Refuse("Save", "the board is empty; the saved board is kept");
            return;
        }
        if (FolderInPlace("Save", SaveFileName)) return;
        if (!PersistentFiles.WriteAllText(SaveFileName, board.ToSceneFile(names)))
        {
            Refuse("Save", $"{PersistentFiles.GetPath(SaveFileName)} could not be written; the board is still here");
            return;
        }
        Report($"Saved {board.cells.Count} tiles to {PersistentFiles.GetPath(SaveFileName)}");
    }

    /// <summary>
    /// The load button: replaces the shown board with the saved one, as one change that undo takes
    /// back. A missing, unreadable or damaged file changes nothing and is left as it is.
    /// </summary>
    public void LoadTileConfiguration()
    {
        if (cInvoker == null || Busy("Load")) return;
        var templates = Templates("Load", out var names);
        if (templates == null) return;
        var boards = boardManager != null ? boardManager.GetComponent<BoardManager>() : null;
        if (boards == null || boards.boards.Length == 0 || boards.boards[0] == null)
        {
            Refuse("Load", "the scene has no board to load into");
            return;
        }
        string path = PersistentFiles.GetPath(SaveFileName);
        if (FolderInPlace("Load", SaveFileName)) return;
        if (!PersistentFiles.Exists(SaveFileName))
        {
            Refuse("Load", $"no saved board yet ({path}); save one first");
            return;
        }
        string? text;
        try
        {
            text = AtomicFile.ReadAllTextOrNull(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            Refuse("Load", $"{path} could not be read ({e.Message}); nothing changed");
            return;
        }
        if (text == null)
        {
            Refuse("Load", $"no saved board yet ({path}); save one first");
            return;
        }
        EditorBoard board;
        try
        {
            board = EditorBoard.Parse(text, SaveFileName, boards.boards[0].startBoardOffsetX, boards.boards[0].startBoardOffsetY, names);
        }
        catch (EditorFileException e)
        {
            foreach (var problem in e.Problems) Log.Warning("game.editor", problem);
            Show($"Load: {SaveFileName} is damaged; nothing changed and the file is kept. {e.Problems[0]}"
                 + (e.Problems.Count > 1 ? $" (and {e.Problems.Count - 1} more in the log)" : ""));
            return;
        }
        ClearHighlight();
        if (!cInvoker.Execute(new LevelEditorCommand.CommandLoadBoard(board, templates)))
        {
            Refuse("Load", "the board could not be loaded; nothing changed (see the log)");
            return;
        }
        Report($"Loaded {board.cells.Count} tiles from {path}; U takes the load back");
    }

    /// <summary>The export button: writes the shown board as the start of a level scene to <see cref="ExportFileName"/>.</summary>
    public void ExportLevel()
    {
        if (!TryReadBoard("Export", out var board, out var names)) return;
        string scene;
        try
        {
            scene = LevelExport.ToLevelScene(board, names);
        }
        catch (LevelEditorException e)
        {
            Refuse("Export", e.Message);
            return;
        }
        if (FolderInPlace("Export", ExportFileName)) return;
        if (!PersistentFiles.WriteAllText(ExportFileName, scene))
        {
            Refuse("Export", $"{PersistentFiles.GetPath(ExportFileName)} could not be written");
            return;
        }
        Report($"Exported the level to {PersistentFiles.GetPath(ExportFileName)}; copy it into content/scenes under the level's name");
    }

    private bool TryReadBoard(string what, out EditorBoard board, out string[] names)
    {
        board = null!;
        names = [];
        if (Busy(what)) return false;
        if (Templates(what, out names) is not { } templates) return false;
        var boards = boardManager != null ? boardManager.GetComponent<BoardManager>() : null;
        if (boards == null)
        {
            Refuse(what, "the scene has no BoardManager");
            return false;
        }
        try
        {
            board = EditorBoard.Read(boards, templates);
            return true;
        }
        catch (LevelEditorException e)
        {
            Refuse(what, e.Message);
            return false;
        }
    }

    // A folder where the file belongs is someone's, not a damaged file: it is named and never touched.
    private bool FolderInPlace(string what, string fileName)
    {
        string path = PersistentFiles.GetPath(fileName);
        if (!Directory.Exists(path)) return false;
        Refuse(what, $"a folder stands where {fileName} belongs ({path}); nothing was written or read");
        return true;
    }

    // Tiles in mid-slide stand between cells: neither their old nor their new cell would be true.
    private bool Busy(string what)
    {
        if (!GameManager.tilesMoving) return false;
        Refuse(what, "tiles are moving; try again when they settle");
        return true;
    }

    private List<GameObject>? Templates(string what, out string[] names)
    {
        names = new string[currentObjects.Count];
        for (int i = 0; i < currentObjects.Count; i++)
        {
            if (currentObjects[i] == null)
            {
                Refuse(what, $"tile type {i + 1} has no template in this scene");
                return null;
            }
            names[i] = currentObjects[i].Name;
        }
        return currentObjects;
    }

    private void Report(string message)
    {
        Log.Info("game.editor", message);
        Show(message);
    }

    private void Refuse(string what, string why)
    {
        Log.Warning("game.editor", $"{what}: {why}");
        Show($"{what}: {why}");
    }

    private void Show(string message)
    {
        status = message;
        if (statusText != null) statusText.Text = message;
    }
}
