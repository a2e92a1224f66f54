/*
 * Checks the robot's course from dormant to the final target on the level RobotScene builds. Each
 * test opens its own scene with the fewest obstacles it needs, lets time run, removes or adds one
 * thing through the drive, a bridge plate or an event, and then reads the robot's flags, recorded
 * sounds, log lines and position. Two journeys are covered: the first send to the near target, and
 * the end check that wakes the robot and sends it on. Tile, drag and cinematic state is static, so
 * the tests set it only after Build has made its world current.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.creatures.robot;

public sealed class RobotTests : SaveTestBase
{
    /// <summary>
    /// Compares X and Z separately, so the accepted area is a square and height is ignored; a
    /// difference of exactly `within` still counts.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float within = 1f) =>
        MathF.Abs(a.X - b.X) <= within && MathF.Abs(a.Z - b.Z) <= within;

    /// <summary>
    /// Both points repeat the markers RobotScene places for targetToGo and finalTarget, so they
    /// must change together with that layout.
    /// </summary>
    private static readonly Vector3 TargetPoint = new(-20f, 0f, 0f);
    private static readonly Vector3 FinalPoint = new(-40f, 0f, 0f);

    [Fact]
    public void Stays_dormant_until_the_gear_train_closes_then_walks_to_its_target_and_is_not_called_back()
    {
        // Bridge1 is home, so the path is already open and the missing gear contact alone can
        // explain the robot standing still.
        using var scene = RobotScene.Build(bridge1Home: true);
        scene.World.RunFor(1);
        Assert.False(scene.Robot.robotStart);
        Assert.False(scene.Robot.robotGone);
        Assert.True(Near(scene.RobotAt, Vector3.Zero, 0.1f));
        Assert.False(scene.World.Logged("CHECK END"));

        // SetDrive also steps three frames, which is enough for the contact to close the train and
        // for the robot to be sent before the asserts.
        scene.SetDrive(touching: true);
        Assert.True(scene.Gear.connected);
        Assert.True(scene.Robot.robotStart);
        Assert.True(scene.Robot.robotGone);
        Assert.Equal(1, scene.Posts(Robot.MoveLoop));
        Assert.True(scene.Robot.robotAnimator!.GetBool(Robot.WalkingBool));

        // Cutting the train powers the robot down, but it keeps walking where it was sent.
        scene.SetDrive(touching: false);
        Assert.False(scene.Robot.robotStart);
        scene.World.RunUntil(() => scene.Robot.agent!.RemainingDistance == 0f, 300, "the robot arrives");
        Assert.True(Near(scene.RobotAt, TargetPoint));
        Assert.Equal(1, scene.Posts(Robot.MoveLoop, AudioAction.Stop));
        Assert.False(scene.Robot.robotAnimator.GetBool(Robot.WalkingBool));
        // The wheels turned by the ground covered, the two sides in opposite senses.
        float right = scene.Robot.tireRight!.LocalEulerAngles.Z, left = scene.Robot.tireLeft!.LocalEulerAngles.Z;
        // Without this, two wheels that never turned would pass the next check, since 0 + 0 is
        // also 0.
        Assert.NotEqual(0f, right);
        // Euler angles wrap, so opposite turns add up to 0 or a full circle: 30 and 330 give 360,
        // and 360 % 360 is 0.
        Assert.Equal(0f, (right + left) % 360f, 2);
    }

    [Fact]
    public void A_partial_path_sends_nothing_and_the_robot_goes_the_first_frame_the_path_is_complete()
    {
        // The power is on but Bridge1 waits at z 20, leaving a gap of 10 between the start plate's
        // edge at x −5 and the target plate's at x −15.
        using var scene = RobotScene.Build(connected: true);
        scene.World.RunFor(1);
        Assert.True(scene.Robot.robotStart);
        Assert.False(scene.Robot.robotGone);
        Assert.True(Near(scene.RobotAt, Vector3.Zero, 0.1f));

        scene.MoveBridge("Bridge1", home: true);
        scene.World.RunUntil(() => scene.Robot.robotGone, 10, "the robot is sent");
        scene.World.RunUntil(() => Near(scene.RobotAt, TargetPoint), 300, "the robot reaches its target");
    }

    [Fact]
    public void While_the_tiles_slide_the_robot_is_not_sent_even_when_its_path_is_already_open()
    {
        using var scene = RobotScene.Build(connected: true);
        // With finish false the plate is home but the moved event is still to come, so tilesMoving
        // is the one thing that holds the robot back.
        scene.MoveBridge("Bridge1", home: true, finish: false);
        scene.World.RunFor(0.5);
        Assert.True(GameManager.tilesMoving);
        Assert.False(scene.Robot.robotGone);

        EventManager.FireTilesMovedEvent(1);
        scene.World.RunUntil(() => scene.Robot.robotGone, 10, "the robot is sent once the tiles rest");
    }

    /// <summary>
    /// Each value names one condition that must hold the end check on its own; a new value needs a
    /// case in both switches below, unless it is set up through Build.
    /// </summary>
    public enum Block { Unpowered, Drag, TilesMoving, Cinematic, AgentOff, Dead }

    [Theory]
    [InlineData(Block.Unpowered)]
    [InlineData(Block.Drag)]
    [InlineData(Block.TilesMoving)]
    [InlineData(Block.Cinematic)]
    [InlineData(Block.AgentOff)]
    [InlineData(Block.Dead)]
    public void The_end_check_waits_while_anything_holds_it_and_runs_once_released(Block block)
    {
        // Both bridges are home, so the block under test is the only obstacle. Lack of power comes
        // from the drive's position, and dead is set in configure, before the robot goes active;
        // the other blocks are applied after Build.
        using var scene = RobotScene.Build(bridge1Home: true, bridge2Home: true, connected: block != Block.Unpowered,
            configure: (r, _) => r.dead = block == Block.Dead);
        switch (block)
        {
            case Block.Drag: DragTiles.stopedDrag = false; break;
            // The event names Bridge2 but no plate is moved, so the final path stays open and only
            // the moving state blocks.
            case Block.TilesMoving: EventManager.FireTilesMoveStartEvent([scene.Get("Bridge2")], [Vector3.Zero], 1); break;
            case Block.Cinematic: EventManager.FireCinematicStartEvent(false); break;
            case Block.AgentOff: scene.Robot.agent!.Enabled = false; break;
        }
        // Long enough to be telling: the test of the opening final path sees CHECK END logged
        // within 1 second when nothing holds the check.
        scene.World.RunFor(1.5);
        Assert.False(scene.World.Logged("CHECK END"));
        Assert.False(scene.Robot.Woken);

        // Each case undoes exactly what set its block, so the wake that follows can be put down to
        // that release.
        switch (block)
        {
            case Block.Dead: return; // a dead robot never checks its end
            case Block.Unpowered: scene.SetDrive(touching: true); break;
            case Block.Drag: DragTiles.stopedDrag = true; break;
            case Block.TilesMoving: EventManager.FireTilesMovedEvent(1); break;
            case Block.Cinematic: EventManager.FireCinematicEndEvent(false); break;
            case Block.AgentOff: scene.Robot.agent!.Enabled = true; break;
        }
        scene.World.RunUntil(() => scene.Robot.Woken, 40, "the end check finds the open path");
        Assert.True(scene.World.Logged("CHECK END"));
        Assert.True(scene.World.Logged("Complete"));
    }

    [Fact]
    public void When_the_final_path_opens_the_robot_wakes_and_drives_to_the_final_target_and_goes_on_checking()
    {
        // The near target can be reached but Bridge2 is aside, so the end check runs and finds
        // only a partial path.
        using var scene = RobotScene.Build(bridge1Home: true, connected: true);
        scene.World.RunFor(1);
        Assert.True(scene.World.Logged("CHECK END"));
        Assert.True(scene.World.Logged("Partial"));
        Assert.False(scene.Robot.Woken);
        Assert.False(scene.Get("PuzzleSolvedGlow").ActiveSelf);

        scene.MoveBridge("Bridge2", home: true);
        scene.World.RunUntil(() => scene.Robot.Woken, 30, "the robot wakes");
        var robot = scene.Robot;
        Assert.True(scene.Get("PuzzleSolvedGlow").ActiveSelf);
        Assert.Equal(1, scene.Posts("PuzzleSolved"));
        Assert.Equal(1, scene.Posts("RobotWakeUp"));
        Assert.True(GameManager.CinematicRunning);
        // The test controller has no transitions that would use up a trigger, so it can still be
        // read after the wake.
        Assert.True(robot.robotAnimator!.IsTriggerSet("trigger_wakeUp"));
        Assert.True(scene.Get("StartMunje").ActiveSelf && scene.Get("EndMunje").ActiveSelf);
        // Only a tile whose first child carries a second child shows it.
        Assert.True(GameObject.FindIncludingInactive("Tiles01/T1/Graphic/SolvedLight")!.ActiveSelf);
        Assert.False(GameObject.FindIncludingInactive("Tiles01/T2/Graphic/Only")!.ActiveSelf);

        // The wake does not send the robot at once: the target is still the old one after 2.2
        // seconds and the final one by 2.5, so these two waits bracket the delay.
        scene.World.RunFor(2.2);
        Assert.NotSame(robot.finalTarget!.Transform, robot.targetToGo);
        scene.World.RunFor(0.3);
        Assert.Same(robot.finalTarget.Transform, robot.targetToGo);
        scene.World.RunUntil(() => Near(scene.RobotAt, FinalPoint), 300, "the robot drives to the final target");

        // The check goes on for the robot's whole life: whoever ends the cinematic while the path is
        // still open, it finds the path again and wakes the robot again.
        EventManager.FireCinematicEndEvent(false);
        // The running cinematic held the check, which is why each sound was posted once so far;
        // ending it lets the check run again and brings both counts to 2.
        scene.World.RunFor(1);
        Assert.Equal(2, scene.Posts("PuzzleSolved"));
        Assert.Equal(2, scene.Posts("RobotWakeUp"));
        Assert.True(GameManager.CinematicRunning);
    }

    [Theory]
    [InlineData("Level05_5", 100, 1)]
    [InlineData("Level05_4", 0, 0)]
    public void The_engineer_achievement_comes_only_with_the_last_robot_level_and_only_once(string sceneName, int progress, int reports)
    {
        using var scene = RobotScene.Build(sceneName, bridge1Home: true, bridge2Home: true, connected: true);
        // Installed before the wake, so that the report made during it is counted.
        var service = FakeGameService.Install();
        scene.World.RunUntil(() => scene.Robot.Woken, 60, "the robot wakes");
        Assert.Equal(progress, AchievementManager.GetAchievementProgress(AchievementIds.achievement_novice_engineer));

        // A second wake (the cinematic lifted after the drive began, the path still open) grants nothing more.
        scene.World.RunFor(Robot.WakeUpDrive + 0.1);
        EventManager.FireCinematicEndEvent(false);
        // Waiting for the second wake sound proves the robot woke twice; otherwise a count of one
        // report would say nothing about repeats.
        scene.World.RunUntil(() => scene.Posts("RobotWakeUp") == 2, 60, "the robot wakes again");
        Assert.Equal(reports, service.calls.Count(c => c.Contains(AchievementIds.achievement_novice_engineer)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a stage's arrival asks by message
    public void Eyes_are_black_at_start_and_white_the_frame_after_the_opening_clears_turnOnEyes(bool byMessage)
    {
        using var scene = RobotScene.Build();
        // The scene hands over a grey material (0.5 per channel), so black here shows that the
        // robot's start set the colour.
        Assert.Equal(Robot.EyesOff, scene.Robot.eyesMaterial!.Color);
        if (byMessage) scene.Robot.GameObject.SendMessage(RobotArrival.TurnOnEyesMessage);
        else scene.Robot.turnOnEyes = false;
        scene.World.Step();
        Assert.Equal(Robot.EyesOn, scene.Robot.eyesMaterial.Color);
        // The flag works upside down: false asks for the eyes, and the robot puts it back to true
        // once it has lit them.
        Assert.True(scene.Robot.turnOnEyes);
    }

    /// <summary>
    /// The columns are dead, powered and fidgets; only the row with neither death nor power expects
    /// the idle2 trigger.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void An_unpowered_living_robot_fidgets_now_and_then(bool dead, bool powered, bool fidgets)
    {
        using var scene = RobotScene.Build(connected: powered, configure: (r, _) =>
        {
            // RobotScene sets 1000 to keep fidgets out of the other tests; 0.5 makes them due well
            // within the 11 seconds run below.
            r.idle2Time = 0.5f;
            r.dead = dead;
        });
        scene.World.RunFor(11);
        Assert.Equal(fidgets, scene.Robot.robotAnimator!.IsTriggerSet("trigger_idle2"));
        Assert.Equal(dead, scene.Robot.robotAnimator.IsTriggerSet("trigger_dead"));
    }
}
