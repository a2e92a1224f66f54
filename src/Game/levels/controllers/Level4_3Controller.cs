namespace Shiftwood.Game;

/// <summary>Chapter 4, stage 3: registration and walk-in (the waypoint's own end-cinematic hands the input back); the player resumes from "Level04_1".</summary>
public sealed class Level4_3Controller : WalkInLevelController
{
    /// <summary>The point the hero walks to in the opening.</summary>
    public GameObject? waypoint1;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(43).WithMidLevel().ResumingAt("Level04_1");

    protected override GameObject? WalkInTarget => waypoint1;
}
