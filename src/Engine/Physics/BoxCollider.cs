using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space (tiles' walk triggers, gears, waypoints).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    [SerializeField]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Edge lengths in local space (scaled by the object's lossy scale).</summary>
    [SerializeField]
    public Vector3 Size
    {
        get => _size;
        set
        {
            ThrowIfNegative(value.X, nameof(Size) + ".X");
            ThrowIfNegative(value.Y, nameof(Size) + ".Y");
            ThrowIfNegative(value.Z, nameof(Size) + ".Z");
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(ref Shape shape)
    {
        var t = Transform;
        shape.SetBox(t.TransformPoint(_center), t.Rotation, _size * AbsScale(t) * 0.5f);
    }

    private protected override void FitTo(Bounds meshBounds)
    {
        Center = meshBounds.Center;
        Size = meshBounds.Size;
    }
}
