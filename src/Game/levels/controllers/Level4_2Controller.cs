namespace Shiftwood.Game;

/// <summary>Chapter 4, stage 2: the guard between the two spiders; the player resumes from "Level04_1".</summary>
public sealed partial class Level4_2Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(42).WithMidLevel().ResumingAt("Level04_1");
}
