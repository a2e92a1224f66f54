namespace Shiftwood.Game;

/// <summary>Chapter 7, stage 4 (stage number 50). The hero is inside the frog, so her object in the scene goes.</summary>
public sealed partial class Level7_4Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(50);
}
