using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A shape that ray casts hit and that takes part in trigger contacts. A collider counts only while
/// it is enabled and its object is active in a live scene: it joins the runtime's
/// <see cref="PhysicsWorld"/> in <c>OnEnable</c> and leaves it in <c>OnDisable</c> (contacts it had
/// then report exit at the next fixed step). Its shape follows the object's world position,
/// rotation and lossy scale as they are whenever physics looks (each fixed step and each query);
/// nothing needs to be synchronised by hand.
/// <para>Scene data sets the shape through the PascalCase members marked [SerializeField]
/// ("IsTrigger", "Center", "Size", "Radius", "Height", "Direction", "SharedMesh"); the layer and
/// tag are the object's.</para>
/// </summary>
public abstract partial class Collider
{
    private bool _isTrigger;

    // Registration with the physics world; runtime state, never copied by Instantiate.
    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal int slot = -1;
    // Grows on every change of a shape parameter, so the world rebuilds only what changed.
    [NonSerialized] internal int shapeVersion;
    // A shape value was written (content or code): fitting to the mesh on attach is then skipped.
    [NonSerialized] private protected bool shapeAuthored;

    /// <summary>Triggers report enter/stay/exit with every collider they overlap; ray casts hit them unless told not to.</summary>
    [SerializeField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>World-space box around the shape as the object is posed now.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = new Shape();
            BuildShape(ref s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The body this collider moves with: the nearest <see cref="Rigidbody"/> on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The object's layer (0–31), which ray-cast masks test.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>Taking part in physics right now (enabled, on an active object in a live scene).</summary>
    public bool IsInPhysics => slot >= 0;

    /// <summary>
    /// Casts a ray against this collider alone, as it is posed now, whether or not it takes part in
    /// physics. A ray starting inside the shape does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var s = new Shape();
        BuildShape(ref s);
        if (!Collide.Ray(in s, ray.Origin, ray.Direction, maxDistance, out float t, out var n, out int tri)) return false;
        hit = new RaycastHit(this, ray.Origin + ray.Direction * t, n, t, tri);
        return true;
    }

    protected internal override void OnEnable()
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' enabled with no runtime running");
        rt.GetSystem<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    /// <summary>Fills the world-space shape (kind, pose, radius, bounds) from the current transform.</summary>
    internal abstract void BuildShape(ref Shape shape);

    /// <summary>Sets the shape to fit a mesh the object already shows (components added by code, like the usual primitives).</summary>
    private protected virtual void FitTo(Bounds meshBounds) { }

    internal override void OnAttached()
    {
        if (shapeAuthored) return;
        var mesh = owner?.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh != null) FitTo(mesh.Bounds);
        shapeAuthored = false;
    }

    private protected void ShapeChanged()
    {
        shapeVersion++;
        shapeAuthored = true;
        world?.MarkDirty();
    }

    private protected void ThrowIfNegative(float value, string member)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(member, $"{GetType().Name} on '{(owner == null ? "?" : owner.Name)}': {member} must be a finite value ≥ 0, not {value}");
    }

    /// <summary>Absolute lossy scale; mirrored objects keep their size.</summary>
    private protected static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);
}
