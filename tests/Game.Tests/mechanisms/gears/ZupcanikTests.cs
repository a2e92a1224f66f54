/*
 * Checks how power, turning, folding, lamps and sounds behave in a chain of meshing gears driven
 * from one end. Each test builds a GearChain, whose configure callback sets up the gears before
 * they go live, and which by default runs three physics steps so that power has spread. Power
 * passes through trigger contacts in physics steps, while the models turn by a fixed amount per
 * frame, so tests choose between StepFixed and Step accordingly. Turning is measured by taking
 * Poses first and asking TurnSince later; sounds are counted in the recorded audio.
 */
namespace Shiftwood.Game.Tests.mechanisms.gears;

public sealed class ZupcanikTests
{
    /// <summary>
    /// Takes a tile 20 units along z, beyond the reach of two spheres of radius 6, so its gear
    /// loses its neighbours. The negative brings it back.
    /// </summary>
    private static readonly Vector3 Aside = new(0f, 0f, 20f);

    private static float[] Speeds(GearChain c) => c.Gears.Select(g => g.rotationSpeed).ToArray();

    // A second-kind gear's own speed (2.5) over the ratio (3).
    private const float Slow = 2.5f / 3f;

    // Gears in chain order from the drive ("p" an ordinary gear, "2" a second-kind one), and their speeds:
    // each gear keeps its own kind's pace whatever drives it, turning against its driver.
    [Theory]
    [InlineData("ppp", new[] { -4f, 4f, -4f })]
    [InlineData("pp2", new[] { -4f, 4f, -Slow })]
    [InlineData("p2p", new[] { -4f, Slow, -4f })]   // the ordinary gears on both sides turn alike
    [InlineData("p22", new[] { -4f, Slow, -Slow })] // two second-kind gears mesh at one speed
    [InlineData("2pp", new[] { -2.5f, 4f, -4f })]   // on the drive, a second-kind gear takes its own speed whole
    public void Each_gear_turns_against_its_driver_at_the_pace_of_its_own_kind(string kinds, float[] speeds)
    {
        using var chain = GearChain.Build(kinds.Length, configure: z =>
        {
            for (int i = 0; i < kinds.Length; i++) z[i].zupcanikLevel2 = kinds[i] == '2';
        });
        // Build has already run its three physics steps here, enough for power to cross the three
        // gears.
        Assert.Equal(new string('1', kinds.Length), chain.Powered());
        var actual = Speeds(chain);
        // Compared to four places because the second kind's 2.5 / 3 has no exact float value.
        for (int i = 0; i < speeds.Length; i++) Assert.Equal(speeds[i], actual[i], 4);
    }

    [Fact]
    public void A_gear_turns_a_fixed_amount_a_frame_and_a_second_kind_gear_about_its_x_axis()
    {
        using var chain = GearChain.Build(3, configure: z => z[2].zupcanikLevel2 = true);
        Assert.Equal("111", chain.Powered());

        var before = chain.Poses();
        chain.World.Step(10);
        // One long frame turns as far as one short one: the amount is per frame.
        chain.World.Runtime.Step(0.1);
        // Ten short frames and one long one make 11. Gear 0 turns 11 × −4 = −44 degrees and gear 2
        // about −9.17, both well inside the ±180 range that TurnSince can tell apart.
        for (int i = 0; i < 3; i++) Assert.Equal(11f * chain[i].rotationSpeed, chain.TurnSince(i, before[i]), 3);
        Assert.Equal(0f, chain[2].zupcanik!.LocalEulerAngles.Z, 3); // the second kind turns about x only
        Assert.All(chain.Gears, g => Assert.True(g.rotating && g.playedSound));
        // One play for each of the three gears, so the loop is started once and not again on later
        // frames.
        Assert.Equal(3, chain.Posts("PuzzleGear", AudioAction.Play));
    }

    [Fact]
    public void Power_is_handed_on_one_contact_per_physics_step()
    {
        // Triggers made last to first: each step's contacts see only the gears powered in earlier steps.
        using var chain = GearChain.Build(4, reverse: true, settle: false);
        var seen = new List<string>();
        // Four steps power the four gears; the fifth shows that the finished chain stays powered.
        for (int s = 0; s < 5; s++)
        {
            chain.World.StepFixed();
            seen.Add(chain.Powered());
        }
        Assert.Equal(["1000", "1100", "1110", "1111", "1111"], seen);
        Assert.Equal([-4f, 4f, -4f, 4f], Speeds(chain));
    }

