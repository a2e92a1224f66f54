using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The hero on "Player". She walks with her navigation agent; her model, animator and staff are on
/// the child "Dino". She marks the tile she stands on <c>blocked</c> so tile moves leave it where it
/// is, freezes while tiles move, turns and casts her staff at a selected tile, lifts herself over
/// bridge ramps, walks to waypoints, answers fear and fight triggers and plays her footsteps for the
/// surface she walks on.
/// </summary>
public sealed partial class Player : Behaviour, IHeroState
{
    /// <summary>Level scripting and the map make her sad; the blossoming tree then casts no spell sound.</summary>
    public static bool playerSad;

    /// <summary>The agent still has distance to go.</summary>
    [NonSerialized] public bool walking;
    /// <summary>Coordinates of the tile she stands on; (0, 0) on none.</summary>
    [NonSerialized] public Vector2 currentTile;
    [NonSerialized] public NavMeshAgent? agent;
    [NonSerialized] public Animator? anim;
    /// <summary>Keeps the agent off: tile moves, level scripts and creatures set it.</summary>
    public bool agentOverride;
    /// <summary>The two visible parts of the staff in her hands.</summary>
    public GameObject? dinoStaff1, dinoStaff2;
    /// <summary>She has no staff in her hands; tile moves are refused meanwhile.</summary>
    public bool noStap;
    /// <summary>She starts asleep.</summary>
    public bool down;
    /// <summary>She has entered a fight trigger and not left it yet.</summary>
    public bool lemeshFight;
    /// <summary>A separate staff object that hides when she takes the staff.</summary>
    public GameObject? staff;
    /// <summary>Her animations without the staff; its base controller is the set with staff.</summary>
    public AnimatorOverrideController? dinoNoStapAnimator;
    /// <summary>Marker on her tile while she stands still.</summary>
    public GameObject? selectorBlocked;
    public bool climbMostUp, climbMostDown;
    /// <summary>The standing check of her tile has been done since she last walked.</summary>
    [NonSerialized] public bool blockedTileCheck;
    /// <summary>Anchor of the fight burst; hidden whenever she is not channelling.</summary>
    public GameObject? particlesBayham;
    /// <summary>Tile moves no longer touch <see cref="agentOverride"/> (her staff is grounded).</summary>
    public bool noDino;
    /// <summary>Keeps the channel pose on although no tiles are dragged.</summary>
    public bool chanellOverride;
    public WalkSurface surface = WalkSurface.Stone;
    public SpriteRenderer? shadowSprite;
    public GameObject? lensFlare;
    public GameObject? particleBayhamPrefab;
    /// <summary>Where she walks each time she is enabled.</summary>
    public GameObject? startWaypoint;
    /// <summary>The fight burst loop runs.</summary>
    [NonSerialized] public bool bayham;
    [NonSerialized] public float startPositionY;

    /// <summary>Base offset change when she steps onto a pressed tile, so she sinks with it.</summary>
    public const float TileSink = 0.02f;
    /// <summary>
    /// Her tile sinks half a unit under her (and its walk surface with it); her agent type must step
    /// at least this high, or she could never walk off the tile she stands on.
    /// </summary>
    public const float PressedTileStep = 0.6f;
    /// <summary>
    /// The agent type that is hers: her higher step must not reach the robot, the frog or any other
    /// agent, which walk the shared type 0 with its own step. Only the path tests that ask whether she
    /// could walk a route (the route checker, the game manager's path test) use it too.
    /// </summary>
    public const int HeroAgentType = 1;

    [NonSerialized] private Renderer? _model;
    [NonSerialized] private NavMeshPath? _path;
    [NonSerialized] private bool _subscribed;

    bool IHeroState.Walking => walking;
    bool IHeroState.NoStap => noStap;

    /// <summary>Her model is on screen (footsteps are heard only then).</summary>
    public bool ModelVisible => _model != null && _model.IsVisible;

    protected override void Awake()
    {
        // The agent must exist before the first OnEnable, which may send her to startWaypoint.
        agent = GameObject.GetComponent<NavMeshAgent>();
        anim = Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        _model = Transform.Find("Dino")?.GameObject.GetComponentInChildren<Renderer>(includeInactive: true);
        if (agent != null && Runtime.Current?.GetSystem<NavWorld>() is { } nav)
        {
            // Her shape is the one her agent was given, stepping higher if it must.
            var shape = nav.GetAgentType(agent.AgentTypeId);
            if (shape.StepHeight < PressedTileStep) shape = shape with { StepHeight = PressedTileStep };
            nav.SetAgentType(HeroAgentType, shape);
            agent.AgentTypeId = HeroAgentType;
        }
    }

    protected override void OnEnable()
    {
        if (startWaypoint != null && agent != null) agent.SetDestination(startWaypoint.Transform.Position);
    }

