/*
 * Checks the robot's reactions to named trigger volumes and to the methods that animation clips
 * call, which the tests reach through SendMessage. The default RobotScene has its bridges aside
 * and its gear train open, so the robot stays at the origin while turns and slides are timed.
 * Outcomes are read from transforms, active flags, animator triggers and recorded audio.
 */
namespace Shiftwood.Game.Tests.creatures.robot;

public sealed class RobotMachineTests
{
    private static float Yaw(RobotScene scene) => scene.Robot.Transform.EulerAngles.Y;

    [Theory]
    [InlineData(Robot.RotateNegVolume, 270f, 0.3)]
    [InlineData(Robot.RotatePosVolume, 90f, 0.6)]
    public void A_turning_volume_turns_the_robot_a_quarter_about_y_over_its_time(string volume, float yaw, double seconds)
    {
        // Keeps the agent from turning the body itself, so the measured yaw comes from the volume
        // alone.
        using var scene = RobotScene.Build(configure: (r, _) => r.agent!.UpdateRotation = false);
        scene.VolumeAtRobot(volume);
        scene.World.Step(2);
        scene.World.RunFor(seconds / 2);
        float half = Yaw(scene);
        // Folds both directions into one range: 315 becomes 45, just as 45 stays 45. Staying
        // between 5 and 85 rules out a jump straight to the end.
        Assert.InRange(MathF.Min(half, 360f - half), 5f, 85f);
        scene.World.RunFor(seconds / 2 + 0.05);
        Assert.Equal(yaw, Yaw(scene), 2);
    }

    [Fact]
    public void A_second_turning_volume_reached_mid_turn_loses_no_quarter()
    {
        using var scene = RobotScene.Build(configure: (r, _) => r.agent!.UpdateRotation = false);
        scene.VolumeAtRobot(Robot.RotatePosVolume);
        // Only a few frames into a 0.6 s turn. If the second turn started from the angle reached
        // here instead of adding a full quarter, the robot would end short of 180.
        scene.World.Step(6);
        scene.VolumeAtRobot(Robot.RotatePosVolume);
        scene.World.RunFor(1.5);
        Assert.Equal(180f, Yaw(scene), 2);
    }

    [Fact]
    public void The_target_machine_opens_the_camera_and_waypoint_triggers_and_slides_the_platform_after_two_seconds()
    {
        using var scene = RobotScene.Build();
        // The scene creates both objects active, so the robot itself must have hidden them at its
        // start.
        Assert.False(scene.Get(Robot.CameraTriggerName).ActiveSelf);
        Assert.False(scene.Get(Robot.WaypointTriggerName).ActiveSelf);
        scene.VolumeAtRobot(Robot.TargetMachineVolume);
        scene.World.Step(2);
        Assert.True(scene.Robot.robotAnimator!.IsTriggerSet("trigger_valve2"));
        Assert.False(scene.Get(Robot.SteelMachineColliderName).ActiveSelf);
        Assert.True(scene.Get(Robot.CameraTriggerName).ActiveSelf);
        Assert.True(scene.Get(Robot.WaypointTriggerName).ActiveSelf);
        var platform = scene.Get("SlidingParts").Transform;
        // Still at 0 after 1.9 s and at −10 by 3.1 s, which puts the start of the slide near two
        // seconds.
        scene.World.RunFor(1.9);
        Assert.Equal(0f, platform.Position.X);
        scene.World.RunFor(1.2);
        Assert.Equal(-10f, platform.Position.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_wheel_clip_moves_the_platform_a_step_along_its_axis_and_turns_the_end_gear(bool alongX)
    {
        using var scene = RobotScene.Build(configure: (r, _) => r.slidingDirectionRight = alongX);
        var robot = scene.Get("Robot");
        // Built hidden, so it is switched on first; otherwise finding it inactive would prove
        // nothing.
        scene.Get("StartMunje").SetActive(true);
        robot.SendMessage(nameof(Robot.RobotRotateWheel));
        scene.World.Step(3);
        // The second call comes three frames after the first, and neither step may be lost: two
        // steps of 3.33 make 6.66, and two turns of −30 read as 300.
        robot.SendMessage(nameof(Robot.RobotRotateWheel));
        scene.World.RunFor(0.5);
        Assert.False(scene.Get("StartMunje").ActiveSelf);
        var p = scene.Get("SlidingParts").Transform.Position;
        Assert.Equal(alongX ? -6.66f : 0f, p.X, 3);
        Assert.Equal(alongX ? 0f : -6.66f, p.Z, 3);
        Assert.Equal(300f, scene.Get("EndMachineRobotZupcanik").Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void The_machine_clip_turns_pipes_and_gear_and_moves_the_droplets_collider()
    {
        using var scene = RobotScene.Build();
        scene.Get("Robot").SendMessage(nameof(Robot.RobotRotateMachina));
        scene.World.RunFor(0.4);
        Assert.True(scene.Get("PticaTrigger").ActiveSelf);
        Assert.True(scene.Get("CamTrigger").ActiveSelf);
        // Angles read from 0 to 360, so 330 is a turn of −30, opposite to the gear's +30.
        Assert.Equal(330f, scene.Get(Robot.IronMachinePipesName).Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(30f, scene.Get("IronMachineZupcanik").Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(0f, 0f, 0.95f), scene.Get(Robot.PlaneDropletsColliderName).Transform.LocalPosition);
    }

    [Theory]
    [InlineData(nameof(Robot.MachineSound), "RobotSolveCin")]
    [InlineData(nameof(Robot.IdleSound), "RobotFallApartIdle")]
    [InlineData(nameof(Robot.SolveSound), "PuzzleEndRobotTurning")]
    public void Sound_clip_events_post_their_event_at_the_robot(string clipEvent, string audioEvent)
    {
        using var scene = RobotScene.Build();
        var robot = scene.Get("Robot");
        robot.SendMessage(clipEvent);
        // Fails on a second post as well as on a missing one.
        var post = Assert.Single(scene.World.Audio.Recorded, p => p.Event == audioEvent);
        Assert.Same(robot, post.At);
    }
}
