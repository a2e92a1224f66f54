namespace Shiftwood.Game;

/// <summary>
/// Chapter 5, stage 1. The valve rail (<c>Tracks</c>) makes the robot it wakes the level's
/// <see cref="activeRobot"/>; the hero entering "2" sends that robot on to "RobotTarget2".
/// </summary>
public sealed partial class Level5_1Controller : LevelController, IRobotLevel
{
    public const string RobotTarget2Name = "RobotTarget2";

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(51);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;

    /// <summary>The rail's pick: the robot that walks on past "2".</summary>
    public void SetActiveRobot(GameObject robot) => activeRobot = robot;
}