    protected override void Start()
    {
        EventManager.TileSelectedEvent += OnTileSelected;
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
        anim = Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        agent = GameObject.GetComponent<NavMeshAgent>();
        if (anim != null)
        {
            anim.SetBool("down", down);
            anim.Enabled = true;
        }
        // The marker stays on her tile while she walks on; carried in her prefab, it leaves her here.
        if (selectorBlocked != null && selectorBlocked.Transform.IsChildOf(Transform))
            selectorBlocked.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        if (noStap)
        {
            dinoStaff1?.SetActive(false);
            dinoStaff2?.SetActive(false);
            if (anim != null && dinoNoStapAnimator != null) anim.RuntimeAnimatorController = dinoNoStapAnimator;
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TileSelectedEvent -= OnTileSelected;
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        EventManager.TilesMovedEvent -= OnTilesMoved;
    }

    protected override void Update()
    {
        if (anim == null || agent == null) return;

        // 1. The agent walks only in a walking or alert pose, and never while something holds her.
        var state = anim.GetCurrentAnimatorStateInfo(0);
        if ((state.IsTag("walk") || state.IsTag("alert")) && !agentOverride) agent.Enabled = true;
        if (agentOverride) agent.Enabled = false;

        // 2. Walking follows the distance left.
        if (agent.Enabled)
        {
            float remaining = agent.RemainingDistance;
            if (remaining != 0f)
            {
                blockedTileCheck = false;
                anim.SetBool("walk", true);
                if (!walking)
                {
                    if (ModelVisible) AudioEvents.Post(FootstepLoop, GameObject);
                    walking = true;
                }
                selectorBlocked?.SetActive(false);
            }
            else
            {
                if (walking)
                {
                    walking = false;
                    anim.SetBool("walk", false);
                    if (ModelVisible && stopSound) AudioEvents.Post("WalkingStop", GameObject);
                    StopFootsteps();
                }
                if (currentTile != Vector2.Zero) selectorBlocked?.SetActive(true);
            }
        }

        // 3. The channel pose follows a drag, unless a fight or a script holds it.
        bool channel = anim.GetBool("channel");
        if (GameManager.dragingTiles && !channel)
        {
            anim.SetBool("channel", true);
            AudioEvents.Post("StaffChannel", GameObject);
        }
        else if (!GameManager.dragingTiles && channel && !chanellOverride)
        {
            anim.SetBool("channel", false);
            AudioEvents.Post("StaffChannel", AudioAction.Stop, 0f, GameObject);
        }

        // 4. The fight anchor shows only while she channels.
        if (particlesBayham != null && !anim.GetCurrentAnimatorStateInfo(0).IsName("channelStaff") && particlesBayham.ActiveSelf)
            particlesBayham.SetActive(false);
    }

    private string FootstepLoop => surface == WalkSurface.Wood ? "WalkingWood" : "WalkingStone";

    private void StopFootsteps()
    {
        AudioEvents.Post("WalkingStone", AudioAction.Stop, 0f, GameObject);
        AudioEvents.Post("WalkingWood", AudioAction.Stop, 0f, GameObject);
    }

    /// <summary>Her model came into view: a walk under way is heard again.</summary>
    public void OnModelBecameVisible()
    {
        if (walking) AudioEvents.Post(FootstepLoop, GameObject);
    }

    /// <summary>Stops both footstep loops (an object that leaves the view takes her steps with it).</summary>
    public void StopFootstepLoops() => StopFootsteps();

    // ---- tile moves ----

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        if (!noDino) agentOverride = true;
    }

    public void OnTilesMoved(int direction)
    {
        if (!noDino) agentOverride = false;
    }

    // ---- casting at a selected tile ----

    public void OnTileSelected(GameObject selectedTile, int swipeDirection)
    {
        if (selectedTile == null) return;
        Transform.LookAt(selectedTile.Transform.Position, 0.2f, AxisConstraint.Y);
        bool active = GameObject.ActiveInHierarchy;
        if (active && anim != null)
        {
            anim.SetBool("channel", true);
            AudioEvents.Post("StaffChannel", GameObject);
        }

        switch (ChooseCast(selectedTile, swipeDirection))
        {
            case Cast.Left:
                anim?.SetTrigger("trigger_castLeftStaff");
                AudioEvents.Post("StaffLeft", GameObject);
                EventManager.FireCastStaffLeftEvent();
                break;
            case Cast.Right:
                anim?.SetTrigger("trigger_castRightStaff");
                EventManager.FireCastStaffRightEvent();
                break;
        }

        if (active) StartCoroutine(StopChannel());
    }

    /// <summary>Which hand casts at a tile selected by a swipe of the given diagonal code.</summary>
    public enum Cast { None, Left, Right }

    public Cast ChooseCast(GameObject selectedTile, int swipeDirection) =>
        ChooseCast(currentTile, Transform.Position, selectedTile, swipeDirection);

