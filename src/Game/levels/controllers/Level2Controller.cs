using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Chapter 2, stage 1: the world tree. The hero walks in, and entering "Waypoint1" hands the input
/// back. Every tile move tests the path from <see cref="testAgent"/> to <see cref="testTarget"/>:
/// while it holds, the world tree opens its stairs; a move that breaks it closes them again. Lighting
/// the stone ("StecakTapCollider1") from "StecakWaypoint" shrinks the root that blocks the way.
/// <para>
/// The test waits for the board to come to rest: a move is announced while its wrapping tile still
/// overshoots and the moved tiles still tilt back, and the walk surfaces follow the tiles' graphics,
/// so a test at the announcement sees a joined path as broken. A move made before the test ran
/// replaces it (the newer layout is the one to judge).
/// </para>
/// </summary>
public sealed class Level2Controller : WalkInLevelController, ITapHandler
{
    public const string StecakTapObject = "StecakTapCollider1";
    public const string StecakWaypointName = "StecakWaypoint";
    public const string StairsBool = "stairs";
    public const float RayLength = 1000f;
    /// <summary>Seconds from the tree opening to its door particles.</summary>
    public const float DoorDelay = 1.75f;
    /// <summary>The root's blend-shape weight at full length, and what it loses per frame as it shrinks.</summary>
    public const float RootLength = 100f, RootStep = 2f;

    /// <summary>The point the hero walks to in the opening.</summary>
    public GameObject? waypoint1;
    public Animator? worldTreeAnimator;
    public GameObject? worldTreeObstacle;
    public GameObject? stecakWaypoint;
    public GameObject? stecakLight1;
    public GameObject? light1, light2;
    /// <summary>The root; its blend shape 0 is its length (100 grown, 0 gone).</summary>
    public SkinnedMeshRenderer? korijenGrow;
    public GameObject? korijenObstacle;
    public GameObject? redBirdStand2;
    public GameObject? particleDoor;
    public GameObject? solvedParticle;
    /// <summary>The two ends of the path that solves the tiles.</summary>
    public GameObject? testAgent, testTarget;
    public LayerMask mask = 8192;

    /// <summary>The hero stands in "StecakWaypoint".</summary>
    [NonSerialized] public bool stecakWaypointCheck;
    /// <summary>The stone is lit; it cannot be lit twice.</summary>
    [NonSerialized] public bool stecakWorking1;
    /// <summary>The world tree stands open (the last path test found a path).</summary>
    [NonSerialized] public bool treeOpen;
    [NonSerialized] private bool _birdSent;
    [NonSerialized] private bool _sentToStecak;
    [NonSerialized] private BoardManager? _board;
    [NonSerialized] private Coroutine? _pendingTest;
    [NonSerialized] private NavMeshPath? _reach;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(21);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint | LevelEvents.TilesMoved;

    protected override bool EndsWalkInAtWaypoint1 => true;

    protected override GameObject? WalkInTarget => waypoint1;

    protected override void OnLevelStart()
    {
        _board = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
        if (_board == null)
            Log.Warning("game.levels", $"{nameof(Level2Controller)} on '{Name}' found no board manager on \"BoardManager\"; the path test runs as soon as a move is announced");
        base.OnLevelStart();
    }

    // ---------------- the world tree ----------------

    public override void OnTilesMoved(int direction)
    {
        if (_pendingTest != null) StopCoroutine(_pendingTest);
        _pendingTest = StartCoroutine(TestPathAtRest());
    }

    private IEnumerator TestPathAtRest()
    {
        // One frame at least, so the walk surfaces have followed the tiles' last step.
        do yield return null;
        while (!BoardAtRest());
        _pendingTest = null;
        TestPath();
    }

    /// <summary>No tile moves, no tile graphic still tilts back (the walk surfaces ride on the graphics).</summary>
    private bool BoardAtRest()
    {
        if (_board == null) return true;
        if (!_board.TilesAtRest) return false;
        var boards = _board.boards;
        for (int b = 0; b < boards.Length; b++)
        {
            var tiles = boards[b]?.tiles;
            if (tiles == null) continue;
            for (int k = 0; k < tiles.Length; k++)
            {
                var graphic = tiles[k] != null && tiles[k].IsAlive ? tiles[k].Transform.Find("Graphic") : null;
                if (graphic != null && Tween.IsTweening(graphic)) return false;
            }
        }
        return true;
    }

