namespace Shiftwood.Game;

/// <summary>Chapter 7, stage 2 (stage number 48); the player resumes from "Level07_1". The frog is spat out onto the mushroom where its route begins, and the hero's object goes.</summary>
public sealed partial class Level7_2Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(48).WithMidLevel().ResumingAt("Level07_1");
}
