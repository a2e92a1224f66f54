using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// The F2 and F3 world views, drawn over the scene in engine space: collider wireframes (solid
/// colliders green, triggers amber, their objects' transforms applied), the recent ray casts
/// (blue, red where they hit).
/// </summary>
internal sealed class DebugDraw
{
    private static readonly RlColor Solid = new(90, 230, 120, 255);
    private static readonly RlColor Trigger = new(255, 190, 60, 255);
    private static readonly RlColor RayMiss = new(120, 170, 255, 255);
    private static readonly RlColor RayHit = new(255, 80, 70, 255);
    private const int CircleSegments = 24;

    public void Colliders(Camera camera)
    {
        var rt = Runtime.Current;
        var physics = rt?.FindSystem<PhysicsWorld>();
        if (physics == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || !camera.CullingMask.Contains(c.GameObject.Layer)) continue;
            var color = c.IsTrigger ? Trigger : Solid;
            var m = c.Transform.LocalToWorldMatrix;
            switch (c)
            {
                case BoxCollider box: Box(box.Center, box.Size, m, color); break;
                case SphereCollider sphere: Sphere(sphere.Center, sphere.Radius, m, color); break;
                case CapsuleCollider capsule: Capsule(capsule, m, color); break;
                default:
                    var b = c.Bounds;
                    Box(b.Center, b.Size, Matrix4x4.Identity, color);
                    break;
            }
        }
        for (int i = 0; i < physics.RecentRayCount; i++)
        {
            var ray = physics.GetRecentRay(i);
            var end = ray.End(200f);
            Raylib.DrawLine3D(ray.Origin, end, ray.Hit ? RayHit : RayMiss);
            if (ray.Hit)
            {
                const float s = 0.4f;
                Raylib.DrawLine3D(end - new Vector3(s, 0, 0), end + new Vector3(s, 0, 0), RayHit);
                Raylib.DrawLine3D(end - new Vector3(0, s, 0), end + new Vector3(0, s, 0), RayHit);
                Raylib.DrawLine3D(end - new Vector3(0, 0, s), end + new Vector3(0, 0, s), RayHit);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Box(Vector3 center, Vector3 size, in Matrix4x4 m, RlColor color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(p[i], p[i | bit], color);
    }

    private static void Sphere(Vector3 center, float radius, in Matrix4x4 m, RlColor color)
    {
        Circle(center, Vector3.UnitX, Vector3.UnitY, radius, m, color);
        Circle(center, Vector3.UnitX, Vector3.UnitZ, radius, m, color);
        Circle(center, Vector3.UnitY, Vector3.UnitZ, radius, m, color);
    }

    private static void Capsule(CapsuleCollider c, in Matrix4x4 m, RlColor color)
    {
        var axis = c.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var a = axis == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY;
        var b = Vector3.Cross(axis, a);
        float half = MathF.Max(c.Height * 0.5f - c.Radius, 0f);
        var top = c.Center + axis * half;
        var bottom = c.Center - axis * half;
        Circle(top, a, b, c.Radius, m, color);
        Circle(bottom, a, b, c.Radius, m, color);
        Circle(c.Center, a, axis, c.Radius, m, color, top: half, bottom: -half);
        Circle(c.Center, b, axis, c.Radius, m, color, top: half, bottom: -half);
        foreach (var side in (ReadOnlySpan<Vector3>)[a, -a, b, -b])
            Raylib.DrawLine3D(Vector3.Transform(top + side * c.Radius, m), Vector3.Transform(bottom + side * c.Radius, m), color);
    }

    /// <summary>A circle in the plane of <paramref name="u"/> and <paramref name="v"/>; with top/bottom its upper and lower halves are pushed apart along v (a capsule's outline).</summary>
    private static void Circle(Vector3 center, Vector3 u, Vector3 v, float r, in Matrix4x4 m, RlColor color, float top = 0f, float bottom = 0f)
    {
        Vector3 prev = default;
        for (int i = 0; i <= CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments;
            float sv = MathF.Sin(a);
            var p = center + u * (MathF.Cos(a) * r) + v * (sv * r + (sv >= 0 ? top : bottom));
            var w = Vector3.Transform(p, m);
            if (i > 0) Raylib.DrawLine3D(prev, w, color);
            prev = w;
        }
    }
}
