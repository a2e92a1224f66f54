/*
 * Checks trigger contacts end to end: which collider pairs report, who is told, in what order, and
 * how exactly the overlap is judged. A test builds a small TestWorld, attaches logs that write
 * lines such as "Gate enter Ball" into a shared list, runs fixed steps and compares the list.
 * Changes to colliders show up only when a later step compares contacts, so the tests alternate
 * between changing, stepping and clearing the log. ChangeBetweenSteps makes such a change from
 * inside a frame's Update, while the small behaviours capture, disturb or throw during delivery.
 */
namespace Shiftwood.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>Runs an action in its next Update, the way game code changes things between physics steps.</summary>
    private sealed class NextUpdate : Behaviour
    {
        public Action? Do;
        protected internal override void Update()
        {
            var d = Do;
            // Cleared before the call so the action runs once only, even if it throws;
            // ChangeBetweenSteps also reads the null as proof that Update ran.
            Do = null;
            d?.Invoke();
        }
    }

    /// <summary>Runs <paramref name="change"/> in a frame's Update and forgets what that frame's step reported before it.</summary>
    private static void ChangeBetweenSteps(TestWorld w, List<string> log, Action change)
    {
        var actor = w.Create("Actor").AddComponent<NextUpdate>();
        actor.Do = change;
        // The frame's physics comes before its Update, so "stay" lines may already be in the log
        // when the change is made. Clearing them leaves the consequences of the change to the
        // caller's next StepFixed.
        w.Step();
        Assert.Null(actor.Do);
        log.Clear();
    }

    /// <summary>
    /// The gate reaches x = 1. At x = 5 the ball starts at 4.5 and is clear; at x = 0.5 it spans 0
    /// to 1 and is inside.
    /// </summary>
    [Fact]
    public void A_pair_reports_enter_then_stay_every_step_then_exit_to_both_sides()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Make.Box(w, "Gate", Vector3.Zero, new(2, 2, 2), trigger: true).Logged(log);
        var ball = Make.Sphere(w, "Ball", new(5, 0, 0), 0.5f).Logged(log);

        w.StepFixed();
        Assert.Empty(log);

        ball.Transform.Position = new(0.5f, 0, 0);
        w.StepFixed();
        Assert.Equal(["Gate enter Ball", "Ball enter Gate"], log);
        log.Clear();

        // Two steps give two rounds of "stay". The step that reported "enter" sent no "stay", so a
        // step sends one kind of message per side for a continuing contact.
        w.StepFixed(2);
        Assert.Equal(["Gate stay Ball", "Ball stay Gate", "Gate stay Ball", "Ball stay Gate"], log);
        log.Clear();

        ball.Transform.Position = new(5, 0, 0);
        w.StepFixed();
        Assert.Equal(["Gate exit Ball", "Ball exit Gate"], log);
        log.Clear();

        // An exit is told once; later steps must not repeat it for a pair that is still apart.
        w.StepFixed(3);
        Assert.Empty(log);
    }

    /// <summary>
    /// The boxes overlap by 1 along X in each case, so only the trigger flags decide. With two
    /// triggers the pair still counts once: one line per side, not two.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]   // gears, water pieces and lily pads are trigger–trigger pairs
    [InlineData(false, false, false)]
    public void Only_pairs_with_a_trigger_report(bool firstIsTrigger, bool secondIsTrigger, bool reports)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Make.Box(w, "A", Vector3.Zero, new(2, 2, 2), firstIsTrigger).Logged(log);
        Make.Box(w, "B", new(1, 0, 0), new(2, 2, 2), secondIsTrigger).Logged(log);

        w.StepFixed();

        Assert.Equal(reports ? ["A enter B", "B enter A"] : [], log);
    }

    /// <summary>
    /// Keeps the collider from the latest enter message so a test can inspect what the callback was
    /// given.
    /// </summary>
    private sealed class Catch : Behaviour
    {
        public Collider? Entered;
        protected internal override void OnTriggerEnter(Collider other) => Entered = other;
    }

    /// <summary>
    /// The collider sits on a child while the useful component sits on its parent, so a callback
    /// must be able to climb from the collider it receives to the tile.
    /// </summary>
    [Fact]
    public void The_callback_gets_the_other_collider_with_its_object_tag_parent_and_components()
    {
        using var w = new TestWorld();
        var hero = Make.Capsule(w, "Player", new(0, 1, 0), 0.3f, 2f);
        var heroCatch = hero.GameObject.AddComponent<Catch>();
        var tile = w.Create("Tile03");
        tile.AddComponent<Catch>();
        // The box spans y from -1 to 1 and the capsule, 2 high and centred at y = 1, spans 0 to 2,
        // so they overlap from the first step.
        var walk = Make.Box(w, "TileCollider", new(0, 0, 0), new(10, 2, 10), trigger: true);
        walk.Tag = "TileCollider";
        walk.Transform.SetParent(tile.Transform);

        w.StepFixed();

        Assert.Same(walk, heroCatch.Entered);
        Assert.True(heroCatch.Entered!.CompareTag("TileCollider"));
        Assert.Equal("Tile03", heroCatch.Entered.Transform.Parent!.GameObject.Name);
        Assert.NotNull(heroCatch.Entered.Transform.Parent.GetComponent<Catch>());
    }

    /// <summary>
    /// The ways a contact can end. The test's switch applies one of them, and each needs a row of
    /// expected listeners in the theory below.
    /// </summary>
    public enum Ending
    {
        PlayerMovedApart,
        PlayerTeleported,
        PlayerColliderDisabled,
        PlayerColliderDestroyed,
        PlayerObjectDeactivated,
        PlayerParentDeactivated,
        PlayerObjectDestroyed,
        ZoneTriggerFlagCleared,
        ZoneColliderDisabled,
        ZoneObjectDeactivated,
    }

    /// <summary>
    /// The flags say who hears the exit. Disabling or destroying just the collider, or clearing the
    /// trigger flag, leaves the object active, so both sides are told. An object that is destroyed
    /// or inactive, itself or through its parent, hears nothing, but the other side does.
    /// </summary>
    [Theory]
    [InlineData(Ending.PlayerMovedApart, true, true)]
    [InlineData(Ending.PlayerTeleported, true, true)]
    [InlineData(Ending.PlayerColliderDisabled, true, true)]
    [InlineData(Ending.PlayerColliderDestroyed, true, true)]
    [InlineData(Ending.PlayerObjectDeactivated, true, false)]
    [InlineData(Ending.PlayerParentDeactivated, true, false)]
    [InlineData(Ending.PlayerObjectDestroyed, true, false)]
    [InlineData(Ending.ZoneTriggerFlagCleared, true, true)]
    [InlineData(Ending.ZoneColliderDisabled, true, true)]
    [InlineData(Ending.ZoneObjectDeactivated, false, true)]
    public void A_contact_that_ends_for_any_reason_reports_exit_at_the_next_step_to_every_side_still_active(Ending how, bool zoneHears, bool playerHears)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var zone = Make.Box(w, "Zone", Vector3.Zero, new(4, 4, 4), trigger: true).Logged(log);
        var rig = w.Create("Rig");
        var player = Make.Capsule(w, "Player", new(0.5f, 0, 0), 0.5f, 2f).Logged(log);
        // The parent exists so that one case can deactivate the player from above without touching
        // the player itself.
        player.Transform.SetParent(rig.Transform);
        w.StepFixed();
        Assert.Equal(["Zone enter Player", "Player enter Zone"], log);

        ChangeBetweenSteps(w, log, () =>
        {
            switch (how)
            {
                // The player's centre goes from x = 0.5 to 10.5, well past the zone's edge at x =
                // 2.
                case Ending.PlayerMovedApart: player.Transform.Position += new Vector3(10, 0, 0); break;
                case Ending.PlayerTeleported: player.Transform.Position = new(0, -100, 0); break;
                case Ending.PlayerColliderDisabled: player.Enabled = false; break;
                case Ending.PlayerColliderDestroyed: EngineObject.Destroy(player); break;
                case Ending.PlayerObjectDeactivated: player.GameObject.SetActive(false); break;
                case Ending.PlayerParentDeactivated: rig.SetActive(false); break;
                case Ending.PlayerObjectDestroyed: EngineObject.Destroy(player.GameObject); break;
                case Ending.ZoneTriggerFlagCleared: zone.IsTrigger = false; break;
                case Ending.ZoneColliderDisabled: zone.Enabled = false; break;
                case Ending.ZoneObjectDeactivated: zone.GameObject.SetActive(false); break;
            }
        });
        w.StepFixed();

        var expected = new List<string>();
        // The zone was created first, so its line comes first whenever both sides hear.
        if (zoneHears) expected.Add("Zone exit Player");
        if (playerHears) expected.Add("Player exit Zone");
        Assert.Equal(expected, log);

        log.Clear();
        // The pair must be forgotten after its exit, even when one side no longer exists: no
        // repeated exit and no late "stay".
        w.StepFixed(3);
        Assert.Empty(log);
    }

    /// <summary>
    /// No step ever sees the collider off, so comparing overlaps alone would give a "stay".
    /// Switching off has to end the contact by itself, and the old contact's exits are delivered
    /// before the new enters.
    /// </summary>
    [Fact]
    public void Switching_a_collider_off_and_on_between_two_steps_reads_as_exit_then_a_new_enter()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Make.Box(w, "Zone", Vector3.Zero, new(4, 4, 4), trigger: true).Logged(log);
        var pad = Make.Sphere(w, "Pad", Vector3.Zero, 1f).Logged(log);
        w.StepFixed();

        ChangeBetweenSteps(w, log, () => { pad.Enabled = false; pad.Enabled = true; });
        w.StepFixed();

        Assert.Equal(["Zone exit Pad", "Pad exit Zone", "Zone enter Pad", "Pad enter Zone"], log);
    }

    /// <summary>
    /// Here a step does run while the pad is away. The inactive pad misses its own exit, so the log
    /// has "Zone exit Pad" without a "Pad exit Zone", yet both sides get a fresh enter afterwards.
    /// </summary>
    [Fact]
    public void A_collider_back_in_place_after_a_frame_away_reports_enter_again()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Make.Box(w, "Zone", Vector3.Zero, new(4, 4, 4), trigger: true).Logged(log);
        var pad = Make.Sphere(w, "Pad", Vector3.Zero, 1f).Logged(log);
        w.StepFixed();

        pad.GameObject.SetActive(false);
        w.StepFixed();
        pad.GameObject.SetActive(true);
        w.StepFixed();

        Assert.Equal(["Zone enter Pad", "Pad enter Zone", "Zone exit Pad", "Zone enter Pad", "Pad enter Zone"], log);
    }

    /// <summary>
    /// Four objects share one spot, giving 6 pairs and 12 messages. Pairs are ordered by the
    /// earlier-created member, then the later one, and within a pair the earlier one is told first.
    /// </summary>
    [Fact]
    public void Delivery_follows_creation_order_and_happens_after_the_whole_sweep()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // Created in this order; placed and enabled in the reverse order so neither space nor registration decides.
        var gears = new[]
        {
            Make.Sphere(w, "G1", new(30, 0, 0), 1f, trigger: true).Logged(log),
            Make.Sphere(w, "G2", new(-20, 0, 0), 1f, trigger: true).Logged(log),
            Make.Sphere(w, "G3", new(10, 0, 0), 1f, trigger: true).Logged(log),
        };
        foreach (var g in gears) g.Enabled = false;
        // The hub is created after the gears, so it comes last in each gear's run of messages. It
        // is not a trigger but still pairs with all three.
        Make.Box(w, "Hub", new(0, 50, 0), new(1, 1, 1)).Logged(log);
        for (int i = gears.Length - 1; i >= 0; i--)
        {
            gears[i].Enabled = true;
            // The offsets of 0, 0.1 and 0.2 are small beside the radius of 1, so each gear
            // overlaps the others and the hub.
            gears[i].Transform.Position = new(0, 50, i * 0.1f);
        }
        // The first message switches every gear off; the others were already found and are still told.
        bool first = true;
        // G1 receives three enters in this step. The latch makes only the first of them switch the
        // gears off, in the middle of delivery.
        gears[0].GameObject.AddComponent<Switcher>().OnEnter = () =>
        {
            if (!first) return;
            first = false;
            foreach (var g in gears) g.Enabled = false;
        };

        // All 12 enters must still arrive although the colliders go off after the first few.
        // Delivering while sweeping, or checking again before each message, would shorten this
        // list.
        w.StepFixed();

        Assert.Equal(
        [
            "G1 enter G2", "G2 enter G1", "G1 enter G3", "G3 enter G1", "G1 enter Hub", "Hub enter G1",
            "G2 enter G3", "G3 enter G2", "G2 enter Hub", "Hub enter G2", "G3 enter Hub", "Hub enter G3",
        ], log);
        log.Clear();
        // The gears stayed off, so this step ends all six pairs. Only colliders were disabled, not
        // objects, so both sides of each pair hear the exit, in the same order as the enters.
        w.StepFixed();
        Assert.Equal(
        [
            "G1 exit G2", "G2 exit G1", "G1 exit G3", "G3 exit G1", "G1 exit Hub", "Hub exit G1",
            "G2 exit G3", "G3 exit G2", "G2 exit Hub", "Hub exit G2", "G3 exit Hub", "Hub exit G3",
        ], log);
    }

    /// <summary>
    /// Lets a test run its own code from inside the delivery of an enter message.
    /// </summary>
    private sealed class Switcher : Behaviour
    {
        public Action? OnEnter;
        protected internal override void OnTriggerEnter(Collider other) => OnEnter?.Invoke();
    }

    /// <summary>
    /// A contact of a child collider is told to the object that holds the Rigidbody. The other side
    /// is still given the child collider itself, hence "Tile enter Probe" and not "Tile enter
    /// Enemy".
    /// </summary>
    [Fact]
    public void The_body_object_hears_its_child_colliders_and_colliders_of_one_body_never_touch_each_other()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var body = w.Create("Enemy");
        // With gravity off the body stays where the shapes were laid out.
        body.AddComponent<Rigidbody>().UseGravity = false;
        body.AddComponent<ContactLog>().Lines = log;
        var probe = Make.Sphere(w, "Probe", Vector3.Zero, 1f, trigger: true);
        probe.Transform.SetParent(body.Transform);
        // The hull encloses the probe, so a pair within the body would show up if it were allowed.
        // It also overlaps the tile, but neither of those two is a trigger.
        var hull = Make.Box(w, "Hull", Vector3.Zero, new(3, 3, 3));
        hull.Transform.SetParent(body.Transform);
        // The tile spans y from -1.5 to -0.5 and the probe reaches down to -1, so they overlap by
        // half a unit.
        Make.Box(w, "Tile", new(0, -1, 0), new(10, 1, 10)).Logged(log);

        w.StepFixed();

        // Probe (on the body) meets the tile; the hull is part of the same body and does not count.
        Assert.Equal(["Enemy enter Tile", "Tile enter Probe"], log);
    }

    /// <summary>
    /// The copy must register its own collider with the world and carry over size, trigger flag and
    /// log component, while the far pad stays silent.
    /// </summary>
    [Fact]
    public void An_instantiated_copy_takes_part_on_its_own_with_the_original_shape()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var pad = Make.Box(w, "Lokvanj", new(100, 0, 0), new(3, 1, 3), trigger: true).Logged(log);
        Make.Sphere(w, "Frog", Vector3.Zero, 0.5f);
        w.StepFixed();
        Assert.Empty(log);

        // At x = 1 with a width of 3 the copy spans -0.5 to 2.5 and covers the frog at the origin.
        var copy = EngineObject.Instantiate(pad, new Vector3(1, 0, 0), Quaternion.Identity);
        w.StepFixed();

        Assert.True(copy.IsInPhysics);
        Assert.True(copy.IsTrigger);
        Assert.Equal(new Vector3(3, 1, 3), copy.Size);
        Assert.Empty(log);   // the original is far away; the copy logs into its own (copied) list
        Assert.Equal(["Lokvanj enter Frog"], copy.GetComponent<ContactLog>()!.Lines);
        // Single also fails if the copy was registered twice or left out. The limit of 50
        // separates it from the first pad at x = 100.
        Assert.Same(copy.GameObject, w.PhysicsWorld.Colliders.Single(c => c.IsTrigger && c.Transform.Position.X < 50).GameObject);
    }

    /// <summary>
    /// One of the two is a trigger, so the trigger rule alone would let this pair report. Sharing
    /// an object is what rules it out, here without any Rigidbody.
    /// </summary>
    [Fact]
    public void Colliders_on_one_object_do_not_report_each_other()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var go = w.Create("Gear");
        go.AddComponent<ContactLog>().Lines = log;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        go.AddComponent<BoxCollider>();

        w.StepFixed();

        Assert.Empty(log);
    }

    /// <summary>
    /// Enabled on a behaviour does not gate contact messages; it differs in this from an inactive
    /// object, which hears nothing.
    /// </summary>
    [Fact]
    public void A_switched_off_behaviour_still_hears_contacts_and_a_throwing_one_does_not_stop_the_others()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var zone = Make.Box(w, "Zone", Vector3.Zero, new(2, 2, 2), trigger: true);
        // The zone is told before the ball, so an exception that escaped from here would cost at
        // least the ball's line. It has to be caught per call and written to the log.
        zone.GameObject.AddComponent<Thrower>();
        zone.GameObject.AddComponent<ContactLog>().Lines = log;
        zone.GameObject.GetComponent<ContactLog>()!.Enabled = false;
        Make.Sphere(w, "Ball", Vector3.Zero, 0.5f).Logged(log);

        w.StepFixed();

        Assert.Equal(["Zone enter Ball", "Ball enter Zone"], log);
        Assert.True(w.LoggedContaining("OnTriggerEnter of Thrower on 'Zone' threw InvalidOperationException"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Most rows come in pairs just either side of the limit. A 2-cube turned 45° reaches √2 =
    /// 1.414 from its centre, so against a face at 1 the limit is 2.414. A ball at (1.8, 1.8) is
    /// 0.8 × √2 = 1.13 from the cube's edge at (1, 1), more than its radius; at 1.6 it is 0.85 and
    /// touches. Over the plane's edge at 5, the turned cube reaches 5.5 - 1.414 = 4.09 (contact) or
    /// 6.5 - 1.414 = 5.09 (none).
    /// </summary>
    [Theory]
    // Shapes: cube10 / cube2 (boxes), cube2y45 (box turned 45° about Y), cube2z45 (about Z), ball1 (sphere r 1),
    // pillY / pillX (capsule r 1, height 4, along Y / X), plane (the 10×10 primitive mesh, facing up),
    // wall (that mesh stood up, turned 90° about X).
    [InlineData("cube10", "cube10", 10f, 0f, 0f, false)]        // neighbouring tiles touch face to face
    [InlineData("cube10", "cube10", 9.99f, 0f, 0f, true)]
    [InlineData("cube2", "cube2z45", 2.41421356f, 0f, 0f, false)] // a corner resting on a face
    [InlineData("cube2", "cube2z45", 2.4f, 0f, 0f, true)]
    [InlineData("cube2", "cube2y45", 2.2f, 0f, 2.2f, false)]     // bounds overlap, the boxes do not
    [InlineData("cube2", "ball1", 2f, 0f, 0f, false)]
    [InlineData("cube2", "ball1", 1.99f, 0f, 0f, true)]
    [InlineData("cube2", "ball1", 1.8f, 0f, 1.8f, false)]        // near the edge, outside it
    [InlineData("cube2", "ball1", 1.6f, 0f, 1.6f, true)]
    [InlineData("cube2", "pillY", 1.8f, 0f, 1.8f, false)]
    [InlineData("cube2", "pillY", 1.6f, 0f, 1.6f, true)]
    [InlineData("cube2", "pillX", 3f, 0f, 0f, false)]            // end cap on the face
    [InlineData("cube2", "pillX", 2.99f, 0f, 0f, true)]
    [InlineData("ball1", "ball1", 2f, 0f, 0f, false)]
    [InlineData("ball1", "ball1", 1.99f, 0f, 0f, true)]
    [InlineData("pillY", "pillY", 2f, 1f, 0f, false)]            // side by side
    [InlineData("pillY", "pillY", 1.99f, 1f, 0f, true)]
    [InlineData("pillY", "pillX", 0f, 3f, 0f, false)]            // tip on the side
    [InlineData("pillY", "pillX", 0f, 2.99f, 0f, true)]
    [InlineData("cube10", "ball1", 0f, 0f, 0f, true)]            // wholly inside a trigger counts
    [InlineData("plane", "cube2", 0f, 1f, 0f, false)]            // resting on a walk surface
    [InlineData("plane", "cube2", 0f, 0.99f, 0f, true)]
    [InlineData("plane", "cube2y45", 5.5f, 0.5f, 0f, true)]      // a corner reaching over the surface's edge
    [InlineData("plane", "cube2y45", 6.5f, 0.5f, 0f, false)]
    [InlineData("plane", "ball1", 0f, 1f, 0f, false)]
    [InlineData("plane", "ball1", 3f, 0.99f, 3f, true)]
    [InlineData("plane", "pillX", 0f, -1f, 0f, false)]           // under the surface, touching it
    [InlineData("plane", "pillX", 0f, -0.99f, 0f, true)]
    [InlineData("plane", "plane", 0f, 0f, 5f, false)]            // coplanar surfaces have no depth to share
    [InlineData("plane", "wall", 0f, 0.5f, 2.5f, true)]          // surfaces crossing each other
    [InlineData("plane", "wall", 0f, 5f, 2f, false)]             // a wall standing on the surface
    public void Overlap_is_strict_and_exact_for_each_pair_of_shapes(string first, string second, float x, float y, float z, bool inContact)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // Only A has a log and only A is a trigger, so a contact gives exactly one line.
        Shape(w, first, "A", Vector3.Zero, trigger: true).Logged(log);
        Shape(w, second, "B", new Vector3(x, y, z), trigger: false);

        w.StepFixed();

        Assert.Equal(inContact ? ["A enter B"] : [], log);
    }

    /// <summary>
    /// Turns the names used in the rows above into colliders. An unknown name throws, so a mistyped
    /// row fails instead of passing as "no contact". For the capsules, the number before the
    /// trigger flag is the axis: 1 for Y, 0 for X.
    /// </summary>
    internal static Collider Shape(TestWorld w, string kind, string name, Vector3 at, bool trigger) => kind switch
    {
        "cube10" => Make.Box(w, name, at, new(10, 10, 10), trigger),
        "cube2" => Make.Box(w, name, at, new(2, 2, 2), trigger),
        "cube2y45" => Make.Box(w, name, at, new(2, 2, 2), trigger, euler: new(0, 45, 0)),
        "cube2z45" => Make.Box(w, name, at, new(2, 2, 2), trigger, euler: new(0, 0, 45)),
        "ball1" => Make.Sphere(w, name, at, 1f, trigger),
        "pillY" => Make.Capsule(w, name, at, 1f, 4f, 1, trigger),
        "pillX" => Make.Capsule(w, name, at, 1f, 4f, 0, trigger),
        "plane" => Make.MeshSurface(w, name, PrimitiveMeshes.Plane, at, trigger),
        "wall" => Turned(Make.MeshSurface(w, name, PrimitiveMeshes.Plane, at, trigger), new(90, 0, 0)),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Rotates the collider about its own position and returns the same object, so it fits in a
    /// switch arm.
    /// </summary>
    private static Collider Turned(Collider c, Vector3 euler)
    {
        c.Transform.EulerAngles = euler;
        return c;
    }

    /// <summary>
    /// Tiles 10 wide at a spacing of 10 share faces exactly, but turning and moving the board
    /// brings rounding into their world positions. Such tiny errors must not read as overlaps, or
    /// neighbouring tiles would report each other.
    /// </summary>
    [Fact]
    public void Tiles_on_a_turned_and_moved_board_touch_their_neighbours_without_contact()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var board = w.Create("Tiles01", (3.3f, 1.7f, -7.1f));
        board.Transform.EulerAngles = new(0, 90, 0);
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
            {
                // With x in the outer loop T11 is created before T21, which fixes the order of the
                // two lines expected at the end.
                var tile = Make.Box(w, $"T{x}{z}", Vector3.Zero, new(10, 1, 10), trigger: true).Logged(log);
                tile.Transform.SetParent(board.Transform);
                tile.Transform.LocalPosition = new(x * 10, 0, z * 10);
                // Quarter turns leave a square tile's footprint unchanged while giving neighbours
                // different rotations.
                tile.Transform.LocalEulerAngles = new(0, 90 * (x + z), 0);
            }
        // Moving the parent after the tiles are in place also checks that the colliders follow
        // their parent.
        board.Transform.Position += new Vector3(0.37f, 0, 0.91f);
        w.StepFixed();
        Assert.Empty(log);

        // Slide one tile half-way onto its neighbour: now they meet.
        w.Get("Tiles01/T11").Transform.LocalPosition = new(15, 0, 10);
        // T11 now covers local x 10 to 20 and T21 covers 15 to 25, an overlap of 5. In z it still
        // only touches the rows beside it, so just one pair reports.
        w.StepFixed();
        Assert.Equal(["T11 enter T21", "T21 enter T11"], log);
    }
}
