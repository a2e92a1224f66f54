/*
 * Checks that a Lift rides up and down only while it is working and its power assembly is
 * connected and not broken, and that it otherwise brakes to a stand. The power flags are set by
 * hand, so no gear train has to run. The tests follow the lift through its height, its phase and
 * its delay, which is 0 at full motion and 1 at a stand. The last test puts a lift into a
 * RouteScene to see that picking up speed can set off the puzzle's path check.
 */
using Shiftwood.Game.Tests.mechanisms;

namespace Shiftwood.Game.Tests.mechanisms.gears;

public sealed class LiftTests
{
    /// <summary>A lift "Lift" with its gear "LiftGear" and its power assembly "Power", powered or not by hand.</summary>
    private static Lift BuildLift(Func<string, GameObject> create, bool working, bool powered, bool broken)
    {
        // The creator is passed in so that the same wiring serves a TestWorld and a scene that is
        // still being built.
        var power = create("Power").AddComponent<GearController>();
        power.connected = powered;
        power.broken = broken;
        var liftObject = create("Lift");
        var lift = liftObject.AddComponent<Lift>();
        var gear = create("LiftGear");
        gear.Transform.SetParent(liftObject.Transform, false);
        lift.liftGear = gear.Transform;
        lift.strujaIzlaz = power;
        lift.working = working;
        return lift;
    }

    /// <summary>
    /// The lift travels along its local Z axis, so that is its height.
    /// </summary>
    private static float Height(Lift l) => l.Transform.LocalPosition.Z;

    // The lift starts at full motion; whatever stops it brakes it to a stand within one second.
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, false)]
    public void A_lift_rides_while_it_works_and_its_assembly_runs_and_otherwise_brakes_to_a_stand_within_a_second(
        bool working, bool powered, bool broken, bool rides)
    {
        using var world = new TestWorld();
        var lift = BuildLift(n => world.Create(n), working, powered, broken);
        world.Step();
        // Amplitude is a divisor here: the larger it is, the shorter the ride.
        float bottom = MathF.Sin(Lift.StartPhase) / Lift.Amplitude + Lift.Offset; // the ride starts near the bottom
        Assert.InRange(Height(lift), bottom, bottom + 0.01f);

        world.RunFor(0.5);
        // Braking takes a second, so after 0.5 s delay should be near 0.5; the wide range allows
        // for frame timing.
        if (!rides) Assert.InRange(lift.delay, 0.3f, 0.7f); // still slowing down
        world.RunFor(0.55);
        // 1.05 s have passed, just over the braking time, so delay must stand at exactly 1 and not
        // run past it.
        Assert.Equal(rides ? 0f : 1f, lift.delay);

        float height = Height(lift);
        int ticks = world.Audio.Recorded.Count(p => p.Event == "GearSound");
        for (int f = 0; f < 60; f++)
        {
            world.Step();
            Assert.Equal(rides ? 0f : 1f, lift.delay); // full motion holds, and so does the stand
        }
        Assert.Equal(rides, Height(lift) != height);
        Assert.Equal(rides, world.Audio.Recorded.Count(p => p.Event == "GearSound") > ticks);
        // The gear's angle is worked out from the height, wrapped into 0 to 360 degrees, so the
        // gear turns back as the lift goes down.
        Assert.Equal(Mathf.Repeat(Height(lift) * Lift.GearGain, 360f), lift.liftGear!.LocalEulerAngles.Z, 2);
        // The sine stays between -1 and 1, so the height stays within 1 / Amplitude on either side
        // of Offset; 0.001 covers rounding.
        Assert.InRange(Height(lift), -1f / Lift.Amplitude + Lift.Offset - 0.001f, 1f / Lift.Amplitude + Lift.Offset + 0.001f);
    }

    [Fact]
    public void A_riding_lift_comes_up_to_the_top_and_goes_back_down_and_can_be_held_for_a_ride()
    {
        using var world = new TestWorld();
        var lift = BuildLift(n => world.Create(n), working: true, powered: true, broken: false);
        // The frame limits, 300 for the way up and 480 for the way down, keep a lift that stands
        // still from hanging the test.
        world.RunUntil(() => Height(lift) >= 0.6f, 60 * 5, "lift at the top");
        world.RunUntil(() => Height(lift) <= -0.85f, 60 * 8, "lift back at the bottom");

        lift.StopLift();
        float held = Height(lift);
        world.RunFor(1);
        // StopLift holds the lift at once, with no braking, so the heights must match exactly
        // after a full second.
        Assert.Equal(held, Height(lift));
        Assert.False(lift.Running);

        lift.RunLift();
        lift.RunLift(); // a second call does not double the speed
        float phase = lift.phase;
        world.RunFor(0.5);
        // The phase grows by about 1 per second, so half a second adds about 0.5; two rides
        // running together would add about 1.
        Assert.InRange(lift.phase - phase, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lift_picking_up_speed_asks_the_puzzle_solved_check_when_told_to(bool checkPath)
    {
        Lift lift = null!;
        using var route = RouteScene.Build(bridgeHome: true, configure: (_, scene) =>
        {
            lift = BuildLift(n => scene.CreateGameObject(n), working: true, powered: true, broken: false);
            lift.delay = 1f; // standing when the level starts
            lift.checkPath = checkPath;
        });
        route.World.RunFor(1.2);
        Assert.Equal(0f, lift.delay);
        // The bridge is home from the start, but nothing else in this test asks for a path check,
        // so a solve can only come from the lift.
        Assert.Equal(checkPath ? 1 : 0, route.Posts("PuzzleSolved"));
        Assert.Equal(checkPath, route.Sound.solved);
    }
}
