/*
 * Compares the contacts and ray hits of the physics engine with answers worked out by brute force
 * over seeded random scenes. Jumble builds a scene whose colliders log to one list; after a fixed
 * step, Reported turns that log into name pairs and BruteForcePairs derives the expected set from
 * the shapes themselves. Two further tests place colliders by hand: one pins the edge rules of the
 * overlap queries, the other runs a busy board with Counter and Slider and measures allocated
 * bytes.
 */
namespace Shiftwood.Engine.Tests.Physics;

using Physics = Shiftwood.Engine.Physics;

/// <summary>The grid must never change an answer: it is checked against testing every pair and every collider.</summary>
public sealed class BroadphaseTests
{
    /// <summary>
    /// The two triangles share the edge between corners 0 and 2 at height 0, while the other
    /// corners rise to 1, so the sheet is folded and open.
    /// </summary>
    private static readonly Mesh Ramp = new("Ramp")
    {
        Vertices = [new(-2, 0, -2), new(-2, 1, 2), new(2, 0, 2), new(2, 1, -2)],
        Indices = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>A jumble of every shape kind, turned, scaled, some parented, a few huge or far away; about half triggers.</summary>
    private static List<Collider> Jumble(TestWorld w, System.Random rng, int count, List<string> log)
    {
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // Heights are squeezed to a fifth, so V(-40, 40) spreads x and z over 80 units but y over
        // 16, which crowds the colliders enough to overlap.
        Vector3 V(float a, float b) => new(R(a, b), R(a, b) * 0.2f, R(a, b));
        var pivot = w.Create("Pivot", (3f, 1f, -2f));
        pivot.Transform.EulerAngles = new(0, 30, 10);
        pivot.Transform.LocalScale = new(1.5f, 1.5f, 1.5f);
        var list = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            // Names must be unique and free of spaces, because pairs are identified by name and
            // Reported splits log lines at spaces.
            string name = $"C{i}";
            // Draws come from rng in a fixed order, so a seed rebuilds the same scene; adding or
            // moving a draw changes the colliders after it.
            bool trigger = rng.Next(2) == 0;
            var at = V(-40, 40);
            Collider c = rng.Next(4) switch
            {
                0 => Make.Box(w, name, at, new(R(0.5f, 10), R(0.5f, 4), R(0.5f, 10)), trigger),
                1 => Make.Sphere(w, name, at, R(0.3f, 5), trigger),
                2 => Make.Capsule(w, name, at, R(0.3f, 2), R(1, 8), rng.Next(3), trigger),
                _ => Make.MeshSurface(w, name, rng.Next(3) == 0 ? PrimitiveMeshes.Sphere : Ramp, at, trigger),
            };
            if (i % 40 == 7) c.Transform.LocalScale = new(60, 1, 60);          // larger than the grid keeps in cells
            if (i % 50 == 11) c.Transform.Position = new(9e6f, 0, 0);          // beyond the grid's reach
            c.Transform.EulerAngles = new(R(0, 360), R(0, 360), R(0, 360));
            // Multiplying keeps an enlargement set above: C87 was given 60 on x and ends between
            // 30 and 120.
            if (i % 3 == 0) c.Transform.LocalScale *= new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            if (i % 7 == 0) c.Transform.SetParent(pivot.Transform, worldPositionStays: true);
            c.Logged(log);
            list.Add(c);
        }
        return list;
    }