    [Fact]
    public void A_gear_touching_a_powered_gear_that_stands_is_powered_but_stands_too()
    {
        // No drive: gear 0 is powered by the level and does not turn.
        using var chain = GearChain.Build(2, drive: false, configure: z => z[0].connected = true);
        var before = chain.Poses();
        chain.World.Step(20);

        // Gear 1 gets its power from gear 0 by contact, but since gear 0 has no turning to pass
        // on, connected becomes true while rotate stays false.
        Assert.Equal("11", chain.Powered());
        Assert.All(chain.Gears, g => Assert.False(g.rotate || g.rotating));
        Assert.Equal(0f, chain.TurnSince(1, before[1]));
        Assert.Equal(0, chain.Posts("PuzzleGear", AudioAction.Play));
    }

    // Gears on tiles 0..3, tile 4 has none. What stays joined to the drive comes back, the rest stays down.
    [Theory]
    [InlineData(4, false, "1111")]
    [InlineData(3, true, "1110")]
    [InlineData(2, true, "1100")]
    [InlineData(0, true, "0000")]
    public void Every_move_drops_all_gears_and_only_those_still_joined_come_back(int moved, bool aside, string after)
    {
        using var chain = GearChain.Build(4, spareTiles: 1);
        // Tile 4 carries no gear and is moved by zero, so in that row the move events alone bring
        // the chain down.
        chain.Move(moved, aside ? Aside : Vector3.Zero);

        // Move ends by firing TilesMoved and runs no step after it, so this sees the chain before
        // any new contact can restore power.
        Assert.Equal("0000", chain.Powered());
        Assert.All(chain.Gears, g => Assert.False(g.rotate));

        // Four steps are enough even if power advances by just one gear per step.
        chain.World.StepFixed(4);
        Assert.Equal(after, chain.Powered());
        var before = chain.Poses();
        chain.World.StepFixed(50);
        Assert.Equal(after, chain.Powered());
        for (int i = 0; i < 4; i++)
        {
            // TurnSince wraps at a full circle: 90 turns of 4 degrees would read as 0. Keep this
            // in mind when changing the number of steps above.
            float turned = chain.TurnSince(i, before[i]);
            if (after[i] == '1') Assert.NotEqual(0f, turned);
            else Assert.True(turned == 0f && !chain[i].rotating, $"gear {i} was cut off but turned {turned}");
        }
    }

    [Fact]
    public void Any_collider_leaving_any_gear_drops_the_whole_chain_until_the_next_contacts()
    {
        using var chain = GearChain.Build(4);
        var passer = chain.World.Create("Passer", new Vector3(-30f, 0f, 0f)); // inside gear 3's trigger only
        passer.AddComponent<SphereCollider>().IsTrigger = true;
        // Lets the passer's contact with gear 3 register first; without an earlier contact there
        // would be no exit to test.
        chain.World.StepFixed(2);
        Assert.Equal("1111", chain.Powered());

        int exits = 0;
        EventManager.GearColliderExitEvent += () => exits++;
        passer.Transform.Position = new Vector3(-30f, 50f, 0f);
        string during = "";
        // Added after the gears' own handlers, so with handlers run in the order they were added
        // it sees the chain once the gears have dropped their power. The string keeps that moment,
        // which is over by the time the step returns.
        EventManager.GearColliderExitEvent += () => during = chain.Powered();
        chain.World.StepFixed();

        Assert.Equal(1, exits);
        Assert.Equal("0000", during);
        chain.World.StepFixed(3);
        Assert.Equal("1111", chain.Powered());
    }

