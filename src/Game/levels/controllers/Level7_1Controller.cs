namespace Shiftwood.Game;

/// <summary>Chapter 7, stage 1 (stage number 47): the board sinks away, the frog swallows the hero, and the lily-pad tiles rise for the frog's route.</summary>
public sealed partial class Level7_1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(47);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint;
}
