/*
 * Checks what happens where a drawn beam lands: crystals light, a wall blocker glows, and the end
 * cube counts lit crystals, shows lamps and folds down. Each test places an emitter and its
 * targets in a fresh world, steps it so the line is drawn for the current positions, fires a board
 * event, and only then reads the results. That order matters, because the testers answer the
 * events rather than watching the beam each frame. The event bus is static and shared, so the last
 * test compares handler counts with those it found at the start.
 */
using static Shiftwood.Game.Tests.mechanisms.lasers.LaserFixture;

namespace Shiftwood.Game.Tests.mechanisms.lasers;

/// <summary>The crystals, wall blockers and end cube that test the drawn beam after moves.</summary>
public sealed class LaserTesterTests
{
    /// <summary>
    /// Only the exact string "moved" selects the move event; anything else, such as "rotated",
    /// fires the outer-ring rotation.
    /// </summary>
    private static void Fire(string evt)
    {
        if (evt == "moved") EventManager.FireTilesMovedEvent(1);
        else EventManager.FireTilesOuterRotatedEvent();
    }

    [Theory]
    // pieces on the beam layer, crystal at x,z, event, lit
    [InlineData("", 0f, 20f, "moved", true)]                 // on the straight beam
    [InlineData("", 0f, 20f, "rotated", true)]               // an outer-ring rotation tests too
    [InlineData("", 3.5f, 20f, "moved", false)]              // just beside it
    [InlineData("BlockLaser@0,30", 0f, 20f, "moved", true)]  // before the blocker
    [InlineData("BlockLaser@0,30", 0f, 50f, "moved", false)] // on the line, but past where the drawn beam stops
    [InlineData("Up@0,10", 0f, 30f, "moved", false)]         // past the corner on the old line
    [InlineData("Up@0,10", -30f, 10f, "rotated", true)]      // on the turned leg
    public void A_crystal_lights_only_where_the_drawn_beam_crosses_it(string pieces, float x, float z, string evt, bool lit)
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        // An empty string yields no entries here, so the rows without pieces leave the beam
        // straight instead of parsing a nameless piece.
        foreach (var p in pieces.Split(';', StringSplitOptions.RemoveEmptyEntries)) Piece(world, p);
        var crystal = Crystal(world, new Vector3(x, 1f, z), emitter.laser!);
        world.Step(2);
        Assert.False(crystal.laserHit); // nothing is tested before a move

        Fire(evt);
        Assert.Equal(lit, crystal.laserHit);
        Assert.Equal(lit, crystal.hitParticles!.ActiveSelf);

