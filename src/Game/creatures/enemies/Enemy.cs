using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A tile enemy's patrol, on its body (a child of the object that steps). The creature walks one
/// lane of the board, along x or along y, one tile each time a run of tiles starts to slide, so
/// the player times it with the tiles. It turns at the lane's end, cuts the webs in its way, keeps
/// its own tile from sliding and leaves play when the hero reaches its body.
/// <para>
/// Webs are not cut here: the body is tagged "Enemy" (<see cref="WebCutterTag"/>) and the web tile
/// breaks itself when that collider walks in. The patrol only reads the tiles' <c>mreza</c> flag to
/// play the cut instead of the walk.
/// </para>
/// </summary>
public sealed class Enemy : Behaviour
{
    /// <summary>Tag of the creature's collider that web tiles give way to.</summary>
    public const string WebCutterTag = "Enemy";
    /// <summary>World units of one step: one tile.</summary>
    public const float StepLength = 10f;
    /// <summary>Where a creature the hero has reached is parked, far under the level.</summary>
    public static readonly Vector3 OutOfPlay = new(0f, -100f, 0f);

    /// <summary>Coordinates of the tile under the body; copied from each tile the body walks onto.</summary>
    [NonSerialized] public Vector2 enemyCoordinates;
    /// <summary>Probes on the neighbouring tiles at x+1, x−1, y+1 and y−1.</summary>
    public EnemyTester? right, left, up, down;
    /// <summary>Heading on a horizontal lane: true is towards <see cref="right"/>.</summary>
    public bool rightDir = true;
    /// <summary>Heading on a vertical lane: true is towards <see cref="up"/>.</summary>
    public bool upDir = true;
    public GameObject? enemyGraphic;
    public Animator? enemyAnimator;
    /// <summary>The last step's clip has reported its end (enemy number 1's clip is every enemy's clock).</summary>
    public bool sliceEnded = true;
    /// <summary>false: the lane runs along x (probes right/left); true: along y (probes up/down).</summary>
    public bool vertical;
    [NonSerialized] public Tile? otherTileEnter;
    [NonSerialized] public Tile? otherTileExit;
    /// <summary>Shown while walking, hidden while cutting a web.</summary>
    public GameObject? shadowSprite;
    /// <summary>This step: the tile ahead is itself being moved.</summary>
    [NonSerialized] public bool wait;
    /// <summary>This step: the tile that arrives ahead carries a web.</summary>
    [NonSerialized] public bool nextWeb;
    /// <summary>
    /// Set by the clip event <c>SliceTest</c>, cleared at every tile move start: a clip's end that
    /// arrives after a new move began is stale and must not snap the graphic. One flag for all
    /// enemies; the newest clip event wins.
    /// </summary>
    public static bool sliceTest;

    [NonSerialized] private bool _subscribed;
    /// <summary>The hero has reached the body; snaps then keep the graphic parked with the root.</summary>
    [NonSerialized] private bool _outOfPlay;

    /// <summary>The object that steps: the body's parent.</summary>
    public Transform Root => Transform.Parent ?? Transform;

    /// <summary>The hero has reached the creature and it has left play.</summary>
    public bool IsOutOfPlay => _outOfPlay;

    public static void ResetForTests() => sliceTest = false;

    protected override void Start()
    {
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        EventManager.EnemySliceEndEvent += OnEnemySliceEnd;
        _subscribed = true;
        StartCoroutine(nameof(RandomIdle));
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        EventManager.EnemySliceEndEvent -= OnEnemySliceEnd;
        _subscribed = false;
    }

    private void OnEnemySliceEnd() => sliceEnded = true;

