using System.Collections;
using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// The level carousel of the developer scene "MenuDeluxe": one tile per level under
/// <see cref="container"/>; a swipe spins the carousel to the next or previous level, and the
/// button loads the shown level's first scene. The debug toggle switches the game's debug display.
/// On a desktop the arrow keys and the side buttons spin it as the slowest swipe does, and Enter
/// presses the load button. A level whose scene is not in the build order stays unloaded: the
/// carousel says so in <see cref="messageText"/> and in one log line, and stays where it is.
/// </summary>
public sealed class MenuController : Behaviour, ISwipeHandler
{
    public const float MinSpeed = 400f;
    public const float MaxSpeed = 1500f;
    /// <summary>Frames of full-speed turning; the tile swaps half-way, while its edge faces the player.</summary>
    public const int SpinFrames = 40;
    // A slowing spin always reaches its window in practice; this only bounds a pathological speed.
    private const int MaxSettleFrames = 3000;

    public Transform? container;
    public Text? levelCaption;
    public Toggle? debugToggle;
    public GameObject? vfxHelix;
    /// <summary>Where the carousel tells the developer why a level did not load; hidden until then.</summary>
    public Text? messageText;
    [NonSerialized] public GameObject[] levels = [];
    [NonSerialized] public int maxLevel;
    [NonSerialized] public int currentLevel;
    [NonSerialized] public bool rotating;
    [NonSerialized] public float speed;

    protected override void Start()
    {
        if (container != null)
        {
            levels = new GameObject[container.ChildCount];
            for (int i = 0; i < levels.Length; i++) levels[i] = container.GetChild(i).GameObject;
        }
        maxLevel = levels.Length - 1;
        bool debug = PlayerPrefs.GetInt(PrefKeys.Debug) == 1;
        debugToggle?.SetIsOnWithoutNotify(debug);
        if (GameManager.instance != null)
        {
            GameManager.instance.cinematic = false;
            GameManager.instance.debug = debug;
        }
        currentLevel = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.CurrentLevel), 0, Math.Max(0, maxLevel));
        ShowOnly(currentLevel);
        ShowCaption();
        ShowMessage(null);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.RightArrow)) OnBtnNext();
        else if (Input.GetKeyDown(Key.LeftArrow)) OnBtnPrevious();
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) OnButtonLoad();
    }

    /// <summary>The side button towards later levels: the spin of a left swipe at the lowest speed.</summary>
    public void OnBtnNext() => Swipe(next: true, 0f);

    /// <summary>The side button towards earlier levels: the spin of a right swipe at the lowest speed.</summary>
    public void OnBtnPrevious() => Swipe(next: false, 0f);

    private void ShowMessage(string? message)
    {
        if (messageText == null) return;
        messageText.GameObject.SetActive(message != null);
        messageText.Text = message ?? "";
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < levels.Length; i++) levels[i].SetActive(i == index);
    }

    private void ShowCaption()
    {
        if (levelCaption == null) return;
        levelCaption.GameObject.SetActive(true);
        if (currentLevel >= 0 && currentLevel < levels.Length) levelCaption.Text = levels[currentLevel].Name;
    }

    void ISwipeHandler.OnSwipe(SwipeGesture gesture)
    {
        if (gesture.Direction == SwipeDirection.Left) Swipe(next: true, gesture.Velocity);
        else if (gesture.Direction == SwipeDirection.Right) Swipe(next: false, gesture.Velocity);
    }

    /// <summary>Left swipes move to the next level, right swipes to the previous one, within the carousel.</summary>
    public void Swipe(bool next, float velocity)
    {
        if (rotating || levels.Length == 0) return;
        int target = currentLevel + (next ? 1 : -1);
        if (target < 0 || target > maxLevel) return;
        float s = MathF.Abs(velocity) / 3.5f;
        speed = next ? Math.Clamp(s, MinSpeed, MaxSpeed) : -Math.Clamp(s, MinSpeed, MaxSpeed);
        StartCoroutine(Rotate(target));
    }

    private IEnumerator Rotate(int target)
    {
        levelCaption?.GameObject.SetActive(false);
        ShowMessage(null);
        rotating = true;
        if (vfxHelix != null) Instantiate(vfxHelix, container != null ? container.Position : Transform.Position, Quaternion.Identity);
        var c = container ?? Transform;
        for (int frame = 0; frame < SpinFrames; frame++)
        {
            c.Rotate(Vector3.UnitY, speed * Time.DeltaTime, Space.World);
            if (frame == SpinFrames / 2)
            {
                currentLevel = target;
                ShowOnly(target);
            }
            yield return null;
        }
        float j = 1f;
        float window = MathF.Abs(speed / 50f);
        for (int frame = 0; frame < MaxSettleFrames && MathF.Abs(Mathf.DeltaAngle(c.EulerAngles.Y, window)) > 10f; frame++)
        {
            c.Rotate(Vector3.UnitY, speed / j * Time.DeltaTime, Space.World);
            j += 0.02f;
            yield return null;
        }
        c.EulerAngles = new Vector3(c.EulerAngles.X, 0f, c.EulerAngles.Z);
        ShowCaption();
        rotating = false;
    }

    /// <summary>The first scene of the level shown at <paramref name="index"/> (0 is "Level01_1").</summary>
    public static string SceneOf(int index) => "Level0" + (index + 1).ToString(CultureInfo.InvariantCulture) + "_1";

    /// <summary>Loads the first scene of the shown level ("Level0" + number + "_1").</summary>
    public void OnButtonLoad()
    {
        if (rotating) return;
        Load(SceneOf(currentLevel));
    }

    public void OnButtonLoad(string sceneName)
    {
        if (rotating) return;
        Load(sceneName);
    }

    // Only scenes of the build order: a level not built yet would otherwise end the carousel with an error.
    private void Load(string sceneName)
    {
        if (!InBuildOrder(sceneName))
        {
            Log.Warning("game.menu", $"MenuController on '{Name}': '{sceneName}' is not in the build order; the carousel stays");
            ShowMessage($"{sceneName} is not in the build yet");
            return;
        }
        SceneManager.LoadScene(sceneName);
    }

    private static bool InBuildOrder(string sceneName)
    {
        var order = SceneManager.Instance.BuildOrder;
        for (int i = 0; i < order.Count; i++)
            if (order[i] == sceneName) return true;
        return false;
    }

    public void OnDebugToggle(bool on) => DebugSwitch.Set(on);
}
