using static Shiftwood.Engine.Tests.Navigation.NavFixtures;

namespace Shiftwood.Engine.Tests.Navigation;

public sealed class ConnectivityTests
{
    [Theory]
    [InlineData(10f, 0f, 0f, true)]      // edge to edge
    [InlineData(9.5f, 0f, 0f, true)]     // overlapping a little
    [InlineData(10.5f, 0f, 0f, false)]   // half a unit apart
    [InlineData(10f, 0.3f, 0f, true)]    // pressed or raised less than a step
    [InlineData(10f, 0.5f, 0f, false)]   // a step too high
    [InlineData(10f, -10f, 0f, false)]   // the wrapping tile sunk to y −10 during a move
    [InlineData(10f, 0f, 10f, false)]    // moved to the diagonal neighbour
    public void Tiles_join_only_when_their_path_pieces_meet(float x, float y, float z, bool joined)
    {
        using var world = new TestWorld();
        // Each tile carries a path strip 2 units wide running east-west across it.
        var a = world.Create("TileA", (0f, 0f, 0f)).AddComponent<NavSurface>().AddBox(new(0f, -0.25f, 0f), new(10f, 0.5f, 2f));
        var b = world.Create("TileB", (x, y, z)).AddComponent<NavSurface>().AddBox(new(0f, -0.25f, 0f), new(10f, 0.5f, 2f));
        var path = Path(a.Transform.Position + new Vector3(-4f, 0f, 0f), b.Transform.Position + new Vector3(4f, 0f, 0f));
        Assert.Equal(joined ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void A_tile_slide_changes_the_answer_of_the_next_query_in_the_same_frame()
    {
        using var world = new TestWorld();
        Tile(world, "A", 0f, 0f);
        var b = Tile(world, "B", 10f, 0f);
        Tile(world, "C", 20f, 0f);
        var from = new Vector3(0f, 0f, 0f);
        var to = new Vector3(20f, 0f, 0f);
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);

        b.Transform.Position = new Vector3(10f, 0f, 10f);   // slid one place north
        Assert.Equal(NavMeshPathStatus.Partial, Path(from, to).Status);

        b.Transform.Position = new Vector3(10f, 0f, 0f);    // and back
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);

        // A parent carrying the tile counts as well (boards move as one).
        var board = world.Create("Board");
        b.Transform.SetParent(board.Transform, worldPositionStays: true);
        board.Transform.Position = new Vector3(0f, -12f, 0f);
        Assert.Equal(NavMeshPathStatus.Partial, Path(from, to).Status);
    }

    [Fact]
    public void Showing_hiding_and_moving_an_obstacle_is_seen_by_the_next_query()
    {
        using var world = new TestWorld();
        Tile(world, "A", 0f, 0f);
        Tile(world, "B", 10f, 0f);
        var blocker = Obstacle(world, "Blocker", new Vector3(5f, 0.5f, 0f), new Vector3(1f, 2f, 10f));
        var from = new Vector3(-3f, 0f, 0f);
        var to = new Vector3(13f, 0f, 0f);
        Assert.Equal(NavMeshPathStatus.Partial, Path(from, to).Status);

        blocker.GameObject.SetActive(false);
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);

        blocker.GameObject.SetActive(true);
        Assert.Equal(NavMeshPathStatus.Partial, Path(from, to).Status);

