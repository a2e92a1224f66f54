using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A vehicle of the puzzle train: locomotive, wagon or cart, each with this same logic and its own
/// sounds. It drives with a navigation agent whose walk surfaces are the track pieces on the tiles.
/// Every 0.05 s, while no drag holds the board and no tiles move, it tests stage by stage whether
/// the track now joins it to one of <see cref="targetsToGo"/> and whether the stage's portal leads
/// on to the stage's destination; when both hold, the stage is solved, its ramp opens and the train
/// drives off. A trigger named "PortalInTrigger" shrinks it into the portal; the portal's exit
/// (<see cref="TeleportTrigger"/>) puts it out at the far side and sends it on.
/// </summary>
public sealed partial class Train : Behaviour
{
    public const string PortalInTriggerName = "PortalInTrigger";
    /// <summary>Tag of the vehicles' colliders; the portal exits and the stoppers look for it.</summary>
    public const string VehicleTag = "Voz";
    /// <summary>Seconds between two stage tests.</summary>
    public const float TestInterval = 0.05f;

    /// <summary>Which kind of vehicle this is: it decides the sounds and animations.</summary>
    public bool lokomotiva, wagon, cart;
    /// <summary>Moving now.</summary>
    [NonSerialized] public bool moving;
    /// <summary>Has moved before: only the first departure honks.</summary>
    [NonSerialized] public bool started;
    /// <summary>Stages before the first puzzle stage: shifts the numbering of ramps and solved marks.</summary>
    public int numberOfNonPuzzleTeleports;
    /// <summary>Targets tried in order by the stage test.</summary>
    public List<Transform> targetsToGo = new();
    /// <summary>Found on the vehicle at start; it tilts its up axis to the track.</summary>
    [NonSerialized] public NavMeshAgent? agent;
    /// <summary>Reused by every stage test for the walk to a target.</summary>
    [NonSerialized] public NavMeshPath? path;
    /// <summary>Per stage: the portal entrance, and where the train comes out.</summary>
    public List<Transform> teleportTargets = new(), teleportDestinations = new();
    /// <summary>Per stage, optional: a second portal between the entrance and the destination.</summary>
    public List<Transform> teleport2Start = new(), teleport2End = new();
    /// <summary>Per stage: the burst shown as the train enters the portal.</summary>
    public List<GameObject> particlesPortalsBurst = new();
    /// <summary>Per stage: the ramp that opens (trigger "trigger_open").</summary>
    public List<Animator> rampaAnimators = new();
    /// <summary>Per stage: the solved mark.</summary>
    public List<GameObject> particlesSolved = new();
    /// <summary>Stages solved so far; it only grows.</summary>
    public int teleportCount;
    /// <summary>Turned by the distance driven.</summary>
    public List<Transform> wheels = new();
    /// <summary>Wheel degrees per unit of distance.</summary>
    public float rotationSpeedMultiplier;
    /// <summary>Coupling rods and the points they follow, optional.</summary>
    public Transform? sipka1, pointSipka1, sipka2, pointSipka2;
    /// <summary>Destination of the current stage: where the portal's exit sends the train.</summary>
    public Transform? currentDestination;
    public ParticleSystem? smokeParticle, smokeChooParticle;

    [NonSerialized] private TrainRig? _rig;
    [NonSerialized] private NavMeshPath? _portalPath;
    [NonSerialized] private Coroutine? _stageTest;
    [NonSerialized] private Coroutine? _stageDrive;
    [NonSerialized] private Coroutine? _smoke;
    [NonSerialized] private Tween _scale;
    [NonSerialized] private bool _begun;
    [NonSerialized] private readonly RaycastHit[] _groundHits = new RaycastHit[8];
    [NonSerialized] private readonly WaitForSeconds _testWait = new(TestInterval);

    /// <summary>The vehicle's model: its first child, which shrinks into portals and follows the ground.</summary>
    public Transform? Model => _rig?.model;
    /// <summary>The model's animator (on the model's first child).</summary>
    public Animator? ModelAnimator => _rig?.animator;
    /// <summary>The stage-test loop is running.</summary>
    public bool Testing => _stageTest is { IsRunning: true };

    protected override void Start()
    {
        agent = GameObject.GetComponent<NavMeshAgent>();
        if (agent != null) agent.AlignUpToSurface = true;
        path = new NavMeshPath();
        _portalPath = new NavMeshPath();
        _rig = new TrainRig(Transform);
        _begun = true;
        StartStageTest();
    }

    protected override void OnEnable()
    {
        // Switched off and on again (a level script lets the cars go): the test goes on where it was,
        // unless a stage is being driven, whose portal restarts it.
        if (_begun && !Testing && _stageDrive is not { IsRunning: true }) StartStageTest();
    }

