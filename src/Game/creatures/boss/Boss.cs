using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The creature king driving both of its hands from one component. Every tile move counts, the
/// king's own pushes too: with a cycle of 3, hand 1 chooses, warns and pushes, and its push makes
/// it choose again. Enraged, the two hands take turns: while one warns the other chooses or
/// pushes, and the move a push makes is not counted. Holds back once the roots are connected.
/// </summary>
public sealed class Boss : Behaviour
{
    [NonSerialized] public SwipeTiles? swipeTiles;
    [NonSerialized] public GameObject[] tiles = Array.Empty<GameObject>();
    [NonSerialized] public int numberOfTiles;
    [NonSerialized] public int offsetX, offsetY;
    /// <summary>Level limits handed to the slide; empty takes the board's own. Editor-set.</summary>
    public Vector2[] limits = Array.Empty<Vector2>();
    public Animator? bossAnimator;
    public Animator? groundAnimator;
    /// <summary>Marks the next start tile.</summary>
    public GameObject? indicator;
    /// <summary>Tile moves counted.</summary>
    [NonSerialized] public int numberOfMoves;
    /// <summary>Length of the cycle in moves.</summary>
    public int bossMovesDivider = 3;

    public GameObject? ruka1, ruka2;
    public Animator? rukaAnimator1, rukaAnimator2;
    public GameObject? bossParticles1, bossParticles2;
    /// <summary>0 right, 1 left, 2 up, 3 down.</summary>
    [NonSerialized] public int bossMoveDirection1, bossMoveDirection2;
    /// <summary>Index into <see cref="tiles"/> of the tile drawn for the line.</summary>
    [NonSerialized] public int bossStartingIndex1, bossStartingIndex2;
    [NonSerialized] public Vector2 nextTileCoordinates1, nextTileCoordinates2;
    [NonSerialized] public GameObject[] newTileArray1 = Array.Empty<GameObject>(), newTileArray2 = Array.Empty<GameObject>();
    [NonSerialized] public GameObject? tempTile1, tempTile2;
    /// <summary>The last wind-up, seconds; lines of other lengths than 2 to 4 keep it.</summary>
    public float bossDelay = 0.3f;
    /// <summary>0 normal: hand 1 alone. 1 enraged: both hands in turn.</summary>
    public int enragedMode;
    /// <summary>The next tile move is the king's own push (enraged: not counted).</summary>
    [NonSerialized] public bool ignoreTileMove;

