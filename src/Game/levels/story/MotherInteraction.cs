namespace Shiftwood.Game;

/// <summary>
/// The mother's story on the first level: she waves the hero over, hugs her, waters the rose and
/// asks her to water the two beds; the creature's spikes then break through one after another until
/// the farewell. Waypoints the hero (and the mother) walk into drive the story, taps on the beds,
/// the spikes' click colliders and the mother answer the player, and the rest are timed beats.
/// </summary>
public sealed partial class MotherInteraction : Behaviour, ITapHandler
{
    // ---- the two characters ----
    public Animator? motherAnimator;
    /// <summary>The agent on the mother's root (the animator's parent); found there when the scene leaves it empty.</summary>
    public NavMeshAgent? motherAgent;
    [NonSerialized] public NavMeshAgent? playerAgent;
    [NonSerialized] public Animator? playerAnimator;
    /// <summary>The mother keeps turning to the hero until the greeting begins.</summary>
    public bool motherLookAtPlayer = true;

    // ---- the rose and the rain ----
    public Animator? ruzaAnimator;
    public GameObject? particlesClouds1, particlesClouds2, particlesClouds3;
    public GameObject? ruzaWateringTrigger2, ruzaWateringTrigger3;
    public Animator[] roses2 = Array.Empty<Animator>();
    public Animator[] roses3 = Array.Empty<Animator>();
    /// <summary>Beds watered so far (0 to 2).</summary>
    [NonSerialized] public int wateringCount;

    // ---- the creature's spikes ----
    public Animator? lemeshSpike01Animator, lemeshSpike02Animator, lemeshSpike03Animator, lemeshSpike04Animator;
    public GameObject? groundCap1, groundCap2, groundCap3, groundCapLemesh;
    public GameObject? lemesh2ClickCollider, lemesh3ClickCollider;
    /// <summary>0 before the first spike; 1 once the mother stands at her first spike; 2 once the hero stands at the second.</summary>
    [NonSerialized] public int lemeshCount;
    public GameObject? chaseTrigger;

    // ---- story state ----
    /// <summary>The hero has reached her greeting spot.</summary>
    [NonSerialized] public bool hug;
    /// <summary>The mother's call to the beds repeats while it is set.</summary>
    [NonSerialized] public bool momCall;
    public Collider? stecakCollider;
    public GameObject? originalStecak, originalHus, husoTrigger, lastLemeshPathBlocker, mostObstacle;

    // ---- the farewell ----
    public GameObject? timelineLemesh, motherTimelinePosition, playerTimelinePosition, cameraTriggerFin, waypointFin;

    // ---- tutorial prompts, and their television-remote versions ----
    public GameObject? ruzaTutorial2, ruzaTutorial3, lemeshTutorial1, lemeshTutorial2, walkTutorial;
    public GameObject? ruzaTutorial2TV, ruzaTutorial3TV, lemeshTutorial1TV, lemeshTutorial2TV, walkTutorialTV;

    /// <summary>Layers the taps are cast against (layer 13).</summary>
    public LayerMask mask = 8192;

    public const string TapTutorialSound = "TapTutorial";
    public const string CastTrigger = "trigger_castLeftStaff";

    [NonSerialized] private Player? _hero;
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private bool _gazing, _greetingStarted, _secondStarted, _farewellStarted;
    [NonSerialized] private bool _watered2, _watered3;

    private Transform? MotherBody => motherAgent != null ? motherAgent.Transform : motherAnimator?.Transform;
    private Transform? HeroBody => _hero != null ? _hero.Transform : playerAgent?.Transform;

