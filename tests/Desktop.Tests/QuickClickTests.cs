/*
 * Sends xdotool clicks with no pause between press and release to the running game, then reads the
 * state dump to see whether they took effect. One test skips the intro and opens the settings, the
 * other sends the hero towards a tile. Each finds its target before clicking: the menu button from
 * an in-process copy of the start menu, the tile from a short headless probe run. The game ends by
 * its own --seconds limit, so the clicks must fit inside it.
 */
using System.Diagnostics;

namespace Shiftwood.Desktop.Tests;

/// <summary>
/// Clicks whose press and release reach the window between two frames (as `xdotool click` sends
/// them, and as quick clicks and touchpad taps arrive) land like slower ones.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests(VirtualDisplay display)
{
    /// <summary>Where the shipped start menu lays out a button at 1280×720 once its column is up: window pixel from the top left.</summary>
    private static (int x, int y) StartMenuButton(string path)
    {
        using var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        foreach (var name in (string[])["Level01_1", "Level_map", "ExpansionWinterLevelSelect"]) world.AddScene(name, _ => { });
        world.Load("StartMenu");
        world.Step(2);
        // The tap skips the intro, and the 1.6 seconds after it let the column come up, so the
        // centre is read where the button comes to rest.
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);
        var c = world.UI.CenterOf(path);
        // The UI measures y upwards from the bottom and xdotool downwards from the top: a centre
        // at y 200 becomes window pixel 520.
        return ((int)MathF.Round(c.X), (int)MathF.Round(720 - c.Y));
    }

    [Fact]
    public void Quick_clicks_skip_the_intro_and_press_a_menu_button()
    {
        // Worked out before the process starts, because the game's 11 seconds run from its launch.
        var settings = StartMenuButton("Canvas/Menu/MainMenu/Settings");
        var dumpFile = Host.TempFile(".json");
        // The intro alone would bring the column up after 12.5 s; the run ends before that.
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "StartMenu", "--seconds", "11", "--dump-state", dumpFile))!;
        HostRun run;
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2500); // the first frames build shaders and textures
            Xdo("mousemove", "--window", window, "1000", "320", "sleep", "0.2", "click", "1", "sleep", "2");
            // The pauses add up to 2.5 s for loading, 2.2 s around the first click and 1.1 s
            // around this one: 5.8 s plus the search for the window, out of 11. Longer sleeps need
            // a longer --seconds.
            Xdo("mousemove", "--window", window, $"{settings.x}", $"{settings.y}", "sleep", "0.3", "click", "1", "sleep", "0.8");
        }
        finally { run = Host.Wait(game, TimeSpan.FromSeconds(40)); }
        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = Dump.Read(dumpFile);
        Assert.Contains(dump.Log, l => l.EndsWith("INTRO FINISHED", StringComparison.Ordinal));
        Assert.True(dump.Object("Canvas/Menu/Settings").GetProperty("active").GetBoolean(), "the quick click on Settings opened the settings");
        // Fails only when the column and its Play button are both active, so hiding either one
        // counts as giving way.
        Assert.False(dump.Object("Canvas/Menu/MainMenu").GetProperty("active").GetBoolean() &&
                     dump.Object("Canvas/Menu/MainMenu/Play").GetProperty("active").GetBoolean(), "the main column gave way to the settings");
    }

    [Fact]
    public void A_quick_click_on_a_tile_is_a_tap_there_that_sends_the_hero()
    {
        var dumpFile = Host.TempFile(".json");
        var first = Host.TempFile(".json");
        // This run supplies the tile's pixel and the hero's starting position, since the windowed
        // game writes its dump only for the test to read after it has ended.
        var probe = Host.Run(display.Env, "--scene", "Playground", "--headless", "--frames", "30", "--dump-state", first);
        Assert.True(probe.ExitCode == 0, probe.ToString());
        var before = Dump.Read(first);
        const string Tile = "PlaygroundBoard/Tiles01/T42";
        var hero = Dump.Floats(before.Object("PlaygroundHero/Player"), "position");

        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "Playground", "--seconds", "9", "--dump-state", dumpFile))!;
        HostRun run;
        (int x, int y) at = (0, 0);
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2500);
            at = before.Pixel(Tile);
            Xdo("mousemove", "--window", window, $"{at.x}", $"{at.y}", "sleep", "0.2", "click", "1", "sleep", "0.5");
        }
        finally { run = Host.Wait(game, TimeSpan.FromSeconds(40)); }
        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = Dump.Read(dumpFile);
        // The log gives the tap with y from the bottom, so a click at window y 300 appears as 420.
        // Matching the exact pixel shows the tap landed where the pointer was.
        Assert.Contains($"[Info] engine.input: tap ({at.x}, {720 - at.y})", dump.Log);
        var now = Dump.Floats(dump.Object("PlaygroundHero/Player"), "position");
        var tile = Dump.Floats(dump.Object(Tile), "position");
        // Distance over the ground: x and z only, leaving out the height at index 1, where hero
        // and tile may differ.
        float Flat(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));
        // The hero need not have arrived; being more than 5 units nearer than in the probe run is
        // enough.
        Assert.True(Flat(now, tile) < Flat(hero, tile) - 5f, $"the hero went from {string.Join(", ", hero)} to {string.Join(", ", now)}, tile at {string.Join(", ", tile)}");
    }

    private void Xdo(params string[] args) => Host.Tool(display.Env, "xdotool", args);
}