        // Neither path in the rows comes here: the straight beam keeps to x 0 with z from 0 up,
        // and the turned leg to z 10 with x below 0. A lit crystal must therefore go dark, and a
        // dark one must stay so.
        crystal.Transform.Position = new Vector3(40f, 1f, -40f); // far off any beam
        // The line and the crystal's new place have to be settled before the event, since the
        // event is what triggers the test.
        world.Step(2);
        Fire(evt);
        Assert.False(crystal.laserHit);
        Assert.False(crystal.hitParticles.ActiveSelf);
    }

    [Fact]
    public void A_wall_blocker_glows_while_any_of_its_beams_reaches_it()
    {
        using var world = new TestWorld();
        var a = Emitter(world, new Vector3(0f, 1f, 0f));
        // Both beams aim at the wall centred on (0, 30), which is 2 units wide: the first meets
        // its face at z 29, this one at x -1.
        var b = Emitter(world, new Vector3(-30f, 1f, 30f), yaw: 90f); // shoots along +X
        var wall = Piece(world, "WallBlocker@0,30");
        var blocker = wall.AddComponent<WallLaserBlocker>();
        // The blocker is given both lines, so the glow depends on either of them reaching it and
        // not on the one tested last.
        blocker.lasers = new[] { a.laser!, b.laser! };
        blocker.hitParticles = Hidden(world, "WallParticles", wall.Transform);
        world.Step(2);

        EventManager.FireTilesMovedEvent(1);
        Assert.True(blocker.laserHit);
        Assert.True(blocker.hitParticles.ActiveSelf);

        // The wall covers x from -1 to 1, so a beam along x 10 misses it by a wide margin.
        a.Transform.Position = new Vector3(10f, 1f, 0f); // the first beam now passes beside the wall
        world.Step(2);
        EventManager.FireTilesOuterRotatedEvent();
        Assert.True(blocker.laserHit);                   // the second still reaches it

        // This beam now runs along z 40, ten units past the wall's centre. With both beams gone
        // the glow has to go out.
        b.Transform.Position = new Vector3(-30f, 1f, 40f);
        world.Step(2);
        EventManager.FireTilesMovedEvent(1);
        Assert.False(blocker.laserHit);
        Assert.False(blocker.hitParticles.ActiveSelf);
    }

    /// <summary>
    /// The expected count is the start number plus the lit crystals, capped at 3: in the second row
    /// 1 + 2 = 3. The trigger's number is what is still missing, so a count of 1 expects
    /// "trigger_fold2" and a count of 3 "trigger_fold0".
    /// </summary>
    public static TheoryData<int, bool[], int, string> Counts => new()
    {
        // startNumber, crystals lit (in order), count, trigger fired by the count
        { 0, new[] { true, true, true }, 3, "trigger_fold0" },
        { 1, new[] { true, false, true }, 3, "trigger_fold0" },
        { 0, new[] { false, true, false }, 1, "trigger_fold2" },
        { 1, new[] { false, true }, 2, "trigger_fold1" },
        { 2, new[] { true, true }, 3, "trigger_fold0" },    // never above 3
        { 3, new bool[0], 3, "" },                          // folded down at the start already
        { 0, new[] { false, false }, 0, "" },               // nothing changed: no trigger
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_end_counts_lit_crystals_from_its_start_number_and_shows_that_many_lamps(int startNumber, bool[] lit, int count, string trigger)
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        // Lit crystals sit on the beam, dark ones beside it.
        var crystals = lit.Select((on, i) => Crystal(world, new Vector3(on ? 0f : 10f, 1f, 10f + 5f * i), emitter.laser!)).ToArray();
        // The end stands behind all the crystals, which are at z 10, 15 and 20, so the beam has to
        // pass through the lit ones to reach it.
        var end = End(world, new Vector3(0f, 1f, 60f), emitter.laser!, startNumber, crystals);
        world.RunFor(0.3); // past the start's count and lamps
        var anim = end.laserEndAnimator!;
        // Setting up the end may leave triggers set. Clearing them means that one found later was
        // set by the count after the event.
        foreach (var t in new[] { "trigger_open3", "trigger_open2", "trigger_open1", "trigger_fold0", "trigger_fold1", "trigger_fold2" }) anim.ResetTrigger(t);

        EventManager.FireTilesMovedEvent(1);
        // The end's count is read a few physics steps after the event, unlike a crystal's hit,
        // which is checked straight after it.
        world.StepFixed(4);

        Assert.Equal(count, end.indicatorNumber);
        // Lamps fill from the first one up: a count of 1 expects on, off, off.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < count), end.lamps.Select(l => l.ActiveSelf));
        // The animator's flag stays up for 0, 1 and 2 and drops only at 3.
        Assert.Equal(count != 3, anim.GetBool("bool_up"));
        if (trigger.Length > 0) Assert.True(anim.IsTriggerSet(trigger), trigger);
        else Assert.DoesNotContain(new[] { "trigger_open3", "trigger_fold2", "trigger_fold1", "trigger_fold0" }, anim.IsTriggerSet);
        // As the beam arrives every time, this shows that the end reports a hit by the full count
        // and not by the beam alone.
        Assert.Equal(count == 3, end.laserEndHit); // the beam reaches the end in every row
    }

    [Fact]
    public void The_cube_lowers_only_with_every_crystal_lit_and_rises_again_when_one_goes_dark()
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        var c1 = Crystal(world, new Vector3(10f, 1f, 10f), emitter.laser!);
        var c2 = Crystal(world, new Vector3(10f, 1f, 20f), emitter.laser!);
        // Starting at 1 with two crystals, the count reaches 3 only when both are lit.
        var end = End(world, new Vector3(0f, 1f, 60f), emitter.laser!, 1, new[] { c1, c2 });
        var cube = end.laserEndAnimator!.Transform;
        world.RunFor(0.3);

        // Slides a crystal sideways onto the beam (x 0) or off it (x 10) while keeping its z. It
        // then fires the move and waits 0.6 s, so the cube's height is read after its animation
        // and not during it.
        void MoveThenSettle(LaserThrough c, float x)
        {
            c.Transform.Position = new Vector3(x, 1f, c.Transform.Position.Z);
            world.Step(2);
            EventManager.FireTilesMovedEvent(1);
            world.RunFor(0.6);
        }

        MoveThenSettle(c1, 0f);
        // 1 from the start plus one lit crystal makes 2, which is not enough to lower the cube.
        Assert.Equal(2, end.indicatorNumber);
        Assert.Equal(LaserEnd.RaisedHeight, cube.LocalPosition.Y, 0.001f);
        Assert.True(end.lightsStart!.ActiveSelf);

        MoveThenSettle(c2, 0f);
        Assert.Equal(3, end.indicatorNumber);
        Assert.Equal(LaserEnd.LoweredHeight, cube.LocalPosition.Y, 0.001f);
        Assert.True(end.laserEndHit);
        Assert.True(end.lightsEnd!.ActiveSelf);
        Assert.False(end.lightsStart.ActiveSelf);

        MoveThenSettle(c1, 10f);
        // The count is not a ratchet: with only the second crystal lit it falls back to 1 + 1 = 2,
        // and the cube and the hit follow it.
        Assert.Equal(2, end.indicatorNumber);
        Assert.Equal(LaserEnd.RaisedHeight, cube.LocalPosition.Y, 0.001f);
        Assert.False(end.laserEndHit);
    }

    [Fact]
    public void A_crystal_going_dark_while_the_cube_folds_down_brings_it_back_up()
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        var c = Crystal(world, new Vector3(0f, 1f, 10f), emitter.laser!);
        // Starting at 2, this single crystal decides between 2 and 3, and so between raised and
        // lowered.
        var end = End(world, new Vector3(0f, 1f, 60f), emitter.laser!, 2, new[] { c });
        var cube = end.laserEndAnimator!.Transform;
        world.RunFor(0.3);

        EventManager.FireTilesMovedEvent(1);
        world.StepFixed(4);
        world.Step(6); // part of the way down
        // The margin of 0.05 at both ends proves that the cube is under way. If it had already
        // arrived or not yet left, the rest would no longer test an interrupted fold.
        Assert.InRange(cube.LocalPosition.Y, LaserEnd.LoweredHeight + 0.05f, LaserEnd.RaisedHeight - 0.05f);

        c.Transform.Position = new Vector3(10f, 1f, 10f);
        world.Step(2);
        EventManager.FireTilesMovedEvent(1);
        world.RunFor(1.0);
        Assert.Equal(2, end.indicatorNumber);
        Assert.Equal(LaserEnd.RaisedHeight, cube.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Each_tester_and_the_emitter_let_go_of_the_bus_when_destroyed()
    {
        using var world = new TestWorld();
        // Handlers from elsewhere may already be on the static bus, so the checks below are
        // relative to these counts.
        int moved = EventManager.HandlerCount("TilesMovedEvent"), rotated = EventManager.HandlerCount("TilesOuterRotatedEvent");
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        var crystal = Crystal(world, new Vector3(0f, 1f, 10f), emitter.laser!);
        var end = End(world, new Vector3(0f, 1f, 60f), emitter.laser!, 2, new[] { crystal });
        var wall = Piece(world, "WallBlocker@0,80").AddComponent<WallLaserBlocker>();
        world.Step();
        // The four objects add four move handlers but only three rotation handlers. A new
        // subscription in any of them changes these sums.
        Assert.Equal(moved + 4, EventManager.HandlerCount("TilesMovedEvent"));
        Assert.Equal(rotated + 3, EventManager.HandlerCount("TilesOuterRotatedEvent"));

        foreach (var go in new[] { emitter.GameObject, crystal.GameObject, end.GameObject, wall.GameObject }) EngineObject.Destroy(go);
        // The handlers are counted after a step, which gives the destruction time to be carried
        // out.
        world.Step();
        Assert.Equal(moved, EventManager.HandlerCount("TilesMovedEvent"));
        Assert.Equal(rotated, EventManager.HandlerCount("TilesOuterRotatedEvent"));
        EventManager.FireTilesMovedEvent(1); // nobody left to answer, and nothing throws
        world.Step(5);
    }
}
