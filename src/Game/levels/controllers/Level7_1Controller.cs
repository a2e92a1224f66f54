namespace Shiftwood.Game;

/// <summary>Chapter 7, stage 1 (stage number 47). Its frog cinematic is still to come.</summary>
public sealed partial class Level7_1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(47);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint;
}
