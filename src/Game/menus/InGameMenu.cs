using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The pause menu behind the corner button, on the world map, in the expansion hub and in every
/// level. Opening it stops the game's time, pauses the audio, dims the scene and shows one of two
/// columns with the settings panel: the map column where there is no level to leave, the level
/// column elsewhere. Everything it animates runs on real time, because the time scale is 0 while
/// it is open. Each exit (to the map or hub, or to the start menu) asks first.
/// </summary>
public sealed partial class InGameMenu : Behaviour
{
    public const string MapScene = "Level_map";
    public const string ExpansionHub = "ExpansionWinterLevelSelect";
    public const string FirstLevel = "Level01_1";
    public const float DimmerAlpha = 0.85f;
    /// <summary>How faint the corner button rests while the menu is closed.</summary>
    public const float RestingButtonAlpha = 0.15f;
    /// <summary>Seconds after closing before the corner button starts to fade.</summary>
    public const float ButtonFadeDelay = 3f;

    private static readonly string[] ExpansionLevels =
        ["ExpansionWinter01_0", "ExpansionWinter01_1", "ExpansionWinter01_2", "ExpansionWinter01_3"];

    public GameObject? openMenuButton;
    public GameObject? menuBackground;
    public GameObject? mainMenu;
    public GameObject? mainMenuMap;
    public GameObject? bigSettingsPanel;
    public Slider? volumeSlider;
    public Animator? hapticButtonAnimator;
    public Animator? rabbitsButtonAnimator;
    // Read from the stored keys, as the start menu's are, so the two menus never show different states.
    public bool hapticOn => MenuSettings.HapticsOn;
    public bool rabbitsOn => MenuSettings.RabbitsShown;
    public Animator? languageLeftAnimator;
    public Animator? languageRightAnimator;
    public string[] languages = MenuSettings.DefaultLanguages();
    public string[] lanCodes = MenuSettings.DefaultLanCodes();
    public Text? languageText;
    [NonSerialized] public int languageCounter;
    public GameObject? exitLevelPanel;
    public GameObject? exitMainMenuPanel;
    public GameObject? controlsPanel;
    [NonSerialized] public Color sceneAmbientColor;
    [NonSerialized] public bool isInCinematic;
    [NonSerialized] public bool menuClicked;
    [NonSerialized] public Tween menuButtonAnimation;

    // ---------------- which column ----------------

    /// <summary>The map column where leaving makes no sense: the map, the hub, and the opening level of a slot without progress.</summary>
    public bool UsesMapColumn()
    {
        string scene = SceneManager.GetActiveScene().Name;
        if (scene == MapScene || scene == ExpansionHub) return true;
        if (scene != FirstLevel) return false;
        int progress;
        try { progress = Saving.LoadProgressFromSlot(); }
        catch (Exception e)
        {
            Log.Warning("game.menu", "progress not read: " + e.Message);
            progress = -1;
        }
        return progress <= 0;
    }

    private GameObject? ChosenColumn() => UsesMapColumn() ? mainMenuMap : mainMenu;

    // ---------------- open and close ----------------

    public void OnBtnOpenMenu()
    {
        if (GameManager.menuOpen) return;
        _restarting = false;
        menuButtonAnimation.Kill();
        openMenuButton?.Transform.Scale(0f, 0.3f).SetUpdate(true);
        if (menuBackground != null)
        {
            menuBackground.Transform.KillTweens();
            if (menuBackground.GetComponent<Graphic>() is { } dim) { Tween.KillAll(dim); dim.Alpha = DimmerAlpha; }
            menuBackground.SetActive(true);
        }
        // A scene lit by a flat colour goes dark behind the menu; a sky-lit one keeps its light.
        if (RenderSettings.AmbientMode != AmbientMode.Sky)
        {
            sceneAmbientColor = RenderSettings.AmbientLight;
            RenderSettings.AmbientLight = new Color(0f, 0f, 0f, 1f);
        }
        GameManager.menuOpen = true;
        menuClicked = true;
        isInCinematic = GameManager.CinematicRunning;
        EventManager.FireCinematicStartEvent(true);
        Time.TimeScale = 0f;
        AudioEvents.Post("OpenMenu", AudioAction.Pause);
        StopAllCoroutines();
        if (ChosenColumn() is { } column) StartCoroutine(ColumnAppear(column, 0f));
        StartCoroutine(SettingsPanelAppear(0f));
    }

