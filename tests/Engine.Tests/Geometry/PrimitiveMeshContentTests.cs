/*
 * Loads small scenes through TestWorld.FromJson to check that a MeshFilter's SharedMesh name
 * resolves to the shared built-in mesh itself, and that a misspelt name stops the load.
 */
namespace Shiftwood.Engine.Tests.Geometry;

public sealed class PrimitiveMeshContentTests
{
    [Fact]
    public void Scenes_name_built_in_meshes_and_near_misses_get_a_hint()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [ { "name": "Slab", "components": [ { "MeshFilter": { "SharedMesh": "Cube" } } ] } ] }
            """);
        Assert.Same(PrimitiveMeshes.Cube, world.Get("Slab").GetComponent<MeshFilter>()!.SharedMesh);

        // "Cub" is one letter short of "Cube", near enough for a suggestion.
        var ex = Assert.Throws<ContentException>(() => TestWorld.FromJson("""
            { "objects": [ { "name": "Slab", "components": [ { "MeshFilter": { "SharedMesh": "Cub" } } ] } ] }
            """));
        Assert.Contains("did you mean 'Cube'", ex.Message);
    }
}
