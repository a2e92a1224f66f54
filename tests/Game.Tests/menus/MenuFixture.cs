/*
 * Supplies menu tests with worlds and scenes at two levels: the shipped start menu driven by real
 * input, and small scenes assembled object by object. For the small ones a test takes a world with
 * fixed device and language tables, then lets a scene builder create the fade, the panels and the
 * menu component and wire its fields. The small helpers share one convention: panels and buttons
 * start inactive, so whatever a test later finds active was switched on by the menu. Names and
 * child order are part of the setup, since menus and tests may look objects up by them.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus;

/// <summary>
/// Builds the two menus in code with just the objects their fields need: columns of buttons with
/// the menu-button animator, switches with the switch animator, the settings panel (frame and
/// pages), the confirmation panels, a slot button template and a scene fade; and opens the shipped
/// start menu on its settings for the tests that need the real content.
/// </summary>
public static class MenuFixture
{
    /// <summary>
    /// One bool drives both directions, so the current state follows bool_On: set it and the
    /// animator goes to switchOn, clear it and it returns to switchOff.
    /// </summary>
    public const string SwitchController = """
        { "parameters": [ { "name": "bool_On", "type": "bool" } ], "defaultState": "switchOff",
          "states": [ { "name": "switchOff", "length": 0.2 }, { "name": "switchOn", "length": 0.2 } ],
          "transitions": [
            { "from": "switchOff", "to": "switchOn", "conditions": [ { "parameter": "bool_On", "mode": "true" } ] },
            { "from": "switchOn", "to": "switchOff", "conditions": [ { "parameter": "bool_On", "mode": "false" } ] } ] }
        """;

    /// <summary>
    /// Declares the three parameters but no transitions, so the animator stays in its looping idle
    /// state whatever is set on it.
    /// </summary>
    public const string ButtonController = """
        { "parameters": [ { "name": "trigger_death", "type": "trigger" }, { "name": "bool_selected", "type": "bool" },
                          { "name": "trigger_click", "type": "trigger" } ],
          "defaultState": "idle", "states": [ { "name": "idle", "length": 1, "loop": true } ] }
        """;

    /// <summary>
    /// Keyed by text id. The Turkish and Arabic tables in World hold only "37", so "41" and "42"
    /// have a text in English alone.
    /// </summary>
    public static readonly Dictionary<string, string> EnglishTexts = new()
    {
        ["37"] = "Save", ["41"] = "New Game", ["42"] = "Continue",
    };

    /// <summary>A world of this device whose localization knows the menu's keys.</summary>
    /// <summary>The shipped start menu with its intro skipped and its settings open on the General page, on the given platform.</summary>
    public static TestWorld ShippedSettings(RuntimePlatform platform)
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        // Set before the scene loads, so that objects which check the platform while starting up
        // already see the requested one.
        Application.Platform = platform;
        // Registers these scene names with builders that create nothing, so loading one of them
        // gives an empty scene instead of a whole level.
        foreach (var name in (string[])["Level01_1", "Level_map", "ExpansionWinterLevelSelect"]) world.AddScene(name, _ => { });
        world.Load("StartMenu");
        world.Step(2);
        // The tap skips the intro. The wait after it lets the main menu arrive before Settings is
        // clicked, and the last wait lets the settings page open before a test measures it.
        world.Input.Tap(new System.Numerics.Vector2(1000, 400));
        world.RunFor(1.6);
        world.UI.Click("Canvas/Menu/MainMenu/Settings");
        world.RunFor(1);
        return world;
    }

    /// <summary>
    /// A world without shipped content, for use with the scene builders below. Its device is named
    /// SaveTestBase.ThisDevice, so saves made under that name count as this device's own, and its
    /// texts come only from the three tables given here.
    /// </summary>
    public static TestWorld World()
    {
        var world = new TestWorld();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = SaveTestBase.ThisDevice };
        world.Localization.UseTables([
            new LocalizationTable("English", EnglishTexts),
            new LocalizationTable("Turkish", new Dictionary<string, string> { ["37"] = "Kayıt" }),
            new LocalizationTable("Arabic", new Dictionary<string, string> { ["37"] = "حفظ" }),
        ]);
        return world;
    }

    /// <summary>
    /// Children keep the order in which they are created, so callers that rely on an index must add
    /// them in that order. The active flag is the child's own: a child made active under an
    /// inactive parent is still not shown.
    /// </summary>
    public static GameObject Child(Scene scene, GameObject parent, string name, bool active = true)
    {
        var go = scene.CreateGameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// The controller is built anew from the JSON on each call, so animators do not share one, and
    /// it carries the object's name.
    /// </summary>
    public static Animator AnimatorOn(GameObject go, string json) 
    {
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.FromJson(go.Name, json);
        return a;
    }

    /// <summary>A column of inactive buttons, each with the menu-button animator.</summary>
    public static GameObject Column(Scene scene, string name, params string[] buttons)
    {
        var column = scene.CreateGameObject(name);
        foreach (var b in buttons)
        {
            var go = Child(scene, column, b, active: false);
            go.AddComponent<Button>();
            AnimatorOn(go, ButtonController);
        }
        // The column and its buttons are switched off separately, so a menu has to activate both
        // before AllActive reports true.
        column.SetActive(false);
        return column;
    }

    /// <summary>A settings panel: child 0 the frame, child 1 the pages.</summary>
    public static GameObject SettingsPanel(Scene scene, string name, params string[] pages)
    {
        var panel = scene.CreateGameObject(name);
        // Frame must be created before Pages, because the panel's children are told apart by
        // index. The frame and the holder stay active themselves; only the panel and the single
        // pages start hidden.
        Child(scene, panel, "Frame");
        var holder = Child(scene, panel, "Pages");
        foreach (var p in pages) Child(scene, holder, p, active: false);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The scene fade every menu loads through.</summary>
    public static void FadeCanvas(Scene scene)
    {
        var canvas = scene.CreateGameObject("FadeCanvas");
        var overlay = Child(scene, canvas, "FadeOverlay", active: false);
        overlay.AddComponent<Image>();
        // Added last, when the overlay and its Image already exist below the canvas. With
        // startFadeIn off the scene does not open with a fade.
        canvas.AddComponent<Fade>().startFadeIn = false;
    }

    public static Text TextOn(Scene scene, string name) => scene.CreateGameObject(name).AddComponent<Text>();

    /// <summary>The start menu scene; the menu object is "Menu".</summary>
    public static void BuildStartMenu(Scene scene, Action<StartMenu>? setup = null)
    {
        FadeCanvas(scene);
        var templates = scene.CreateGameObject("Templates");
        // A slot is a row of Load, Gap and Delete; the five texts sit deeper, under Load/Texts, so
        // a change in this nesting changes the paths to them.
        var slot = Child(scene, templates, "SlotButton");
        var load = Child(scene, slot, "Load");
        load.AddComponent<Button>();
        AnimatorOn(load, ButtonController);
        Child(scene, load, "Background");
        var texts = Child(scene, load, "Texts");
        foreach (var t in (string[])["Label", "Progress", "Date", "Time", "Device"]) Child(scene, texts, t).AddComponent<Text>();
        Child(scene, slot, "Gap");
        Child(scene, slot, "Delete").AddComponent<Button>();
        var empty = Child(scene, templates, "NewGameButton");
        empty.AddComponent<Button>();
        // Only the parent is switched off. The templates keep their own active flags, so they stay
        // out of sight here while a copy placed under an active parent shows at once.
        templates.SetActive(false);

        var content = scene.CreateGameObject("Content").AddComponent<RectTransform>();
        var timeline = scene.CreateGameObject("Intro").AddComponent<PlayableDirector>();
        timeline.PlayOnAwake = false;
        // A long timeline without tracks: while it plays, time passes but nothing in the scene is
        // driven, and it runs only when something starts it.
        timeline.Timeline = TimelineAsset.FromJson("Intro", """{ "duration": 800, "wrap": "none", "tracks": [] }""");

        var go = scene.CreateGameObject("Menu");
        var menu = go.AddComponent<StartMenu>();
        menu.playerFlare = scene.CreateGameObject("Flare");
        menu.playButtonText = TextOn(scene, "PlayText");
        menu.mainMenu = Column(scene, "MainMenu", "Play", "Bonus", "Settings", "Achievements", "Quit");
        menu.bigSettingsPanel = SettingsPanel(scene, "BigSettings", "General", "SaveSlots", "Credits");
        // Four buttons face three pages above: BtnControls has no page of its own in the big
        // panel, and the menu gets a separate controlsPanel instead.
        menu.smallSettingsPanel = Column(scene, "SmallSettings", "BtnGeneral", "BtnSaveSlots", "BtnControls", "BtnCredits");
        menu.comfirmDeletePanel = Inactive(scene, "DeletePanel");
        menu.startNewGamePanel = Inactive(scene, "NewGamePanel");
        menu.loadSavePanel = Inactive(scene, "LoadPanel");
        menu.quitPanel = Inactive(scene, "QuitPanel");
        menu.hapticButtonAnimator = AnimatorOn(scene.CreateGameObject("HapticSwitch"), SwitchController);
        menu.rabbitsButtonAnimator = AnimatorOn(scene.CreateGameObject("RabbitsSwitch"), SwitchController);
        menu.notificationButtonAnimator = AnimatorOn(scene.CreateGameObject("NotificationSwitch"), SwitchController);
        menu.volumeSlider = scene.CreateGameObject("Volume").AddComponent<Slider>();
        // Connects the slider to the menu, so a test that changes its value goes through SetVolume
        // as a player's drag would.
        menu.volumeSlider.OnValueChanged.AddListener(menu.SetVolume);
        menu.startingTimeline = timeline;
        menu.gameStartTimeline = Inactive(scene, "GameStartTimeline");
        menu.languageLeftAnimator = AnimatorOn(scene.CreateGameObject("LanguageLeft"), ButtonController);
        menu.languageRightAnimator = AnimatorOn(scene.CreateGameObject("LanguageRight"), ButtonController);
        menu.languageText = TextOn(scene, "LanguageText");
        menu.savePanelContent = content;
        menu.saveSlotButtonPrefab = slot;
        menu.saveSlotButtonEmptyPrefab = empty;
        menu.redBird = Inactive(scene, "RedBird");
        menu.bonusPanelText = scene.CreateGameObject("BonusText");
        menu.controlsPanel = Inactive(scene, "Controls");
        // Runs after the wiring, so a test can replace or clear any field set above without its
        // change being overwritten.
        setup?.Invoke(menu);
    }

    public static GameObject Inactive(Scene scene, string name)
    {
        var go = scene.CreateGameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>The in-game menu as a level scene holds it (with the game manager); the menu object is "Menu".</summary>
    public static void BuildInGameMenu(Scene scene, Action<InGameMenu>? setup = null)
    {
        FadeCanvas(scene);
        scene.CreateGameObject("GameManager").AddComponent<GameManager>();
        var corner = scene.CreateGameObject("Corner");
        Child(scene, corner, "Icon");
        Child(scene, corner, "Image").AddComponent<Image>();
        var dimmer = Inactive(scene, "Dimmer");
        // Starts both inactive and fully transparent, so activating the object alone does not
        // darken the screen; its alpha has to be raised as well.
        dimmer.AddComponent<Image>().Alpha = 0f;

        var menu = scene.CreateGameObject("Menu").AddComponent<InGameMenu>();
        menu.openMenuButton = corner;
        menu.menuBackground = dimmer;
        // Two columns for two situations: the level column offers ExitLevel, the map column does
        // not. Both start hidden, so a test can see which one the menu opened.
        menu.mainMenu = Column(scene, "LevelColumn", "Resume", "ExitLevel", "MainMenu");
        menu.mainMenuMap = Column(scene, "MapColumn", "Resume", "MainMenu");
        menu.bigSettingsPanel = SettingsPanel(scene, "Settings", "General");
        menu.volumeSlider = scene.CreateGameObject("Volume").AddComponent<Slider>();
        menu.hapticButtonAnimator = AnimatorOn(scene.CreateGameObject("HapticSwitch"), SwitchController);
        menu.rabbitsButtonAnimator = AnimatorOn(scene.CreateGameObject("RabbitsSwitch"), SwitchController);
        menu.languageLeftAnimator = AnimatorOn(scene.CreateGameObject("LanguageLeft"), ButtonController);
        menu.languageRightAnimator = AnimatorOn(scene.CreateGameObject("LanguageRight"), ButtonController);
        menu.languageText = TextOn(scene, "LanguageText");
        menu.exitLevelPanel = Inactive(scene, "ExitLevelPanel");
        menu.exitMainMenuPanel = Inactive(scene, "ExitMainPanel");
        setup?.Invoke(menu);
    }

    /// <summary>
    /// True when the column and its direct children are switched on by their own flags; parents
    /// above the column are not looked at. A column without children gives just its own flag.
    /// </summary>
    public static bool AllActive(GameObject column)
    {
        for (int i = 0; i < column.Transform.ChildCount; i++)
            if (!column.Transform.GetChild(i).GameObject.ActiveSelf) return false;
        return column.ActiveSelf;
    }

    /// <summary>
    /// Ignores the column's own flag, so an active column with hidden buttons still gives true. It
    /// is not the opposite of AllActive: with one button of five active, both return false.
    /// </summary>
    public static bool NoneActive(GameObject column)
    {
        for (int i = 0; i < column.Transform.ChildCount; i++)
            if (column.Transform.GetChild(i).GameObject.ActiveSelf) return false;
        return true;
    }
}
