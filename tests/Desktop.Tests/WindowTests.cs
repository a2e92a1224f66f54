using System.Diagnostics;

namespace Shiftwood.Desktop.Tests;

/// <summary>The game in a real window on the (virtual) display: what it draws and what real input does.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(VirtualDisplay display)
{
    [Fact]
    public void The_playground_draws_a_varied_picture_with_its_objects_where_the_dump_puts_them()
    {
        var shot = Host.TempFile(".png");
        var dumpFile = Host.TempFile(".json");
        var run = Host.Run(display.Env, "--scene", "Playground", "--frames", "90", "--screenshot", shot, "--dump-state", dumpFile);
        Assert.True(run.ExitCode == 0, run.ToString());

        var png = Png.Read(shot);
        var dump = Dump.Read(dumpFile);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.False(dump.Root.GetProperty("headless").GetBoolean());
        // A lit, textured scene has thousands of shades; a blank or flat frame has a handful.
        Assert.True(png.DistinctColours() > 2000, $"only {png.DistinctColours()} colours");

        // The hero's warm body, the lit grass and sand tops of the corner tiles, the lantern's glow
        // and the evening sky each show at the pixels the dump gives for them.
        var body = dump.Pixel("PlaygroundHero/Player/Dino/Model/Body");
        var hero = png.Mean(body.X, body.Y, 1);
        Assert.True(hero.R > hero.G + 30 && hero.R > hero.B + 50, $"hero pixel is {hero}");
        foreach (var tile in (string[])["PlaygroundBoard/Tiles01/T11", "PlaygroundBoard/Tiles01/T51", "PlaygroundBoard/Tiles01/T15", "PlaygroundBoard/Tiles01/T55"])
        {
            var (x, y) = dump.Pixel(tile);
            var c = png.Mean(x, y, 3);
            Assert.True((c.G > c.B + 30 || c.R > c.B + 40) && c.R + c.G + c.B > 200, $"{tile} at ({x}, {y}) is {c}, not a sunlit tile top");
        }
        var glow = png.Mean(dump.Pixel("Lantern/Glow").X, dump.Pixel("Lantern/Glow").Y, 1);
        Assert.True(glow.R + glow.G + glow.B > 600, $"lantern glow is {glow}");
        var sky = png.Mean(8, 8, 4);
        Assert.True(sky.B > sky.R + 10, $"top-left corner is {sky}, not the evening sky");

        // The board's many bushes, stones and tiles share a few meshes and materials: they must go
        // out in a few instanced calls, or the software renderer falls below 60 fps.
        var drawn = dump.Root.GetProperty("state").GetProperty("renderer");
        int meshes = drawn.GetProperty("Meshes").GetInt32(), calls = drawn.GetProperty("DrawCalls").GetInt32();
        Assert.True(meshes > 150 && calls * 4 < meshes, $"{meshes} meshes took {calls} draw calls");
    }

    /// <summary>Every scene of the content folder, as the executable finds it beside itself.</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "scenes"), "*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_draws_a_frame_that_is_not_blank(string scene)
    {
        var shot = Host.TempFile(".png");
        var run = Host.Run(display.Env, "--scene", scene, "--frames", "30", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[Error]", run.Err);
        var colours = Png.Read(shot).DistinctColours();
        Assert.True(colours > 200, $"{scene} drew only {colours} colours");
    }

    [Fact]
    public void A_real_click_and_a_diagonal_drag_arrive_in_the_engine_as_a_tap_and_a_swipe()
    {
        var dumpFile = Host.TempFile(".json");
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "Playground", "--seconds", "60", "--dump-state", dumpFile))!;
        HostRun? run = null;
        try
        {
            var window = Windows.Find(display, game);
            // Let the first frames pass, so the window is mapped and the loop reads the mouse.
            Thread.Sleep(2000); // the first frames load the board, paint textures and build shaders
            // Window pixels from the top left; the engine's origin is the bottom left, so it sees (400, 720 - 200).
            Xdo("mousemove", "--window", window, "400", "200", "sleep", "0.1", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.5");
            // Right and up the window (its y shrinking): a swipe to the upper right.
            var drag = new List<string> { "mousemove", "--window", window, "500", "500", "sleep", "0.1", "mousedown", "1", "sleep", "0.03" };
            for (int i = 1; i <= 10; i++) drag.AddRange(["mousemove", "--window", window, $"{500 + 20 * i}", $"{500 - 20 * i}", "sleep", "0.015"]);
            drag.AddRange(["mouseup", "1", "sleep", "0.5"]);
            Xdo([.. drag]);
        }
        finally
        {
            // A polite stop: the game ends after the frame and still writes its dump.
            if (!game.HasExited) Host.Tool(display.Env, "kill", "-TERM", game.Id.ToString());
            run = Host.Wait(game, TimeSpan.FromSeconds(30));
        }
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Dump.Read(dumpFile).Log;
        Assert.Contains("[Info] engine.input: tap (400, 520)", log);
        Assert.Contains("[Info] engine.input: swipe UpperRight", log);
        Assert.Equal(1, log.Count(l => l.StartsWith("[Info] engine.input: swipe", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_click_on_the_corner_button_and_a_slider_drag_reach_the_interface_and_not_the_board()
    {
        var dumpFile = Host.TempFile(".json");
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "Playground", "--seconds", "60", "--dump-state", dumpFile))!;
        HostRun run;
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2000); // the first frames load the board, paint textures and build shaders
            // The corner is laid out on the 1920×1080 reference and scaled by 2/3 to this window:
            // the button's centre is at (198, 223) reference units from the bottom left, the slider's
            // track runs along y = 98 from x = 68 to 604.
            Xdo("mousemove", "--window", window, "132", "571", "sleep", "0.15", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.4");
            var drag = new List<string> { "mousemove", "--window", window, "68", "655", "sleep", "0.15", "mousedown", "1", "sleep", "0.05" };
            for (int i = 1; i <= 8; i++) drag.AddRange(["mousemove", "--window", window, $"{68 + 40 * i}", "655", "sleep", "0.03"]);
            drag.AddRange(["mouseup", "1", "sleep", "0.4"]);
            Xdo([.. drag]);
        }
        finally
        {
            if (!game.HasExited) Host.Tool(display.Env, "kill", "-TERM", game.Id.ToString());
            run = Host.Wait(game, TimeSpan.FromSeconds(30));
        }
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Dump.Read(dumpFile).Log;
        Assert.Contains("[Info] engine.input: ui bell", log);
        var values = log.Where(l => l.StartsWith("[Info] engine.input: ui value ", StringComparison.Ordinal))
            .Select(l => float.Parse(l["[Info] engine.input: ui value ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(values.Count >= 2, string.Join("\n", log));
        Assert.True(values[^1] > values[0] && values[^1] > 0.8f, $"slider values {string.Join(", ", values)}");
        // Presses that begin on the interface are not gestures on the board.
        Assert.DoesNotContain(log, l => l.Contains("engine.input: tap", StringComparison.Ordinal) || l.Contains("engine.input: swipe", StringComparison.Ordinal));
    }

    [Fact]
    public void A_real_click_on_the_first_map_marker_walks_her_there_and_says_a_second_click_enters()
    {
        // A profile that has seen the map before, so no unlock flight holds the clicks.
        var dataDir = Path.GetDirectoryName(Host.TempFile(".d"))! + "/map-" + Guid.NewGuid().ToString("N")[..8];
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{ "int": { "firstTime": 1 }, "float": {}, "string": {} }""");
        var first = Host.TempFile(".json");
        var look = Host.Run(display.Env, "--scene", "Level_map", "--data-dir", dataDir, "--frames", "30", "--dump-state", first);
        Assert.True(look.ExitCode == 0, look.ToString());
        var before = Dump.Read(first);
        var marker = before.Pixel("MapLevels/Level01_1");
        var at = Dump.Floats(before.Object("MapLevels/Level01_1"), "position");
        Assert.False(before.Object("MapHintCanvas/Hint").GetProperty("activeSelf").GetBoolean());

        var dumpFile = Host.TempFile(".json");
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "Level_map", "--data-dir", dataDir, "--seconds", "60", "--dump-state", dumpFile))!;
        HostRun run;
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2500); // the map loads, the camera settles
            Xdo("mousemove", "--window", window, $"{marker.X}", $"{marker.Y}", "sleep", "0.15", "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            Thread.Sleep(5000); // her walk from the shore
        }
        finally
        {
            if (!game.HasExited) Host.Tool(display.Env, "kill", "-TERM", game.Id.ToString());
            run = Host.Wait(game, TimeSpan.FromSeconds(30));
        }
        Assert.True(run.ExitCode == 0, run.ToString());
        var after = Dump.Read(dumpFile);
        Assert.Equal("Level_map", after.Scene);
        var hero = Dump.Floats(after.Object("Player"), "position");
        Assert.True(MathF.Abs(hero[0] - at[0]) < 1.5f && MathF.Abs(hero[2] - at[2]) < 1.5f, $"she stands at ({hero[0]}, {hero[2]}), the marker at ({at[0]}, {at[2]})");
        Assert.True(after.Object("MapHintCanvas/Hint").GetProperty("activeSelf").GetBoolean(), "no hint that a second click enters");
    }

    [Fact]
    public void Real_clicks_in_the_level_editor_place_tiles_and_its_save_key_writes_them_to_the_data_folder()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "shiftwood-editor-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "LevelEditor", "--seconds", "60", "--data-dir", dataDir))!;
        HostRun run;
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2000);
            void Click(int x, int y) => Xdo("mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.15", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.4");
            // The Straight button: centre (220, 316) of the 1920×1080 reference from the top left, scaled by 2/3.
            Click(147, 211);
            // Cells (1, 1) and (2, 1) as the editor's isometric camera shows them in a 1280×720 window.
            Click(745, 566);
            Click(798, 535);
            Xdo("key", "--window", window, "s", "sleep", "0.5");
        }
        finally
        {
            if (!game.HasExited) Host.Tool(display.Env, "kill", "-TERM", game.Id.ToString());
            run = Host.Wait(game, TimeSpan.FromSeconds(30));
        }
        try
        {
            Assert.True(run.ExitCode == 0, run.ToString());
            var saved = File.ReadAllText(Path.Combine(dataDir, "EditorBoard.json"));
            Assert.Contains("{ \"prefab\": \"TileI\", \"name\": \"T11\", \"position\": [30, 0, 30] }", saved);
            Assert.Contains("{ \"prefab\": \"TileI\", \"name\": \"T21\", \"position\": [20, 0, 30] }", saved);
            Assert.Equal(2, saved.Split("\"prefab\"").Length - 1);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private void Xdo(params string[] args) => Host.Tool(display.Env, "xdotool", args);
}
