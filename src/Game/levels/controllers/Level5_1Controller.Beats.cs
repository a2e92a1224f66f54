namespace Shiftwood.Game;

// The first robot stage: the fountain turns, the hero channels at the stone, and the woken robot moves on past "2".
public sealed partial class Level5_1Controller
{
    public const string StoneWaypoint = "StecakWaypoint";
    public const string RobotWaypoint = "2";

    /// <summary>The fountain.</summary>
    public Animator? sebiljAnimator;
    /// <summary>The stone the hero channels at.</summary>
    public GameObject? stecak;
    /// <summary>The robot the valve rail woke; set by the rail, so it stays empty until then.</summary>
    [NonSerialized] public GameObject? activeRobot;

    protected override void OnLevelStart() => StoryBeats.Trigger(sebiljAnimator, "trigger_rotate");

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        if (waypointName == StoneWaypoint && GameManager.CinematicRunning)
        {
            if (player != null && stecak != null)
                StartCoroutine(HelperFunctions.LookTowards(player.Transform, stecak.Transform.Position, false, 20f));
            player?.anim?.SetBool("channel", true);
        }
        else if (waypointName == RobotWaypoint)
        {
            if (activeRobot == null)
            {
                Log.Warning("game.levels", $"\"{RobotWaypoint}\" entered with no active robot; no robot walks on to \"{RobotTarget2Name}\"");
                return;
            }
            StoryBeats.Walk(activeRobot.GetComponent<NavMeshAgent>(), RobotTarget2Name);
        }
    }
}
