/*
 * Checks the built-in meshes: their shape, their coarser versions, how they are shared and how
 * names find them. The main theory fetches a mesh by type and passes it, then its coarse and
 * medium versions, to AssertWellFormed with a volume tolerance that widens as triangles get fewer.
 * The remaining tests cover facing, identity across threads, write protection, exact name lookup
 * and the world box a MeshFilter computes. The meshes are shared by the whole process, so a test
 * that wants to change one must work on a Copy.
 */
namespace Shiftwood.Engine.Tests.Geometry;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// The volumes follow from radius 0.5. The sphere is π/6 = 0.5236, the cylinder π × 0.25 × 2 =
    /// 1.5708, the cone a third of π × 0.25 = 0.2618, and the capsule a cylinder of height 1 plus a
    /// sphere, 0.7854 + 0.5236 = 1.309.
    /// </summary>
    [Theory]
    // type, bounds size, closed?, volume (closed ones; the round ones are polygons, a little smaller)
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f, true, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f, true, 0.5236f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f, true, 1.309f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f, true, 1.5708f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f, true, 0.2618f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f, false, 0f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f, false, 0f)]
    public void Each_primitive_is_sized_centred_consistently_wound_and_well_formed(PrimitiveType type, float sx, float sy, float sz, bool closed, float volume)
    {
        var m = PrimitiveMeshes.Get(type);
        AssertWellFormed(m, type, sx, sy, sz, closed, volume, 0.03);

        // The coarse twin renderers draw for small shapes is the same shape, with far fewer triangles.
        var coarse = PrimitiveMeshes.Coarse(m);
        // Shapes without curves gain nothing from fewer segments, so they have no reduced versions
        // and null is the expected answer.
        if (type is PrimitiveType.Cube or PrimitiveType.Plane or PrimitiveType.Quad) { Assert.Null(coarse); Assert.Null(PrimitiveMeshes.Medium(m)); return; }
        Assert.NotNull(coarse);
        Assert.NotSame(m, coarse);
        // Asking twice must give the same instance, so the reduced mesh is built once and not per
        // call.
        Assert.Same(coarse, PrimitiveMeshes.Coarse(m));
        Assert.True(coarse.TriangleCount * 2 <= m.TriangleCount, $"{coarse.TriangleCount} triangles against {m.TriangleCount}");
        AssertWellFormed(coarse, type, sx, sy, sz, closed, volume, 0.12);

        // The middle step lies between the two.
        var medium = PrimitiveMeshes.Medium(m);
        Assert.NotNull(medium);
        Assert.Same(medium, PrimitiveMeshes.Medium(m));
        Assert.True(medium.TriangleCount < m.TriangleCount && medium.TriangleCount > coarse.TriangleCount, $"{coarse.TriangleCount} < {medium.TriangleCount} < {m.TriangleCount}");
        AssertWellFormed(medium, type, sx, sy, sz, closed, volume, 0.06);
    }

    /// <summary>
    /// The tolerance is a fraction of the volume: 0.03 on the sphere allows 0.5236 ± 0.0157. Size
    /// and centre keep their tight limit at every level of detail, so swapping levels does not
    /// change the bounds.
    /// </summary>
    private static void AssertWellFormed(Mesh m, PrimitiveType type, float sx, float sy, float sz, bool closed, float volume, double volumeTolerance)
    {
        Assert.Equal(type.ToString(), m.Name);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), m.Bounds.Size) < 1e-4f, $"size {m.Bounds.Size}");
        Assert.True(m.Bounds.Center.Length() < 1e-4f, $"centre {m.Bounds.Center}");
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UVs.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
        Assert.All(m.UVs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"uv {uv}"));

        // Clockwise seen from the front: Cross(b - a, c - a) points where the vertex normals point.
        double signedVolume = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0f, $"triangle {t / 3} has no area");
            var shading = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, shading) > 0f, $"triangle {t / 3} of {type} is wound against its normals");
            // Adds the signed volume of the tetrahedron from the origin to this triangle. With
            // outward winding the sum is the enclosed volume: a cube triangle gives 0.5 / 6 =
            // 1/12, and twelve of them give 1. An open surface encloses nothing, so its sum is not
            // compared.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        if (closed) Assert.Equal(volume, signedVolume, volume * volumeTolerance);
    }

    [Fact]
    public void The_flat_primitives_face_the_way_scenes_expect()
    {
        Assert.All(PrimitiveMeshes.Plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(PrimitiveMeshes.Quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(200, PrimitiveMeshes.Plane.TriangleCount);
    }

    [Fact]
    public void Primitives_are_made_once_shared_everywhere_and_read_only()
    {
        var fromThreads = new Mesh[8];
        // Threads asking at the same time must all end up with one instance, or reference
        // comparison of shared meshes would break.
        Parallel.For(0, fromThreads.Length, i => fromThreads[i] = PrimitiveMeshes.Capsule);
        Assert.All(fromThreads, m => Assert.Same(PrimitiveMeshes.Capsule, m));
        Assert.Same(PrimitiveMeshes.Cube, PrimitiveMeshes.Get("Cube"));

        var e = Assert.Throws<InvalidOperationException>(() => PrimitiveMeshes.Cube.Vertices = []);
        Assert.Contains("'Cube'", e.Message);
        // A copy can be written to. The original must still have its 24 vertices, four for each of
        // six faces, which shows that the two do not share the replaced array.
        var copy = PrimitiveMeshes.Cube.Copy("Bent");
        copy.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Equal(24, PrimitiveMeshes.Cube.Vertices.Length);
    }

    /// <summary>
    /// "Cube, Sphere" and "1" are texts that Enum.TryParse would accept, as a list and as a number;
    /// the lookup must refuse both, along with wrong case and the empty name.
    /// </summary>
    [Theory]
    [InlineData("Cube", true)]
    [InlineData("Cone", true)]
    [InlineData("cube", false)]
    [InlineData("Cube, Sphere", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void Content_names_a_primitive_by_its_exact_name(string name, bool known)
    {
        Assert.Equal(known, PrimitiveMeshes.TryGet(name, out var mesh));
        if (known) Assert.Equal(name, mesh.Name);
    }

    [Fact]
    public void An_unknown_primitive_name_is_refused_with_the_closest_one()
    {
        var e = Assert.Throws<ArgumentException>(() => PrimitiveMeshes.Get("Cylnder"));
        Assert.Contains("did you mean 'Cylinder'?", e.Message);
    }

    [Fact]
    public void A_mesh_filter_reports_the_world_box_of_its_mesh()
    {
        using var w = new TestWorld();
        var go = w.Create("Rock", (5f, 0f, 0f));
        go.Transform.LocalScale = new(2, 4, 2);
        go.Transform.EulerAngles = new(0, 0, 90);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;

        var b = go.GetComponent<MeshFilter>()!.WorldBounds;

        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), b.Center) < 1e-4f);
        // The unit cube scaled to (2, 4, 2) and turned 90° about Z swaps its X and Y extents,
        // giving (4, 2, 2).
        Assert.True(Vector3.Distance(new Vector3(4, 2, 2), b.Size) < 1e-4f, $"{b.Size}");
    }
}
