namespace Shiftwood.Game;

/// <summary>Chapter 9, stage 0: a water level; registration only.</summary>
public sealed class Level09_0Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(90).WithWater();
}
