using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The start menu of the scene "StartMenu": the intro, the main button column (Play, the winter
/// expansion, Settings, Achievements, Quit), the two-column settings screen with its pages, the
/// save-slot list and the confirmation panels. Panels build up one button at a time; every wait
/// runs on real time, so a menu reached with the game still paused never freezes.
/// </summary>
public sealed partial class StartMenu : Behaviour, ITapHandler
{
    public const string FirstLevel = "Level01_1";
    public const string MapScene = "Level_map";
    public const string ExpansionScene = "ExpansionWinterLevelSelect";
    /// <summary>Where a skip jumps the intro timeline: past its end, so it rests on its last frame.</summary>
    public const double IntroEnd = 780.0;

    public GameObject? playerFlare;
    public Text? playButtonText;
    public GameObject? mainMenu;
    public GameObject? bigSettingsPanel;
    public GameObject? smallSettingsPanel;
    public GameObject? comfirmDeletePanel;
    public GameObject? startNewGamePanel;
    public GameObject? loadSavePanel;
    public GameObject? quitPanel;
    public Animator? hapticButtonAnimator;
    public Animator? rabbitsButtonAnimator;
    public Animator? notificationButtonAnimator;
    // The switches show the stored keys and nothing else: a copy kept per menu would disagree with
    // the other menu's as soon as one of them flipped a key.
    public bool hapticOn => MenuSettings.HapticsOn;
    public bool rabbitsOn => MenuSettings.RabbitsShown;
    public bool notificationOn => MenuSettings.NotificationsOn;
    public Slider? volumeSlider;
    public PlayableDirector? startingTimeline;
    public GameObject? gameStartTimeline;
    public Animator? languageLeftAnimator;
    public Animator? languageRightAnimator;
    public string[] languages = MenuSettings.DefaultLanguages();
    public string[] lanCodes = MenuSettings.DefaultLanCodes();
    public Text? languageText;
    [NonSerialized] public int languageCounter;
    [NonSerialized] public bool introFinished;
    public RectTransform? savePanelContent;
    public GameObject? saveSlotButtonPrefab;
    public GameObject? saveSlotButtonEmptyPrefab;
    public GameObject? redBird;
    [NonSerialized] public int saveToDelete;
    [NonSerialized] public int saveToLoad;
    public GameObject? bonusPanelText;
    public GameObject? controlsPanel;

    /// <summary>Key of the bonus caption's text while the expansion cannot be entered.</summary>
    public const string BonusUnavailableKey = "menu.bonusUnavailable";
    /// <summary>Seconds (real time) the bonus caption says the expansion is not there, before it reads as before.</summary>
    public const float BonusNoticeSeconds = 3f;

    // A second press of Play (or Play after a confirmation) while the fade runs would fade twice.
    [NonSerialized] private bool _gameStarting;
    [NonSerialized] private string? _bonusCaptionKey;
    [NonSerialized] private Coroutine? _bonusNotice;

    protected override void Awake()
    {
        MenuSettings.RestoreLanguage();
        languageCounter = Array.IndexOf(lanCodes, Localization.CurrentLanguage);
        PlayerPrefs.SetInt(PrefKeys.LangaugeCount, languageCounter);
        PlayerPrefs.SetString(PrefKeys.CurrentLan, Localization.CurrentLanguage);
        AudioListener.Volume = MenuSettings.StoredVolume;
        // An unknown language shows no name until the player steps to one.
        string? name = MenuSettings.LanguageName(languages, languageCounter, languageCounter == MenuSettings.ArabicIndex);
        if (languageText != null && name != null) languageText.Text = name;
    }

    protected override void Start()
    {
        Invoke(nameof(ShowRedBird), 10f);
        AudioListener.Volume = MenuSettings.StoredVolume;
        AudioEvents.Post("StartMusic");
        if (startingTimeline != null)
        {
            startingTimeline.GameObject.SetActive(true);
            if (startingTimeline.State != PlayState.Playing) startingTimeline.Play();
        }
        StartCoroutine(PuzzleMusicAfter(11f));
        StartCoroutine(MainMenuAppear(12.5f));
    }

    public void ShowRedBird() => redBird?.SetActive(true);

    private IEnumerator PuzzleMusicAfter(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        AudioEvents.Post("StartMusicPuzzle");
    }

    void ITapHandler.OnTap(TapGesture gesture) => OnTap();

    /// <summary>Skips the intro; later taps do nothing.</summary>
    public void OnTap()
    {
        Log.Info("TAP");
        if (introFinished) return;
        Log.Info("INTRO FINISHED");
        introFinished = true;
        if (startingTimeline != null) startingTimeline.Time = IntroEnd;
        AudioEvents.Post("StartMusic", AudioAction.StopAll);
        AudioEvents.Post("StartMusicPuzzle");
        // The pending music cue and build-up go, so the menu comes up once.
        StopAllCoroutines();
        StartCoroutine(MainMenuAppear(1f));
        ShowRedBird();
    }

    // ---------------- main column ----------------

    public void OnBtnPlay() => StartGame(bonus: false);

    public void OnBtnBonus() => StartGame(bonus: true);

    private void StartGame(bool bonus)
    {
        if (_gameStarting) return;
        if (bonus && !InBuildOrder(ExpansionScene))
        {
            // Nothing has started yet, so the column stays and every button still answers.
            AudioEvents.Post("ButtonClick");
            Log.Warning("game.menu", $"'{ExpansionScene}' is not in the build order; the start menu stays");
            StopCoroutine(_bonusNotice);
            _bonusNotice = StartCoroutine(BonusNotice());
            return;
        }
        _gameStarting = true;
        if (!HasLiveSlot())
        {
            // A document that cannot be read is left alone (no slot is made); a fresh or empty one gets its first slot.
            try { Saving.CreateNewSaveSlot(); }
            catch (Exception e) when (e is SaveSlotException or SaveFileException) { Log.Warning("game.menu", "no save slot created: " + e.Message); }
        }
        bonusPanelText?.SetActive(false);
        AudioEvents.Post("ButtonClick");
        AudioEvents.Post("LevelStart");
        StartCoroutine(MainMenuDissappearAnim(0f));
        gameStartTimeline?.SetActive(true);
        int progress = bonus ? 0 : Saving.LoadProgressFromSlot();
        try { Saving.UpdateTimeAndDevice(); }
        catch (Exception e) when (e is SaveSlotException or SaveFileException) { Log.Warning("game.menu", "slot time not updated: " + e.Message); }
        string scene = bonus ? ExpansionScene : progress != 0 ? MapScene : FirstLevel;
        FadeAndLoad(scene, 8f, 1.9f, 0.5f);
    }

    private static bool InBuildOrder(string scene)
    {
        var order = SceneManager.Instance.BuildOrder;
        for (int i = 0; i < order.Count; i++)
            if (order[i] == scene) return true;
        return false;
    }

    /// <summary>The bonus caption says for a moment that the expansion is not in this build, then reads as before.</summary>
    private IEnumerator BonusNotice()
    {
        var caption = bonusPanelText?.GetComponentInChildren<LocalizedText>(true);
        if (caption == null)
        {
            Log.Warning("game.menu", $"StartMenu on '{Name}': the bonus caption has no localized text to say the expansion is missing");
            yield break;
        }
        _bonusCaptionKey ??= caption.key;
        bonusPanelText!.SetActive(true);
        caption.key = BonusUnavailableKey;
        caption.Apply();
        yield return new WaitForSecondsRealtime(BonusNoticeSeconds);
        caption.key = _bonusCaptionKey;
        caption.Apply();
    }

    /// <summary>Fades out through the scene's "FadeCanvas"; a scene without one loads at once.</summary>
    internal static void FadeAndLoad(string scene, float speed, float startDelay, float loadDelay)
    {
        var fade = GameObject.Find("FadeCanvas")?.GetComponent<Fade>();
        if (fade != null) fade.FadeOutAndLoadSceneName(scene, speed, startDelay, loadDelay);
        else
        {
            Log.Warning("game.menu", $"no FadeCanvas to fade with; loading '{scene}' directly");
            SceneManager.LoadScene(scene);
        }
    }

    /// <summary>Whether the save document holds a slot the player has not deleted (false when it cannot be read).</summary>
    internal static bool HasLiveSlot() => LiveSlots() is { Count: > 0 };

    private static List<SaveSlot>? LiveSlots()
    {
        SaveSlot[]? slots;
        try { slots = Saving.GetData(Saving.GetSaveDataString(false)); }
        catch (SaveFileException e)
        {
            Log.Warning("game.menu", "save data could not be read: " + e.Message);
            return null;
        }
        if (slots == null) return null;
        var live = new List<SaveSlot>(slots.Length);
        foreach (var s in slots)
            if (s.IsLive) live.Add(s);
        return live;
    }

    public void OnBtnSettings()
    {
        AudioEvents.Post("ButtonClick");
        StartCoroutine(MainMenuDissappear(0f));
        StartCoroutine(BigSettingsPanelAppear(0f));
        StartCoroutine(SmallSettingsMenuAppear(0.1f));
    }

    public void OnBtnBack()
    {
        AudioEvents.Post("ButtonClick");
        HideAllPages();
        StartCoroutine(MainMenuAppear(0f));
        StartCoroutine(SmallSettingsMenuDissappear(0f));
        StartCoroutine(BigSettingsPanelDissappear(0f));
    }

    public void OnBtnQuit()
    {
        AudioEvents.Post("ButtonClick");
        quitPanel?.SetActive(true);
        StartCoroutine(MainMenuDissappear(0f));
        playerFlare?.SetActive(false);
    }

    public void OnBtnQuitCancle()
    {
        AudioEvents.Post("ButtonClick");
        StartCoroutine(MainMenuAppear(0f));
        quitPanel?.SetActive(false);
        playerFlare?.SetActive(true);
    }

    public void OnBtnQuitConfirm() => Application.Quit();

    /// <summary>The platform's achievements screen; a player who is not signed in is asked to sign in first.</summary>
    public void OnBtnAchievements()
    {
        var service = Platform.GameService;
        if (service.IsSignedIn)
        {
            AudioEvents.Post("ButtonClick");
            service.ShowAchievementsUI();
            return;
        }
        service.SignIn(success =>
        {
            if (!success)
            {
                Log.Info("game.achievements", "Failed to authenticate");
                return;
            }
            AudioEvents.Post("ButtonClick");
            service.ShowAchievementsUI();
        });
    }

    // ---------------- settings pages ----------------

    /// <summary>The pages of the right panel (General 0, Save slots 1, Credits 2), or null when the scene lacks them.</summary>
    private Transform? Pages => bigSettingsPanel is { } p && p.Transform.ChildCount > 1 ? p.Transform.GetChild(1) : null;

    private GameObject? Page(int index) => Pages is { } pages && index < pages.ChildCount ? pages.GetChild(index).GameObject : null;

    private void HideAllPages()
    {
        if (Pages is { } pages)
            for (int i = 0; i < pages.ChildCount; i++) pages.GetChild(i).GameObject.SetActive(false);
        controlsPanel?.SetActive(false);
    }

    /// <summary>Shows exactly one page; switching the frame off and on replays its opening animation.</summary>
    private bool OpenPage(int index, bool evenIfOpen)
    {
        var page = Page(index);
        if (page == null) return false;
        if (page.ActiveSelf && !evenIfOpen) return false;
        HideAllPages();
        if (bigSettingsPanel!.Transform.ChildCount > 0)
        {
            var frame = bigSettingsPanel.Transform.GetChild(0).GameObject;
            frame.SetActive(false);
            frame.SetActive(true);
        }
        page.SetActive(true);
        return true;
    }

    public void OnBtnGeneral()
    {
        AudioEvents.Post("ButtonClick");
        if (OpenPage(0, evenIfOpen: false)) RefreshSettings();
    }

    public void OnBtnSaveSlots()
    {
        AudioEvents.Post("ButtonClick");
        if (OpenPage(1, evenIfOpen: false)) CreateSaveSlotButtons(false);
    }

    public void OnBtnCredits()
    {
        AudioEvents.Post("ButtonClick");
        OpenPage(2, evenIfOpen: false);
    }

    public void OnBtnControlls() => AudioEvents.Post("ButtonClick");

    private void RefreshSettings() =>
        MenuSettings.Refresh(volumeSlider, hapticButtonAnimator, rabbitsButtonAnimator, notificationButtonAnimator, languages, lanCodes, languageText);

    public void OnBtnHaptic()
    {
        AudioEvents.Post("ButtonClick");
        MenuSettings.ToggleHaptic(hapticButtonAnimator, pulse: true);
    }

    public void OnBtnNotification()
    {
        AudioEvents.Post("ButtonClick");
        MenuSettings.ToggleNotification(notificationButtonAnimator, pulse: true);
    }

    public void OnBtnRabbits()
    {
        AudioEvents.Post("ButtonClick");
        MenuSettings.ToggleRabbits(rabbitsButtonAnimator, pulse: true);
    }

    /// <summary>The volume slider's handler (no click: it fires while dragging).</summary>
    public void SetVolume(float volume) => MenuSettings.SetVolume(volume);

    /// <summary>Direction 0 steps right, any other value left.</summary>
    public void OnBtnLanguage(int direction)
    {
        int index = MenuSettings.StepLanguage(direction, languageLeftAnimator, languageRightAnimator, languages, lanCodes, languageText);
        if (index >= 0) languageCounter = index;
    }
}
