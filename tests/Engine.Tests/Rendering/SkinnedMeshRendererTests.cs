/*
 * Checks how a skinned mesh renderer turns blend shape weights into a deformed mesh. Web creates a
 * named renderer on a cube mesh with the shapes a test passes in; the test sets weights by index,
 * then reads back the weight, the scale and offset from ComputeDeformation, or the vertices and
 * bounds. Each test owns a TestWorld that is disposed when it ends, and the renderer lives in that
 * world.
 */
using static Shiftwood.Engine.Tests.Rendering.RenderFixtures;

namespace Shiftwood.Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests
{
    /// <summary>
    /// The object name reappears in an assertion on an exception message, so changing it here
    /// breaks the bad-index test.
    /// </summary>
    private static SkinnedMeshRenderer Web(TestWorld world, params BlendShape[] shapes)
    {
        var r = world.Create<SkinnedMeshRenderer>("Mreza");
        r.SharedMesh = Cube(2f);
        r.BlendShapes = shapes;
        return r;
    }

    /// <summary>
    /// Out-of-range weights are clamped on write, not refused: -10 reads 0 and 250 reads 100. NaN
    /// needs its own case because it compares false with both limits and would pass through a plain
    /// min/max comparison.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(55.5f, 55.5f)]
    [InlineData(100f, 100f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void Weights_are_held_between_0_and_100(float written, float read)
    {
        using var world = new TestWorld();
        var r = Web(world, new BlendShape("sag", BlendShapeKind.Sag, LocalAxis.Y, -2f));
        r.SetBlendShapeWeight(0, written);
        Assert.Equal(read, r.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Shapes_are_found_by_index_and_name_and_bad_indices_throw()
    {
        using var world = new TestWorld();
        var r = Web(world, new BlendShape("sag", BlendShapeKind.Sag, LocalAxis.Y), new BlendShape("length", BlendShapeKind.Length, LocalAxis.Z));
        Assert.Equal(2, r.BlendShapeCount);
        Assert.Equal("length", r.GetBlendShapeName(1));
        Assert.Equal(1, r.GetBlendShapeIndex("length"));
        // Name lookup is case-sensitive and reports a miss as -1, whereas a bad index throws.
        Assert.Equal(-1, r.GetBlendShapeIndex("Length"));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(2, 50f));
        Assert.Contains("'Mreza'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetBlendShapeWeight(-1));
    }

    /// <summary>
    /// Weight acts as a fraction of 100. Sag: -2 × 0.5 gives an offset of -1. Length: between From
    /// 0 and To 1, weight 25 gives a scale of 0.25. Squash to 0.5 widens the other two axes by √2,
    /// so the volume stays 0.5 × √2 × √2 = 1.
    /// </summary>
    public static TheoryData<BlendShape, float, Vector3, Vector3> Deformations => new()
    {
        { new BlendShape("sag", BlendShapeKind.Sag, LocalAxis.Y, -2f), 50f, Vector3.One, new Vector3(0, -1, 0) },
        { new BlendShape("root", BlendShapeKind.Length, LocalAxis.Y) { From = 0f, To = 1f }, 25f, new Vector3(1, 0.25f, 1), Vector3.Zero },
        { new BlendShape("grow", BlendShapeKind.Length, LocalAxis.X) { From = 1f, To = 3f }, 100f, new Vector3(3, 1, 1), Vector3.Zero },
        { new BlendShape("squash", BlendShapeKind.Squash, LocalAxis.Y, 0.5f), 100f, new Vector3(MathF.Sqrt(2f), 0.5f, MathF.Sqrt(2f)), Vector3.Zero },
        { new BlendShape("squash", BlendShapeKind.Squash, LocalAxis.Y, 0.5f), 0f, Vector3.One, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Deformations))]
    public void Each_kind_maps_its_weight_to_a_scale_or_an_offset(BlendShape shape, float weight, Vector3 scale, Vector3 offset)
    {
        using var world = new TestWorld();
        var r = Web(world, shape);
        r.SetBlendShapeWeight(0, weight);
        var d = r.ComputeDeformation();
        AssertNear(scale, d.Scale);
        AssertNear(offset, d.Offset);
    }

    [Fact]
    public void A_sag_bends_the_middle_and_keeps_the_edges_and_the_bounds_reach_the_drop()
    {
        using var world = new TestWorld();
        var r = Web(world, new BlendShape("sag", BlendShapeKind.Sag, LocalAxis.Y, -2f));
        // The mesh spans -1 to 1 in x and z. At full weight the centre drops by 2, x = 0.5 drops
        // by 2 × (1 - 0.5²) = 1.5, and points on the rim stay put.
        r.SharedMesh = new Mesh("Web") { Vertices = [new(-1, 0, -1), new(1, 0, 1), new(0, 0, 0), new(0.5f, 0, 0), new(1, 0, 0)] };
        r.SetBlendShapeWeight(0, 100f);

        var outp = new Vector3[5];
        r.DeformVertices(r.SharedMesh.Vertices, outp);
        Assert.Equal([new(-1, 0, -1), new(1, 0, 1), new(0, -2, 0), new(0.5f, -1.5f, 0), new(1, 0, 0)], outp);

        r.Transform.Position = new Vector3(0, 10, 0);
        // With the object at height 10, a drop of 2 must lower the bounds to 8; bounds taken from
        // the undeformed flat mesh would stay at 10.
        Assert.Equal(8f, r.Bounds.Min.Y, 4);
        Assert.Equal(10f, r.Bounds.Max.Y, 4);
        Assert.Throws<ArgumentException>(() => r.DeformVertices(r.SharedMesh.Vertices, new Vector3[2]));
    }

    [Fact]
    public void Shapes_copied_with_the_object_keep_their_own_weights()
    {
        using var world = new TestWorld();
        var enemy = Web(world, new BlendShape("sag", BlendShapeKind.Sag, LocalAxis.Y));
        enemy.SetBlendShapeWeight(0, 30f);
        var shard = EngineObject.Instantiate(enemy);
        shard.SetBlendShapeWeight(0, 90f);
        Assert.Equal(30f, enemy.GetBlendShapeWeight(0));
        Assert.Equal(90f, shard.GetBlendShapeWeight(0));
    }
}
