/*
 * Walks NavMeshAgents through a small simulated world and checks their path, speed and position.
 * Each test makes its own TestWorld, lays out surfaces with the NavFixtures helpers, adds agents,
 * then advances time with Step or RunUntil. Surfaces come before agents because an agent looks for
 * ground as its object goes live. Paths run on the surface itself while the transform stands
 * BaseOffset above it, so expected heights are surface height plus offset.
 */
using static Shiftwood.Engine.Tests.Navigation.NavFixtures;

namespace Shiftwood.Engine.Tests.Navigation;

public sealed class AgentTests
{
    /// <summary>
    /// The strip covers x −10..10 and z −2..2 with its top at y 0, so the walker starts 2 units
    /// inside the west edge, its object at y 0.25 with the default offset.
    /// </summary>
    private static NavMeshAgent WalkerOnStrip(TestWorld world, float baseOffset = 0.25f)
    {
        Plate(world, "Strip", new Vector3(0f, 0f, 0f), 20f, 4f);
        return Agent(world, "Walker", new Vector3(-8f, 0f, 0f), baseOffset);
    }

    [Fact]
    public void An_agent_walks_to_its_destination_and_stops_with_exactly_zero_left()
    {
        using var world = new TestWorld();
        var agent = WalkerOnStrip(world);

        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 1f)));
        // Planned at once: the distance is known in the same frame.
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // From (−8, 0, 0) to (8, 0, 1) is 16 along X and 1 along Z, so √257 ≈ 16.03; the base
        // offset adds nothing to it.
        Assert.Equal(MathF.Sqrt(16f * 16f + 1f), agent.RemainingDistance, 3);

        float topSpeed = 0f, lastRemaining = agent.RemainingDistance;
        int frames = world.RunUntil(() =>
        {
            float speed = agent.Velocity.Length();
            topSpeed = MathF.Max(topSpeed, speed);
            Assert.True(agent.RemainingDistance <= lastRemaining + 1e-4f, "the remaining distance only shrinks");
            lastRemaining = agent.RemainingDistance;
            Assert.Equal(0.25f, agent.Transform.Position.Y, 4);   // flat strip + base offset
            return !agent.HasPath;
        }, maxFrames: 600);

        // Compared without tolerance: arrival has to end in true zeros, since a small remainder of
        // distance or speed would fail here.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(8f, 0.25f, 1f), agent.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.InRange(topSpeed, 3.4f, 3.5f + 1e-4f);
        // 16 units at 3.5 u/s plus speeding up and braking at 8 u/s²: about 5 s.
        Assert.InRange(frames / 60f, 4.6f, 5.3f);
        // Turned to face the way it walked (east, slightly north).
        Assert.InRange(agent.Transform.EulerAngles.Y, 80f, 90f);

        world.Step(10);
        Assert.Equal(new Vector3(8f, 0.25f, 1f), agent.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void A_walking_agent_follows_the_surface_height_plus_its_base_offset_over_a_bridge()
    {
        using var world = new TestWorld();
        BridgeOverPath(world);
        var agent = Agent(world, "Walker", new Vector3(0f, 0f, 11f), baseOffset: 0.1f);
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, -11f)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);

        float highest = 0f;
        world.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Halfway along a ramp, at z 6, the surface is at 3 − (6 − 3) × 0.5 = 1.5, so the
            // object should be at 1.6.
            Assert.Equal(BridgeHeightAt(p.Z) + 0.1f, p.Y, 2);
            highest = MathF.Max(highest, p.Y);
            return !agent.HasPath;
        }, maxFrames: 900);
        Assert.Equal(3.1f, highest, 3);
        Assert.Equal(new Vector3(0f, 0.1f, -11f), agent.Transform.Position, new Vec3Tolerance(1e-3f));

        // The game changes the offset while the agent stands: the object follows at once.
        agent.BaseOffset = -0.02f;
        world.Step();
        Assert.Equal(-0.02f, agent.Transform.Position.Y, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_walking_agents()
    {
        using var world = new TestWorld();
        var agent = WalkerOnStrip(world);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.Step(30);
        var at = agent.Transform.Position;
        float left = agent.RemainingDistance;

        Time.TimeScale = 0f;
        world.Step(60);
        // Exact comparison: at scale 0 a frame must add no movement at all, yet the path has to
        // survive for the step at scale 1.
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(left, agent.RemainingDistance);

        Time.TimeScale = 1f;
        world.Step();
        Assert.True(agent.RemainingDistance < left);
    }

    [Fact]
    public void Stopping_keeps_the_path_and_brakes_to_a_halt()
    {
        using var world = new TestWorld();
        var agent = WalkerOnStrip(world);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        // Reaching 3.5 at 8 u/s² takes about 0.44 s, or 26 frames, so after 90 the walker is
        // cruising with over 11 units still to go.
        world.Step(90);
        Assert.True(agent.Velocity.Length() > 3f);

        agent.IsStopped = true;
        world.RunUntil(() => agent.Velocity == Vector3.Zero, maxFrames: 60);
        Assert.True(agent.HasPath);
        float left = agent.RemainingDistance;
        Assert.True(left > 0f);
        world.Step(30);
        Assert.Equal(left, agent.RemainingDistance);

        // Clearing the flag is enough to finish the walk; no second SetDestination is made, so the
        // kept path has to be usable.
        agent.IsStopped = false;
        world.RunUntil(() => !agent.HasPath, maxFrames: 600);
        Assert.Equal(8f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void Disabling_clears_the_path_and_a_disabled_agent_takes_no_destination()
    {
        using var world = new TestWorld();
        var agent = WalkerOnStrip(world);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.Step(20);

        agent.Enabled = false;
        // Read with no Step in between: disabling itself clears the walk instead of leaving it to
        // the next frame.
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var at = agent.Transform.Position;
        world.Step(20);
        Assert.Equal(at, agent.Transform.Position);

        Assert.False(agent.SetDestination(new Vector3(8f, 0f, 0f)));
        Assert.True(world.LoggedContaining("SetDestination on 'Walker' ignored"));
        var path = new NavMeshPath();
        Assert.False(agent.CalculatePath(new Vector3(8f, 0f, 0f), path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);

        // Back on: it stands where it was and does not resume the old walk.
        agent.Enabled = true;
        world.Step(20);
        Assert.Equal(at, agent.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Enabling_snaps_onto_the_surface_or_warns_and_stays_off_it()
    {
        using var world = new TestWorld();
        Plate(world, "Strip", new Vector3(0f, 0f, 0f), 20f, 4f);
        // The fixture adds the offset, so the object starts at y 1.7. The nearest surface point is
        // (1, 0, 2), 1.5 in from z 3.5, and the offset then lifts the object to y 0.5.
        var near = Agent(world, "Near", new Vector3(1f, 1.2f, 3.5f), baseOffset: 0.5f);
        // Dropped from 1.2 above and beside the strip's edge onto its nearest point.
        Assert.True(near.IsOnNavMesh);
        Assert.Equal(new Vector3(1f, 0.5f, 2f), near.Transform.Position, new Vec3Tolerance(1e-4f));

        var far = Agent(world, "Far", new Vector3(0f, 0f, 30f));
        world.Step();
        Assert.False(far.IsOnNavMesh);
        Assert.Equal(new Vector3(0f, 0f, 30f), far.Transform.Position);
        Assert.True(world.LoggedContaining("agent 'Far'"));
        Assert.False(far.SetDestination(new Vector3(0f, 0f, 0f)));

        // Moved near the walkable area later, it gets on.
        far.Transform.Position = new Vector3(0f, 0f, 3f);
        world.Step();
        Assert.True(far.IsOnNavMesh);
        Assert.Equal(new Vector3(0f, 0f, 2f), far.Transform.Position, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void Warp_places_the_agent_at_once_and_drops_its_walk()
    {
        using var world = new TestWorld();
        var agent = WalkerOnStrip(world);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.Step(10);

        // The height asked for is not kept: 0.7 drops to the surface at 0, and the offset puts the
        // object at 0.25, before any Step.
        Assert.True(agent.Warp(new Vector3(5f, 0.7f, -1f)));
        Assert.Equal(new Vector3(5f, 0.25f, -1f), agent.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.Equal(agent.Transform.Position, agent.NextPosition, new Vec3Tolerance(1e-5f));
        Assert.False(agent.HasPath);
        world.Step(10);
        Assert.Equal(new Vector3(5f, 0.25f, -1f), agent.Transform.Position, new Vec3Tolerance(1e-4f));

        // x 50 is 40 units past the strip's east edge, so Warp returns false and must leave the
        // agent at its last place.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
        Assert.Equal(new Vector3(5f, 0.25f, -1f), agent.Transform.Position, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void Writing_the_transform_of_an_enabled_agent_relocates_it_and_queries_start_there()
    {
        using var world = new TestWorld();
        var agent = WalkerOnStrip(world);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.Step(10);

        // Put beside the strip and a little high, as a level script puts a path checker on the hero.
        agent.Transform.Position = new Vector3(3f, 1f, 2.6f);
        var path = new NavMeshPath();
        // No Step follows the write, so the query itself has to notice the moved transform, pull
        // it in to the edge (z 2.6 to 2) and start there. The first corner lies on the surface at
        // y 0, the object 0.25 above it.
        Assert.True(agent.CalculatePath(new Vector3(-3f, 0f, 0f), path));
        Assert.Equal(new Vector3(3f, 0f, 2f), path.GetCorner(0), new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(3f, 0.25f, 2f), agent.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.False(agent.HasPath);

        world.Step(10);
        Assert.Equal(new Vector3(3f, 0.25f, 2f), agent.Transform.Position, new Vec3Tolerance(1e-4f));

        // Turning the object is not a move.
        agent.SetDestination(new Vector3(8f, 0f, 2f));
        agent.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        world.Step();
        // Relocating would have dropped the path, as it did above, so a path still held after the
        // step shows that only a changed position counts.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void A_walk_plans_again_when_a_tile_slides_under_way()
    {
        using var world = new TestWorld();
        Tile(world, "A", 0f, 0f);
        var b = Tile(world, "B", 10f, 0f);
        Tile(world, "C", 20f, 0f);
        Tile(world, "NorthB", 10f, 10f);
        Tile(world, "NorthA", 0f, 10f);
        Tile(world, "NorthC", 20f, 10f);
        var agent = Agent(world, "Walker", new Vector3(-3f, 0f, -3f), speed: 6f);
        agent.SetDestination(new Vector3(23f, 0f, -3f));
        // 26 units straight along z −3. With B gone the way bends round its northern corners at
        // (5, 5) and (15, 5), about 11.3 + 10 + 11.3 = 32.6.
        float direct = agent.RemainingDistance;
        world.Step(5);

        b.Transform.Position = new Vector3(10f, -10f, 0f);   // sunk: the direct way is gone
        world.Step();
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.RemainingDistance > direct, "the way round through the northern row is longer");

        world.RunUntil(() => !agent.HasPath, maxFrames: 900);
        Assert.Equal(new Vector3(23f, 0f, -3f), agent.Transform.Position, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void A_busy_frame_of_walking_agents_allocates_nothing()
    {
        using var world = new TestWorld();
        Plate(world, "Field", new Vector3(0f, 0f, 0f), 60f, 60f);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++) agents.Add(Agent(world, "A" + i, new Vector3(-25f, 0f, -25f + 5f * i)));
        // Gives a destination straight across the field to any agent without a path, keeping its
        // own lane in z. Called directly and looping over a List, it adds no allocations of its
        // own to the count.
        void Send()
        {
            foreach (var a in agents)
                if (!a.HasPath) a.SetDestination(new Vector3(a.Transform.Position.X < 0f ? 25f : -25f, 0f, a.Transform.Position.Z));
        }
        // Warm-up, so that first-use allocations fall before the count starts. Crossing 50 units
        // at 3.5 u/s takes over 14 s and all 720 frames make 12 s, so the agents are still walking
        // at the end.
        for (int i = 0; i < 120; i++) { Send(); world.Step(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { Send(); world.Step(); }
        // The limit is 64 bytes a frame on average. One 24-byte object per agent per frame would
        // already be 240 and fail. The counter covers this thread only.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 600 * 64);
        Assert.Contains(agents, a => a.HasPath);
    }

    [Fact]
    public void A_train_agent_keeps_to_the_surfaces_of_its_agent_type()
    {
        using var world = new TestWorld();
        Plate(world, "Track", new Vector3(0f, 0f, 0f), 20f, 2f).AgentTypeMask = 1 << 1;   // trains only
        Plate(world, "Meadow", new Vector3(0f, 0f, 5f), 20f, 8f).AgentTypeMask = 1 << 0;  // the hero only, beside the track

        var go = world.Create("Locomotive", (-8f, 0f, 0f));
        // The type must be set before the agent goes live, because that is when it picks its
        // ground: as type 0 it would see the meadow and not the track.
        go.SetActive(false);
        var train = go.AddComponent<NavMeshAgent>();
        train.AgentTypeId = 1;
        go.SetActive(true);
        Assert.True(train.IsOnNavMesh);

        // A point on the meadow is 6 units from any track: the train gets only as near as the track allows.
        Assert.True(train.SetDestination(new Vector3(8f, 0f, 7f)));
        Assert.Equal(NavMeshPathStatus.Partial, train.PathStatus);
        world.RunUntil(() => !train.HasPath, maxFrames: 900);
        Assert.Equal(new Vector3(8f, 0f, 1f), train.Transform.Position, new Vec3Tolerance(1e-3f));

        // The hero's type sees the meadow and not the track.
        var hero = Agent(world, "Hero", new Vector3(-8f, 0f, 0f));
        // Placed at z 0, in the middle of the track, the hero is pulled to the meadow's near edge
        // at z 1.
        Assert.Equal(new Vector3(-8f, 0f, 1f), hero.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.True(hero.SetDestination(new Vector3(8f, 0f, 7f)));
        Assert.Equal(NavMeshPathStatus.Complete, hero.PathStatus);
    }
}
