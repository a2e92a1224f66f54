namespace Shiftwood.Game;

/// <summary>Chapter 7, stage 4 (stage number 50). Its removal of the hero is still to come.</summary>
public sealed partial class Level7_4Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(50);
}