    private void TestPath()
    {
        var gm = GameManager.instance;
        if (gm == null || testAgent == null || testTarget == null)
        {
            Log.Warning("game.levels", $"{nameof(Level2Controller)} on '{Name}': no game manager or path ends; the world tree cannot test its path");
            return;
        }
        if (gm.TestPath(testAgent.Transform, testTarget.Transform)) OpenTree();
        else CloseTree();
    }

    private void OpenTree()
    {
        // A move that keeps the path whole leaves the open tree as it is: the sounds and the bird belong to the opening.
        if (treeOpen) return;
        treeOpen = true;
        solvedParticle?.SetActive(true);
        if (player != null) player.noStap = true;
        AudioEvents.Post("PuzzleSolved", GameObject);
        worldTreeAnimator?.SetBool(StairsBool, true);
        worldTreeObstacle?.SetActive(false);
        AudioEvents.Post("TreeOpen", GameObject);
        StartCoroutine(ShowDoor());
        // The bird leaves its perch once; a tree that closes and opens again has no new perch to send it to.
        if (!_birdSent)
        {
            _birdSent = true;
            EventManager.FireRedBirdMoveEvent(0);
        }
        light2?.SetActive(true);
    }

    private IEnumerator ShowDoor()
    {
        yield return new WaitForSeconds(DoorDelay);
        // The tree may have closed again in the meantime.
        if (treeOpen) particleDoor?.SetActive(true);
    }

    private void CloseTree()
    {
        treeOpen = false;
        worldTreeAnimator?.SetBool(StairsBool, false);
        worldTreeObstacle?.SetActive(true);
        particleDoor?.SetActive(false);
        light2?.SetActive(false);
    }

    // ---------------- the stone ----------------

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.CinematicRunning || GameManager.menuOpen || stecakWorking1) return;
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, mask)) return;
        if (hit.Collider.GameObject.Name != StecakTapObject) return;
        if (stecakWaypointCheck)
        {
            StartChannel();
            return;
        }
        if (player == null || stecakWaypoint == null)
        {
            Log.Warning("game.levels", $"{nameof(Level2Controller)} on '{Name}': no hero or stone waypoint to walk to");
            return;
        }
        // The walk locks the input until she arrives; with no way to the stone yet she would never
        // arrive and the lock would never lift, so the tap waits for the board to lead there.
        var agent = player.agent;
        _reach ??= new NavMeshPath();
        if (agent == null || !agent.Enabled || !agent.CalculatePath(stecakWaypoint.Transform.Position, _reach) || _reach.Status != NavMeshPathStatus.Complete)
        {
            Log.Info("game.levels", $"{nameof(Level2Controller)}: no way to \"{StecakWaypointName}\" yet; the tap on the stone is ignored");
            return;
        }
        _sentToStecak = true;
        player.GoToWaypoint(stecakWaypoint.Transform.Position, 0f, true, true);
    }

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        if (waypointName != StecakWaypointName) return;
        stecakWaypointCheck = true;
        // Only the walk the stone's tap started lights it on arrival.
        if (_sentToStecak && GameManager.CinematicRunning && !stecakWorking1) StartChannel();
    }

    public override void OnExitWaypoint(string waypointName)
    {
        if (waypointName == StecakWaypointName) stecakWaypointCheck = false;
    }

    private void StartChannel()
    {
        _sentToStecak = false;
        stecakWorking1 = true;
        if (player != null)
        {
            player.chanellOverride = true;
            player.anim?.SetBool("channel", true);
        }
        stecakLight1?.SetActive(true);
        StartCoroutine(RootGrowth());
    }

    private IEnumerator RootGrowth()
    {
        EventManager.FireCinematicStartEvent(false);
        AudioEvents.Post("StecakOn", GameObject);
        yield return new WaitForSeconds(0.6f);

        stecakLight1?.SetActive(true);
        light1?.SetActive(true);
        EventManager.FireRedBirdMoveEvent(0);
        yield return new WaitForSeconds(0.3f);

        if (player != null)
        {
            player.chanellOverride = false;
            player.anim?.SetBool("channel", false);
        }

        if (korijenGrow != null && korijenGrow.BlendShapeCount > 0)
        {
            float length = RootLength;
            while (korijenGrow.GetBlendShapeWeight(0) > 0f)
            {
                korijenGrow.SetBlendShapeWeight(0, length);
                length -= RootStep;
                yield return null;
            }
        }
        else Log.Warning("game.levels", $"{nameof(Level2Controller)} on '{Name}': no root blend shape to shrink");

        korijenObstacle?.SetActive(false);
        EventManager.FireCinematicEndEvent(true);
        redBirdStand2?.SetActive(true);
    }
}
