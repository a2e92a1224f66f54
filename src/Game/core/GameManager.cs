namespace Shiftwood.Game;

/// <summary>
/// The one component that lives for the whole run (placed by the splash screen, see
/// <see cref="PersistentObjects"/>): the global input flags, the first-run
/// preference defaults, the level progress in memory and in the store, frame rate and screen
/// sleep. The first one created wins; a later copy removes its object at the end of the frame
/// (after applying the same store conversions, which change nothing the second time).
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The one live game manager.</summary>
    public static GameManager? instance;
    /// <summary>A tile move runs: true from TilesMoveStart to TilesMoved.</summary>
    public static bool tilesMoving;
    /// <summary>A drag gesture is moving tiles.</summary>
    public static bool dragingTiles;
    /// <summary>A pause, settings or exit menu is open.</summary>
    public static bool menuOpen;
    /// <summary>In-memory copy of "LevelProgress".</summary>
    public static int levelProgress;
    /// <summary>In-memory copy of "IsLevelUnlock".</summary>
    public static int isLevelUnlock;

    /// <summary>A cinematic runs; all player input is ignored while it is true.</summary>
    public bool cinematic;
    /// <summary>The debug display is switched on.</summary>
    public bool debug;
    /// <summary>Water channels check their flow.</summary>
    public bool checkWater;
    /// <summary>Camera of the user interface (used by the mouse pointer).</summary>
    public Camera? uiCam;
    /// <summary>The desktop menu object (used by the mouse pointer); without one set, the persistent menu's desktop variant, else its touch menu.</summary>
    public GameObject? macMenu;

    /// <summary>On-screen debug text that shows the cinematic flag, when the scene has a "LOG" text.</summary>
    [NonSerialized] public ITextTarget? log;
    [NonSerialized] private ICloudStore? _cloud;
    [NonSerialized] private SceneManager? _scenes;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else Destroy(GameObject);
        // Surviving loads keeps a whole root alive: a game manager placed inside a group steps out to
        // the root first, so the rest of the group still ends with its scene.
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        DontDestroyOnLoad(GameObject);
        if (instance == this)
        {
            _scenes = SceneManager.Instance;
            _scenes.SceneUnloaded += OnSceneUnloaded;
        }

        ConvertSound();
        // A level started straight from the command line has had no splash to restore the player's language.
        MenuSettings.RestoreLanguage();
        if (PlayerPrefs.GetInt(PrefKeys.FirstTime) == 0)
        {
            PlayerPrefs.SetInt(PrefKeys.LevelProgress, 0);
            PlayerPrefs.SetInt(PrefKeys.IsLevelUnlock, 0);
        }
        levelProgress = PlayerPrefs.GetInt(PrefKeys.LevelProgress);
        isLevelUnlock = PlayerPrefs.GetInt(PrefKeys.IsLevelUnlock);
    }

    /// <summary>The older mute switch becomes the master volume once.</summary>
    private static void ConvertSound()
    {
        int soundOff = PlayerPrefs.GetInt(PrefKeys.SoundOff);
        if (soundOff == 0)
        {
            PlayerPrefs.SetFloat(PrefKeys.Volume, 1f);
            PlayerPrefs.SetInt(PrefKeys.SoundOff, -1);
        }
        else if (soundOff == 1)
        {
            PlayerPrefs.SetFloat(PrefKeys.Volume, 0f);
            PlayerPrefs.SetInt(PrefKeys.SoundOff, -1);
        }
    }

    protected override void Start()
    {
        Application.NeverSleep = true;
        Application.TargetFrameRate = 60;
        EventManager.CinematicStartEvent += OnCinematicStart;
        EventManager.CinematicEndEvent += OnCinematicEnd;
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        EventManager.TilesMovedEvent += OnTilesMoveEnd;
        // What tools (the state dump, the debug overlay) show of the game; gone with this manager.
        if (instance == this)
        {
            StateProviders.Register("flags", static () => GameStateDump.Flags(), this);
            StateProviders.Register("boards", static () => GameStateDump.Boards(), this);
            StateProviders.Register("save", static () => Saving.Describe(), this);
            StateProviders.Register("hero", static () => GameStateDump.Hero(), this);
        }
        log = GameObject.Find("LOG")?.GetComponent<ITextTarget>();
        // The menu lives in its own persistent prefab, so the scene cannot point at it.
        if (macMenu == null && FindObjectOfType<MenuParent>(includeInactive: true) is { } menu) macMenu = menu.macMenu ?? menu.iOSMenu;
        _cloud = Platform.CloudStore;
        _cloud.KeysChanged += OnCloudKeysChanged;
        _cloud.Initialised += OnCloudInitialised;
    }

    protected override void Update()
    {
        if (log != null) log.Text = cinematic ? "True" : "False";
    }

    protected override void OnDestroy()
    {
        EventManager.CinematicStartEvent -= OnCinematicStart;
        EventManager.CinematicEndEvent -= OnCinematicEnd;
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        EventManager.TilesMovedEvent -= OnTilesMoveEnd;
        if (_cloud != null)
        {
            _cloud.KeysChanged -= OnCloudKeysChanged;
            _cloud.Initialised -= OnCloudInitialised;
        }
        if (_scenes != null) _scenes.SceneUnloaded -= OnSceneUnloaded;
        _scenes = null;
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The old scene is gone, and with it every move and cinematic sequence that would have ended its
    /// lock: a tile move or a cinematic cut short by the load would otherwise block all input for the
    /// rest of the run. Runs before the new scene wakes, so a cinematic that scene starts holds. The
    /// in-game menu lives on through loads; while it is open its lock stays.
    /// </summary>
    private void OnSceneUnloaded(Scene scene)
    {
        if (tilesMoving || dragingTiles) Log.Info("game.core", $"loading past '{scene.Name}' ends a tile move it left unfinished");
        tilesMoving = false;
        dragingTiles = false;
        if (cinematic && !menuOpen)
        {
            Log.Info("game.core", $"loading past '{scene.Name}' ends a cinematic it left unfinished");
            cinematic = false;
        }
    }

    public void OnCinematicStart(bool letterbox)
    {
        Log.Info("CIN START");
        cinematic = true;
    }

    public void OnCinematicEnd(bool letterbox)
    {
        Log.Info("CIN END");
        cinematic = false;
    }

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction) => tilesMoving = true;

    public void OnTilesMoveEnd(int direction) => tilesMoving = false;

    [NonSerialized] private NavMeshPath? _testPath;

    /// <summary>
    /// Whether the navigation mesh, over all areas, holds a complete path from <paramref name="testAgent"/>'s
    /// position to <paramref name="testTarget"/>'s; a partial path or none gives false. The route is asked
    /// with the hero's walking shape, since the puzzles ask whether she can walk it (a tile pressed down
    /// under her is a step she takes); until a hero has woken in the run, that shape is the default one.
    /// </summary>
    public bool TestPath(Transform testAgent, Transform testTarget)
    {
        _testPath ??= new NavMeshPath();
        NavMesh.CalculatePath(testAgent.Position, testTarget.Position, NavMesh.AllAreas, Player.HeroAgentType, _testPath);
        return _testPath.Status == NavMeshPathStatus.Complete;
    }

    /// <summary>True while the live game manager says a cinematic runs (false when there is none).</summary>
    public static bool CinematicRunning => instance != null && instance.cinematic;

    /// <summary>Writes the progress to the store and keeps the in-memory copies in step.</summary>
    public static void SetLevelProgress(int level, int levelUnlock)
    {
        PlayerPrefs.SetInt(PrefKeys.LevelProgress, level);
        PlayerPrefs.SetInt(PrefKeys.IsLevelUnlock, levelUnlock);
        levelProgress = level;
        isLevelUnlock = levelUnlock;
    }

    /// <summary>The cloud store reports changed keys: log each, then bring the save store in step.</summary>
    public void OnCloudKeysChanged(IReadOnlyList<string> keys)
    {
        for (int i = 0; i < keys.Count; i++) Log.Info("Changed KEYS " + keys[i]);
        CloudSync?.Invoke();
    }

    /// <summary>The cloud store finished starting up.</summary>
    public void OnCloudInitialised(bool success)
    {
        if (!success) Log.Info("Failed to synchronise in-memory keys and values.");
    }

    /// <summary>The save store's synchronise operation (a seam so tests can see the call).</summary>
    public static Action? CloudSync = Saving.SyncSaveData;

    internal static void ResetForTests()
    {
        instance = null;
        tilesMoving = dragingTiles = menuOpen = false;
        levelProgress = isLevelUnlock = 0;
        CloudSync = Saving.SyncSaveData;
    }
}
