using Shiftwood.Game.Tests.menus;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped front end played as a player meets it: the splash, the start menu with its settings,
/// save slots and confirmations, and the end credits, pressed through their own buttons.
/// </summary>
public sealed class FrontEndScenesTests : SaveTestBase
{
    /// <summary>
    /// The longer paths build on this one, so a moved menu is corrected in one place.
    /// </summary>
    private const string Menu = "Canvas/Menu";
    private const string Pages = Menu + "/Settings/Pages";
    private const string Slots = Pages + "/SaveSlots/Scroll/Viewport/Content";

    /// <summary>The shipped content on this device; the menus lead into the shipped level and map scenes.</summary>
    private static TestWorld World()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    /// <summary>The start menu opened and its intro skipped by a tap on the backdrop, with the column up.</summary>
    private static TestWorld MenuUp()
    {
        var world = World();
        world.Load("StartMenu");
        world.Step(2);
        // Any later check of the main column relies on this tap; without it the intro runs for
        // more than twelve seconds.
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")), "the main column is up");
        return world;
    }

    private static string TextOf(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.Text;

    /// <summary>
    /// Names of the direct children that are switched on, in hierarchy order. A destroyed object
    /// stays until its frame ends, so those pending are left out; otherwise a rebuilt list could
    /// show old and new rows together.
    /// </summary>
    private static string[] ActiveChildren(TestWorld world, string path)
    {
        var t = world.Get(path).Transform;
        return Enumerable.Range(0, t.ChildCount).Select(t.GetChild)
            .Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyPending).Select(c => c.GameObject.Name).ToArray();
    }

