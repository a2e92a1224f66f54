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
    private const string Menu = "Canvas/Menu";
    private const string Column = Menu + "/MainMenu";

    private static TestWorld World()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    /// <summary>The start menu with its intro skipped by Enter, and the main column up.</summary>
    private static TestWorld StartMenuByKeys(int? slot = null)
    {
        var world = World();
        if (slot is { } n) Store(Slot(n, Day(1), progress: 3));
        world.Load("StartMenu");
        world.Step(2);
        world.Input.PressKey(Key.Enter);
        Assert.True(world.Get(Menu).GetComponent<StartMenu>()!.introFinished, "Enter skips the intro");
        world.RunFor(1.6);
        Assert.True(MenuFixture.AllActive(world.Get(Column)), "the main column is up");
        return world;
    }

    private static MenuNavigator Navigator(TestWorld world, string path = Menu) => world.Get(path).GetComponent<MenuNavigator>()!;

    private static string? SelectedName(TestWorld world, string path = Menu) => Navigator(world, path).Selected?.Name;

    private static string? SelectedPath(TestWorld world, string path = Menu) => Navigator(world, path).Selected?.GameObject.Path;

    /// <summary>Presses the keys one after the other, with a short pause after each for panels to build up.</summary>
    private static void Keys(TestWorld world, params Key[] keys)
    {
        foreach (var k in keys)
        {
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
        Assert.True(frameRect.XMin < playRect.XMin && frameRect.XMax > playRect.XMax && frameRect.YMin < playRect.YMin && frameRect.YMax > playRect.YMax,
            $"the frame {frameRect} lies around Play {playRect}");

        Keys(world, Key.DownArrow);
        Assert.Equal("Bonus", SelectedName(world));
        Assert.False(world.Get(Column + "/Play/buttonSelect").ActiveSelf, "the mark leaves the button the selection left");
        Assert.True(world.Get(Column + "/Bonus/buttonSelect").ActiveSelf);
        Keys(world, Key.UpArrow);
        Assert.Equal("Play", SelectedName(world));

        Keys(world, Key.Enter);
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade to the first level");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
    }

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
        for (int i = 1; i < order.Length; i++)
        {
            Keys(world, down);
            Assert.Equal(order[i], SelectedName(world));
        }
        Keys(world, down);
        Assert.Equal("Quit", SelectedName(world));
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
        world.Input.SetAxis("Vertical", -1f);
        world.Step();
        Assert.Equal("Bonus", SelectedName(world));
        world.RunFor(MenuNavigator.RepeatDelay - 0.1);
        Assert.Equal("Bonus", SelectedName(world));
        world.RunFor(0.15);
        Assert.Equal("Settings", SelectedName(world));
        world.Input.SetAxis("Vertical", 0f);
        world.RunFor(1);
        Assert.Equal("Settings", SelectedName(world));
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
        while (Navigator(world).Selected != volume)
        {
            string before = SelectedPath(world)!;
            Keys(world, Key.UpArrow);
            Assert.NotEqual(before, SelectedPath(world)); // the volume lies above, so Up must reach it
        }
        float start = volume.Value;
        Keys(world, Key.LeftArrow, Key.LeftArrow);
        Assert.Equal(Math.Max(0f, start - 2 * MenuNavigator.SliderStep), volume.Value, 3);
        Assert.Equal(volume.Value, AudioListener.Volume, 3);
        Assert.Equal(volume.Value, PlayerPrefs.GetFloat(PrefKeys.Volume), 3);

        Keys(world, Key.Escape);
        Assert.False(world.Get(Menu + "/SmallSettings").ActiveSelf, "Esc left the settings");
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
        Keys(world, Key.LeftArrow);
        Assert.Equal(Menu + "/QuitPanel/YesButton", SelectedPath(world));
        Keys(world, back);
        Assert.False(world.Get(Menu + "/QuitPanel").ActiveSelf);
        Assert.False(world.Runtime.QuitRequested);
        world.RunFor(1);
        Assert.True(MenuFixture.AllActive(world.Get(Column)));
    }

    [Fact]
    public void A_delete_confirmation_starts_on_no_so_two_enters_never_delete_a_game()
    {
        using var world = StartMenuByKeys(slot: 11);
        Keys(world, Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.Enter); // Settings
        Keys(world, Key.DownArrow, Key.Enter); // Saved games
        Assert.True(world.Get(Menu + "/Settings/Pages/SaveSlots").ActiveSelf);
        var delete = world.Get(Menu + "/Settings/Pages/SaveSlots/Scroll/Viewport/Content/11").Transform.GetChild(2).GetComponent<Button>()!;
        for (int i = 0; i < 6 && Navigator(world).Selected != delete; i++) Keys(world, Key.RightArrow);
        Assert.Same(delete, Navigator(world).Selected);
        Keys(world, Key.Enter);
        Assert.True(world.Get(Menu + "/DeletePanel").ActiveSelf);
        Assert.Equal(Menu + "/DeletePanel/NoButton", SelectedPath(world));
        Keys(world, Key.Enter);
        Assert.False(world.Get(Menu + "/DeletePanel").ActiveSelf);
        Assert.Contains(Read(), s => s.saveSlot == 11 && s.IsLive);
    }

    [Fact]
    public void The_mouse_hides_the_selection_and_a_click_becomes_where_the_keys_carry_on()
    {
        using var world = StartMenuByKeys();
        Keys(world, Key.DownArrow);
        Assert.True(Navigator(world).Showing);
        world.Input.State.SetMousePosition(new Vector2(5, 5));
        world.Step();
        world.Input.State.SetMousePosition(new Vector2(9, 9));
        world.Step();
        Assert.False(Navigator(world).Showing);
        Assert.False(world.Get(Menu + "/SelectionFrame").ActiveSelf, "the frame hides while the mouse is in use");
        Assert.False(world.Get(Column + "/Play/buttonSelect").ActiveSelf);

        // A click that does nothing lasting (the achievements screen opens over the menu) still moves the keys there.
        var achievements = world.Get(Column + "/Achievements").GetComponent<RectTransform>()!.ScreenRect.Center;
        world.Input.Click(achievements);
        world.Step();
        Keys(world, Key.DownArrow);
        Assert.Equal("Achievements", SelectedName(world)); // shown where the mouse left it
        Keys(world, Key.DownArrow);
        Assert.Equal("Quit", SelectedName(world));
    }
}
