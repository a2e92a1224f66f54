namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 3. Its opening sequence is still to come.</summary>
public sealed partial class Level5_3Controller : RobotStageController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(53);
}
