namespace Shiftwood.Game;

/// <summary>
/// The persistent holder of the in-game menu's three variants, placed by the splash screen
/// (<see cref="PersistentObjects"/>). It survives scene loads and turns
/// the touch menu on where the player needs it (the map, the hub and the opening level), and all
/// variants off in the start menu and the splash screen. Other scenes keep the menu as it was.
/// </summary>
public sealed class MenuParent : Behaviour
{
    public GameObject? macMenu;
    public GameObject? iOSMenu;
    public GameObject? tvMenu;
    [NonSerialized] private SceneManager? _listening;

    protected override void Awake()
    {
        // Only the splash places the menu, but a scene that still carries a copy must not open a
        // second menu on one Esc or tap: the newcomer goes and the survivor keeps its state.
        foreach (var other in FindObjectsOfType<MenuParent>())
        {
            if (ReferenceEquals(other, this)) continue;
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        // From Awake, not Start: a run started past the splash creates the menu before its first
        // scene loads, and that load would otherwise take the menu with the empty scene before it.
        // Surviving loads keeps a whole root alive, so the parent steps out to the root first.
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        if (_listening != null) return;
        _listening = SceneManager.Instance;
        _listening.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (_listening == null) return;
        _listening.SceneLoaded -= OnSceneLoaded;
        _listening = null;
    }

    public void OnSceneLoaded(Scene scene)
    {
        Log.Info("OnSceneLoaded: " + scene.Name);
        switch (scene.Name)
        {
            case "Level_map":
            case "Level01_1":
            case "ExpansionWinterLevelSelect":
                iOSMenu?.SetActive(true);
                break;
            case "StartMenu":
            case "SplashScreen":
                macMenu?.SetActive(false);
                iOSMenu?.SetActive(false);
                tvMenu?.SetActive(false);
                break;
        }
    }
}
