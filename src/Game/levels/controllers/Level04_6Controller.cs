namespace Shiftwood.Game;

/// <summary>The web stage after chapter 4, stage 5: registration only; the player resumes from "Level04_5".</summary>
public sealed class Level04_6Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(46).WithMidLevel().ResumingAt("Level04_5");
}
