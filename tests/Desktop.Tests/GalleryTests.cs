/*
 * Runs the executable with `--gallery` on a shared virtual display and inspects the PNG files it
 * leaves. `BuildOrder` and `Solved` work out from the content folder which pictures must exist: a
 * start for each scene, and an end for each scene that has a solution. `Gallery` makes the run,
 * `AssertPicture` checks one file, and the contact sheet is then compared with the number of cells
 * expected. One test uses the shipped content, another a damaged copy of it, and the last checks
 * options that are refused.
 */
using System.Diagnostics;
using System.Text.Json;
using Shiftwood.Desktop.Automation;

namespace Shiftwood.Desktop.Tests;

/// <summary>--gallery: every scene of the build order pictured in the window, and the contact sheet of them.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryTests(VirtualDisplay display)
{
    private const int W = 854, H = 480;
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A scene's index in this array is also the two-digit number at the front of its picture's
    /// file name, so the order must be kept.
    /// </summary>
    private static string[] BuildOrder(string content) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "build.json"))).RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// A solution is matched to its scene by file name alone: solutions/Level01_1.json belongs to
    /// Level01_1.
    /// </summary>
    private static HashSet<string> Solved(string content) =>
        Directory.EnumerateFiles(Path.Combine(content, "solutions"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet();

    private HostRun Gallery(string dir, string? content = null)
    {
        // A copy, so the content folder set for one run does not stay in the display's shared
        // environment.
        var env = new Dictionary<string, string?>(display.Env);
        if (content != null) env["SHIFTWOOD_CONTENT"] = content;
        // Every scene and every replay in one run: longer than a single window run may take.
        return Host.Wait(Process.Start(Host.StartInfo(env, "--gallery", dir, "--size", $"{W}x{H}"))!, TimeSpan.FromMinutes(4));
    }

    /// <summary>A real picture of the game: the window's size, many colours, not a black frame (a fade caught closed).</summary>
    private static Png AssertPicture(string file)
    {
        Assert.True(File.Exists(file), $"{file} is missing");
        var png = Png.Read(file);
        Assert.Equal((W, H), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 40, $"{file} has only {png.DistinctColours()} colours");
        // Only every fourth pixel in each direction is sampled. The limit is 213 × 120 × 0.9 =
        // 23004 dark samples, so a dim scene passes while a frame caught behind a closed fade does
        // not.
        int dark = 0;
        for (int y = 0; y < H; y += 4)
            for (int x = 0; x < W; x += 4)
            {
                var p = png[x, y];
                if (p.R < 8 && p.G < 8 && p.B < 8) dark++;
            }
        Assert.True(dark < W / 4 * (H / 4) * 0.9, $"{file} is nearly all black");
        return png;
    }

    /// <summary>
    /// Compares every second pixel in both directions and returns the share that differ, from 0 to
    /// 1. Both pictures must have the same size, which `AssertPicture` has checked before this is
    /// called.
    /// </summary>
    private static double ShareDiffering(Png a, Png b)
    {
        int differ = 0, n = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2, n++)
                if (a[x, y] != b[x, y]) differ++;
        return (double)differ / n;
    }

    [Fact]
    public void The_shipped_build_order_is_pictured_at_every_start_and_every_solved_end_with_a_sheet_of_them_all()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "gallery-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var run = Gallery(dir);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("FAILED", run.Out);

            var order = BuildOrder(Shipped);
            var solved = Solved(Shipped);
            // Guards the loop below: if no solutions were found, every end picture would be
            // skipped and the test would pass without having checked one.
            Assert.Contains("Level01_1", solved);
            int pictures = 0;
            for (int i = 0; i < order.Length; i++)
            {
                var start = AssertPicture(Path.Combine(dir, $"{i:00}_{order[i]}_start.png"));
                pictures++;
                var endFile = Path.Combine(dir, $"{i:00}_{order[i]}_end.png");
                // The gallery must not invent an end picture: without a solution there is nothing
                // to replay, so the file has to be absent.
                if (!solved.Contains(order[i]))
                {
                    Assert.False(File.Exists(endFile), $"{order[i]} has no solution, yet {endFile} was written");
                    continue;
                }
                var end = AssertPicture(endFile);
                pictures++;
                // The end is the solved level, not its start again: the tiles have moved and the hero has walked.
                Assert.True(ShareDiffering(start, end) > 0.01, $"{order[i]}: the end picture is the start picture");
            }

            var sheet = Png.Read(Path.Combine(dir, Automation.Gallery.SheetName));
            // The sheet's size follows from the number of pictures counted in the loop, so a cell
            // too few or too many shows up when it changes the grid.
            Assert.Equal(Automation.Gallery.SheetSize(pictures, W, H), (sheet.Width, sheet.Height));
            Assert.True(sheet.DistinctColours() > 200, "the contact sheet holds the pictures");
            Assert.Contains($"gallery: contact sheet {Path.Combine(dir, Automation.Gallery.SheetName)}", run.Out);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_scene_that_fails_to_load_or_a_replay_that_sticks_is_a_line_while_the_others_are_still_pictured()
    {
        // The shipped content with one scene naming a component that does not exist.
        var root = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "broken-" + Guid.NewGuid().ToString("N")[..8]);
        // The output lies inside the test's root, so the one delete at the end removes the copied
        // content and the pictures together.
        var dir = Path.Combine(root, "gallery");
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, "content", Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var content = Path.Combine(root, "content");
        var order = BuildOrder(content);
        int broken = Array.IndexOf(order, "Credits");
        // `IndexOf` gives -1 for a missing scene, which would otherwise lead to wrong file names
        // further down.
        Assert.True(broken > 0, "the test breaks the credits, which the build order holds");
        var credits = Path.Combine(content, "scenes", "Credits.json");
        var text = File.ReadAllText(credits);
        Assert.Contains("\"Camera\": {", text);
        // An instance of `Regex` is used because its `Replace` can take a count, here 1, so only
        // the first camera is misnamed.
        File.WriteAllText(credits, new System.Text.RegularExpressions.Regex("\"Camera\": \\{").Replace(text, "\"Camerra\": {", 1));
        // And the opening level's solution one swipe short: its replay gets stuck before the map.
        var solution = Path.Combine(content, "solutions", "Level01_1.json");
        var steps = File.ReadAllText(solution);
        const string lastSwipe = "{ \"swipe\": \"Tiles01/T21\", \"way\": \"LowerLeft\" },";
        // `string.Replace` returns the text unchanged when nothing matches, so without this check
        // an edited solution would leave the replay intact and the failure below would be hard to
        // explain.
        Assert.Contains(lastSwipe, steps);
        // The shorter timeout lets the stuck replay give up soon, well within the four minutes
        // `Gallery` allows for the whole run.
        File.WriteAllText(solution, steps.Replace(lastSwipe, "").Replace("\"scene\": \"Level_map\", \"timeout\": 60", "\"scene\": \"Level_map\", \"timeout\": 5"));
        try
        {
            var run = Gallery(dir, content);
            Assert.True(run.ExitCode == 3, run.ToString());
            Assert.Contains($"{broken:00} Credits start: FAILED: scenes/Credits.json(", run.Out);
            Assert.Contains("Camerra", run.Out);
            // The two failures are the start of Credits and the end of Level01_1; any other scene
            // failing would change the count.
            Assert.Contains("gallery: 2 of ", run.Err);
            int level = Array.IndexOf(order, "Level01_1");
            Assert.Contains($"{level:00} Level01_1 end: FAILED: the replay failed: solutions/Level01_1.json(", run.Out);
            // Where the replay got stuck is pictured: the level, not a placeholder.
            AssertPicture(Path.Combine(dir, $"{level:00}_Level01_1_end.png"));
            Assert.DoesNotContain("   at ", run.Out + run.Err);
            // The broken scene gets no file of its own; its placeholder appears only in the
            // contact sheet.
            Assert.False(File.Exists(Path.Combine(dir, $"{broken:00}_Credits_start.png")));

            // Every other scene is pictured, and the sheet has a cell for each, the broken one included.
            var solved = Solved(content);
            // Cells run in build order, two for a solved scene and one for any other. `brokenCell`
            // is noted before the scene's own cells are added: after one solved and one unsolved
            // scene it is 3, counting from zero.
            int cells = 0, brokenCell = -1;
            for (int i = 0; i < order.Length; i++)
            {
                if (i == broken) brokenCell = cells;
                else AssertPicture(Path.Combine(dir, $"{i:00}_{order[i]}_start.png"));
                cells += solved.Contains(order[i]) ? 2 : 1;
            }
            var sheet = Png.Read(Path.Combine(dir, Automation.Gallery.SheetName));
            Assert.Equal(Automation.Gallery.SheetSize(cells, W, H), (sheet.Width, sheet.Height));
            // The placeholder's fill, low in the broken cell's thumbnail where no text is written.
            var (cellW, cellH) = (sheet.Width / Math.Min(cells, Automation.Gallery.Columns), sheet.Height / ((cells + Automation.Gallery.Columns - 1) / Automation.Gallery.Columns));
            // The remainder gives the column and the quotient the row: if there were 4 columns,
            // cell 6 would be in column 2 of row 1. Half a cell is added to reach the middle.
            int px = brokenCell % Automation.Gallery.Columns * cellW + cellW / 2;
            // Starts at the cell's bottom edge, goes up past the label and the padding, then 12
            // pixels more to land inside the thumbnail.
            int py = brokenCell / Automation.Gallery.Columns * cellH + cellH - Automation.Gallery.LabelHeight - Automation.Gallery.Pad - 12;
            Assert.Equal((70, 36, 36), ((int)sheet[px, py].R, (int)sheet[px, py].G, (int)sheet[px, py].B));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("--gallery", "--gallery needs a folder")]
    [InlineData("--gallery g --headless", "drop --headless")]
    [InlineData("--gallery g --scene Level01_1", "drop --scene")]
    [InlineData("--gallery g --data-dir d", "drop --data-dir")]
    public void A_gallery_asked_for_with_options_it_cannot_honour_exits_2_with_the_reason(string args, string reason)
    {
        // The display is there, so exit code 2 can only come from the options and not from a
        // missing window.
        var run = Host.Run(display.Env, args.Split(' '));
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(reason, run.Err);
    }
}
