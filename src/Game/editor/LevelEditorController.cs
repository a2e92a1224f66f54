namespace Shiftwood.Game.LevelEditor;

/// <summary>
/// The level editor scene's hands: a tap on a grid cell places a tile of the chosen type, a tap on
/// a tile highlights it, and keys undo (U), redo (R), delete (D) and turn the highlighted tile
/// (left arrow +90°, right arrow −90°). The play button rebuilds the board from the placed tiles and
/// hands it to the game's own input; pressing it again returns to editing with the history intact.
/// Save (S) writes the board to <see cref="SaveFileName"/> in the persistent data folder, load (L)
/// puts the saved board back as one change that undo takes back, and export (E) writes the board as
/// the start of a level scene to <see cref="ExportFileName"/>. Each says how it went in
/// <see cref="statusText"/> and in the log; a bad or damaged file changes neither the board nor the file.
/// Lives on any object of the editor scene, next to a gesture recognizer.
/// </summary>
public sealed partial class LevelEditorController : Behaviour, ITapHandler
{
    public const float RayLength = 1000f;
    /// <summary>World height of the highlight marker over a tile.</summary>
    public const float SelectorHeight = 10f;

    /// <summary>False while editing, true while the built level is being played.</summary>
    [NonSerialized] public bool playMode;
    /// <summary>The undo and redo history, made at start; it survives mode changes.</summary>
    [NonSerialized] public Invoker? cInvoker;
    /// <summary>The scene object "BoardManager", found at start.</summary>
    [NonSerialized] public GameObject? boardManager;
    /// <summary>The highlight marker; set in the scene.</summary>
    public GameObject? selector;
    /// <summary>Tile templates of the grass landscape: entry n − 1 is tile type n.</summary>
    public List<GameObject> objectsGrass = new();
    /// <summary>The templates placement uses.</summary>
    [NonSerialized] public List<GameObject> currentObjects = new();
    /// <summary>Chosen tile type, 1 to 3 (<see cref="TileSort"/>); 0 while none is chosen.</summary>
    public int selectedTileSort;
    /// <summary>The tile the keys act on.</summary>
    [NonSerialized] public GameObject? highlightedTile;

    /// <summary>The editor's board in the persistent data folder, a scene file of the content format.</summary>
    public const string SaveFileName = "EditorBoard.json";
    /// <summary>The exported level scene in the persistent data folder.</summary>
    public const string ExportFileName = "EditorLevel.json";
    /// <summary>Where the editor says what its last save, load, export or refusal did; optional.</summary>
    public Text? statusText;
    /// <summary>The play button's caption: what pressing it does next ("Play" or "Edit"); optional.</summary>
    public Text? playLabel;
    /// <summary>The tile-type buttons' backgrounds, entry n − 1 for type n; the chosen one is lit.</summary>
    public List<Image> tileButtons = new();
    public Color tileButtonColor = new(0.957f, 0.914f, 0.824f, 0.9f);
    public Color chosenTileButtonColor = new(1f, 0.78f, 0.38f, 1f);

    protected override void Start()
    {
        currentObjects = objectsGrass;
        boardManager = GameObject.Find("BoardManager");
        if (boardManager == null) Log.Warning("game.editor", $"LevelEditorController on '{Name}': the scene has no \"BoardManager\"; nothing can be placed");
        cInvoker = new Invoker();
        // While editing, the game's own swipes and taps stay out of the way of the editor's.
        SetGameInputLocked(true);
        ShowChosenType();
        ShowPlayLabel();
    }

    // ---- buttons ----

    /// <summary>Chooses the tile type that grid taps place: 1 empty, 2 straight, 3 corner; other values change nothing.</summary>
    public void OnBtnTileClick(int selectedTile)
    {
        if (selectedTile < (int)TileSort.TileEmpty || selectedTile > (int)TileSort.TileL) return;
        selectedTileSort = selectedTile;
        ShowChosenType();
        Show($"Placing {TypeNames[selectedTile - 1]} tiles: click the grid's cells");
    }

    private static readonly string[] TypeNames = ["empty", "straight", "corner"];

    private void ShowChosenType()
    {
        for (int i = 0; i < tileButtons.Count; i++)
            if (tileButtons[i] != null) tileButtons[i].Color = i == selectedTileSort - 1 ? chosenTileButtonColor : tileButtonColor;
    }

    private void ShowPlayLabel()
    {
        if (playLabel != null) playLabel.Text = playMode ? "Edit" : "Play";
    }

