/*
 * Runs small story scripts in worlds built in code and checks what they do to the lock, the
 * animators, the audio record and the scene objects. Each test builds its own world, adds the
 * script under test, fires an event, a tap or a warp, and then moves time on with Step and RunFor.
 * Most timing checks bracket a moment: one assertion just before it is due and one just after, so
 * changing a delay in a script means moving both sides. World, Hero and ValveScene supply the
 * common setup, and StoryScene.Animated supplies animators that declare just the parameters a test
 * names.
 */
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.levels.story;

/// <summary>The wise tree, the stone valve intro, the scripted fall, the TV prompt sound and the end-of-level decorations.</summary>
public sealed class StoryPiecesTests
{
    /// <summary>
    /// Builds the base that the hero and valve tests share. The gesture recognizer is added only on
    /// request, so a test that taps must pass input: true, as ValveScene does.
    /// </summary>
    private static TestWorld World(bool input = false)
    {
        var world = new TestWorld();
        world.Create("GameManager").AddComponent<GameManager>();
        // The camera sits one unit back in z because from straight overhead its view would run
        // along the world's up axis, which leaves LookAt no defined roll.
        var cam = world.Create("Main Camera", new Vector3(0, 60, -1));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.LookAt(Vector3.Zero);
        if (input) world.Create("InputManager").AddComponent<GestureRecognizer>();
        // The box is half a unit thick and centred at y -0.25, so its walkable top lies at y 0,
        // the height at which the tests place the hero. It reaches 40 units each way from the
        // origin.
        world.Create("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
        return world;
    }

    /// <summary>
    /// The animator child is made before Player is added, and it is her only child here, which is
    /// why the fall test can fetch it with GetChild(0). noStap is set after the component is added
    /// but before the test's first step.
    /// </summary>
    private static Player Hero(TestWorld world, Vector3 at, bool noStap = false)
    {
        var go = world.Create("Player", at);
        go.AddComponent<NavMeshAgent>();
        go.AddComponent<SphereCollider>().IsTrigger = true;
        StoryScene.Animated(world, "Dino", go, ["trigger_fallWeb", "trigger_idle", "channel:bool", "walk:bool", "down:bool"]);
        var hero = go.AddComponent<Player>();
        hero.noStap = noStap;
        return hero;
    }

    /// <summary>
    /// Reads the shared static GameManager, so it needs a world that has created one; World does
    /// that first.
    /// </summary>
    private static bool Locked => GameManager.instance!.cinematic;

    /// <summary>
    /// Counts over the whole recording since the world was made, so repeated checks in one test
    /// expect running totals, not new posts.
    /// </summary>
    private static int Posts(TestWorld world, string name, AudioAction action = AudioAction.Play) =>
        world.Audio.Recorded.Count(p => p.Event == name && p.Action == action);

    // ---------------- the wise tree ----------------

    [Theory]
    [InlineData(true, 6.5)]
    [InlineData(false, 1.0)]
    public void The_wise_tree_gives_the_staff_only_to_a_hero_without_one_then_points_and_releases_the_lock_once(bool noStap, double pointAt)
    {
        using var world = World();
        var hero = Hero(world, new Vector3(0, 0, -10), noStap);
        var tree = StoryScene.Animated(world, "MudroDrvo", null, ["trigger_point", "point:bool"]);
        var arm = world.Create("ArmTimeline");
        arm.SetActive(false);
        var drvo = tree.GameObject.AddComponent<MudroDrvo>();
        drvo.timelineDrvoRuka = arm;
        world.Step(2);
        // Starts listening before the start event is fired, so that Seen covers the whole
        // cinematic and the count of releases further down is complete.
        var cin = new HeroScene.Cinematics();
        // The test takes the lock itself; the tree is only expected to release it.
        EventManager.FireCinematicStartEvent(true);

        EventManager.FireEnteredWaypointEvent("PticaFlyAwayTrigger", hero.GameObject.GetComponent<Collider>()!);
        Assert.Equal(noStap ? 1 : 0, Posts(world, "BigTreeArm"));
        Assert.Equal(noStap, arm.ActiveSelf);
        double elapsed = 0;
        if (noStap)
        {
            // This is the time used by the two runs below, 5.4 + 0.2. The staff must change hands
            // between those marks, so noStap is still true at 5.4 s and false at 5.6 s.
            elapsed = 5.6;
            world.RunFor(5.4);
            Assert.True(hero.noStap);
            world.RunFor(0.2);
            Assert.False(hero.noStap, "she holds the staff now");
        }
        // Stops 0.15 s short of the pointing moment, and the next run ends 0.15 s past it. Without
        // the staff this run lasts 6.5 - 5.6 - 0.15 = 0.75 s, giving checks at 6.35 s and 6.65 s;
        // with it, 1.0 - 0 - 0.15 gives checks at 0.85 s and 1.15 s.
        world.RunFor(pointAt - elapsed - 0.15);
        Assert.False(tree.IsTriggerSet("trigger_point"));
        Assert.True(Locked);
        world.RunFor(0.3);
        Assert.True(tree.IsTriggerSet("trigger_point") && tree.GetBool("point"));
        Assert.False(Locked);
        Assert.False(hero.noStap);

        // A second pass: no second staff (which would take it away again) and no second release.
        EventManager.FireEnteredWaypointEvent("PticaFlyAwayTrigger", hero.GameObject.GetComponent<Collider>()!);
        // Eight seconds outlast the longer of the two sequences, 6.5 s, so a repeated gift or
        // release would have shown by now.
        world.RunFor(8);
        Assert.False(hero.noStap);
        Assert.Equal(1, cin.Seen.Count(e => e == "end:True"));

        // The count is taken just before the destroy and compared as a difference, because other
        // objects may listen to the same event. A handler left behind would keep a destroyed tree
        // reacting to waypoints.
        int handlers = EventManager.HandlerCount("EnteredWaypointEvent");
        EngineObject.Destroy(tree.GameObject);
        world.Step();
        Assert.Equal(handlers - 1, EventManager.HandlerCount("EnteredWaypointEvent"));
    }

    // ---------------- the stone valve intro ----------------

    public sealed class FakeTracks : Behaviour
    {
        /// <summary>
        /// The flag the valve script is expected to raise while the rails slide and lower
        /// afterwards. ValveScene sets it to false first, since starting from true would hide the
        /// change made by a tap.
        /// </summary>
        public bool stoped = true;
    }

    /// <summary>
    /// Returns a live world that the caller must dispose; both valve tests do so with a using
    /// declaration right after unpacking the tuple.
    /// </summary>
    private static (TestWorld world, SiriStecakIntro intro, GameObject stone, FakeTracks tracks) ValveScene()
    {
        var world = World(input: true);
        // The stone and the tiles are 20 units apart with boxes 4 wide, so a tap aimed at the
        // centre of one cannot land on the other. Tag and layer are set on both, and the tag is
        // what differs between them apart from name and place.
        var stone = world.Create("Stone", new Vector3(-10, 0, 0));
        stone.Tag = "StecakIntro";
        stone.Layer = 13;
        stone.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        var tiles = world.Create("StoneTiles", new Vector3(10, 0, 0));
        tiles.Tag = "StecakTiles";
        tiles.Layer = 13;
        tiles.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        world.Create("BoardManager").AddComponent<BoardManager>();
        var tracks = world.Create(SiriStecakIntro.TracksObject).AddComponent<FakeTracks>();
        tracks.stoped = false;
        var intro = world.Create("Intro").AddComponent<SiriStecakIntro>();
        intro.valve = world.Create("Valve");
        intro.valve2 = world.Create("Valve2");
        // The rails start at x 0 and the targets lie at x 7 and 14, so the x position alone tells
        // how many turns have moved them.
        intro.rails = world.Create("Rails", new Vector3(0, 0, 20));
        intro.target1 = world.Create("Target1", new Vector3(7, 0, 0));
        intro.target2 = world.Create("Target2", new Vector3(14, 0, 0));
        intro.tutorial = world.Create("Tutorial");
        world.Step(2);
        return (world, intro, stone, tracks);
    }

    [Fact]
    public void The_first_two_valve_taps_slide_the_rails_on_holding_the_tracks_and_later_ones_are_ignored()
    {
        var (world, intro, stone, tracks) = ValveScene();
        using var _ = world;
        var tap = world.Input.ScreenPointOf(stone);

        world.Input.Tap(tap);
        Assert.True(Locked);
        Assert.True(tracks.stoped);
        // The slide and the half turn must be finished by 0.45 s, and the tracks and the lock
        // released by 0.55 s, after the further 0.1 s.
        world.RunFor(0.45);
        Assert.Equal(7f, intro.rails!.Transform.Position.X, 3);
        Assert.Equal(180f, intro.valve!.Transform.LocalEulerAngles.Z, 1);
        world.RunFor(0.1);
        Assert.False(tracks.stoped);
        Assert.False(Locked);
        Assert.False(intro.tutorial!.ActiveSelf);

        world.Input.Tap(tap);
        Assert.False(Locked, "only the first turn locks the input");
        Assert.True(tracks.stoped);
        world.RunFor(0.6);
        Assert.Equal(14f, intro.rails.Transform.Position.X, 3);
        // Two half turns add up to 360 degrees, which may be reported as 0 or as 360; the
        // remainder makes both read as 0.
        Assert.Equal(0f, intro.valve.Transform.LocalEulerAngles.Z % 360f, 1);
        Assert.False(tracks.stoped);

        // A third tap that counted would raise tapCount to 3 or turn the valve to 180 degrees
        // again, so the angle is checked as well as the rails.
        world.Input.Tap(tap);
        world.RunFor(0.6);
        Assert.Equal(2, intro.tapCount);
        Assert.Equal(14f, intro.rails.Transform.Position.X, 3);
        Assert.Equal(0f, intro.valve.Transform.LocalEulerAngles.Z % 360f, 1);
    }

    [Fact]
    public void A_stone_tile_tap_turns_the_second_valve_and_flips_the_board_but_not_during_a_cinematic()
    {
        var (world, intro, _, _) = ValveScene();
        using var __ = world;
        var tiles = world.Get("StoneTiles");
        world.Input.Tap(world.Input.ScreenPointOf(tiles));
        Assert.True(Locked, "the flip holds the input");
        // This tap arrives while the lock is held. Had it been accepted, the second valve would
        // have made another half turn and would not rest at 180 degrees.
        world.Input.Tap(world.Input.ScreenPointOf(tiles));
        world.RunFor(0.7);
        Assert.False(Locked);
        Assert.Equal(180f, intro.valve2!.Transform.LocalEulerAngles.Z, 1);
        // The tiles must leave the first valve alone, which shows that the two tap targets are
        // told apart.
        Assert.Equal(0f, intro.valve!.Transform.LocalEulerAngles.Z, 1);
    }

    // ---------------- the scripted fall ----------------

    [Fact]
    public void The_fall_holds_the_hero_then_puts_her_at_the_target_with_her_agent_back_and_happens_once()
    {
        using var world = World();
        // She starts 20 units from the trigger box, which reaches only 2 units from the origin, so
        // the setup steps cannot start the fall.
        var hero = Hero(world, new Vector3(-20, 0, 0));
        var flare = world.Create("Flare");
        hero.lensFlare = flare;
        var volume = world.Create("FallTrigger");
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        var fall = volume.AddComponent<DinaFallDown>();
        fall.fallDownTarget = world.Create("FallTarget", new Vector3(20, 0, 20));
        fall.waypoint = world.Create("NextWaypoint");
        fall.waypoint.SetActive(false);
        world.Step(2);
        var anim = hero.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;

        // Warping into the box stands in for walking there, and the trigger is noticed during the
        // run that follows.
        hero.agent!.Warp(Vector3.Zero);
        world.RunFor(0.1);
        Assert.True(hero.agentOverride);
        Assert.False(hero.agent.Enabled);
        Assert.True(anim.IsTriggerSet("trigger_fallWeb"));
        world.RunFor(0.5);
        Assert.False(flare.ActiveSelf);
        // Brings the clock to 5.1 s, when she must be at the target with control returned. The
        // flare is still hidden then and comes back only by 5.6 s.
        world.RunFor(4.5);
        Assert.False(hero.agentOverride);
        Assert.True(hero.agent.Enabled);
        Assert.True(anim.IsTriggerSet("trigger_idle"));
        Assert.Equal(20f, hero.Transform.Position.X, 1);
        Assert.True(fall.waypoint.ActiveSelf);
        Assert.False(flare.ActiveSelf);
        world.RunFor(0.5);
        Assert.True(flare.ActiveSelf);

        // The animator has no transitions to use up a trigger, so the one from the first fall
        // would still be set; it is cleared so that a second fall could be seen.
        anim.ResetTrigger("trigger_fallWeb");
        hero.agent.Warp(Vector3.Zero);
        world.RunFor(0.2);
        Assert.False(anim.IsTriggerSet("trigger_fallWeb"));
        Assert.False(hero.agentOverride);
    }

    // ---------------- the TV prompt sound ----------------

    [Fact]
    public void The_tv_prompt_sounds_every_one_and_a_half_seconds_while_shown_and_is_silenced_when_hidden()
    {
        using var world = World();
        var prompt = world.Create("Prompt");
        // Hidden before the component is added, so that the interval is counted from the
        // SetActive(true) below.
        prompt.SetActive(false);
        prompt.AddComponent<TutorialTvRobot>();
        world.Step();
        prompt.SetActive(true);
        world.RunFor(1.4);
        Assert.Equal(0, Posts(world, "TapTutorial"));
        // The clock is now at 1.4 + 1.7 = 3.1 s, just past the sounds due at 1.5 s and 3.0 s,
        // hence two.
        world.RunFor(1.7);
        Assert.Equal(2, Posts(world, "TapTutorial"));
        prompt.SetActive(false);
        // No step comes between hiding and this check, so the stop has to be posted during
        // SetActive itself.
        Assert.Equal(1, Posts(world, "TapTutorial", AudioAction.Stop));
        world.RunFor(5);
        Assert.Equal(2, Posts(world, "TapTutorial"));

        prompt.SetActive(true);
        // Destroying a prompt that is showing must silence it too, which brings the stops to two.
        EngineObject.Destroy(prompt);
        world.Step();
        Assert.Equal(2, Posts(world, "TapTutorial", AudioAction.Stop));
    }

    // ---------------- end-of-level decorations ----------------

    [Fact]
    public void The_light_flares_along_its_curve_one_point_per_fixed_step_and_only_once()
    {
        using var world = World();
        var go = world.Create("Flash");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.Intensity = 2f;
        var flash = go.AddComponent<LightExplosion>();
        flash.curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        flash.time = 0.1f; // five fixed steps
        go.SetActive(true);
        // Half a second with no call shows that the flare does not start by itself.
        world.RunFor(0.5);
        Assert.Equal(2f, light.Intensity, 3);

        // The argument is a delay: nothing has changed after 0.15 s, and the flare is over by 0.45
        // s.
        flash.EvaluateCurve(0.2f);
        world.RunFor(0.15);
        Assert.Equal(2f, light.Intensity, 3);
        world.RunFor(0.3);
        // Five steps sample the curve at 0, 0.2, 0.4, 0.6 and 0.8. The last sample times the
        // starting intensity gives 0.8 * 2 = 1.6, and that value stays.
        Assert.Equal(1.6f, light.Intensity, 3);
        Assert.True(world.Logged("0.2") && world.Logged("0.8"));
        Assert.Equal(5, flash.counter);

        flash.EvaluateCurve(0f);
        // A fresh value makes any further write visible: a second flare would move the light away
        // from 3.
        light.Intensity = 3f;
        world.RunFor(0.3);
        Assert.Equal(3f, light.Intensity, 3);
    }

    [Fact]
    public void Late_blossom_hides_at_start_and_appears_with_its_animation_after_its_delay()
    {
        using var world = World();
        var blossom = StoryScene.Animated(world, "Blossom", null, ["behar"]);
        blossom.GameObject.AddComponent<BeharDelay>().beharanjeDelay = 2f;
        world.Step();
        Assert.False(blossom.GameObject.ActiveSelf);
        // The delay must keep running while the blossom's own object is inactive. With a delay of
        // 2 s, the checks fall at about 1.9 s and 2.1 s.
        world.RunFor(1.9);
        Assert.False(blossom.GameObject.ActiveSelf);
        world.RunFor(0.2);
        Assert.True(blossom.GameObject.ActiveSelf);
        Assert.True(blossom.IsTriggerSet("behar"));
    }

    [Fact]
    public void End_roses_come_out_a_tenth_of_a_second_apart()
    {
        using var world = World();
        var parent = world.Create("Roses");
        // Parent and roses stay inactive until everything is in place, so the script first runs
        // with all four children present.
        parent.SetActive(false);
        var roses = new GameObject[4];
        for (int i = 0; i < roses.Length; i++)
        {
            roses[i] = world.Create("Rose" + i);
            roses[i].Transform.SetParent(parent.Transform, false);
            roses[i].SetActive(false);
        }
        parent.AddComponent<RosesAppearEnd>();
        parent.SetActive(true);
        world.Step();
        Assert.True(roses[0].ActiveSelf);
        Assert.False(roses[1].ActiveSelf);
        // Rose i is due at i * 0.1 s: at 0.21 s roses 1 and 2 are out, and rose 3 follows by 0.31
        // s.
        world.RunFor(0.21);
        Assert.True(roses[1].ActiveSelf && roses[2].ActiveSelf);
        Assert.False(roses[3].ActiveSelf);
        world.RunFor(0.1);
        Assert.True(roses[3].ActiveSelf);
        Assert.True(world.Logged("0.3"));
    }

    [Fact]
    public void End_trees_shrink_to_nothing_then_each_grows_back_to_its_size_within_the_time_allowed()
    {
        using var world = World();
        var group = world.Create("EndTrees");
        group.SetActive(false);
        var trees = new List<Animator>();
        for (int i = 0; i < 3; i++)
        {
            var tree = StoryScene.Animated(world, "Tree" + i, group, ["trigger_click"]);
            // A size other than 1 proves that each tree returns to its own scale and not just to
            // unit scale.
            tree.Transform.LocalScale = new Vector3(1.5f);
            tree.GameObject.AddComponent<Beharanje>();
            trees.Add(tree);
        }
        group.AddComponent<TreeScaleEnd>();
        group.SetActive(true);
        world.Step();
        Assert.All(trees, t => Assert.Equal(Vector3.Zero, t.Transform.LocalScale));
        world.RunFor(2f + 0.8f + 0.1f);
        Assert.All(trees, t =>
        {
            Assert.True(t.IsTriggerSet("trigger_click"));
            Assert.Equal(1.5f, t.Transform.LocalScale.X, 3);
        });
    }

    [Fact]
    public void The_little_house_blinks_at_once_and_again_four_to_nine_seconds_later()
    {
        using var world = World();
        var house = StoryScene.Animated(world, "Kucica", null, ["trigger_blink"]);
        house.GameObject.AddComponent<KucicaBlink>();
        world.Step();
        Assert.True(house.IsTriggerSet("trigger_blink"));
        house.ResetTrigger("trigger_blink");
        world.RunFor(3.9);
        Assert.False(house.IsTriggerSet("trigger_blink"));
        // Ends at 3.9 + 5.2 = 9.1 s, just past the latest allowed blink. The trigger stays set
        // until it is reset, so a blink at any moment from 4 s on is still seen here.
        world.RunFor(5.2);
        Assert.True(house.IsTriggerSet("trigger_blink"));
    }
}
