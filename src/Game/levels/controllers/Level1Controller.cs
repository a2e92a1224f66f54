namespace Shiftwood.Game;

/// <summary>
/// Chapter 1, stage 1: the first level. It sets "currentLevel" to 0 outright and resumes here. The
/// hero falls in from the prologue, greets the rose, wakes the big tree (whose tiles drop into
/// place), crosses the bridge into the storm and is parted from the fairy at the pit. The scene's
/// animations raise <see cref="triggerStorm"/> and <see cref="triggerCamForce"/>; the controller
/// answers them on the next frame.
/// </summary>
public sealed partial class Level1Controller : LevelController, ITapHandler
{
    public const string RoseObject = "Rose";
    public const string HusObject = "hus";
    public const string InputManagerObject = "InputManager";
    public const string ShadowChild = "Shadow sprite";
    public const string CameraTrigger = "triggerCam";
    public const float RayLength = 1000f;
    /// <summary>Where the fall-in puts the hero when she lands (world y).</summary>
    public const float LandingY = -0.64f;
    /// <summary>How far below her start the hero begins the fall-in, units.</summary>
    public const float FallDrop = 10f;
    /// <summary>Look speed of the hero's turns, radians per second.</summary>
    public const float TurnSpeed = 20f;

    // ---- found by name at start when the scene leaves them empty ----
    public Animator? cameraAnimator;
    public Animator? ruzaAnimator;
    public Animator? husAnimator;
    public GameObject? lightLightning;
    public Animator? lightningAnimator;
    public SwipeTiles? swipeTiles;
    public NavMeshAgent? agent;
    [NonSerialized] public Animator? playerAnimator;

    // ---- where the hero is sent ----
    public GameObject? ruzaWaypoint, dinoWaypoint, bigTreeWaypoint, rupaWaypoint, waypoint2;

    // ---- the scripted slide of the bridge tiles ----
    public GameObject[] tiles = [];
    public Vector2[] limits = [];
    /// <summary>Multiplies the down move's times (smaller is faster).</summary>
    public float tilesSpeed = 1f;
    /// <summary>Seconds from waking the big tree to the tile drop.</summary>
    public float tilesDelay;

    // ---- the guide bird and the big tree ----
    public RedBird? redBird;
    /// <summary>The bird's flight controller object, switched on at the end of the separation.</summary>
    public GameObject? redBirdFlyController;
    public Animator? bigTreeAnimator;

    // ---- particles ----
    public ParticleSystem? sparkParticles;
    public ParticleSystem? dragParticles;
    public GameObject? puffParticle;

    // ---- the storm ----
    public GameObject? blocker;
    public GameObject? warmLight, coldLight;
    public GameObject? rain, drops, gromMost;
    public GameObject? mostObstacle;
    public GameObject? vila;
    public GameObject? vilaWaypoint2;

    // ---- the separation at the pit ----
    public GameObject? gromKocke;
    public GameObject? tileRupa1, tileRupa2;
    public GameObject? tilesRupa, tilesPoklopac;
    public GameObject? ruka;
    public GameObject? cameraTrigger2;
    public GameObject? rupaBlocker, rupaTrigger;
    public GameObject? treeCollider, waypoint2Back;
    public LayerMask mask = 8192;

    /// <summary>The hero stands at the rose.</summary>
    [NonSerialized] public bool ruzaEntered;
    /// <summary>Raised by the scene's animation; starts the storm on the next frame.</summary>
    public bool triggerStorm;
    /// <summary>Raised by the scene's animation; moves the camera on the next frame.</summary>
    public bool triggerCamForce;
    /// <summary>The big tree has been woken; it answers its first tap only.</summary>
    [NonSerialized] public bool treeWoken;
    /// <summary>The storm has begun; it comes once, however it is asked for.</summary>
    [NonSerialized] public bool stormStarted;
    /// <summary>The hero and the fairy have been parted; it happens once.</summary>
    [NonSerialized] public bool separated;
    /// <summary>The bird has flown off the tree's waypoint. The wise tree ends that beat's lock only the
    /// first time, so walking back through it must not lock the input again (it would never lift).</summary>
    [NonSerialized] public bool birdFlownOff;

    public override LevelRegistration Registration => LevelRegistration.SetTo(0).ResumingHere();

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;

