/*
 * Checks what the content's menus show a player: which rows are active, how far apart they sit and
 * which words their texts use. Two tests open a menu and compare the centres of neighbouring rows,
 * because a hidden row must also give up its space. The wording test scans the English table first
 * and then the Text components of one scene, pooling the hits so that a failure lists them
 * together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Shiftwood.Game.Tests.menus;

/// <summary>What the menus say and show on the desktop: no switch for a phone's vibration or notifications, and controls worded for a mouse.</summary>
public sealed class DesktopWordingTests
{
    private const string General = "Canvas/Menu/Settings/Pages/General/";

    /// <summary>
    /// Looks at the active state through the parents, so a row on a closed page counts as hidden,
    /// and so does a path that finds nothing.
    /// </summary>
    private static bool Shown(TestWorld world, string path) => world.Find(path) is { ActiveInHierarchy: true };

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.Touch, true)]
    public void The_haptics_and_notification_rows_show_only_on_touch_and_the_rows_below_close_up(RuntimePlatform platform, bool shown)
    {
        using var world = MenuFixture.ShippedSettings(platform);
        foreach (var row in (string[])["Label_haptics", "HapticSwitch", "Label_notifications", "NotificationSwitch"])
            Assert.True(Shown(world, General + row) == shown, $"{row} on {platform}");
        Assert.True(Shown(world, General + "RabbitsSwitch"));
        // On the desktop the rabbits row takes the place of the hidden haptics row, and the language row the next one.
        float volume = world.UI.CenterOf(General + "Volume").Y, rabbits = world.UI.CenterOf(General + "RabbitsSwitch").Y;
        float language = world.UI.CenterOf(General + "Label_language").Y;
        // Rows sit 110 layout units apart, scaled by 720/1080 to about 73.3. With the haptics row
        // shown, volume and rabbits are two pitches apart, about 146.7; with it hidden, one.
        float pitch = 110f * 720f / 1080f;
        Assert.Equal(shown ? 2 * pitch : pitch, volume - rabbits, 1);
        Assert.Equal(shown ? 2 * pitch : pitch, rabbits - language, 1);
    }

    [Fact]
    public void The_pause_menu_hides_its_haptics_row_on_the_desktop_and_lifts_rabbits_into_its_place()
    {
        using var world = TestWorld.FromContent("MenuTest");
        world.Step(3);
        world.Input.PressKey(Key.Escape);
        world.RunFor(0.6);
        const string page = "MenuParent/TouchMenu/Settings/Pages/General/";
        Assert.False(Shown(world, page + "HapticSwitch"));
        Assert.False(Shown(world, page + "HapticLabel"));
        Assert.True(Shown(world, page + "RabbitsSwitch"));
        Assert.Equal(70f * 720f / 1080f, world.UI.CenterOf(page + "Volume").Y - world.UI.CenterOf(page + "RabbitsSwitch").Y, 1);
    }

    /// <summary>
    /// Matches whole words only: "tap" and "haptic" are caught, "tape" and "touches" are not, so
    /// another inflection has to be listed here.
    /// </summary>
    private static readonly Regex PhoneWords = new(@"\b(tap|taps|tapping|pinch|pinching|swipe|swiping|touch|haptics?|notifications?)\b", RegexOptions.IgnoreCase);

    [Fact]
    public void The_English_texts_a_desktop_player_can_see_speak_of_the_mouse_keyboard_and_pad_not_of_fingers()
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentDatabase.FindContentRoot()!, "localization", "English.json")))!;
        // Only the rows a desktop player never sees may keep phone words.
        var hidden = new HashSet<string> { "settings.haptics", "settings.notifications" };
        var found = table.Where(e => !hidden.Contains(e.Key) && PhoneWords.IsMatch(e.Value)).Select(e => $"{e.Key}: {e.Value}").ToList();

        using var world = TestWorld.FromContent("MenuTest");
        world.Step(3);
        // Inactive objects are included so that closed panels are read too. TouchOnly exempts only
        // a text on the same object, not texts below it.
        foreach (var text in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
            if (PhoneWords.IsMatch(text.Text) && text.GameObject.GetComponent<TouchOnly>() == null)
                found.Add($"{text.GameObject.Path}: {text.Text}");
        Assert.Empty(found);
        Assert.Contains("mouse", table["controls.slide"], StringComparison.OrdinalIgnoreCase);
    }
}
