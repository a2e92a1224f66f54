/*
 * Plays the start menu and the pause menu through simulated keys, stick, pad and mouse, then
 * checks which control MenuNavigator has selected and which panels are active. Start-menu tests
 * begin in StartMenuByKeys and most pause-menu tests in PausedByKeys; both return a world that is
 * ready for input and that the test must dispose. Keys then sends presses with world time between
 * them, and SelectedName and SelectedPath read where the selection went. Menu state, time scale
 * and preferences are read through statics, so they belong to the world being played. A first
 * direction key only reveals the selection, so a walk usually needs one press more than its steps.
 */
using System.Numerics;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus;

/// <summary>
/// The shipped menus played with the keyboard and a game pad alone: real key events into the
/// headless world, frame by frame, through the start menu, its settings and confirmations, and the
/// pause menu; and the mouse taking turns with the keys.
/// </summary>
public sealed class MenuNavigatorTests : SaveTestBase
{
    /// <summary>
    /// Object paths are names joined by slashes from the scene root, so renaming or moving an
    /// object in the shipped menu breaks the lookups built on these constants.
    /// </summary>
    private const string Menu = "Canvas/Menu";
    private const string Column = Menu + "/MainMenu";

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static TestWorld World()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    /// <summary>The start menu with its intro skipped by Enter, and the main column up.</summary>
    private static TestWorld StartMenuByKeys(params int[] slots)
    {
        var world = World();
        // Slots are stored before the scene loads, so the menu finds them when it starts. The slot
        // at index i gets Day(i + 1): for 11, 12, 13 the day arguments are 1, 2, 3. With no slots
        // given nothing is stored here.
        if (slots.Length > 0) Store(slots.Select((n, i) => Slot(n, Day(i + 1), progress: 3)).ToArray());
        world.Load("StartMenu");
        // Frames run before the key so that Enter reaches a menu that has already started its
        // intro.
        world.Step(2);
        world.Input.PressKey(Key.Enter);
        // No step lies between the press and this check, so PressKey must have taken effect by the
        // time it returns.
        Assert.True(world.Get(Menu).GetComponent<StartMenu>()!.introFinished, "Enter skips the intro");
        // The column comes up only some time after the intro ends, and a key sent earlier could
        // arrive while it is still building.
        world.RunFor(1.6);
        Assert.True(MenuFixture.AllActive(world.Get(Column)), "the main column is up");
        return world;
    }

    /// <summary>
    /// The path names the object that carries the navigator: Menu for the start menu, Pause for the
    /// pause menu. A missing component surfaces as a null reference at the caller.
    /// </summary>
    private static MenuNavigator Navigator(TestWorld world, string path = Menu) => world.Get(path).GetComponent<MenuNavigator>()!;

    /// <summary>
    /// Null means that nothing is selected, which some tests assert directly on the navigator.
    /// </summary>
    private static string? SelectedName(TestWorld world, string path = Menu) => Navigator(world, path).Selected?.Name;

    /// <summary>
    /// The full path tells apart controls that share a name, such as the NoButton of the quit panel
    /// and that of the delete panel.
    /// </summary>
    private static string? SelectedPath(TestWorld world, string path = Menu) => Navigator(world, path).Selected?.GameObject.Path;

    /// <summary>Presses the keys one after the other, with a short pause after each for panels to build up.</summary>
    private static void Keys(TestWorld world, params Key[] keys)
    {
        foreach (var k in keys)
        {
            // Each key is a separate press followed by half a second of world time, so a check
            // after Keys sees the settled menu and not one in mid-change.
            world.Input.PressKey(k);
            world.RunFor(0.5);
        }
    }

