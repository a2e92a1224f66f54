using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>A ball: <see cref="Center"/> in local space and a <see cref="Radius"/> scaled by the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    [SerializeField]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    [SerializeField]
    public float Radius
    {
        get => _radius;
        set { ThrowIfNegative(value, nameof(Radius)); _radius = value; ShapeChanged(); }
    }

    internal override void BuildShape(ref Shape shape)
    {
        var t = Transform;
        var s = AbsScale(t);
        shape.SetSphere(t.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    private protected override void FitTo(Bounds meshBounds)
    {
        Center = meshBounds.Center;
        var e = meshBounds.Extents;
        Radius = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }
}
