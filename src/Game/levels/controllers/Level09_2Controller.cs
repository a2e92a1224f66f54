namespace Shiftwood.Game;

/// <summary>Chapter 9, stage 2: a water level; registration only.</summary>
public sealed class Level09_2Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(92).WithWater();
}