    protected override void Start()
    {
        var player = GameObject.Find("Player");
        if (player != null)
        {
            _hero = player.GetComponent<Player>();
            playerAgent = player.GetComponent<NavMeshAgent>();
            playerAnimator = player.Transform.Find("Dino")?.GameObject.GetComponent<Animator>()
                ?? (player.Transform.ChildCount > 0 ? player.Transform.GetChild(0).GameObject.GetComponent<Animator>() : null);
        }
        else
        {
            Log.Warning("game.story", $"MotherInteraction on '{Name}' found no \"Player\"; the hero takes no part in the story");
        }
        if (motherAgent == null && motherAnimator != null)
            motherAgent = motherAnimator.Transform.Parent?.GameObject.GetComponent<NavMeshAgent>();

        EventManager.EnteredWaypointEvent += OnEnteredWaypoint;
        EventManager.EnteredWaypointOtherEvent += OnEnteredWaypointOther;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.EnteredWaypointEvent -= OnEnteredWaypoint;
        EventManager.EnteredWaypointOtherEvent -= OnEnteredWaypointOther;
        _subscribed = false;
    }

    // ---------------- waypoints ----------------

    public void OnEnteredWaypoint(string waypointName, Collider entered)
    {
        if (entered == null || entered.Name != "Player") return;
        switch (waypointName)
        {
            case "Waypoint4":
                StartCoroutine(Wave());
                break;
            case "GreetingsTrigger":
                // The greeting is told once; walking back through its trigger starts nothing new.
                if (_greetingStarted) return;
                _greetingStarted = true;
                StartCoroutine(Greeting());
                break;
            case "ChaseTrigger":
                StoryBeats.Walk(motherAgent, "Lemesh2WaypointMother");
                break;
            case "Lemesh2WaypointPlayer":
                if (lemeshCount == 1) lemeshCount = 2;
                break;
            case "GreetingsWaypointPlayer":
                hug = true;
                break;
            case "WaypointHouseBackTrigger":
                FaceHeroMother();
                AudioEvents.Post("MomCall", MotherObject);
                StoryBeats.Trigger(motherAnimator, "trigger_wave");
                break;
        }
    }

    public void OnEnteredWaypointOther(string waypointName, Collider entered)
    {
        if (entered == null || entered.Name != "Mother" || waypointName != "Lemesh1WaypointMother") return;
        Log.Info(waypointName);
        if (lemeshCount == 0) lemeshCount = 1;
    }

    private GameObject? MotherObject => MotherBody?.GameObject;

    private void FaceHeroMother(float seconds = StoryBeats.FaceTime)
    {
        var hero = HeroBody;
        if (hero != null) StoryBeats.Face(MotherBody, hero.Position, seconds);
    }

    // ---------------- taps ----------------

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.CinematicRunning || GameManager.menuOpen) return;
        if (!StoryBeats.TapHit(gesture.Position, mask.Value, out var hit)) return;
        switch (hit.Collider.GameObject.Name)
        {
            case "RuzaWateringTrigger2":
                WaterBed(2);
                break;
            case "RuzaWateringTrigger3":
                WaterBed(3);
                break;
            case "Lemesh2ClickCollider":
                if (_secondStarted) return;
                _secondStarted = true;
                StartCoroutine(SecondLemesh());
                StoryBeats.Hide(lemesh2ClickCollider);
                StoryBeats.Hide(lemeshTutorial1);
                StoryBeats.Hide(lemeshTutorial1TV);
                StopTapTutorial();
                break;
            case "Lemesh3ClickCollider":
                if (_farewellStarted) return;
                _farewellStarted = true;
                StartCoroutine(Farewell());
                StoryBeats.Hide(lemesh3ClickCollider);
                StoryBeats.Hide(lemeshTutorial2);
                StoryBeats.Hide(lemeshTutorial2TV);
                StopTapTutorial();
                break;
            case "Mother":
                GreetBack();
                break;
        }
    }

    private void GreetBack()
    {
        StoryBeats.Trigger(playerAnimator, "trigger_wave");
        var hero = HeroBody;
        var mother = MotherBody;
        if (hero != null && mother != null)
        {
            StoryBeats.Face(hero, mother.Position, 0.1f);
            StoryBeats.Face(mother, hero.Position, 0.1f);
        }
        StoryBeats.Trigger(motherAnimator, "trigger_wave");
        AudioEvents.Post("MomCall", MotherObject);
    }

    private static void StopTapTutorial() => AudioEvents.Post(TapTutorialSound, AudioAction.Stop);
}
