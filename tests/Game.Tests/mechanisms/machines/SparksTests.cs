/*
 * Checks the timing and order of the track's sparks, which are partly random, so most checks are
 * ranges with a frame or two of slack. Track builds the piece inactive, the test switches it on,
 * and Watch steps the world frame by frame, pairing each new "TrackSpark" post with the child
 * shown. Watch can be called repeatedly on one world, each call reporting only its own crackles.
 */
namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>Sparks on a piece of track: "Struja" with its two hidden spark children, watched frame by frame.</summary>
public sealed class SparksTests
{
    private const float Frame = (float)TestWorld.FrameTime;

    /// <summary>Each crackle: its time and the spark child that showed with it. Shown sparks are hidden again at once, as their particles end.</summary>
    private static List<(double time, int child)> Watch(TestWorld world, GameObject track, double seconds)
    {
        var sparks = new List<(double, int)>();
        // Posts stay in the audio record, so counting starts from those already there.
        int seen = world.Posts("TrackSpark");
        for (int f = 0; f < (int)(seconds / TestWorld.FrameTime); f++)
        {
            world.Step();
            int now = world.Posts("TrackSpark");
            if (now == seen) continue;
            Assert.Equal(seen + 1, now); // one crackle a frame at most
            seen = now;
            var shown = Enumerable.Range(0, 2).Where(i => track.Transform.GetChild(i).GameObject.ActiveSelf).ToArray();
            Assert.Single(shown);
            sparks.Add((world.Audio.Recorded.Last(p => p.Event == "TrackSpark").Time, shown[0]));
            // Without this the earlier spark would still be showing at the next crackle, and the
            // check for a single shown child would fail.
            foreach (var i in shown) track.Transform.GetChild(i).GameObject.SetActive(false);
        }
        return sparks;
    }

    private static (TestWorld world, GameObject track, strujaRandom sparks) Track(float randomTiming)
    {
        var world = Machines.World();
        var track = world.Create("Struja");
        // Kept inactive so that randomTiming is set before the sequence starts and the caller
        // chooses the moment.
        track.SetActive(false);
        for (int i = 0; i < 2; i++) Machines.Child(world, "Spark" + i, track).SetActive(false);
        var sparks = track.AddComponent<strujaRandom>();
        sparks.randomTiming = randomTiming;
        return (world, track, sparks);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(10f)]
    public void Both_sparks_flash_in_turn_then_one_at_random_every_randomTiming_to_four_seconds_more(float randomTiming)
    {
        var (world, track, _) = Track(randomTiming);
        using var _w = world;
        double enabledAt = Time.GameTime;
        track.SetActive(true);
        var sparks = Watch(world, track, 120);

        Assert.InRange(sparks[0].time - enabledAt, 0, 0.25 + 2 * Frame);
        Assert.Equal(0, sparks[0].child);
        Assert.InRange(sparks[1].time - sparks[0].time, 0.2 - Frame, 0.5 + 2 * Frame);
        Assert.Equal(1, sparks[1].child);
        var loop = sparks.Skip(2).ToList();
        // The least number of sparks if every wait were the longest, with 2 s of the 120 left for
        // the opening: at a timing of 2 that is 118 / 6, cut to 19.
        Assert.True(loop.Count >= (int)(118 / (randomTiming + 4f)), $"only {loop.Count} sparks in the loop");
        // Begins at the second spark, so the wait between the opening pair and the loop is held to
        // the same range: 2 to 6 s for a timing of 2.
        for (int i = 1; i < sparks.Count - 1; i++)
            Assert.InRange(sparks[i + 1].time - sparks[i].time, randomTiming - Frame, randomTiming + 4f + 2 * Frame);
        Assert.Contains(loop, s => s.child == 0);
        Assert.Contains(loop, s => s.child == 1);
    }

    [Fact]
    public void Switching_the_sparks_off_and_on_again_runs_one_sequence_not_two()
    {
        var (world, track, sparks) = Track(2f);
        using var _w = world;
        track.SetActive(true);
        Watch(world, track, 1);
        sparks.Enabled = false;
        // Ten seconds outlast the longest wait of 6 s, so a loop still running would have sparked.
        Assert.Empty(Watch(world, track, 10));

        sparks.Enabled = true;
        var again = Watch(world, track, 1.9); // the opening pair only: the loop waits at least 2 s
        // A leftover sequence beside the new one would add sparks or upset the order 0, 1.
        Assert.Equal([0, 1], again.Select(s => s.child));
    }
}
