namespace Shiftwood.Game;

/// <summary>
/// The end cube of a laser puzzle. It counts the lit crystals of <see cref="indicators"/> (on top of
/// the <see cref="startNumber"/> that count as lit from the start), folds down to the board when the
/// count reaches 3, and once the drawn beam also reaches it, reports <c>LaserEndHit</c> on the bus;
/// a later move that loses the beam reports <c>LaserEndMiss</c>. The level controllers finish the
/// level on these.
/// </summary>
public sealed class LaserEnd : Behaviour
{
    /// <summary>Local height of the cube when it has folded down onto the board.</summary>
    public const float LoweredHeight = 1f;
    /// <summary>Local height of the cube standing open, above the board.</summary>
    public const float RaisedHeight = 3.34f;
    /// <summary>Time of the cube's fold down or rise back, seconds.</summary>
    public const float FoldTime = 0.4f;

    public LaserThrough[] indicators = Array.Empty<LaserThrough>();
    /// <summary>How many crystals count as lit from the start, 0 to 3.</summary>
    public int startNumber;
    [NonSerialized] public int indicatorNumber;
    public Animator? laserEndAnimator;
    public GameObject[] lamps = Array.Empty<GameObject>();
    [NonSerialized] public bool laserEndHit;
    public LineRenderer? laser;
    public GameObject? hitParticles;
    public LayerMask mask = 1 << LaserBeam.EndLayer;
    public GameObject? lightsStart;
    public GameObject? lightsEnd;
    /// <summary>Previous count minus the current one: above 0 the cube opens, below 0 it folds.</summary>
    [NonSerialized] public int foldNumber;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private Coroutine? _check;
    [NonSerialized] private Tween _lowering;

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        EventManager.TilesOuterRotatedEvent += OnTilesOuterRotated;
        _subscribed = true;
        // More than three would never fold the cube; fewer than none is no puzzle at all.
        startNumber = Math.Clamp(startNumber, 0, 3);
        if (laserEndAnimator != null) laserEndAnimator.SetTrigger(startNumber switch
        {
            0 => "trigger_open3",
            1 => "trigger_open2",
            2 => "trigger_open1",
            _ => "trigger_fold0",
        });
        StartCoroutine(StartingSequence());
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        EventManager.TilesOuterRotatedEvent -= OnTilesOuterRotated;
        _subscribed = false;
    }

    private System.Collections.IEnumerator StartingSequence()
    {
        yield return new WaitForSeconds(0.1f);
        CheckIndicators();
        yield return new WaitForSeconds(0.1f);
        LampsCheck();
    }

    public void OnTilesMoved(int direction) => Recheck();

    public void OnTilesOuterRotated() => Recheck();

    private void Recheck()
    {
        // A newer move decides; the older check would only repeat it on a stale beam.
        if (_check != null) StopCoroutine(_check);
        _check = StartCoroutine(CheckAfterMove());
    }

    /// <summary>
    /// Runs after the crystals have tested the beam at once, and leaves the emitter two physics
    /// steps to trace the board as it now stands before the end itself is tested.
    /// </summary>
    private System.Collections.IEnumerator CheckAfterMove()
    {
        yield return WaitForFixedUpdate.Instance;
        yield return WaitForFixedUpdate.Instance;
        CheckIndicators();
        yield return WaitForFixedUpdate.Instance;
        LampsCheck();
        yield return WaitForFixedUpdate.Instance;
        CheckEnd();
        _check = null;
    }

    /// <summary>Counts the lit crystals in order, at most 3 in all, and opens or folds the cube to match.</summary>
    public void CheckIndicators()
    {
        int old = indicatorNumber;
        int count = startNumber;
        if (indicators != null)
            for (int i = 0; i < indicators.Length; i++)
                if (count <= 2 && indicators[i] != null && indicators[i].laserHit) count++;
        indicatorNumber = count;
        foldNumber = old - count;
        if (laserEndAnimator == null) return;

        laserEndAnimator.SetBool("bool_up", count != 3);
        switch (count)
        {
            case 0 when foldNumber != 0: laserEndAnimator.SetTrigger("trigger_open3"); break;
            case 1 when foldNumber > 0: laserEndAnimator.SetTrigger("trigger_open2"); break;
            case 1 when foldNumber < 0: laserEndAnimator.SetTrigger("trigger_fold2"); break;
            case 2 when foldNumber > 0: laserEndAnimator.SetTrigger("trigger_open1"); break;
            case 2 when foldNumber < 0: laserEndAnimator.SetTrigger("trigger_fold1"); break;
            case 3 when foldNumber != 0:
                laserEndAnimator.SetTrigger("trigger_fold0");
                _lowering = laserEndAnimator.Transform.LocalMoveY(LoweredHeight, FoldTime).SetEase(Ease.OutSine);
                break;
        }
        if (count == 3) return;
        var cube = laserEndAnimator.Transform;
        // A cube still on its way down when a crystal goes dark has to come back up too, or it
        // would settle on the board with the puzzle unsolved.
        bool folding = _lowering.IsActive;
        if (folding || MathF.Abs(cube.LocalPosition.Y - LoweredHeight) <= 0.01f)
        {
            if (folding) _lowering.Kill();
            cube.LocalMoveY(RaisedHeight, FoldTime).SetEase(Ease.OutSine);
        }
    }

    /// <summary>Shows the first <see cref="indicatorNumber"/> lamps and hides the rest.</summary>
    public void LampsCheck()
    {
        if (lamps == null) return;
        for (int i = 0; i < lamps.Length; i++)
            if (lamps[i] != null) lamps[i].SetActive(i < indicatorNumber);
    }

    /// <summary>
    /// The end counts as hit when the drawn beam reaches its own collider with all three crystals
    /// counted. The bus hears of every change and nothing while the answer stays the same. The last
    /// answer is kept in <see cref="laserEndHit"/> rather than read off the particles, so particles
    /// that a scene leaves showing can neither swallow the first hit nor report a miss that never was.
    /// </summary>
    public void CheckEnd()
    {
        bool hit = indicatorNumber == 3 && LaserBeam.Crosses(laser, GameObject, mask);
        bool was = laserEndHit;
        laserEndHit = hit;
        if (hit)
        {
            if (was) return;
            if (hitParticles != null) hitParticles.SetActive(true);
            if (lightsEnd != null) lightsEnd.SetActive(true);
            if (lightsStart != null) lightsStart.SetActive(false);
            EventManager.FireLaserEndHitEvent();
            AudioEvents.Post("LaserSolved", GameObject);
            return;
        }
        if (was) EventManager.FireLaserEndMissEvent();
        if (hitParticles != null) hitParticles.SetActive(false);
        if (lightsEnd != null) lightsEnd.SetActive(false);
        if (lightsStart != null) lightsStart.SetActive(true);
    }
}
