/*
 * Checks how water fills, drains and sounds in a row of channel pieces, where piece 0 is the
 * source and the others get water through their neighbours. Each test builds its own WaterRow,
 * runs the simulated world by fixed steps or seconds, usually slides a tile with Move, and then
 * reads the pieces' flags and the recorded audio. Filling takes many steps and the re-check after
 * a move 0.2 s, so the time run before an assertion is part of what is tested. Sound counts add up
 * over a test, so later assertions expect running totals or subtract a count taken earlier.
 */
namespace Shiftwood.Game.Tests.mechanisms;

public sealed class WaterTests
{
    private static readonly string[] WaterSounds = ["TileWaterUp", "TileWaterDown", "WaterEndUp", "WaterEndDown", "PitchUp"];

    /// <summary>
    /// Takes a tile 10 units along z, out of a row that runs along x. Moving by its negative puts
    /// the tile back.
    /// </summary>
    private static readonly Vector3 Aside = new(0f, 0f, 10f);

    [Fact]
    public void With_checkWater_off_nothing_rises_drains_or_sounds_until_the_level_switches_it_on()
    {
        // Piece 2 is made a channel end, so the silence check covers the end sounds as well as the
        // ordinary ones.
        using var row = WaterRow.Build(3, checkWater: false, configure: w => w[2].waterEnd = true);
        row.World.StepFixed(100);
        row.Move(1, Aside);
        row.World.RunFor(0.5);

        // Starts at 1 because piece 0 is the source, which holds water whatever the switch says.
        for (int i = 1; i < 3; i++)
        {
            Assert.False(row[i].connected || row[i].waterUp || row[i].flowing, $"piece {i} reacted");
            Assert.True(row.Empty(i));
        }
        Assert.DoesNotContain(row.World.Audio.Recorded, p => WaterSounds.Contains(p.Event));

        // The same row works once the level switches the channels on.
        row.Tiles[1].Transform.Position = new Vector3(-10f, 0f, 0f);
        // The tile was put back by setting its position, with no move events, so the switch alone
        // has to start the water.
        GameManager.instance!.checkWater = true;
        row.World.StepFixed(200);
        Assert.True(row.Full(1) && row.Full(2));
    }

    [Fact]
    public void Power_reaches_the_pieces_at_once_but_water_spreads_one_piece_per_26_steps()
    {
        using var row = WaterRow.Build(4);
        // Holds the fixed step at which each piece was first seen rising. Null means not yet,
        // which keeps later steps from overwriting the first one.
        var risesAt = new long?[4];
        var connectedBeforeRise = new bool[4];
        for (int s = 0; s < 250; s++)
        {
            row.World.StepFixed();
            for (int i = 1; i < 4; i++)
            {
                if (risesAt[i] == null && row[i].waterUp) risesAt[i] = row.World.Runtime.FixedStepCount;
                // Sampled once, after the fourth step (s counts from 0). Slots 0 and 1 stay false:
                // the source is not looked at, and piece 1 is not left joined but waiting for
                // water.
                if (s == 3 && row[i].connected && !row[i].waterUp) connectedBeforeRise[i] = true;
            }
        }

        Assert.Equal([false, false, true, true], connectedBeforeRise); // joined, waiting for the neighbour to flow
        // The differences are compared, not the step numbers, so the time piece 1 needs to start
        // does not matter.
        Assert.Equal(26, risesAt[2] - risesAt[1]);
        Assert.Equal(26, risesAt[3] - risesAt[2]);
        for (int i = 1; i < 4; i++) Assert.True(row.Full(i) && row[i].flowing, $"piece {i} full and flowing");
        Assert.True(row[3].riseSteps > 26, "flow is handed on before the piece is full");
    }

