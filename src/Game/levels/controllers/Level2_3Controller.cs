namespace Shiftwood.Game;

/// <summary>Chapter 2, stage 3: the hero walks in, and entering "Waypoint1" hands the input back; the player resumes from "Level02_2".</summary>
public sealed class Level2_3Controller : WalkInLevelController
{
    /// <summary>The point the hero walks to in the opening.</summary>
    public GameObject? waypoint1;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(23).WithMidLevel().ResumingAt("Level02_2");

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint | LevelEvents.TilesMoved;

    protected override bool EndsWalkInAtWaypoint1 => true;

    protected override GameObject? WalkInTarget => waypoint1;
}