    /// <summary>
    /// Switches between editing and playing. Entering play rebuilds the board from the shown tiles
    /// and releases the game's input so the level can be played; leaving locks it again.
    /// </summary>
    public void OnBtnPlayClick()
    {
        if (!playMode)
        {
            playMode = true;
            ClearHighlight();
            SetGameInputLocked(false);
            var boards = boardManager != null ? boardManager.GetComponent<BoardManager>() : null;
            if (boards != null) boards.SetupBoardManager();
            else Log.Warning("game.editor", "Play: the scene has no BoardManager to build the level from");
        }
        else
        {
            playMode = false;
            SetGameInputLocked(true);
        }
        ShowPlayLabel();
        Show(playMode ? "Playing: swipe or drag the tiles; Edit returns to editing" : "Editing: the history is as you left it");
    }

    /// <summary>Runs a command; a refusal (a cell off the board, a tile gone) is shown as well as logged.</summary>
    private void Run(ILevelEditorCommand command)
    {
        if (cInvoker != null && !cInvoker.Execute(command)) ShowFailure();
    }

    private void ShowFailure()
    {
        if (cInvoker?.lastFailure is { } why) Show("Nothing changed: " + why);
    }

    /// <summary>The grass template of a tile type, or null (with a log line) for another landscape or a type without one.</summary>
    public GameObject? SelectTilePrefab(Biom biom, TileSort tileSort)
    {
        if (biom != Biom.Grass)
        {
            Log.Warning("game.editor", $"SelectTilePrefab: no tile templates for the landscape {biom}");
            return null;
        }
        var template = TemplateOf(objectsGrass, (int)tileSort);
        if (template != null) Log.Info(template.Name);
        return template;
    }

    private static GameObject? TemplateOf(List<GameObject> templates, int tileSort)
    {
        int i = tileSort - 1;
        if ((uint)i < (uint)templates.Count && templates[i] != null) return templates[i];
        Log.Warning("game.editor", $"no tile template for tile type {tileSort} ({templates.Count} templates set)");
        return null;
    }

    // ---- taps ----

    public void OnTap(TapGesture gesture)
    {
        // In play mode the taps belong to the game (walking the hero), not to editing.
        if (playMode || GameManager.menuOpen || cInvoker == null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, Physics.AllLayers)) return;

        var hitObject = hit.Collider.GameObject;
        if (hitObject.CompareTag("EditorGridTile"))
        {
            if (selectedTileSort == 0) return;
            ClearHighlight();
            var template = TemplateOf(currentObjects, selectedTileSort);
            if (template == null) return;
            Run(new LevelEditorCommand.CommandPlaceTile(hitObject.Transform.Position, template));
        }
        else if (hitObject.CompareTag("TileCollider"))
        {
            var tile = hitObject.Transform.Parent;
            if (tile == null) return;
            Log.Info("TILE");
            highlightedTile = tile.GameObject;
            if (selector != null)
            {
                selector.SetActive(true);
                var p = tile.Position;
                selector.Transform.Position = new Vector3(p.X, SelectorHeight, p.Z);
            }
        }
    }

    // ---- keys ----

    protected override void Update()
    {
        if (cInvoker == null) return;
        // The file keys work in both modes, like their buttons: a board being played is saved as it stands.
        if (Input.GetKeyDown(Key.S)) SaveTileConfiguration();
        if (Input.GetKeyDown(Key.L)) LoadTileConfiguration();
        if (Input.GetKeyDown(Key.E)) ExportLevel();
        // While playing, the board belongs to the game's moves; editing keys wait for edit mode.
        if (playMode) return;
        if (Input.GetKeyDown(Key.U))
        {
            ClearHighlight();
            if (!cInvoker.Undo() && cInvoker.levelEditorCommands.Count > 0) ShowFailure();
        }
        if (Input.GetKeyDown(Key.R))
        {
            ClearHighlight();
            if (!cInvoker.Redo() && cInvoker.redoCommands.Count > 0) ShowFailure();
        }
        // A deleted tile stays highlighted (hidden), so a following undo brings back the tile in hand.
        if (Input.GetKeyDown(Key.D) && highlightedTile != null)
            Run(new LevelEditorCommand.CommandDeleteTile(highlightedTile));
        if (Input.GetKeyDown(Key.LeftArrow) && highlightedTile != null)
            Run(new LevelEditorCommand.CommandRotateTile(highlightedTile, 90));
        if (Input.GetKeyDown(Key.RightArrow) && highlightedTile != null)
            Run(new LevelEditorCommand.CommandRotateTile(highlightedTile, -90));
    }

    private void ClearHighlight()
    {
        highlightedTile = null;
        if (selector != null) selector.SetActive(false);
    }

    private static void SetGameInputLocked(bool locked)
    {
        if (GameManager.instance != null) GameManager.instance.cinematic = locked;
    }
}