    // Row: source, 1, 2, 3, 4. The moved tile is pushed aside. Every piece whose contact breaks starts to
    // drain at once, even one still joined to the source (it fills again); the cut pieces that lost no
    // contact keep their water until the re-check 0.2 s after the move.
    [Theory]
    [InlineData(1, "", "1 2", "3 4")]
    [InlineData(2, "1", "1 2 3", "4")]
    [InlineData(3, "1 2", "2 3 4", "")]
    [InlineData(4, "1 2 3", "3 4", "")]
    public void A_move_drains_the_pieces_it_cuts_off_and_leaves_the_joined_ones_flowing(int moved, string kept, string contactBroken, string drainAfterRecheck)
    {
        // The length check is needed because splitting an empty string gives one empty entry,
        // which int.Parse rejects.
        static int[] Parse(string s) => s.Length == 0 ? [] : s.Split(' ').Select(int.Parse).ToArray();
        using var row = WaterRow.Build(5);
        row.World.StepFixed(300);
        Assert.All(row.Pieces, w => Assert.True(w.flowing));
        // Drain sounds are counted before the move, so DrainsSince reports what the move itself
        // caused.
        var downBefore = Enumerable.Range(0, 5).Select(i => row.PostsAt("TileWaterDown", i)).ToArray();
        int DrainsSince(int i) => row.PostsAt("TileWaterDown", i) - downBefore[i];

        row.Move(moved, Aside);

        // Read straight after Move with no further step: these pieces must have begun to drain by
        // the time the slide ends.
        foreach (int i in Parse(contactBroken)) Assert.True(DrainsSince(i) > 0, $"piece {i} drains as its contact breaks");
        foreach (int i in Parse(drainAfterRecheck))
        {
            Assert.Equal(0, DrainsSince(i));
            Assert.True(row[i].waterUp && row[i].flowing, $"piece {i} keeps its water until the re-check");
        }
        Assert.Equal(0, DrainsSince(0));

        // The two runs bracket the 0.2 s delay: at 0.15 s the water must still be there, and at
        // 0.25 s it must be gone.
        row.World.RunFor(0.15);
        foreach (int i in Parse(drainAfterRecheck)) Assert.True(row[i].waterUp, $"piece {i} not before 0.2 s");
        row.World.RunFor(0.1);
        foreach (int i in Parse(drainAfterRecheck)) Assert.False(row[i].waterUp || row[i].flowing, $"piece {i} drains 0.2 s after the move");

        row.World.StepFixed(200);
        // The source is added to the kept pieces. With tile 2 moved, pieces 0 and 1 must be full
        // again, though 1 drained when its contact broke, and 2, 3 and 4 must be empty.
        var keptAll = Parse(kept).Append(0).ToArray();
        foreach (int k in keptAll) Assert.True(row[k].flowing && row[k].connected && row.Full(k), $"piece {k} joined to the source is full again");
        for (int i = 1; i < 5; i++)
        {
            if (keptAll.Contains(i)) continue;
            Assert.True(row.Empty(i) && !row[i].connected && !row[i].flowing, $"piece {i} cut off and empty");
        }
    }

    [Fact]
    public void The_source_keeps_its_water_when_every_contact_is_cut()
    {
        using var row = WaterRow.Build(2);
        row.World.StepFixed(150);
        row.Move(1, Aside);
        row.World.StepFixed(100);

        Assert.True(row[0].connected && row[0].flowing);
        Assert.True(row.Full(0));
        // Being full at the end is not enough, since a drained piece could have refilled; the zero
        // count shows the source did not drain in between.
        Assert.Equal(0, row.PostsAt("TileWaterDown", 0));
        Assert.True(row.Empty(1)); // the cut side did drain
    }

    [Fact]
    public void A_channel_end_sounds_once_per_joining_and_at_every_move_and_fills_without_the_filling_sound()
    {
        using var row = WaterRow.Build(3, configure: w => w[2].waterEnd = true);
        row.World.StepFixed(150);
        Assert.Equal(1, row.PostsAt("WaterEndUp", 2));
        Assert.True(row.Full(2));
        Assert.Equal(0, row.PostsAt("TileWaterUp", 2));

        // The zero offset leaves the row intact but still counts as a move, so the end drains once
        // and is joined again: two ups and one down in total.
        row.Move(0, Vector3.Zero); // a move elsewhere: the end is joined again after it
        row.World.RunFor(0.5);
        Assert.Equal((2, 1), (row.PostsAt("WaterEndUp", 2), row.PostsAt("WaterEndDown", 2)));
        Assert.True(row[2].flowing);

        row.Move(1, Aside); // the channel is cut: the end stays silent until it is joined again
        row.World.RunFor(0.5);
        // Cutting tile 1 out adds a down but no up, so the totals go from (2, 1) to (2, 2).
        Assert.Equal((2, 2), (row.PostsAt("WaterEndUp", 2), row.PostsAt("WaterEndDown", 2)));
        Assert.Equal(0, row.PostsAt("WaterEndUp", 1) + row.PostsAt("WaterEndDown", 1));
    }

