namespace Shiftwood.Game;

/// <summary>Chapter 9, stage 3: a water level; registration only.</summary>
public sealed class Level09_3Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(93).WithWater();
}
