/*
 * Guards the repeatability of the engine from three sides. One test scans the engine's source text
 * for calls that read real time or unseeded randomness, another compares random draws from two
 * worlds with equal seeds, and the last counts fixed steps in normal frames and after a long one.
 */
using System.Text.RegularExpressions;

namespace Shiftwood.Engine.Tests.Core;

public sealed class DeterminismTests
{
    private static string EngineSourceRoot()
    {
        // Climbs from the test binaries' folder until a directory holds the solution file; dir
        // ends as null when none does, which the assertion below reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Shiftwood.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Engine");
    }

    // The engine must repeat frame for frame: no wall clock and no unseeded randomness.
    // The single allowed wall-clock read is the host's clock adapter.
    [Fact]
    public void The_engine_never_reads_the_wall_clock_or_unseeded_random()
    {
        // The match is on raw text line by line, so a banned name inside a comment or string
        // counts as well.
        var banned = new Regex(@"\bDateTime\.(Now|UtcNow|Today)\b|\bnew\s+System\.Random\b|\bnew\s+Random\s*\(|\bRandom\.Shared\b|\bStopwatch\b|\bEnvironment\.TickCount|\bDateTimeOffset\.(Now|UtcNow)\b");
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(EngineSourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is not engine source and is skipped.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (!banned.IsMatch(lines[i])) continue;
                // The exemption needs both the file name and DateTime.Now on the same line; other
                // banned calls in Clock.cs are still reported.
                if (Path.GetFileName(file) == "Clock.cs" && lines[i].Contains("DateTime.Now")) continue;
                offenders.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(offenders.Count == 0, "banned calls:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void Two_worlds_with_one_seed_draw_the_same_numbers_through_the_facade()
    {
        float[] Draw()
        {
            // The world is disposed when Draw returns, so the second call starts from a fresh
            // world with the same seed.
            using var w = new TestWorld(seed: 99);
            return Enumerable.Range(0, 20).Select(_ => Random.Range(0f, 1f)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void Fixed_steps_run_fifty_a_second_and_excess_debt_is_dropped_and_counted()
    {
        using var world = new TestWorld();
        world.Step(60);
        Assert.Equal(50, world.Runtime.FixedStepCount);
        // One second owes 50 fixed steps. Only 5 run, taking the count from 50 to 55, and the
        // other 45 are dropped instead of being carried into later frames.
        world.Runtime.Step(1.0); // a one-second hitch
        Assert.Equal(55, world.Runtime.FixedStepCount);
        Assert.Equal(45, world.Runtime.DroppedFixedSteps);
    }
}
