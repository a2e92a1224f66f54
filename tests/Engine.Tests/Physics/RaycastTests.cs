/*
 * Pins down what ray queries report: which collider is hit, where, at what distance and with which
 * normal. Many tests share the scene from Board, whose sizes give the expected numbers; others
 * place a few colliders themselves to test sorting, mesh triangles, or very distant and very large
 * shapes. Most cast straight after building or changing the scene, with no physics step between,
 * so queries have to pick up current transforms, layers and switches by themselves. Each test
 * makes and disposes its own TestWorld.
 */
namespace Shiftwood.Engine.Tests.Physics;

using Physics = Shiftwood.Engine.Physics;

public sealed class RaycastTests
{
    private const int TileMask = 1 << 13;   // 8192
    private const int LaserMask = 1 << 16;  // 65536

    /// <summary>
    /// A tile's walk trigger on layer 13 over solid ground, an object on the ignore-raycast layer,
    /// a ball on 16, an upright capsule on 17 and a box turned 45° on 18.
    /// </summary>
    private static TestWorld Board()
    {
        var w = new TestWorld();
        // The tile's top is at y = 0.5 and the ground's at -4.5, so a ray dropped from y = 10
        // meets them at 9.5 and 14.5.
        Make.Box(w, "Tile", Vector3.Zero, new(10, 1, 10), trigger: true, layer: 13).Tag = "TileCollider";
        Make.Box(w, "Ground", new(0, -5, 0), new(100, 1, 100));
        Make.Box(w, "Hidden", new(20, 0, 0), new(2, 2, 2), layer: 2);
        Make.Sphere(w, "Ball", new(-20, 0, 0), 2f, layer: 16);
        Make.Capsule(w, "Pill", new(0, 0, 20), 1f, 6f, direction: 1, layer: 17);
        Make.Box(w, "Diamond", new(0, 0, -20), new(2, 2, 2), layer: 18, euler: new(0, 45, 0));
        return w;
    }

    public enum Triggers { Default, Ignore }

