namespace Shiftwood.Game;

/// <summary>Chapter 7, stage 3 (stage number 49). Its removal of the hero is still to come.</summary>
public sealed partial class Level7_3Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(49).WithMidLevel();
}
