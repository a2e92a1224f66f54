namespace Shiftwood.Game;

/// <summary>
/// A tombstone the hero lights with her staff. It answers a tap only while its check volume holds a "StecakCheck"
/// collider (the puzzle has brought the stone into place). Tapped from afar, it sends her to its waypoint
/// ("&lt;name&gt;Waypoint") and lights on her arrival; tapped while she stands there, it lights at once.
/// Lighting swaps the entry and exit obstacles and starts the tombstone's timeline, under a cinematic the
/// timeline ends.
/// </summary>
public sealed class Stecak : Behaviour, ITapHandler
{
    public const string CheckTag = "StecakCheck";
    public const float RayLength = 1000f;

    /// <summary>The hero stands in the tombstone's waypoint.</summary>
    [NonSerialized] public bool playerReadyStecak;
    /// <summary>Lit; it answers no more taps.</summary>
    [NonSerialized] public bool stecakWorking;
    /// <summary>Its first child.</summary>
    public GameObject? stecakLight;
    public Transform? stecakWaypoint;
    public GameObject? player;
    [NonSerialized] public Animator? playerAnimator;
    public GameObject? obstacleUlaz, obstacleIzlaz;
    [NonSerialized] public bool stecakCheck;
    public GameObject? timelineStecak1;

    [NonSerialized] private bool _subscribed;

    public string WaypointName => Name + "Waypoint";

    protected override void Awake()
    {
        if (stecakLight == null && Transform.ChildCount > 0) stecakLight = Transform.GetChild(0).GameObject;
    }

    protected override void Start()
    {
        player ??= GameObject.Find("Player");
        if (player != null && player.Transform.ChildCount > 0)
            playerAnimator = player.Transform.GetChild(0).GameObject.GetComponent<Animator>();
        EventManager.EnteredWaypointEvent += OnEnterWaypoint;
        EventManager.ExitWaypointEvent += OnExitWaypoint;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.EnteredWaypointEvent -= OnEnterWaypoint;
        EventManager.ExitWaypointEvent -= OnExitWaypoint;
        _subscribed = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(CheckTag)) stecakCheck = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.CompareTag(CheckTag)) stecakCheck = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(CheckTag)) stecakCheck = false;
    }

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.CinematicRunning || stecakWorking || !stecakCheck || GameManager.menuOpen) return;
        var cam = Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, Physics.AllLayers)) return;
        if (hit.Collider.GameObject.Name != Name) return;

        if (playerReadyStecak)
        {
            LightStecak();
            return;
        }
        var hero = player?.GetComponent<Player>();
        if (hero == null || stecakWaypoint == null)
        {
            Log.Warning("game.machines", $"Stecak '{Name}' cannot send the hero: {(hero == null ? "no Player" : "no stecakWaypoint")}");
            return;
        }
        hero.GoToWaypoint(stecakWaypoint.Position, 0.1f, false, true);
    }

    public void OnEnterWaypoint(string waypointName, Collider entered)
    {
        if (waypointName != WaypointName) return;
        playerReadyStecak = true;
        // Only the walk this tombstone sent her on runs under a cinematic; passing by does not light it.
        if (!stecakWorking && GameManager.CinematicRunning) LightStecak();
    }

    public void OnExitWaypoint(string waypointName)
    {
        if (waypointName == WaypointName && !stecakWorking) playerReadyStecak = false;
    }

    /// <summary>The hero turns to the stone and lights it; the obstacles swap so she can walk on through it.</summary>
    public void LightStecak()
    {
        if (!stecakCheck) return;
        EventManager.FireCinematicStartEvent(false);
        if (player != null)
        {
            var p = Transform.Position;
            player.Transform.LookAt(new Vector3(p.X, player.Transform.Position.Y, p.Z), 0.2f, AxisConstraint.Y);
        }
        stecakWorking = true;
        if (obstacleUlaz != null) obstacleUlaz.SetActive(!obstacleUlaz.ActiveSelf);
        if (obstacleIzlaz != null) obstacleIzlaz.SetActive(!obstacleIzlaz.ActiveSelf);
        timelineStecak1?.SetActive(true);
    }
}
