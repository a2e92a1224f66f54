using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A body that moves by its velocity. Each fixed step, before contacts are evaluated, a body that
/// is not kinematic gains gravity (<see cref="Physics.Gravity"/>, when <see cref="UseGravity"/>)
/// and the forces added since the last step, loses speed to drag, and then moves its object by
/// velocity × step and turns it by angular velocity × step. There is no collision response: bodies
/// pass through colliders (the game steers by velocity and reacts through triggers only).
/// Colliders on the body's object and below it belong to it: they never report contacts with
/// each other, and their trigger messages also reach the body's object.
/// <para>The body takes part while its object is active in a live scene.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal Vector3 pendingAcceleration; // units/s², from forces, used up by the next step

    /// <summary>Kinematic bodies are moved only by code (transforms, tweens); velocity does not move them.</summary>
    [SerializeField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    [SerializeField]
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Units per second, world space.</summary>
    [SerializeField]
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Finite(value, nameof(Velocity));
    }

    /// <summary>Radians per second about a world axis (its direction), by the left-hand rule like every rotation here.</summary>
    [SerializeField]
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = Finite(value, nameof(AngularVelocity));
    }

    [SerializeField]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Rigidbody on '{OwnerName}': Mass must be finite and > 0, not {value}");
            _mass = value;
        }
    }

    /// <summary>Fraction of the velocity lost per second (0: none).</summary>
    [SerializeField]
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value, nameof(Drag));
    }

    [SerializeField]
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value, nameof(AngularDrag));
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Places the body at once (it carries no velocity from the jump).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Finite(force, nameof(AddForce));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
    }

    /// <summary>One fixed step of motion (called by the physics world).</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        if (_isKinematic) { pendingAcceleration = Vector3.Zero; return; }
        var v = _velocity + pendingAcceleration * dt;
        if (_useGravity) v += gravity * dt;
        pendingAcceleration = Vector3.Zero;
        if (_drag > 0f) v *= MathF.Max(0f, 1f - _drag * dt);
        var w = _angularVelocity;
        if (_angularDrag > 0f) w *= MathF.Max(0f, 1f - _angularDrag * dt);
        _velocity = v;
        _angularVelocity = w;

        // Writing an unchanged pose would still count as a move for everything that watches transforms.
        var t = Transform;
        if (v != Vector3.Zero) t.Position += v * dt;
        float speed = w.Length();
        if (speed > 0f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active) (Runtime.Current ?? throw new InvalidOperationException($"Rigidbody on '{OwnerName}' activated with no runtime running")).GetSystem<PhysicsWorld>().Register(this);
        else world?.Unregister(this);
    }

    internal override void OnRemoved() => world?.Unregister(this);

    private string OwnerName => owner == null ? "?" : owner.Name;

    private Vector3 Finite(Vector3 v, string member)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(member, $"Rigidbody on '{OwnerName}': {member} must be finite, not {v}");
        return v;
    }

    private float NonNegative(float v, string member)
    {
        if (!(v >= 0f) || float.IsInfinity(v))
            throw new ArgumentOutOfRangeException(member, $"Rigidbody on '{OwnerName}': {member} must be finite and ≥ 0, not {v}");
        return v;
    }
}