    [Fact]
    public void Enter_skips_the_intro_and_the_arrows_and_enter_start_the_first_level()
    {
        using var world = StartMenuByKeys();
        Keys(world, Key.DownArrow);
        // The first key only shows where the keys are; it does not move yet.
        Assert.Equal("Play", SelectedName(world));
        Assert.True(world.Get(Column + "/Play/buttonSelect").ActiveSelf, "the selected button shows its own mark");
        var frame = world.Get(Menu + "/SelectionFrame");
        Assert.True(frame.ActiveSelf, "the selection frame shows");
        var playRect = world.Get(Column + "/Play").GetComponent<RectTransform>()!.ScreenRect;
        var frameRect = frame.GetComponent<RectTransform>()!.ScreenRect;
        // All four comparisons are strict, so a frame exactly as large as the button would fail as
        // well.
        Assert.True(frameRect.XMin < playRect.XMin && frameRect.XMax > playRect.XMax && frameRect.YMin < playRect.YMin && frameRect.YMax > playRect.YMax,
            $"the frame {frameRect} lies around Play {playRect}");

        Keys(world, Key.DownArrow);
        Assert.Equal("Bonus", SelectedName(world));
        Assert.False(world.Get(Column + "/Play/buttonSelect").ActiveSelf, "the mark leaves the button the selection left");
        Assert.True(world.Get(Column + "/Bonus/buttonSelect").ActiveSelf);
        Keys(world, Key.UpArrow);
        Assert.Equal("Play", SelectedName(world));

        Keys(world, Key.Enter);
        // The scene name changes only after a fade, so the test waits for any change first and
        // checks afterwards which level came up.
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade to the first level");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
    }

    /// <summary>
    /// For each pair of keys the first press reveals Play, four more reach Quit, one further press
    /// stays there, and four presses of the other key lead back to Play.
    /// </summary>
    [Theory]
    // keys that move down the column and back up: arrows, WASD, the pad's d-pad
    [InlineData(Key.DownArrow, Key.UpArrow)]
    [InlineData(Key.S, Key.W)]
    [InlineData(Key.GamepadDpadDown, Key.GamepadDpadUp)]
    public void Every_direction_key_walks_the_column_and_stops_at_its_ends(Key down, Key up)
    {
        using var world = StartMenuByKeys();
        Keys(world, down);
        string[] order = ["Play", "Bonus", "Settings", "Achievements", "Quit"];
        // Counting starts at 1 because the press above only revealed Play, which is index 0.
        for (int i = 1; i < order.Length; i++)
        {
            Keys(world, down);
            Assert.Equal(order[i], SelectedName(world));
        }
        // One press past the last button: the selection must stay on Quit and not wrap round to
        // Play.
        Keys(world, down);
        Assert.Equal("Quit", SelectedName(world));
        // The selection already stands on index 4, so the way up starts with index 3,
        // Achievements, and ends with index 0, Play.
        for (int i = order.Length - 2; i >= 0; i--)
        {
            Keys(world, up);
            Assert.Equal(order[i], SelectedName(world));
        }
    }

    [Fact]
    public void The_stick_moves_once_per_push_and_repeats_only_when_held()
    {
        using var world = StartMenuByKeys();
        Keys(world, Key.DownArrow); // shows the selection on Play
        // A negative value pushes down. The axis keeps its value until it is set again, so this
        // stands for a stick that is held and not tapped.
        world.Input.SetAxis("Vertical", -1f);
        world.Step();
        Assert.Equal("Bonus", SelectedName(world));
        // This stops a tenth of a second short of the repeat delay, so the held stick must not
        // have moved the selection a second time.
        world.RunFor(MenuNavigator.RepeatDelay - 0.1);
        Assert.Equal("Bonus", SelectedName(world));
        // Now the delay is passed by about 0.05 seconds, enough for one repeat. A second repeat
        // within that short rest would land on Achievements and fail the check.
        world.RunFor(0.15);
        Assert.Equal("Settings", SelectedName(world));
        // Back at the centre the repeat has to stop, so a whole second passes without a move.
        world.Input.SetAxis("Vertical", 0f);
        world.RunFor(1);
        Assert.Equal("Settings", SelectedName(world));
        // A push that lasts a single frame still counts as one move, from Settings up to Bonus,
        // and letting go adds none.
        world.Input.SetAxis("Vertical", 1f);
        world.Step();
        world.Input.SetAxis("Vertical", 0f);
        world.Step();
        Assert.Equal("Bonus", SelectedName(world));
    }

