using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Keeps an object at one world rotation whatever its parents do (a shadow that must not turn
/// with the frog). The rotation is the one the object has when the hold starts; each frame after
/// the late phase it is written back while the hold is enabled.
/// </summary>
public sealed class RotationHold : Behaviour
{
    [NonSerialized] private RenderWorld? _world;
    [NonSerialized] private bool _captured;
    [NonSerialized] private Quaternion _held = Quaternion.Identity;

    /// <summary>The world rotation being held (set on start, or by <see cref="Capture"/> or directly).</summary>
    public Quaternion HeldRotation
    {
        get => _held;
        set { _held = Quaternion.Normalize(value); _captured = true; }
    }

    /// <summary>Holds the rotation the object has right now.</summary>
    public void Capture() => HeldRotation = Transform.Rotation;

    protected internal override void Start()
    {
        if (!_captured) Capture();
    }

    internal void Apply()
    {
        // Write only when it turned, so a still object's transform version stays put.
        if (_captured && !RenderMath.SameRotation(Transform.Rotation, _held)) Transform.Rotation = _held;
    }

    protected internal override void OnEnable()
    {
        _world = Runtime.Current?.GetSystem<RenderWorld>();
        _world?.AddHold(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveHold(this);
        _world = null;
    }
}
