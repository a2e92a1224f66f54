namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 5. Its opening sequence is still to come.</summary>
public sealed partial class Level5_5Controller : RobotStageController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(55);
}
