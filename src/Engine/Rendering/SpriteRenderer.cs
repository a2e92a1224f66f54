using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A flat picture: a named image or a generated shape (a soft round blob shadow under a
/// character). It lies in the object's local XY plane, facing −Z, unless
/// <see cref="Billboard"/> turns it to face the camera. Its colour's alpha fades it.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] public string? Sprite { get; set; }
    [SerializeField] public SpriteShape Shape { get; set; } = SpriteShape.Image;
    [SerializeField] public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in local units, before the object's scale.</summary>
    [SerializeField] public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Always faces the camera (turning about its position) instead of lying in its plane.</summary>
    [SerializeField] public bool Billboard { get; set; }

    [SerializeField] public bool FlipX { get; set; }
    [SerializeField] public bool FlipY { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (!Billboard) return new Bounds(Vector3.Zero, new Vector3(Size.X, Size.Y, 0f)).Transformed(m);
            // Facing the camera it may turn any way about its centre: a cube of its half-diagonal.
            var s = Transform.LossyScale;
            float half = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)).Length() * 0.5f;
            return new Bounds { Center = m.Translation, Extents = new Vector3(half) };
        }
    }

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
