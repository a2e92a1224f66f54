namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 3: the robot rides in on the platform along z and wakes.</summary>
public sealed partial class Level5_3Controller : RobotStageController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(53);
}
