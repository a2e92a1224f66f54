/*
 * Starts the real executable as a child process through `Host` and checks what a script would see:
 * the exit code, the two output streams and the files left behind. The codes pinned here are 0 for
 * success, 2 for an argument or path that cannot be used, 3 for broken content and 4 for a window
 * run without a display. Each run gets an environment built on `NoDisplay`, so none can open a
 * window. Tests that need content or odd paths build them in a randomly named temp folder, and
 * state written with `--dump-state` is read back through `Dump`.
 */
using System.Globalization;

namespace Shiftwood.Desktop.Tests;

/// <summary>The executable's contract with scripts: options, exit codes and messages, the headless run.</summary>
public sealed class CommandLineTests
{
    /// <summary>No display at all, so a run that wrongly tried to open a window ends at once with 4.</summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// .NET starts each stack frame line with three spaces and "at", so this text in either stream
    /// means an exception reached the user raw instead of as a message.
    /// </summary>
    private static void NoStackTrace(HostRun run) => Assert.DoesNotContain("   at ", run.Out + run.Err);

    /// <summary>
    /// Rows are split at single spaces, so no argument in them can hold a space. The two `--size`
    /// rows sit one pixel under the minimum, one in each direction. The `nan` row matters because
    /// NaN compares false with everything: a plain "not above zero" test written as `value &lt;= 0`
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--size 1280by720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 639x480", "--size 639x480 is smaller than the smallest window the game lays out, 640x480")]
    [InlineData("--size 640x479", "--size 640x479 is smaller than the smallest window the game lays out, 640x480")]
    [InlineData("--scene Playgrund", "unknown scene 'Playgrund' (did you mean 'Playground'?)")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--headless --seconds nan", "--seconds needs a positive number")]
    [InlineData("--headless --seconds -Infinity", "--seconds needs a positive number")]
    [InlineData("--headless --frames 5 --data-dir ''", "--data-dir needs a folder")]
    [InlineData("--headless --frames 5 --dump-state ''", "--dump-state needs a file name")]
    public void A_bad_argument_exits_2_with_its_reason_and_the_usage(string args, string reason)
    {
        // '' stands for an empty argument, as an unset shell variable in quotes gives.
        var run = Host.Run(NoDisplay, args.Split(' ').Select(a => a == "''" ? "" : a).ToArray());
        // `Assert.True` with the run as message, rather than `Assert.Equal`, so that a failure
        // shows the run's own text and not just two numbers.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("shiftwood: " + reason, run.Err);
        Assert.Contains("usage: shiftwood", run.Err);
        NoStackTrace(run);
    }

    /// <summary>
    /// Attribute arguments must be constants, but the folder's name is random, so the rows carry
    /// `{file}` and `{dir}` and the test fills them in. The `/sys` row relies on Linux, where that
    /// file system takes no new files, even from root.
    /// </summary>
    [Theory]
    [InlineData("--headless --data-dir {file}", "--data-dir '{file}' is a file, not a folder")]
    [InlineData("--headless --data-dir {file}/saves", "--data-dir '{file}/saves' lies under '{file}', which is a file, not a folder")]
    [InlineData("--headless --dump-state {dir}", "--dump-state '{dir}' is a folder; give a file name")]
    [InlineData("--headless --dump-state {file}/dump.json", "--dump-state '{file}/dump.json' lies under '{file}', which is a file")]
    [InlineData("--headless --dump-state /sys/shiftwood-dump.json", "--dump-state '/sys/shiftwood-dump.json' cannot be written")]
    // A window run: refused for the path before it asks for the display (there is none here: 4 otherwise).
    [InlineData("--screenshot {dir}", "--screenshot '{dir}' is a folder; give a file name")]
    [InlineData("--data-dir {file}", "--data-dir '{file}' is a file, not a folder")]
    public void A_path_the_run_cannot_use_ends_it_before_it_starts_with_exit_2_and_the_reason(string args, string reason)
    {
        // Eight random hex digits keep this row's folder apart from those of other rows and of
        // earlier runs.
        var dir = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "paths-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        try
        {
            // The same filling goes over the arguments and the expected reason, so the message
            // must repeat the path exactly as it was given.
            string Fill(string s) => s.Replace("{file}", file).Replace("{dir}", dir);
            // `--frames 5` makes the run end by itself if the path is wrongly accepted. The split
            // comes after the filling, so the temp folder's own path must not contain a space.
            var run = Host.Run(NoDisplay, ["--frames", "5", .. Fill(args).Split(' ')]);
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.Contains("shiftwood: " + Fill(reason), run.Err);
            Assert.DoesNotContain("[Info]", run.Out); // nothing ran
            NoStackTrace(run);
            // A refusal must leave no trace: the file keeps its text, and it is still the only
            // entry in the folder, so no save folder or dump was begun beside it.
            Assert.Equal("not a folder", File.ReadAllText(file));
            Assert.Equal([file], Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_dump_that_cannot_be_written_at_the_end_of_the_run_exits_2_with_the_reason()
    {
        // At this point the folder is real and writable, so the path check at the start of the run
        // passes.
        var dir = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "gone-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            // Paced frames for two seconds; meanwhile the dump's folder turns into a file, as the
            // path check at start could not foresee.
            using var p = System.Diagnostics.Process.Start(Host.StartInfo(NoDisplay, "--headless", "--scene", "BoardTest", "--seconds", "2", "--dump-state", Path.Combine(dir, "dump.json")))!;
            // The pause has to land between the path check and the end of the two seconds. Pulling
            // the folder away too early would trigger the refusal at start, with its different
            // wording; too late, and the dump would already be written.
            Thread.Sleep(700);
            Directory.Delete(dir, recursive: true);
            // The file takes the folder's exact name, so the dump's parent is now a file and the
            // folder cannot simply be created again.
            File.WriteAllText(dir, "in the way");
            var run = Host.Wait(p, TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 2, run.ToString());
            // "could not be written" is the message for the end of the run; the check at start
            // says "cannot be written". The wording therefore proves which of the two refused.
            Assert.Contains($"shiftwood: --dump-state '{Path.Combine(dir, "dump.json")}' could not be written", run.Err);
            NoStackTrace(run);
        }
        finally
        {
            // Depending on where the test stopped, the path is a file, a folder or nothing, and
            // `Directory.Delete` throws on a file, so each case is looked at separately.
            if (File.Exists(dir)) File.Delete(dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The rows name a missing scene in second place, a missing scene in first place, and a
    /// document cut off in the middle. The reason gives the line, then the JSON path with a
    /// zero-based index: "Missing" after "Start" is `$.scenes[1]`.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["Start", "Missing"] }""", "build.json(1): $.scenes[1]: no file scenes/Missing.json")]
    [InlineData("""{ "scenes": ["Missing", "Start"] }""", "build.json(1): $.scenes[0]: no file scenes/Missing.json")]
    [InlineData("""{ "scenes": ["Start", """, "build.json(1): $: invalid JSON")]
    public void A_broken_build_order_exits_3_with_its_reason_when_playing_and_when_listing(string buildJson, string reason)
    {
        var root = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "order-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), buildJson);
        // This scene is valid, so the build order holds the only mistake and the count below must
        // be exactly one.
        File.WriteAllText(Path.Combine(root, "scenes", "Start.json"), """{ "objects": [ { "name": "Cam", "components": [ "Camera" ] } ] }""");
        try
        {
            // A copy, because `NoDisplay` is shared by all tests in the class and must not keep
            // this test's content folder.
            var env = new Dictionary<string, string?>(NoDisplay) { ["SHIFTWOOD_CONTENT"] = root };
            // Playing and listing must report the same broken order alike, so both go through the
            // same checks.
            foreach (var args in (string[][])[["--headless", "--frames", "5"], ["--list-scenes"]])
            {
                var run = Host.Run(env, args);
                // The arguments go into the message because the same assertion runs for both
                // command lines.
                Assert.True(run.ExitCode == 3, string.Join(' ', args) + "\n" + run);
                Assert.Contains(reason, run.Err);
                Assert.Contains("shiftwood: 1 content error", run.Err);
                // A build order that failed to load must not also be reported as an empty one,
                // which would hide the real reason behind a second message.
                Assert.DoesNotContain("lists no scene", run.Err);
                NoStackTrace(run);
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("SplashScreen")]
    [InlineData("Level01_1")]
    [InlineData("Level_map")]
    public void Whichever_scene_a_run_starts_on_it_has_the_persistent_objects_once(string scene)
    {
        var dump = Host.TempFile(".json");
        // A new data folder for each row, so no save from another run can influence what the scene
        // starts with.
        var data = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "persist-" + Guid.NewGuid().ToString("N")[..8]);
        var run = Host.Run(NoDisplay, "--headless", "--scene", scene, "--frames", "5", "--data-dir", data, "--dump-state", dump);
        Assert.True(run.ExitCode == 0, run.ToString());
        var read = Dump.Read(dump);
        Assert.Equal(scene, read.Scene);
        var paths = read.Objects.Select(o => o.GetProperty("path").GetString()).ToArray();
        // An exact count of one catches both failures: the object missing when the run skips the
        // usual first scene, and a second copy when the scene brings its own. Paths are compared
        // whole, so a child of the same name under another parent is not counted.
        Assert.Equal(1, paths.Count(p => p == "GameManager"));
        Assert.Equal(1, paths.Count(p => p == "MenuParent"));
        // The sign-in that lives with the game manager ran at launch.
        Assert.Contains(read.Root.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("[Info] game.achievements: Authenticated", StringComparison.Ordinal));
    }

    [Fact]
    public void The_console_shows_where_saves_live_and_the_scene_and_verbose_adds_the_lines_the_dump_keeps_anyway()
    {
        var data = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "quiet-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Both runs share the scene, the frame count and the data folder; they differ in the
            // dump file and in the extra options, which keeps their logs comparable.
            HostRun Play(string dump, params string[] more) =>
                Host.Run(NoDisplay, ["--headless", "--scene", "Level_map", "--frames", "60", "--data-dir", data, "--dump-state", dump, .. more]);
            // The save document of a first launch, with no slots yet. It serves as the sample of a
            // line that the quiet console leaves out and the dump keeps.
            const string Document = "[Info] game.save: JSON DATA {\"SaveSlots\":[]}";

            var quietDump = Host.TempFile(".json");
            var quiet = Play(quietDump);
            Assert.True(quiet.ExitCode == 0, quiet.ToString());
            Assert.Contains("[Info] engine.storage: persistent data folder: " + data, quiet.Out);
            Assert.Contains("[Info] host: scene loaded: Level_map", quiet.Out);
            Assert.DoesNotContain("SaveSlots", quiet.Out);
            Assert.DoesNotContain("LOAD PROGRESS", quiet.Out);
            // The line missing from the console above must still be in the dump, so quiet mode
            // filters what is printed, not what is recorded.
            Assert.Contains(Document, Dump.Read(quietDump).Log);

            Directory.Delete(data, recursive: true); // the same first launch again
            var verboseDump = Host.TempFile(".json");
            var verbose = Play(verboseDump, "--verbose");
            Assert.True(verbose.ExitCode == 0, verbose.ToString());
            Assert.Contains(Document, verbose.Out);
            Assert.Contains("[Info] game.save: LOAD PROGRESS FROM SLOT LEVEL 0", verbose.Out);
            // The logs must match in full, so `--verbose` may change only the console. This works
            // only because the data folder was emptied between the runs; otherwise a first launch
            // would be compared with a second.
            Assert.Equal(Dump.Read(quietDump).Log, Dump.Read(verboseDump).Log);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Validate_checks_the_shipped_content_and_list_scenes_prints_the_build_order()
    {
        // No content folder is set in the environment, so this checks the content that ships with
        // the executable.
        var validate = Host.Run(NoDisplay, "--validate");
        Assert.True(validate.ExitCode == 0, validate.ToString());
        Assert.Contains("content OK", validate.Out);

        // The scenes are printed one to a line. Below, empty entries are dropped so that the final
        // line break does not count as the last scene, and `Trim` removes a carriage return if
        // there is one.
        var list = Host.Run(NoDisplay, "--list-scenes");
        Assert.True(list.ExitCode == 0, list.ToString());
        // Developer scenes come last in the build order.
        Assert.Equal("Playground", list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim());
    }

    /// <summary>
    /// The same mistake must be found by the check alone and by a run that would play the scene.
    /// </summary>
    [Theory]
    [InlineData("--validate")]
    [InlineData("--headless --frames 5")]
    public void Broken_content_exits_3_naming_the_file_and_the_json_path(string args)
    {
        var root = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "broken-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Broken"] }""");
        // The first component is valid and the second is misspelt with an "s", so the error has to
        // point at `components[1]` and the hint has to offer the spelling with "z".
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), """
            { "objects": [ { "name": "Cam", "components": [ "Camera", "GestureRecogniser" ] } ] }
            """);
        try
        {
            var env = new Dictionary<string, string?>(NoDisplay) { ["SHIFTWOOD_CONTENT"] = root };
            var run = Host.Run(env, args.Split(' '));
            Assert.True(run.ExitCode == 3, run.ToString());
            // Both streams are searched because the two modes need not report on the same one; the
            // test fixes the text, not the stream.
            Assert.Contains("scenes/Broken.json(1): $.objects[0].components[1]", run.Out + run.Err);
            Assert.Contains("did you mean 'GestureRecognizer'", run.Out + run.Err);
            NoStackTrace(run);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Validate_lists_files_not_in_the_compact_style_and_format_content_mends_only_those_named()
    {
        var root = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "style-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The same data as Tidy.json below, only spread over many lines, which is what lets the
        // formatted result be compared with that file.
        const string spread = """
            {
              "objects": [
                {
                  "name": "Cam",
                  "position": [
                    0,
                    1,
                    0
                  ]
                }
              ]
            }
            """;
        // Spread comes before Other in this order, yet the expected list further down has Other
        // first: the findings are sorted by file name, not by build order.
        File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [\"Tidy\", \"Spread\", \"Other\"] }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Tidy.json"), "{ \"objects\": [{ \"name\": \"Cam\", \"position\": [0, 1, 0] }] }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Spread.json"), spread);
        File.WriteAllText(Path.Combine(root, "scenes", "Other.json"), spread);
        try
        {
            var env = new Dictionary<string, string?>(NoDisplay) { ["SHIFTWOOD_CONTENT"] = root };
            var before = Host.Run(env, "--validate");
            // Style findings are notes, not errors, so the exit code stays 0 even though two files
            // are listed.
            Assert.True(before.ExitCode == 0, before.ToString());
            var listed = before.Out.Split('\n').Where(l => l.StartsWith("style: ", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
            Assert.Equal(
                ["style: scenes/Other.json(1): $: not in the compact content style (run --format-content)",
                 "style: scenes/Spread.json(1): $: not in the compact content style (run --format-content)"], listed);
            Assert.Contains("2 files not in the compact style", before.Out);

            var format = Host.Run(env, "--format-content", "scenes/Spread.json");
            Assert.True(format.ExitCode == 0, format.ToString());
            // Tidy.json is the expected output, down to its final line break, which the spread
            // text lacks.
            Assert.Equal(File.ReadAllText(Path.Combine(root, "scenes", "Tidy.json")), File.ReadAllText(Path.Combine(root, "scenes", "Spread.json")));
            // Other.json has the same style problem but was not named, so it must keep its text
            // unchanged.
            Assert.Equal(spread, File.ReadAllText(Path.Combine(root, "scenes", "Other.json")));

            var after = Host.Run(env, "--validate");
            Assert.DoesNotContain("style: scenes/Spread.json", after.Out);
            Assert.Contains("style: scenes/Other.json", after.Out);

            // The path climbs out of the content folder, so it is refused as a bad argument with
            // 2, not as a content error with 3.
            var outside = Host.Run(env, "--format-content", "../elsewhere.json");
            Assert.True(outside.ExitCode == 2, outside.ToString());
            Assert.Contains("is not a JSON file of the content folder", outside.Err);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_exit_4_and_says_how_to_run()
    {
        var run = Host.Run(NoDisplay, "--frames", "5");
        Assert.True(run.ExitCode == 4, run.ToString());
        // The message has to name both ways out: a virtual display, or a run without a window.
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
        // Headless time advances by a fixed step, not by the clock: 60 frames of 1/60 s make 1.000
        // s however fast the machine is.
        Assert.Equal(1.0, dump.Root.GetProperty("time").GetDouble(), 3);
        // No `--size` was given, so this is the default. A headless run needs a window size too,
        // since the pixel positions checked below are computed from it.
        Assert.Equal((1280, 720), (dump.Root.GetProperty("window").GetProperty("width").GetInt32(), dump.Root.GetProperty("window").GetProperty("height").GetInt32()));
        Assert.Equal("Main Camera", dump.Root.GetProperty("camera").GetString());

        // The board: tile (x, y) of the 5 × 5 grid sits 10 units apart around the origin.
        for (int y = 1; y <= 5; y++)
            for (int x = 1; x <= 5; x++)
            {
                var tile = dump.Object($"PlaygroundBoard/Tiles01/T{x}{y}");
                // Worked through: T11 lies at (20, 0, 20), T33 at the origin and T55 at (-20, 0,
                // -20), so a growing x or y in the name means a falling world X or Z.
                Assert.Equal([20 - (x - 1) * 10, 0, 20 - (y - 1) * 10], Dump.Floats(tile, "position"));
                Assert.True(tile.GetProperty("onScreen").GetBoolean());
            }
        // The camera looks at the board's centre: the middle tile is in the middle of the window,
        // and the corner tile nearest the camera (+X, +Z) is below it.
        var centre = dump.Pixel("PlaygroundBoard/Tiles01/T33");
        // (640, 360) is half of 1280 × 720; one pixel of slack allows for rounding.
        Assert.True(Math.Abs(centre.X - 640) <= 1 && Math.Abs(centre.Y - 360) <= 1, $"centre tile at {centre}");
        Assert.True(dump.Pixel("PlaygroundBoard/Tiles01/T11").Y > 360 + 100);
        var screen = Dump.Floats(dump.Object("PlaygroundBoard/Tiles01/T11"), "screen");
        // `screen` counts y up from the bottom edge and `pixel` counts it down from the top, so
        // the two add up to the height: a screen y of 200 is pixel 520.
        Assert.Equal(720 - screen[1], Dump.Floats(dump.Object("PlaygroundBoard/Tiles01/T11"), "pixel")[1], 2);
    }

    // Headless frames take a fraction of a millisecond: a warm-up counted in frames alone ends before
    // the runtime has optimised the hot code, and the figures it prints are several times too high.
    [Fact]
    public void A_headless_benchmark_warms_up_for_half_a_second_of_wall_time_before_it_counts()
    {
        var run = Host.Run(NoDisplay, "--headless", "--scene", "BoardTest", "--bench-frames", "20");
        Assert.True(run.ExitCode == 0, run.ToString());
        // The two groups capture the frames and the seconds of the warm-up. The median itself is
        // not checked, as it depends on the machine.
        var m = System.Text.RegularExpressions.Regex.Match(run.Out,
            @"bench: 20 frames of BoardTest headless: median .* \(after a warm-up of (\d+) frames in ([\d.]+) s\)");
        Assert.True(m.Success, run.Out);
        // Both lower bounds must hold: a fast machine passes 60 frames long before half a second,
        // and a slow one may pass the half second first.
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 60, run.Out);
        // Parsed with the invariant culture because the figure has a decimal point, which a locale
        // with decimal commas could misread.
        Assert.True(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) >= 0.5, run.Out);
    }
}
