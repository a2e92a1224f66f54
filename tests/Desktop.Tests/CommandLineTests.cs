namespace Shiftwood.Desktop.Tests;

/// <summary>The executable's contract with scripts: options, exit codes and messages, the headless run.</summary>
public sealed class CommandLineTests
{
    /// <summary>No display at all, so a run that wrongly tried to open a window ends at once with 4.</summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private static void NoStackTrace(HostRun run) => Assert.DoesNotContain("   at ", run.Out + run.Err);

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--size 1280by720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 639x480", "--size 639x480 is smaller than the smallest window the game lays out, 640x480")]
    [InlineData("--size 640x479", "--size 640x479 is smaller than the smallest window the game lays out, 640x480")]
    [InlineData("--scene Playgrund", "unknown scene 'Playgrund' (did you mean 'Playground'?)")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    public void A_bad_argument_exits_2_with_its_reason_and_the_usage(string args, string reason)
    {
        var run = Host.Run(NoDisplay, args.Split(' '));
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("shiftwood: " + reason, run.Err);
        Assert.Contains("usage: shiftwood", run.Err);
        NoStackTrace(run);
    }

    [Fact]
    public void Validate_checks_the_shipped_content_and_list_scenes_prints_the_build_order()
    {
        var validate = Host.Run(NoDisplay, "--validate");
        Assert.True(validate.ExitCode == 0, validate.ToString());
        Assert.Contains("content OK", validate.Out);

        var list = Host.Run(NoDisplay, "--list-scenes");
        Assert.True(list.ExitCode == 0, list.ToString());
        // Developer scenes come last in the build order.
        Assert.Equal("Playground", list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim());
    }

    [Theory]
    [InlineData("--validate")]
    [InlineData("--headless --frames 5")]
    public void Broken_content_exits_3_naming_the_file_and_the_json_path(string args)
    {
        var root = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "broken-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Broken"] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), """
            { "objects": [ { "name": "Cam", "components": [ "Camera", "GestureRecogniser" ] } ] }
            """);
        try
        {
            var env = new Dictionary<string, string?>(NoDisplay) { ["SHIFTWOOD_CONTENT"] = root };
            var run = Host.Run(env, args.Split(' '));
            Assert.True(run.ExitCode == 3, run.ToString());
            Assert.Contains("scenes/Broken.json(1): $.objects[0].components[1]", run.Out + run.Err);
            Assert.Contains("did you mean 'GestureRecognizer'", run.Out + run.Err);
            NoStackTrace(run);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_exit_4_and_says_how_to_run()
    {
        var run = Host.Run(NoDisplay, "--frames", "5");
        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("xvfb-run", run.Err);
        Assert.Contains("--headless", run.Err);
        NoStackTrace(run);
    }

    [Fact]
    public void A_headless_run_with_no_display_steps_the_frames_and_dumps_the_state()
    {
        var file = Host.TempFile(".json");
        var run = Host.Run(NoDisplay, "--headless", "--scene", "Playground", "--frames", "60", "--dump-state", file);
        Assert.True(run.ExitCode == 0, run.ToString());

        var dump = Dump.Read(file);
        Assert.Equal("Playground", dump.Scene);
        Assert.Equal(60, dump.Frame);
        Assert.True(dump.Root.GetProperty("headless").GetBoolean());
        Assert.Equal(1.0, dump.Root.GetProperty("time").GetDouble(), 3);
        Assert.Equal((1280, 720), (dump.Root.GetProperty("window").GetProperty("width").GetInt32(), dump.Root.GetProperty("window").GetProperty("height").GetInt32()));
        Assert.Equal("Main Camera", dump.Root.GetProperty("camera").GetString());

        // The board: tile (x, y) of the 5 × 5 grid sits 10 units apart around the origin.
        for (int y = 1; y <= 5; y++)
            for (int x = 1; x <= 5; x++)
            {
                var tile = dump.Object($"PlaygroundBoard/Tiles01/T{x}{y}");
                Assert.Equal([20 - (x - 1) * 10, 0, 20 - (y - 1) * 10], Dump.Floats(tile, "position"));
                Assert.True(tile.GetProperty("onScreen").GetBoolean());
            }
        // The camera looks at the board's centre: the middle tile is in the middle of the window,
        // and the corner tile nearest the camera (+X, +Z) is below it.
        var centre = dump.Pixel("PlaygroundBoard/Tiles01/T33");
        Assert.True(Math.Abs(centre.X - 640) <= 1 && Math.Abs(centre.Y - 360) <= 1, $"centre tile at {centre}");
        Assert.True(dump.Pixel("PlaygroundBoard/Tiles01/T11").Y > 360 + 100);
        var screen = Dump.Floats(dump.Object("PlaygroundBoard/Tiles01/T11"), "screen");
        Assert.Equal(720 - screen[1], Dump.Floats(dump.Object("PlaygroundBoard/Tiles01/T11"), "pixel")[1], 2);
    }
}
