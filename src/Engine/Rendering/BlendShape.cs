using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// One named blend shape of a <see cref="SkinnedMeshRenderer"/>: its weight (0..100) and the
/// deformation content maps that weight to.
/// </summary>
[Serializable]
public sealed class BlendShape
{
    private float _weight;

    public BlendShape() { }

    public BlendShape(string name, BlendShapeKind kind, LocalAxis axis, float amount = 1f)
    {
        Name = name;
        Kind = kind;
        Axis = axis;
        Amount = amount;
    }

    [SerializeField]
    public string Name { get; set; } = "";
    [SerializeField]
    public BlendShapeKind Kind { get; set; }
    [SerializeField]
    public LocalAxis Axis { get; set; } = LocalAxis.Y;

    /// <summary>Sag: distance in local units at weight 100 (signed: negative drops along −axis). Squash: shrink fraction at weight 100.</summary>
    [SerializeField]
    public float Amount { get; set; } = 1f;

    /// <summary>Length: scale along the axis at weight 0 and at weight 100.</summary>
    [SerializeField]
    public float From { get; set; }
    [SerializeField]
    public float To { get; set; } = 1f;

    /// <summary>0..100; writes outside are held at the ends.</summary>
    [SerializeField]
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 100f);
    }

    internal static Vector3 Unit(LocalAxis a) => a switch { LocalAxis.X => Vector3.UnitX, LocalAxis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
}
