namespace Shiftwood.Engine.Tests.Navigation;

public sealed class HelperTests
{
    [Fact]
    public void NearestVertex_compares_in_the_mesh_space_and_keeps_the_first_of_equals()
    {
        using var world = new TestWorld();
        var go = world.Create("navmeshBig", (100f, 0f, 0f));
        go.Transform.LocalScale = new Vector3(10f, 1f, 1f);
        var mesh = new Mesh("Coarse") { Vertices = [new(1f, 0f, 0f), new(0f, 0f, 2f), new(-1f, 0f, 0f)] };

        // In world space (0, 0, 2) → (100, 0, 2) is nearer to the point, but in the mesh's own
        // space (stretched tenfold along X) the first vertex is.
        Assert.Equal(new Vector3(110f, 0f, 0f), NavHelpers.NearestVertex(mesh, go.Transform, new Vector3(100f, 0f, 0.5f)));

        // (100, 0, 0) is 1 from both ±X vertices in the mesh's space: the first one wins.
        Assert.Equal(new Vector3(110f, 0f, 0f), NavHelpers.NearestVertex(mesh, go.Transform, new Vector3(100f, 0f, 0f)));

        Assert.Equal(new Vector3(100f, 0f, 0f), NavHelpers.NearestVertex(new Mesh("Empty"), go.Transform, new Vector3(5f, 5f, 5f)));

        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        Assert.Equal(new Vector3(90f, 0f, 0f), NavHelpers.NearestVertex(new Vector3(80f, 0f, 0f), go));
    }

    [Fact]
    public void The_closest_guide_point_starts_from_the_origin_and_keeps_the_first_of_equals()
    {
        using var world = new TestWorld();
        var first = world.Create("Path1", (10f, 0f, 0f)).AddComponent<GuidePath>();
        first.Vertices = [new(0f, 0f, 0f), new(0f, 0f, 4f), new(0f, 0f, 8f)];
        var second = world.Create("Path2", (20f, 0f, 0f)).AddComponent<GuidePath>();
        second.Transform.Rotation = Quat.Euler(0f, 90f, 0f);   // its local +Z runs along world +X
        second.Vertices = [new(0f, 0f, 0f), new(0f, 0f, 4f)];
        var paths = new List<GuidePath> { first, second };

        Assert.Equal(new Vector3(10f, 0f, 4f), GuidePath.ClosestVertexOnPaths(paths, new Vector3(11f, 0f, 5f)));
        Assert.Equal(new Vector3(24f, 0f, 0f), GuidePath.ClosestVertexOnPaths(paths, new Vector3(23f, 0f, 0f)), new Vec3Tolerance(1e-4f));
        // (15, 0, 0) is 5 from both paths' first points: the path gathered first wins.
        Assert.Equal(new Vector3(10f, 0f, 0f), GuidePath.ClosestVertexOnPaths(paths, new Vector3(15f, 0f, 0f)));
        // Nearer to the world origin than to any guide point: the origin.
        Assert.Equal(Vector3.Zero, GuidePath.ClosestVertexOnPaths(paths, new Vector3(-3f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, GuidePath.ClosestVertexOnPaths(new List<GuidePath>(), new Vector3(50f, 0f, 0f)));

        Assert.Equal(1, second.NearestPoint(new Vector3(30f, 0f, 0f), out var p));
        Assert.Equal(new Vector3(24f, 0f, 0f), p, new Vec3Tolerance(1e-4f));
        Assert.Equal(-1, world.Create("Empty").AddComponent<GuidePath>().NearestPoint(Vector3.Zero, out _));
    }

    [Fact]
    public void The_debug_view_shows_cells_links_and_carved_cells()
    {
        using var world = new TestWorld();
        NavFixtures.Plate(world, "Pad", new Vector3(1f, 0.5f, 1f), 2f, 1f);   // 4 × 2 cells of 0.5
        NavFixtures.Obstacle(world, "Post", new Vector3(0.25f, 1f, 0.75f), new Vector3(0.4f, 2f, 0.4f));
        var view = world.Runtime.GetSystem<NavWorld>().GetGridView();

        Assert.Equal(0.5f, view.CellSize);
        Assert.Equal(8, view.CellCount);
        int walkable = 0;
        for (int i = 0; i < view.CellCount; i++)
        {
            var cell = view.GetCell(i);
            Assert.Equal(0.5f, cell.Position.Y);
            if (cell.Walkable) walkable++;
            // A cell has a link towards +X unless it is on the pad's east edge.
            Assert.Equal(cell.Position.X < 1.75f, view.GetNeighbour(i, 0) >= 0);
        }
        // The post stands on the south-west cell; radius 0.5 also closes the three cells whose
        // centres lie within 0.5 of it (0.3, 0.3 and 0.42 away), leaving the eastern half open.
        Assert.Equal(4, walkable);
        Assert.Throws<ArgumentOutOfRangeException>(() => view.GetCell(8));
    }
}
