using System.Collections;

namespace Shiftwood.Game;

// The water bridges: each bridge lies down while its water flows and stands up when it drains, until the hero has crossed it.
public sealed partial class Level3_1Controller
{
    public const int BridgeCount = 3;
    public const string PuzzleSolvedName = "PuzzleSolvedSound1";
    /// <summary>Seconds the last bridge holds still after a change, so a flicker of the water cannot rattle it.</summary>
    public const float Bridge2Guard = 0.4f;

    /// <summary>Shown on a resume: the water already running past the first bridges.</summary>
    public GameObject? waterSave;
    public RedBird? redBird;

    /// <summary>Frozen bridges keep their place whatever their water does (the hero is past them).</summary>
    public bool stopWater0, stopWater1;
    public bool redBirdFlayAway1;

    [NonSerialized] public Water?[] waters = new Water?[BridgeCount];
    [NonSerialized] public Animator?[] bridges = new Animator?[BridgeCount];
    [NonSerialized] public GameObject?[] obstacles = new GameObject?[BridgeCount];
    /// <summary>Which bridges lie down now.</summary>
    [NonSerialized] public bool[] bridgeDown = new bool[BridgeCount];
    [NonSerialized] private float _bridge2Changed = float.NegativeInfinity;
    [NonSerialized] private PuzzleSolvedSound? _puzzle;

    protected override void Awake()
    {
        // The hero stands still until the opening sends her; her agent must not walk her anywhere before.
        var hero = GameObject.Find("Player")?.GetComponent<NavMeshAgent>();
        if (hero != null) hero.Enabled = false;
    }

    protected override void Start()
    {
        base.Start();
        FindBridges();
        if (ResumesMidLevel(Stage, MapLevel)) ResumeBeats();
        else FreshBeats();
    }

    private void FindBridges()
    {
        for (int i = 0; i < BridgeCount; i++)
        {
            waters[i] = GameObject.Find("waterMost" + i)?.GetComponent<Water>();
            bridges[i] = GameObject.Find("most" + i)?.GetComponent<Animator>();
            obstacles[i] = GameObject.Find("ObstacleMost" + i);
            if (waters[i] == null || bridges[i] == null)
                Log.Warning("game.levels", $"{GetType().Name}: bridge {i} is missing its {(waters[i] == null ? "water" : "animator")}; it stays where it is");
        }
        _puzzle = GameObject.Find(PuzzleSolvedName)?.GetComponent<PuzzleSolvedSound>();
        redBird ??= FindObjectOfType<RedBird>();
    }

    private void ResumeBeats()
    {
        cameraAnimator?.SetBool(SaveCameraBool, true);
        redBird?.redBirdControllerAnimator?.SetBool(SaveCameraBool, true);
        StoryBeats.Show(waterSave);
        if (redBird != null) redBird.redBirdCounter = 3;
    }

    private void FreshBeats()
    {
        // Placed at the start, she gets her agent back for the walk-in.
        if (player?.agent != null)
        {
            player.agent.Enabled = true;
            player.agent.Warp(player.Transform.Position);
        }
        StoryBeats.Hide(waterSave);
        if (redBird != null) redBird.redBirdCounter = 1;
    }

    protected override void Update()
    {
        if (!stopWater0) Follow(0);
        if (!stopWater1) Follow(1);
        FollowLast();
    }

    private void Follow(int i)
    {
        var water = waters[i];
        if (water == null || bridges[i] == null) return;
        if (water.flowing && !bridgeDown[i]) Lower(i);
        else if (!water.flowing && bridgeDown[i]) Raise(i);
    }

    private void FollowLast()
    {
        var water = waters[2];
        if (water == null || bridges[2] == null || Time.GameTime - _bridge2Changed < Bridge2Guard) return;
        if (water.flowing && !bridgeDown[2]) { Lower(2); _bridge2Changed = Time.GameTime; }
        else if (!water.connected && bridgeDown[2]) { Raise(2); _bridge2Changed = Time.GameTime; }
    }

    private void Lower(int i)
    {
        bridgeDown[i] = true;
        bridges[i]!.SetTrigger("trigger_Down");
        AudioEvents.Post("BridgeDown", bridges[i]!.GameObject);
        StoryBeats.Hide(obstacles[i]);
        _puzzle?.CheckPathExternal();
        redBird?.StartCircle();
    }

    private void Raise(int i)
    {
        bridgeDown[i] = false;
        bridges[i]!.SetTrigger("trigger_Up");
        AudioEvents.Post("BridgeUp", bridges[i]!.GameObject);
        StoryBeats.Show(obstacles[i]);
        _puzzle?.StopCheckPathEx();
        redBird?.StopCircleInvoker(0.6f);
    }

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        switch (waypointName)
        {
            case "Waypoint2":
                stopWater1 = true;
                break;
            case "Waypoint1a":
                stopWater0 = true;
                var source = GameObject.Find("water2");
                if (source != null) source.Name = Water.SourceName;
                break;
            case "RedBirdFlayAwayWaypoint":
                redBirdFlayAway1 = true;
                break;
        }
    }
}
