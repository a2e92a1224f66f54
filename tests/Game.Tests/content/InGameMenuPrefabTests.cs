/*
 * Drives the pause menu by clicks and key presses and reads the outcome back from the scene's
 * objects, PlayerPrefs, Time.TimeScale and GameManager.menuOpen. The tests start with Open, which
 * gives a running level with the menu closed, and go on through OpenMenu, which also waits for the
 * buttons to appear. AllShown and NoneShown judge a column of buttons by its children. Moves to
 * another scene through the menu come after a fade, so the tests wait for them with RunUntil
 * before looking at the new scene.
 */
namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped pause menu, played in the MenuTest scene (a board with the hero and the menu) the way
/// a player plays it: the corner button and the labelled buttons by mouse click, Esc on the keyboard.
/// </summary>
public sealed class InGameMenuPrefabTests
{
    private const string Menu = "MenuParent/TouchMenu";
    private const string Corner = Menu + "/MenuButton";

    /// <summary>The MenuTest scene, on the desktop unless told otherwise (a touch device adds the haptics row).</summary>
    private static TestWorld Open(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        // The platform is set after the runtime is made current and before the scene loads, so the
        // menu already finds it when it starts.
        Application.Platform = platform;
        world.Load("MenuTest");
        world.Step(3);
        return world;
    }

    /// <summary>
    /// Turns the two-way choice into the key name the other overload takes: true gives "Escape",
    /// false the empty name that means a click.
    /// </summary>
    private static void OpenMenu(TestWorld world, bool byKey) => OpenMenu(world, byKey ? "Escape" : "");

    /// <summary>Opens with the named key, or with a click on the corner button when none is named.</summary>
    private static void OpenMenu(TestWorld world, string key)
    {
        // Enum.Parse throws on a name that Key does not have, so a misspelt key in the test data
        // fails here and is not taken for a click.
        if (key.Length > 0) world.Input.PressKey(Enum.Parse<Key>(key));
        else world.UI.Click(Corner);
        // The buttons pop in one after the other, on real time.
        world.RunFor(0.6);
    }

