using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A mesh renderer with named blend shapes. Each weight (0..100) drives a simple deformation set
/// in content (<see cref="BlendShape"/>): the spider's web sags, the world tree's root grows and
/// shrinks, a creature squashes. The engine only stores weights and computes the deformation;
/// the host applies it when drawing, and the bounds follow it.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private BlendShape[] _shapes = Array.Empty<BlendShape>();

    /// <summary>Mesh drawn; when null, the object's MeshFilter mesh is used.</summary>
    [SerializeField] public Mesh? SharedMesh { get; set; }

    public override Mesh? DrawnMesh => SharedMesh ?? base.DrawnMesh;

    /// <summary>The blend shapes, in index order (scene data fills these).</summary>
    [SerializeField]
    public BlendShape[] BlendShapes
    {
        get => _shapes;
        set => _shapes = value ?? Array.Empty<BlendShape>();
    }

    public int BlendShapeCount => _shapes.Length;

    public float GetBlendShapeWeight(int index) => ShapeAt(index, nameof(GetBlendShapeWeight)).Weight;

    /// <summary>Sets the weight of shape <paramref name="index"/>, held in 0..100.</summary>
    public void SetBlendShapeWeight(int index, float weight) => ShapeAt(index, nameof(SetBlendShapeWeight)).Weight = weight;

    public string GetBlendShapeName(int index) => ShapeAt(index, nameof(GetBlendShapeName)).Name;

    /// <summary>Index of the shape with this name, −1 when there is none.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _shapes.Length; i++)
            if (string.Equals(_shapes[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Adds a shape at the end and returns its index (code-built objects; content lists them in <see cref="BlendShapes"/>).</summary>
    public int AddBlendShape(BlendShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Array.Resize(ref _shapes, _shapes.Length + 1);
        _shapes[^1] = shape;
        return _shapes.Length - 1;
    }

    /// <summary>
    /// The combined whole-mesh change of all shapes at their current weights: lengths and
    /// squashes multiply the scale, sags add their full drop to the offset. A host that draws the
    /// mesh rigidly uses this (the whole web drops); one that deforms vertices uses
    /// <see cref="DeformVertices"/> instead, which keeps the ends of a sag in place. Not both.
    /// </summary>
    public BlendShapeDeformation ComputeDeformation()
    {
        var scale = Vector3.One;
        var offset = Vector3.Zero;
        for (int i = 0; i < _shapes.Length; i++)
        {
            var s = _shapes[i];
            if (s.Kind == BlendShapeKind.Sag) offset += BlendShape.Unit(s.Axis) * (s.Amount * s.Weight / 100f);
            else scale *= ShapeScale(s);
        }
        return new BlendShapeDeformation(scale, offset);
    }

    /// <summary>
    /// Writes the deformed positions of <paramref name="source"/> (local space) into
    /// <paramref name="destination"/>: scaled as <see cref="ComputeDeformation"/> says, and each
    /// sag applied as a parabola over the mesh's extent across the sag axis, full in the middle and
    /// zero at the edges. Both spans must have the same length.
    /// </summary>
    public void DeformVertices(ReadOnlySpan<Vector3> source, Span<Vector3> destination)
    {
        if (destination.Length != source.Length)
            throw new ArgumentException($"SkinnedMeshRenderer on '{owner?.Name}': DeformVertices needs spans of equal length ({source.Length} and {destination.Length})");
        var scale = Vector3.One;
        for (int i = 0; i < _shapes.Length; i++)
            if (_shapes[i].Kind != BlendShapeKind.Sag) scale *= ShapeScale(_shapes[i]);

        Bounds box = DrawnMesh?.Bounds ?? default;
        for (int v = 0; v < source.Length; v++)
        {
            var p = source[v] * scale;
            for (int i = 0; i < _shapes.Length; i++)
            {
                var s = _shapes[i];
                if (s.Kind != BlendShapeKind.Sag || s.Weight <= 0f) continue;
                p += BlendShape.Unit(s.Axis) * (s.Amount * s.Weight / 100f * SagFactor(source[v], box, s.Axis));
            }
            destination[v] = p;
        }
    }

    private static Vector3 ShapeScale(BlendShape s)
    {
        float w = s.Weight / 100f;
        var axis = BlendShape.Unit(s.Axis);
        if (s.Kind == BlendShapeKind.Length)
            return Vector3.One + axis * (s.From + (s.To - s.From) * w - 1f);
        float along = MathF.Max(1f - s.Amount * w, 0.01f);
        float across = 1f / MathF.Sqrt(along);
        return new Vector3(across) + axis * (along - across);
    }

    // 1 in the middle of the box across the sag axis, 0 at its edges (a hanging rope's profile).
    private static float SagFactor(Vector3 p, Bounds box, LocalAxis sagAxis)
    {
        float f = 1f;
        var c = box.Center;
        var e = box.Extents;
        if (sagAxis != LocalAxis.X && e.X > 1e-6f) { float u = (p.X - c.X) / e.X; f *= MathF.Max(0f, 1f - u * u); }
        if (sagAxis != LocalAxis.Y && e.Y > 1e-6f) { float u = (p.Y - c.Y) / e.Y; f *= MathF.Max(0f, 1f - u * u); }
        if (sagAxis != LocalAxis.Z && e.Z > 1e-6f) { float u = (p.Z - c.Z) / e.Z; f *= MathF.Max(0f, 1f - u * u); }
        return f;
    }

    private protected override Bounds LocalBounds(Mesh mesh)
    {
        var d = ComputeDeformation();
        var b = mesh.Bounds;
        var min = b.Min * d.Scale;
        var max = b.Max * d.Scale;
        var box = Bounds.FromMinMax(Vector3.Min(min, max), Vector3.Max(min, max));
        // The sag moves the middle only, so the box grows towards the drop instead of moving.
        box.Encapsulate(box.Center + d.Offset);
        return box;
    }

    private BlendShape ShapeAt(int index, string call)
    {
        if ((uint)index >= (uint)_shapes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"SkinnedMeshRenderer on '{owner?.Name}' has {_shapes.Length} blend shapes; {call}({index})");
        return _shapes[index];
    }
}
