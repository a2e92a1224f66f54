namespace Shiftwood.Game;

/// <summary>The plain developer level list: the debug toggle and one button per level, loading its scene by build index.</summary>
public sealed class MainMenu : Behaviour
{
    public Toggle? debugToggle;

    protected override void Start()
    {
        bool debug = PlayerPrefs.GetInt(PrefKeys.Debug) == 1;
        debugToggle?.SetIsOnWithoutNotify(debug);
        if (GameManager.instance != null)
        {
            GameManager.instance.cinematic = false;
            GameManager.instance.debug = debug;
        }
    }

    public void OnDebugToggle(bool on) => DebugSwitch.Set(on);

    /// <summary>A level button: an index outside the build order is logged, not loaded.</summary>
    public void LoadLevel(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneManager.Instance.SceneCountInBuildSettings)
        {
            Log.Warning("game.menu", $"no scene at build index {buildIndex}");
            return;
        }
        SceneManager.LoadScene(buildIndex);
    }
}
