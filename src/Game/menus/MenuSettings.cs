namespace Shiftwood.Game;

/// <summary>
/// The settings both menus share: the haptics, notification and rabbits switches, the language
/// selector and the refresh of the settings page from the preference keys. The start menu and the
/// in-game menu keep their own widgets and call in here, so the two can never disagree on what a
/// key means ("HapticOn" and "Rabbits": 0 on; "NotificationOn": 1 on).
/// </summary>
public static class MenuSettings
{
    /// <summary>Activates a column with its buttons hidden, then each button with its own birth sound, on real time (the in-game menu opens at time scale 0).</summary>
    public static System.Collections.IEnumerator ColumnAppear(GameObject column)
    {
        var t = column.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        column.SetActive(true);
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(true);
            AudioEvents.Post("ButtonBirth");
            yield return new WaitForSecondsRealtime(StartMenu.ButtonBirthGap);
        }
    }

    public const string SwitchBool = "bool_On";
    public const string SwitchOnState = "switchOn";
    public const string SwitchOffState = "switchOff";
    public const string ArrowTrigger = "trigger_click";
    public const string RabbitTag = "Kanin";
    public const string Arabic = "Arabic";
    /// <summary>Where the scene's language list keeps the one right-to-left language.</summary>
    public const int ArabicIndex = 13;

    /// <summary>The display names a menu starts with; the scene supplies the final list.</summary>
    public static string[] DefaultLanguages() =>
    [
        "English", "Français", "Français CA", "Italiano", "Español", "Português", "Deutsch",
        "中文 (繁體)", "中文 (简体)", "日本語", "한국어", "Türkçe", "Русский", "Nederlands",
    ];

    /// <summary>The localization table names parallel to <see cref="DefaultLanguages"/>.</summary>
    public static string[] DefaultLanCodes() =>
    [
        "English", "French", "FrenchCA", "Italian", "Spanish", "Portuguese", "German",
        "ChineseT", "ChineseS", "Japanese", "Korean", "Turkish", "Russian", "Dutch",
    ];

    /// <summary>Whether haptics are on ("HapticOn" 0): the one answer both menus' switches show.</summary>
    public static bool HapticsOn => PlayerPrefs.GetInt(PrefKeys.HapticOn) == 0;

    /// <summary>Whether rabbits are shown ("Rabbits" 0).</summary>
    public static bool RabbitsShown => PlayerPrefs.GetInt(PrefKeys.Rabbits) == 0;

    /// <summary>Whether notifications are on ("NotificationOn" 1).</summary>
    public static bool NotificationsOn => PlayerPrefs.GetInt(PrefKeys.NotificationOn) == 1;

    public static bool ArabicChosen => PlayerPrefs.GetString(PrefKeys.CurrentLan) == Arabic;

    /// <summary>
    /// Puts the texts back in the language the player chose ("CurrentLan"): every launch starts the
    /// localization in English. Called before anything copies the localization's language into the
    /// preferences (the start menu does when it is created), by the first scene of a launch and by the
    /// game manager. A stored code the game does not know is left alone, and English shows.
    /// </summary>
    public static void RestoreLanguage()
    {
        string stored = PlayerPrefs.GetString(PrefKeys.CurrentLan);
        if (stored.Length == 0 || stored == Localization.CurrentLanguage) return;
        if (!Languages.IsKnown(stored))
        {
            Log.Warning("game.menu", $"the stored language '{stored}' is not one of the game's; the texts stay in {Localization.CurrentLanguage}");
            return;
        }
        Localization.CurrentLanguage = stored;
    }

    /// <summary>
    /// The master volume as stored, made safe for the audio output: a missing key, and a value that
    /// is not a number or infinite (a damaged or hand-edited file), is full volume, never silence;
    /// anything else is clamped to 0..1.
    /// </summary>
    public static float StoredVolume => SafeVolume(PlayerPrefs.GetFloat(PrefKeys.Volume, 1f));

    /// <summary>A volume from outside (the file, a slider) as the output takes it: non-finite is 1, the rest clamped to 0..1.</summary>
    public static float SafeVolume(float volume) => float.IsFinite(volume) ? Mathf.Clamp01(volume) : 1f;

    /// <summary>Sets the audio output's master volume and remembers it.</summary>
    public static void SetVolume(float volume)
    {
        float v = SafeVolume(volume);
        AudioListener.Volume = v;
        PlayerPrefs.SetFloat(PrefKeys.Volume, v);
    }

    /// <summary>Sets a switch's bool and jumps straight to its resting state, for a page that is just opening.</summary>
    public static void ShowSwitchAtOnce(Animator? animator, bool on)
    {
        if (animator == null) return;
        animator.SetBool(SwitchBool, on);
        animator.Play(on ? SwitchOnState : SwitchOffState);
    }

    /// <summary>Lets the switch animate to its new side.</summary>
    private static void ShowSwitch(Animator? animator, bool on) => animator?.SetBool(SwitchBool, on);

    /// <summary>
    /// Flips "HapticOn" (0 on, 1 off). <paramref name="pulse"/> gives a selection pulse first while
    /// haptics are on, so the player feels what they are switching off. Returns the new state, or
    /// null when the key held a value that is neither (then nothing changes).
    /// </summary>
    public static bool? ToggleHaptic(Animator? animator, bool pulse)
    {
        if (pulse) GameHaptics.Pulse(HapticPulse.SelectionChange);
        switch (PlayerPrefs.GetInt(PrefKeys.HapticOn))
        {
            case 1:
                PlayerPrefs.SetInt(PrefKeys.HapticOn, 0);
                ShowSwitch(animator, true);
                AudioEvents.Post("ButtonToggleOn");
                return true;
            case 0:
                PlayerPrefs.SetInt(PrefKeys.HapticOn, 1);
                ShowSwitch(animator, false);
                AudioEvents.Post("ButtonToggleOff");
                return false;
            default:
                return null;
        }
    }

    /// <summary>Flips "NotificationOn" (1 on, 0 off); the same rules as <see cref="ToggleHaptic"/>.</summary>
    public static bool? ToggleNotification(Animator? animator, bool pulse)
    {
        if (pulse) GameHaptics.Pulse(HapticPulse.SelectionChange);
        switch (PlayerPrefs.GetInt(PrefKeys.NotificationOn))
        {
            case 0:
                PlayerPrefs.SetInt(PrefKeys.NotificationOn, 1);
                AudioEvents.Post("ButtonToggleOn");
                ShowSwitch(animator, true);
                return true;
            case 1:
                PlayerPrefs.SetInt(PrefKeys.NotificationOn, 0);
                AudioEvents.Post("ButtonToggleOff");
                ShowSwitch(animator, false);
                return false;
            default:
                return null;
        }
    }

    /// <summary>
    /// Flips "Rabbits" (0 shown, 1 hidden) and shows or hides the rabbit (the first child) of every
    /// active object tagged "Kanin" in the loaded scenes. The same rules as <see cref="ToggleHaptic"/>.
    /// </summary>
    public static bool? ToggleRabbits(Animator? animator, bool pulse)
    {
        if (pulse) GameHaptics.Pulse(HapticPulse.SelectionChange);
        bool show;
        switch (PlayerPrefs.GetInt(PrefKeys.Rabbits))
        {
            case 1:
                PlayerPrefs.SetInt(PrefKeys.Rabbits, 0);
                AudioEvents.Post("ButtonToggleOn");
                ShowSwitch(animator, true);
                show = true;
                break;
            case 0:
                PlayerPrefs.SetInt(PrefKeys.Rabbits, 1);
                AudioEvents.Post("ButtonToggleOff");
                ShowSwitch(animator, false);
                show = false;
                break;
            default:
                return null;
        }
        foreach (var holder in GameObject.FindGameObjectsWithTag(RabbitTag))
            if (holder.Transform.ChildCount > 0) holder.Transform.GetChild(0).GameObject.SetActive(show);
        return show;
    }

    /// <summary>The display name at <paramref name="index"/>, shaped right-to-left when asked; null when the list has no such entry.</summary>
    public static string? LanguageName(string[] languages, int index, bool shaped)
    {
        if (index < 0 || index >= languages.Length || languages[index] == null) return null;
        return shaped ? ArabicShaper.Shape(languages[index]) : languages[index];
    }

    /// <summary>
    /// One step of the language selector: direction 0 is right, any other value left. The index comes
    /// from "LangaugeCount" and wraps around the ends of the list, so an unknown stored language (−1)
    /// or a list shorter than the stored index still lands on a real entry. Stores the new index and
    /// code, announces Arabic on the bus, shows the name and switches the localization, whose texts
    /// follow at once. Returns the new index, or −1 when the menu has no languages at all.
    /// </summary>
    public static int StepLanguage(int direction, Animator? leftArrow, Animator? rightArrow,
        string[] languages, string[] lanCodes, Text? languageText)
    {
        AudioEvents.Post("ButtonClick");
        (direction == 0 ? rightArrow : leftArrow)?.SetTrigger(ArrowTrigger);
        int last = lanCodes.Length - 1;
        if (last < 0)
        {
            Log.Warning("game.menu", "the language selector has no language codes");
            return -1;
        }
        int current = PlayerPrefs.GetInt(PrefKeys.LangaugeCount);
        int next;
        if (direction == 0)
        {
            next = current + 1;
            if (next > last || next < 0) next = 0;
        }
        else
        {
            next = current - 1;
            if (next < 0 || next > last) next = last;
        }
        string code = lanCodes[next] ?? Languages.English;
        PlayerPrefs.SetInt(PrefKeys.LangaugeCount, next);
        PlayerPrefs.SetString(PrefKeys.CurrentLan, code);
        bool arabic = code == Arabic;
        if (arabic) EventManager.FireSetArabicEvent();
        string? name = LanguageName(languages, next, arabic);
        if (languageText != null && name != null) languageText.Text = name;
        Localization.CurrentLanguage = code;
        return next;
    }

    /// <summary>Brings a settings page's widgets in line with the stored keys.</summary>
    public static void Refresh(Slider? volumeSlider, Animator? haptic, Animator? rabbits, Animator? notification,
        string[] languages, string[] lanCodes, Text? languageText)
    {
        volumeSlider?.SetValueWithoutNotify(StoredVolume);
        ShowSwitchAtOnce(haptic, HapticsOn);
        ShowSwitchAtOnce(rabbits, RabbitsShown);
        ShowSwitchAtOnce(notification, NotificationsOn);
        string? name = LanguageName(languages, CurrentIndex(lanCodes, PlayerPrefs.GetInt(PrefKeys.LangaugeCount)), ArabicChosen);
        if (languageText != null && name != null) languageText.Text = name;
    }

    /// <summary>
    /// Where the chosen language ("CurrentLan") stands in this menu's list; the stored index when the
    /// code is not in it. The code decides, so a menu whose list differs from the one the language was
    /// chosen in still names the chosen language.
    /// </summary>
    public static int CurrentIndex(string[] lanCodes, int storedIndex)
    {
        int at = Array.IndexOf(lanCodes, PlayerPrefs.GetString(PrefKeys.CurrentLan));
        return at >= 0 ? at : storedIndex;
    }

    /// <summary>The slot progress as the slot list shows it: of 25 levels, in percent, "25" → "100%".</summary>
    public static string ProgressText(int mainProgress) => (mainProgress / 25f * 100f).ToString() + "%";
}
