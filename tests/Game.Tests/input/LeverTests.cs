/*
 * Exercises TwistRotateTiles, which turns the tiles and the lever while a finger circles the stone
 * and, once let go, eases them onto the nearest multiple of 180 degrees. The tests build a
 * LeverStone, add the component, step once so that it is running, and then work the finger through
 * Press, Circle and Release. They cover the turn in hand, what blocks or freezes a hold, the
 * settling with its sound and haptic pulse, and when the robot may walk. The hold flag is static,
 * so it is read from the class and not from the component.
 */
namespace Shiftwood.Game.Tests.input;

public sealed class LeverTests
{
    /// <summary>
    /// The step is 180, not the 90 of the method's name: 95 / 180 is about 0.53 and gives 180,
    /// while 270 / 180 is exactly 1.5 and goes to 2, so 360. Likewise 450 is 2.5 steps and goes
    /// down to 360, and 630 is 3.5 steps and goes up to 720.
    /// </summary>
    [Theory]
    [InlineData(95f, 270f, 10f, 180f, 360f, 0f)]
    [InlineData(90f, 450f, 179.9f, 0f, 360f, 180f)]  // exact halves go to the even multiple
    [InlineData(-100f, 630f, -89f, -180f, 720f, 0f)]
    public void Angles_round_to_the_nearest_multiple_of_180(float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), TwistRotateTiles.RoundToNearest90Degree(new Vector3(x, y, z)));
        Assert.Equal(new Vector3(ex, ey, ez), HandleRotator.RoundToNearest90Degree(new Vector3(x, y, z)));
    }

    /// <summary>
    /// The turn is 360 less the circling, so 80 gives 280, nearer to 360 (face up), and 100 gives
    /// 260, nearer to 180 (face down). For 200 the plain result of 160 is reported as 520.
    /// </summary>
    [Theory]
    // finger circling (degrees, + counter-clockwise), the tiles' turn while held, whether they settle face up
    [InlineData(30f, 330, true)]
    [InlineData(80f, 280, true)]
    [InlineData(100f, 260, false)]
    [InlineData(200f, 520, false)]  // past half a circle the turn wraps by 360: same pose, still face down
    [InlineData(-30f, 390, true)]
    [InlineData(-120f, 480, false)]
    public void Circling_the_stone_turns_the_tiles_and_lever_and_the_release_settles_them_on_the_nearest_side(float circled, int turn, bool faceUp)
    {
        using var stone = LeverStone.Build();
        var twist = stone.AddTwist();
        stone.World.Step();

        stone.Press();
        Assert.True(TwistRotateTiles.rotate);
        Assert.Equal(1, twist.inverter);
        Assert.All(stone.Graphics, g => Assert.True(LeverStone.Off(g, new Vector3(0, 180, 0)) < 0.5f, "taking hold does not move the tiles"));

        stone.Circle(circled);
        Assert.InRange(twist.rotationAngle, turn - 1, turn + 1);
        // The tiles turn about X and keep their yaw of 180, while the lever takes the same turn
        // about Z. The name in the message is that of the tile two levels above the graphic.
        Assert.All(stone.Graphics, g => Assert.True(LeverStone.Off(g, new Vector3(turn, 180, 0)) < 1.5f, $"{g.Transform.Parent!.Parent!.Name} at {g.Transform.EulerAngles}"));
        Assert.True(Quat.Angle(stone.Lever.Transform.Rotation, Quat.Euler(0, 0, turn)) < 1.5f, $"lever at {stone.Lever.Transform.EulerAngles}");

        stone.Release();
        Assert.False(TwistRotateTiles.rotate);
        stone.World.RunFor(3);
        Assert.All(stone.Graphics, g => Assert.Equal(faceUp ? 1f : -1f, LeverStone.Facing(g), 3));
        Assert.Equal(0f, Quat.Angle(stone.Lever.Transform.Rotation, Quat.Euler(0, 0, faceUp ? 0 : 180)), 0.5f);
    }

    [Fact]
    public void Taking_hold_again_of_tiles_that_lie_face_down_moves_nothing_and_turns_on_from_there()
    {
        using var stone = LeverStone.Build();
        var twist = stone.AddTwist();
        stone.World.Step();
        stone.Press();
        stone.Circle(100f);
        stone.Release();
        stone.World.RunFor(3);
        var down = stone.Graphics[0].Transform.Rotation;
        Assert.Equal(-1f, LeverStone.Facing(stone.Graphics[0]), 3);

        // The finger lands at 45 degrees instead of 0, so tiles that stay put show that the hold
        // counts from where the finger comes down.
        stone.Press(45f);
        Assert.Equal(180, twist.rotationAngle);
        Assert.Equal(-1, twist.inverter);
        Assert.True(Quat.Angle(down, stone.Graphics[0].Transform.Rotation) < 0.5f, "the tiles jumped when taken hold of");

        stone.Circle(100f);
        stone.Release();
        stone.World.RunFor(3);
        Assert.All(stone.Graphics, g => Assert.Equal(1f, LeverStone.Facing(g), 3));
    }

    [Fact]
    public void A_press_beside_the_trigger_starts_no_twist_but_still_takes_the_new_start()
    {
        using var stone = LeverStone.Build();
        var twist = stone.AddTwist();
        stone.World.Step();
        stone.Press(90f);
        Assert.Equal(90f, twist.startAngle, 2);
        var leverAtFirstPress = twist.handleStartRotation;
        stone.Circle(100f);
        stone.Release();
        stone.World.RunFor(3);
        var faceDown = stone.Graphics[0].Transform.Rotation;

        // Far outside the trigger, on the stone's left.
        stone.World.Input.Press(stone.Centre + new Vector2(-400f, 0f));
        Assert.False(TwistRotateTiles.rotate);
        // Directly left of the stone the angle may come out as 180 or -180, which are the same
        // direction, so only its size is compared.
        Assert.Equal(180f, MathF.Abs(twist.startAngle), 2);
        Assert.True(Quat.Angle(faceDown, twist.originalRotation) < 0.01f, "the press took the first tile's rotation");
        stone.World.Input.MoveTo(stone.Centre + new Vector2(0f, -400f), 0.3);
        Assert.True(Quat.Angle(faceDown, stone.Graphics[0].Transform.Rotation) < 0.01f, "a hold off the trigger turned the tiles");
        stone.World.Input.Release();
        // The lever has turned over since the first press, so an unchanged value shows that a
        // press off the trigger does not take the lever's rotation anew.
        Assert.Equal(leverAtFirstPress, twist.handleStartRotation);
    }

    [Theory]
    [InlineData("tile move")]
    [InlineData("cinematic")]
    [InlineData("menu")]
    [InlineData("button")]  // a press on interface over the stone is the button's, not the lever's
    public void While_tiles_move_or_a_cinematic_or_the_menu_runs_a_press_takes_no_hold_and_the_tiles_keep_settling(string blocker)
    {
        using var stone = LeverStone.Build();
        var twist = stone.AddTwist();
        stone.World.Step();
        foreach (var g in stone.Graphics) g.Transform.EulerAngles = new Vector3(330, 180, 0);
        Block(stone.World, blocker);

        stone.Press();
        // These 12 frames move the finger and also give the tiles time to settle from 30 degrees
        // off to under 10.
        stone.Circle(60f);
        Assert.False(TwistRotateTiles.rotate);
        Assert.All(stone.Graphics, g => Assert.True(LeverStone.Off(g, new Vector3(0, 180, 0)) < 10f, $"still at {g.Transform.EulerAngles}"));
        stone.Release();
        Assert.Equal(0, twist.rotationAngle);
    }

    [Theory]
    [InlineData("tile move")]
    [InlineData("cinematic")]
    public void A_twist_in_hand_stops_following_the_finger_when_tiles_start_moving_or_a_cinematic_starts(string blocker)
    {
        using var stone = LeverStone.Build();
        stone.AddTwist();
        stone.World.Step();
        stone.Press();
        stone.Circle(40f);
        var held = stone.Graphics[0].Transform.Rotation;

        Block(stone.World, blocker);
        stone.Circle(40f);
        // The tiles must keep their pose exactly: with the hold still on they neither follow the
        // finger nor start to settle. The release has to end the hold even though the block is
        // still running.
        Assert.True(Quat.Angle(held, stone.Graphics[0].Transform.Rotation) < 0.01f, "the tiles followed the finger during the lock");
        stone.Release();
        Assert.False(TwistRotateTiles.rotate);
    }

    /// <summary>
    /// Sets up one obstacle by name. The events carry empty lists because only their being fired
    /// matters, and the button covers the whole 1920 by 1080 area so that it lies over the stone.
    /// An unknown name blocks nothing.
    /// </summary>
    private static void Block(TestWorld world, string blocker)
    {
        switch (blocker)
        {
            case "tile move": EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), Array.Empty<Vector3>(), 1); break;
            case "cinematic": EventManager.FireCinematicStartEvent(false); break;
            case "menu": GameManager.menuOpen = true; break;
            case "button": world.UI.CreateButton("Pause", world.UI.CreateCanvas(), Vector2.Zero, new Vector2(1920, 1080)); break;
        }
    }

    [Theory]
    [InlineData(175f, false, true)]
    [InlineData(5f, false, true)]
    [InlineData(185f, false, true)]
    [InlineData(30f, false, false)]
    [InlineData(95f, false, false)]
    [InlineData(175f, true, false)]  // a cinematic keeps the robot still even on a flat lever
    public void The_robot_may_walk_only_while_the_lever_lies_flat(float leverZ, bool cinematic, bool walks)
    {
        using var stone = LeverStone.Build();
        // With a speed of 0 the lever does not settle, so it stays at the angle under test. The
        // agent starts disabled, so it can only be found enabled if the twist component switched
        // it on.
        var twist = stone.AddTwist(normalSpeed: 0f);
        var robot = stone.World.Create("Robot").AddComponent<NavMeshAgent>();
        robot.Enabled = false;
        stone.World.Step();
        twist.robotAgent = robot;
        if (cinematic) EventManager.FireCinematicStartEvent(false);
        stone.Lever.Transform.LocalEulerAngles = new Vector3(0, 0, leverZ);
        stone.World.Step(2);
        Assert.Equal(walks, robot.Enabled);

        // On a flat lever the robot walks, and a twist stops it.
        robot.Enabled = true;
        stone.Lever.Transform.LocalEulerAngles = Vector3.Zero;
        EventManager.FireCinematicEndEvent(false);
        stone.Press();
        // Three degrees is flatter than the 5 degrees at which the robot may still walk, so it is
        // the twist in hand that stops it here and not the lever's angle.
        stone.Circle(3f, step: 1f);
        Assert.False(robot.Enabled);
    }

    /// <summary>
    /// A stored 0 means haptics are on, and 1 means off. The 60 degree twist falls back onto the
    /// same side, so the second TurnOver shows that settling is announced even when nothing was
    /// turned over.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    public void Settling_gives_one_light_pulse_and_TurnOver_after_start_and_after_each_twist(int hapticOn, int pulses)
    {
        using var stone = LeverStone.Build();
        PlayerPrefs.SetInt("HapticOn", hapticOn);
        var haptics = (LocalHaptics)Platform.Haptics;
        stone.AddTwist();
        stone.World.Step(10);
        int TurnOvers() => stone.World.Audio.Recorded.Count(p => p.Event == "TurnOver");
        Assert.Equal(1, TurnOvers());

        stone.Press();
        stone.Circle(60f);
        Assert.Equal(1, TurnOvers());
        Assert.True(stone.World.Audio.Recorded.Count(p => p.Event == "MoveLever") >= 5, "the lever clicks as it turns");
        stone.Release();
        stone.World.Step(30);
        Assert.Equal(2, TurnOvers());
        Assert.Equal(pulses, haptics.Pulses.Count(p => p.pulse == HapticPulse.Light));
        // The total equals the count of light pulses, so no pulse of another kind may slip in.
        Assert.Equal(pulses, haptics.Pulses.Count);
    }

    /// <summary>
    /// A 1 selects an axis and a 0 leaves it alone. From (20, 100, 170) the full selection gives 0,
    /// 180 and 180, since 100 is nearer to 180 than to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 180f, 180f)]
    [InlineData(1f, 0f, 1f, 0f, 100f, 180f)]  // the turn about the vertical is left as it is
    [InlineData(0f, 1f, 0f, 20f, 180f, 170f)]
    public void Settling_moves_only_the_selected_axes_onto_their_multiple_of_180(float ax, float ay, float az, float ex, float ey, float ez)
    {
        using var stone = LeverStone.Build();
        var twist = stone.AddTwist();
        twist.selectedAxis = new Vector3(ax, ay, az);
        stone.Stone.Transform.LocalEulerAngles = new Vector3(20, 100, 170);
        stone.World.RunFor(4);
        var e = stone.Stone.Transform.LocalEulerAngles;
        // The rotations are compared, not the angles, because different Euler triples can describe
        // one pose: (0, 180, 180) is the same as (180, 0, 0).
        Assert.True(Quat.Angle(Quat.Euler(ex, ey, ez), Quat.Euler(e)) < 0.1f, $"settled at {e}");
    }
}
