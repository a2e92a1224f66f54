namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 2. Its opening sequence is still to come.</summary>
public sealed partial class Level5_2Controller : RobotStageController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(52);
}
