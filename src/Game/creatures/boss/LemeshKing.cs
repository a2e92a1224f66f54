using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// One hand of the creature king. It counts the moves the player makes: after its <see cref="delay"/>
/// it chooses a line, rises beside it (show), swings forward (warn) and pushes the whole line as a
/// swipe would, one step of its cycle per decision. Each tile move takes the hero's staff away
/// (<c>noStap</c>) until the hands have decided, so the player cannot slide while a hand winds up.
/// Hands coordinate through <see cref="BossController"/>'s shared state and go still, then collapse,
/// once the roots are connected.
/// </summary>
public sealed class LemeshKing : Behaviour
{
    /// <summary>Seconds (scaled) between a tile move and the decision it leads to.</summary>
    public const float DecideDelay = 0.2f;

    [NonSerialized] public SwipeTiles? swipeTiles;
    /// <summary>The first board's tiles, read at start.</summary>
    [NonSerialized] public GameObject[] tiles = Array.Empty<GameObject>();
    [NonSerialized] public int numberOfTiles;
    [NonSerialized] public int offsetX, offsetY;
    /// <summary>Decisions counted since the first target.</summary>
    [NonSerialized] public int numberOfMoves;
    /// <summary>Tile coordinates of the next push's start tile.</summary>
    [NonSerialized] public Vector2 nextMoveCoordinates;
    /// <summary>World position of that tile when it was chosen.</summary>
    [NonSerialized] public Vector3 nextMovePosition;
    /// <summary>0 right, 1 left, 2 up, 3 down.</summary>
    [NonSerialized] public int bossMoveDirection;
    [NonSerialized] public int nextNumberOfTiles;
    /// <summary>Length of the cycle in decisions: with 3, show, warn, push.</summary>
    public int moveDecideDelay = 3;
    /// <summary>Level limits handed to the slide; empty takes the board's own. Editor-set.</summary>
    public Vector2[] limits = Array.Empty<Vector2>();
    /// <summary>This hand counts every move, its neighbours' pushes too. Editor-set.</summary>
    public bool noDirty;
    public GameObject? bossParticles;
    /// <summary>The hand's own animator; the one on this object when the scene leaves it empty.</summary>
    public Animator? rukaAnimator;
    /// <summary>The king's body; the animator of "lemeshKing" when the scene leaves it empty.</summary>
    public Animator? bossAnimator;
    public Animator? groundAnimator;
    /// <summary>The last wind-up, seconds.</summary>
    public float bossDelay;
    /// <summary>Decisions to sit out before the first target. Editor-set.</summary>
    public int delay;
    /// <summary>A push is under way, from its decision until its line slides: the decision does not hand the staff back.</summary>
    [NonSerialized] public bool bossMove;
    /// <summary>A lone hand: the push gives the hero's staff back at once. Editor-set.</summary>
    public bool soloRuka;

    [NonSerialized] public Player? player;
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private bool _counted;
    [NonSerialized] private bool _hasTarget;
    [NonSerialized] private bool _collapsed;
    [NonSerialized] private Func<GameObject, bool>? _isForbidden;

