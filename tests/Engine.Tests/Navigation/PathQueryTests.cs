/*
 * Checks navigation queries on small floors built afresh for each test: whether a path is
 * complete, partial or invalid, where it starts and ends, and which surfaces it may use. A test
 * opens a world, places surfaces with the helpers of NavFixtures, then calls NavMesh directly or
 * through Path. A start that snaps to no surface makes a path Invalid, while a target out of reach
 * still gives a Partial path that stops short. Expected coordinates follow from tiles 10 units
 * wide, so one centred at x = 10 covers 5 to 15.
 */
using static Shiftwood.Engine.Tests.Navigation.NavFixtures;

namespace Shiftwood.Engine.Tests.Navigation;

public sealed class PathQueryTests
{
    // Two tiles joined edge to edge at x = 5 and an island tile 20 units further.
    private static void TwoTilesAndIsland(TestWorld world)
    {
        Tile(world, "A", 0f, 0f);
        Tile(world, "B", 10f, 0f);
        Tile(world, "Island", 30f, 0f);
    }

    /// <summary>
    /// The last column is the final corner, null where there is no path. For the island it is x =
    /// 15, the edge of B nearest the target. A target 4 above the tile is past the vertical snap of
    /// 3, so the path is Partial although it ends right below.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, NavMeshPathStatus, Vector3?> Statuses => new()
    {
        { "across the joint", new(-3f, 0f, 2f), new(13f, 0f, -2f), NavMeshPathStatus.Complete, new Vector3(13f, 0f, -2f) },
        { "target 2.5 above the tile snaps down", new(0f, 0f, 0f), new(12f, 2.5f, 0f), NavMeshPathStatus.Complete, new Vector3(12f, 0f, 0f) },
        { "target on the island", new(0f, 0f, 0f), new(30f, 0f, 0f), NavMeshPathStatus.Partial, new Vector3(15f, 0f, 0f) },
        { "target far from any surface", new(0f, 0f, 0f), new(10f, 0f, 40f), NavMeshPathStatus.Partial, new Vector3(10f, 0f, 5f) },
        { "target 4 above the tile", new(0f, 0f, 0f), new(10f, 4f, 0f), NavMeshPathStatus.Partial, new Vector3(10f, 0f, 0f) },
        { "start in the gap", new(20f, 0f, 0f), new(0f, 0f, 0f), NavMeshPathStatus.Invalid, null },
        { "start 3.5 above the tile", new(0f, 3.5f, 0f), new(10f, 0f, 0f), NavMeshPathStatus.Invalid, null },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Status_and_end_of_a_path_between_tiles(string what, Vector3 from, Vector3 to, NavMeshPathStatus status, Vector3? end)
    {
        using var world = new TestWorld();
        TwoTilesAndIsland(world);
        var path = new NavMeshPath();
        bool found = NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);

        Assert.True(status == path.Status, what);
        // A Partial path also returns true; false goes with Invalid alone.
        Assert.Equal(status != NavMeshPathStatus.Invalid, found);
        if (status == NavMeshPathStatus.Invalid)
        {
            Assert.Equal(0, path.CornerCount);
            return;
        }
        Assert.True(path.CornerCount >= 2, what);
        Assert.True(Vector3.Distance(new Vector3(from.X, 0f, from.Z), path.GetCorner(0)) < 1e-3f, $"{what}: starts at {path.GetCorner(0)}");
        if (end is { } e) Assert.True(Vector3.Distance(e, Last(path)) < 1e-2f, $"{what}: ends at {Last(path)}");
        Assert.True(Last(path).X < 15.01f, $"{what}: a path never leaves the walkable tiles");
    }

    /// <summary>
    /// Each offset has its own limit: x = −6.9 is 1.9 past the edge and snaps, −7.1 is 2.1 past it
    /// and does not. The last row, 1.5 across and 2.5 up, keeps within both.
    /// </summary>
    [Theory]
    // The tile's west edge is at x = −5; query points lie beside it and above it.
    [InlineData(-6.9f, 0f, true)]
    [InlineData(-7.1f, 0f, false)]
    [InlineData(0f, 2.9f, true)]
    [InlineData(0f, -2.9f, true)]
    [InlineData(0f, 3.1f, false)]
    [InlineData(-6.5f, 2.5f, true)]
    public void Query_points_snap_within_two_units_across_and_three_up_or_down(float x, float y, bool snaps)
    {
        using var world = new TestWorld();
        Tile(world, "A", 0f, 0f);
        var path = Path(new Vector3(x, y, 0f), new Vector3(4f, 0f, 0f));
        Assert.Equal(snaps ? NavMeshPathStatus.Complete : NavMeshPathStatus.Invalid, path.Status);
        if (snaps) Assert.Equal(new Vector3(Math.Max(x, -5f), 0f, 0f), path.GetCorner(0), new Vec3Tolerance(1e-2f));
    }

    [Fact]
    public void Walks_across_open_ground_are_one_straight_line_and_turn_once_round_a_corner()
    {
        using var world = new TestWorld();
        Plate(world, "Open", new Vector3(0f, 0f, 0f), 20f, 20f);
        var straight = Path(new Vector3(-8f, 0f, -7f), new Vector3(8f, 0f, 6f));
        Assert.Equal(NavMeshPathStatus.Complete, straight.Status);
        Assert.Equal(2, straight.CornerCount);

        // An L of two corridors two units wide: east along z = 0, then north along x = 19.
        Plate(world, "East", new Vector3(35f, 0f, 0f), 30f, 2f);
        // East covers x 20 to 50 and z −1 to 1, North x 48 to 50 and z 1 to 31, so they meet along
        // z = 1. Open ends at x = 10 and stays separate.
        Plate(world, "North", new Vector3(49f, 0f, 16f), 2f, 30f);
        var bend = Path(new Vector3(22f, 0f, 0f), new Vector3(49f, 0f, 29f));
        Assert.Equal(NavMeshPathStatus.Complete, bend.Status);
        Assert.Equal(3, bend.CornerCount);
        var turn = bend.GetCorner(1);
        Assert.InRange(turn.X, 48f, 50f);
        Assert.InRange(turn.Z, -1f, 1f);
        // The smoothed walk stays on the corridors: every straight leg is in sight, so it is no
        // longer than going to the corner of the L and up.
        Assert.True(bend.Length <= 27f + 29f + 0.5f, $"length {bend.Length}");
    }

