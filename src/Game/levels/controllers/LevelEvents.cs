namespace Shiftwood.Game;

/// <summary>The bus events a level controller listens to; the shared base subscribes exactly these.</summary>
[Flags]
public enum LevelEvents
{
    None = 0,
    EnteredWaypoint = 1,
    ExitWaypoint = 2,
    TilesMoved = 4,
    /// <summary>Both <c>LaserEndHit</c> and <c>LaserEndMiss</c>.</summary>
    LaserEnd = 8,
    MadeWeb = 16,
}
