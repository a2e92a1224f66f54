/*
 * Starts the real game in a window on the virtual display, clicks through its menus with xdotool
 * and checks the button rectangles in the state dump written at the end. Click points come from
 * StartMenuPoint, which lays out the same menu in an in-process test world of the same size. Play
 * then runs the game and the steps, and AssertLaidOut judges the dump it returns. The steps must
 * be over before the run's seconds are, because the dump shows only the final state.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Shiftwood.Desktop.Tests;

/// <summary>
/// The menus laid out in the real window at the smallest size the game allows and at the usual one:
/// every button the state dump shows lies inside the window and none covers another.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayoutTests(VirtualDisplay display)
{
    /// <summary>Four saved games, so the list scrolls and its last entry, New game, has to be reached.</summary>
    private static string DataDirWithSlots()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shiftwood-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Progress runs 0, 3, 6, 9 over slots 0 to 3, so the cards differ. The query is lazy and
        // is evaluated by the serializer below.
        var slots = Enumerable.Range(0, 4).Select(i => new Dictionary<string, object>
        {
            ["saveSlot"] = i, ["dateTime"] = $"1/{i + 1}/2027 10:0{i}:00 AM", ["device"] = "desk", ["mainProgress"] = i * 3,
            ["expansionProgress"] = 0, ["midLevelProgress"] = 0, ["lastLevelName"] = "Level01_1", ["lastLevelNameExp"] = "", ["deleteFlag"] = false,
        });
        // The save is JSON inside JSON: the slot list is serialized to text, and that text becomes
        // the string value of SaveData. Writing the list there as a plain object would change the
        // file's shape.
        var document = JsonSerializer.Serialize(new Dictionary<string, object> { ["SaveSlots"] = slots });
        File.WriteAllText(Path.Combine(dir, "SaveFile.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["SaveData"] = document }));
        return dir;
    }

    /// <summary>The window pixel (from the top left) of a start-menu object's centre in a window of the given size, once the main column is up.</summary>
    private static (int x, int y) StartMenuPoint(int width, int height, string path)
    {
        using var world = TestWorld.WithContent();
        // The size is set before the scene loads and steps, so the point is measured on a layout
        // made for that size.
        world.Runtime.MakeCurrent();
        world.Runtime.Screen.Width = width;
        world.Runtime.Screen.Height = height;
        foreach (var name in (string[])["Level01_1", "Level_map", "ExpansionWinterLevelSelect"]) world.AddScene(name, _ => { });
        world.Load("StartMenu");
        world.Step(2);
        // The tap and the 1.6 s after it bring the main column up; SkipAndOpenSettings does the
        // same in the real window with a click.
        world.Input.Tap(new Vector2(width * 0.75f, height * 0.25f));
        world.RunFor(1.6);
        var c = world.UI.CenterOf(path);
        // The world measures Y from the bottom and xdotool from the top, hence the flip: a centre
        // at Y 120 in a 480 high window gives 360.
        return ((int)MathF.Round(c.X), (int)MathF.Round(height - c.Y));
    }

    /// <summary>
    /// A button's rectangle in window pixels, X and Y being its top left corner.
    /// </summary>
    private sealed record Box(string Path, float X, float Y, float W, float H)
    {
        /// <summary>
        /// Boxes overlap only when they share more than half a pixel both across and down, so
        /// touching edges and rounding do not count. A box from 0 to 100 and one starting at 99.7
        /// share 0.3 and pass.
        /// </summary>
        public bool Overlaps(Box o) =>
            MathF.Min(X + W, o.X + o.W) - MathF.Max(X, o.X) > 0.5f && MathF.Min(Y + H, o.Y + o.H) - MathF.Max(Y, o.Y) > 0.5f;
        public override string ToString() => $"{Path} [{X}, {Y}, {W}×{H}]";
    }

    /// <summary>
    /// Objects with no "button" property, or with it false, are left out, so plain panels and
    /// labels never count as covering a button.
    /// </summary>
    private static List<Box> Buttons(Dump dump) => dump.Objects
        .Where(o => o.TryGetProperty("button", out var b) && b.GetBoolean())
        .Select(o => { var r = Dump.Floats(o, "rect"); return new Box(o.GetProperty("path").GetString()!, r[0], r[1], r[2], r[3]); })
        .ToList();

    /// <summary>Runs the game at a size, plays the xdotool steps into its window and returns the dump written at the end.</summary>
    private Dump Play(string size, string scene, string? dataDir, double seconds, Action<string> steps)
    {
        var dumpFile = Host.TempFile(".json");
        // The invariant culture keeps a point as the decimal mark whatever the machine's locale.
        // The seconds must cover the 2.5 s pause and the sleeps in the steps: opening the settings
        // takes 2.5 + 2 + 1.7 = 6.2 of its 9.
        var args = new List<string> { "--scene", scene, "--size", size, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump-state", dumpFile };
        if (dataDir != null) args.AddRange(["--data-dir", dataDir]);
        using var game = Process.Start(Host.StartInfo(display.Env, [.. args]))!;
        HostRun run;
        // The wait sits in finally so that a failing step does not leave the game running:
        // Host.Wait lets it end, or kills it after 60 s.
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2500); // the first frames build shaders and textures
            steps(window);
        }
        finally { run = Host.Wait(game, TimeSpan.FromSeconds(60)); }
        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = Dump.Read(dumpFile);
        // A window of another size would make both the click points and the bounds meaningless, so
        // this is checked before any layout.
        Assert.Equal(size, $"{dump.Root.GetProperty("window").GetProperty("width").GetInt32()}x{dump.Root.GetProperty("window").GetProperty("height").GetInt32()}");
        return dump;
    }

    private static void AssertLaidOut(Dump dump, int width, int height, string what, params string[] expected)
    {
        var buttons = Buttons(dump);
        // The expected paths come first because a dump with no buttons, or of the wrong page,
        // would pass the two checks below.
        foreach (var path in expected) Assert.Contains(buttons, b => b.Path == path);
        // Half a pixel of slack on each side absorbs rounding in the layout.
        var outside = buttons.Where(b => b.X < -0.5f || b.Y < -0.5f || b.X + b.W > width + 0.5f || b.Y + b.H > height + 0.5f).ToList();
        Assert.True(outside.Count == 0, $"{what} at {width}×{height}: outside the window: {string.Join("; ", outside)}");
        var overlaps = new List<string>();
        // Starting j at i + 1 compares each pair once and no button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (buttons[i].Overlaps(buttons[j])) overlaps.Add($"{buttons[i]} and {buttons[j]}");
        Assert.True(overlaps.Count == 0, $"{what} at {width}×{height}: overlapping buttons: {string.Join("; ", overlaps)}");
    }

    private const string Slots = "Canvas/Menu/Settings/Pages/SaveSlots/Scroll/Viewport/Content/";

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    public void The_settings_and_the_saved_games_fit_the_window_without_a_button_covering_another(int width, int height)
    {
        string size = $"{width}x{height}";
        var settings = StartMenuPoint(width, height, "Canvas/Menu/MainMenu/Settings");
        var savedGames = StartMenuPoint(width, height, "Canvas/Menu/MainMenu/Bonus"); // the tab in the same row of the settings column
        var data = DataDirWithSlots();
        // Coordinates are relative to the window. The 0.2 s lets the game see the pointer arrive
        // before the press, and the last sleep runs inside xdotool, so Click returns only once the
        // menu has had that time to move.
        void Click(string window, (int x, int y) at, double after) =>
            Xdo("mousemove", "--window", window, $"{at.x}", $"{at.y}", "sleep", "0.2", "click", "1", "sleep", after.ToString(System.Globalization.CultureInfo.InvariantCulture));
        void SkipAndOpenSettings(string window)
        {
            Click(window, (width * 3 / 4, height / 4), 1.8);
            Click(window, settings, 1.5);
        }

        var general = Play(size, "StartMenu", data, 9, SkipAndOpenSettings);
        AssertLaidOut(general, width, height, "the General page",
            "Canvas/Menu/SmallSettings/General", "Canvas/Menu/SmallSettings/Back", "Canvas/Menu/Settings/Pages/General/RabbitsSwitch");
        // The frame is checked by hand because AssertLaidOut looks at buttons only.
        var frame = Dump.Floats(general.Object("Canvas/Menu/Settings/Frame"), "rect");
        Assert.True(frame[0] >= 0 && frame[0] + frame[2] <= width && frame[1] + frame[3] <= height, $"the settings panel [{string.Join(", ", frame)}] runs off the window");
        var column = Dump.Floats(general.Object("Canvas/Menu/SmallSettings/General"), "rect");
        // The panel has to begin at or right of the tab column's right edge, its X plus its width.
        Assert.True(frame[0] >= column[0] + column[2], $"the settings panel starts at {frame[0]}, over the tabs that end at {column[0] + column[2]}");

        // The selected card (the first) swells and shrinks as it breathes: it must keep clear of its Delete button.
        var top = Play(size, "StartMenu", data, 9, window =>
        {
            SkipAndOpenSettings(window);
            Click(window, savedGames, 2.5);
        });
        AssertLaidOut(top, width, height, "the saved games", Slots + "0/LoadButton", Slots + "0/DeleteButton", Slots + "1/DeleteButton");

        var scrolled = Play(size, "StartMenu", data, 11, window =>
        {
            SkipAndOpenSettings(window);
            Click(window, savedGames, 1);
            // The pointer must rest over the list for the wheel to reach it. Button 5 is a wheel
            // notch down in X11; thirty of them at 0.03 s take about 0.9 s, and the final second
            // lets the scrolling settle.
            var wheel = new List<string> { "mousemove", "--window", window, $"{width * 2 / 3}", $"{height / 2}" };
            for (int i = 0; i < 30; i++) wheel.AddRange(["click", "5", "sleep", "0.03"]);
            wheel.AddRange(["sleep", "1"]);
            Xdo([.. wheel]);
        });
        AssertLaidOut(scrolled, width, height, "the saved games scrolled to the end",
            Slots + "3/LoadButton", Slots + "3/DeleteButton", Slots + "SaveSlotButtonEmpty");
        // The dump gives the part the list leaves visible: the whole entry is 660×140 reference units at the menu's scale.
        float scale = MathF.Min(width / 1920f, height / 1080f);
        // At 1280×720 the scale is 2/3, so the entry needs about 440×93 pixels; at 640×480 the
        // width decides, 1/3, giving 220×47. One pixel is allowed for rounding.
        var newGame = Dump.Floats(scrolled.Object(Slots + "SaveSlotButtonEmpty"), "rect");
        Assert.True(newGame[3] >= 140f * scale - 1f && newGame[2] >= 660f * scale - 1f,
            $"New game shows only [{string.Join(", ", newGame)}] of {660f * scale}×{140f * scale}");
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    public void The_pause_menu_with_its_settings_fits_the_window(int width, int height)
    {
        // With no data folder given, --data-dir is left out. Escape opens the pause menu, and 1.5
        // s pass before the run goes on to its dump.
        var paused = Play($"{width}x{height}", "MenuTest", null, 6, window =>
            Xdo("mousemove", "--window", window, $"{width / 2}", $"{height / 2}", "sleep", "0.2", "key", "--window", window, "Escape", "sleep", "1.5"));
        AssertLaidOut(paused, width, height, "the pause menu",
            "MenuParent/TouchMenu/LevelColumn/Resume", "MenuParent/TouchMenu/Settings/Pages/General/RabbitsSwitch");
    }

    [Fact]
    public void The_window_tells_the_window_manager_it_cannot_be_made_smaller_than_640_by_480()
    {
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "BoardTest", "--seconds", "6"))!;
        string hints;
        HostRun run;
        try
        {
            // The property has to be read while the window exists, so xprop runs inside the try,
            // well within the 6 s run.
            var window = Windows.Find(display, game);
            Thread.Sleep(1000);
            hints = Host.Tool(display.Env, "xprop", "-id", window, "WM_NORMAL_HINTS");
        }
        finally { run = Host.Wait(game, TimeSpan.FromSeconds(40)); }
        Assert.True(run.ExitCode == 0, run.ToString());
        // The wording is xprop's own rendering of the minimum size hint.
        Assert.Contains("program specified minimum size: 640 by 480", hints);
    }

    /// <summary>
    /// Host.Tool throws when xdotool exits with an error, so a step that could not be played fails
    /// the test instead of leaving a misleading dump.
    /// </summary>
    private void Xdo(params string[] args) => Host.Tool(display.Env, "xdotool", args);
}
