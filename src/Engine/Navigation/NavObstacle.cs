using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A box that closes walkable ground while it is enabled on an active object: bridge blockers,
/// a broken web's hole, gates that open when a puzzle is solved. Levels show and hide these (or
/// move them) and ask for a path at once; the change is seen by that very query. The carved area is
/// grown by the asking agent's radius, so agents keep their body clear of it.
/// </summary>
/// <remarks>
/// Content sets <c>Center</c> and <c>Size</c> (local units) and <c>Carving</c>. The box cuts cells
/// whose standing space (from a step below the surface to an agent height above it) overlaps the
/// box's height range, so a blocker on a path does not close a bridge that crosses above it.
/// </remarks>
public sealed class NavObstacle : Behaviour
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carving = true;

    /// <summary>Centre in local units.</summary>
    [SerializeField]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; contentVersion++; }
    }

    /// <summary>Full size in local units.</summary>
    [SerializeField]
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), $"NavObstacle on '{owner?.Name ?? "?"}': size {value} has a negative side");
            _size = value;
            contentVersion++;
        }
    }

    /// <summary>
    /// True cuts the box out of the walkable area. False leaves the ground open: agents here do not
    /// steer around one another or around non-carving obstacles, so such an obstacle has no effect.
    /// </summary>
    [SerializeField]
    public bool Carving
    {
        get => _carving;
        set { _carving = value; contentVersion++; }
    }

    [NonSerialized] internal int contentVersion;
    [NonSerialized] internal int seenContentVersion = -1;
    [NonSerialized] internal int seenTransformVersion = -1;
    [NonSerialized] internal NavWorld? world;

    protected internal override void OnEnable()
    {
        world = Runtime.Current?.GetSystem<NavWorld>();
        world?.Add(this);
    }

    protected internal override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }
}
