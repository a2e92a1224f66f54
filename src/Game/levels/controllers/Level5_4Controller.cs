namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 4: the robot rides in on the platform along x and wakes.</summary>
public sealed partial class Level5_4Controller : RobotStageController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(54);
}
