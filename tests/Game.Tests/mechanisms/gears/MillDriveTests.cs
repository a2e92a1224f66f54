/*
 * Checks how rotation passes from the mill through gears and their assemblies to axles and lifts.
 * A Gear takes its status from the tag it touches, and its GearController turns those contacts
 * into the connected and broken flags that decide whether its axles turn, shake or stand. Contacts
 * change in fixed steps while axles turn in ordinary frames, so the tests first step physics until
 * the flags settle and then measure turns per frame. A tiles-moved event clears the flags, and the
 * contacts that remain build them up again.
 */
using static Shiftwood.Game.Tests.mechanisms.gears.MillParts;

namespace Shiftwood.Game.Tests.mechanisms.gears;

public sealed class MillDriveTests
{
    // A gear of tag `own` at the origin of an assembly, a lone contact of tag `other` 4 units away.
    [Theory]
    [InlineData("Gear", "Gear", GearStatus.Yellow, false, true)]
    [InlineData("NoGear", "NoGear", GearStatus.Yellow, false, true)]
    [InlineData("Gear", "NoGear", GearStatus.Red, false, true)]
    [InlineData("NoGear", "Gear", GearStatus.Red, false, true)]
    [InlineData("Gear", "GearStart", GearStatus.Green, true, true)]
    [InlineData("NoGear", "GearStart", GearStatus.Blue, false, true)]
    [InlineData("Gear", "Untagged", GearStatus.Blue, false, true)]
    [InlineData("Gear", "NoGear", GearStatus.Red, false, false)]
    public void A_gear_shows_what_it_touches_and_turns_blue_when_the_contact_leaves(string own, string other, GearStatus status, bool powers, bool debug)
    {
        // The rows show the rule: equal kinds give Yellow, unlike kinds Red, and only a "Gear" on
        // a "GearStart" turns Green and powers its assembly. A "NoGear" stays Blue even there.
        using var world = new TestWorld();
        var assembly = Assembly(world, "Assembly", Vector3.Zero);
        var gear = AddGear(assembly, "G", own, Vector3.Zero, debug);
        world.Step();
        Assert.Equal(GearStatus.Blue, gear.gearStatus);

        var contact = Contact(world, "Other", other, new Vector3(4f, 0f, 0f));
        world.StepFixed(3);
        Assert.Equal(status, gear.gearStatus);
        // The debug flag governs only the colouring. In the last row the status still becomes Red,
        // but the material stays Plain.
        Assert.Same(debug ? MaterialOf(status) : Plain, gear.renderer!.SharedMaterial);
        Assert.Equal(powers, assembly.connected);

        // 40 units is far out of reach, so the contact ends; losing it also cuts the power it
        // gave.
        contact.Transform.Position = new Vector3(40f, 0f, 0f);
        world.StepFixed(2);
        Assert.Equal(GearStatus.Blue, gear.gearStatus);
        Assert.Same(debug ? Blue : Plain, gear.renderer!.SharedMaterial);
        Assert.False(assembly.connected);
    }

    /// <summary>
    /// The mill's "GearStart" → assembly A (gears a1, a2) → assembly B (b1, b2) → assembly C, whose
    /// gear c1 is of the other kind and touches b2. A has two axles turning opposite ways.
    /// </summary>
    private sealed class Train : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Mill Mill;
        public readonly GearController A, B, C;
        public readonly Gear A1, A2, B1, B2, C1;
        public readonly Transform A2Axle;

