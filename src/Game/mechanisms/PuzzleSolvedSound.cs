using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Decides when a route puzzle is solved: a path-test agent (<see cref="checker"/>) kept on the
/// hero asks whether a complete walk leads to the current goal. The first time it does, the goal's
/// effect shows, "PuzzleSolved" plays and the hero stops taking tile moves (<c>noStap</c>); a solved
/// route found broken again plays "PuzzleRuined". In the water levels "Level03_1" and "Level03_2"
/// the test waits for the channels: blockers close the channel ends until their water arrives.
/// </summary>
public sealed class PuzzleSolvedSound : Behaviour
{
    public const string ChannelLevel = "Level03_1";
    public const string WaterfallLevel = "Level03_2";

    /// <summary>Agent used only for path tests; put on the hero every frame.</summary>
    public NavMeshAgent? checker;
    /// <summary>Goals in order of preference: the first whose object is shown is the current goal.</summary>
    public Transform? target, target2, target3;
    /// <summary>The second or third goal has been taken up once (its first test clears <see cref="solved"/>, so it is announced too).</summary>
    public bool target2check, target3Check;
    /// <summary>The current goal is reachable and was announced.</summary>
    public bool solved;
    /// <summary>The scene object "Player", found at start.</summary>
    public GameObject? player;
    /// <summary>Solved effects, one per goal.</summary>
    public GameObject? solvedParticle, solvedParticle2, solvedParticle3;
    /// <summary>Channel ends of "Level03_1" and the obstacles that close the way at them.</summary>
    public Water? waterEnd1, waterEnd2, waterEnd3;
    public GameObject? blocker1, blocker2, blocker3;
    /// <summary>The waterfall of "Level03_2".</summary>
    public Water? waterfall;
    /// <summary>Tiles are moving.</summary>
    public bool move;
    /// <summary>A level script keeps the test running every frame.</summary>
    public bool checkPathEx;

    [NonSerialized] private NavMeshPath? _path;
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private Coroutine? _external;
    [NonSerialized] private NavMeshPathStatus? _lastLogged;
    [NonSerialized] private Vector3? _placedAt;
    [NonSerialized] private NavMeshAgent? _heroAgent;

    protected override void Start()
    {
        player = GameObject.Find("Player");
        _heroAgent = player?.GetComponent<NavMeshAgent>();
        EventManager.TilesMovedEvent += OnTilesMoved;
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        _subscribed = false;
    }

    private static string SceneName => SceneManager.GetActiveScene().Name;

    private static bool Shown(Transform? t) => t != null && t.GameObject.ActiveInHierarchy;
    private static bool Shown(Water? w) => w != null && w.GameObject.ActiveInHierarchy;

    /// <summary>Where the route must lead now (the world origin when no goal is shown).</summary>
    private Vector3 Goal()
    {
        if (Shown(target)) return target!.Position;
        if (Shown(target2))
        {
            if (!target2check) { target2check = true; solved = false; }
            return target2!.Position;
        }
        if (Shown(target3))
        {
            if (!target3Check) { target3Check = true; solved = false; }
            return target3!.Position;
        }
        return Vector3.Zero;
    }

    /// <summary>Tests the route from the hero to the current goal and announces a change (see the class summary).</summary>
    public void CheckPathStatus()
    {
        var goal = Goal();
        var status = PathStatusTo(goal);

        if (solved)
        {
            if (status == NavMeshPathStatus.Complete) return;
            solvedParticle?.SetActive(false);
            solved = false;
            AudioEvents.Post("PuzzleRuined");
            return;
        }

        // The per-frame tests of the water levels would repeat the same line every frame.
        if (_lastLogged != status)
        {
            Log.Info("game.puzzle", "Path status: " + status);
            _lastLogged = status;
        }
        if (status != NavMeshPathStatus.Complete) return;

        if (target != null && goal == target.Position) solvedParticle?.SetActive(true);
        else if (target2 != null && goal == target2.Position) solvedParticle2?.SetActive(true);
        else if (target3 != null && goal == target3.Position) solvedParticle3?.SetActive(true);

        solved = true;
        var hero = player?.GetComponent<Player>();
        if (hero != null) hero.noStap = true;
        AudioEvents.Post("PuzzleSolved");
        StopAllCoroutines();
    }

