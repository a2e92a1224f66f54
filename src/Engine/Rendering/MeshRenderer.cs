namespace Shiftwood.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its materials, one material per
/// submesh slot. Its bounds are the mesh's box carried through the object's world transform.
/// </summary>
public class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    /// <summary>The mesh drawn: the one of the MeshFilter on this object (null when there is none).</summary>
    public virtual Mesh? DrawnMesh
    {
        get
        {
            if (_filter is null || _filter.destroyed || _filter.owner != owner) _filter = owner?.GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh == null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            return LocalBounds(mesh).Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The mesh's box in the object's own space, before the world transform.</summary>
    private protected virtual Bounds LocalBounds(Mesh mesh) => mesh.Bounds;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        JoinRenderList();
    }

    protected internal override void OnDisable()
    {
        LeaveRenderList();
        base.OnDisable();
    }
}