    /// <summary>The back button: resumes the game and puts the corner button back, to fade a few seconds later.</summary>
    public void OnBtnBack()
    {
        // Only an open menu closes: a second close would end a cinematic the menu never locked.
        if (!menuClicked) return;
        menuClicked = false;
        menuButtonAnimation.Kill();
        if (openMenuButton != null)
        {
            openMenuButton.Transform.Scale(1f, 0.3f).SetUpdate(true);
            if (CornerImage() is { } image)
            {
                Tween.KillAll(image);
                image.TweenAlpha(1f, 0.1f).SetUpdate(true);
                menuButtonAnimation = image.TweenAlpha(RestingButtonAlpha, 0.5f).SetDelay(ButtonFadeDelay).SetUpdate(true);
            }
        }
        if (menuBackground != null && menuBackground.GetComponent<Graphic>() is { } dim)
        {
            // A full-screen dimmer left active at alpha 0 would still catch every tap meant for the game.
            var dimmer = menuBackground;
            dim.TweenAlpha(0f, 0.2f).SetUpdate(true).OnComplete(() => { if (dimmer.IsAlive) dimmer.SetActive(false); });
        }
        else menuBackground?.SetActive(false);
        if (RenderSettings.AmbientMode != AmbientMode.Sky) RenderSettings.AmbientLight = sceneAmbientColor;
        if (!isInCinematic) EventManager.FireCinematicEndEvent(true);
        Time.TimeScale = 1f;
        AudioEvents.Post("OpenMenu", AudioAction.Resume);
        Invoke(nameof(CloseMenu), 0.2f);
        AudioEvents.Post("ButtonClick");
        StopAllCoroutines();
        if (ChosenColumn() is { } column) StartCoroutine(ColumnDeath(column, 0f, 0.2f));
        StartCoroutine(SettingsPanelHide(0f));
        controlsPanel?.SetActive(false);
    }

    /// <summary>Clears the open flag a moment after closing, so the closing tap does not also act on the game.</summary>
    public void CloseMenu() => GameManager.menuOpen = false;

    private Graphic? CornerImage() =>
        openMenuButton is { } b && b.Transform.ChildCount > 1 ? b.Transform.GetChild(1).GetComponent<Graphic>() : null;

    // ---------------- settings ----------------

    public void OnBtnGeneral()
    {
        AudioEvents.Post("ButtonClick");
        if (bigSettingsPanel == null || bigSettingsPanel.ActiveSelf) return;
        if (bigSettingsPanel.Transform.ChildCount > 0)
        {
            var frame = bigSettingsPanel.Transform.GetChild(0).GameObject;
            frame.SetActive(false);
            frame.SetActive(true);
        }
        StartCoroutine(SettingsPanelAppear(0f));
    }

    /// <summary>
    /// Swaps the settings for the controls page. The menu shows and hides that page itself: a button
    /// can only call a behaviour, and a page nobody hid would stay up after the menu closed.
    /// </summary>
    public void OnBtnControlls()
    {
        AudioEvents.Post("ButtonClick");
        StartCoroutine(SettingsPanelHide(0f));
        controlsPanel?.SetActive(true);
    }

    public void OnBtnHaptic()
    {
        MenuSettings.ToggleHaptic(hapticButtonAnimator, pulse: false);
    }

    public void OnBtnRabbits()
    {
        AudioEvents.Post("ButtonToggle");
        MenuSettings.ToggleRabbits(rabbitsButtonAnimator, pulse: false);
    }

    public void SetVolume(float volume) => MenuSettings.SetVolume(volume);

    /// <summary>Direction 0 steps right, any other value left.</summary>
    public void OnBtnLanguage(int direction)
    {
        int index = MenuSettings.StepLanguage(direction, languageLeftAnimator, languageRightAnimator, languages, lanCodes, languageText);
        if (index >= 0) languageCounter = index;
    }

