namespace Shiftwood.Game;

/// <summary>The prologue. It sets "currentLevel" to 0 and writes no resume scene. Its scripted beats are still to come.</summary>
public sealed class Level0Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.SetTo(0);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;
}
