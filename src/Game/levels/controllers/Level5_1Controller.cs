namespace Shiftwood.Game;

/// <summary>
/// Chapter 5, stage 1. Its opening sequence is still to come. The valve rail (<c>Tracks</c>) makes the
/// robot it wakes the level's <see cref="activeRobot"/>; the hero entering "2" sends that robot on to
/// "RobotTarget2".
/// </summary>
public sealed class Level5_1Controller : LevelController
{
    public const string RobotTarget2Name = "RobotTarget2";

    /// <summary>The robot the rail has woken; none until then.</summary>
    [NonSerialized] public Robot? activeRobot;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(51);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        if (waypointName == Robot.CameraTriggerName) SendActiveRobotOn();
    }

    private void SendActiveRobotOn()
    {
        var target = GameObject.Find(RobotTarget2Name);
        if (activeRobot == null || target == null || !activeRobot.AgentReady)
        {
            string missing = activeRobot == null ? "no active robot" : target == null ? $"no \"{RobotTarget2Name}\"" : "the robot's agent is off";
            Log.Warning("game.levels", $"Level5_1Controller on '{Name}': {missing}; no robot walks on");
            return;
        }
        activeRobot.agent!.SetDestination(target.Transform.Position);
    }
}