    [Fact]
    public void The_filling_pitch_climbs_along_a_chain_skips_hidden_pieces_and_starts_again_at_each_move()
    {
        const string GateController =
            """{ "defaultState": "shut", "parameters": [ { "name": "open", "type": "bool" } ], "states": [ { "name": "shut", "length": 1 } ] }""";
        Animator gate = null!;
        // Piece 3 is hidden and piece 4 carries the gate, so pieces 1, 2 and 4 are the ones that
        // should raise the pitch.
        using var row = WaterRow.Build(5, configure: w =>
        {
            w[3].GetComponent<MeshRenderer>()!.Enabled = false;
            w[4].bossTile = true;
            gate = w[4].GameObject.AddComponent<Animator>();
            gate.RuntimeAnimatorController = AnimatorController.FromJson("Gate", GateController);
            w[4].bossTileAnimator = gate;
        });
        row.World.StepFixed(300);

        // Pitches are rounded to three places so that float noise does not break the exact
        // comparison. The inner assertion makes sure a PitchUp entry sets a pitch and is not a
        // played sound.
        static float[] Pitches(WaterRow r) => r.World.Audio.Recorded
            .Where(p => p.Event == "PitchUp").Select(p => { Assert.Equal(AudioAction.SetPitch, p.Action); return MathF.Round(p.Value, 3); }).ToArray();
        Assert.Equal([0.6f, 0.7f, 0.8f], Pitches(row));
        Assert.Equal(1, row.PostsAt("TileWaterUp", 1));
        Assert.Equal(0, row.PostsAt("TileWaterUp", 3));
        Assert.True(row.Full(3), "a piece off screen fills silently");
        Assert.True(gate.GetBool("open"));

        row.Move(4, Aside);
        row.World.RunFor(0.5);
        Assert.False(gate.GetBool("open"), "the drain shuts the boss gate");

        // Back into the channel: it touches flowing water while sliding but joins only once the tiles rest.
        bool roseWhileSliding = false;
        // The flag is gathered with |= on each frame, so a rise that began and ended during the
        // slide would still be caught.
        row.Move(4, -Aside, eachFrame: () => roseWhileSliding |= row[4].waterUp);
        Assert.False(roseWhileSliding);
        row.World.StepFixed(150);
        // The last 0.6 is piece 4 filling again at the restarted pitch. Piece 3 also lost a
        // contact and refilled, but being hidden it adds no entry.
        Assert.Equal([0.6f, 0.7f, 0.8f, 0.6f], Pitches(row));
        Assert.True(gate.GetBool("open"));
        Assert.True(row[4].flowing);
    }

    [Fact]
    public void A_piece_listens_to_tile_moves_only_while_enabled()
    {
        using var row = WaterRow.Build(3);
        row.World.StepFixed(150);
        // Counts are compared with this baseline, not with a fixed number, because objects other
        // than the pieces may listen too.
        int listening = EventManager.HandlerCount("TilesMovedEvent");

        row[2].Enabled = false;
        Assert.Equal(listening - 1, EventManager.HandlerCount("TilesMovedEvent"));
        row.Move(0, Vector3.Zero);
        Assert.True(row[2].connected, "a disabled piece keeps what it had");

        row[2].Enabled = true;
        Assert.Equal(listening, EventManager.HandlerCount("TilesMovedEvent"));
        EngineObject.Destroy(row[1].GameObject);
        // The count is read after a step, so the destruction has been carried out. Piece 2 listens
        // again by now, so the one missing handler is piece 1's.
        row.World.Step();
        Assert.Equal(listening - 1, EventManager.HandlerCount("TilesMovedEvent"));
    }
}