    [Fact]
    public void Settings_open_on_their_first_page_and_back_returns_to_the_settings_button()
    {
        using var world = StartMenuByKeys();
        // Three presses make two moves: the first reveals Play, then come Bonus and Settings.
        Keys(world, Key.DownArrow, Key.DownArrow, Key.DownArrow);
        Assert.Equal("Settings", SelectedName(world));
        Keys(world, Key.GamepadSouth);
        Assert.True(world.Get(Menu + "/SmallSettings").ActiveSelf, "A pressed Settings");
        Assert.Equal(Menu + "/SmallSettings/General", SelectedPath(world));

        // Right goes over to the page, and on the volume slider left and right step the volume.
        Keys(world, Key.RightArrow);
        var selected = Navigator(world).Selected;
        Assert.NotNull(selected);
        Assert.StartsWith(Menu + "/Settings/Pages/General/", selected!.GameObject.Path);
        var volume = world.Get(Menu + "/Settings/Pages/General/Volume").GetComponent<Slider>()!;
        // The slider is searched for by going up, so the test does not depend on which control of
        // the page Right lands on. If Up stops moving the selection, the check inside fails
        // instead of letting the loop run on.
        while (Navigator(world).Selected != volume)
        {
            string before = SelectedPath(world)!;
            Keys(world, Key.UpArrow);
            Assert.NotEqual(before, SelectedPath(world)); // the volume lies above, so Up must reach it
        }
        float start = volume.Value;
        Keys(world, Key.LeftArrow, Key.LeftArrow);
        // Two presses take off two steps, and the Max covers a slider that starts less than two
        // steps above zero, where it must stop at 0.
        Assert.Equal(Math.Max(0f, start - 2 * MenuNavigator.SliderStep), volume.Value, 3);
        // The new volume has to arrive in three places: the slider, the audio listener that is
        // heard, and the stored preference.
        Assert.Equal(volume.Value, AudioListener.Volume, 3);
        Assert.Equal(volume.Value, PlayerPrefs.GetFloat(PrefKeys.Volume), 3);

        Keys(world, Key.Escape);
        Assert.False(world.Get(Menu + "/SmallSettings").ActiveSelf, "Esc left the settings");
        // The main column needs longer than the pause in Keys to come back. After that the
        // selection is again on the button that opened the settings.
        world.RunFor(1);
        Assert.True(MenuFixture.AllActive(world.Get(Column)));
        Assert.Equal("Settings", SelectedName(world));
    }

