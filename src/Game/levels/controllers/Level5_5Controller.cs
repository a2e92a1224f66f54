namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 5: the robot rides in on the platform along z and wakes.</summary>
public sealed partial class Level5_5Controller : RobotStageController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(55);
}
