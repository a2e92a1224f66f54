/*
 * Checks what a tap on the screen leads to: a walk, a pulse of the tile, a wake-up, a staff
 * pick-up or nothing. Most tests open the shipped hero scene, turn a target into a screen point,
 * tap it and step the world, because the tap shows its effect only once frames have run. They then
 * read the outcome from the hero's walking flag and agent path, the arrow marker, the recorded
 * audio posts and the cinematic events. The sleeping-hero tests at the end build small scenes in
 * code instead, since there the scene's name decides the result.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.player;

public sealed class MoveToTapTests
{
    private static GameObject Arrow(TestWorld world) => world.Get("Hero/Arrow");

    /// <summary>Taps a world point on the ground: the screen point it shows at.</summary>
    private static void TapWorld(TestWorld world, Vector3 point)
    {
        // The screen point's depth is dropped, so the tap lands on whatever the camera sees first
        // along that line, which is the wanted point only when nothing stands in front of it.
        var s = Camera.Main!.WorldToScreenPoint(point);
        world.Input.Tap(new Vector2(s.X, s.Y));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("tilesMoving")]
    [InlineData("cinematic")]
    [InlineData("wakeUp")]
    public void Locked_input_or_a_hero_getting_up_ignores_the_tap(string lockKind)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // The locks come by different routes: two static flags, an event, and an animator state.
        // The last needs a step so that the state is current before the tap arrives.
        switch (lockKind)
        {
            case "menu": GameManager.menuOpen = true; break;
            case "tilesMoving": GameManager.tilesMoving = true; break;
            case "cinematic": EventManager.FireCinematicStartEvent(false); break;
            case "wakeUp": world.HeroAnimator().Play("wakeUp"); world.Step(); break;
        }
        world.TapOn(world.Get("Tiles01/T21"));
        world.Step(10);
        Assert.False(hero.walking);
        Assert.False(Arrow(world).ActiveSelf);
        Assert.Equal(0, world.Posts("WalkingStart"));
    }

    [Fact]
    public void A_tap_wakes_a_sleeping_hero_even_in_a_cinematic_and_never_walks()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var anim = world.HeroAnimator();
        anim.Play("down");
        world.Step();
        // This event alone makes a tap do nothing for a hero who is up, so the wake-up has to be
        // decided ahead of the cinematic lock.
        EventManager.FireCinematicStartEvent(true);
        world.TapOn(world.Get("Tiles01/T21"));
        world.Step(2);
        Assert.Equal(1, world.Posts("PlayerWakeUp"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("wakeUp"));
        world.Step(10);
        Assert.False(hero.walking);
        Assert.False(Arrow(world).ActiveSelf);
    }

    [Fact]
    public void A_tap_on_her_own_tile_does_nothing()
    {
        using var world = HeroScene.Open();
        world.WalkTo("T21");
        // The walk onto the tile left its own WalkingStart in the record, which would spoil the
        // zero count below.
        world.Audio.ClearRecord();
        var graphic = world.Get("Tiles01/T21/Graphic");
        world.TapOn(world.Get("Tiles01/T21"));
        // A pulse shrinks the graphic for 0.15 s, so after 0.1 s one started by this tap would
        // still show as a scale below 1.
        world.RunFor(0.1);
        Assert.False(world.Hero().walking);
        Assert.Equal(Vector3.One, graphic.Transform.LocalScale);
        Assert.Equal(0, world.Posts("TileClick") + world.Posts("WalkingStart"));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void An_unreachable_tile_pulses_unless_scaling_is_off_or_it_is_blocked(bool tileScaling, bool blocked, bool pulses)
    {
        using var world = HeroScene.Open();
        // A tileScaling of true holds the pulse back: the row that sets it expects no shrinking
        // and no click sound, and the pulse appears only when both this and blocked are false.
        world.Get("InputManager").GetComponent<MoveToTap>()!.tileScaling = tileScaling;
        var tile = world.TileAt("T41");
        tile.blocked = blocked;
        var graphic = tile.Transform.Find("Graphic")!;
        world.TapOn(tile.GameObject);
        // The lowest scale is gathered frame by frame because the graphic is back at 1 when the
        // loop ends, so a look at the end alone would miss the pulse. It is compared to two
        // decimals, as a frame need not fall exactly on the low point.
        float least = 1f;
        for (int i = 0; i < 24; i++)
        {
            world.Step();
            least = MathF.Min(least, graphic.LocalScale.X);
        }
        // In to 0.6 over 0.15 s and back out over 0.15 s.
        Assert.Equal(pulses ? 0.6f : 1f, least, 2);
        Assert.Equal(1f, graphic.LocalScale.X, 3);
        Assert.Equal(pulses ? 1 : 0, world.Posts("TileClick"));
        Assert.False(world.Hero().walking);
        Assert.False(Arrow(world).ActiveSelf);
    }

    [Theory]
    [InlineData("T21", 0.53f)]
    [InlineData("T23", 2.63f)]
    public void The_marker_stands_above_the_tile_centre_higher_on_a_bridge(string tile, float lift)
    {
        using var world = HeroScene.Open();
        var t = world.Get("Tiles01/" + tile);
        world.TapOn(t);
        world.Step();
        Assert.True(Arrow(world).ActiveSelf);
        // The height counts from the TileCollider child, not from the tile's root. The bridge tile
        // T23 needs 2.1 units more than T21 (2.63 against 0.53).
        var expected = t.Transform.Find("TileCollider")!.Position + new Vector3(0, lift, 0);
        Assert.True(Vector3.Distance(expected, Arrow(world).Transform.Position) < 1e-3f, $"marker at {Arrow(world).Transform.Position}, expected {expected}");
        Assert.Equal(1, world.Posts("WalkingStart"));
        Assert.True(world.Hero().agent!.HasPath);
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.3f, true)]
    public void A_tap_on_the_fine_ground_must_be_more_than_a_unit_away(float distance, bool walks)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // The offset lies along X only, so it equals her distance to the tapped point: 0.9 falls
        // short of the one-unit limit and 1.3 passes it.
        var target = hero.Transform.Position + new Vector3(distance, 0, 0);
        TapWorld(world, target);
        world.Step(2);
        Assert.Equal(walks, hero.walking);
        Assert.Equal(walks, Arrow(world).ActiveSelf);
        if (walks) Assert.True(Vector3.Distance(Arrow(world).Transform.Position, target + new Vector3(0, 0.53f, 0)) < 0.05f);
    }

    [Fact]
    public void A_coarse_tap_snaps_to_the_nearest_fine_vertex_and_needs_it_more_than_1_5_units_away()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // Beyond the fine ground's far edge (z 40): the nearest vertex is (5, 0, 40).
        TapWorld(world, new Vector3(5.3f, -0.05f, 41.5f));
        world.Step(2);
        Assert.True(hero.walking);
        Assert.True(Vector3.Distance(new Vector3(5, 0.53f, 40), Arrow(world).Transform.Position) < 1e-3f);
        world.RunUntil(() => !hero.walking, 900, "the walk to the edge");

        // Standing 1 unit from that vertex, the same kind of tap snaps too near her.
        hero.agent!.Warp(new Vector3(5, 0, 39));
        // Hidden by hand so that the last check speaks for the second tap alone, whatever the
        // first walk left showing.
        Arrow(world).SetActive(false);
        world.Step();
        TapWorld(world, new Vector3(5.3f, -0.05f, 41.5f));
        world.Step(2);
        Assert.False(hero.walking);
        Assert.False(Arrow(world).ActiveSelf);
    }

    [Fact]
    public void Guide_paths_snap_to_their_nearest_vertex_or_to_the_origin_when_that_is_nearer()
    {
        using var world = HeroScene.Open();
        var move = world.Get("InputManager").GetComponent<MoveToTap>()!;
        var guide = world.Create("Guide").AddComponent<GuidePath>();
        guide.Vertices = new List<Vector3> { new(30, 0, 30), new(32, 0, 30) };
        // Replaces the whole list, so paths set up in the scene cannot supply a nearer vertex.
        move.navPaths = new List<GuidePath> { guide };
        // From (31.5, 0, 31) the second vertex is about 1.1 away and the first about 1.8, so the
        // second wins although it comes later in the list.
        Assert.Equal(new Vector3(32, 0, 30), move.ClosestVertexOnPath(new Vector3(31.5f, 0, 31)));
        Assert.Equal(new Vector3(30, 0, 30), move.ClosestVertexOnPath(new Vector3(31, 0, 30))); // a tie keeps the first
        // The origin is about 2.8 away and the nearest guide vertex about 39.6. The origin
        // competes like a vertex, so a caller can get a point that is on no path.
        Assert.Equal(Vector3.Zero, move.ClosestVertexOnPath(new Vector3(2, 0, 2)));
    }

    [Theory]
    [InlineData("idle", true)]
    [InlineData("startle", false)]
    [InlineData("alert", false)]
    public void A_tap_on_the_flying_creature_walks_to_it_unless_she_is_startled(string state, bool walks)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var creature = world.Create("LemeshFlying", new Vector3(10, 0, 34));
        creature.Layer = 13;
        var box = creature.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Raised by half its height, the box spans 0 to 2 above the creature's feet. It is a
        // trigger, so taps must be able to hit triggers.
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(2, 2, 2);
        world.Step();
        if (state != "idle")
        {
            world.HeroAnimator().SetBool("bool_loopAlert", true); // keeps her alert after the startle
            world.HeroAnimator().Play(state);
            world.Step();
        }
        world.TapOn(creature);
        world.Step(2);
        // The path is checked instead of the marker, because a walk to the creature shows no
        // marker even when the tap is accepted.
        Assert.Equal(walks, hero.agent!.HasPath);
        Assert.False(Arrow(world).ActiveSelf, "no marker for the creature");
    }

    /// <summary>A tappable staff lying at <paramref name="at"/>, turned to 90°, under a parent the pick-up hides.</summary>
    private static (GameObject Lying, GameObject Staff) LyingStaff(TestWorld world, Vector3 at)
    {
        var lying = world.Create("StaffLying", at);
        var staff = world.Create("Staff");
        // With false the staff keeps its local pose, so it moves from the origin to where its new
        // parent lies.
        staff.Transform.SetParent(lying.Transform, false);
        // This angle is the direction the pick-up test expects her to face before she bends for
        // the staff.
        staff.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        staff.Layer = 13;
        var box = staff.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(2, 1, 2);
        world.Get("InputManager").GetComponent<MoveToTap>()!.staffAnimator = staff.AddComponent<Animator>();
        return (lying, staff);
    }

    [Fact]
    public void The_staff_pick_up_walks_turns_picks_up_and_gives_her_the_staff_under_the_lock()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // The call switches the staff state over, so it must run exactly once here; the check
        // after it confirms that she is without the staff.
        hero.DinoChangeStaffStatus(); // she starts without it
        Assert.True(hero.noStap);
        var (lying, staff) = LyingStaff(world, new Vector3(9, 0, 33));
        var cin = new HeroScene.Cinematics();
        world.Step();

        world.TapOn(staff);
        world.Step();
        // One frame after the tap the lock is already on, so it covers the walk to the staff and
        // not just the pick-up itself.
        Assert.Equal("start:False", cin.Seen.Single());
        world.RunUntil(() => world.HeroAnimator().GetCurrentAnimatorStateInfo(0).IsName("staffPickUp"), 900, "the pick-up");
        Assert.True(MathF.Abs(hero.Transform.Position.X - 9f) <= 0.01f);
        Assert.Equal(90f, hero.Transform.LocalEulerAngles.Y, 0);
        Assert.True(GameManager.instance!.cinematic);
        Assert.True(hero.noStap, "not yet in her hands");
        world.RunUntil(() => cin.Seen.Count == 2, 600, "the end of the sequence");
        Assert.Equal("end:False", cin.Seen[1]);
        Assert.False(hero.noStap);
        // The flag, the visible model and the animator controller have to change together; without
        // the staff she runs on the PlayerNoStaff controller.
        Assert.True(world.Get("Hero/Player/Dino/Model/ArmR/Staff/DinoStaff1").ActiveSelf);
        Assert.False(lying.ActiveSelf, "the lying staff is gone");
        Assert.Equal("Player", world.HeroAnimator().RuntimeAnimatorController!.Name);
    }

    // The fine walk surface ends at x = 17 and z = 40: a staff just past its corner is never
    // reached exactly, one far past it is never reached at all, and one on the surface but
    // more than the walk limit away at a crawl is given up on the way.
    [Theory]
    [InlineData(17.3f, 40.3f, 7f, true)]
    [InlineData(22f, 46f, 7f, false)]
    [InlineData(9f, 33f, 0.1f, false)]
    public void A_staff_she_cannot_reach_soon_is_picked_up_from_close_by_or_given_up_and_the_lock_lifts(float staffX, float staffZ, float speed, bool picksUp)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        hero.DinoChangeStaffStatus();
        hero.agent!.Speed = speed;
        // The surface's corner is (17, 40): the first staff lies about 0.4 beyond it and the
        // second about 7.8. The third is on the surface, where only the speed of 0.1 keeps her
        // from it.
        var (lying, staff) = LyingStaff(world, new Vector3(staffX, 0, staffZ));
        var cin = new HeroScene.Cinematics();
        world.Step();

        world.TapOn(staff);
        // Waits for the closing event in each row, since a failed pick-up must release the input
        // lock just as a finished one does.
        world.RunUntil(() => cin.Seen.Count == 2, 60 * 30, "the lock to lift");
        Assert.Equal(new[] { "start:False", "end:False" }, cin.Seen);
        Assert.False(GameManager.instance!.cinematic);
        Assert.Equal(picksUp, !hero.noStap);
        Assert.Equal(picksUp, !lying.ActiveSelf);
        Assert.Equal(!picksUp, world.LogLines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("does not pick it up")));
    }
}

/// <summary>Sleeping heroes in the two staff scenes, built in code under those scene names.</summary>
public sealed class StaffSceneWakeTests
{
    /// <summary>
    /// In the Level04 scenes she wakes only when automaticStaff is set and a Staff object exists;
    /// either one alone leaves her asleep. Level03_1 needs neither.
    /// </summary>
    [Theory]
    [InlineData("Level04_4", false, true, false)]
    [InlineData("Level04_5", true, false, false)]
    [InlineData("Level04_5", true, true, true)]
    [InlineData("Level03_1", false, false, true)]
    public void A_tap_on_a_sleeping_hero_wakes_her_outside_the_staff_scenes_or_with_the_automatic_staff(string scene, bool automaticStaff, bool staffPresent, bool wakes)
    {
        using var world = new TestWorld();
        // The shipped controller is used so that the down and wakeUp states, and the way between
        // them, are the real ones.
        var controller = AnimatorController.FromJson("Player", File.ReadAllText(Path.Combine(TestWorld.RepoContent.Root!, "animators", "Player.json")));
        world.AddScene(scene, s =>
        {
            s.CreateGameObject("GameManager").AddComponent<GameManager>();
            var cam = s.CreateGameObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var hero = s.CreateGameObject("Player");
            var dino = s.CreateGameObject("Dino");
            dino.Transform.SetParent(hero.Transform, false);
            var anim = dino.AddComponent<Animator>();
            anim.RuntimeAnimatorController = controller;
            hero.AddComponent<NavMeshAgent>();
            // Set while the scene is being built, so that she is already lying down when the first
            // frames run; this is confirmed before the tap.
            hero.AddComponent<Player>().down = true;
            if (staffPresent) s.CreateGameObject("Staff");
            var input = s.CreateGameObject("InputManager");
            input.AddComponent<GestureRecognizer>();
            input.AddComponent<MoveToTap>().automaticStaff = automaticStaff;
        });
        world.Load(scene);
        world.Step(3);
        var heroAnim = world.Get("Player/Dino").GetComponent<Animator>()!;
        Assert.True(heroAnim.GetCurrentAnimatorStateInfo(0).IsName("down"));

        // Aimed at no object: a tap on a bare screen point is enough to wake her.
        world.Input.Tap(new Vector2(640, 360));
        world.Step(2);
        // The sound is posted in each row, even where she stays down, so it is no proof that she
        // woke; the animator state is.
        Assert.Equal(1, world.Posts("PlayerWakeUp"));
        Assert.Equal(wakes, heroAnim.GetCurrentAnimatorStateInfo(0).IsName("wakeUp"));
        // The automatic pick-up holds the lock from the waking tap.
        Assert.Equal(wakes && automaticStaff, GameManager.instance!.cinematic);
    }
}