    [Fact]
    public void While_tiles_move_the_gears_stand_but_keep_their_sound_and_the_end_gear_turns_on()
    {
        // The spare tile 3 is the one moved, so no gear changes place and whatever stops does so
        // because of the move itself.
        using var chain = GearChain.Build(3, spareTiles: 1, configure: z =>
        {
            z[2].endZupcanik = true;
            z[2].GameObject.Name = Zupcanik.EndGearName;
        });
        chain.World.Step(5);
        Assert.Same(chain[2], Zupcanik.FindEnd()); // what the robot waits on
        Assert.True(chain[2].connected);
        var before = chain.Poses();
        int stopsBefore = chain.Posts("PuzzleGear", AudioAction.StopAll);

        // The callback runs after each frame's step and before TilesMoved is fired, so the moving
        // flag must still be set on all 12 frames.
        chain.Move(3, Vector3.Zero, frames: 12, eachFrame: () =>
        {
            Assert.True(GameManager.tilesMoving);
            Assert.True(chain[0].playedSound && chain[1].playedSound);
        });

        Assert.Equal(0f, chain.TurnSince(0, before[0]));
        Assert.Equal(0f, chain.TurnSince(1, before[1]));
        // The end gear turns against its speed (+4 driven by +4 reads −4): 12 frames of +4 degrees.
        Assert.Equal(-4f, chain[2].rotationSpeed);
        Assert.Equal(48f, chain.TurnSince(2, before[2]), 3);
        // No stop was posted during the move, which agrees with the playedSound checks: the gears
        // stand, but their loops go on.
        Assert.Equal(stopsBefore, chain.Posts("PuzzleGear", AudioAction.StopAll));

        chain.World.StepFixed(3);
        // The poses are taken afresh once power is back, so the end gear's 48 degrees from the
        // move do not count as turning now.
        before = chain.Poses();
        chain.World.Step(3);
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotEqual(0f, chain.TurnSince(i, before[i])));
    }

    // Chain: gear 0, gear 1, end gear on tile 2. "1" = turns after the tilt.
    [Theory]
    [InlineData(0, 45f, "011")]
    [InlineData(1, 45f, "100")]
    [InlineData(2, 45f, "111")]
    [InlineData(1, 8f, "111")]
    [InlineData(1, 12f, "100")]
    [InlineData(1, 180f, "111")]
    [InlineData(1, 172f, "111")]
    public void A_gear_on_a_tilted_tile_stands_and_goes_quiet_and_the_end_gear_follows_its_drivers_tile(int tile, float degrees, string turning)
    {
        using var chain = GearChain.Build(3, configure: z => z[2].endZupcanik = true);
        chain.World.Step(3);
        int stopsBefore = chain.Posts("PuzzleGear", AudioAction.StopAll);

        chain.Tilt(tile, degrees);
        // One frame lets the gears react to the tilt before the poses are taken, so the five
        // measured frames hold no turning from before it.
        chain.World.Step();
        var before = chain.Poses();
        chain.World.Step(5);

        for (int i = 0; i < 3; i++)
        {
            bool turns = chain.TurnSince(i, before[i]) != 0f;
            // Reads as (turning[i] == '1') == turns. The rows place the limit between 8 and 12
            // degrees, and 172 passes because it is 8 degrees from upside down, which counts as
            // flat. Tilting tile 1 stops gear 1 and the end gear it drives, while tilting the end
            // gear's own tile 2 stops nothing.
            Assert.True(turning[i] == '1' == turns, $"gear {i} turns: {turns}");
            Assert.Equal(turns, chain[i].rotating && chain[i].playedSound);
        }
        Assert.Equal("111", chain.Powered()); // a tilt stops the turning, not the power
        // A stop must be posted when some gear stands, and none when all three keep turning.
        Assert.Equal(turning.Contains('0'), chain.Posts("PuzzleGear", AudioAction.StopAll) > stopsBefore);
    }

    // Rows: second kind, twist running, tile tilt, tile height, model z angle (local), folded before → after.
    [Theory]
    [InlineData(true, true, 45f, 0f, 0f, false, true)]
    [InlineData(true, true, 0f, 0f, 0f, false, false)]
    [InlineData(true, false, 45f, 0f, 0f, false, false)]
    [InlineData(false, true, 45f, 0f, 0f, false, false)]
    [InlineData(false, false, 0f, -5f, 0f, false, true)]
    [InlineData(true, false, 0f, 0f, 270f, true, false)]
    [InlineData(true, false, 0f, 0f, 200f, true, true)]
    [InlineData(true, false, 45f, 0f, 270f, true, true)]
    [InlineData(false, false, 0f, 0f, 270f, true, true)]
    public void A_big_gear_folds_while_a_twist_tilts_it_or_it_sinks_and_unfolds_once_flat_and_round(
        bool secondKind, bool twist, float tilt, float height, float modelZ, bool foldedBefore, bool foldedAfter)
    {
        Animator fold = null!;
        // Without a drive the gear has no power, so its model keeps the angle set below.
        using var chain = GearChain.Build(1, drive: false, configure: z =>
        {
            z[0].zupcanikLevel2 = secondKind;
            fold = GearChain.AddFolding(z[0]);
        });
        var gear = chain[0];
        fold.SetBool("bool_folded", foldedBefore);
        // The gear's field and the animator's parameter are set alike, so each row starts from a
        // consistent state.
        gear.bigZupcanikFolded = foldedBefore;
        chain.Tilt(0, tilt);
        chain.Tiles[0].Transform.Position += new Vector3(0f, height, 0f);
        gear.zupcanik!.LocalEulerAngles = new Vector3(0f, 0f, modelZ);
        // This is a static field, so each row sets it explicitly and does not depend on what an
        // earlier row left behind.
        TwistRotateTiles.rotate = twist;

        chain.World.Step(2);
        // In the rows that start folded, a flat second-kind gear opens at 270 but not at 200; at
        // 270 it stays folded if its tile is tilted by 45 or if it is an ordinary gear. Sinking to
        // −5 folds even an ordinary gear with no twist running.
        Assert.Equal(foldedAfter, gear.bigZupcanikFolded);
        Assert.Equal(foldedAfter, fold.GetBool("bool_folded"));
    }

    [Fact]
    public void A_folded_second_kind_gear_is_powered_but_its_model_stays_put()
    {
        using var chain = GearChain.Build(2, configure: z =>
        {
            z[1].zupcanikLevel2 = true;
            GearChain.AddFolding(z[1]);
        });
        chain[1].bigZupcanikFolded = true;
        var before = chain.Poses();
        chain.World.Step(10);
        // Power and the wish to turn are both present, so the still model below is due to the
        // fold. Gear 0 turning shows that the drive is working.
        Assert.True(chain[1].connected && chain[1].rotate);
        Assert.Equal(0f, chain.TurnSince(1, before[1]));
        Assert.NotEqual(0f, chain.TurnSince(0, before[0]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lamp_is_lit_while_its_gear_is_powered_and_hums_only_when_asked(bool gear2Sound)
    {
        GameObject lamp = null!;
        using var chain = GearChain.Build(2, configure: z =>
        {
            lamp = AddLamp(z[1]);
            z[1].gear2Sound = gear2Sound;
        });
        chain.World.Step();
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(gear2Sound ? 1 : 0, chain.Posts("PuzzleGear2", AudioAction.Play));

        // The lamp is on gear 1, whose only way to the drive is through gear 0, so moving tile 0
        // cuts its power without touching its own tile.
        chain.Move(0, Aside);
        chain.World.StepFixed(5);
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(gear2Sound ? 1 : 0, chain.Posts("PuzzleGear2", AudioAction.StopAll));

        chain.Move(0, -Aside);
        chain.World.StepFixed(5);
        Assert.True(lamp.ActiveSelf);
    }

    private static GameObject AddLamp(Zupcanik gear)
    {
        var lamp = new GameObject("Lamp");
        lamp.Transform.SetParent(gear.Transform, false);
        // Starts dark, so a lit lamp in the test proves that the gear switched it on.
        lamp.SetActive(false);
        gear.lampGlow = lamp;
        return lamp;
    }

    [Fact]
    public void The_group_plays_one_loop_while_any_gear_turns_and_stops_it_once_per_quiet_spell()
    {
        using var chain = GearChain.Build(3, group: true);
        var group = chain.Group!;
        Assert.Equal(3, group.zupcanici.Length);
        chain.World.Step(2);
        Assert.True(group.playedSound);

        chain.Move(0, Aside); // cuts the drive off: every gear stops
        chain.World.Step(3);
        Assert.False(group.playedSound);
        // Counted once the chain is quiet. The 120 idle frames that follow must add no stop, or
        // the group would be posting one again and again.
        int stops = chain.Posts("PuzzleGear", AudioAction.StopAll);
        chain.World.Step(120);
        Assert.Equal(stops, chain.Posts("PuzzleGear", AudioAction.StopAll));

        int plays = chain.Posts("PuzzleGear", AudioAction.Play);
        chain.Move(0, -Aside);
        chain.World.StepFixed(5);
        Assert.True(group.playedSound);
        Assert.Equal(0, group.falseCounter);
        // Each gear's own loop again, and the group's one.
        Assert.Equal(plays + 4, chain.Posts("PuzzleGear", AudioAction.Play));
    }

    [Fact]
    public void Gears_leave_the_bus_when_destroyed()
    {
        string[] events = ["TilesMovedEvent", "TilesFlipedEvent", "GearColliderExitEvent"];
        using var chain = GearChain.Build(3);
        var before = events.Select(EventManager.HandlerCount).ToArray();
        // The first event is left out because the game manager follows tile moves too; the other
        // two have just the three gears as listeners.
        Assert.Equal([3, 3], before[1..]);
        EventManager.FireTilesFlipedEvent(); // a flip is left to the tilt test
        Assert.Equal("111", chain.Powered());

        // The gears sit beneath the tiles' graphics, so destroying the tiles takes them along, and
        // each of the three events must lose three handlers.
        foreach (var t in chain.Tiles) EngineObject.Destroy(t);
        chain.World.Step();
        Assert.Equal(before.Select(n => n - 3), events.Select(EventManager.HandlerCount));
    }
}