    [NonSerialized] private bool _subscribed;
    // Pushes winding up whose slide has not started yet.
    [NonSerialized] private int _pushesWaiting;

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
        swipeTiles = GameObject.Find("InputManager")?.GetComponent<SwipeTiles>();
        tiles = BossPush.FirstBoardTiles();
        numberOfTiles = tiles.Length;
        (offsetX, offsetY) = BossPush.FirstBoardOffsets();
        bossAnimator ??= GameObject.Find("lemeshKing")?.GetComponent<Animator>();
        StartCoroutine(ChooseAfter(1f));
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    private IEnumerator ChooseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Choose(1);
    }

    public void OnTilesMoved(int direction)
    {
        if (BossController.korijenConnected) return;
        // A move that ends while a hand still winds up is the player's, not the push's.
        bool ownPush = ignoreTileMove && _pushesWaiting == 0;
        if (ownPush) ignoreTileMove = false;
        if (enragedMode == 1 && ownPush) return;

        numberOfMoves++;
        int r = BossPush.Phase(numberOfMoves, bossMovesDivider);
        if (enragedMode != 1)
        {
            switch (r)
            {
                case 0: Choose(1); break;
                case 1: rukaAnimator1?.SetTrigger("trigger_stage2"); break;
                case 2: StartPush(1); break;
            }
            return;
        }
        switch (r)
        {
            case 0: Choose(1); StartPush(2); break;
            case 1: rukaAnimator1?.SetTrigger("trigger_stage2"); Choose(2); break;
            case 2: StartPush(1); rukaAnimator2?.SetTrigger("trigger_stage2"); break;
        }
    }

    /// <summary>Chooses hand <paramref name="hand"/>'s line and shows the hand beside it; hand 2 never takes hand 1's start tile.</summary>
    public void Choose(int hand)
    {
        if (swipeTiles == null || numberOfTiles == 0)
        {
            Log.Warning("game.boss", $"Boss on '{GameObject.Name}': no swipe controller or no tiles to push");
            return;
        }
        var other = tempTile1;
        Func<GameObject, bool> reject = hand == 2 ? s => s == other : static _ => false;
        if (!BossPush.TryChoose(swipeTiles, tiles, reject, out int d, out int index, out var line, out var start))
        {
            Log.Warning("game.boss", $"Boss on '{GameObject.Name}': no line of two tiles for hand {hand}");
            SetTarget(hand, 0, -1, Array.Empty<GameObject>(), null);
            return;
        }
        SetTarget(hand, d, index, line, start);
        Log.Info(line[0].Name);
        StartCoroutine(ShowHand(hand, d, start!.Transform.Position));
    }

    private void SetTarget(int hand, int d, int index, GameObject[] line, GameObject? start)
    {
        var c = start?.GetComponent<Tile>()?.coordinates ?? Vector2.Zero;
        if (hand == 1)
        {
            bossMoveDirection1 = d; bossStartingIndex1 = index; newTileArray1 = line; tempTile1 = start; nextTileCoordinates1 = c;
        }
        else
        {
            bossMoveDirection2 = d; bossStartingIndex2 = index; newTileArray2 = line; tempTile2 = start; nextTileCoordinates2 = c;
        }
    }

    private IEnumerator ShowHand(int hand, int direction, Vector3 tilePosition)
    {
        yield return new WaitForSeconds(BossPush.ShowDelay);
        var ruka = hand == 1 ? ruka1 : ruka2;
        var particles = hand == 1 ? bossParticles1 : bossParticles2;
        var (handAt, yaw, particlesAt, particlesEuler) = BossPush.Placement(tilePosition, direction, 5f, 5.2f);
        if (ruka != null) BossPush.Place(ruka.Transform, handAt, yaw);
        if (particles != null)
        {
            particles.Transform.Position = particlesAt;
            particles.Transform.EulerAngles = particlesEuler;
        }
        (hand == 1 ? rukaAnimator1 : rukaAnimator2)?.SetTrigger("trigger_popUp");
        if (indicator != null)
        {
            indicator.Transform.Position = tilePosition;
            indicator.Transform.EulerAngles = new Vector3(-90f, 0f, particlesEuler.Y);
        }
    }

    private void StartPush(int hand)
    {
        var start = hand == 1 ? tempTile1 : tempTile2;
        // A hand that has not chosen yet (hand 2 at the first turn of the rage) has nothing to push.
        if (start == null) return;
        var line = hand == 1 ? newTileArray1 : newTileArray2;
        StartCoroutine(Push(hand, hand == 1 ? bossMoveDirection1 : bossMoveDirection2,
            hand == 1 ? nextTileCoordinates1 : nextTileCoordinates2, line.Length));
    }

    private IEnumerator Push(int hand, int direction, Vector2 coordinates, int length)
    {
        ignoreTileMove = true;
        _pushesWaiting++;
        try
        {
            AudioEvents.Post("LemeshHitPuzzle", GameObject);
            bossAnimator?.SetTrigger("trigger_push");
            (hand == 1 ? rukaAnimator1 : rukaAnimator2)?.SetTrigger("trigger_push");
            bossDelay = BossPush.WindUp(length, bossDelay);
            yield return new WaitForSeconds(bossDelay);
            groundAnimator?.SetTrigger("trigger_swipe");
            if (swipeTiles == null) yield break;
            bool slid = false;
            var slide = BossPush.WaitAndSlide(swipeTiles, tiles, limits, direction, coordinates, offsetX, offsetY, ok => slid = ok);
            while (slide.MoveNext()) yield return slide.Current;
            // Nothing slid, so no move of ours is coming to be ignored.
            if (!slid && _pushesWaiting == 1) ignoreTileMove = false;
        }
        finally
        {
            _pushesWaiting--;
        }
    }
}
