namespace Shiftwood.Game;

/// <summary>Chapter 2, stage 2: the hero walks in, and entering "Waypoint1" hands the input back.</summary>
public sealed class Level2_2Controller : WalkInLevelController
{
    /// <summary>The point the hero walks to in the opening.</summary>
    public GameObject? waypoint1;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(22);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint;

    protected override bool EndsWalkInAtWaypoint1 => true;

    protected override GameObject? WalkInTarget => waypoint1;
}
