using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>Small lookups the walking code of the game uses around the navigation surfaces.</summary>
public static class NavHelpers
{
    /// <summary>
    /// World position of the vertex of <paramref name="mesh"/> (placed by <paramref name="transform"/>)
    /// nearest to <paramref name="worldPoint"/>. Distances are compared in the mesh's own space and a
    /// vertex wins only when strictly nearer, so among equals the first in the mesh's order is kept.
    /// A mesh without vertices gives the object's own origin.
    /// </summary>
    public static Vector3 NearestVertex(Mesh mesh, Transform transform, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(transform);
        var v = mesh.Vertices;
        if (v.Length == 0) return transform.Position;
        var local = transform.InverseTransformPoint(worldPoint);
        int best = 0;
        float bestD = Vector3.DistanceSquared(v[0], local);
        for (int i = 1; i < v.Length; i++)
        {
            float d = Vector3.DistanceSquared(v[i], local);
            if (d < bestD) { bestD = d; best = i; }
        }
        return transform.TransformPoint(v[best]);
    }

    /// <summary>
    /// As <see cref="NearestVertex(Mesh, Transform, Vector3)"/> for the mesh of an object's
    /// <see cref="MeshFilter"/>; an object without one (or with an empty filter) gives its own origin.
    /// </summary>
    public static Vector3 NearestVertex(Vector3 worldPoint, GameObject meshObject)
    {
        ArgumentNullException.ThrowIfNull(meshObject);
        var mesh = meshObject.GetComponent<MeshFilter>()?.SharedMesh;
        return mesh == null ? meshObject.Transform.Position : NearestVertex(mesh, meshObject.Transform, worldPoint);
    }
}
