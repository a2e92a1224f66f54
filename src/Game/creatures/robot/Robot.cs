using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The companion of the robot chapter. It stands dormant until the gear train closes to
/// <see cref="lastZupcanik"/>; then it walks over the navigation mesh to <see cref="targetToGo"/> as soon
/// as a complete path is there while the tiles rest. Every 0.3 s it checks whether the path to
/// <see cref="finalTarget"/> is open; when it is, it wakes fully and drives there. Named trigger volumes
/// turn it and drive the machines, and "RobotLevelEnd" starts the end sequence that unlocks the next
/// map level and fades back to the world map. The valve rail (<c>Tracks</c>) picks robots through the
/// public fields <see cref="dead"/>, <see cref="eyesMaterial"/>, <see cref="agent"/> and
/// <see cref="robotAnimator"/>.
/// </summary>
public sealed partial class Robot : Behaviour, IRailRobot
{
    public const string WaypointTriggerName = "Waypoint2";
    public const string CameraTriggerName = "2";
    public const string CartPullUpName = "cartPullUp";
    public const string SteelMachineColliderName = "SteelMashineCollider";
    public const string IronMachinePipesName = "IronMachinePipes";
    public const string WalkingBool = "bool_walking";
    public const string MoveLoop = "RobotMove";
    /// <summary>Above this remaining distance (world units) the robot counts as driving.</summary>
    public const float WalkingDistance = 4f;

    public static readonly Color EyesOff = new(0f, 0f, 0f, 1f);
    public static readonly Color EyesOn = new(1f, 1f, 1f, 1f);

    /// <summary>Where the robot walks once powered; the final target once it has woken.</summary>
    public Transform? targetToGo;
    /// <summary>The wheels, spun in proportion to the distance travelled.</summary>
    public Transform? tireRight, tireLeft;
    /// <summary>Degrees of wheel turn per world unit travelled.</summary>
    public float rotationSpeedMultiplier;
    /// <summary>Degrees the wheels turned in the last frame.</summary>
    [NonSerialized] public float rotationSpeed;
    [NonSerialized] public Vector3 previousPosition;
    /// <summary>The robot's agent; the one on its own object when the scene leaves it empty.</summary>
    public NavMeshAgent? agent;
    /// <summary>The gear train is connected to the robot.</summary>
    [NonSerialized] public bool robotStart;
    /// <summary>The robot has been sent to <see cref="targetToGo"/>; disconnecting the gears does not call it back.</summary>
    [NonSerialized] public bool robotGone;
    /// <summary>The last gear of the train; the level's end gear ("EndGearCollider") when the scene leaves it empty.</summary>
    public Zupcanik? lastZupcanik;
    /// <summary>Black until the eyes turn on, then white.</summary>
    public Material? eyesMaterial;
    /// <summary>The chapter's opening clears it to light the eyes on the next frame.</summary>
    public bool turnOnEyes = true;
    /// <summary>The robot lies dead: no idle fidgets and no end check.</summary>
    public bool dead;

    // What the valve rail reads and writes when it picks a robot.
    bool IRailRobot.Dead { get => dead; set => dead = value; }
    Material? IRailRobot.EyesMaterial => eyesMaterial;
    /// <summary>Start in the idle animation.</summary>
    public bool startIdle;
    public Animator? robotAnimator;
    [NonSerialized] public GameObject? steelMachineCollider, ironMachinePipes;
    /// <summary>Gears turned by the robot's machine clips.</summary>
    public GameObject? ironMachineZupcanik, endMachineRobotZupcanik;
    /// <summary>Found by the names "2" and "Waypoint2", hidden at start, shown at the target machine.</summary>
    [NonSerialized] public GameObject? cameraTrigger, waypointTrigger;
    /// <summary>The end of the level.</summary>
    public GameObject? finalTarget;
    /// <summary>Reused by every path check, so the checks allocate nothing.</summary>
    [NonSerialized] public NavMeshPath? path;
    /// <summary>The moving platform that carries the robot and the board at the end.</summary>
    public GameObject? slidingParts;
    /// <summary>The platform slides along x (true) or z (false).</summary>
    public bool slidingDirectionRight = true;
    public Animator? cartAnimator, camAnimator;
    /// <summary>Lightning effects at the start and the end; optional.</summary>
    public GameObject? startMunje, endMunje;
    /// <summary>Found on "FadeCanvas".</summary>
    [NonSerialized] public Fade? fadeScript;
    /// <summary>The level ends with the conveyor sequence.</summary>
    public bool intro;
    public GameObject? conveyorContainer, parentKolica;
    [NonSerialized] public GameObject? cartPullUp;
    /// <summary>The level ends on a timeline, with a long fade.</summary>
    public bool timeline;
    /// <summary>The minimum wait between idle fidgets, seconds (scaled).</summary>
    public float idle2Time = 15f;
    /// <summary>The map level that the end unlocks.</summary>
    public int levelToUnlock;
    /// <summary>Shown by the machine clip.</summary>
    public GameObject? pticaTrigger, camTrigger;
    /// <summary>Shown when the final path opens.</summary>
    public GameObject? puzzleSolvedGlow;