    protected override void OnLevelStart()
    {
        cameraAnimator ??= Camera.Main?.GameObject.GetComponent<Animator>();
        ruzaAnimator ??= AnimatorOn(RoseObject);
        husAnimator ??= AnimatorOn(HusObject);
        if (lightningAnimator == null && lightLightning != null) lightningAnimator = lightLightning.GetComponentInChildren<Animator>(includeInactive: true);
        swipeTiles ??= GameObject.Find(InputManagerObject)?.GetComponent<SwipeTiles>();
        agent ??= player?.GameObject.GetComponent<NavMeshAgent>();
        playerAnimator = player?.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        AudioEvents.Post("Ambient", GameObject);
        StartCoroutine(FallIn());
    }

    private static Animator? AnimatorOn(string name)
    {
        var go = GameObject.Find(name);
        return go?.GetComponent<Animator>() ?? go?.GetComponentInChildren<Animator>();
    }

    protected override void Update()
    {
        if (triggerStorm)
        {
            triggerStorm = false;
            StartStorm();
        }
        if (triggerCamForce)
        {
            triggerCamForce = false;
            cameraAnimator?.SetTrigger(CameraTrigger);
        }
    }

    // ---------------- waypoints ----------------

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        switch (waypointName)
        {
            case "RuzaWaypoint":
                Log.Info(waypointName);
                GreetRose();
                break;
            case "PticaFlyAwayTrigger":
                Log.Info(waypointName);
                if (birdFlownOff) break;
                birdFlownOff = true;
                redBird?.RedBirdFlyStart();
                EventManager.FireCinematicStartEvent(true);
                WalkTo(bigTreeWaypoint);
                break;
            case "VilaWaypoint2":
                Log.Info(waypointName);
                EventManager.FireCinematicStartEvent(true);
                dinoWaypoint?.SetActive(true);
                WalkTo(dinoWaypoint);
                break;
            case "DinoWaypoint1":
                Log.Info(waypointName);
                // The fairy walks through it too; only the hero's arrival parts them.
                if (entered != null && entered.GameObject.Name == "Player") StartSeparation();
                break;
            case "MostSequence":
                Log.Info(waypointName);
                StartStorm();
                break;
            case "2":
                Log.Info(waypointName);
                treeCollider?.SetActive(true);
                waypoint2Back?.SetActive(true);
                break;
            case "RupaWaypoint":
                Log.Info(waypointName);
                playerAnimator?.SetTrigger("trigger_lookDown");
                TurnTo(rupaTrigger);
                break;
        }
    }

    public override void OnExitWaypoint(string waypointName)
    {
        if (waypointName == "RuzaWaypoint") ruzaEntered = false;
    }

    // ---------------- taps ----------------

    public void OnTap(TapGesture gesture)
    {
        Log.Info("TAP2");
        if (GameManager.CinematicRunning || GameManager.menuOpen) return;
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, mask)) return;
        var tapped = hit.Collider.GameObject;
        switch (tapped.Name)
        {
            case "RuzaTrigger":
                if (ruzaEntered) GreetRose();
                else WalkTo(ruzaWaypoint);
                break;
            case "TreeTrigger":
                if (!treeWoken) WakeBigTree(tapped);
                break;
            case "RupaTrigger":
                WalkTo(rupaWaypoint);
                break;
            case "HusTrigger":
                TurnTo(husAnimator?.GameObject ?? GameObject.Find(HusObject));
                playerAnimator?.SetTrigger("trigger_wave");
                husAnimator?.SetTrigger("trigger_click");
                break;
        }
    }

    // ---------------- small steps the beats share ----------------

    /// <summary>Sends the hero's agent to <paramref name="target"/> (nothing when either is missing).</summary>
    private void WalkTo(GameObject? target)
    {
        if (target == null || agent == null)
        {
            Log.Warning("game.levels", $"{nameof(Level1Controller)} on '{Name}': no {(agent == null ? "hero agent" : "waypoint")} for a scripted walk");
            return;
        }
        agent.SetDestination(target.Transform.Position);
    }

    private void TurnTo(GameObject? target)
    {
        if (player == null || target == null) return;
        StartCoroutine(HelperFunctions.LookTowards(player.Transform, target.Transform.Position, false, TurnSpeed));
    }

    private void CameraCue() => cameraAnimator?.SetTrigger(CameraTrigger);

    private void Strike() => lightningAnimator?.SetTrigger("strike");
}
