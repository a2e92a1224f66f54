/*
 * Clicks the haptics and rabbits switches in the start menu and checks the stored preference, the
 * movement of the knob and the state of the pause menu. The stored number is inverted, 0 for on
 * and 1 for off, and the knob rests right of the track's centre when on.
 */
namespace Shiftwood.Game.Tests.menus;

/// <summary>The settings switches of the shipped menus: the knob travels to the stored side, and both menus show the same key.</summary>
public sealed class SettingsSwitchTests
{
    private const string General = "Canvas/Menu/Settings/Pages/General/";

    /// <summary>The shipped start menu on its settings page, as a touch device shows it (with the haptics row).</summary>
    private static TestWorld StartMenuOnSettings() => MenuFixture.ShippedSettings(RuntimePlatform.Touch);

    [Theory]
    [InlineData("HapticSwitch", "HapticOn")]
    [InlineData("RabbitsSwitch", "Rabbits")]
    public void A_click_on_a_start_menu_switch_slides_its_knob_to_the_new_side_and_back(string name, string key)
    {
        using var world = StartMenuOnSettings();
        string knob = General + name + "/Knob";
        float track = world.UI.CenterOf(General + name).X;
        // A key that was never stored reads as 0 and therefore counts as on.
        bool on = PlayerPrefs.GetInt(key) == 0;
        Assert.True(on == world.UI.CenterOf(knob).X > track, $"{name} opens with its knob on the {(on ? "off" : "on")} side");

        // Two clicks cover both directions and end on the side where the switch began.
        for (int flip = 0; flip < 2; flip++)
        {
            float from = world.UI.CenterOf(knob).X;
            world.UI.Click(General + name);
            on = !on;
            Assert.Equal(on ? 0 : 1, PlayerPrefs.GetInt(key));
            // The knob is sampled in mid-slide. If it travels from 0 to 20, this sample must lie
            // between 1 and 19, so a jump to either end fails.
            world.Step(4);
            float mid = world.UI.CenterOf(knob).X;
            world.RunFor(0.5);
            float to = world.UI.CenterOf(knob).X;
            Assert.True(on == to > track, $"after the click {name} is {(on ? "on" : "off")} but its knob rests at {to} (track centre {track})");
            Assert.True(MathF.Abs(to - from) > 10f, $"the knob of {name} moved from {from} to {to} only");
            // A few frames after the click it is on its way rather than already there.
            Assert.True(MathF.Abs(mid - from) < MathF.Abs(to - from) - 1f && MathF.Abs(mid - to) < MathF.Abs(to - from) - 1f,
                $"the knob of {name} jumped: {from} → {mid} → {to}");
        }
    }

    [Fact]
    public void The_pause_menu_shows_what_the_start_menu_switched()
    {
        using var world = StartMenuOnSettings();
        // The values are read before the clicks, so the checks hold whichever side the switches
        // start on.
        bool haptics = MenuSettings.HapticsOn, rabbits = MenuSettings.RabbitsShown;
        world.UI.Click(General + "HapticSwitch");
        world.UI.Click(General + "RabbitsSwitch");
        world.RunFor(0.5);
        var start = world.Get("Canvas/Menu").GetComponent<StartMenu>()!;
        Assert.Equal((!haptics, !rabbits), (start.hapticOn, start.rabbitsOn));

        world.Load("MenuTest");
        world.Step(2);
        var pause = world.Find("MenuParent/TouchMenu")!.GetComponent<InGameMenu>()!;
        pause.OnBtnOpenMenu();
        world.RunFor(0.5);
        Assert.Equal((!haptics, !rabbits), (pause.hapticOn, pause.rabbitsOn));
        // The animator has to match the flag as well, or the switch would show the wrong side.
        Assert.Equal(!haptics ? "switchOn" : "switchOff", pause.hapticButtonAnimator!.CurrentStateName);
        Assert.Equal(!rabbits ? "switchOn" : "switchOff", pause.rabbitsButtonAnimator!.CurrentStateName);
        Assert.Equal(!haptics, pause.hapticButtonAnimator.Transform.Find("On")!.GameObject.ActiveSelf);
    }
}
