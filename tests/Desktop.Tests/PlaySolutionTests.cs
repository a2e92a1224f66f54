/*
 * Runs the game as a child process with --play-solution and judges it by exit code, output and
 * state dump. One test replays in the real window on the shared display; the others run headless
 * with no display set. Between them they cover a replay that finishes, one cut short by --frames
 * (exit 0), one refused before it starts (exit 2 or 3) and one that gets stuck (exit 3). Tests
 * that need a profile or altered content build it in a temporary folder and delete it in a
 * finally.
 */
using System.Diagnostics;

namespace Shiftwood.Desktop.Tests;

/// <summary>--play-solution: a scene's solution replayed by the executable, headless and in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlaySolutionTests(VirtualDisplay display)
{
    /// <summary>
    /// Both the X and the Wayland variable are null, so a headless run is not handed the display of
    /// the machine running the tests.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Joins both streams, so a stack trace is caught whichever one it was written to.
    /// </summary>
    private static string ContentOf(HostRun run) => run.Out + run.Err;

    [Fact]
    public void The_window_replays_a_level_to_the_map_on_a_fresh_profile_it_then_removes()
    {
        var shot = Host.TempFile(".png");
        var dumpFile = Host.TempFile(".json");
        // A short level, so the window's real-time pace keeps the test brief (the opening level's story
        // takes about two minutes).
        var run = Host.Wait(Process.Start(Host.StartInfo(display.Env, "--scene", "Level02_1", "--play-solution", "--size", "854x480", "--screenshot", shot, "--dump-state", dumpFile))!,
            TimeSpan.FromSeconds(180));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("replay done: solutions/Level02_1.json reached 'Level_map'", run.Out);

        var dump = Dump.Read(dumpFile);
        Assert.Equal("Level_map", dump.Scene);
        Assert.False(dump.Root.GetProperty("headless").GetBoolean());
        Assert.Contains("[Info] game.save: SAVE TO SLOT progress 3", dump.Log);
        // Reaching the map is not enough: a single warning or error among the dumped log lines
        // fails the test too.
        Assert.DoesNotContain(dump.Log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.True(Png.Read(shot).DistinctColours() > 200, "the map's last frame is drawn");

        // The player's own saves are never touched: the replay's profile was a temporary folder, gone now.
        var folder = run.Out.Split('\n').Select(l => l.Trim()).First(l => l.Contains("persistent data folder: ", StringComparison.Ordinal));
        // Takes what follows the label, wherever it stands in the line, so a log prefix before it
        // does no harm. The line was trimmed above, so no carriage return ends up in the path.
        var path = folder[(folder.IndexOf("persistent data folder: ", StringComparison.Ordinal) + "persistent data folder: ".Length)..];
        Assert.Contains("shiftwood-replay-", path);
        Assert.False(Directory.Exists(path), $"{path} is left behind");
    }

    [Fact]
    public void A_headless_replay_cut_short_by_frames_stops_where_it_is_and_says_so()
    {
        var dumpFile = Host.TempFile(".json");
        var run = Host.Run(NoDisplay, "--headless", "--scene", "Level01_1", "--play-solution", "--frames", "120", "--dump-state", dumpFile);
        // Running out of frames is a normal end, unlike a failed step, so the code is 0 and only
        // the output tells that the replay was incomplete.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("replay stopped before its end, at: solutions/Level01_1.json: the way in through 'Level_map'", run.Out);
        // The replay enters Level01_1 by way of the map, and after 120 frames it is still there,
        // so the dump names Level_map rather than the scene asked for.
        Assert.Equal(("Level_map", 120), (Dump.Read(dumpFile).Scene, Dump.Read(dumpFile).Frame));
    }

    [Theory]
    [InlineData("--scene Playground --play-solution", 3, "scene 'Playground' has no solution to play (no solutions/Playground.json")]
    [InlineData("--scene Level01_1 --play-solution --data-dir {full}", 2, "--play-solution starts on a fresh profile")]
    public void A_replay_that_cannot_start_exits_with_its_reason(string args, int exit, string reason)
    {
        var full = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "profile-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(full);
        // An existing save makes this folder a used profile, which the second case must refuse.
        // The first case has no {full} in its arguments and never points the game at it.
        File.WriteAllText(Path.Combine(full, "SaveFile.es3"), "{}");
        try
        {
            var run = Host.Run(NoDisplay, ["--headless", .. args.Replace("{full}", full).Split(' ')]);
            Assert.True(run.ExitCode == exit, run.ToString());
            Assert.Contains(reason, run.Err);
            // The refusal must come before anything is written, so the save still holds exactly
            // the two characters put there.
            Assert.Equal("{}", File.ReadAllText(Path.Combine(full, "SaveFile.es3")));
        }
        finally { Directory.Delete(full, recursive: true); }
    }

    [Fact]
    public void A_replay_that_never_reaches_its_end_exits_3_naming_the_step()
    {
        // The shipped content with the opening level's last swipe taken out of its solution.
        var root = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "cut-" + Guid.NewGuid().ToString("N")[..8]);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree. Working on a copy leaves the shipped
            // content, which other tests read, unchanged.
            var to = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var solution = Path.Combine(root, "solutions", "Level01_1.json");
        var text = File.ReadAllText(solution);
        var lastSwipe = "{ \"swipe\": \"Tiles01/T21\", \"way\": \"LowerLeft\" },";
        // Replace silently changes nothing when the text is absent. Without this check, a reworded
        // solution would replay in full and fail further down with a misleading message.
        Assert.Contains(lastSwipe, text);
        // Shortening the wait from 60 to 5 seconds keeps the test quick. The "after 5 s" expected
        // below also proves that this second replacement took effect.
        File.WriteAllText(solution, text.Replace(lastSwipe, "").Replace("\"scene\": \"Level_map\", \"timeout\": 60", "\"scene\": \"Level_map\", \"timeout\": 5"));
        try
        {
            // The frame limit is set high so that the step's own timeout ends the run; reaching
            // the limit first would exit 0, as in the test cut short by frames.
            var run = Host.Run(new Dictionary<string, string?>(NoDisplay) { ["SHIFTWOOD_CONTENT"] = root }, "--headless", "--scene", "Level01_1", "--play-solution", "--frames", "100000");
            Assert.True(run.ExitCode == 3, run.ToString());
            Assert.Contains("the replay failed: solutions/Level01_1.json(", run.Err);
            Assert.Contains("until scene \"Level_map\": not met after 5 s (active scene 'Level01_1')", run.Err);
            // .NET stack trace lines begin this way, so the player gets the reason and not an
            // exception dump.
            Assert.DoesNotContain("   at ", ContentOf(run));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