    private static HashSet<(string, string)> BruteForcePairs(List<Collider> all)
    {
        var pairs = new HashSet<(string, string)>();
        var sa = new List<int>();
        var sb = new List<int>();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i];
                var b = all[j];
                // Trigger messages need at least one trigger in the pair, so two solid colliders
                // are not expected in the log.
                if (!a.IsTrigger && !b.IsTrigger) continue;
                Shape x = default, y = default;
                // Shapes are built from the colliders as they stand at this call, so it must run
                // after the step under test and before anything else moves.
                a.BuildShape(ref x);
                b.BuildShape(ref y);
                if (Collide.Overlap(in x, in y, sa, sb)) pairs.Add(Ordered(a.Name, b.Name));
            }
        return pairs;
    }

    /// <summary>
    /// Gives a pair one form whichever side reported it: C9 with C10 and C10 with C9 both become
    /// (C10, C9), as '1' sorts before '9'.
    /// </summary>
    private static (string, string) Ordered(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);

    /// <summary>Pairs that this step reported as entering or staying.</summary>
    private static HashSet<(string, string)> Reported(List<string> log)
    {
        var pairs = new HashSet<(string, string)>();
        foreach (var line in log)
        {
            // "C3 stay C8" splits into self, event and other. The set merges a pair that is logged
            // by both sides, and exits are dropped because that contact has ended.
            var parts = line.Split(' ');
            if (parts[1] != "exit") pairs.Add(Ordered(parts[0], parts[2]));
        }
        return pairs;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_match_testing_every_pair_before_and_after_things_move(int seed)
    {
        var rng = new System.Random(seed);
        using var w = new TestWorld();
        var log = new List<string>();
        var all = Jumble(w, rng, 260, log);

        w.StepFixed();
        var expected = BruteForcePairs(all);
        // Two empty sets would also compare equal, so a minimum number of pairs is demanded first.
        Assert.True(expected.Count > 30, $"only {expected.Count} pairs: the fixture is too sparse to test anything");
        Assert.Equal(expected.OrderBy(p => p), Reported(log).OrderBy(p => p));

        for (int i = 0; i < all.Count; i += 2)
            all[i].Transform.Position += new Vector3((float)rng.NextDouble() * 16 - 8, 0, (float)rng.NextDouble() * 16 - 8);
        // Turning the parent moves its children without writing to their own transforms, so
        // inherited motion has to reach the grid too.
        w.Get("Pivot").Transform.Rotate(0, 40, 0);
        all[5].Enabled = false;
        // BruteForcePairs does not look at Enabled, so the disabled collider has to leave the list
        // as well.
        all.RemoveAt(5);
        // Without this, contacts logged in the first step would count as reported in the second.
        log.Clear();
        w.StepFixed();
        Assert.Equal(BruteForcePairs(all).OrderBy(p => p), Reported(log).OrderBy(p => p));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Rays_match_casting_against_every_collider(int seed)
    {
        var rng = new System.Random(seed);
        using var w = new TestWorld();
        var all = Jumble(w, rng, 200, new List<string>());
        int hits = 0;
        for (int k = 0; k < 300; k++)
        {
            var origin = new Vector3((float)rng.NextDouble() * 100 - 50, (float)rng.NextDouble() * 30 - 5, (float)rng.NextDouble() * 100 - 50);
            var dir = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            if (k % 5 == 0) dir = new Vector3(0, -1, 0);           // straight down, like a tap
            // A third of the rays stop at 30 and the rest are endless, so both bounded and
            // unbounded searches are compared.
            float reach = k % 3 == 0 ? 30f : float.PositiveInfinity;
            var ray = new Ray(origin, dir);

            Collider? nearest = null;
            float best = float.MaxValue;
            var every = new List<string>();
            foreach (var c in all)
                if (c.Raycast(ray, out var h, reach))
                {
                    every.Add(c.Name);
                    if (h.Distance < best) { best = h.Distance; nearest = c; }
                }

            bool found = Physics.Raycast(ray, out var hit, reach, Physics.AllLayers);
            Assert.Equal(nearest != null, found);
            if (found)
            {
                hits++;
                // Distances are compared rather than colliders, so a tie between two equally near
                // surfaces cannot fail the test.
                Assert.Equal(best, hit.Distance, 1e-4f);
            }
            // Both name lists are sorted first, so this checks which colliders were hit and not
            // their order.
            Assert.Equal(every.OrderBy(n => n), Physics.RaycastAll(ray, reach, Physics.AllLayers).Select(h => h.Collider.Name).OrderBy(n => n));
        }
        Assert.True(hits > 50, $"only {hits} rays hit: the fixture is too sparse to test anything");
    }

    [Fact]
    public void Overlap_queries_are_strict_filtered_and_in_creation_order()
    {
        using var w = new TestWorld();
        Make.Box(w, "Far", new(50, 0, 0), new(2, 2, 2));
        var b = Make.Box(w, "Tile", new(2.9f, 0, 0), new(2, 2, 2), trigger: true, layer: 13);
        Make.Sphere(w, "Touching", new(-3, 0, 0), 1f);            // its surface meets the query ball
        Make.Capsule(w, "Pill", new(0, 2, 0), 0.5f, 3f, direction: 0);
        Make.MeshSurface(w, "Floor", PrimitiveMeshes.Plane, new(0, -1.5f, 0));
        var results = new Collider[8];

        // The tile starts at 2.9 - 1 = 1.9, inside the radius of 2; the pill's underside is at 2 -
        // 0.5 = 1.5 and the floor 1.5 below. "Touching" ends exactly at -2, which does not count.
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results);
        Assert.Equal(["Tile", "Pill", "Floor"], results.Take(n).Select(c => c.Name));
        n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Pill", "Floor"], results.Take(n).Select(c => c.Name));
        n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results, 1 << 13);
        Assert.Equal(["Tile"], results.Take(n).Select(c => c.Name));
        // Three colliders overlap, but the count returned stops at the length of the array.
        n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, new Collider[1]);
        Assert.Equal(1, n);

        // A box turned 45° reaches the tile with its corner; unturned its face only touches it.
        n = Physics.OverlapBoxNonAlloc(new(0.9f, 0, 0), new(1, 2, 1), results, Quat.Euler(0, 45, 0));
        // The sizes passed are half extents: the unturned face lies at 0.9 + 1 = 1.9, where the
        // tile begins, and the turned corner at about 0.9 + 1.414 = 2.314.
        Assert.Equal(["Tile", "Pill", "Floor"], results.Take(n).Select(c => c.Name));
        n = Physics.OverlapBoxNonAlloc(new(0.9f, 0, 0), new(1, 2, 1), results);
        Assert.Equal(["Pill", "Floor"], results.Take(n).Select(c => c.Name));

        Assert.True(Physics.CheckSphere(new(50, 0, 0), 1.5f));
        // The top of "Far" is at y = 1, exactly 2 below this centre, so the surfaces merely touch.
        Assert.False(Physics.CheckSphere(new(50, 3, 0), 2f));
        Assert.True(Physics.CheckBox(new(3, 0, 0), new(0.1f, 0.1f, 0.1f)));
        b.Enabled = false;
        Assert.False(Physics.CheckBox(new(3, 0, 0), new(0.1f, 0.1f, 0.1f)));
    }

    /// <summary>Counts contacts without allocating, like gears that spread power by stays.</summary>
    private sealed class Counter : Behaviour
    {
        public int enters, stays, exits;
        /// <summary>
        /// The handlers just add to integers; ContactLog would build a string per message and swamp
        /// the byte count.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => enters++;
        protected internal override void OnTriggerStay(Collider other) => stays++;
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    /// <summary>Slides its object back and forth by whole tiles and casts the game's tap rays every frame.</summary>
    private sealed class Slider : Behaviour
    {
        public readonly RaycastHit[] buffer = new RaycastHit[8];
        public int frame, seen;
        protected internal override void Update()
        {
            frame++;
            // Frame 20 gives 1 % 2 = 1 and moves +10, frame 40 gives 0 and moves back, so the
            // object returns to its start every 40 frames.
            if (frame % 20 == 0) Transform.Position += new Vector3((frame / 20) % 2 == 0 ? -10 : 10, 0, 0);
            if (Physics.Raycast(new Ray(Transform.Position + new Vector3(0, 50, 0), -Vector3.UnitY), out var hit, 1000f, 1 << 13)) seen++;
            // This ray runs along the row at z = 0, which holds 12 tiles, so the buffer of 8 is
            // too small for the hits and gets filled.
            seen += Physics.RaycastNonAlloc(new Ray(new Vector3(-100, 0, 3), Vector3.UnitX), buffer, 1000f, Physics.AllLayers);
        }
    }

    [Fact]
    public void Steady_play_with_contacts_moves_and_rays_allocates_nothing()
    {
        using var w = new TestWorld();
        var counters = new List<Counter>();
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
            {
                var tile = Make.Box(w, $"T{x}_{z}", new(x * 10, 0, z * 10), new(10, 1, 10), trigger: true, layer: 13);
                counters.Add(tile.GameObject.AddComponent<Counter>());
                // The gear spans x from 2.5 to 5.5 relative to its tile, which ends at 5, so it
                // also reaches into the next tile along x.
                var gear = Make.Sphere(w, $"G{x}_{z}", new(x * 10 + 4, 0.5f, z * 10), 1.5f, trigger: true);
                gear.Transform.SetParent(tile.Transform);
                gear.GameObject.AddComponent<Counter>();
                if ((x + z) % 3 == 0) tile.GameObject.AddComponent<Slider>();
            }
        var hero = Make.Capsule(w, "Player", new(30, 1, 30), 0.4f, 2f);
        // Without gravity the player stays put, its lower half sunk into the tile beneath it.
        hero.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        hero.GameObject.AddComponent<Counter>();

        w.Step(240);   // warm up: every slide position and contact has been seen
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Summing with LINQ may allocate, so this check waits until the byte count has been taken.
        Assert.True(counters.Sum(c => c.stays) > 1000 && counters.Sum(c => c.exits) > 10, "the fixture should keep contacts busy");
        // A per-frame allocation would cost kilobytes over these frames; the margin absorbs a rare JIT tier-up.
        Assert.True(allocated < 1024, $"{allocated} bytes over 600 frames");
    }
}
