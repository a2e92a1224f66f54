/*
 * Drives HandleRotator, which turns a single valve while a finger circles the stone, on the scene
 * that LeverStone builds. A test adds the component, steps the world once, then presses, circles
 * in small frames and releases, reading the reported turn, the sense and the valve's pose on the
 * way. A hold needs a press on the trigger with no tile move or cinematic running; without one the
 * valve goes on settling by itself.
 */
namespace Shiftwood.Game.Tests.input;

public sealed class HandleRotatorTests
{
    /// <summary>
    /// The turn is the hold's start less the circling: 360 + 60 = 420 face up, 180 + 60 = 240 face
    /// down. For +60 face down, 180 - 60 = 120 is reported a full turn higher, as 480. Face down
    /// the sense flips and the pose follows the negated turn.
    /// </summary>
    [Theory]
    // finger circling (+ counter-clockwise on the screen), whether the valve starts face down, the sense and the turn reported
    [InlineData(-60f, false, true, 420f)]
    [InlineData(60f, false, false, 300f)]
    [InlineData(-60f, true, false, 240f)]  // a valve lying face down turns the other way round, and says so
    [InlineData(60f, true, true, 480f)]
    public void The_valve_reports_how_far_and_which_way_it_turns_while_held(float circled, bool faceDown, bool clockwise, float turn)
    {
        using var stone = LeverStone.Build();
        if (faceDown) stone.Valve.Transform.EulerAngles = new Vector3(180, 180, 0);
        var valve = stone.AddValve();
        stone.World.Step();

        stone.Press();
        Assert.True(valve.rotate);
        Assert.Equal(faceDown ? -1 : 1, valve.inverter);
        stone.Circle(circled);
        Assert.Equal(clockwise, valve.rotationClockwise);
        Assert.Equal(turn, valve.rotationAngle, 0.01f);
        Assert.True(LeverStone.Off(stone.Valve, new Vector3(turn * valve.inverter, 180, 0)) < 0.5f, $"valve at {stone.Valve.Transform.EulerAngles}");

        stone.Release();
        Assert.False(valve.rotate);
        stone.World.RunFor(3);
        // Sixty degrees from where it was taken: back onto the same side.
        Assert.Equal(faceDown ? -1f : 1f, LeverStone.Facing(stone.Valve), 3);
    }

    [Fact]
    public void Circling_on_past_the_wrap_of_the_turn_keeps_the_reported_sense()
    {
        using var stone = LeverStone.Build();
        var valve = stone.AddValve();
        stone.World.Step();
        stone.Press();
        bool wrapped = false;
        // The finger goes from -7 to -294 degrees, far enough for the growing turn to drop once on
        // the way. The sense is checked on each frame, so the frame of the drop must not read as a
        // reversal.
        for (float a = -7f; a >= -300f; a -= 7f)
        {
            float before = valve.rotationAngle;
            stone.MoveTo(a);
            wrapped |= valve.rotationAngle < before;
            Assert.True(valve.rotationClockwise, $"sense lost at {a}° (turn {valve.rotationAngle})");
        }
        Assert.True(wrapped, "the turn never wrapped round");
    }

    [Fact]
    public void A_new_press_does_not_read_the_jump_from_the_last_turn_as_a_turn()
    {
        using var stone = LeverStone.Build();
        var valve = stone.AddValve();
        stone.World.Step();
        stone.Press();
        stone.Circle(-60f);
        Assert.True(valve.rotationClockwise);
        stone.Release();
        stone.World.RunFor(3);

        // The new hold starts at 360, 60 below where the last one ended.
        stone.Press(90f);
        Assert.Equal(360f, valve.rotationAngle, 0.01f);
        // Read as movement, the fall from 420 to 360 would flip the sense to counter-clockwise, so
        // the first turn of a hold must not be compared with the last one of the hold before.
        Assert.True(valve.rotationClockwise);
    }

    [Fact]
    public void Turning_the_valve_by_5_degrees_a_frame_clicks_every_third_frame()
    {
        using var stone = LeverStone.Build();
        stone.AddValve();
        stone.World.Step();
        stone.Press();
        int Clicks() => stone.World.Audio.Recorded.Count(p => p.Event == "MoveLever");
        int atPress = Clicks();
        var heard = new List<int>();
        for (int frame = 1; frame <= 12; frame++)
        {
            stone.MoveTo(-5f * frame);
            // One frame at most is noted per pass, so a double click on frame 3 would put frame 4
            // on the list as well and fail the test. The expected frames lie 15 degrees of turning
            // apart.
            if (Clicks() > atPress + heard.Count) heard.Add(frame);
        }
        Assert.Equal(new[] { 3, 6, 9, 12 }, heard);
    }

    [Theory]
    [InlineData("tile move")]
    [InlineData("cinematic")]
    public void During_a_tile_move_or_a_cinematic_the_valve_ignores_the_finger_and_keeps_settling(string blocker)
    {
        using var stone = LeverStone.Build();
        var valve = stone.AddValve();
        stone.World.Step();
        stone.Valve.Transform.EulerAngles = new Vector3(320, 180, 0);
        if (blocker == "tile move") EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), Array.Empty<Vector3>(), 1);
        else EventManager.FireCinematicStartEvent(false);

        stone.Press();
        // At 5 degrees a frame this takes 18 frames, which is the time the valve has to settle
        // from 320 to within 10 degrees of face up.
        stone.Circle(-90f);
        Assert.False(valve.rotate);
        Assert.Equal(0f, valve.rotationAngle);
        Assert.True(LeverStone.Off(stone.Valve, new Vector3(0, 180, 0)) < 10f, $"40° off at first, now at {stone.Valve.Transform.EulerAngles}");
        stone.Release();
    }

    [Fact]
    public void A_press_beside_the_trigger_turns_nothing_but_takes_the_valve_rotation_and_start_angle()
    {
        using var stone = LeverStone.Build();
        var valve = stone.AddValve();
        stone.World.Step();
        stone.Valve.Transform.EulerAngles = new Vector3(180, 180, 0);
        stone.World.Input.Press(stone.Centre + new Vector2(0f, 300f));
        Assert.False(valve.rotate);
        // The point straight above the stone is 90 degrees round it, counted counter-clockwise
        // from the right.
        Assert.Equal(90f, valve.startAngle, 2);
        Assert.True(Quat.Angle(Quat.Euler(180, 180, 0), valve.originalRotation) < 0.01f);
        stone.World.Input.Release();
    }
}
