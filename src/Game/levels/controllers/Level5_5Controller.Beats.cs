namespace Shiftwood.Game;

// The robot rides in on the platform and wakes.
public sealed partial class Level5_5Controller
{
    /// <summary>The platform that carries the robot and the board in.</summary>
    public GameObject? slidingParts;
    /// <summary>The robot; the scene object "Robot" when the scene leaves it empty.</summary>
    public GameObject? robot;
    /// <summary>The robot's first power spark, shown when it wakes.</summary>
    public GameObject? strujaStart;
    public Animator? cartAnimator;
    /// <summary>The fountain.</summary>
    public Animator? sebiljAnimator;

    [NonSerialized] public BoardManager? boardManager;

    protected override void OnLevelStart()
    {
        boardManager = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
        var parts = new RobotArrival.Parts
        {
            slidingParts = slidingParts, robot = robot, strujaStart = strujaStart,
            cartAnimator = cartAnimator, sebiljAnimator = sebiljAnimator, alongX = false,
        };
        RobotArrival.Prepare(this, parts);
        robot = parts.robot;
        StartCoroutine(RobotArrival.Run(parts));
    }
}
