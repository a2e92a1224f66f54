namespace Shiftwood.Engine;

/// <summary>
/// Declares walkable ground on its object: tile path pieces, ground plates, bridges, lifts and map
/// paths. The walkable parts are the top faces of <see cref="Boxes"/> (local centre and size) and,
/// when a mesh is given, that mesh's upward-facing triangles. While the surface is enabled on an
/// active object the navigation world walks on it; moving the object (or any parent) is seen by
/// the next query. Surfaces do not block anything: geometry that is not a surface is ignored, so
/// content only declares where agents may stand.
/// </summary>
/// <remarks>
/// Content sets the public properties by name: <c>Boxes</c> (list of {Center, Size}), <c>Mesh</c>
/// (a mesh asset), <c>UseMeshFilter</c>, <c>Area</c> (0–31) and <c>AgentTypeMask</c> (bit per agent type).
/// Editing the box list in place is fine: the world compares it with what it last built.
/// </remarks>
public sealed class NavSurface : Behaviour
{
    private int _area;
    private int _agentTypeMask = -1;
    private Mesh? _mesh;
    private bool _useMeshFilter;

    /// <summary>Walkable boxes in local space; their top faces are walked on.</summary>
    [SerializeField]
    public List<NavBox> Boxes { get; set; } = new();

    /// <summary>A walk mesh in local space (its upward-facing triangles are walkable), or null.</summary>
    [SerializeField]
    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; Changed(); }
    }

    /// <summary>Also walk on the mesh of this object's <see cref="MeshFilter"/> (when <see cref="Mesh"/> is null).</summary>
    [SerializeField]
    public bool UseMeshFilter
    {
        get => _useMeshFilter;
        set { _useMeshFilter = value; Changed(); }
    }

    /// <summary>Area index 0–31; queries and agents filter areas with a bit mask (1 &lt;&lt; area).</summary>
    [SerializeField]
    public int Area
    {
        get => _area;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"NavSurface on '{OwnerName}': area {value} is outside 0..31");
            _area = value;
            Changed();
        }
    }

    /// <summary>Agent types (bit per type id) that may walk here; −1 lets every type walk (trains set their track type only).</summary>
    [SerializeField]
    public int AgentTypeMask
    {
        get => _agentTypeMask;
        set { _agentTypeMask = value; Changed(); }
    }

    /// <summary>Adds a walkable box (local centre and size) and returns this surface for chaining.</summary>
    public NavSurface AddBox(System.Numerics.Vector3 center, System.Numerics.Vector3 size)
    {
        if (size.X < 0f || size.Y < 0f || size.Z < 0f)
            throw new ArgumentOutOfRangeException(nameof(size), $"NavSurface on '{OwnerName}': box size {size} has a negative side");
        Boxes.Add(new NavBox(center, size));
        return this;
    }

    /// <summary>The mesh walked on: <see cref="Mesh"/>, else the MeshFilter's when <see cref="UseMeshFilter"/> is set.</summary>
    public Mesh? EffectiveMesh => _mesh ?? (_useMeshFilter ? GetComponent<MeshFilter>()?.SharedMesh : null);

    internal bool WalkableFor(int agentTypeId) => ((_agentTypeMask >> agentTypeId) & 1) != 0;

    private string OwnerName => owner?.Name ?? "?";

    // ---- change tracking, owned by the navigation world ----

    [NonSerialized] internal int contentVersion;
    [NonSerialized] internal int seenContentVersion = -1;
    [NonSerialized] internal int seenTransformVersion = -1;
    [NonSerialized] internal Mesh? seenMesh;
    [NonSerialized] internal int seenMeshVersion = -1;
    [NonSerialized] internal NavBox[] seenBoxes = Array.Empty<NavBox>();
    [NonSerialized] internal NavWorld? world;

    private void Changed() => contentVersion++;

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