    /// <summary>No warning or error was logged, but for the <paramref name="explained"/> lines a test names and says why.</summary>
    private static void AssertQuiet(TestWorld world, params string[] explained)
    {
        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error)
            .Select(e => e.ToString()).Where(line => !explained.Any(line.EndsWith)).ToArray();
        Assert.True(noisy.Length == 0, "warnings or errors:\n" + string.Join("\n", noisy));
    }

    [Theory]
    [InlineData(false, "Level01_1")]
    [InlineData(true, "StartMenu")]
    public void The_splash_plays_the_logo_film_for_the_window_and_moves_on_after_five_seconds(bool hasSlot, string next)
    {
        using var world = World();
        if (hasSlot) Store(Slot(1, Day(1), progress: 4));
        world.Load("SplashScreen");
        world.Step();
        // The logo film for the test window's 16:9 plays into the image that covers the screen.
        var film = world.Get("Canvas/Video").GetComponent<VideoPlayer>()!;
        Assert.Equal(("Intro16x9", "Intro16x9"), (film.Clip!.Name, film.TargetTexture!.Name));
        Assert.Same(film.TargetTexture, world.Get("Canvas/Video").GetComponent<RawImage>()!.Texture);
        Assert.True(film.IsPlaying);
        Assert.Contains(world.Audio.Recorded, p => p.Event == "SplashLogo");
        Assert.False(world.Get("Canvas/Loading").ActiveSelf);

        world.RunFor(4.9);
        Assert.Equal("SplashScreen", world.ActiveScene.Name);
        Assert.InRange(film.Time, 4.8, 5.0);
        // The frame before the next scene is built shows the loading sign.
        world.RunUntil(() => world.Get("Canvas/Loading").ActiveSelf, 12, "the loading sign");
        Assert.Equal("SplashScreen", world.ActiveScene.Name);
        world.RunFor(0.1);
        Assert.Equal(next, world.ActiveScene.Name);
        if (hasSlot) Assert.NotNull(world.Find(Menu));
        AssertQuiet(world);
    }

    [Theory]
    [InlineData(1920, 1080, "Intro16x9", true)]
    [InlineData(2560, 1440, "Intro16x9_4k", true)]
    [InlineData(1024, 768, "Intro4x3", true)]
    [InlineData(2340, 1080, "Intro19_5x9", true)]
    [InlineData(1430, 1000, "Intro4_3x3", true)]
    [InlineData(1280, 800, "Intro16x10", true)]
    [InlineData(2400, 1080, "Intro16x9", false)] // 2.22 has no film of its own: the scene's default plays
    public void The_shipped_splash_plays_the_film_made_for_the_windows_shape(int width, int height, string film, bool madeForIt)
    {
        using var world = new TestWorld(screenWidth: width, screenHeight: height);
        world.Runtime.MakeCurrent();
        world.LoadContentScene("SplashScreen");
        world.Step(3);
        var player = world.Get("Canvas/Video").GetComponent<VideoPlayer>()!;
        Assert.Equal((film, film), (player.Clip!.Name, player.TargetTexture!.Name));
        Assert.Same(player.TargetTexture, world.Get("Canvas/Video").GetComponent<RawImage>()!.Texture);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0.0, 0.06); // a switched film starts from its beginning
        // Each film is drawn in its own shape, which is the shape it was chosen for.
        if (madeForIt) Assert.Equal((float)width / height, (float)player.Clip.Width / player.Clip.Height, 0.02f);
    }

    [Fact]
    public void The_start_menu_comes_up_by_itself_after_its_intro_with_the_play_caption()
    {
        using var world = World();
        world.Load("StartMenu");
        world.Step();
        // Nothing has been pressed yet, so the scene itself must have switched this menu on.
        Assert.True(world.Get(Menu).ActiveSelf, "the decider switches the touch menu on");
        var column = world.Get(Menu + "/MainMenu");
        // No tap this time. The column is still hidden after 12.3 s and up by 12.9 s, which places
        // the end of the intro between them.
        world.RunFor(12.3);
        Assert.False(column.ActiveSelf);
        Assert.True(world.Get("Backdrop/RedBird").ActiveSelf);
        world.RunFor(0.6);
        Assert.True(MenuFixture.AllActive(column));
        Assert.Equal("Play", TextOf(world, Menu + "/MainMenu/Play/Label"));
        Assert.Equal("Bonus", TextOf(world, Menu + "/MainMenu/Bonus/Label"));
        AssertQuiet(world);
    }

    [Fact]
    public void Settings_opens_the_general_page_whose_widgets_work_and_back_returns_to_the_main_column()
    {
        using var world = MenuUp();
        world.UI.Click(Menu + "/MainMenu/Settings");
        world.RunFor(1);
        Assert.False(world.Get(Menu + "/MainMenu").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/SmallSettings")));
        Assert.Equal(["General"], ActiveChildren(world, Pages));
        Assert.Equal("English", TextOf(world, Pages + "/General/LanguageName"));
        Assert.False(world.Get("Backdrop/PlayerFlare").ActiveSelf);

        // The desktop has no haptics row; the rabbits switch works the same way.
        Assert.False(world.Get(Pages + "/General/HapticSwitch").ActiveInHierarchy);
        world.UI.Click(Pages + "/General/RabbitsSwitch");
        world.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("Rabbits"));
        Assert.False(world.Get(Pages + "/General/RabbitsSwitch").GetComponent<Animator>()!.GetBool("bool_On"));

        // A language step renames the language and every localized caption follows at once.
        world.UI.Click(Pages + "/General/LanguageRight");
        world.Step();
        Assert.Equal("Français", TextOf(world, Pages + "/General/LanguageName"));
        Assert.Equal("Retour", TextOf(world, Menu + "/SmallSettings/Back/Label"));
        world.UI.Click(Pages + "/General/LanguageLeft");
        world.Step();
        Assert.Equal(("English", "Back"), (PlayerPrefs.GetString("CurrentLan"), TextOf(world, Menu + "/SmallSettings/Back/Label")));

        // Controls is opened by the scene, and the menu's own page buttons close it again.
        world.UI.Click(Menu + "/SmallSettings/Controls");
        world.Step();
        Assert.Equal(["Controls"], ActiveChildren(world, Pages));
        world.UI.Click(Menu + "/SmallSettings/Credits");
        world.Step();
        Assert.Equal(["Credits"], ActiveChildren(world, Pages));

        world.UI.Click(Menu + "/SmallSettings/Back");
        world.RunFor(1);
        Assert.False(world.Get(Menu + "/Settings").ActiveSelf);
        Assert.False(world.Get(Menu + "/SmallSettings").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")));
        Assert.True(world.Get("Backdrop/PlayerFlare").ActiveSelf);
        AssertQuiet(world);
    }

    [Fact]
    public void Play_on_a_fresh_save_makes_a_slot_and_fades_into_the_opening_level()
    {
        using var world = World();
        // Stores a save without any slots, so Play has to create the first one.
        Store();
        world.Load("StartMenu");
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);

        world.UI.Click(Menu + "/MainMenu/Play");
        world.Step();
        var slot = Assert.Single(Read());
        // The new slot must also become the selected one, or the game would have nothing to
        // continue with.
        Assert.Equal(slot.saveSlot, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.True(world.Get("Backdrop/GameStart").ActiveSelf);
        Assert.False(world.Get(Menu + "/MainMenu/Bonus/Caption").ActiveSelf);
        // The scene changes when the fade is over, not on the click, so the test waits for the
        // name to differ.
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade into the game");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
        AssertQuiet(world);
    }

    [Fact]
    public void The_save_slot_page_lists_the_slots_and_its_confirmations_delete_cancel_and_load()
    {
        using var world = World();
        // Slot 11, the one loaded, stays within the four levels the shipped map has markers for.
        Store(Slot(11, Day(1), progress: 3), Slot(12, Day(2), progress: 25));
        PlayerPrefs.SetInt("LocalSelectedSlot", 12);
        world.Load("StartMenu");
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);
        Assert.Equal("Continue", TextOf(world, Menu + "/MainMenu/Play/Label"));
        world.UI.Click(Menu + "/MainMenu/Settings");
        world.RunFor(1);
        world.UI.Click(Menu + "/SmallSettings/SaveSlots");
        world.RunFor(0.5);

        Assert.Equal(["11", "12", "SaveSlotButtonEmpty"], ActiveChildren(world, Slots));
        Assert.Equal("Save 2", TextOf(world, Slots + "/12/LoadButton/Texts/Label"));
        Assert.Equal("100%", TextOf(world, Slots + "/12/LoadButton/Texts/Progress"));
        Assert.Equal(ThisDevice, TextOf(world, Slots + "/11/LoadButton/Texts/Device"));
        Assert.True(world.Get(Slots + "/12/LoadButton").GetComponent<Animator>()!.GetBool("bool_selected"));

        world.UI.Click(Slots + "/11/DeleteButton");
        world.Step();
        Assert.True(world.Get(Menu + "/DeletePanel").ActiveSelf);
        Assert.False(world.Get(Menu + "/Settings").ActiveSelf);
        world.UI.Click(Menu + "/DeletePanel/NoButton");
        world.RunFor(0.5);
        Assert.False(world.Get(Menu + "/DeletePanel").ActiveSelf);
        Assert.Equal(["SaveSlots"], ActiveChildren(world, Pages));
        Assert.All(Read(), s => Assert.False(s.deleteFlag));

        world.UI.Click(Slots + "/11/LoadButton");
        world.Step();
        Assert.True(world.Get(Menu + "/LoadPanel").ActiveSelf);
        world.UI.Click(Menu + "/LoadPanel/YesButton");
        world.Step();
        Assert.Equal(11, PlayerPrefs.GetInt("LocalSelectedSlot"));
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade into the map");
        Assert.Equal("Level_map", world.ActiveScene.Name);
        AssertQuiet(world);
    }

    [Fact]
    public void Quit_asks_first_and_no_brings_the_main_column_back()
    {
        using var world = MenuUp();
        world.UI.Click(Menu + "/MainMenu/Quit");
        world.RunFor(0.5);
        Assert.True(world.Get(Menu + "/QuitPanel").ActiveSelf);
        // The question hides the main column, so No has to bring it back as well as close the
        // panel.
        Assert.False(world.Get(Menu + "/MainMenu").ActiveSelf);
        world.UI.Click(Menu + "/QuitPanel/NoButton");
        world.RunFor(1);
        Assert.False(world.Get(Menu + "/QuitPanel").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")));
        AssertQuiet(world);
    }

    [Fact]
    public void The_credits_roll_with_the_menu_hidden_and_return_to_the_map()
    {
        using var world = World();
        Store(Slot(3, Day(1), progress: 25, last: "Level09_0a"));
        PlayerPrefs.SetInt("LocalSelectedSlot", 3);
        world.Load("Credits");
        world.Step();
        // The menu hidden is the persistent one: the credits scene has no stand-in to find first.
        var menu = Assert.Single(EngineObject.FindObjectsOfType<MenuParent>(includeInactive: true)).GameObject;
        Assert.Same(world.Runtime.SceneManager.PersistentScene, menu.Scene);
        Assert.False(menu.ActiveSelf);
        var roll = world.Get("Canvas/Window/Roll").GetComponent<RectTransform>()!;
        float start = roll.AnchoredPosition.Y;
        world.RunFor(5);
        Assert.True(roll.AnchoredPosition.Y > start + 500, "the credits roll upwards");
        Assert.False(menu.ActiveSelf, "no menu over the roll");
        Assert.Equal("Made by the Shiftwood contributors", TextOf(world, "Canvas/Window/Roll/CreditsList/Team"));
        Assert.Equal("Thank you for playing!", TextOf(world, "Canvas/Window/Roll/Thanks"));

        world.RunFor(5.7);
        Assert.Equal("Level_map", world.ActiveScene.Name);
        Assert.True(menu.ActiveSelf, "the menu is back on the map");
        Assert.Same(menu, Assert.Single(EngineObject.FindObjectsOfType<MenuParent>(includeInactive: true)).GameObject);
        Assert.Equal("Level01_1", Assert.Single(Read()).lastLevelName);
        // The shipped map has markers for the first four levels only, so the finale's progress finds
        // none of its own there yet: the map says so and shows the island without them.
        AssertQuiet(world, "no map marker for level 24 (4 markers)", "no map marker for level 23 (4 markers)");
    }
}
