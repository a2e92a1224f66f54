namespace Shiftwood.Game;

/// <summary>Chapter 1, stage 1: the first level. It sets "currentLevel" to 0 outright and resumes here. Its scripted beats are still to come.</summary>
public sealed class Level1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.SetTo(0).ResumingHere();

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;
}
