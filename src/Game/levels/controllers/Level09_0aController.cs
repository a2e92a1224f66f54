namespace Shiftwood.Game;

/// <summary>The chapter-9 side entry: a water level that resumes from "Level09_0"; registration only.</summary>
public sealed class Level09_0aController : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(90).WithWater().ResumingAt("Level09_0");
}