    // ---- standing on tiles ----

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("TileCollider"))
        {
            var tile = TileOf(other);
            if (tile == null) return; // a walk trigger without a tile holds nothing
            enemyCoordinates = tile.coordinates;
            otherTileEnter = tile;
            tile.blocked = true;
            Invoke(nameof(PushTileDownDelay), 0.5f);
        }
        else if (go.CompareTag("Player"))
        {
            // Out of play, not destroyed: it stays subscribed, and with no tile under its probes it never steps again.
            _outOfPlay = true;
            Root.Position = OutOfPlay;
            if (enemyGraphic != null) enemyGraphic.Transform.Position = OutOfPlay;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("TileCollider")) return;
        var tile = TileOf(other);
        if (tile == null) return;
        otherTileExit = tile;
        tile.blocked = false;
        Invoke(nameof(PushTileUpDelay), 0.3f);
    }

    private static Tile? TileOf(Collider trigger) => trigger.Transform.Parent?.GameObject.GetComponent<Tile>();

    /// <summary>The tile sinks under the creature a moment after it has arrived.</summary>
    public void PushTileDownDelay() => otherTileEnter?.PushTileDown();

    /// <summary>The tile it has left comes back up.</summary>
    public void PushTileUpDelay() => otherTileExit?.PushTileUp();

    // ---- the patrol ----

    private static bool Free(EnemyTester? probe) => probe != null && probe.test;

    private EnemyTester? Ahead => vertical ? (upDir ? up : down) : (rightDir ? right : left);

    /// <summary>Turns at a lane end; boxed in on both sides it ends heading up (or right).</summary>
    private void SettleHeading()
    {
        if (vertical)
        {
            if (!Free(up)) upDir = false;
            if (!Free(down)) upDir = true;
        }
        else
        {
            if (!Free(right)) rightDir = false;
            if (!Free(left)) rightDir = true;
        }
    }

    private void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        sliceTest = false;
        SettleHeading();
        LookAhead(coords);

        if (!sliceEnded) StartCoroutine(nameof(MoveGraphic));
        sliceEnded = false;

        bool forward = vertical ? upDir : rightDir;
        var ahead = Ahead;
        if (Free(ahead))
        {
            // Tile x+1 and y+1 lie towards world −X and −Z.
            var step = vertical
                ? new Vector3(0f, 0f, forward ? -StepLength : StepLength)
                : new Vector3(forward ? -StepLength : StepLength, 0f, 0f);
            Root.Position += step;
        }

        SettleHeading();
        ahead = Ahead;
        if (!Free(ahead)) return;
        if (enemyGraphic != null)
        {
            enemyGraphic.Transform.LocalEulerAngles = vertical
                ? (upDir ? new Vector3(0f, 180f, 0f) : Vector3.Zero)
                : (rightDir ? new Vector3(-180f, 90f, -180f) : new Vector3(-180f, -90f, -180f));
        }

        bool web = wait ? nextWeb : ahead!.webTest;
        if (web)
        {
            enemyAnimator?.SetTrigger("trigger_sliceWeb");
            shadowSprite?.SetActive(false);
        }
        else
        {
            enemyAnimator?.SetTrigger("trigger_walk");
            AudioEvents.Post("LemeshStep", GameObject);
            shadowSprite?.SetActive(true);
        }
    }

    /// <summary>
    /// Whether a tile of this move arrives on the cell ahead: then what lies there after the move
    /// (its web) decides the cut, not the tile the probe sees leaving.
    /// </summary>
    private void LookAhead(Vector3[] coords)
    {
        wait = false;
        nextWeb = false;
        float mine = vertical ? enemyCoordinates.Y : enemyCoordinates.X;
        float lane = vertical ? enemyCoordinates.X : enemyCoordinates.Y;
        bool forward = vertical ? upDir : rightDir;
        float target;
        if (forward && Free(vertical ? up : right)) target = mine + 1f;
        else if (!forward && Free(vertical ? down : left)) target = mine - 1f;
        else return;

        for (int i = 0; i < coords.Length; i++)
        {
            var c = coords[i];
            float across = vertical ? c.X : c.Y;
            float along = vertical ? c.Y : c.X;
            if (!Same(across, lane) || !Same(along, target)) continue;
            wait = true;
            nextWeb = Same(c.Z, 1f);
            return;
        }
    }

    private static bool Same(float a, float b) => MathF.Abs(a - b) < 0.01f;

    /// <summary>Puts the graphic where the root stands, on the floor (or parked with a root that left play).</summary>
    public void SnapGraphic()
    {
        if (enemyGraphic == null) return;
        var p = Root.Position;
        enemyGraphic.Transform.Position = _outOfPlay ? p : new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>A move began before the last clip ended: the graphic catches up with the root first.</summary>
    public IEnumerator MoveGraphic()
    {
        SnapGraphic();
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Now and then, while it stands idle, the creature fidgets (every 11 to 17 whole seconds).</summary>
    public IEnumerator RandomIdle()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(11, 18));
            if (enemyAnimator != null && enemyAnimator.GetCurrentAnimatorStateInfo(0).IsName("idle"))
            {
                enemyAnimator.SetTrigger("trigger_idle");
                AudioEvents.Post("LemeshIdle", GameObject);
            }
        }
    }
}
