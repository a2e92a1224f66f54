namespace Shiftwood.Game;

/// <summary>
/// Testers' shortcut through a puzzle: Save records where the tiles of one board are as this
/// level's solution; Solve puts them back there. Every level's solutions share one file,
/// "GodModeSolutions.txt" in the persistent data folder, rewritten whole on every save. The
/// canvas with the two buttons shows only when <see cref="godModeOn"/> is set in the scene. A press
/// is served on the first frame the tiles are at rest: a record taken mid-move would keep positions
/// between cells for good, and a solve mid-move would be undone by the move's own last steps.
/// </summary>
public sealed class GodMode : Behaviour
{
    public const string FileName = "GodModeSolutions.txt";

    /// <summary>Set in the scene: shows the solver's buttons.</summary>
    public bool godModeOn;
    /// <summary>The canvas with the Save and Solve buttons.</summary>
    public GameObject? godModeCanvas;
    /// <summary>Requests set by the buttons, served on the first frame no tile moves.</summary>
    public bool solve;
    public bool save;
    /// <summary>Name of the board object whose tiles are recorded.</summary>
    public string tileset = "Tiles01";
    /// <summary>Every level's solutions, as read at start and changed by saves.</summary>
    [NonSerialized] public List<Solution> solutions = new();

    [NonSerialized] private BoardManager? _boards;

    public static string saveDataPath = "";
    public static AllSolutions? allSolutions;

    internal static void ResetForTests()
    {
        saveDataPath = "";
        allSolutions = null;
    }

    protected override void Start()
    {
        Log.Info("game.godmode", Application.PersistentDataPath);
        godModeCanvas?.SetActive(godModeOn);
        saveDataPath = PersistentFiles.GetPath(FileName);
        allSolutions = ReadFile();
        solutions = new List<Solution>(allSolutions.solutions);
        _boards = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
    }

    /// <summary>No tile moves: the board manager's word when the level has one, else the global flags.</summary>
    private bool TilesAtRest =>
        _boards != null && EngineObject.Exists(_boards) ? _boards.TilesAtRest : !GameManager.tilesMoving && DragTiles.stopedDrag;

    private static AllSolutions ReadFile()
    {
        string text = PersistentFiles.ReadAllText(FileName);
        if (string.IsNullOrWhiteSpace(text)) return new AllSolutions();
        try
        {
            var all = JsonRecord.FromJson<AllSolutions>(text);
            var list = new List<Solution>();
            // A hand-edited file may hold nulls; they stand for nothing.
            foreach (var s in all?.solutions ?? []) if (s != null) list.Add(s);
            return new AllSolutions { solutions = list.ToArray() };
        }
        catch (JsonRecordException e)
        {
            Log.Warning("game.godmode", $"{FileName} could not be read, starting with no solutions: {e.Message}");
            return new AllSolutions();
        }
    }

    protected override void Update()
    {
        if ((solve || save) && !TilesAtRest) return;
        if (solve)
        {
            Solve();
            solve = false;
        }
        if (save)
        {
            Save();
            save = false;
        }
    }

    /// <summary>The Save button.</summary>
    public void OnBtnSave() => save = true;

    /// <summary>The Solve button.</summary>
    public void OnBtnSolve() => solve = true;

    private string Key => SceneManager.GetActiveScene().Name + tileset;

    /// <summary>Records the board's tiles as this level's solution, replacing an earlier one.</summary>
    public void Save()
    {
        var board = GameObject.Find(tileset);
        if (board == null)
        {
            Log.Warning("game.godmode", $"no board '{tileset}' to record");
            return;
        }
        var tiles = board.GetComponentsInChildren<Tile>();
        var solution = new Solution
        {
            levelName = Key,
            positions = new Vector3[board.Transform.ChildCount],
            coordinates = new Vector2[tiles.Length],
        };
        for (int i = 0; i < tiles.Length; i++)
        {
            if (i < solution.positions.Length) solution.positions[i] = tiles[i].Transform.Position;
            solution.coordinates[i] = tiles[i].coordinates;
        }

        solutions.RemoveAll(s => s.levelName == solution.levelName);
        solutions.Add(solution);
        allSolutions = new AllSolutions { solutions = solutions.ToArray() };
        string text = JsonRecord.ToJson(allSolutions);
        Log.Info("game.godmode", text);
        // A failed write is logged by the store; the list in memory keeps the new solution.
        PersistentFiles.WriteAllText(FileName, text);
    }

    /// <summary>Puts the board's tiles where this level's solution has them (no bus event: nothing moved by play).</summary>
    public void Solve()
    {
        string key = Key;
        Solution? found = null;
        foreach (var s in solutions)
            if (s.levelName == key) { found = s; break; }
        if (found == null) return;
        var board = GameObject.Find(tileset);
        if (board == null) return;
        var tiles = board.GetComponentsInChildren<Tile>();
        // A shorter solution is applied to the first tiles only.
        for (int i = 0; i < tiles.Length; i++)
        {
            if (i < found.positions.Length) tiles[i].Transform.Position = found.positions[i];
            if (i < found.coordinates.Length) tiles[i].coordinates = found.coordinates[i];
        }
    }
}
