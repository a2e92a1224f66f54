/*
 * Loads a one-object scene from JSON and checks that the renderer's blend shapes keep their listed
 * order and weights, and that they combine into one offset and one scale.
 */
namespace Shiftwood.Engine.Tests.Rendering;

public sealed class BlendShapeContentTests
{
    [Fact]
    public void A_scene_gives_a_skinned_mesh_its_named_blend_shapes_and_their_weights()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [ { "name": "Web", "components": [ { "MeshFilter": { "SharedMesh": "Plane" } },
              { "SkinnedMeshRenderer": { "BlendShapes": [
                  { "Name": "sag", "Kind": "Sag", "Axis": "Y", "Amount": -2, "Weight": 50 },
                  { "Name": "grow", "Kind": "Length", "Axis": "X", "From": 1, "To": 3 } ] } } ] } ] }
            """);
        var web = world.Get("Web").GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["sag", "grow"], Enumerable.Range(0, web.BlendShapeCount).Select(web.GetBlendShapeName));
        Assert.Equal(50f, web.GetBlendShapeWeight(0));
        // Half of a 2-unit drop, and no growth at weight 0.
        var d = web.ComputeDeformation();
        // The "grow" shape gives no Weight, so both checks rely on it reading as 0. The offset
        // comes from "sag" alone: -2 * 50/100 = -1 on Y.
        Assert.Equal(new Vector3(0, -1, 0), d.Offset);
        Assert.Equal(Vector3.One, d.Scale);
    }
}