    [Fact]
    public void A_diagonal_never_cuts_through_the_corner_of_a_gap()
    {
        using var world = new TestWorld();
        // Two plates that touch only at one corner (x = 0, z = 0).
        Plate(world, "SW", new Vector3(-2f, 0f, -2f), 4f, 4f);
        Plate(world, "NE", new Vector3(2f, 0f, 2f), 4f, 4f);
        // The straight line between the centres runs exactly through the shared point, which has
        // no width and must not count as a joint.
        var path = Path(new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, 2f));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Area_mask_and_agent_type_choose_the_surfaces_a_query_may_use()
    {
        using var world = new TestWorld();
        Tile(world, "A", 0f, 0f);
        var track = Tile(world, "Track", 10f, 0f);
        track.Area = 3;
        Tile(world, "C", 20f, 0f);

        Assert.Equal(NavMeshPathStatus.Complete, Path(new(0f, 0f, 0f), new(20f, 0f, 0f)).Status);
        // ~(1 << 3) clears the bit of area 3 and keeps the others, so A can still be walked but
        // the way to C is cut at x = 5.
        Assert.Equal(NavMeshPathStatus.Partial, Path(new(0f, 0f, 0f), new(20f, 0f, 0f), areaMask: ~(1 << 3)).Status);

        // Only agent type 1 (the train) walks the track tile; type 0 finds a gap there.
        track.Area = 0;
        // Bit n admits agent type n. Both changes to the tile count in the next query, with no
        // rebuild call in between.
        track.AgentTypeMask = 1 << 1;
        var p = new NavMeshPath();
        NavMesh.CalculatePath(new(0f, 0f, 0f), new(20f, 0f, 0f), NavMesh.AllAreas, 0, p);
        Assert.Equal(NavMeshPathStatus.Partial, p.Status);
        NavMesh.CalculatePath(new(10f, 0f, 0f), new(12f, 0f, 0f), NavMesh.AllAreas, 1, p);
        Assert.Equal(NavMeshPathStatus.Complete, p.Status);
    }

    [Theory]
    [InlineData(0f, 0f, true)]     // lying flat
    [InlineData(180f, 0f, false)]  // flipped: its top face looks down
    [InlineData(90f, 0f, false)]   // standing on edge
    [InlineData(30f, 0f, true)]    // a ramp within the slope limit
    [InlineData(50f, 0f, false)]   // too steep
    [InlineData(0f, 37f, true)]    // turned about Y only
    public void A_box_is_walkable_while_its_top_face_looks_up(float pitch, float yaw, bool walkable)
    {
        using var world = new TestWorld();
        var s = Tile(world, "T", 0f, 0f);
        s.Transform.Rotation = Quat.Euler(pitch, yaw, 0f);
        Assert.Equal(walkable, NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 2f, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_mesh_surface_walks_on_its_upward_facing_triangles(bool reversed, bool walkable)
    {
        using var world = new TestWorld();
        // With indices 0, 1, 2 the edges (0, 0, 8) and (8, 0, 8) have the cross product (0, 64,
        // 0), which points up; swapping the last two indices of a triangle turns it down.
        var mesh = new Mesh("Ground")
        {
            Vertices = [new(-4f, 0f, -4f), new(-4f, 0f, 4f), new(4f, 0f, 4f), new(4f, 0f, -4f)],
            // Clockwise seen from above: the front faces up.
            Indices = reversed ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3],
        };
        // At (10, 1, 0) the mesh covers x 6 to 14 at height 1, so the hit below also depends on
        // the transform being applied to the vertices.
        var go = world.Create("MeshGround", (10f, 1f, 0f));
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<NavSurface>().UseMeshFilter = true;

        bool hit = NavMesh.SamplePosition(new Vector3(12f, 1.5f, 3f), out var h, 1f, NavMesh.AllAreas);
        Assert.Equal(walkable, hit);
        if (walkable)
        {
            Assert.Equal(new Vector3(12f, 1f, 3f), h.Position, new Vec3Tolerance(1e-3f));
            Assert.Equal(0.5f, h.Distance, 3);
            Assert.Equal(NavMeshPathStatus.Complete, Path(new(7f, 1f, -3f), new(13f, 1f, 3f)).Status);
        }
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_walkable_point_within_its_reach()
    {
        using var world = new TestWorld();
        Tile(world, "A", 0f, 0f).Area = 2;
        Assert.True(NavMesh.SamplePosition(new Vector3(7f, 1f, 0f), out var hit, 3f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(5f, 0f, 0f), hit.Position, new Vec3Tolerance(1e-2f));
        Assert.Equal(MathF.Sqrt(5f), hit.Distance, 2);
        Assert.Equal(1 << 2, hit.Mask);
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vec3Tolerance(1e-4f));

        // The edge is 2 across and 1 down, √5 ≈ 2.24 away, so a reach of 2 fails: reach is a
        // straight-line distance, not a limit per axis.
        Assert.False(NavMesh.SamplePosition(new Vector3(7f, 1f, 0f), out hit, 2f, NavMesh.AllAreas));
        Assert.False(hit.Hit);
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 1f, 1 << 0));
    }
}
