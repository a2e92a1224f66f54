namespace Shiftwood.Game;

/// <summary>Chapter 9, stage 1: a water level; registration only.</summary>
public sealed class Level09_1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(91).WithWater();
}