    /// <summary>
    /// Needs the column active in the hierarchy and each direct child switched on, so one button
    /// that has not popped in yet makes it false.
    /// </summary>
    private static bool AllShown(GameObject column)
    {
        if (!column.ActiveInHierarchy) return false;
        for (int i = 0; i < column.Transform.ChildCount; i++)
            if (!column.Transform.GetChild(i).GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// Not the opposite of AllShown: a column with two of its five buttons up fails both. It asks
    /// for ActiveInHierarchy, so children that keep their own flag under a switched-off column
    /// count as hidden.
    /// </summary>
    private static bool NoneShown(GameObject column)
    {
        for (int i = 0; i < column.Transform.ChildCount; i++)
            if (column.Transform.GetChild(i).GameObject.ActiveInHierarchy) return false;
        return true;
    }

    /// <summary>
    /// Relies on LogLevel rising with severity, so that errors are caught along with warnings.
    /// </summary>
    private static void AssertCleanLog(TestWorld world) =>
        Assert.DoesNotContain(world.LogLines, l => l.Level >= LogLevel.Warning);

    [Theory]
    // "" is a click: on the corner button to open, on Resume to close
    [InlineData("", "")]
    [InlineData("Escape", "Escape")]
    [InlineData("", "Escape")]
    [InlineData("Escape", "")]
    [InlineData("GamepadStart", "GamepadStart")]
    public void The_corner_button_esc_and_the_pad_start_pause_the_level_and_resume_esc_and_start_let_it_go_on(string openKey, string closeKey)
    {
        using var world = Open();
        var levelColumn = world.Get(Menu + "/LevelColumn");
        var dimmer = world.Get(Menu + "/Dimmer");
        Assert.False(dimmer.ActiveSelf);
        Assert.True(NoneShown(levelColumn));

        OpenMenu(world, openKey);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameManager.menuOpen);
        Assert.True(AllShown(levelColumn), "the level column, with Exit level, in a level");
        Assert.False(world.Get(Menu + "/MapColumn").ActiveSelf);
        // Compares the names in child order, so moving a button within the column fails this as
        // surely as removing one.
        Assert.Equal(["Resume", "Restart", "Settings", "ExitLevel", "MainMenu"],
            Enumerable.Range(0, levelColumn.Transform.ChildCount).Select(i => levelColumn.Transform.GetChild(i).GameObject.Name));
        Assert.True(dimmer.ActiveSelf);
        Assert.Equal(0.85f, dimmer.GetComponent<Image>()!.Alpha, 3);
        Assert.True(world.Get(Menu + "/Settings/Pages/General").ActiveInHierarchy);
        // The corner button is hidden by shrinking it to nothing, so its scale is what tells;
        // after closing it must be back at 1.
        Assert.Equal(0f, world.Get(Corner).Transform.LocalScale.X, 3);
        // The buttons have finished popping in although the game's clock stands still.
        Assert.Equal(1f, world.Get(Menu + "/LevelColumn/Resume").Transform.LocalScale.X, 1);

        if (closeKey.Length > 0) world.Input.PressKey(Enum.Parse<Key>(closeKey));
        else world.UI.Click(Menu + "/LevelColumn/Resume");
        // Read straight after the press, before the half second that the flag, the dimmer and the
        // column are given: the game's clock has to start again without waiting for the menu to
        // finish closing.
        Assert.Equal(1f, Time.TimeScale);
        world.RunFor(0.5);
        Assert.False(GameManager.menuOpen);
        Assert.False(dimmer.ActiveSelf, "a see-through dimmer would still swallow the taps meant for the board");
        Assert.True(NoneShown(levelColumn));
        Assert.False(world.Get(Menu + "/Settings").ActiveSelf);
        Assert.Equal(1f, world.Get(Corner).Transform.LocalScale.X, 3);
        var icon = world.Get(Corner + "/Image").GetComponent<Graphic>()!;
        Assert.Equal(1f, icon.Alpha, 3);
        // The icon is fully visible half a second after closing and must have faded to 0.15 about
        // four seconds after it.
        world.RunFor(3.5);
        Assert.Equal(0.15f, icon.Alpha, 3);

        // Closed again, the corner button still opens it (a faint button is not a dead one).
        OpenMenu(world, byKey: false);
        Assert.True(GameManager.menuOpen);
        AssertCleanLog(world);
    }

    [Fact]
    public void Settings_comes_back_on_the_general_page_with_the_stored_volume_and_its_widgets_write_the_keys()
    {
        using var world = Open(RuntimePlatform.Touch);
        OpenMenu(world, byKey: false);
        world.UI.Click(Menu + "/Tabs/ControlsTab");
        world.Step(2);
        Assert.False(world.Get(Menu + "/Settings").ActiveSelf);
        Assert.True(world.Get(Menu + "/Controls").ActiveSelf);

        // Changed directly in the store while the settings are closed, so the slider value checked
        // below shows that opening the page reads the key.
        PlayerPrefs.SetFloat("Volume", 0.4f);
        world.UI.Click(Menu + "/LevelColumn/Settings");
        world.Step(2);
        Assert.True(world.Get(Menu + "/Settings/Pages/General").ActiveInHierarchy);
        Assert.False(world.Get(Menu + "/Controls").ActiveSelf, "the controls page gives way to the settings");
        var slider = world.Get(Menu + "/Settings/Pages/General/Volume").GetComponent<Slider>()!;
        Assert.Equal(0.4f, slider.Value, 3);

        float dragged = world.UI.DragSlider(Menu + "/Settings/Pages/General/Volume", 0.75f);
        // The drag only has to land near 0.75, hence one decimal. The value it really reached is
        // then what the stored key and the listener must agree with, to three.
        Assert.Equal(0.75f, dragged, 1);
        Assert.Equal(dragged, PlayerPrefs.GetFloat("Volume"), 3);
        Assert.Equal(dragged, AudioListener.Volume, 3);

        // Haptics start on (0); the switch flips the key and its picture, on real time.
        var haptic = world.Get(Menu + "/Settings/Pages/General/HapticSwitch");
        Assert.True(haptic.Transform.Find("On")!.GameObject.ActiveSelf);
        world.UI.Click(Menu + "/Settings/Pages/General/HapticSwitch");
        world.RunFor(0.3);
        // The key runs against its name: 1 goes with the switchOff state and the Off picture, 0
        // with haptics on.
        Assert.Equal(1, PlayerPrefs.GetInt("HapticOn"));
        Assert.Equal("switchOff", haptic.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(haptic.Transform.Find("Off")!.GameObject.ActiveSelf);
        Assert.False(haptic.Transform.Find("On")!.GameObject.ActiveSelf);

        world.UI.Click(Menu + "/Settings/Pages/General/RabbitsSwitch");
        world.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("Rabbits"));

        world.UI.Click(Menu + "/Settings/Pages/General/LanguageLeft");
        world.Step();
        // The caption shows the language's name in that language, while the key below stores the
        // English one: "Nederlands" against "Dutch".
        Assert.Equal("Nederlands", world.Get(Menu + "/Settings/Pages/General/LanguageName").GetComponent<Text>()!.Text);
        Assert.Equal("Dutch", PlayerPrefs.GetString("CurrentLan"));
        world.UI.Click(Menu + "/Settings/Pages/General/LanguageRight");
        world.Step();
        Assert.Equal("English", world.Get(Menu + "/Settings/Pages/General/LanguageName").GetComponent<Text>()!.Text);
        // None of the widgets may let the game go on; the level is still paused after all these
        // clicks.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Exit_level_yes_fades_to_the_map_where_the_same_menu_shows_the_map_column()
    {
        using var world = Open();
        OpenMenu(world, byKey: false);
        world.UI.Click(Menu + "/LevelColumn/ExitLevel");
        world.RunFor(0.2);
        Assert.True(world.Get(Menu + "/ExitLevelPanel").ActiveSelf);
        Assert.False(world.Get(Menu + "/Settings").ActiveSelf);
        Assert.Equal("MenuTest", world.ActiveScene.Name);

        world.UI.Click(Menu + "/ExitLevelPanel/YesButton");
        // Answering yes lifts the pause at once, ahead of the fade, while the level is still to be
        // left.
        Assert.Equal(1f, Time.TimeScale);
        world.RunUntil(() => world.ActiveScene.Name != "MenuTest", 300, "the fade out of the level");
        Assert.Equal("Level_map", world.ActiveScene.Name);
        world.RunFor(0.5);
        Assert.False(world.Get(Menu + "/ExitLevelPanel").ActiveSelf);

        // The menu came along to the map, and the map's own gave way to it; there it has nothing to leave.
        Assert.Single(EngineObject.FindObjectsOfType<MenuParent>());
        Assert.True(world.Get(Menu).ActiveInHierarchy);
        // Opening by key on the map shows that the menu still takes input after the change of
        // scene.
        OpenMenu(world, byKey: true);
        var mapColumn = world.Get(Menu + "/MapColumn").Transform;
        // On the map there is no level to start over: Restart level steps out of the column.
        Assert.Equal(["Resume", "Settings", "MainMenu"], Enumerable.Range(0, mapColumn.ChildCount)
            .Select(mapColumn.GetChild).Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
        // Asks for the hierarchy, since the button may keep its own flag while the level column
        // above it is hidden.
        Assert.False(world.Get(Menu + "/LevelColumn/ExitLevel").ActiveInHierarchy);
        AssertCleanLog(world);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Main_menu_no_or_esc_returns_to_the_column_and_stays_in_the_level(bool byKey)
    {
        using var world = Open();
        OpenMenu(world, byKey: false);
        world.UI.Click(Menu + "/LevelColumn/MainMenu");
        world.RunFor(0.2);
        // The panel is fetched once and kept, so the later check looks at the same object after it
        // has closed.
        var panel = world.Get(Menu + "/ExitMainMenuPanel");
        Assert.True(panel.ActiveSelf);
        Assert.True(NoneShown(world.Get(Menu + "/LevelColumn")));

        // With the question open, Esc answers no and does not close the whole menu: the column
        // comes back, menuOpen stays true and the clock stays at 0.
        if (byKey) world.Input.PressKey(Key.Escape);
        else world.UI.Click(Menu + "/ExitMainMenuPanel/NoButton");
        world.RunFor(0.5);
        Assert.False(panel.ActiveSelf);
        Assert.True(AllShown(world.Get(Menu + "/LevelColumn")));
        Assert.True(world.Get(Menu + "/Settings/Pages/General").ActiveInHierarchy);
        Assert.True(GameManager.menuOpen);
        Assert.Equal(0f, Time.TimeScale);
        // Gives a scene change started by mistake time to show before the scene's name is read.
        world.RunFor(1.0);
        Assert.Equal("MenuTest", world.ActiveScene.Name);

        // Asked again, yes goes to the start menu, where the touch menu switches itself off.
        world.UI.Click(Menu + "/LevelColumn/MainMenu");
        world.RunFor(0.2);
        world.UI.Click(Menu + "/ExitMainMenuPanel/YesButton");
        world.RunUntil(() => world.ActiveScene.Name == "StartMenu", 300, "the fade to the start menu");
        world.Step(2);
        // Found by position, so the touch menu has to stay the first child of MenuParent.
        Assert.False(world.Get("MenuParent").Transform.GetChild(0).GameObject.ActiveSelf);
        AssertCleanLog(world);
    }

    [Fact]
    public void A_level_that_places_the_menu_again_keeps_the_one_that_came_along()
    {
        using var world = Open();
        // Taken before the next level loads, so that the end of the test can tell which of the two
        // menus was kept.
        var survivor = world.Get("MenuParent").GetComponent<MenuParent>()!;
        world.AddScene("Level05_5", s =>
        {
            // Builds a second menu under the same object names, with a MenuParent and an
            // InGameMenu of its own, as a rival to the one that came along.
            var parent = s.CreateGameObject("MenuParent").AddComponent<MenuParent>();
            parent.iOSMenu = s.CreateGameObject("TouchMenu");
            parent.iOSMenu.Transform.SetParent(parent.Transform, false);
            parent.iOSMenu.AddComponent<InGameMenu>();
        });
        SceneManager.LoadScene("Level05_5");
        world.Step(3);
        Assert.Equal("Level05_5", world.ActiveScene.Name);
        var parents = EngineObject.FindObjectsOfType<MenuParent>(includeInactive: true);
        // Inactive objects are searched too, so a duplicate that was only switched off would fail
        // here. Comparing with the survivor also rules out that the newcomer replaced it.
        Assert.Equal([survivor], parents);
        Assert.Single(EngineObject.FindObjectsOfType<InGameMenu>(includeInactive: true));

        // The menu that was kept must still open and show its level column in a level it was not
        // loaded with.
        OpenMenu(world, byKey: true);
        Assert.True(GameManager.menuOpen);
        Assert.True(AllShown(world.Get(Menu + "/LevelColumn")));
        AssertCleanLog(world);
    }
}
