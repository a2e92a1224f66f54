using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The creature king's body in a boss level. Holds what the hands (<see cref="LemeshKing"/>) share,
/// class-wide because each hand is its own component: the dirty flag that lets every hand skip the
/// move its neighbour's push made, the start tiles no hand may choose, and whether the roots
/// (<c>korijen</c>) reach their end. It watches the root end's water: once connected the hands stop
/// and collapse, and once the water rises there the hero gets her staff back and the end plays once.
/// Its animation clips call <see cref="TriggerShake"/>, <see cref="GlowRed"/> and <see cref="LemeshFaildGrab"/>.
/// </summary>
public sealed class BossController : Behaviour
{
    /// <summary>A hand has pushed, and the decisions that follow must skip that move.</summary>
    public static bool dirty;
    /// <summary>
    /// How many more hands skip the move of the last push before <see cref="dirty"/> clears. Starts at
    /// −2 for each boss level, and each hand that starts adds 1.
    /// </summary>
    public static int dirtyTest = -2;
    /// <summary>Start tiles (coordinates) no hand may choose; the designers' entries come first.</summary>
    public static List<Vector2> forbiddenPosition = new();
    /// <summary>Added to <see cref="forbiddenPosition"/> when the level starts. Editor-set.</summary>
    public Vector2[] forbiddenPositionsToAdd = Array.Empty<Vector2>();
    /// <summary>The last start tile any hand chose.</summary>
    public static Vector2 forbidden;
    /// <summary>The roots reach the root end: the hands stop deciding and collapse.</summary>
    public static bool korijenConnected;

    /// <summary>The king's body.</summary>
    public Animator? bossAnimator;
    /// <summary>Set by the level's animation when the king turns to the bridge.</summary>
    public bool triggerBossEnd;
    /// <summary>The root end: its water piece.</summary>
    public Water? korijenEnd;
    /// <summary>The water has risen at the root end; the end has begun.</summary>
    public bool korijenFlowing;
    public GameObject? particleLemeshDeath, particlesEnd, solvedParticle;
    [NonSerialized] public Player? player;
    [NonSerialized] public Animator? playerAnimator;
    /// <summary>The body idles from the start. Editor-set.</summary>
    public bool idle;
    /// <summary>The staff planted at the start and the one that rises at the end.</summary>
    public GameObject? staffZabijenStart, staffZabijenEnd;
    /// <summary>End switches: lift the body afterwards; release the lock early; the last fight's end.</summary>
    public bool pullUpLemesh, dontTrig, finalLemesh;
    /// <summary>Seconds (scaled) before the last camera cue of the end.</summary>
    public float finalCamTrigWaitTime = 3f;
    /// <summary>The last fight's timeline, switched on by the end.</summary>
    public GameObject? timelineLemesh;

    /// <summary>Names the end reads its camera and its glow from.</summary>
    public const string MeshName = "LemeshKing mesh";

    // Hands alive in the level; those that honour the dirty flag set its countdown.
    internal static readonly List<LemeshKing> liveHands = new();
    // How many leading entries of forbiddenPosition are the designers' own; a push never removes those.
    internal static int fixedForbidden;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private bool _connectedSeen;
    [NonSerialized] private bool _bossEndSeen;
    [NonSerialized] private Coroutine? _end;

    public static void ResetForTests()
    {
        dirty = false;
        dirtyTest = -2;
        forbiddenPosition = new List<Vector2>();
        forbidden = Vector2.Zero;
        korijenConnected = false;
        liveHands.Clear();
        fixedForbidden = 0;
        BossPush.ResetForTests();
    }

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
        korijenConnected = false;
        dirty = false;
        forbiddenPosition = new List<Vector2>(forbiddenPositionsToAdd ?? Array.Empty<Vector2>());
        fixedForbidden = forbiddenPosition.Count;
        forbidden = Vector2.Zero;
        player = GameObject.Find("Player")?.GetComponent<Player>();
        playerAnimator = player?.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        if (idle) bossAnimator?.SetTrigger("trigger_idle");
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    // The body has nothing to do on a move: the roots are read every frame.
    private void OnTilesMoved(int direction) { }

    /// <summary>A hand has started: it counts towards the dirty countdown. The first hand of a level starts the countdown afresh.</summary>
    internal static void HandStarted(LemeshKing hand)
    {
        // Left over from an earlier boss level, the count would make the hands of this one skip
        // the player's first moves after a push; a level with no live hand starts clean.
        if (liveHands.Count == 0) dirtyTest = -2;
        liveHands.Add(hand);
        dirtyTest++;
    }

    internal static void HandDestroyed(LemeshKing hand) => liveHands.Remove(hand);

    private static int DirtyHands()
    {
        int n = 0;
        for (int i = 0; i < liveHands.Count; i++) if (!liveHands[i].noDirty) n++;
        return n;
    }

    /// <summary>Whether another live hand holds a pending push from these start coordinates.</summary>
    internal static bool HeldByOtherHand(LemeshKing asking, Vector2 coordinates)
    {
        for (int i = 0; i < liveHands.Count; i++)
        {
            var h = liveHands[i];
            if (h != asking && h.HasTarget && h.nextMoveCoordinates == coordinates) return true;
        }
        return false;
    }