    [NonSerialized] private bool _moveSounding;

    /// <summary>The agent is switched on and in the scene: walks and path checks need it.</summary>
    public bool AgentReady => agent != null && agent.IsActiveAndEnabled;

    protected override void Awake()
    {
        waypointTrigger = GameObject.Find(WaypointTriggerName);
        cameraTrigger = GameObject.Find(CameraTriggerName);
        cartPullUp = GameObject.Find(CartPullUpName);
        path = new NavMeshPath();
    }

    protected override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        lastZupcanik ??= Zupcanik.FindEnd();
        cartPullUp?.SetActive(false);
        SetEyes(EyesOff);
        if (dead) robotAnimator?.SetTrigger("trigger_dead");
        if (startIdle) robotAnimator?.SetTrigger("trigger_idle");
        steelMachineCollider = GameObject.Find(SteelMachineColliderName);
        ironMachinePipes = GameObject.Find(IronMachinePipesName);
        cameraTrigger?.SetActive(false);
        waypointTrigger?.SetActive(false);
        fadeScript = GameObject.Find(LevelController.FadeCanvasName)?.GetComponent<Fade>();
        previousPosition = Transform.Position;
        StartCoroutine(IdleLoop());
        StartCoroutine(EndCheck());
    }

    protected override void OnDisable()
    {
        // A robot taken out of the scene must not leave its drive sound running.
        if (_moveSounding) AudioEvents.Post(MoveLoop, AudioAction.Stop, 0f, GameObject);
        _moveSounding = false;
    }

    /// <summary>A stage's arrival asks for the eyes by message: they light on the next frame, as a cleared <see cref="turnOnEyes"/> asks.</summary>
    public void TurnOnEyes() => turnOnEyes = false;

    protected override void Update()
    {
        PowerFromGears();
        if (!turnOnEyes)
        {
            SetEyes(EyesOn);
            turnOnEyes = true;
        }
        UpdateWalking();
    }

    /// <summary>
    /// While the train is closed, the robot is powered and is sent to <see cref="targetToGo"/> the first
    /// frame a complete path is there with the tiles at rest; a partial path sends nothing and is tried
    /// again next frame.
    /// </summary>
    private void PowerFromGears()
    {
        if (lastZupcanik == null || !lastZupcanik.connected)
        {
            robotStart = false;
            return;
        }
        robotStart = true;
        if (robotGone || GameManager.tilesMoving || !AgentReady || targetToGo == null || path == null) return;
        agent!.CalculatePath(targetToGo.Position, path);
        if (path.Status != NavMeshPathStatus.Complete) return;
        agent.SetDestination(targetToGo.Position);
        robotGone = true;
    }

    /// <summary>
    /// The drive animation and its sound follow the remaining distance. The sound's state is kept here
    /// as well as in the animator, so an animator without the bool cannot make the loop restart every frame.
    /// </summary>
    private void UpdateWalking()
    {
        if (!AgentReady) return;
        float remaining = agent!.RemainingDistance;
        if (remaining > WalkingDistance && !_moveSounding)
        {
            _moveSounding = true;
            robotAnimator?.SetBool(WalkingBool, true);
            AudioEvents.Post(MoveLoop, GameObject);
        }
        else if (remaining < WalkingDistance && _moveSounding)
        {
            _moveSounding = false;
            robotAnimator?.SetBool(WalkingBool, false);
            AudioEvents.Post(MoveLoop, AudioAction.Stop, 0f, GameObject);
        }
    }

    /// <summary>Wheels turn by the ground covered this frame (x and z), the two sides in opposite senses about their z axes.</summary>
    protected override void LateUpdate()
    {
        var p = Transform.Position;
        rotationSpeed = rotationSpeedMultiplier * (MathF.Abs(p.X - previousPosition.X) + MathF.Abs(p.Z - previousPosition.Z));
        tireRight?.Rotate(0f, 0f, rotationSpeed);
        tireLeft?.Rotate(0f, 0f, -rotationSpeed);
        previousPosition = p;
    }

    /// <summary>Colours the eyes; the rail calls the same on the robots it picks.</summary>
    public void SetEyes(Color color)
    {
        if (eyesMaterial != null) eyesMaterial.Color = color;
    }

    private static void Show(GameObject? go)
    {
        if (go != null) go.SetActive(true);
    }

    private static void Hide(GameObject? go)
    {
        if (go != null) go.SetActive(false);
    }
}