    /// <summary>
    /// The cast table for any figure that casts at a selected tile (the hero, the frog of the lily-pad
    /// levels): by the tile coordinates against its own tile <paramref name="currentTile"/>, or by world
    /// positions against <paramref name="position"/> when it stands on no tile ((0, 0)).
    /// </summary>
    public static Cast ChooseCast(Vector2 currentTile, Vector3 position, GameObject selectedTile, int swipeDirection)
    {
        var tile = selectedTile.GetComponent<Tile>();
        if (currentTile != Vector2.Zero && tile != null)
        {
            var c = tile.coordinates;
            switch (swipeDirection)
            {
                case 16: return Compare(c.X, currentTile.X, Cast.Left, Cast.Right);
                case 32: return Compare(c.Y, currentTile.Y, Cast.Right, Cast.Left);
                case 64: return Compare(c.X, currentTile.X, Cast.Right, Cast.Left);
                case 128: return Compare(c.Y, currentTile.Y, Cast.Left, Cast.Right);
                default: return Cast.None;
            }
        }

        // Between tiles: her world position against the tile's.
        var me = position;
        var it = selectedTile.Transform.Position;
        switch (swipeDirection)
        {
            case 128: return Compare(it.Z, me.Z, Cast.Right, Cast.Left);
            case 32: return Compare(it.Z, me.Z, Cast.Left, Cast.Right);
            case 64: return Compare(it.X, me.X, Cast.Left, Cast.Right);
            case 16: return Compare(it.X, me.X, Cast.Right, Cast.Left);
            default: return Cast.None;
        }
    }

    /// <summary><paramref name="ifGreater"/> when <paramref name="value"/> exceeds <paramref name="reference"/>, <paramref name="ifSmaller"/> below it, none when equal.</summary>
    private static Cast Compare(float value, float reference, Cast ifGreater, Cast ifSmaller) =>
        value > reference ? ifGreater : value < reference ? ifSmaller : Cast.None;

    /// <summary>Ends the channel pose a moment after a cast (a drag keeps it on).</summary>
    public IEnumerator StopChannel()
    {
        yield return new WaitForSeconds(0.05f);
        anim?.SetBool("channel", false);
        AudioEvents.Post("StaffChannel", AudioAction.Stop, 0f, GameObject);
    }

    // ---- waypoints ----

    /// <summary>Walks her to <paramref name="destination"/> after <paramref name="delay"/> seconds; <paramref name="cinDecide"/> locks the input at once.</summary>
    public void GoToWaypoint(Vector3 destination, float delay, bool cinDecide, bool letterbox)
    {
        if (cinDecide) EventManager.FireCinematicStartEvent(letterbox);
        StartCoroutine(GoToWaypointDelay(destination, delay));
    }

    /// <summary>After <paramref name="delay"/> seconds: walk to <paramref name="destination"/> if a complete path leads there; otherwise nothing.</summary>
    public IEnumerator GoToWaypointDelay(Vector3 destination, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (agent == null) yield break;
        _path ??= new NavMeshPath();
        agent.CalculatePath(destination, _path);
        if (_path.Status != NavMeshPathStatus.Complete) yield break;
        EventManager.FireCinematicStartEvent(false);
        agent.SetDestination(destination);
    }

    // ---- shadow, flare, pressed tiles ----

    public void FadeShadow(float time, bool fadeOut)
    {
        var sprite = shadowSprite;
        if (sprite == null) return;
        Tween.To(sprite, s => s.Color.A, (s, a) => { var c = s.Color; c.A = a; s.Color = c; }, fadeOut ? 0f : 1f, time);
    }

    public void TurnOnFlare() => lensFlare?.SetActive(true);

    public void TurnOffFlare() => lensFlare?.SetActive(false);

    /// <summary>Presses a tile object half a unit down while she walks over it.</summary>
    public IEnumerator PushDown(GameObject tempTile)
    {
        AudioEvents.Post("TileDown", GameObject);
        startPositionY = tempTile.Transform.Position.Y;
        float target = startPositionY - 0.5f;
        while (walking)
        {
            Approach(tempTile.Transform, target);
            yield return null;
        }
    }

    /// <summary>Lets a pressed tile object back up while she walks; it is put back at once when she stops.</summary>
    public IEnumerator PushUp(GameObject tempTile)
    {
        while (walking)
        {
            Approach(tempTile.Transform, startPositionY);
            yield return null;
        }
        var p = tempTile.Transform.Position;
        tempTile.Transform.Position = new Vector3(p.X, startPositionY, p.Z);
    }

    private static void Approach(Transform t, float y)
    {
        var p = t.Position;
        float k = Mathf.Clamp01(Time.DeltaTime * 10f);
        t.Position = new Vector3(p.X, p.Y + (y - p.Y) * k, p.Z);
    }

    internal static void ResetForTests()
    {
        playerSad = false;
        stopSound = true;
    }
}
