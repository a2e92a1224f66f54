namespace Shiftwood.Game;

/// <summary>
/// One gear of a mill-drive assembly. It judges its contacts (own kind, other kind, the mill's
/// "GearStart") and shows the result as a colour on its own renderer; a wrongly matched gear in a
/// powered assembly jams it. The assembly is the <see cref="GearController"/> on its parent.
/// </summary>
public sealed class Gear : Behaviour
{
    public Material? greenMaterial, redMaterial, yellowMaterial, blueMaterial;
    /// <summary>The gear's own renderer, recoloured with its status.</summary>
    public Renderer? renderer;
    /// <summary>Show the status colours; the status itself is kept either way.</summary>
    public bool debug = true;
    public GearStatus gearStatus = GearStatus.Blue;
    /// <summary>The assembly on the parent, found at start.</summary>
    public GearController? gearController;

    [NonSerialized] private bool _subscribed;

    private bool AssemblyPowered => gearController != null && gearController.connected;

    private static bool IsGearContact(GameObject go) =>
        go.CompareTag(Zupcanik.StartTag) || go.CompareTag(Zupcanik.GearTag) || go.CompareTag(Zupcanik.OtherKindTag);

    protected override void Start()
    {
        gearController ??= Transform.Parent?.GameObject.GetComponent<GearController>();
        if (gearController == null) Log.Warning($"Gear on '{Name}': no GearController on its parent, the gear powers nothing");
        SetStatus(GearStatus.Blue);
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    protected override void OnTriggerEnter(Collider other) => Judge(other.GameObject);

    protected override void OnTriggerStay(Collider other)
    {
        var go = other.GameObject;
        if (!IsGearContact(go)) return;
        if (!AssemblyPowered)
        {
            Judge(go);
            return;
        }
        if (gearStatus == GearStatus.Red) gearController!.broken = true;
        else if (gearStatus != GearStatus.Blue) SetStatus(GearStatus.Green);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsGearContact(other.GameObject)) SetStatus(GearStatus.Blue);
    }

    public void OnTilesMoved(int direction)
    {
        if (AssemblyPowered && (gearStatus == GearStatus.Yellow || gearStatus == GearStatus.Green)) SetStatus(GearStatus.Green);
    }

    /// <summary>The rules of a contact as it arrives (and while the assembly has no power).</summary>
    private void Judge(GameObject go)
    {
        if (go.CompareTag(GameObject.Tag)) SetStatus(GearStatus.Yellow);
        else if (go.CompareTag(Zupcanik.GearTag) || go.CompareTag(Zupcanik.OtherKindTag)) SetStatus(GearStatus.Red);
        if (go.CompareTag(Zupcanik.StartTag) && CompareTag(Zupcanik.GearTag))
        {
            SetStatus(GearStatus.Green);
            if (gearController != null) gearController.connected = true;
        }
    }

    private void SetStatus(GearStatus status)
    {
        gearStatus = status;
        if (!debug || renderer == null) return;
        var m = status switch
        {
            GearStatus.Red => redMaterial,
            GearStatus.Yellow => yellowMaterial,
            GearStatus.Green => greenMaterial,
            _ => blueMaterial,
        };
        if (m != null) renderer.SharedMaterial = m;
    }
}
