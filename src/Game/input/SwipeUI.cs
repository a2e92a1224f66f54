namespace Shiftwood.Game;

/// <summary>
/// The swipe hints of the first levels: a particle trace shaped like a swipe, with a voice cue, shown until the
/// player makes the move it asks for. The first hint loops from the level start (when the scene sets
/// <see cref="firstEnable"/>) and may come back once the player stalls after the first or second move; the
/// second and third puzzles each get one hint when the hero reaches their waypoint.
/// </summary>
public sealed class SwipeUI : Behaviour
{
    /// <summary>The first hint: this object's first child.</summary>
    [NonSerialized] public GameObject? particleSwipe;
    /// <summary>The first hint loops while this is set.</summary>
    public bool firstEnable;
    /// <summary>A loop of the first hint is about to show it.</summary>
    [NonSerialized] public bool enableBlock;
    /// <summary>Moves made since the level started.</summary>
    [NonSerialized] public int swipeCount;
    /// <summary>The hints of the second and third puzzle.</summary>
    public GameObject? particleSwipe2, particleSwipe3;
    /// <summary>That puzzle's hint has been started (each runs once).</summary>
    [NonSerialized] public bool secondTut, thirdTut;
    /// <summary>Moves made since that puzzle's hint started.</summary>
    [NonSerialized] public int secondTutMoves, thirdTutMoves;

    /// <summary>Seconds the first hint shows before its voice cue, and again before it hides.</summary>
    private const float LoopHalf = 1f;
    /// <summary>Seconds a player may stall before a hint comes (back).</summary>
    private const float StallTime = 5f;
    /// <summary>Seconds between a puzzle hint showing and its voice cue.</summary>
    private const float CueDelay = 1f;

    /// <summary>Where each puzzle's second swipe is, from its first, world units.</summary>
    private static readonly Vector3 SecondHintShift = new(-10f, 0f, 10f);
    private static readonly Vector3 ThirdHintShift = new(-10f, 0f, 0f);

    [NonSerialized] private Coroutine? _loop;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0) particleSwipe = Transform.GetChild(0).GameObject;
        else Log.Warning($"SwipeUI on '{Name}': no child to show as the first hint");
    }

    protected override void Start()
    {
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        EventManager.EnteredWaypointEvent += OnEnterWaypoint;
    }

    protected override void OnDestroy()
    {
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        EventManager.EnteredWaypointEvent -= OnEnterWaypoint;
    }

    protected override void Update()
    {
        if (firstEnable && particleSwipe != null && !particleSwipe.ActiveSelf && !enableBlock)
        {
            enableBlock = true;
            _loop = StartCoroutine(FirstHintLoop());
        }
    }

    /// <summary>One showing of the first hint; the next frame's check starts the next, so it repeats every 2 s.</summary>
    private System.Collections.IEnumerator FirstHintLoop()
    {
        particleSwipe!.SetActive(true);
        enableBlock = false;
        yield return new WaitForSeconds(LoopHalf);
        AudioEvents.Post("SecondTutorial", GameObject);
        yield return new WaitForSeconds(LoopHalf);
        AudioEvents.Post("StopSecondTutorial", GameObject);
        particleSwipe.SetActive(false);
        _loop = null;
    }

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        firstEnable = false;
        swipeCount++;
        AudioEvents.Post("StopSecondTutorial", GameObject);
        // The player did what the first hint asks: it goes at once instead of finishing its loop
        // (and its voice cue must not start after the move).
        if (_loop != null)
        {
            StopCoroutine(_loop);
            _loop = null;
        }
        if (particleSwipe != null) particleSwipe.SetActive(false);
        if (swipeCount == 2) StartCoroutine(RemindAfterSecondMove());

        if (secondTut) CountPuzzleMove(ref secondTutMoves, particleSwipe2);
        if (thirdTut) CountPuzzleMove(ref thirdTutMoves, particleSwipe3);
    }

    private static void CountPuzzleMove(ref int moves, GameObject? hint)
    {
        moves++;
        AudioEvents.Post("TapTutorial", AudioAction.StopAll);
        if (hint != null) hint.SetActive(false);
    }

    private System.Collections.IEnumerator RemindAfterSecondMove()
    {
        yield return new WaitForSeconds(StallTime);
        if (swipeCount != 2) yield break;
        enableBlock = false;
        firstEnable = true;
    }

    public void OnEnterWaypoint(string waypointName, Collider entered)
    {
        switch (waypointName)
        {
            case "WaypointUI":
                StartCoroutine(RemindAfterWaypoint());
                break;
            case "WaypointUI2" when !secondTut:
                secondTut = true;
                secondTutMoves = 0;
                StartCoroutine(PuzzleHint(() => secondTutMoves, particleSwipe2, SecondHintShift));
                break;
            case "WaypointUI3" when !thirdTut:
                thirdTut = true;
                thirdTutMoves = 0;
                StartCoroutine(PuzzleHint(() => thirdTutMoves, particleSwipe3, ThirdHintShift));
                break;
        }
    }

    private System.Collections.IEnumerator RemindAfterWaypoint()
    {
        yield return new WaitForSeconds(StallTime);
        if (swipeCount == 1) firstEnable = true;
    }

    /// <summary>
    /// One puzzle's hint: after a stall it shows where to swipe, then, once the first move is made and the player
    /// stalls again, it shows the next swipe from there.
    /// </summary>
    private System.Collections.IEnumerator PuzzleHint(Func<int> moves, GameObject? hint, Vector3 shift)
    {
        yield return new WaitForSeconds(StallTime);
        if (moves() == 0 && hint != null) hint.SetActive(true);
        yield return new WaitForSeconds(CueDelay);
        if (moves() == 0) AudioEvents.Post("TapTutorial", GameObject);
        yield return new WaitUntil(() => moves() >= 1);
        yield return new WaitForSeconds(StallTime);
        if (moves() != 1) yield break;
        if (hint != null)
        {
            hint.Transform.Position += shift;
            hint.Transform.Rotate(0f, 0f, -90f);
            hint.SetActive(true);
        }
        yield return new WaitForSeconds(CueDelay);
        if (moves() == 1) AudioEvents.Post("TapTutorial", GameObject);
    }
}
