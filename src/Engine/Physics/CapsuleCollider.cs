using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A capsule (the hero, creatures): a segment along local axis <see cref="Direction"/> (0 = X,
/// 1 = Y, 2 = Z) swept by <see cref="Radius"/>; <see cref="Height"/> is measured tip to tip and is
/// never shorter than the two end caps (a capsule at most that short is a sphere). The radius scales
/// with the larger of the two scale axes across the capsule, the height with the scale along it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    [SerializeField]
    public float Height
    {
        get => _height;
        set { ThrowIfNegative(value, nameof(Height)); _height = value; ShapeChanged(); }
    }

    /// <summary>Local axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    [SerializeField]
    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), $"CapsuleCollider on '{(owner == null ? "?" : owner.Name)}': Direction {value} is not an axis (0 = X, 1 = Y, 2 = Z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(ref Shape shape)
    {
        var t = Transform;
        var s = AbsScale(t);
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            case 0: along = s.X; across = MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case 2: along = s.Z; across = MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        float r = _radius * across;
        float halfSegment = MathF.Max(_height * along * 0.5f - r, 0f);
        var c = t.TransformPoint(_center);
        var d = Vector3.Transform(axis, t.Rotation) * halfSegment;
        shape.SetCapsule(c - d, c + d, r);
    }

    private protected override void FitTo(Bounds meshBounds)
    {
        var e = meshBounds.Extents;
        int dir = e.Y >= e.X && e.Y >= e.Z ? 1 : e.X >= e.Z ? 0 : 2;
        Center = meshBounds.Center;
        Direction = dir;
        Height = meshBounds.Size[dir];
        Radius = dir switch { 0 => MathF.Max(e.Y, e.Z), 1 => MathF.Max(e.X, e.Z), _ => MathF.Max(e.X, e.Y) };
    }
}
