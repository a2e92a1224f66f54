using System.Numerics;

namespace Shiftwood.Engine;

internal enum ShapeKind : byte { None, Box, Sphere, Capsule, Mesh }

/// <summary>
/// A collider's shape in world space, rebuilt when its transform or parameters change. Boxes are
/// oriented (centre, unit axes, half sizes); spheres and capsules are a point or a segment with a
/// radius; meshes keep their local triangle tree and the matrices to and from world space.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 P0, P1;
    public MeshPose? Mesh;
    public Vector3 Min, Max;

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Kind = ShapeKind.Box;
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
        var e = Vector3.Abs(AxisX) * half.X + Vector3.Abs(AxisY) * half.Y + Vector3.Abs(AxisZ) * half.Z;
        Min = center - e;
        Max = center + e;
    }

    public void SetSphere(Vector3 center, float radius)
    {
        Kind = ShapeKind.Sphere;
        Center = center;
        Radius = radius;
        Min = center - new Vector3(radius);
        Max = center + new Vector3(radius);
    }

    public void SetCapsule(Vector3 p0, Vector3 p1, float radius)
    {
        Kind = ShapeKind.Capsule;
        P0 = p0;
        P1 = p1;
        Center = (p0 + p1) * 0.5f;
        Radius = radius;
        Min = Vector3.Min(p0, p1) - new Vector3(radius);
        Max = Vector3.Max(p0, p1) + new Vector3(radius);
    }

    public void SetNone(Vector3 at)
    {
        Kind = ShapeKind.None;
        Center = at;
        Min = Max = at;
    }

    public readonly void Corners(Span<Vector3> into)
    {
        var x = AxisX * Half.X;
        var y = AxisY * Half.Y;
        var z = AxisZ * Half.Z;
        into[0] = Center - x - y - z;
        into[1] = Center + x - y - z;
        into[2] = Center - x + y - z;
        into[3] = Center + x + y - z;
        into[4] = Center - x - y + z;
        into[5] = Center + x - y + z;
        into[6] = Center - x + y + z;
        into[7] = Center + x + y + z;
    }
}

/// <summary>A mesh collider's posed mesh: its triangle tree in local space and the matrices around it. One per mesh collider, reused.</summary>
internal sealed class MeshPose
{
    public MeshTree Tree = MeshTree.Empty;
    public Matrix4x4 ToWorld = Matrix4x4.Identity;
    public Matrix4x4 ToLocal = Matrix4x4.Identity;
    /// <summary>Turns local face normals into world ones (the inverse transpose).</summary>
    public Matrix4x4 NormalToWorld = Matrix4x4.Identity;

    public void Set(MeshTree tree, in Matrix4x4 toWorld)
    {
        Tree = tree;
        ToWorld = toWorld;
        if (!Matrix4x4.Invert(toWorld, out ToLocal)) ToLocal = default;
        NormalToWorld = Matrix4x4.Transpose(ToLocal);
    }

    public Vector3 World(Vector3 local) => Vector3.Transform(local, ToWorld);
}
