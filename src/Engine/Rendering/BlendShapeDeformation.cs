using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The whole-mesh part of a skinned renderer's blend shapes, in the object's own space: draw
/// the mesh scaled by <see cref="Scale"/> about the pivot, then moved by <see cref="Offset"/>.
/// A sag also bends the mesh; <see cref="SkinnedMeshRenderer.DeformVertices"/> does that per vertex.
/// </summary>
public readonly record struct BlendShapeDeformation(Vector3 Scale, Vector3 Offset)
{
    public static BlendShapeDeformation None => new(Vector3.One, Vector3.Zero);

    /// <summary>The local matrix to put before the object's world matrix.</summary>
    public Matrix4x4 ToMatrix() => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateTranslation(Offset);
}