    /// <summary>
    /// One hand's decision meets the dirty flag. Every hand that honours it skips exactly the move the
    /// push made: the countdown runs down to zero, and the last hand clears the flag and sets the
    /// countdown for the next push (1 with the two hands of a boss level). A count below zero, as
    /// a lone hand starts with, clears at once rather than running away from zero for good.
    /// </summary>
    internal static void SkipDirtyMove()
    {
        if (dirtyTest > 0)
        {
            dirtyTest--;
            return;
        }
        dirty = false;
        dirtyTest = Math.Max(0, DirtyHands() - 1);
    }

    /// <summary>Removes the newest start tile after a push and writes it to the log; the designers' entries stay.</summary>
    internal static void ReleaseLastForbidden()
    {
        if (forbiddenPosition.Count <= fixedForbidden) return;
        var last = forbiddenPosition[forbiddenPosition.Count - 1];
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({last.X}, {last.Y})"));
        forbiddenPosition.RemoveAt(forbiddenPosition.Count - 1);
    }

    protected override void Update()
    {
        // The level's animation holds the flag for a while; the bridge turn plays once per rise of it.
        if (triggerBossEnd && !_bossEndSeen)
        {
            bossAnimator?.SetTrigger("trigger_path");
            AudioEvents.Post("LemeshBridge", GameObject);
        }
        _bossEndSeen = triggerBossEnd;

        if (korijenEnd == null) return;
        if (!_connectedSeen && korijenEnd.connected)
        {
            _connectedSeen = true;
            korijenConnected = true;
            if (player != null) player.noStap = true;
        }
        if (!korijenFlowing && korijenEnd.waterUp) RootsFlow();
    }

    private void RootsFlow()
    {
        if (player != null)
        {
            player.agentOverride = false;
            if (player.agent != null) player.agent.Enabled = true;
            // The puzzle is over: no more tile moves, the end takes her from here.
            player.noStap = true;
        }
        solvedParticle?.SetActive(true);
        AudioEvents.Post("PuzzleSolved", GameObject);
        playerAnimator?.SetTrigger("trigger_idle");
        if (!finalLemesh) particleLemeshDeath?.SetActive(true);
        korijenFlowing = true;
        AudioEvents.Post("LemeshSolved", GameObject);
        if (!finalLemesh) particlesEnd?.SetActive(true);
        _end ??= StartCoroutine(EndSequence());
    }

    private static Animator? CameraAnimator() => Camera.Main?.GameObject.GetComponent<Animator>();

    private static Animator? AnimatorOf(GameObject? go) =>
        go == null ? null : go.GetComponent<Animator>() ?? go.GetComponentInChildren<Animator>(includeInactive: true);

    private IEnumerator EndSequence()
    {
        EventManager.FireCinematicStartEvent(false);
        AnimatorOf(staffZabijenStart)?.SetTrigger("trigger_goUnder");
        yield return new WaitForSeconds(0.75f);

        if (!finalLemesh)
        {
            CameraAnimator()?.SetTrigger("triggerCam");
            yield return new WaitForSeconds(0.75f);
            if (staffZabijenEnd != null)
            {
                staffZabijenEnd.SetActive(true);
                var staff = AnimatorOf(staffZabijenEnd);
                staff?.SetTrigger("trigger_start");
                staff?.SetTrigger("trigger_castLeft");
            }
            bossAnimator?.SetTrigger("trigger_path");
            AudioEvents.Post("LemeshBridge", GameObject);
        }
        else
        {
            timelineLemesh?.SetActive(true);
            AudioEvents.Post("LemeshSlapNo", GameObject);
            CameraAnimator()?.SetTrigger("triggerCam");
            yield return new WaitForSeconds(4.1f);
            CameraAnimator()?.SetTrigger("triggerCam");
        }

        if (pullUpLemesh)
        {
            yield return new WaitForSeconds(1.5f);
            if (bossAnimator != null)
            {
                var body = bossAnimator.Transform;
                body.MoveY(body.Position.Y + 7.2f, 0.5f);
            }
        }

        if (dontTrig)
        {
            EventManager.FireCinematicEndEvent(false);
            yield break;
        }

        yield return new WaitForSeconds(finalCamTrigWaitTime);
        if (!finalLemesh) CameraAnimator()?.SetTrigger("triggerCam");
        EventManager.FireCinematicEndEvent(false);
    }

    // ---- clip events of the king's animations ----

    /// <summary>The ground shakes under a blow: the camera's rotation, 0.7 s, in the late update on real time.</summary>
    public void TriggerShake() => CameraShake.ShakeCam(0.7f, 0.55f, 13, 4f, true);

    /// <summary>The red glow is heard only while the king's mesh is on screen.</summary>
    public void GlowRed()
    {
        var mesh = FindDeep(Transform, MeshName);
        var renderer = mesh?.GameObject.GetComponent<Renderer>();
        if (renderer != null && renderer.IsVisible) AudioEvents.Post("LemeshGlow", GameObject);
    }

    public void LemeshFaildGrab() => AudioEvents.Post("LemeshFaildGrab", GameObject);

    private static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