    /// <summary>This hand holds a chosen line it has not pushed yet.</summary>
    public bool HasTarget => _hasTarget;

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
        FindReferences();
        // A negative count would never reach its first target.
        if (delay < 0) delay = 0;
        if (delay == 0) StartCoroutine(ChooseAfter(0.1f));
        BossController.HandStarted(this);
        _counted = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            EventManager.TilesMovedEvent -= OnTilesMoved;
            _subscribed = false;
        }
        if (_counted)
        {
            BossController.HandDestroyed(this);
            _counted = false;
        }
    }

    private void FindReferences()
    {
        swipeTiles = GameObject.Find("InputManager")?.GetComponent<SwipeTiles>();
        tiles = BossPush.FirstBoardTiles();
        numberOfTiles = tiles.Length;
        (offsetX, offsetY) = BossPush.FirstBoardOffsets();
        rukaAnimator ??= GameObject.GetComponent<Animator>();
        bossAnimator ??= GameObject.Find("lemeshKing")?.GetComponent<Animator>();
        player = GameObject.Find("Player")?.GetComponent<Player>();
    }

    private IEnumerator ChooseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        ChooseNextMove();
    }

    /// <summary>Chooses the next push: a line of 2 or more tiles whose start tile no hand holds and was not chosen last.</summary>
    public void ChooseNextMove()
    {
        _hasTarget = false;
        if (swipeTiles == null || numberOfTiles == 0)
        {
            Log.Warning("game.boss", $"LemeshKing on '{GameObject.Name}': no swipe controller or no tiles to push");
            return;
        }
        if (!BossPush.TryChoose(swipeTiles, tiles, _isForbidden ??= IsForbidden, out int d, out _, out var line, out var start))
        {
            Log.Warning("game.boss", $"LemeshKing on '{GameObject.Name}': no line of two tiles with a free start tile");
            return;
        }
        var c = start!.GetComponent<Tile>()!.coordinates;
        BossController.forbiddenPosition.Add(c);
        BossController.forbidden = c;
        bossMoveDirection = d;
        nextNumberOfTiles = line.Length;
        nextMoveCoordinates = c;
        nextMovePosition = start.Transform.Position;
        _hasTarget = true;
    }

    private bool IsForbidden(GameObject start)
    {
        var c = start.GetComponent<Tile>()!.coordinates;
        // The shared list loses its newest entry at every push, which may be another hand's
        // pending target; asking the hands themselves keeps two pending pushes apart regardless.
        return c == BossController.forbidden || BossController.forbiddenPosition.Contains(c)
            || BossController.HeldByOtherHand(this, c);
    }

    public void OnTilesMoved(int direction)
    {
        if (player != null) player.noStap = true;
        StartCoroutine(DecideAfter());
    }

    private IEnumerator DecideAfter()
    {
        yield return new WaitForSeconds(DecideDelay);
        Decide();
    }

    /// <summary>One step of the hand's schedule, a moment after each tile move.</summary>
    public void Decide()
    {
        Log.Info("BOSS DECISION");
        if (!BossController.korijenConnected)
        {
            if (delay == 1)
            {
                ChooseNextMove();
                delay = 0;
            }
            else if (delay != 0)
            {
                delay--;
            }
            else if (BossController.dirty && !noDirty)
            {
                BossController.SkipDirtyMove();
            }
            else
            {
                numberOfMoves++;
                int a = BossPush.Phase(numberOfMoves, moveDecideDelay);
                if (a == 0)
                {
                    bossMove = true;
                    // The push keeps the line it showed; the next target is chosen at once behind it.
                    StartCoroutine(Push(_hasTarget, bossMoveDirection, nextMoveCoordinates, nextNumberOfTiles));
                    ChooseNextMove();
                }
                else if (a + 1 == moveDecideDelay)
                {
                    bossMove = false;
                    rukaAnimator?.SetTrigger("trigger_stage2");
                    AudioEvents.Post("LemeshHandForward", GameObject);
                }
                else if (a + 2 == moveDecideDelay)
                {
                    bossMove = false;
                    StartCoroutine(ShowHand());
                }
            }
        }
        // Once the roots are joined the body holds the staff for the end; a hand handing it back
        // would let the player slide the solved board apart.
        if (!bossMove && player != null && !BossController.korijenConnected) player.noStap = false;
    }

    private IEnumerator ShowHand()
    {
        yield return new WaitForSeconds(BossPush.ShowDelay);
        if (!_hasTarget || BossController.korijenConnected) yield break;
        var (hand, yaw, particles, particlesEuler) = BossPush.Placement(nextMovePosition, bossMoveDirection, 5.2f, 5.0f);
        BossPush.Place(Transform, hand, yaw);
        if (bossParticles != null)
        {
            bossParticles.Transform.Position = particles;
            bossParticles.Transform.EulerAngles = particlesEuler;
        }
        rukaAnimator?.SetTrigger("trigger_popUp");
        AudioEvents.Post("LemeshHandRaiseUp", GameObject);
        BossPush.SetEmission(bossParticles, 10f);
    }

    private IEnumerator Push(bool hasTarget, int direction, Vector2 coordinates, int length)
    {
        EventManager.FireCinematicStartEvent(false);
        BossController.dirty = true;
        BossPush.SetEmission(bossParticles, 0f);
        AudioEvents.Post("LemeshHitPuzzle", GameObject);
        bossAnimator?.SetTrigger("trigger_push");
        rukaAnimator?.SetTrigger("trigger_push");
        bossDelay = BossPush.WindUp(length, bossDelay);
        yield return new WaitForSeconds(bossDelay);

        groundAnimator?.SetTrigger("trigger_swipe");
        CameraShake.ShakeCam(0.4f, 0.2f, 13, 4f, true);
        // Roots joined during the wind-up: the hand has lost, the line stays where it is.
        if (hasTarget && swipeTiles != null && !BossController.korijenConnected)
        {
            var slide = BossPush.WaitAndSlide(swipeTiles, tiles, limits, direction, coordinates, offsetX, offsetY);
            while (slide.MoveNext()) yield return slide.Current;
        }

        BossController.ReleaseLastForbidden();
        EventManager.FireCinematicEndEvent(false);
        // The push is over once its line slides. Left set, a hand whose next decision skips the
        // push's own move (the dirty flag) would keep the staff from the hero for good.
        bossMove = false;
        if (soloRuka && player != null && !BossController.korijenConnected) player.noStap = false;
        yield return new WaitForSeconds(1f - bossDelay);
        AudioEvents.Post("LemeshHandPullDown", GameObject);
    }

    protected override void Update()
    {
        if (_collapsed || !BossController.korijenConnected || rukaAnimator == null) return;
        // Once only, even for a controller that lacks the bool and so always reads it clear.
        _collapsed = true;
        if (rukaAnimator.GetBool("bool_collapse")) return;
        rukaAnimator.SetBool("bool_collapse", true);
        AudioEvents.Post("LemeshHandPullDown", GameObject);
        BossPush.SetEmission(bossParticles, 0f);
    }
}
