/*
 * Opens, uses and leaves the in-game menu in scenes built for the purpose, and checks time, sound,
 * light, panels and stored settings. A helper stores the save slots, loads the named level and
 * returns its menu; the test then calls the button handlers directly and disposes the world. Many
 * effects are split in two: game state changes within the call, while columns, dimmer and fades
 * need simulated time to follow. The last tests cover the parent object that shows or hides the
 * menus as scenes load, and two small button and platform helpers.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus;

public sealed class InGameMenuTests : SaveTestBase
{
    /// <summary>
    /// The scenes an exit can lead to. They are registered empty, because the tests only look at
    /// which one becomes active.
    /// </summary>
    private static readonly string[] Targets = ["Level_map", "ExpansionWinterLevelSelect", "StartMenu"];

    /// <summary>A world whose scene <paramref name="level"/> holds the menu; the exits lead to empty scenes.</summary>
    private static (TestWorld world, InGameMenu menu) Level(string level, params SaveSlot[] slots)
    {
        var world = MenuFixture.World();
        world.AddScene(level, scene => MenuFixture.BuildInGameMenu(scene));
        // The level under test can itself be one of the targets, and it is skipped here so that
        // its menu scene is not registered a second time as an empty one.
        foreach (var t in Targets)
            if (t != level) world.AddScene(t, _ => { });
        // The slots are stored before the level is loaded, so the menu can already read the
        // progress when it starts. Without slots nothing is stored at all.
        if (slots.Length > 0) Store(slots);
        world.Load(level);
        world.Step();
        return (world, world.Get("Menu").GetComponent<InGameMenu>()!);
    }

    /// <summary>
    /// Read through the instance on every use, so it gives the present state of the lock.
    /// </summary>
    private static bool Cinematic => GameManager.instance!.cinematic;

    [Fact]
    public void Opening_pauses_and_dims_the_game_and_closing_resumes_it_and_frees_taps_a_moment_later()
    {
        var (world, menu) = Level("Level03_1", Slot(11, Day(1), progress: 4));
        using var _ = world;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        // A colour that is neither black nor a plain grey, so the check after closing shows that
        // exactly this value was kept and put back.
        RenderSettings.AmbientLight = new Color(0.3f, 0.4f, 0.5f, 1f);

        menu.OnBtnOpenMenu();
        // No step has run since the call, so the pause, the flags, the sound and the light are all
        // set by the opening call itself.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameManager.menuOpen);
        Assert.True(menu.menuClicked);
        Assert.True(Cinematic);
        Assert.Contains(world.Audio.Recorded, p => p.Event == "OpenMenu" && p.Action == AudioAction.Pause);
        Assert.Equal(new Color(0, 0, 0, 1), RenderSettings.AmbientLight);
        var dimmer = world.Get("Dimmer");
        Assert.True(dimmer.ActiveSelf);
        Assert.Equal(0.85f, dimmer.GetComponent<Image>()!.Alpha, 3);
        // Everything the menu animates runs on real time while the game's time stands still.
        world.RunFor(0.5);
        Assert.True(MenuFixture.AllActive(world.Get("LevelColumn")));
        // The saved progress of 4 makes this a level to leave, so the level column is used and the
        // map column stays off.
        Assert.False(world.Get("MapColumn").ActiveSelf);
        Assert.True(world.Get("Settings/Pages/General").ActiveSelf);
        Assert.Equal(0f, world.Get("Corner").Transform.LocalScale.X, 3);

        menu.OnBtnBack();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Cinematic);
        Assert.Contains(world.Audio.Recorded, p => p.Event == "OpenMenu" && p.Action == AudioAction.Resume);
        Assert.Equal(new Color(0.3f, 0.4f, 0.5f, 1f), RenderSettings.AmbientLight);
        // Time already runs again at this point, but the open flag is held a little longer than
        // the pause.
        world.RunFor(0.1);
        Assert.True(GameManager.menuOpen, "the closing tap must not reach the game");
        // Opening within that short hold is refused: the time scale stays at 1.
        menu.OnBtnOpenMenu();
        Assert.Equal(1f, Time.TimeScale);
        // Now 0.3 s have passed since closing, and the flag and the dimmer must both be gone.
        world.RunFor(0.2);
        Assert.False(GameManager.menuOpen);
        Assert.False(dimmer.ActiveSelf, "a see-through dimmer would still swallow taps");
        world.RunFor(0.5);
        // Closing switches off the entries but not the column that holds them, so the two are
        // checked apart.
        Assert.True(MenuFixture.NoneActive(world.Get("LevelColumn")));
        Assert.True(world.Get("LevelColumn").ActiveSelf);
        Assert.False(world.Get("Settings").ActiveSelf);
        Assert.Equal(1f, world.Get("Corner").Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_menu_opened_during_a_cinematic_leaves_the_lock_to_its_owner(bool cinematicBefore)
    {
        var (world, menu) = Level("Level02_1");
        using var _ = world;
        // The lock is taken before the menu opens, so the menu finds it held by someone else and
        // has to remember that.
        if (cinematicBefore) EventManager.FireCinematicStartEvent(false);
        var ends = new List<bool>();
        EventManager.CinematicEndEvent += ends.Add;
        menu.OnBtnOpenMenu();
        Assert.Equal(cinematicBefore, menu.isInCinematic);
        menu.OnBtnBack();
        // The second call meets a menu that is already closed and must not fire another end.
        menu.OnBtnBack();
        // If the menu took the lock itself, it fires exactly one end, with true. If the lock was
        // held before, it fires none and the cinematic goes on.
        Assert.Equal(cinematicBefore ? [] : [true], ends);
        Assert.Equal(cinematicBefore, Cinematic);
    }

    /// <summary>
    /// In Level01_1 the progress decides: 0 or no save gives the map column, 1 gives the level
    /// column. The two hubs show the map column even with progress 5 or 9, and Level05_5 shows the
    /// level column even with 0.
    /// </summary>
    [Theory]
    [InlineData("Level01_1", 0, true)]
    [InlineData("Level01_1", 1, false)]
    [InlineData("Level01_1", null, true)]
    [InlineData("Level_map", 5, true)]
    [InlineData("ExpansionWinterLevelSelect", 9, true)]
    [InlineData("Level05_5", 0, false)]
    public void The_map_column_shows_where_there_is_no_level_to_leave(string scene, int? progress, bool mapColumn)
    {
        // A null progress loads the level with no slot stored, which is a different case from a
        // slot whose progress is 0.
        var (world, menu) = progress is { } p ? Level(scene, Slot(11, Day(1), progress: p)) : Level(scene);
        using var _ = world;
        Assert.Equal(mapColumn, menu.UsesMapColumn());
        menu.OnBtnOpenMenu();
        world.RunFor(0.3);
        Assert.Equal(mapColumn, world.Get("MapColumn").ActiveSelf);
        Assert.Equal(!mapColumn, world.Get("LevelColumn").ActiveSelf);
    }

    /// <summary>
    /// The prefix alone does not pick the hub: 01_0 and 01_2 of the winter levels lead to the
    /// winter selection, while 01_4 leads to the main map.
    /// </summary>
    [Theory]
    [InlineData("ExpansionWinter01_2", "ExpansionWinterLevelSelect")]
    [InlineData("ExpansionWinter01_0", "ExpansionWinterLevelSelect")]
    [InlineData("Level05_5", "Level_map")]
    [InlineData("ExpansionWinter01_4", "Level_map")]
    public void Leaving_a_level_asks_first_and_goes_to_its_hub(string scene, string next)
    {
        var (world, menu) = Level(scene, Slot(11, Day(1), progress: 6));
        using var _ = world;
        menu.OnBtnOpenMenu();
        world.RunFor(0.3);
        menu.OnBtnExitLevel();
        world.RunFor(0.2);
        Assert.True(world.Get("ExitLevelPanel").ActiveSelf);
        Assert.False(world.Get("LevelColumn").ActiveSelf);
        Assert.False(world.Get("Settings").ActiveSelf);
        // The exit button only brings up the question. The scene must not change before the
        // answer.
        Assert.Equal(scene, world.ActiveScene.Name);

        menu.ExitConfirm(true);
        // The time scale is back at 1 as soon as the answer is given, before the fade has led to
        // the next scene.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(world.Get("ExitLevelPanel").ActiveSelf);
        world.RunUntil(() => world.ActiveScene.Name != scene, 300, "the fade out of the level");
        Assert.Equal(next, world.ActiveScene.Name);
    }

    [Fact]
    public void Declining_an_exit_brings_the_column_and_settings_back_and_the_start_menu_exit_loads_it()
    {
        var (world, menu) = Level("Level05_5", Slot(11, Day(1), progress: 6));
        using var _ = world;
        menu.OnBtnOpenMenu();
        world.RunFor(0.3);
        menu.OnBtnExitLevel();
        world.RunFor(0.2);
        // Declining returns to the open menu, not to the game, so the time scale is still 0 after
        // the column is back.
        menu.ExitConfirm(false);
        world.RunFor(0.3);
        Assert.False(world.Get("ExitLevelPanel").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get("LevelColumn")));
        Assert.True(world.Get("Settings").ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // The way to the start menu has its own panel and its own confirming call, separate from
        // those for leaving a level.
        menu.OnBtnMainMenu();
        world.RunFor(0.2);
        Assert.True(world.Get("ExitMainPanel").ActiveSelf);
        menu.ExitToMenuConfirm(true);
        world.RunUntil(() => world.ActiveScene.Name != "Level05_5", 300, "the fade to the start menu");
        Assert.Equal("StartMenu", world.ActiveScene.Name);
    }

    [Fact]
    public void The_corner_button_fades_to_rest_three_and_a_half_seconds_after_closing()
    {
        var (world, menu) = Level("Level_map");
        using var _ = world;
        var image = world.Get("Corner/Image").GetComponent<Image>()!;
        menu.OnBtnOpenMenu();
        world.RunFor(0.5);
        menu.OnBtnBack();
        world.RunFor(0.2);
        Assert.Equal(1f, image.Alpha, 3);
        // The checks fall at 0.2 s, 3.2 s and 3.55 s after closing: full, part of the way down,
        // and at the resting alpha of 0.15.
        world.RunFor(3.0);
        Assert.True(image.Alpha is > 0.15f and < 1f, $"half-way through the fade, alpha {image.Alpha}");
        world.RunFor(0.35);
        Assert.Equal(0.15f, image.Alpha, 3);

        // Opening again stops the fade; closing starts it over from full.
        menu.OnBtnOpenMenu();
        // The old fade had already ended at 0.15, so a full alpha 0.3 s after this call shows that
        // closing has reset it.
        menu.OnBtnBack();
        world.RunFor(0.3);
        Assert.Equal(1f, image.Alpha, 3);
    }

    [Fact]
    public void The_settings_follow_the_stored_keys_and_the_switches_flip_them_without_a_pulse()
    {
        var (world, menu) = Level("Level_map");
        using var _ = world;
        // The keys are written after the scene has started but before the menu opens, so the
        // values checked below must be read on opening.
        PlayerPrefs.SetFloat("Volume", 0.25f);
        PlayerPrefs.SetInt("HapticOn", 0);
        PlayerPrefs.SetInt("Rabbits", 1);
        var haptics = new LocalHaptics();
        // The recorder is put in place before any handler runs, so a pulse from opening or from a
        // switch would be caught.
        Platform.Haptics = haptics;
        menu.OnBtnOpenMenu();
        Assert.Equal(0.25f, world.Get("Volume").GetComponent<Slider>()!.Value, 3);
        // The stored values are inverted: 0 shows as on and 1 as off. Haptics start on and rabbits
        // off; after one press each, the keys hold 1 and 0 and the menu's own flags read false and
        // true.
        Assert.Equal("switchOn", world.Get("HapticSwitch").GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("switchOff", world.Get("RabbitsSwitch").GetComponent<Animator>()!.CurrentStateName);

        menu.OnBtnHaptic();
        menu.OnBtnRabbits();
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("HapticOn"), PlayerPrefs.GetInt("Rabbits")));
        Assert.Empty(haptics.Pulses);
        Assert.Contains(world.Audio.Recorded, p => p.Event == "ButtonToggle");
        Assert.False(menu.hapticOn);
        Assert.True(menu.rabbitsOn);

        // Setting the count to 0 fixes the starting point, so the language reached does not depend
        // on anything stored earlier.
        PlayerPrefs.SetInt("LangaugeCount", 0);
        menu.OnBtnLanguage(1);
        Assert.Equal(("Dutch", "Nederlands"), (Localization.CurrentLanguage, world.Get("LanguageText").GetComponent<Text>()!.Text));
    }

    // ---------------- the menu parent ----------------

    [Theory]
    [InlineData("Level_map", false, true)]
    [InlineData("Level01_1", false, true)]
    [InlineData("ExpansionWinterLevelSelect", false, true)]
    [InlineData("StartMenu", true, false)]
    [InlineData("SplashScreen", true, false)]
    [InlineData("Level05_5", false, false)]
    [InlineData("Level05_5", true, true)]
    public void The_menu_parent_shows_the_touch_menu_where_it_belongs(string scene, bool activeBefore, bool activeAfter)
    {
        using var world = MenuFixture.World();
        // The parent is created only in the first scene, yet it is looked up after the next one
        // has loaded, so it has to outlive the change of scene.
        world.AddScene("Boot", s =>
        {
            var parent = s.CreateGameObject("MenuParent").AddComponent<MenuParent>();
            parent.iOSMenu = MenuFixture.Child(s, parent.GameObject, "Touch", activeBefore);
            parent.macMenu = MenuFixture.Child(s, parent.GameObject, "Desktop", activeBefore);
            parent.tvMenu = MenuFixture.Child(s, parent.GameObject, "Tv", activeBefore);
        });
        world.AddScene(scene, _ => { });
        world.Load("Boot");
        world.Step();
        // The scene is changed through the scene manager after the parent has started, since the
        // parent acts on the load notice.
        SceneManager.LoadScene(scene);
        world.Step(2);

        Assert.Equal(scene, world.ActiveScene.Name);
        Assert.True(world.Logged("OnSceneLoaded: " + scene));
        Assert.Equal(activeAfter, world.Get("MenuParent/Touch").ActiveSelf);
        // The start and splash scenes switch the other menus off too. Everywhere else these keep
        // their earlier state, even where the touch menu is switched on.
        bool othersAfter = scene is "StartMenu" or "SplashScreen" ? false : activeBefore;
        Assert.Equal(othersAfter, world.Get("MenuParent/Desktop").ActiveSelf);
    }

    [Fact]
    public void A_switched_off_menu_parent_stops_listening_to_scene_loads()
    {
        using var world = MenuFixture.World();
        world.AddScene("Boot", s =>
        {
            var parent = s.CreateGameObject("MenuParent").AddComponent<MenuParent>();
            parent.iOSMenu = MenuFixture.Child(s, parent.GameObject, "Touch", false);
        });
        world.AddScene("Level_map", _ => { });
        world.AddScene("Level01_1", _ => { });
        world.Load("Boot");
        world.Step();
        // While it is inactive the parent must miss the next load, which the absent log line
        // shows.
        world.Get("MenuParent").SetActive(false);
        SceneManager.LoadScene("Level_map");
        world.Step(2);
        Assert.False(world.Logged("OnSceneLoaded: Level_map"));
        // Switching it on again has to renew the listening, so the load that follows is logged and
        // shows the touch menu.
        world.Get("MenuParent").SetActive(true);
        SceneManager.LoadScene("Level01_1");
        world.Step(2);
        Assert.True(world.Logged("OnSceneLoaded: Level01_1"));
        Assert.True(world.Get("MenuParent/Touch").ActiveSelf);
    }

    [Fact]
    public void Hover_sound_and_platform_hiding()
    {
        using var world = MenuFixture.World();
        var canvas = world.UI.CreateCanvas();
        var button = world.UI.CreateButton("Btn", canvas, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(200, 80));
        button.GameObject.AddComponent<ButtonHover>();
        var other = world.Create("TvOnly");
        other.AddComponent<HideOnAndroid>();
        world.Step();
        // One step after it was added, the component has switched off its own object.
        Assert.False(other.ActiveSelf);
        Assert.DoesNotContain(world.Audio.Recorded, p => p.Event == "ButtonHover");
        // The check before this line rules out a sound on creation, so the single post found
        // afterwards belongs to the pointer entering the button.
        world.UI.Hover("Canvas/Btn");
        world.Step();
        Assert.Single(world.Audio.Recorded, p => p.Event == "ButtonHover");
    }
}
