using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The fairy of the first level. Once the hero reaches "Waypoint1" she waves to her whenever she
/// stands still; meeting the hero starts the storm the first time and sends the fairy on to her
/// second waypoint the next, and once she arrives there she calls the hero after her.
/// </summary>
public sealed class Vila : Behaviour
{
    public Animator? vilaAnimator;
    /// <summary>She waves when she stands still; the wave cycle checks it once a second.</summary>
    public bool waving;
    /// <summary>The object tagged "Player", found at start.</summary>
    [NonSerialized] public Transform? playerTransform;
    /// <summary>How fast she keeps facing the hero while <see cref="lookAtPlayer"/>: the per-frame approach factor.</summary>
    public float lookAtSpeed = 0.1f;
    /// <summary>She keeps turning to face the hero.</summary>
    public bool lookAtPlayer;
    public NavMeshAgent? vilaAgent;
    public Transform? vilaWaypoint1;
    public Transform? vilaWaypoint2;
    /// <summary>Colliders that entered her trigger so far, of any name: it picks her answer to the hero.</summary>
    public int enterdCounter;

    /// <summary>The turn towards the hero when she starts a wave (radians per second).</summary>
    public const float WaveLookSpeed = 20f;

    [NonSerialized] private bool _waveCycleRunning;
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        playerTransform = GameObject.FindWithTag("Player")?.Transform;
        vilaAnimator ??= CreatureLinks.AnimatorOf(GameObject);
        vilaAgent ??= GetComponent<NavMeshAgent>();
        EventManager.EnteredWaypointEvent += StartWaving;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.EnteredWaypointEvent -= StartWaving;
        _subscribed = false;
    }

    /// <summary>Bus handler of <c>EnteredWaypoint</c>: the hero at "Waypoint1" is her cue to start waving.</summary>
    public void StartWaving(string waypointName, Collider entered)
    {
        if (waypointName != "Waypoint1") return;
        waving = true;
        // One cycle at a time: a second visit to the waypoint must not double her waves.
        if (!_waveCycleRunning) StartCoroutine(WaveCycle());
    }

    private bool Arrived => vilaAgent == null || vilaAgent.RemainingDistance <= 0f;

    protected override void Update()
    {
        if (vilaAnimator != null && vilaAgent != null) vilaAnimator.SetBool("walk", vilaAgent.RemainingDistance > 0f);
        if (lookAtPlayer && playerTransform != null) FaceHero();
    }

    /// <summary>Turns her about y the fraction frame time × <see cref="lookAtSpeed"/> × 60 of the way to facing the hero.</summary>
    private void FaceHero()
    {
        var to = playerTransform!.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        float k = Math.Clamp(Time.DeltaTime * lookAtSpeed * 60f, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(to)), k);
    }

    private IEnumerator WaveCycle()
    {
        _waveCycleRunning = true;
        try
        {
            while (true)
            {
                while (!(waving && Arrived)) yield return new WaitForSeconds(1f);
                vilaAnimator?.SetTrigger("trigger_idle_waveStart");
                lookAtPlayer = true;
                TurnToHero();
                yield return new WaitForSeconds(2f);
                lookAtPlayer = false;
                vilaAnimator?.SetTrigger("trigger_wave_idle");
                yield return new WaitForSeconds(6f);
            }
        }
        finally
        {
            // Stopped with her object switched off: the next cue may start a fresh cycle.
            _waveCycleRunning = false;
        }
    }

    private void TurnToHero()
    {
        if (playerTransform != null)
            StartCoroutine(HelperFunctions.LookTowards(Transform, playerTransform.Position, false, WaveLookSpeed));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string name = other.GameObject.Name;
        if (name == "Player")
        {
            switch (enterdCounter)
            {
                case 0:
                    waving = false;
                    lookAtPlayer = false;
                    // The first level's storm begins with this.
                    EventManager.FireEnteredWaypointEvent("MostSequence", other);
                    break;
                case 1:
                    waving = false;
                    lookAtPlayer = false;
                    if (vilaAgent != null && vilaWaypoint2 != null) vilaAgent.SetDestination(vilaWaypoint2.Position);
                    break;
                case 2:
                    break;
                default:
                    waving = false;
                    lookAtPlayer = true;
                    break;
            }
        }
        if (name == "VilaWaypoint2") StartCoroutine(CallHeroOn());
        enterdCounter++;
    }

    /// <summary>At her second waypoint she turns and waves, and tells the level to bring the hero after her.</summary>
    private IEnumerator CallHeroOn()
    {
        lookAtPlayer = true;
        yield return new WaitForSeconds(0.8f);
        TurnToHero();
        vilaAnimator?.SetTrigger("trigger_idle_waveStart");
        var own = GetComponent<Collider>();
        if (own != null) EventManager.FireEnteredWaypointEvent("VilaWaypoint2", own);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name != "Player") return;
        lookAtPlayer = false;
        waving = true;
    }
}
