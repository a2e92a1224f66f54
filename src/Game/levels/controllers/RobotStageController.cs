namespace Shiftwood.Game;

/// <summary>
/// The robot chapter's later stages share their opening: the robot rides in on the platform (along
/// x or along z) and wakes. Each stage only says which way its platform slides.
/// </summary>
public abstract class RobotStageController : LevelController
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

    /// <summary>True when the platform slides in along x, false along z.</summary>
    protected abstract bool SlidesAlongX { get; }

    protected override void OnLevelStart()
    {
        boardManager = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
        var parts = new RobotArrival.Parts
        {
            slidingParts = slidingParts, robot = robot, strujaStart = strujaStart,
            cartAnimator = cartAnimator, sebiljAnimator = sebiljAnimator, alongX = SlidesAlongX,
        };
        RobotArrival.Prepare(this, parts);
        robot = parts.robot;
        StartCoroutine(RobotArrival.Run(parts));
    }
}
