namespace Shiftwood.Game;

/// <summary>Chapter 2, stage 1: the hero walks in, and entering "Waypoint1" hands the input back. The world-tree puzzle and the stone are still to come.</summary>
public sealed class Level2Controller : WalkInLevelController
{
    /// <summary>The point the hero walks to in the opening.</summary>
    public GameObject? waypoint1;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(21);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint | LevelEvents.TilesMoved;

    protected override bool EndsWalkInAtWaypoint1 => true;

    protected override GameObject? WalkInTarget => waypoint1;
}
