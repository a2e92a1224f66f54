namespace Shiftwood.Game;

/// <summary>
/// The decorative second train: no stages and no portals, it only drives where its agent is sent,
/// with the locomotive's sounds, turning wheels and following rods. Set to, it first drives to
/// <see cref="startPosition"/>.
/// </summary>
public sealed class TrainHouse : Behaviour
{
    /// <summary>Its navigation agent; the one on its own object when the scene leaves it unset.</summary>
    public NavMeshAgent? agent;
    public Transform? startPosition;
    public bool goToStartPos;
    public List<Transform> wheels = new();
    /// <summary>Wheel degrees per unit of distance.</summary>
    public float rotationSpeedMultiplier;
    public Transform? sipka1, pointSipka1, sipka2, pointSipka2;
    [NonSerialized] public bool moving;
    public bool lokomotiva;
    [NonSerialized] public bool started;

    [NonSerialized] private TrainRig? _rig;

    protected override void Start()
    {
        if (agent == null) agent = GameObject.GetComponent<NavMeshAgent>();
        _rig = new TrainRig(Transform);
        if (goToStartPos && startPosition != null && agent != null && agent.IsActiveAndEnabled) agent.SetDestination(startPosition.Position);
    }

    protected override void OnDisable()
    {
        // A locomotive taken out of the scene must not leave its loop playing.
        if (lokomotiva && moving) AudioEvents.Post(TrainRig.MoveLoop, AudioAction.Stop, 0f, GameObject);
        moving = false;
    }

    protected override void Update()
    {
        // Only a locomotive has a motion state: the decorative train has no wagons' or carts' cues.
        if (lokomotiva) _rig?.UpdateMotion(GameObject, agent, lokomotiva: true, wagon: false, cart: false, ref moving, ref started);
    }

    protected override void LateUpdate() =>
        _rig?.UpdateWheels(Transform, wheels, rotationSpeedMultiplier, sipka1, pointSipka1, sipka2, pointSipka2);
}
