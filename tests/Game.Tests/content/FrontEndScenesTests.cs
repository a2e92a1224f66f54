using Shiftwood.Game.Tests.menus;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped front end played as a player meets it: the splash, the start menu with its settings,
/// save slots and confirmations, and the end credits, pressed through their own buttons.
/// </summary>
public sealed class FrontEndScenesTests : SaveTestBase
{
    private const string Menu = "Canvas/Menu";
    private const string Pages = Menu + "/Settings/Pages";
    private const string Slots = Pages + "/SaveSlots/Scroll/Viewport/Content";

    /// <summary>The shipped content on this device, with empty stand-ins for the level scenes the menus load.</summary>
    private static TestWorld World()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        foreach (var name in (string[])["Level01_1", "Level_map", "ExpansionWinterLevelSelect"])
            world.AddScene(name, _ => { });
        return world;
    }

    /// <summary>The start menu opened and its intro skipped by a tap on the backdrop, with the column up.</summary>
    private static TestWorld MenuUp()
    {
        var world = World();
        world.Load("StartMenu");
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")), "the main column is up");
        return world;
    }

    private static string TextOf(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.Text;

    private static string[] ActiveChildren(TestWorld world, string path)
    {
        var t = world.Get(path).Transform;
        return Enumerable.Range(0, t.ChildCount).Select(t.GetChild)
            .Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyPending).Select(c => c.GameObject.Name).ToArray();
    }

    private static void AssertQuiet(TestWorld world)
    {
        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToArray();
        Assert.True(noisy.Length == 0, "warnings or errors:\n" + string.Join("\n", noisy));
    }

    [Theory]
    [InlineData(false, "Level01_1")]
    [InlineData(true, "StartMenu")]
    public void The_splash_shows_the_name_and_moves_on_after_five_seconds(bool hasSlot, string next)
    {
        using var world = World();
        if (hasSlot) Store(Slot(1, Day(1), progress: 4));
        world.Load("SplashScreen");
        world.Step();
        Assert.Equal("Shiftwood", TextOf(world, "Canvas/LogoText"));
        Assert.False(world.Get("Canvas/Loading").ActiveSelf);

        world.RunFor(4.9);
        Assert.Equal("SplashScreen", world.ActiveScene.Name);
        world.RunFor(0.2);
        Assert.Equal(next, world.ActiveScene.Name);
        if (hasSlot) Assert.NotNull(world.Find(Menu));
        AssertQuiet(world);
    }

    [Fact]
    public void The_start_menu_comes_up_by_itself_after_its_intro_with_the_play_caption()
    {
        using var world = World();
        world.Load("StartMenu");
        world.Step();
        Assert.True(world.Get(Menu).ActiveSelf, "the decider switches the touch menu on");
        var column = world.Get(Menu + "/MainMenu");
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
        Store();
        world.Load("StartMenu");
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);

        world.UI.Click(Menu + "/MainMenu/Play");
        world.Step();
        var slot = Assert.Single(Read());
        Assert.Equal(slot.saveSlot, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.True(world.Get("Backdrop/GameStart").ActiveSelf);
        Assert.False(world.Get(Menu + "/MainMenu/Bonus/Caption").ActiveSelf);
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade into the game");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
        AssertQuiet(world);
    }

    [Fact]
    public void The_save_slot_page_lists_the_slots_and_its_confirmations_delete_cancel_and_load()
    {
        using var world = World();
        Store(Slot(11, Day(1), progress: 5), Slot(12, Day(2), progress: 25));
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
        Assert.False(world.Get("MenuParent").ActiveSelf);
        var roll = world.Get("Canvas/Window/Roll").GetComponent<RectTransform>()!;
        float start = roll.AnchoredPosition.Y;
        world.RunFor(5);
        Assert.True(roll.AnchoredPosition.Y > start + 500, "the credits roll upwards");
        Assert.Equal("Thank you for playing!", TextOf(world, "Canvas/Window/Roll/Thanks"));

        world.RunFor(5.7);
        Assert.Equal("Level_map", world.ActiveScene.Name);
        Assert.Equal("Level01_1", Assert.Single(Read()).lastLevelName);
        AssertQuiet(world);
    }
}
