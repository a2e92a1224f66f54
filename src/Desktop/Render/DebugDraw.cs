/*
 * Draws debugging lines and quads through raylib's immediate-mode batch, on top of whatever the
 * batch already holds. Both public methods follow one path: find their system in the current
 * runtime, return before touching any GL state if there is nothing to show, flush, turn the depth
 * test off, draw, flush again and turn it back on. Neither sets a view or projection, so the
 * caller must have the camera's 3D matrices in place. The private shape helpers build points in a
 * collider's local space and carry them to world space with the matrix they are given.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// The F2 and F3 world views, drawn over the scene in engine space: collider wireframes (solid
/// colliders green, triggers amber, their objects' transforms applied), the recent ray casts
/// (blue, red where they hit); and the walk grid of navigation (walkable cells
/// teal, carved ones red, links between cells as lines) with each agent's path.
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
        // Queued vertices are drawn with the GL state at flush time. Without this flush, scene
        // geometry still in the batch would lose its depth test; without the one at the end, these
        // lines would regain it and vanish behind walls.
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
                    // Other collider types show only their bounds, which are taken as world
                    // coordinates already, hence the identity matrix.
                    var b = c.Bounds;
                    Box(b.Center, b.Size, Matrix4x4.Identity, color);
                    break;
            }
        }
        // Rays carry no layer check, so the camera's culling mask does not hide them.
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

    public void Navigation(Camera camera, int viewHeight)
    {
        var nav = Runtime.Current?.FindSystem<NavWorld>();
        if (nav == null || nav.SurfaceCount == 0) return;
        var grid = nav.GetGridView();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Estimated pixels per world unit. An orthographic size of 5 in a 1080 px view gives 108;
        // a perspective view counts as 60 units high at any distance, giving 18. A 0.5 unit cell
        // is then 54 px and gets links, or 9 px, under the limit of 10, and gets none.
        float ppu = camera.Orthographic ? viewHeight / (2f * camera.OrthographicSize) : viewHeight / 60f;
        // Fine grids read best as a carpet of cells; coarse ones also show each cell's links.
        bool detailed = grid.CellSize * ppu >= 10f;
        // Staying below 0.5 leaves a gap between neighbouring quads: 16% of a cell when detailed,
        // 24% otherwise.
        float half = grid.CellSize * (detailed ? 0.42f : 0.38f);
        var frustum = camera.CalculateFrustum();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < grid.CellCount; i++)
        {
            var cell = grid.GetCell(i);
            var p = cell.Position + new Vector3(0, 0.05f, 0);
            // Only the centre is tested, so a cell at the screen's edge disappears once its centre
            // leaves the view.
            if (!frustum.Contains(p)) continue;
            var c = cell.Walkable ? NavFill : NavClosed;
            // Flushes a full batch now, so that a quad's four vertices are never split between two
            // batches.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X - half, p.Y, p.Z - half);
            Rlgl.Vertex3f(p.X - half, p.Y, p.Z + half);
            Rlgl.Vertex3f(p.X + half, p.Y, p.Z + half);
            Rlgl.Vertex3f(p.X + half, p.Y, p.Z - half);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (detailed)
            for (int i = 0; i < grid.CellCount; i++)
            {
                var p = grid.GetCell(i).Position + new Vector3(0, 0.05f, 0);
                if (!frustum.Contains(p)) continue;
                // Joins towards +X and +Z only, so each link is drawn once.
                for (int d = 0; d < 2; d++)
                {
                    int n = grid.GetNeighbour(i, d);
                    // A negative index means there is no link in that direction.
                    if (n >= 0) Raylib.DrawLine3D(p, grid.GetCell(n).Position + new Vector3(0, 0.05f, 0), NavLink);
                }
            }
        var agents = nav.Agents;
        for (int a = 0; a < agents.Count; a++)
        {
            var path = agents[a].Path;
            // Starting at 1 pairs each corner with the one before it; a path of no corners or one
            // draws nothing.
            for (int c = 1; c < path.CornerCount; c++)
                Raylib.DrawLine3D(path.GetCorner(c - 1) + Vector3.UnitY * 0.2f, path.GetCorner(c) + Vector3.UnitY * 0.2f, NavPath);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static readonly RlColor NavFill = new(40, 200, 190, 150);
    private static readonly RlColor NavClosed = new(235, 80, 70, 170);
    private static readonly RlColor NavLink = new(140, 240, 230, 200);
    private static readonly RlColor NavPath = new(255, 230, 120, 255);

    private static void Box(Vector3 center, Vector3 size, in Matrix4x4 m, RlColor color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of the index choose the positive side on X, Y and Z: corner 5 (binary
        // 101) is +X, -Y, +Z.
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
        // An edge joins two corners that differ in one bit and is drawn from the one lacking it,
        // which gives 12 edges, once each: corner 0 draws three, corner 7 none.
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
        // Must not be parallel to the axis, or the cross product below would be zero and the
        // outline would collapse.
        var a = axis == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY;
        var b = Vector3.Cross(axis, a);
        // Distance from the centre to each cap's centre, as the height includes both caps. Height
        // 2 and radius 0.5 give 0.5; a height under twice the radius clamps to 0 and draws a
        // sphere.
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
            // With r and top both 0.5, the highest point lies 1 from the centre, half of a
            // capsule's height of 2.
            var p = center + u * (MathF.Cos(a) * r) + v * (sv * r + (sv >= 0 ? top : bottom));
            var w = Vector3.Transform(p, m);
            // The first pass only records a point; the last, a full turn later, closes the loop.
            if (i > 0) Raylib.DrawLine3D(prev, w, color);
            prev = w;
        }
    }
}
