using System.Diagnostics;
using System.Text.Json;

namespace Shiftwood.Desktop.Tests;

/// <summary>
/// A real mouse drag on the Playground board along a row or a column as the slanted camera draws it
/// (about 30° off the window's axes), not along the screen's diagonals, moves that line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DragAlongRowTests(VirtualDisplay display)
{
    private const string Board = "PlaygroundBoard/Tiles01/";

    private static Dictionary<string, (int x, int y)> Coordinates(Dump dump) =>
        dump.Root.GetProperty("state").GetProperty("boards")[0].GetProperty("Tiles").EnumerateArray()
            .ToDictionary(t => t.GetProperty("Path").GetString()!, t => (t.GetProperty("X").GetInt32(), t.GetProperty("Y").GetInt32()));

    [Theory]
    // the tile pressed, the drag's angle on screen (degrees, counter-clockwise from right), and which line must move:
    // the row y = 3 is drawn at about 30°, the column x = 3 at about 150°
    [InlineData("T33", 20.0, "row")]
    [InlineData("T33", 200.0, "row")]
    [InlineData("T33", 165.0, "column")]
    public void A_drag_along_a_line_as_drawn_moves_that_line_and_only_it(string tile, double degrees, string line)
    {
        var first = Host.TempFile(".json");
        var probe = Host.Run(display.Env, "--scene", "Playground", "--headless", "--frames", "30", "--dump-state", first);
        Assert.True(probe.ExitCode == 0, probe.ToString());
        var before = Dump.Read(first);
        var start = before.Pixel(Board + tile);
        var was = Coordinates(before);

        var dumpFile = Host.TempFile(".json");
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "Playground", "--seconds", "8", "--dump-state", dumpFile))!;
        HostRun run;
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2500); // the first frames build shaders and textures
            double rad = degrees * Math.PI / 180.0;
            var drag = new List<string> { "mousemove", "--window", window, $"{start.X}", $"{start.Y}", "sleep", "0.2", "mousedown", "1", "sleep", "0.05" };
            for (int i = 1; i <= 10; i++)
            {
                // Window y grows downwards, so "up the screen" subtracts.
                int x = start.X + (int)Math.Round(14 * i * Math.Cos(rad)), y = start.Y - (int)Math.Round(14 * i * Math.Sin(rad));
                drag.AddRange(["mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.02"]);
            }
            drag.AddRange(["mouseup", "1", "sleep", "1.5"]);
            Host.Tool(display.Env, "xdotool", [.. drag]);
        }
        finally { run = Host.Wait(game, TimeSpan.FromSeconds(40)); }
        Assert.True(run.ExitCode == 0, run.ToString());
        var now = Coordinates(Dump.Read(dumpFile));
        var (px, py) = was[Board + tile];
        var moved = now.Where(t => t.Value != was[t.Key]).Select(t => t.Key).ToList();
        var expected = was.Where(t => line == "row" ? t.Value.y == py : t.Value.x == px).Select(t => t.Key).ToList();
        Assert.True(moved.Count > 0, $"the drag at {degrees}° from {tile} moved nothing");
        Assert.Equal(expected.OrderBy(k => k), moved.OrderBy(k => k));
        // Every tile of the line moved along it: a row keeps its y, a column its x.
        Assert.All(moved, k => Assert.Equal(line == "row" ? was[k].y : was[k].x, line == "row" ? now[k].y : now[k].x));
    }
}
