/*
 * Decides whether two posed shapes overlap and where a ray first enters one, working from
 * world-space shape data and keeping no state of its own. Overlap orders the pair by kind and
 * picks a test: separating axes for boxes and triangles, or the squared distance between cores
 * (point, segment) compared with the summed radii. A mesh is reduced to candidate triangles by its
 * tree, which are then tested one by one against the other shape. Ray dispatches by kind in the
 * same way; for a mesh it hands a local-space ray to the tree, which calls back into RayTriangle.
 * Callers supply the scratch lists that mesh queries fill.
 */
using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Exact overlap and ray tests between world-space shapes. Overlap is strict: shapes must
/// interpenetrate by more than <see cref="Touch"/> world units, so faces that only touch (tiles
/// 10 units apart with 10-unit triggers) are not in contact even after the rounding of rotated
/// and parented transforms.
/// </summary>
internal static class Collide
{
    /// <summary>Deepest interpenetration that still counts as touching (world units).</summary>
    public const float Touch = 1e-4f;

    // ---- overlap ----

    public static bool Overlap(in Shape a, in Shape b, List<int> scratchA, List<int> scratchB)
    {
        if (a.Kind == ShapeKind.None || b.Kind == ShapeKind.None) return false;
        // Swapping puts the lower kind first, so the switch needs only half of the pairs. It
        // relies on the enum order Box, Sphere, Capsule, Mesh: in another order a pair could fall
        // into a mesh arm without having a mesh.
        if (a.Kind > b.Kind) return Overlap(in b, in a, scratchA, scratchB);
        switch (a.Kind)
        {
            case ShapeKind.Box:
                return b.Kind switch
                {
                    ShapeKind.Box => BoxBox(in a, in b),
                    ShapeKind.Sphere => RadiusReaches(SqDistPointBox(b.Center, in a), b.Radius),
                    ShapeKind.Capsule => RadiusReaches(SqDistSegmentBox(b.P0, b.P1, in a), b.Radius),
                    _ => MeshVs(in b, in a, scratchA, scratchB),
                };
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Sphere => RadiusReaches(Vector3.DistanceSquared(a.Center, b.Center), a.Radius + b.Radius),
                    ShapeKind.Capsule => RadiusReaches(SqDistPointSegment(a.Center, b.P0, b.P1), a.Radius + b.Radius),
                    _ => MeshVs(in b, in a, scratchA, scratchB),
                };
            case ShapeKind.Capsule:
                return b.Kind switch
                {
                    ShapeKind.Capsule => RadiusReaches(SqDistSegmentSegment(a.P0, a.P1, b.P0, b.P1), a.Radius + b.Radius),
                    _ => MeshVs(in b, in a, scratchA, scratchB),
                };
            // After the ordering and the None check only a mesh can get here, and its partner is
            // then a mesh too.
            default:
                return MeshVs(in a, in b, scratchA, scratchB);
        }
    }

    /// <summary>A core at this squared distance, swept by <paramref name="radius"/>, reaches deeper than a touch.</summary>
    private static bool RadiusReaches(float sqDist, float radius)
    {
        // Two spheres of radius 5 with centres 10 apart give r = 9.9999, and 100 is not below r²,
        // so they only touch. The sign check matters because squaring would turn a negative r
        // positive, letting a zero-radius core at distance 0 count as a hit.
        float r = radius - Touch;
        return r > 0f && sqDist < r * r;
    }

    /// <summary>
    /// Separating-axis test: two boxes are apart exactly when some face normal, or some cross
    /// product of an edge from each, separates their corners. That makes 3 + 3 + 9 axes, and a
    /// single separating one settles the answer.
    /// </summary>
    private static bool BoxBox(in Shape a, in Shape b)
    {
        Span<Vector3> va = stackalloc Vector3[8];
        Span<Vector3> vb = stackalloc Vector3[8];
        a.Corners(va);
        b.Corners(vb);
        Span<Vector3> ax = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bx = [b.AxisX, b.AxisY, b.AxisZ];
        for (int i = 0; i < 3; i++)
        {
            if (Separated(va, vb, ax[i])) return false;
            if (Separated(va, vb, bx[i])) return false;
        }
        // Parallel edges give a cross product near zero, which Separated ignores; the face normals
        // tried above cover that arrangement.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (Separated(va, vb, Vector3.Cross(ax[i], bx[j]))) return false;
        return true;
    }

    /// <summary>Projections of the two point sets on the axis overlap by no more than a touch (a zero axis separates nothing).</summary>
    private static bool Separated(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, Vector3 axis)
    {
        float len2 = axis.LengthSquared();
        if (len2 < 1e-20f) return false;
        // Unit length puts the projections in world units, without which the comparison with Touch
        // would depend on the length of the cross product.
        axis /= MathF.Sqrt(len2);
        float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
        foreach (var p in a)
        {
            float d = Vector3.Dot(p, axis);
            if (d < minA) minA = d;
            if (d > maxA) maxA = d;
        }
        foreach (var p in b)
        {
            float d = Vector3.Dot(p, axis);
            if (d < minB) minB = d;
            if (d > maxB) maxB = d;
        }
        // The smaller of the two values is the depth along this axis, negative when there is a
        // gap. Ranges 0..10 and 10..20 give min(10 - 10, 20 - 0) = 0, so they are separated. A
        // flat range inside the other still has depth: its distance to the nearer end.
        return MathF.Min(maxA - minB, maxB - minA) <= Touch;
    }

    /// <summary>
    /// Separating axes for a box and a world-space triangle: three box normals, the triangle's
    /// normal and nine edge crosses. Either side of the triangle counts, since winding plays no
    /// part.
    /// </summary>
    private static bool BoxTriangle(in Shape box, Vector3 a, Vector3 b, Vector3 c)
    {
        Span<Vector3> vb = stackalloc Vector3[8];
        box.Corners(vb);
        Span<Vector3> vt = [a, b, c];
        Span<Vector3> ax = [box.AxisX, box.AxisY, box.AxisZ];
        Span<Vector3> edges = [b - a, c - b, a - c];
        for (int i = 0; i < 3; i++) if (Separated(vb, vt, ax[i])) return false;
        if (Separated(vb, vt, Vector3.Cross(edges[0], edges[1]))) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (Separated(vb, vt, Vector3.Cross(ax[i], edges[j]))) return false;
        return true;
    }

    private static bool TriangleTriangle(Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        Span<Vector3> va = [a0, a1, a2];
        Span<Vector3> vb = [b0, b1, b2];
        Span<Vector3> ea = [a1 - a0, a2 - a1, a0 - a2];
        Span<Vector3> eb = [b1 - b0, b2 - b1, b0 - b2];
        var na = Vector3.Cross(ea[0], ea[1]);
        var nb = Vector3.Cross(eb[0], eb[1]);
        // On its own normal a triangle projects to a single value, so the other must reach more
        // than Touch beyond its plane on both sides. Triangles lying in one plane have no such
        // depth and are reported as not overlapping.
        if (Separated(va, vb, na) || Separated(va, vb, nb)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (Separated(va, vb, Vector3.Cross(ea[i], eb[j]))) return false;
        // Coplanar triangles share no edge-cross axes; their in-plane edge normals separate them.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(va, vb, Vector3.Cross(na, ea[i]))) return false;
            if (Separated(va, vb, Vector3.Cross(nb, eb[i]))) return false;
        }
        return true;
    }

    /// <summary>
    /// Tests each candidate triangle against the other shape and stops at the first hit.
    /// Precondition: the first argument is of kind Mesh, as its pose is used without a null check.
    /// </summary>
    private static bool MeshVs(in Shape mesh, in Shape other, List<int> scratchA, List<int> scratchB)
    {
        var pose = mesh.Mesh!;
        // The tree is searched in the mesh's local space, but the exact tests run on world-space
        // corners, because radii and Touch are world lengths that a scaled local space would
        // distort.
        var local = Bounds.FromMinMax(other.Min, other.Max).Transformed(pose.ToLocal);
        // Query only appends, so results left from an earlier pair must go first.
        scratchA.Clear();
        pose.Tree.Query(local.Min, local.Max, scratchA);
        for (int i = 0; i < scratchA.Count; i++)
        {
            pose.Tree.Triangle(scratchA[i], out var la, out var lb, out var lc);
            var a = pose.World(la); var b = pose.World(lb); var c = pose.World(lc);
            bool hit = other.Kind switch
            {
                ShapeKind.Box => BoxTriangle(in other, a, b, c),
                ShapeKind.Sphere => RadiusReaches(Vector3.DistanceSquared(other.Center, ClosestPointOnTriangle(other.Center, a, b, c)), other.Radius),
                ShapeKind.Capsule => RadiusReaches(SqDistSegmentTriangle(other.P0, other.P1, a, b, c), other.Radius),
                ShapeKind.Mesh => TriangleVsMesh(a, b, c, in other, scratchB),
                _ => false,
            };
            if (hit) return true;
        }
        return false;
    }

    /// <summary>
    /// Narrows the second mesh to the triangles near one world-space triangle, by taking that
    /// triangle's bounds into the second mesh's local space. The scratch list is refilled on each
    /// call.
    /// </summary>
    private static bool TriangleVsMesh(Vector3 a, Vector3 b, Vector3 c, in Shape mesh, List<int> scratch)
    {
        var pose = mesh.Mesh!;
        var world = Bounds.FromMinMax(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
        var local = world.Transformed(pose.ToLocal);
        scratch.Clear();
        pose.Tree.Query(local.Min, local.Max, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            pose.Tree.Triangle(scratch[i], out var la, out var lb, out var lc);
            if (TriangleTriangle(a, b, c, pose.World(la), pose.World(lb), pose.World(lc))) return true;
        }
        return false;
    }

    // ---- distances ----

    public static float SqDistPointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // The projection is clamped to the ends, and a zero-length segment counts as its point a.
        // With a = (0,0,0), b = (10,0,0) and p = (12,3,0), t = 120 / 100 is clamped to 1 and the
        // result is 4 + 9 = 13.
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points clamped to both).</summary>
    public static float SqDistSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            // The first segment is a point, so p1 is projected onto the second one.
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom is a·e times the squared sine of the angle between the segments, so the
                // limit is relative and does not depend on their lengths. For parallel segments
                // any s will do as a start, because the steps below correct it.
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so the best s must be worked
                // out again for that end. For (0,0,0)-(10,0,0) and (12,1,0)-(12,5,0), t = -4 / 16
                // becomes 0, s is clamped to 1 and the squared distance is 4 + 1 = 5.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Coordinates of a point in a box's frame (relative to its centre, along its unit axes).</summary>
    private static Vector3 BoxLocal(Vector3 p, in Shape box)
    {
        // Only shifts and rotates, as the axes have unit length, so distances measured in the
        // box's frame equal world distances.
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static float SqDistLocalPointBox(Vector3 q, Vector3 half)
    {
        // Only the excess beyond each face counts, so points inside give 0. With half sizes of 5,
        // the point (8,-7,1) exceeds by (3,2,0), which gives 13.
        var outside = Vector3.Max(Vector3.Abs(q) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    public static float SqDistPointBox(Vector3 p, in Shape box) => SqDistLocalPointBox(BoxLocal(p, in box), box.Half);

    /// <summary>
    /// Clamps the point in the box's frame and maps it back to the world. A point already inside
    /// stays where it is rather than moving to the surface.
    /// </summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, in Shape box)
    {
        var q = Vector3.Clamp(BoxLocal(p, in box), -box.Half, box.Half);
        return box.Center + box.AxisX * q.X + box.AxisY * q.Y + box.AxisZ * q.Z;
    }

    /// <summary>
    /// Squared distance from a segment to a box: zero when it passes through, else the minimum of
    /// the (convex) distance along the segment, found by golden-section search to well below a touch.
    /// </summary>
    public static float SqDistSegmentBox(Vector3 p0, Vector3 p1, in Shape box)
    {
        var a = BoxLocal(p0, in box);
        var b = BoxLocal(p1, in box);
        var h = box.Half;
        // A segment passing through gets an exact zero here, which the search below might only
        // approach.
        if (SegmentHitsLocalBox(a, b, h)) return 0f;
        var d = b - a;
        float lo = 0f, hi = 1f;
        // With the golden ratio one of the two inner samples lands where the next step needs it,
        // so each step costs one new distance evaluation.
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = SqDistLocalPointBox(a + d * x1, h), f2 = SqDistLocalPointBox(a + d * x2, h);
        // Each step keeps about 0.618 of the interval, so 40 steps leave roughly 4e-9 of the
        // segment.
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= f2)
            {
                // The lower sample on the left means a convex function has a minimum at or before
                // x2, so the right part is dropped. The old x1 must move to x2 before x1 is
                // recomputed.
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = SqDistLocalPointBox(a + d * x1, h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = SqDistLocalPointBox(a + d * x2, h);
            }
        }
        float best = MathF.Min(f1, f2);
        // The search samples only inner points, so the ends are added for the case where the
        // nearest point is an end.
        best = MathF.Min(best, SqDistLocalPointBox(a, h));
        return MathF.Min(best, SqDistLocalPointBox(b, h));
    }

    /// <summary>
    /// Clips the range 0..1 of the segment against the three pairs of faces; whatever remains lies
    /// in the box. With half size 5, running from x = -10 to 10 leaves 0.25..0.75. Touching a face
    /// counts as a hit.
    /// </summary>
    private static bool SegmentHitsLocalBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                // A segment parallel to these faces cannot be clipped by division: it lies between
                // them for its whole length or misses.
                if (MathF.Abs(a[i]) > h[i]) return false;
                continue;
            }
            float u = (-h[i] - a[i]) / d[i], v = (h[i] - a[i]) / d[i];
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>The point of triangle abc nearest to p (by the triangle's Voronoi regions).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        // vc, vb and va are unscaled barycentric weights of c, b and a. A weight of zero or less
        // puts p on or beyond the opposite edge, and the dot products then confirm that it
        // projects between that edge's ends. For a = (0,0,0), b = (10,0,0), c = (0,10,0) and p =
        // (4,-3,2), vc = -3000 and the result is a + ab · 40/100 = (4,0,0).
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        // No corner or edge region applied, so p projects into the face; dividing by the sum turns
        // the weights into fractions.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    public static float SqDistSegmentTriangle(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c)
    {
        // A segment piercing the middle of the triangle may be far from every edge with both its
        // ends, so crossing needs its own test. Without a crossing, the nearest pair involves a
        // segment end or a triangle edge, which the five distances below cover.
        if (SegmentCrossesTriangle(p0, p1, a, b, c)) return 0f;
        float best = Vector3.DistanceSquared(p0, ClosestPointOnTriangle(p0, a, b, c));
        best = MathF.Min(best, Vector3.DistanceSquared(p1, ClosestPointOnTriangle(p1, a, b, c)));
        best = MathF.Min(best, SqDistSegmentSegment(p0, p1, a, b));
        best = MathF.Min(best, SqDistSegmentSegment(p0, p1, b, c));
        return MathF.Min(best, SqDistSegmentSegment(p0, p1, c, a));
    }

    private static bool SegmentCrossesTriangle(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c)
    {
        var d = p1 - p0;
        var e1 = b - a; var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        // A segment parallel to the plane is reported as not crossing; if it lies in the plane,
        // the end and edge distances of the caller still come out as zero where they meet.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = p0 - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, qv) * inv;
        // The direction is not normalised, so t is a fraction of the segment. The sign of det is
        // not checked, so crossings from both sides count.
        return t >= 0f && t <= 1f;
    }

    // ---- rays (origin o, unit direction d) ----

    /// <summary>
    /// First point where the ray enters the shape within <paramref name="maxT"/>. A ray starting
    /// inside a solid shape does not hit it; mesh triangles are hit from their front only.
    /// </summary>
    public static bool Ray(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        // Only a mesh hit replaces this -1. Read t only when the result is true: a miss can leave
        // maxT or a distance beyond it there.
        triangle = -1;
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(in s, o, d, maxT, out t, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, o, d, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(in s, o, d, maxT, out t, out normal);
            case ShapeKind.Mesh: return RayMesh(in s, o, d, maxT, out t, out normal, out triangle);
            default: t = 0f; normal = default; return false;
        }
    }

    private static bool RayBox(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var lo = BoxLocal(o, in s);
        // The direction is rotated but not scaled, so t remains a world distance.
        var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        var h = s.Half;
        float tEnter = float.MinValue, tExit = float.MaxValue;
        int enterAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(ld[i]) < 1e-12f)
            {
                // Unlike the segment test, a ray gliding exactly along a face is a miss.
                if (MathF.Abs(lo[i]) >= h[i]) return false;
                continue;
            }
            float a = (-h[i] - lo[i]) / ld[i], b = (h[i] - lo[i]) / ld[i];
            if (a > b) (a, b) = (b, a);
            // The last face pair to be entered is where the ray meets the box. With half size 5, a
            // start at x = -20 and direction +x, the pair gives 15 and 25, so the hit is at 15. On
            // a tie the earlier axis keeps the normal.
            if (a > tEnter) { tEnter = a; enterAxis = i; }
            if (b < tExit) tExit = b;
            if (tEnter > tExit) return false;
        }
        // A ray from inside enters "behind" its origin (tEnter < 0) and so does not hit.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxT) return false;
        t = tEnter;
        var axis = enterAxis == 0 ? s.AxisX : enterAxis == 1 ? s.AxisY : s.AxisZ;
        // The normal faces against the ray: moving along +axis, it enters through the negative
        // face.
        normal = ld[enterAxis] > 0f ? -axis : axis;
        return true;
    }

    private static bool RaySphere(Vector3 center, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - center;
        float c = m.LengthSquared() - r * r;
        if (c < 0f) return false;           // starts inside
        // With a unit direction the quadratic is t² + 2bt + c = 0. For radius 5 at the origin and
        // a ray from (-20,3,0) along +x, b = -20 and c = 384, so disc = 16 and t = 20 - 4 = 16.
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;           // outside and pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return false;
        // A sphere of zero radius has no outward direction at its hit point, so the normal points
        // back along the ray.
        normal = r > 0f ? Vec.Normalized(o + d * t - center) : -d;
        return true;
    }

    private static bool RayCapsule(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float r = s.Radius;
        // The whole capsule must be checked first: a ray starting in its middle could otherwise
        // hit an end sphere from within the capsule.
        if (SqDistPointSegment(o, s.P0, s.P1) < r * r) return false;
        float best = float.MaxValue;
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-9f)
        {
            var u = axis / len;
            var m = o - s.P0;
            // Removing the part along the axis turns the cylinder into a circle. dp is generally
            // shorter than unit length, which is why a stays in the quadratic.
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float a = dp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mp, dp);
                float c = mp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    if (tc >= 0f)
                    {
                        // The quadratic describes an endless cylinder, so the hit counts only
                        // between the two ends; beyond them the end spheres decide.
                        float along = Vector3.Dot(m + d * tc, u);
                        if (along >= 0f && along <= len) best = tc;
                    }
                }
            }
        }
        // No limit is passed here, as maxT is checked once against the nearest of the three hits.
        // A ray parallel to the axis, or a capsule of zero length, is handled by these spheres
        // alone.
        if (RaySphere(s.P0, r, o, d, float.MaxValue, out float t0, out _) && t0 < best) best = t0;
        if (RaySphere(s.P1, r, o, d, float.MaxValue, out float t1, out _) && t1 < best) best = t1;
        if (best == float.MaxValue || best > maxT) return false;
        t = best;
        var p = o + d * t;
        // Measuring from the nearest axis point gives the right normal for both the side and the
        // rounded ends.
        normal = Vec.Normalized(p - ClosestPointOnSegment(p, s.P0, s.P1));
        if (normal == Vector3.Zero) normal = -d;
        return true;
    }

    private static bool RayMesh(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        normal = default;
        triangle = -1;
        var pose = s.Mesh!;
        var lo = Vector3.Transform(o, pose.ToLocal);
        // The local direction is deliberately left unnormalised, so t and maxT keep their world
        // meaning. At scale 2 a unit direction becomes 0.5 long, and a local gap of 5 gives t =
        // 10, the world distance.
        var ld = Vector3.TransformNormal(d, pose.ToLocal);
        if (!pose.Tree.Raycast(lo, ld, maxT, out t, out int k)) return false;
        pose.Tree.Triangle(k, out var a, out var b, out var c);
        normal = Vec.Normalized(Vector3.TransformNormal(Vector3.Cross(b - a, c - a), pose.NormalToWorld));
        // k is a position in tree order; callers get the triangle's index in the mesh.
        triangle = pose.Tree.SourceTriangle(k);
        return true;
    }

    /// <summary>
    /// Ray against one triangle in the mesh's own space, front side only (clockwise seen from the
    /// front). The test runs before the object's transform, so a mirrored object keeps the front its
    /// normals show, the side a viewer sees. Edges and corners count, so a ray through a shared edge
    /// is never lost.
    /// </summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a; var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        // det = -dot(d, front normal): positive when the ray comes at the front.
        if (det <= 1e-20f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        // There is no upper limit here: the tree compares t with its best hit so far. On false, t
        // may be negative and has no meaning.
        return t >= 0f;
    }
}
