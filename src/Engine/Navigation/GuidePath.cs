using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A guide line drawn over a walk surface: a curve sampled into points, given in content as a list
/// of vertices in the object's local space. Taps on a coarse surface snap to the nearest of these
/// points, so the hero walks along the intended line.
/// </summary>
/// <remarks>Content sets <c>Vertices</c> (local points, in order along the line).</remarks>
public sealed class GuidePath : Component
{
    /// <summary>The sampled points, local space, in order along the line.</summary>
    public List<Vector3> Vertices { get; set; } = new();

    public int Count => Vertices.Count;

    /// <summary>Sampled point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPoint(int index)
    {
        if ((uint)index >= (uint)Vertices.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"GuidePath on '{GameObject.Name}' has {Vertices.Count} points; point {index} asked");
        return Transform.TransformPoint(Vertices[index]);
    }

    /// <summary>
    /// Index of the sampled point nearest to <paramref name="worldPoint"/> (first of equals) and its
    /// world position; −1 for a path without points.
    /// </summary>
    public int NearestPoint(Vector3 worldPoint, out Vector3 nearest)
    {
        nearest = default;
        int best = -1;
        float bestD = float.PositiveInfinity;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < Vertices.Count; i++)
        {
            var p = Vector3.Transform(Vertices[i], m);
            float d = Vector3.DistanceSquared(p, worldPoint);
            if (d < bestD) { bestD = d; best = i; nearest = p; }
        }
        return best;
    }

    /// <summary>
    /// The sampled point of <paramref name="paths"/> nearest to <paramref name="worldPoint"/>. The
    /// candidate starts at the world origin and is replaced only by a strictly nearer point, visiting
    /// the paths in the given order and each path's points in order, so the first of equals wins and
    /// a point nearer to the origin than to every path gives the origin.
    /// </summary>
    public static Vector3 ClosestVertexOnPaths(IReadOnlyList<GuidePath> paths, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var best = Vector3.Zero;
        float bestD = Vector3.DistanceSquared(best, worldPoint);
        for (int k = 0; k < paths.Count; k++)
        {
            var path = paths[k];
            if (path == null) continue;
            var m = path.Transform.LocalToWorldMatrix;
            var verts = path.Vertices;
            for (int i = 0; i < verts.Count; i++)
            {
                var p = Vector3.Transform(verts[i], m);
                float d = Vector3.DistanceSquared(p, worldPoint);
                if (d < bestD) { bestD = d; best = p; }
            }
        }
        return best;
    }
}
