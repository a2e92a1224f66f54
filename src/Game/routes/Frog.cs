namespace Shiftwood.Game;

/// <summary>
/// The frog of the lily-pad levels, on "Frog": follows which tile it sits on (that tile is
/// <c>blocked</c>, so tile moves leave it in place, and its node starts the frog's route searches),
/// and turns and casts at a tile the player selects, as the hero would. Tile input waits while it jumps.
/// </summary>
public sealed class Frog : Behaviour, IFrogState
{
    /// <summary>The tile object it sits on, and that tile.</summary>
    [NonSerialized] public GameObject? currentTileObject;
    [NonSerialized] public Tile? currentZabaTile;
    /// <summary>The tile it sat on before.</summary>
    [NonSerialized] public GameObject? oldTileObject;
    [NonSerialized] public Tile? oldZabaTile;
    /// <summary>The node of its tile: where its searches start.</summary>
    [NonSerialized] public Node? currentZabaNode;
    /// <summary>It hops along a route.</summary>
    [NonSerialized] public bool jumping;
    /// <summary>Its model's animator (child 0).</summary>
    [NonSerialized] public Animator? anim;

    [NonSerialized] private bool _subscribed;

    bool IFrogState.Jumping => jumping;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0) anim = Transform.GetChild(0).GameObject.GetComponent<Animator>();
    }

    protected override void Start()
    {
        EventManager.TileSelectedEvent += OnTileSelected;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TileSelectedEvent -= OnTileSelected;
        _subscribed = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tileObject = other.Transform.Parent?.GameObject;
        if (tileObject == null) return;
        if (!other.GameObject.CompareTag("TileCollider"))
        {
            // A mushroom's contact: the next route starts from the mushroom, not from the last pad.
            if (tileObject.Name is LokvanjTraversal.FirstGljivaNodeName or LokvanjTraversal.LastGljivaNodeName
                && tileObject.GetComponent<Node>() is { } gljiva)
                SitOn(gljiva);
            return;
        }
        oldTileObject = currentTileObject;
        oldZabaTile = currentZabaTile;
        currentTileObject = tileObject;
        currentZabaTile = tileObject.GetComponent<Tile>();
        currentZabaNode = tileObject.GetComponent<Node>();
        if (currentZabaTile != null) currentZabaTile.blocked = true;
    }

    /// <summary>Puts the frog's searches on a node that is no tile (a mushroom, or the spit back to the first one).</summary>
    public void SitOn(Node node)
    {
        oldTileObject = currentTileObject;
        oldZabaTile = currentZabaTile;
        currentTileObject = null;
        currentZabaTile = null;
        currentZabaNode = node;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("TileCollider")) return;
        var tile = other.Transform.Parent?.GameObject.GetComponent<Tile>();
        if (tile != null) tile.blocked = false;
    }

    public void OnTileSelected(GameObject selectedTile, int swipeDirection)
    {
        if (selectedTile == null) return;
        var at = selectedTile.Transform.Position;
        var me = Transform.Position;
        // At once, about the vertical axis only.
        if (MathF.Abs(at.X - me.X) > 1e-4f || MathF.Abs(at.Z - me.Z) > 1e-4f) Transform.LookAt(new Vector3(at.X, me.Y, at.Z));
        var standsOn = currentZabaTile != null ? currentZabaTile.coordinates : Vector2.Zero;
        switch (Player.ChooseCast(standsOn, me, selectedTile, swipeDirection))
        {
            case Player.Cast.Left: anim?.SetTrigger("trigger_castLeftStaff"); break;
            case Player.Cast.Right: anim?.SetTrigger("trigger_castRightStaff"); break;
        }
    }
}