    [Theory]
    // Esc and the pad's B both go back
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadEast)]
    public void Back_on_the_main_column_asks_to_quit_on_no_and_back_again_closes_the_question(Key back)
    {
        using var world = StartMenuByKeys();
        Keys(world, back);
        Assert.True(world.Get(Menu + "/QuitPanel").ActiveSelf, "back on the main column asks whether to quit");
        Assert.Equal(Menu + "/QuitPanel/NoButton", SelectedPath(world));
        // Moving to Yes first gives the next press its meaning: back must close the question
        // without confirming the selected button.
        Keys(world, Key.LeftArrow);
        Assert.Equal(Menu + "/QuitPanel/YesButton", SelectedPath(world));
        Keys(world, back);
        Assert.False(world.Get(Menu + "/QuitPanel").ActiveSelf);
        // Closing the panel alone would not prove the answer was no, so the quit request is
        // checked too.
        Assert.False(world.Runtime.QuitRequested);
        world.RunFor(1);
        Assert.True(MenuFixture.AllActive(world.Get(Column)));
    }

    [Fact]
    public void A_delete_confirmation_starts_on_no_so_two_enters_never_delete_a_game()
    {
        using var world = StartMenuByKeys(11);
        Keys(world, Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.Enter); // Settings
        Keys(world, Key.DownArrow, Key.Enter); // Saved games
        Assert.True(world.Get(Menu + "/Settings/Pages/SaveSlots").ActiveSelf);
        // The row is found by its slot number, but the delete button only by its position as the
        // third child. Reordering the children of a row would make this pick another control.
        var delete = world.Get(Menu + "/Settings/Pages/SaveSlots/Scroll/Viewport/Content/11").Transform.GetChild(2).GetComponent<Button>()!;
        // The number of presses to the button is left open, with six as the limit. If it is not
        // reached, the check below fails.
        for (int i = 0; i < 6 && Navigator(world).Selected != delete; i++) Keys(world, Key.RightArrow);
        Assert.Same(delete, Navigator(world).Selected);
        Keys(world, Key.Enter);
        Assert.True(world.Get(Menu + "/DeletePanel").ActiveSelf);
        Assert.Equal(Menu + "/DeletePanel/NoButton", SelectedPath(world));
        // This is the second Enter in a row. It falls on No, so it closes the question and the
        // slot is kept.
        Keys(world, Key.Enter);
        Assert.False(world.Get(Menu + "/DeletePanel").ActiveSelf);
        // The slot is read back from the store, not from the menu, so a row that merely stays on
        // display is not enough.
        Assert.Contains(Read(), s => s.saveSlot == 11 && s.IsLive);
    }

    [Fact]
    public void Down_the_saved_games_scrolls_each_one_into_view_enter_asks_to_load_it_and_new_game_starts_one()
    {
        using var world = StartMenuByKeys(11, 12, 13, 14);
        Keys(world, Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.Enter); // Settings
        Keys(world, Key.DownArrow, Key.Enter); // Saved games
        const string Content = Menu + "/Settings/Pages/SaveSlots/Scroll/Viewport/Content";
        var view = world.Get(Menu + "/Settings/Pages/SaveSlots/Scroll/Viewport").GetComponent<RectTransform>()!;
        Keys(world, Key.RightArrow);
        Assert.StartsWith(Content + "/", SelectedPath(world));
        // Up to the top of the list first, whichever slot the list opened on.
        for (int i = 0; i < 4 && SelectedPath(world) != Content + "/11/LoadButton"; i++) Keys(world, Key.UpArrow);
        Assert.Equal(Content + "/11/LoadButton", SelectedPath(world));
        foreach (var slot in (int[])[12, 13, 14])
        {
            Keys(world, Key.DownArrow);
            Assert.Equal(Content + $"/{slot}/LoadButton", SelectedPath(world));
            // Both rectangles are read anew for each slot, after the pause in Keys, so they show
            // the list where it has scrolled to.
            UiRect r = world.Get(Content + $"/{slot}/LoadButton").GetComponent<RectTransform>()!.ScreenRect, v = view.ScreenRect;
            // Only the vertical edges count, as the list scrolls up and down, and half a unit is
            // allowed for rounding.
            Assert.True(r.YMin >= v.YMin - 0.5f && r.YMax <= v.YMax + 0.5f, $"slot {slot} at {r} lies inside the list's view {v}");
        }
        Keys(world, Key.DownArrow);
        Assert.Equal(Content + "/SaveSlotButtonEmpty", SelectedPath(world)); // the new-game button
        // Up leads from the new-game button back to the last slot, so the load question that
        // follows must be about 14.
        Keys(world, Key.UpArrow, Key.Enter);
        Assert.True(world.Get(Menu + "/LoadPanel").ActiveSelf);
        Assert.Equal(14, world.Get(Menu).GetComponent<StartMenu>()!.saveToLoad);
        // Esc dismisses the question without loading, so the start menu is still the active scene.
        Keys(world, Key.Escape);
        Assert.False(world.Get(Menu + "/LoadPanel").ActiveSelf);
        Assert.Equal("StartMenu", world.ActiveScene.Name);

        // A new game from the end of the list: its question starts on Yes, and Yes starts the first level.
        for (int i = 0; i < 6 && SelectedPath(world) != Content + "/SaveSlotButtonEmpty"; i++) Keys(world, Key.DownArrow);
        Keys(world, Key.Enter);
        Assert.True(world.Get(Menu + "/NewGamePanel").ActiveSelf);
        Assert.Equal(Menu + "/NewGamePanel/YesButton", SelectedPath(world));
        Keys(world, Key.Enter);
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade to the first level");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
        // The four stored slots plus the one the new game created.
        Assert.Equal(5, Read().Count);
    }

    [Fact]
    public void A_page_over_the_menu_on_a_canvas_of_its_own_keeps_the_keys_off_the_buttons_under_it()
    {
        using var world = StartMenuByKeys();
        Keys(world, Key.DownArrow);
        Assert.Equal("Play", SelectedName(world));
        // A full-screen page with a dimmer, as the achievements page lies over the start menu.
        var page = world.UI.CreateCanvas("OverPage", sortOrder: 60);
        var dimmer = world.UI.CreateStretched("Dimmer", page).GameObject.AddComponent<Image>();
        dimmer.Color = new Color(0f, 0f, 0f, 0.7f);
        // One frame lets the new canvas take its place above the menu before the keys arrive.
        world.Step();
        // Each of these keys would show if it got through: Down would move to Bonus, Escape would
        // ask to quit, and Enter would start the level.
        Keys(world, Key.DownArrow, Key.Escape, Key.Enter);
        Assert.Null(Navigator(world).Selected);
        Assert.False(world.Get(Menu + "/SelectionFrame").ActiveSelf, "no frame on a button the player cannot reach");
        Assert.False(world.Get(Menu + "/QuitPanel").ActiveSelf, "Esc meant for the page does not ask to quit");
        Assert.Equal("StartMenu", world.ActiveScene.Name);

        // With the page gone, a single Down lands on Bonus, one below Play, so the menu kept its
        // place while nothing was selected.
        EngineObject.Destroy(page.GameObject);
        world.Step();
        Keys(world, Key.DownArrow);
        Assert.Equal("Bonus", SelectedName(world));
    }

    [Fact]
    public void The_mouse_hides_the_selection_and_a_click_becomes_where_the_keys_carry_on()
    {
        using var world = StartMenuByKeys();
        Keys(world, Key.DownArrow);
        Assert.True(Navigator(world).Showing);
        // Two positions, a frame apart, make sure there is a movement between frames, wherever the
        // pointer was before.
        world.Input.State.SetMousePosition(new Vector2(5, 5));
        world.Step();
        world.Input.State.SetMousePosition(new Vector2(9, 9));
        world.Step();
        Assert.False(Navigator(world).Showing);
        Assert.False(world.Get(Menu + "/SelectionFrame").ActiveSelf, "the frame hides while the mouse is in use");
        Assert.False(world.Get(Column + "/Play/buttonSelect").ActiveSelf);

        // The first key after the mouse came to rest on a button shows the selection there.
        var settings = world.Get(Column + "/Settings").GetComponent<RectTransform>()!.ScreenRect.Center;
        world.Input.State.SetMousePosition(settings);
        // The pointer rests on the button before the key comes. That key then only reveals
        // Settings; it does not go on to Achievements.
        world.Step(2);
        Keys(world, Key.DownArrow);
        Assert.Equal("Settings", SelectedName(world));
        Assert.True(world.Get(Menu + "/SelectionFrame").ActiveSelf);
        Keys(world, Key.DownArrow);
        Assert.Equal("Achievements", SelectedName(world));

        // A click makes the clicked button the keys' starting point: Settings by mouse, then Credits.
        Vector2 Centre(string path) => world.Get(path).GetComponent<RectTransform>()!.ScreenRect.Center;
        world.Input.Click(Centre(Column + "/Settings"));
        // The small settings column has to build up before its Credits button can be clicked.
        world.RunFor(0.6);
        world.Input.Click(Centre(Menu + "/SmallSettings/Credits"));
        // With the pointer off the buttons, hovering cannot explain a selection on Credits; only
        // the click before it can.
        world.Input.State.SetMousePosition(new Vector2(5, 5)); // and the mouse moves on, off every button
        world.RunFor(0.3);
        Assert.True(world.Get(Menu + "/Settings/Pages/Credits").ActiveSelf);
        Assert.False(Navigator(world).Showing);
        Keys(world, Key.DownArrow);
        Assert.Equal("Credits", SelectedName(world)); // shown where the mouse left it
        Keys(world, Key.DownArrow);
        Assert.Equal("Back", SelectedName(world));
    }

    // ---------------- the pause menu ----------------

    private const string Pause = "MenuParent/TouchMenu";

    /// <summary>The MenuTest level (a board, the hero, the menu) with the pause menu opened by Esc.</summary>
    private static TestWorld PausedByKeys()
    {
        var world = TestWorld.FromContent("MenuTest");
        world.Step(3);
        world.Input.PressKey(Key.Escape);
        // The opening needs a moment, and the tests that follow press keys at once, so the wait
        // belongs in here.
        world.RunFor(0.6);
        Assert.True(GameManager.menuOpen);
        return world;
    }

    /// <summary>
    /// The image colour is what tells a lit tab from an unlit one.
    /// </summary>
    private static Color FaceOf(TestWorld world, string path) => world.Get(path).GetComponent<Image>()!.Color;

    [Fact]
    public void Restart_level_by_keys_reloads_the_level_through_the_fade_and_resumes_the_game()
    {
        using var world = PausedByKeys();
        // The old board is kept to see later that it was destroyed. Single throws unless there is
        // exactly one.
        var oldBoard = EngineObject.FindObjectsOfType<BoardManager>().Single();
        Keys(world, Key.DownArrow);
        Assert.Equal(Pause + "/LevelColumn/Resume", SelectedPath(world, Pause));
        var frame = world.Get(Pause + "/SelectionFrame");
        Assert.True(frame.ActiveSelf, "the selection frame shows in the pause menu");
        Assert.True(frame.GetComponent<RectTransform>()!.ScreenRect.Contains(world.Get(Pause + "/LevelColumn/Resume").GetComponent<RectTransform>()!.ScreenRect.Center));
        Keys(world, Key.DownArrow);
        Assert.Equal(Pause + "/LevelColumn/Restart", SelectedPath(world, Pause));

        int loads = 0;
        // Subscribed after the first load of the level, so the count starts at zero and covers the
        // restarts alone.
        world.Runtime.SceneManager.SceneLoaded += _ => loads++;
        Keys(world, Key.Enter);
        // The pause must already be lifted while the fade runs, before any scene has loaded.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, loads); // the fade first
        world.RunUntil(() => loads > 0, 300, "the fade and the reload of the level");
        Assert.Equal(1, loads);
        Assert.Equal("MenuTest", world.ActiveScene.Name);
        Assert.False(oldBoard.IsAlive, "the level was built anew");
        Assert.Single(EngineObject.FindObjectsOfType<BoardManager>());
        // A reload could leave two menus, the one that survives loads and the one the level
        // brings, so the count must be exactly one.
        Assert.Single(EngineObject.FindObjectsOfType<MenuParent>());
        world.RunFor(0.5);
        Assert.False(GameManager.menuOpen);
        Assert.False(world.Get(Pause + "/SelectionFrame").ActiveInHierarchy, "no frame over the level once the menu is closed");

        // The survivor menu opens again and may restart again.
        world.Input.PressKey(Key.Escape);
        world.RunFor(0.6);
        Assert.True(GameManager.menuOpen);
        // The handler is called directly this time, since the walk by keys was shown above. A
        // second load proves that the first restart left nothing behind that blocks another.
        world.Get(Pause).GetComponent<InGameMenu>()!.OnBtnRestartLevel();
        world.RunUntil(() => loads > 1, 300, "a second restart");
    }

    [Fact]
    public void The_settings_button_brings_the_keys_into_the_settings_and_the_lit_tab_follows_the_page()
    {
        using var world = PausedByKeys();
        // Taken right after opening, when the General tab is lit and the Controls tab is not.
        // These two colours are the reference for the checks further down, so no colour value is
        // fixed here.
        Color open = FaceOf(world, Pause + "/Tabs/GeneralTab"), closed = FaceOf(world, Pause + "/Tabs/ControlsTab");
        Assert.NotEqual(open, closed);

        Keys(world, Key.DownArrow, Key.DownArrow, Key.DownArrow);
        Assert.Equal(Pause + "/LevelColumn/Settings", SelectedPath(world, Pause));
        Keys(world, Key.Enter);
        // Enter carries the selection out of the column and straight onto the volume slider, with
        // no further key.
        Assert.Equal(Pause + "/Settings/Pages/General/Volume", SelectedPath(world, Pause));
        // The fallback of 1 applies when no volume has been stored yet.
        float before = PlayerPrefs.GetFloat(PrefKeys.Volume, 1f);
        Keys(world, Key.LeftArrow);
        Assert.Equal(before - MenuNavigator.SliderStep, PlayerPrefs.GetFloat(PrefKeys.Volume), 3);

        Keys(world, Key.UpArrow); // the tabs lie above the volume
        var tab = Navigator(world, Pause).Selected!;
        Assert.StartsWith(Pause + "/Tabs/", tab.GameObject.Path);
        // Up may reach either tab, so Right is pressed only if the selection is not on Controls
        // already.
        if (tab.Name != "ControlsTab") Keys(world, Key.RightArrow);
        Assert.Equal(Pause + "/Tabs/ControlsTab", SelectedPath(world, Pause));
        Keys(world, Key.Enter);
        Assert.True(world.Get(Pause + "/Controls").ActiveSelf);
        Assert.Equal(open, FaceOf(world, Pause + "/Tabs/ControlsTab"));
        Assert.Equal(closed, FaceOf(world, Pause + "/Tabs/GeneralTab"));

        // From the controls page the Settings button shows the settings again.
        world.UI.Click(Pause + "/LevelColumn/Settings");
        world.Step(2);
        Assert.False(world.Get(Pause + "/Controls").ActiveSelf);
        // The whole hierarchy is asked because a page can keep its own active flag while a parent
        // hides it.
        Assert.True(world.Get(Pause + "/Settings/Pages/General").ActiveInHierarchy);
        Assert.Equal(open, FaceOf(world, Pause + "/Tabs/GeneralTab"));
        Assert.Equal(closed, FaceOf(world, Pause + "/Tabs/ControlsTab"));

        // Closed, the tabs go with the pages.
        world.Input.PressKey(Key.Escape);
        world.RunFor(0.5);
        Assert.False(world.Get(Pause + "/Tabs/GeneralTab").ActiveInHierarchy);
    }

    [Fact]
    public void The_pads_b_answers_no_to_leaving_and_then_closes_the_menu()
    {
        using var world = PausedByKeys();
        // This reveals the selection, and the loop then walks down until it reaches ExitLevel. The
        // loop has no limit, so it relies on that button being reachable by Down.
        Keys(world, Key.DownArrow);
        while (Navigator(world, Pause).Selected?.Name != "ExitLevel") Keys(world, Key.DownArrow);
        Keys(world, Key.GamepadSouth);
        Assert.True(world.Get(Pause + "/ExitLevelPanel").ActiveSelf);
        Assert.Equal(Pause + "/ExitLevelPanel/NoButton", SelectedPath(world, Pause));
        // The first press answers only the question and leaves the menu open; the second, with no
        // question up, closes the menu and lets time run again.
        Keys(world, Key.GamepadEast);
        Assert.False(world.Get(Pause + "/ExitLevelPanel").ActiveSelf);
        Assert.True(GameManager.menuOpen);
        Assert.Equal("ExitLevel", Navigator(world, Pause).Selected?.Name); // back where the player left
        Keys(world, Key.GamepadEast);
        Assert.False(GameManager.menuOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("MenuTest", world.ActiveScene.Name);
    }

    [Fact]
    public void Arrow_keys_in_a_level_with_the_menu_closed_select_nothing()
    {
        var world = TestWorld.FromContent("MenuTest");
        using (world)
        {
            world.Step(3);
            // With nothing selected by Down, Enter has no button to press, so the menu must stay
            // closed.
            Keys(world, Key.DownArrow, Key.Enter);
            Assert.Null(Navigator(world, Pause).Selected);
            Assert.False(GameManager.menuOpen, "Enter does not press the corner button");
            Assert.False(world.Get(Pause + "/SelectionFrame").ActiveSelf);
        }
    }

    [Fact]
    public void A_steady_frame_of_the_pause_menu_driven_by_keys_allocates_almost_nothing()
    {
        using var world = PausedByKeys();
        // One key: the frame shows on Resume and keeps following the menu, looked for every frame.
        Keys(world, Key.DownArrow);
        // Sixty frames of warm-up keep one-time allocations, such as those of first calls, out of
        // the measurement.
        world.Step(60);
        // The counter covers the current thread only, so work on other threads does not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this check a navigator that had gone idle could pass the limit without doing the
        // work being measured.
        Assert.True(Navigator(world, Pause).Showing);
        // The limit is 600 × 64 = 38,400 bytes in total, an average of under 64 bytes a frame, so
        // a rare small allocation is tolerated.
        Assert.True(spent < 600 * 64, $"{spent} bytes over 600 frames");
    }
}