    /// <summary>Shows the panel on its General page, with the widgets set from the stored keys.</summary>
    public IEnumerator SettingsPanelAppear(float delay)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        controlsPanel?.SetActive(false);
        if (bigSettingsPanel == null) yield break;
        bigSettingsPanel.SetActive(true);
        var t = bigSettingsPanel.Transform;
        if (t.ChildCount > 1 && t.GetChild(1).ChildCount > 0) t.GetChild(1).GetChild(0).GameObject.SetActive(true);
        MenuSettings.Refresh(volumeSlider, hapticButtonAnimator, rabbitsButtonAnimator, null, languages, lanCodes, languageText);
    }

    public IEnumerator SettingsPanelHide(float delay)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        bigSettingsPanel?.SetActive(false);
    }

    // ---------------- exits ----------------

    public void OnBtnExitLevel()
    {
        AudioEvents.Post("ButtonClick");
        StopAllCoroutines();
        if (mainMenu != null) StartCoroutine(ColumnDissappear(mainMenu, 0f));
        StartCoroutine(SettingsPanelHide(0f));
        controlsPanel?.SetActive(false);
        StartCoroutine(ShowPanel(exitLevelPanel));
    }

    public void OnBtnMainMenu()
    {
        AudioEvents.Post("ButtonClick");
        StopAllCoroutines();
        if (ChosenColumn() is { } column) StartCoroutine(ColumnDissappear(column, 0f));
        StartCoroutine(SettingsPanelHide(0f));
        controlsPanel?.SetActive(false);
        StartCoroutine(ShowPanel(exitMainMenuPanel));
    }

    private static IEnumerator ShowPanel(GameObject? panel)
    {
        AudioEvents.Post("PanelBirth");
        yield return null;
        panel?.SetActive(true);
    }

    /// <summary>The answer to "leave the level?": yes goes to the hub from an expansion level, to the map from any other.</summary>
    public void ExitConfirm(bool exit)
    {
        if (!exit)
        {
            Decline(exitLevelPanel);
            return;
        }
        AudioEvents.Post("ButtonClick");
        string scene = Array.IndexOf(ExpansionLevels, SceneManager.GetActiveScene().Name) >= 0 ? ExpansionHub : MapScene;
        OnBtnBack();
        exitLevelPanel?.SetActive(false);
        StartMenu.FadeAndLoad(scene, 7f, 0f, 0f);
    }

    /// <summary>The answer to "back to the start menu?".</summary>
    public void ExitToMenuConfirm(bool exit)
    {
        if (!exit)
        {
            Decline(exitMainMenuPanel);
            return;
        }
        AudioEvents.Post("ButtonClick");
        OnBtnBack();
        exitMainMenuPanel?.SetActive(false);
        StartMenu.FadeAndLoad("StartMenu", 7f, 0f, 0f);
    }

    private void Decline(GameObject? panel)
    {
        AudioEvents.Post("ButtonClick");
        StopAllCoroutines();
        StartCoroutine(BackFromPanel(panel));
    }

    private IEnumerator BackFromPanel(GameObject? panel)
    {
        yield return null;
        panel?.SetActive(false);
        if (ChosenColumn() is { } column) StartCoroutine(ColumnAppear(column, 0f));
        StartCoroutine(SettingsPanelAppear(0f));
    }

    // ---------------- column sequences (real time) ----------------

    public static IEnumerator ColumnAppear(GameObject column, float delay)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        AudioEvents.Post("PanelBirth");
        yield return MenuSettings.ColumnAppear(column);
    }

    public static IEnumerator ColumnDissappear(GameObject column, float delay)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        var t = column.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(false);
            yield return null;
        }
        column.SetActive(false);
    }

    /// <summary>The buttons play their death animation and then go; the column object itself stays active.</summary>
    public static IEnumerator ColumnDeath(GameObject column, float delay, float wait)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        var t = column.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).GameObject.ActiveSelf)
        {
            var first = t.GetChild(0).GameObject;
            first.SetActive(false);
            first.SetActive(true);
        }
        for (int i = 1; i < t.ChildCount; i++)
        {
            t.GetChild(i).GetComponent<Animator>()?.SetTrigger("trigger_death");
            yield return null;
        }
        if (wait > 0f) yield return new WaitForSecondsRealtime(wait);
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(false);
            yield return null;
        }
    }
}
