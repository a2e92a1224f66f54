namespace Shiftwood.Game;

/// <summary>Chapter 7, stage 3 (stage number 49). The hero is inside the frog, so her object in the scene goes.</summary>
public sealed partial class Level7_3Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(49).WithMidLevel();
}