    private NavMeshPathStatus PathStatusTo(Vector3 goal)
    {
        if (checker == null) return NavMeshPathStatus.Invalid;
        PlaceChecker();
        _path ??= new NavMeshPath();
        checker.CalculatePath(goal, _path);
        return _path.Status;
    }

    /// <summary>Puts the path-test agent where the hero stands, walking with her agent type.</summary>
    private void PlaceChecker()
    {
        if (checker == null || player == null) return;
        // It stands in for her, so it steps as high as she does (off a tile pressed down under her);
        // her type is set in her Awake, before any Start.
        if (_heroAgent != null) checker.AgentTypeId = _heroAgent.AgentTypeId;
        // Writing the agent's position snaps it to the walk surface, so write only when she moved.
        var p = player.Transform.Position;
        if (_placedAt == p) return;
        checker.Transform.Position = p;
        _placedAt = p;
    }

    /// <summary>Keeps testing at the end of every frame until <see cref="StopCheckPathEx"/>, a solve or a tile move.</summary>
    public void CheckPathExternal()
    {
        checkPathEx = true;
        if (_external is { IsRunning: true }) return;
        _external = StartCoroutine(CheckEveryFrame());
    }

    public void StopCheckPathEx()
    {
        checkPathEx = false;
        StopAllCoroutines();
    }

    /// <summary>Tests once, <paramref name="delay"/> seconds (scaled) from now.</summary>
    public void CheckPathStatusDelay(float delay) => StartCoroutine(CheckAfter(delay));

    private IEnumerator CheckEveryFrame()
    {
        while (checkPathEx)
        {
            yield return WaitForEndOfFrame.Instance;
            CheckPathStatus();
        }
    }

    private IEnumerator CheckAfter(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        CheckPathStatus();
    }

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        StopAllCoroutines();
        move = true;
        if (SceneName == ChannelLevel)
        {
            blocker2?.SetActive(true);
            blocker3?.SetActive(true);
        }
    }

    public void OnTilesMoved(int direction)
    {
        move = false;
        string scene = SceneName;
        if (scene == ChannelLevel)
        {
            if (checkPathEx) CheckPathStatus();
            // A channel end that lost its water closes its way again until the water is back.
            CloseIfDry(waterEnd1, blocker1);
            CloseIfDry(waterEnd2, blocker2);
            CloseIfDry(waterEnd3, blocker3);
        }
        else if (scene != WaterfallLevel)
        {
            CheckPathStatus();
        }
    }

    private static void CloseIfDry(Water? end, GameObject? blocker)
    {
        if (Shown(end) && !end!.connected) blocker?.SetActive(true);
    }

    protected override void Update()
    {
        PlaceChecker();
        string scene = SceneName;
        if (scene == ChannelLevel)
        {
            if (OpenIfWet(waterEnd1, blocker1)) CheckPathStatus();
            if (!move && OpenIfWet(waterEnd2, blocker2)) CheckPathStatus();
            if (!move && OpenIfWet(waterEnd3, blocker3)) CheckPathStatus();
        }
        else if (scene == WaterfallLevel)
        {
            if (Shown(waterfall) && waterfall!.connected && !move) CheckPathStatus();
        }
    }

    /// <summary>A channel end whose water arrived opens its way; true when it did.</summary>
    private static bool OpenIfWet(Water? end, GameObject? blocker)
    {
        if (!Shown(end) || !end!.connected) return false;
        blocker?.SetActive(false);
        return true;
    }
}
