namespace Shiftwood.Engine;

/// <summary>
/// The triangles of a mesh as a surface (walk surfaces that taps must hit at the exact point).
/// The mesh follows the object's full world matrix. Triangles are one-sided: a ray hits a
/// triangle only from its front (see the winding on <see cref="Mesh"/>), so a ray that starts
/// inside a closed mesh does not report it. For contacts the mesh is a surface, not a solid: a
/// shape touches it only by crossing or reaching its triangles (either side), not by lying wholly
/// inside a closed mesh. Two meshes meet where their triangles cross; surfaces that cross only
/// exactly along triangle edges of both meshes (a zero-depth seam) do not count. Without a <see cref="SharedMesh"/> the object's <see cref="MeshFilter"/>
/// mesh is taken when the collider is added or enabled.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    [NonSerialized] private MeshPose? _pose;

    [SerializeField]
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; ShapeChanged(); }
    }

    /// <summary>Version of the mesh the world last built from (so edits to the mesh are picked up).</summary>
    internal int MeshVersion => _sharedMesh?.Version ?? -1;

    internal override void BuildShape(ref Shape shape)
    {
        var t = Transform;
        var mesh = _sharedMesh;
        if (mesh == null || mesh.TriangleCount == 0)
        {
            shape.SetNone(t.Position);
            return;
        }
        var pose = _pose ??= new MeshPose();
        var m = t.LocalToWorldMatrix;
        pose.Set(MeshTree.For(mesh), m);
        var b = mesh.Bounds.Transformed(m);
        shape.Kind = ShapeKind.Mesh;
        shape.Mesh = pose;
        shape.Center = b.Center;
        shape.Min = b.Min;
        shape.Max = b.Max;
    }

    protected internal override void OnEnable()
    {
        if (_sharedMesh == null) TakeFilterMesh();
        base.OnEnable();
    }

    internal override void OnAttached()
    {
        if (_sharedMesh == null) TakeFilterMesh();
    }

    private void TakeFilterMesh()
    {
        var m = owner?.GetComponent<MeshFilter>()?.SharedMesh;
        if (m != null) { _sharedMesh = m; shapeVersion++; }
    }
}