    /// <summary>
    /// In the rows for "Diamond", the near corner is at z = -20 - 1.41421 = -21.41421. At x = 0.3
    /// to either side, the 45° face lies 0.3 further back, at -21.11421, which is 8.885786 from the
    /// start at z = -30. The sign of x picks the face and so the x part of the normal.
    /// </summary>
    [Theory]
    // origin, direction, reach, mask, triggers → first hit, distance, normal
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 1000f, Physics.DefaultRaycastLayers, Triggers.Default, "Tile", 9.5f, 0f, 1f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 1000f, TileMask, Triggers.Default, "Tile", 9.5f, 0f, 1f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 1000f, LaserMask, Triggers.Default, null, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 1000f, Physics.DefaultRaycastLayers, Triggers.Ignore, "Ground", 14.5f, 0f, 1f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 9.49f, TileMask, Triggers.Default, null, 0f, 0f, 0f, 0f)]     // out of reach
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 9.5f, TileMask, Triggers.Default, "Tile", 9.5f, 0f, 1f, 0f)]  // reach is inclusive
    [InlineData(20f, 10f, 0f, 0f, -1f, 0f, 1000f, Physics.DefaultRaycastLayers, Triggers.Default, "Ground", 14.5f, 0f, 1f, 0f)] // layer 2 unseen
    [InlineData(20f, 10f, 0f, 0f, -1f, 0f, 1000f, Physics.AllLayers, Triggers.Default, "Hidden", 9f, 0f, 1f, 0f)]
    [InlineData(-20f, 10f, 0f, 0f, -1f, 0f, 1000f, LaserMask, Triggers.Default, "Ball", 8f, 0f, 1f, 0f)]
    [InlineData(-20f, 10f, 0f, 0f, -1f, 0f, 1000f, TileMask, Triggers.Default, null, 0f, 0f, 0f, 0f)]
    [InlineData(-20f, 0f, 0f, 1f, 0f, 0f, 1000f, LaserMask, Triggers.Default, null, 0f, 0f, 0f, 0f)]     // starts inside the ball
    [InlineData(10f, 0f, 20f, -1f, 0f, 0f, 1000f, 1 << 17, Triggers.Default, "Pill", 9f, 1f, 0f, 0f)]   // capsule side
    [InlineData(0f, 10f, 20f, 0f, -1f, 0f, 1000f, 1 << 17, Triggers.Default, "Pill", 7f, 0f, 1f, 0f)]   // capsule cap
    [InlineData(-0.3f, 0f, -30f, 0f, 0f, 1f, 1000f, 1 << 18, Triggers.Default, "Diamond", 8.885786f, -0.70710677f, 0f, -0.70710677f)] // turned box: either face by its corner
    [InlineData(0.3f, 0f, -30f, 0f, 0f, 1f, 1000f, 1 << 18, Triggers.Default, "Diamond", 8.885786f, 0.70710677f, 0f, -0.70710677f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 1000f, Physics.AllLayers, Triggers.Default, null, 0f, 0f, 0f, 0f)]   // starts inside the tile
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, 1000f, Physics.AllLayers, Triggers.Default, "Ground", 4.5f, 0f, 1f, 0f)]
    public void The_first_hit_honours_layers_triggers_reach_and_start_inside(
        float ox, float oy, float oz, float dx, float dy, float dz, float reach, int mask, Triggers triggers,
        string? expected, float distance, float nx, float ny, float nz)
    {
        using var w = Board();
        var ray = new Ray(new(ox, oy, oz), new(dx, dy, dz));
        // UseGlobal leaves the choice to Physics.QueriesHitTriggers, which has to be on for the
        // rows that expect the trigger "Tile".
        var q = triggers == Triggers.Ignore ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.UseGlobal;

        bool found = Physics.Raycast(ray, out var hit, reach, mask, q);

        Assert.Equal(expected != null, found);
        // Rows that expect a miss carry zeros for distance and normal, which are not compared.
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 1e-4f);
        // GetPoint uses the expected distance, so the hit point is checked against the table and
        // not against the engine's own distance.
        Assert.Equal(ray.GetPoint(distance).X, hit.Point.X, 1e-4f);
        Assert.Equal(ray.GetPoint(distance).Y, hit.Point.Y, 1e-4f);
        Assert.Equal(ray.GetPoint(distance).Z, hit.Point.Z, 1e-4f);
        Assert.True(Vector3.Distance(new(nx, ny, nz), hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        Assert.Same(hit.Collider.GameObject, hit.GameObject);
    }

    [Fact]
    public void Triggers_follow_the_global_switch_unless_the_query_says_otherwise()
    {
        using var w = Board();
        var down = new Ray(new(0, 10, 0), -Vector3.UnitY);
        // The short overload below names no trigger rule and follows this switch, so it passes
        // through the tile to the solid ground. Naming Collide in the query overrides the switch
        // and brings the tile back.
        Physics.QueriesHitTriggers = false;

        Assert.True(Physics.Raycast(down, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.True(Physics.Raycast(down, out hit, 1000f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Tile", hit.Collider.Name);
    }

    [Fact]
    public void The_nearest_of_several_wins_and_all_hits_come_sorted_by_distance()
    {
        using var w = new TestWorld();
        // Created far to near, so creation order cannot pass for distance order.
        Make.Sphere(w, "S30", new(30, 0, 0), 1f);
        Make.Box(w, "B20", new(20, 0, 0), new(2, 2, 2), trigger: true);
        Make.Sphere(w, "S10", new(10, 0, 0), 1f);
        // Lies 5 above the ray with a radius of 1, so it must be missing from the results.
        Make.Sphere(w, "Aside", new(20, 5, 0), 1f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(Physics.Raycast(ray, out var first));
        Assert.Equal("S10", first.Collider.Name);

        var all = Physics.RaycastAll(ray);
        Assert.Equal(["S10", "B20", "S30"], all.Select(h => h.Collider.Name));
        // Each surface is 1 nearer than its centre: 10 - 1, 20 - 1 and 30 - 1.
        Assert.Equal([9f, 19f, 29f], all.Select(h => h.Distance));

        Assert.Equal(["S10", "S30"], Physics.RaycastAll(ray, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).Select(h => h.Collider.Name));
        // The reach of 25 takes in the box at 19 and leaves out the sphere at 29.
        Assert.Equal(["S10", "B20"], Physics.RaycastAll(ray, 25f).Select(h => h.Collider.Name));

        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer holds two; the two nearest are expected,
        // in order.
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, buffer));
        Assert.Equal(["S10", "B20"], buffer.Select(h => h.Collider.Name));
        Assert.Equal(0, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, -Vector3.UnitX), buffer));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, true)]
    [InlineData(2f, 0.5f, 3f, 30f, true)]
    [InlineData(-2f, 1f, 1.5f, 70f, true)]   // mirrored: the front is still the side its normal shows
    [InlineData(1f, 1f, 1f, 0f, false)]      // from behind
    public void A_mesh_surface_is_hit_at_the_exact_point_of_its_triangle(float sx, float sy, float sz, float turn, bool fromFront)
    {
        using var w = new TestWorld();
        // One ramp triangle, clockwise seen from above, on a scaled, tilted, turned and moved object.
        var mesh = new Mesh("Ramp") { Vertices = [new(-4, 0, -4), new(-4, 1, 4), new(4, 2, -4)], Indices = [0, 1, 2] };
        var surface = Make.MeshSurface(w, "navmeshTight", mesh, new(3, 1, -2));
        surface.Transform.LocalScale = new(sx, sy, sz);
        surface.Transform.EulerAngles = new(10, turn, 5);
        var t = surface.Transform;
        Vector3 a = t.TransformPoint(mesh.Vertices[0]), b = t.TransformPoint(mesh.Vertices[1]), c = t.TransformPoint(mesh.Vertices[2]);
        // The weights are positive and add up to 1, so the target lies strictly inside the
        // triangle, away from its edges.
        var target = a * 0.2f + b * 0.3f + c * 0.5f;
        var up = Vector3.Normalize(t.TransformDirection(Vector3.UnitY));
        // Starts about 20 units off on the chosen side, with a small sideways shift so that the
        // ray is not parallel to the object's own up axis.
        var origin = target + (fromFront ? up : -up) * 20f + new Vector3(0.5f, 0, -0.25f);
        var ray = new Ray(origin, target - origin);

        bool found = Physics.Raycast(ray, out var hit, 1000f, Physics.AllLayers);

        Assert.Equal(fromFront, found);
        if (!fromFront) return;
        Assert.True(Vector3.Distance(target, hit.Point) < 1e-4f, $"hit {hit.Point}, expected {target}");
        // The direction passed in is about 20 long, not 1, so this also shows that distance is
        // measured in world units and not in multiples of the direction.
        Assert.Equal(Vector3.Distance(origin, target), hit.Distance, 1e-3f);
        Assert.Equal(0, hit.TriangleIndex);
        var n = Vector3.Cross(b - a, c - a);
        // The mirrored row reverses the winding in world space, so the sign of the cross product
        // cannot be relied on. The normal is turned to face against the ray, as the hit normal
        // should.
        if (Vector3.Dot(n, ray.Direction) > 0) n = -n;
        Assert.True(Vector3.Distance(Vector3.Normalize(n), hit.Normal) < 1e-4f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_closed_mesh_is_hit_from_outside_only()
    {
        using var w = new TestWorld();
        var rock = Make.MeshSurface(w, "Rock", PrimitiveMeshes.Sphere, new(0, 0, 0));
        // The negative x mirrors the triangles, yet outside must remain outside. The expected
        // distance of 9 puts the top at y = 1, which is 0.5 in the mesh doubled by the scale.
        rock.Transform.LocalScale = new(-2, 2, 2);

        Assert.True(Physics.Raycast(new Ray(new(0, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(9f, hit.Distance, 1e-3f);
        Assert.True(hit.Normal.Y > 0.99f);
        // From the centre the ray meets the triangles from behind, and those sides do not count.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out _));
    }

    [Fact]
    public void Rays_see_the_world_as_it_is_now_including_moves_and_switches_since_the_last_step()
    {
        using var w = Board();
        var tile = w.Get("Tile");
        var down = new Ray(new(40, 10, 0), -Vector3.UnitY);
        // The tile still spans x from -5 to 5, and the mask leaves out the ground that lies under
        // x = 40.
        Assert.True(Physics.Raycast(down, out var hit, 1000f, TileMask) == false);

        tile.Transform.Position = new(40, 0, 0);     // slid in Update, no physics step since
        Assert.True(Physics.Raycast(down, out hit, 1000f, TileMask));
        Assert.Equal("Tile", hit.Collider.Name);

        tile.GetComponent<BoxCollider>()!.Size = new(10, 5, 10);
        Assert.True(Physics.Raycast(down, out hit, 1000f, TileMask));
        // A height of 5 centred at y = 0 puts the top at 2.5, so 10 - 2.5 = 7.5.
        Assert.Equal(7.5f, hit.Distance, 1e-4f);

        tile.Layer = 2;
        Assert.False(Physics.Raycast(down, out _, 1000f, TileMask));
        // Each switch is put back before the next is tried, so a later miss cannot come from an
        // earlier change.
        tile.Layer = 13;

        tile.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(down, out _, 1000f, TileMask));
        tile.GetComponent<BoxCollider>()!.Enabled = true;
        tile.SetActive(false);
        Assert.False(Physics.Raycast(down, out _, 1000f, TileMask));
        tile.SetActive(true);
        Assert.True(Physics.Raycast(down, out _, 1000f, TileMask));
    }

    [Fact]
    public void Far_away_and_huge_colliders_are_hit_too()
    {
        using var w = new TestWorld();
        // Near 2e7 neighbouring floats are 2 apart, so the box's edges at 1 to either side cannot
        // be held exactly; the ray therefore aims at its centre.
        Make.Box(w, "Far", new(2e7f, 0, 0), new(2, 2, 2));
        Make.Box(w, "Sea", new(0, -50, 0), new(5000, 1, 5000));
        Make.Sphere(w, "Near", new(0, 0, 0), 1f);

        Assert.True(Physics.Raycast(new Ray(new(2e7f, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Ray(new(300, 10, 300), -Vector3.UnitY), out hit));
        Assert.Equal("Sea", hit.Collider.Name);
        // "Sea" was created first but lies at 59.5 against 9 for "Near", so the huge collider has
        // to be sorted in with the small one.
        Assert.Equal(["Near", "Sea"], Physics.RaycastAll(new Ray(new(0, 10, 0), -Vector3.UnitY)).Select(h => h.Collider.Name));
    }

    [Fact]
    public void Recent_rays_are_kept_for_the_overlay_oldest_first()
    {
        using var w = Board();
        Physics.Raycast(new Ray(new(0, 10, 0), -Vector3.UnitY), out _);
        // Passes beyond the ground, which ends at x = 50, so it misses and its recorded end is the
        // full reach: 10 - 100 = -90.
        Physics.Raycast(new Ray(new(500, 10, 0), -Vector3.UnitY), out _, 100f);
        var world = w.PhysicsWorld;

        Assert.Equal(2, world.RecentRayCount);
        var hit = world.GetRecentRay(0);
        var miss = world.GetRecentRay(1);
        Assert.True(hit.Hit);
        Assert.Equal("Tile", hit.HitName);
        Assert.Equal(new Vector3(0, 0.5f, 0), hit.End());
        Assert.False(miss.Hit);
        Assert.Equal(new Vector3(500, -90, 0), miss.End());

        for (int i = 0; i < PhysicsWorld.RayHistoryLength + 5; i++) Physics.Raycast(new Ray(new(i, 10, 0), -Vector3.UnitY), out _);
        Assert.Equal(PhysicsWorld.RayHistoryLength, world.RecentRayCount);
        // The loop casts five rays more than the history holds, so the two earlier rays and those
        // for i = 0 to 4 are pushed out, leaving i = 5 as the oldest.
        Assert.Equal(new Vector3(5, 10, 0), world.GetRecentRay(0).Origin);
    }

    [Fact]
    public void A_ray_without_direction_or_with_negative_reach_finds_nothing()
    {
        // The start is above the tile, where a normal downward ray would hit, so the misses come
        // from the missing direction or the negative reach.
        using var w = Board();
        Assert.False(Physics.Raycast(new Ray(new(0, 10, 0), Vector3.Zero), out _));
        Assert.False(Physics.Raycast(new Ray(new(0, 10, 0), -Vector3.UnitY), out _, -1f));
        Assert.Empty(Physics.RaycastAll(new Ray(new(0, 10, 0), Vector3.Zero)));
    }
}
