namespace Shiftwood.Game;

/// <summary>Chapter 5, stage 1. Its opening sequence is still to come.</summary>
public sealed partial class Level5_1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(51);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;
}
