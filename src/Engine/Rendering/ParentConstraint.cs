using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Makes an object follow another's pose as if it were its child, without reparenting it (the
/// frog riding the mushroom's ring). Each frame, after the late phase, the object is put at the
/// source's transform of <see cref="TranslationOffset"/> with the source's rotation times
/// <see cref="RotationOffset"/>. It acts while enabled and <see cref="ConstraintActive"/>; switched
/// off, the object simply stays where it was last put.
/// </summary>
public sealed class ParentConstraint : Behaviour
{
    [NonSerialized] private RenderWorld? _world;

    [SerializeField] public Transform? Source { get; set; }

    /// <summary>Position in the source's own space (scaled with it, like a child's local position).</summary>
    [SerializeField] public Vector3 TranslationOffset { get; set; }

    /// <summary>Rotation relative to the source's, as Euler angles in degrees.</summary>
    [SerializeField] public Vector3 RotationOffset { get; set; }

    [SerializeField] public bool ConstraintActive { get; set; } = true;

    /// <summary>Takes the object's current pose relative to the source as the offsets, so switching on does not make it jump.</summary>
    public void CaptureOffsets()
    {
        var s = Source ?? throw new InvalidOperationException($"ParentConstraint on '{Name}' has no source (CaptureOffsets)");
        TranslationOffset = s.InverseTransformPoint(Transform.Position);
        RotationOffset = Quat.ToEuler(Quaternion.Inverse(s.Rotation) * Transform.Rotation);
    }

    /// <summary>Puts the object on its source now (the render world calls this each frame).</summary>
    public void Apply()
    {
        if (!ConstraintActive) return;
        var s = Source;
        if (s is null || s.destroyed) return;
        var t = Transform;
        var pos = s.TransformPoint(TranslationOffset);
        var rot = s.Rotation * Quat.Euler(RotationOffset);
        // Write only real changes, so systems watching transform versions do not see a still object as moving.
        if (Vector3.DistanceSquared(t.Position, pos) > 1e-12f) t.Position = pos;
        if (!RenderMath.SameRotation(t.Rotation, rot)) t.Rotation = rot;
    }

    protected internal override void OnEnable()
    {
        _world = Runtime.Current?.GetSystem<RenderWorld>();
        _world?.AddConstraint(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveConstraint(this);
        _world = null;
    }
}