        /// <summary>
        /// Gears mesh at 5 units and miss each other at 10. Along X the order is start 0, a1 5, a2
        /// 15, b1 20, b2 30, c1 35, so a1 touches the start, a2 meets b1 and b2 meets c1, while the
        /// two gears of one assembly do not touch.
        /// </summary>
        public Train()
        {
            Mill = MillParts.Mill(World);
            Mill.rotating = true;
            Contact(World, "Start", Zupcanik.StartTag, Vector3.Zero);
            A = Assembly(World, "A", Vector3.Zero);
            A2Axle = Part(World, "Axle2");
            A2Axle.SetParent(A.Transform, false);
            A.osovina2 = A2Axle;
            // The minus sign makes the second axle turn against the first.
            A.osovina2Direction = -1;
            A1 = AddGear(A, "a1", "Gear", new Vector3(5f, 0f, 0f));
            A2 = AddGear(A, "a2", "Gear", new Vector3(15f, 0f, 0f));
            B = Assembly(World, "B", Vector3.Zero);
            B1 = AddGear(B, "b1", "Gear", new Vector3(20f, 0f, 0f));
            B2 = AddGear(B, "b2", "Gear", new Vector3(30f, 0f, 0f));
            C = Assembly(World, "C", Vector3.Zero);
            C1 = AddGear(C, "c1", "NoGear", new Vector3(35f, 0f, 0f));
            // Enough physics steps for the power to reach C and for the jam to travel back to A.
            World.StepFixed(5);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Power_passes_from_assembly_to_assembly_and_one_gear_of_the_other_kind_jams_the_whole_train()
    {
        using var t = new Train();
        // The jam reaches back along the train too: gears in mesh with a jammed one cannot turn either.
        Assert.All(new[] { t.A, t.B, t.C }, g => Assert.True(g.connected && g.broken, $"{g.Name} powered and jammed"));
        // Only the two gears that really clash turn Red. The others stay Green although their
        // assemblies are jammed, so the jam must be read from broken, not from the gear status.
        Assert.Equal([GearStatus.Green, GearStatus.Green, GearStatus.Green, GearStatus.Red, GearStatus.Red],
            new[] { t.A1, t.A2, t.B1, t.B2, t.C1 }.Select(g => g.gearStatus));
        Assert.Same(t.B, t.C.otherGearController); // its only neighbour

        var shakes = AxleTurns(t, frames: 90);
        Assert.Equal(5f, t.Mill.rotationSpeed);
        foreach (var turns in shakes)
        {
            // A jammed axle shakes: turns both ways, each smaller than the 5 degrees of a free
            // turn. The mill itself still runs at its full speed of 5.
            Assert.All(turns, d => Assert.InRange(d, -4f, 4f));
            Assert.Contains(turns, d => d > 0.5f);
            Assert.Contains(turns, d => d < -0.5f);
        }
    }

    /// <summary>Per frame, the turn of A's two axles and B's axle about their z axes.</summary>
    private static List<float>[] AxleTurns(Train t, int frames)
    {
        // The order matters to the callers: 0 is A's first axle, 1 its second, 2 the axle of B.
        var axles = new[] { t.A.osovina1!, t.A2Axle, t.B.osovina1! };
        var turns = axles.Select(_ => new List<float>()).ToArray();
        for (int f = 0; f < frames; f++)
        {
            var before = axles.Select(a => a.LocalRotation).ToArray();
            t.World.Step();
            for (int i = 0; i < axles.Length; i++) turns[i].Add(Turn(before[i], axles[i].LocalRotation, Vector3.UnitZ));
        }
        return turns;
    }

    [Fact]
    public void Every_move_cuts_the_power_and_the_contacts_bring_it_back_without_the_jam_once_the_wrong_gear_is_gone()
    {
        using var t = new Train();
        EventManager.FireTilesMovedEvent(1);
        // No step lies between the event and this check, so the flags must fall inside the event
        // call itself.
        Assert.All(new[] { t.A, t.B, t.C }, g => Assert.False(g.connected || g.broken));
        t.World.StepFixed(3);
        Assert.True(t.A.connected && t.B.connected && t.B.broken && t.A.broken);

        // The wrong gear's tile slides away.
        t.C.Transform.Position = new Vector3(0f, 0f, 40f);
        // Lets physics end the contact between b2 and c1 first, so the contacts that rebuild the
        // flags after the event no longer include the wrong gear.
        t.World.StepFixed();
        EventManager.FireTilesMovedEvent(1);
        t.World.StepFixed(4);
        // b2 has lost its only neighbour, so it is Blue although its assembly has power through
        // b1.
        Assert.Equal(GearStatus.Blue, t.B2.gearStatus);
        Assert.Equal((true, false), (t.A.connected, t.A.broken));
        Assert.Equal((true, false), (t.B.connected, t.B.broken));
        Assert.False(t.C.connected);

        // Now the axles turn with the mill, every 0.02 s or so, each its own way.
        var turns = AxleTurns(t, frames: 60);
        // A free axle turns by the mill's speed of 5 degrees or not at all in a given frame,
        // because the turning loop does not fire on every frame.
        Assert.All(turns[0], d => Assert.Contains(d, new[] { 0f, 5f }));
        // A turn on every second frame would give 30 out of 60; 25 leaves room for uneven timing.
        Assert.True(turns[0].Count(d => d == 5f) >= 25, "turns on most other frames");
        // Same frames, opposite sign, from the direction of -1 on A's second axle; B's axle below
        // matches A's first one frame for frame.
        Assert.Equal(turns[0].Select(d => -d), turns[1]);
        Assert.Equal(turns[0], turns[2]);
    }

    [Fact]
    public void A_mill_spins_up_runs_down_swings_back_and_settles_at_rest_and_drives_only_running_lifts()
    {
        using var world = new TestWorld();
        var mill = MillParts.Mill(world, maxSpeed: 5f, acceleration: 5f, factor: 2f);
        // The order of the names fixes the indices used below: 0 to 2 are the side axle and two
        // cogs, 3 and 4 the axles of lifts 1 and 2.
        var parts = new[] { "Sporedna", "Cog", "Cog2", "Lift1Axle", "Lift2Axle" }.Select(n => Part(world, n)).ToArray();
        (mill.osovinaSporedna, mill.maliCog, mill.maliCog2, mill.osovinaSporednaLift1, mill.osovinaSporednaLift2) = (parts[0], parts[1], parts[2], parts[3], parts[4]);
        mill.strujaIzlazLift1 = world.Create("Lift1Power").AddComponent<GearController>();
        mill.strujaIzlazLift2 = world.Create("Lift2Power").AddComponent<GearController>();
        mill.strujaIzlazLift1.connected = true;
        // Lift 2 has power and is jammed at once, which shows that connected alone does not turn a
        // lift axle.
        mill.strujaIzlazLift2.connected = mill.strujaIzlazLift2.broken = true; // jammed: its lift axle stands
        mill.rotating = true;

        world.RunFor(3);
        // At an acceleration of 5 the speed has long reached its limit after 3 s, and it holds
        // there exactly.
        Assert.Equal(5f, mill.rotationSpeed);

        // The mill's own rotation is appended last, so it sits at index 5, behind the five parts.
        var start = parts.Select(p => p.Rotation).Append(mill.Transform.Rotation).ToArray();
        float speed = mill.rotationSpeed;
        world.Step(2); // one turn of the loop at full speed
        Assert.Equal(speed, Turn(start[5], mill.Transform.Rotation, Vector3.UnitZ));
        // The parts turn about X at speed times factor, 5 × 2 = 10 degrees, with alternating
        // signs; the axle of the jammed lift 2 stays at 0.
        Assert.Equal([-10f, 10f, -10f, 10f, 0f], parts.Select((p, i) => Turn(start[i], p.Rotation, Vector3.UnitX)));

        mill.rotating = false;
        float lowest = 0f;
        bool swung = false;
        for (int f = 0; f < 60 * 12; f++)
        {
            world.Step();
            // The swing back happens somewhere within these 720 frames and is over by the end, so
            // the lowest speed and the reverse flag are gathered on every frame.
            lowest = MathF.Min(lowest, mill.rotationSpeed);
            swung |= mill.reverse;
        }
        Assert.True(swung);
        // The mill overshoots to a small negative speed, between -0.4 and -0.3, before it comes to
        // rest at exactly 0.
        Assert.InRange(lowest, -0.4f, -0.3f);
        Assert.False(mill.reverse);
        Assert.Equal(0f, mill.rotationSpeed);
    }
}
