using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The glow of a water tile, lit while its water touches a lit neighbour's. It sits with a trigger on
/// the tile's water object, a child of the tile; the water's contacts, tagged "WaterCollider", are
/// children of that object, and the light is the tile's "Graphic/Glow". The object named
/// "waterSource" is the start of every chain and never goes out. After each tile move every other
/// glow forgets its link and goes dark 0.05 s later unless a lit neighbour's water has touched it
/// again by then, so light spreads from the source along touching water and a cut chain goes dark.
/// </summary>
public sealed class Glow : Behaviour
{
    public const string WaterColliderTag = "WaterCollider";
    public const string SourceName = "waterSource";
    /// <summary>Seconds a glow waits for a lit neighbour after the board changed.</summary>
    public const float SettleTime = 0.05f;

    /// <summary>Touches lit water (the source's is set in the scene).</summary>
    public bool connected;
    [NonSerialized] public GameObject? glow;

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        glow = Transform.Parent?.Find("Graphic")?.Find("Glow")?.GameObject;
        if (glow == null) Log.Warning("game.water", $"Glow on '{Name}': its parent has no \"Graphic/Glow\"; nothing lights");
        else glow.SetActive(false);
    }

    protected override void OnDestroy() => EventManager.TilesMovedEvent -= OnTilesMoved;

    /// <summary>A water contact of a tile whose glow is lit.</summary>
    private static bool IsLitWater(Collider other, bool mustBeConnected)
    {
        if (!other.GameObject.CompareTag(WaterColliderTag)) return false;
        var neighbour = other.Transform.Parent?.GameObject.GetComponent<Glow>();
        return neighbour != null && (!mustBeConnected || neighbour.connected);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (GameManager.tilesMoving || !IsLitWater(other, mustBeConnected: true)) return;
        connected = true;
        if (glow != null) glow.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsLitWater(other, mustBeConnected: false)) return;
        StopAllCoroutines();
        // A neighbour moved away: the link it gave may be gone, so the glow checks again
        // rather than keep a light that nothing feeds.
        ForgetLink();
    }

    public void OnTilesMoved(int direction) => ForgetLink();

    private void ForgetLink()
    {
        if (GameObject.Name == SourceName) return;
        connected = false;
        StartCoroutine(HideUnlessRelit());
    }

    private IEnumerator HideUnlessRelit()
    {
        yield return new WaitForSeconds(SettleTime);
        if (!connected && glow != null) glow.SetActive(false);
    }
}
