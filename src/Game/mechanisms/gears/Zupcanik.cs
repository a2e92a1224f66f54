namespace Shiftwood.Game;

/// <summary>
/// One gear of a tile gear chain. Its trigger overlaps the neighbouring gears; power enters at the
/// "GearStart" contact and spreads one contact at a time, each gear turning the other way from the
/// one that drives it. Every tile move and every contact loss anywhere drops the whole network, and
/// the contacts of the following physics steps build it again from the start, so a gear that was cut
/// off stays still. The end gear (<see cref="endZupcanik"/>, on the object "EndGearCollider") is
/// what the level and its robot wait for: they read its <see cref="connected"/>.
/// </summary>
public sealed partial class Zupcanik : Behaviour
{
    public const string StartTag = "GearStart";
    public const string GearTag = "Gear";
    public const string OtherKindTag = "NoGear";
    public const string EndGearName = "EndGearCollider";

    public const string TurnLoop = "PuzzleGear";
    public const string LampLoop = "PuzzleGear2";
    public const string FoldedBool = "bool_folded";

    /// <summary>What a second-kind gear's <see cref="startSpeed"/> becomes at start.</summary>
    public const float SecondKindStartSpeed = 2.5f;

    /// <summary>The gear model that turns.</summary>
    public Transform? zupcanik;
    /// <summary>Second-kind gear: turns about local x instead of z, slower, may belong to a folding big gear.</summary>
    public bool zupcanikLevel2;
    /// <summary>A big gear: carries power but never turns by itself.</summary>
    public bool zupcanikBig;
    /// <summary>Turning amount when powered, degrees per frame.</summary>
    public float startSpeed = 4f;
    /// <summary>Divisor of a second-kind gear's speed when another gear drives it.</summary>
    public float velikiSpeedRatio = 3f;
    /// <summary>Signed turning amount, degrees per frame (not scaled by the frame time).</summary>
    public float rotationSpeed;
    /// <summary>Powered.</summary>
    public bool connected;
    /// <summary>Turning (its direction is fixed until the next reset).</summary>
    public bool rotate;
    /// <summary>Turned in the last frame; the group sound listens to this.</summary>
    public bool rotating;
    /// <summary>The last gear of the chain.</summary>
    public bool endZupcanik;
    /// <summary>Lamp lit while the gear is powered; optional.</summary>
    public GameObject? lampGlow;
    /// <summary>The folding big gear's animator (bool "bool_folded"); optional.</summary>
    public Animator? bigZupcanikAnimator;
    /// <summary>The big gear is folded; a folded second-kind gear's model does not turn.</summary>
    public bool bigZupcanikFolded;
    /// <summary>This gear's "PuzzleGear" loop is playing.</summary>
    public bool playedSound;
    /// <summary>The lamp also hums "PuzzleGear2".</summary>
    public bool gear2Sound;
    /// <summary>The neighbour that last touched this gear.</summary>
    public Zupcanik? otherZupcanik;

    // The visual part of the tile this gear sits on, whose tilt stops it (null off the board: always flat).
    [NonSerialized] private Transform? _tileVisual;
    [NonSerialized] private bool _tileLooked;
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        if (zupcanikLevel2) startSpeed = SecondKindStartSpeed;
        EventManager.TilesMovedEvent += OnTilesMoved;
        EventManager.TilesFlipedEvent += OnTilesFliped;
        EventManager.GearColliderExitEvent += OnGearColliderExit;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        EventManager.TilesFlipedEvent -= OnTilesFliped;
        EventManager.GearColliderExitEvent -= OnGearColliderExit;
        _subscribed = false;
    }

    /// <summary>The level's end gear, on "EndGearCollider"; null in levels without a gear chain.</summary>
    public static Zupcanik? FindEnd() => GameObject.Find(EndGearName)?.GetComponent<Zupcanik>();

    public void OnTilesMoved(int direction) => ResetPower();

    /// <summary>A flip tilts the tiles, and the per-frame tilt test already stops the gears on them.</summary>
    public void OnTilesFliped() { }

    public void OnGearColliderExit() => ResetPower();

    /// <summary>Unpowered and still until the next contacts from the start gear reach this gear again.</summary>
    public void ResetPower()
    {
        connected = false;
        rotate = false;
        StopAllCoroutines();
    }

    protected override void OnTriggerEnter(Collider other) => Contact(other);

    protected override void OnTriggerStay(Collider other) => Contact(other);

    private void Contact(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(StartTag))
        {
            connected = true;
            rotate = true;
            rotationSpeed = -startSpeed;
            return;
        }
        if (!go.CompareTag(GearTag)) return;

        var n = NeighbourOf(other);
        if (n == null || n == this) return;
        otherZupcanik = n;
        if (!n.connected) return;
        connected = true;
        if (!n.rotate || rotate) return;
        rotate = true;
        // Each gear keeps the pace of its own kind (its own startSpeed, a third of it for a second-kind
        // gear), whatever drives it: two gears of one kind always mesh at one speed, and the chain's
        // ordinary gears turn alike on both sides of a second-kind one. Each contact turns the other
        // way from its driver.
        rotationSpeed = n.rotationSpeed <= 0f ? startSpeed : -startSpeed;
        if (zupcanikLevel2) rotationSpeed /= velikiSpeedRatio;
    }

    /// <summary>The gear a "Gear" contact belongs to: the one on its parent, else the one on the contact itself.</summary>
    private static Zupcanik? NeighbourOf(Collider other)
    {
        var parent = other.Transform.Parent;
        return parent?.GameObject.GetComponent<Zupcanik>() ?? other.GameObject.GetComponent<Zupcanik>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(StartTag) || go.CompareTag(GearTag)) rotate = false;
        // Any loss anywhere drops the whole network; the remaining contacts rebuild it from the start gear.
        EventManager.FireGearColliderExitEvent();
    }
}
