namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 4. Its opening sequence is still to come.</summary>
public sealed partial class Level5_4Controller : RobotStageController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(54);
}