        blocker.Enabled = false;
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);
        blocker.Enabled = true;

        blocker.Transform.Position = new Vector3(5f, 0.5f, 40f);    // moved to a marker elsewhere
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);

        blocker.Transform.Position = new Vector3(5f, 0.5f, 0f);
        blocker.Size = new Vector3(1f, 2f, 6f);                      // leaves a gap of 2 at each side
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);
    }

    [Fact]
    public void Carving_keeps_an_agent_radius_clear_of_the_obstacle()
    {
        using var world = new TestWorld();
        Tile(world, "A", 0f, 0f);
        Tile(world, "B", 10f, 0f);
        // Leaves a 1.2-unit gap at the south edge of the joint: wide enough for radius 0.5, not for 1
        // (the tile's own edge is not grown, only the obstacle).
        Obstacle(world, "Blocker", new Vector3(5f, 0.5f, 0.6f), new Vector3(1f, 2f, 8.8f));
        var from = new Vector3(-3f, 0f, 0f);
        var to = new Vector3(13f, 0f, 0f);
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);

        var nav = world.Runtime.GetSystem<NavWorld>();
        nav.SetAgentType(0, new NavAgentType { Radius = 1f });
        Assert.Equal(NavMeshPathStatus.Partial, Path(from, to).Status);
    }

    [Fact]
    public void A_bridge_crosses_above_a_path_on_its_own_layer_joined_by_ramps()
    {
        using var world = new TestWorld();
        BridgeOverPath(world);

        // Under the bridge: the lower path stays on the ground all the way.
        var under = Path(new Vector3(-9f, 0f, 0f), new Vector3(9f, 0f, 0f));
        Assert.Equal(NavMeshPathStatus.Complete, under.Status);
        foreach (var c in under.Corners) Assert.InRange(c.Y, -0.01f, 0.01f);

        // Over it: from pad to pad up one ramp, over the deck and down the other.
        var over = Path(new Vector3(0f, 0f, 11f), new Vector3(0f, 0f, -11f));
        Assert.Equal(NavMeshPathStatus.Complete, over.Status);

        // Two layers in the columns where they cross, 3 apart.
        var view = world.Runtime.GetSystem<NavWorld>().GetGridView();
        var heights = new List<float>();
        for (int i = 0; i < view.CellCount; i++)
        {
            var cell = view.GetCell(i);
            if (MathF.Abs(cell.Position.X - 0.25f) < 0.01f && MathF.Abs(cell.Position.Z - 0.25f) < 0.01f) heights.Add(cell.Position.Y);
        }
        Assert.Equal([0f, 3f], heights);

        // The pads do not reach the lower path, and the ramps do not touch it.
        Assert.Equal(NavMeshPathStatus.Partial, Path(new Vector3(0f, 0f, 11f), new Vector3(9f, 0f, 0f)).Status);

        // A blocker on the lower path under the deck closes the lower way only.
        Obstacle(world, "UnderBridge", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        Assert.Equal(NavMeshPathStatus.Partial, Path(new Vector3(-9f, 0f, 0f), new Vector3(9f, 0f, 0f)).Status);
        Assert.Equal(NavMeshPathStatus.Complete, Path(new Vector3(0f, 0f, 11f), new Vector3(0f, 0f, -11f)).Status);
    }

    [Fact]
    public void A_surface_covered_by_another_within_an_agent_height_is_not_walkable()
    {
        using var world = new TestWorld();
        Plate(world, "Ground", new Vector3(0f, 0f, 0f), 10f, 10f);
        Plate(world, "LowRoof", new Vector3(0f, 1.5f, 0f), 4f, 4f);   // 1.5 above: no headroom under it
        // Under the roof's middle the nearest walkable points are the roof (1.5 up) and the open ground (2 away).
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 1.4f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 1.5f, 0f), out _, 0.1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(4f, 0f, 4f), out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void The_grid_is_rebuilt_only_after_a_change()
    {
        using var world = new TestWorld();
        var a = Tile(world, "A", 0f, 0f);
        var nav = world.Runtime.GetSystem<NavWorld>();
        var p = new NavMeshPath();
        NavMesh.CalculatePath(new(0f, 0f, 0f), new(3f, 0f, 0f), NavMesh.AllAreas, p);
        int built = nav.RebuildCount;
        for (int i = 0; i < 5; i++) NavMesh.CalculatePath(new(0f, 0f, 0f), new(3f, 0f, 0f), NavMesh.AllAreas, p);
        world.Step(3);
        Assert.Equal(built, nav.RebuildCount);

        // In-place edits of the box list count as changes too.
        a.Boxes[0] = new NavBox(new(0f, -0.25f, 0f), new(4f, 0.5f, 4f));
        NavMesh.CalculatePath(new(0f, 0f, 0f), new(4.5f, 0f, 0f), NavMesh.AllAreas, p);
        Assert.Equal(built + 1, nav.RebuildCount);
        Assert.Equal(NavMeshPathStatus.Partial, p.Status);
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        using var world = new TestWorld();
        for (int x = 0; x < 5; x++)
            for (int z = 0; z < 5; z++)
                Tile(world, $"T{x}{z}", x * 10f, z * 10f);
        Obstacle(world, "Blocker", new Vector3(20f, 0.5f, 20f), new Vector3(6f, 2f, 6f));
        var p = new NavMeshPath();
        NavMesh.CalculatePath(new(-4f, 0f, -4f), new(44f, 0f, 44f), NavMesh.AllAreas, p);
        NavMesh.CalculatePath(new(-4f, 0f, -4f), new(80f, 0f, 0f), NavMesh.AllAreas, p);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            NavMesh.CalculatePath(new(-4f, 0f, -4f), new(44f, 0f, 44f), NavMesh.AllAreas, p);
            NavMesh.CalculatePath(new(-4f, 0f, -4f), new(80f, 0f, 0f), NavMesh.AllAreas, p);
            NavMesh.SamplePosition(new(3f, 1f, 3f), out _, 2f, NavMesh.AllAreas);
        }
        // Any allocation per query would be 150 × 24 bytes at least; the margin absorbs a rare
        // tier-up of the JIT on this thread, which made a strict zero fail now and then.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent < 1024, $"{spent} bytes over 150 queries");
        Assert.Equal(NavMeshPathStatus.Partial, p.Status);
    }
}