    protected override void OnDisable()
    {
        // A vehicle taken out of the scene must not leave its loop playing.
        if (wagon) AudioEvents.Post(TrainRig.WagonLoop, AudioAction.StopAll, 0f, GameObject);
        if (lokomotiva && moving) AudioEvents.Post(TrainRig.MoveLoop, AudioAction.Stop, 0f, GameObject);
        moving = false;
    }

    protected override void Update()
    {
        _rig?.UpdateMotion(GameObject, agent, lokomotiva, wagon, cart, ref moving, ref started);
        AlignToGround();
    }

    protected override void LateUpdate() =>
        _rig?.UpdateWheels(Transform, wheels, rotationSpeedMultiplier, sipka1, pointSipka1, sipka2, pointSipka2);

    /// <summary>
    /// Tilts the model to the ground under it: its forward axis laid onto the ground plane, the
    /// ground's normal as up, a fifth of the way each frame (per frame, not per second).
    /// </summary>
    private void AlignToGround()
    {
        var model = Model;
        if (model == null) return;
        int n = Physics.RaycastNonAlloc(model.Position, Vec.Down, _groundHits, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var hit = _groundHits[i];
            // The vehicle's own body is no ground.
            if (hit.Transform == Transform || hit.Transform.IsChildOf(Transform)) continue;
            var along = Vec.ProjectOnPlane(Transform.Forward, hit.Normal);
            if (along.LengthSquared() < 1e-8f) break;
            var wanted = Quat.LookRotation(along, hit.Normal);
            model.Rotation = Quat.Slerp(model.Rotation, wanted, 0.2f);
            break;
        }
        Array.Clear(_groundHits, 0, n);
    }

    // ---- smoke ----

    /// <summary>After <paramref name="delay"/> seconds starts (<paramref name="toggle"/> on) or stops both smoke systems, their emission with them.</summary>
    public void SmokeToggle(bool toggle, float delay)
    {
        if (_smoke is { IsRunning: true }) StopCoroutine(_smoke);
        _smoke = null;
        if (delay <= 0f) SetSmoke(toggle);
        else _smoke = StartCoroutine(SmokeAfter(toggle, delay));
    }

    private IEnumerator SmokeAfter(bool toggle, float delay)
    {
        yield return new WaitForSeconds(delay);
        SetSmoke(toggle);
        _smoke = null;
    }

    private void SetSmoke(bool toggle)
    {
        SetSmoke(smokeParticle, toggle);
        SetSmoke(smokeChooParticle, toggle);
    }

    private static void SetSmoke(ParticleSystem? smoke, bool toggle)
    {
        if (smoke == null) return;
        smoke.Emission.Enabled = toggle;
        if (toggle) smoke.Play();
        else smoke.Stop();
    }

    // ---- portals ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != PortalInTriggerName) return;
        Log.Info("Portal In");
        SmokeToggle(false, 0f);
        if (teleportCount >= 1 && teleportCount - 1 < particlesPortalsBurst.Count) Show(particlesPortalsBurst[teleportCount - 1]);
        var model = Model;
        if (model != null)
        {
            _scale.Kill();
            _scale = model.Scale(0.3f, 0.3f).SetDelay(0.4f);
        }
        if (lokomotiva || wagon) AudioEvents.Post("TeleportIn", GameObject);
        ModelAnimator?.SetTrigger("trigger_portalIn");
    }

    /// <summary>
    /// The portal's exit: at once at <paramref name="exit"/> with its local rotation, the model grows
    /// back, and the train drives on to <see cref="currentDestination"/> with the stage test running again.
    /// </summary>
    public void ComeOutOfPortal(Transform exit)
    {
        if (agent != null && agent.IsActiveAndEnabled) agent.Warp(exit.Position);
        else Transform.Position = exit.Position;
        Transform.LocalRotation = exit.LocalRotation;
        _rig?.Jumped(Transform);
        var model = Model;
        if (model != null)
        {
            // A shrink still waiting for its delay must not undo the growth.
            _scale.Kill();
            _scale = model.Scale(1f, 0.6f);
        }
        ModelAnimator?.SetTrigger("trigger_portalOut");
        if (currentDestination != null && agent != null && agent.IsActiveAndEnabled) agent.SetDestination(currentDestination.Position);
        SmokeToggle(true, 0.1f);
        StartStageTest();
    }

    /// <summary>Shows an effect object, and replays it when it is a particle system already shown.</summary>
    internal static void Show(GameObject? effect)
    {
        if (effect == null) return;
        bool wasShown = effect.ActiveSelf;
        effect.SetActive(true);
        if (wasShown) effect.GetComponent<ParticleSystem>()?.Play();
    }
}
