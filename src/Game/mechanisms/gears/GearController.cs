using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// One gear assembly of the mill drive: the parent of its <see cref="Gear"/>s, carrying the rigid
/// body their contacts report to. Power comes from the mill's "GearStart" or from a powered
/// neighbouring assembly, and is lost at every tile move and every contact loss. Powered, it turns
/// its axles with the mill; jammed by a wrongly matched gear, it shakes them instead. The level
/// controller reads <see cref="connected"/> and <see cref="broken"/>.
/// </summary>
public sealed class GearController : Behaviour
{
    public const string MillName = "MillBone002";
    /// <summary>Seconds (scaled) between two axle turns.</summary>
    public const float AxleInterval = 0.02f;

    /// <summary>Powered.</summary>
    public bool connected;
    /// <summary>Jammed by a gear of the wrong kind.</summary>
    public bool broken;
    /// <summary>The neighbouring assembly last touched.</summary>
    public GearController? otherGearController;
    /// <summary>The mill on "MillBone002", found at start; its speed drives the axles.</summary>
    public Mill? mill;
    /// <summary>Optional axles, and their turning sense (usually 1 or −1).</summary>
    public Transform? osovina1, osovina2;
    public int osovina1Direction = 1, osovina2Direction = 1;

    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        mill = GameObject.Find(MillName)?.GetComponent<Mill>() ?? mill;
        if (mill == null && (osovina1 != null || osovina2 != null))
            Log.Warning($"GearController on '{Name}': no Mill on '{MillName}', its axles stand");
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
        StartCoroutine(TurnAxles());
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    public void OnTilesMoved(int direction)
    {
        connected = false;
        broken = false;
    }

    private static GearController? AssemblyOf(Collider other) => other.Transform.Parent?.GameObject.GetComponent<GearController>();

    private static bool IsGear(GameObject go) => go.CompareTag(Zupcanik.GearTag) || go.CompareTag(Zupcanik.OtherKindTag);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsGear(other.GameObject)) return;
        var n = AssemblyOf(other);
        if (n != null && n != this && n.connected) connected = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsGear(other.GameObject)) return;
        var n = AssemblyOf(other);
        if (n == null || n == this) return;
        otherGearController = n;
        if (!n.connected) return;
        connected = true;
        if (n.broken) broken = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (!IsGear(go) && !go.CompareTag(Zupcanik.StartTag)) return;
        connected = false;
        broken = false;
    }

    private IEnumerator TurnAxles()
    {
        var wait = new WaitForSeconds(AxleInterval);
        while (true)
        {
            if (connected)
            {
                Axle(osovina1, osovina1Direction);
                Axle(osovina2, osovina2Direction);
            }
            yield return wait;
        }
    }

    private void Axle(Transform? axle, int direction)
    {
        if (axle == null) return;
        float degrees;
        if (!broken) degrees = (mill != null ? mill.rotationSpeed : 0f) * direction;
        else
        {
            // A jammed assembly rattles on the spot instead of turning.
            float jitter = Random.Range(0.1f, 0.2f);
            degrees = MathF.Sin((Time.GameTime + jitter) * 20f) * direction * 4f;
        }
        axle.Rotate(0f, 0f, degrees, Space.Self);
    }
}
