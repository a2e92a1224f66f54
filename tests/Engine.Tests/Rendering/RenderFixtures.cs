/*
 * Gives the rendering tests their shared helpers: simple meshes and objects to measure,
 * comparisons with a tolerance, and the way to the content folder.
 */
namespace Shiftwood.Engine.Tests.Rendering;

internal static class RenderFixtures
{
    /// <summary>A unit cube's eight corners, centred on the origin.</summary>
    public static Mesh Cube(float size = 1f)
    {
        // Half the size on either side of zero keeps the cube centred; size 1 gives corners at
        // ±0.5.
        float h = size * 0.5f;
        var v = new List<Vector3>();
        foreach (var x in new[] { -h, h })
            foreach (var y in new[] { -h, h })
                foreach (var z in new[] { -h, h })
                    v.Add(new Vector3(x, y, z));
        return new Mesh("Cube") { Vertices = v.ToArray() };
    }

    /// <summary>
    /// Adds only the mesh filter; a test that needs a renderer adds its own to the returned object.
    /// </summary>
    public static GameObject MeshObject(TestWorld world, string name, Mesh mesh)
    {
        var go = world.Create(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        return go;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Compares straight-line distance, not each axis. A NaN distance compares false and so
        // fails.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Color expected, Color actual, float tolerance = 1e-4f)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>The repository's content folder, found from the test binaries upwards.</summary>
    public static string ContentDir()
    {
        // Looks for content/build.json, not just a content folder, so an unrelated folder of that
        // name is passed over. Parent is null at the drive root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/build.json above " + AppContext.BaseDirectory);
    }
}
