namespace Shiftwood.Game;

/// <summary>Chapter 2, stage 4: registration only; the player resumes from "Level02_2".</summary>
public sealed class Level2_4Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(24).WithMidLevel().ResumingAt("Level02_2");
}
