/*
 * Drives the controllers of several level stages through their scripted beats and pins the timing,
 * sounds and once-only rules. A builder such as Bridges, MillLevel, GuardLevel or Pond supplies
 * the objects and animators a controller needs, with starting values that differ from the expected
 * results. The test then acts through fields, waypoint events, coroutines or Tap, runs frames or
 * seconds, and reads triggers, object states and recorded audio. Many waits come in pairs, one
 * ending just before a moment and one just after, so a changed wait shifts the later checks of the
 * same test.
 */
using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.levels.controllers;
using Shiftwood.Game.Tests.persistence;
using static Shiftwood.Game.Tests.levels.scripts2.LaterChapterBeatsTests;

namespace Shiftwood.Game.Tests.levels.scripts2;

/// <summary>
/// The beats of the water bridges and the mill (chapter 3), the spider drops and the guard between
/// the spiders (chapter 4) and the frog chapter (chapter 7), played on small code-built scenes.
/// </summary>
public sealed class ChapterThreeFourBeatsTests : SaveTestBase
{
    /// <summary>Taps land on layer 13, as the level scenes' tap targets do.</summary>
    private const int TapLayer = 13;

    /// <summary>An animator with the given states (the first is where it starts), triggers and bools; no transitions, so a fired trigger stays set.</summary>
    private static Animator States(GameObject go, string[] states, string[] triggers, params string[] bools)
    {
        // Names are pasted into the JSON without escaping, so they must not contain quotes or
        // backslashes.
        var ps = triggers.Select(t => $"{{\"name\":\"{t}\",\"type\":\"trigger\"}}")
            .Concat(bools.Select(b => $"{{\"name\":\"{b}\",\"type\":\"bool\"}}"));
        var ss = states.Select(s => $"{{\"name\":\"{s}\",\"length\":1,\"loop\":true,\"playedFromCode\":true}}");
        var a = go.AddComponent<Animator>();
        // The first state becomes the default, so the array must hold at least one entry.
        a.RuntimeAnimatorController = AnimatorController.FromJson(go.Name,
            $"{{\"defaultState\":\"{states[0]}\",\"parameters\":[{string.Join(",", ps)}],\"states\":[{string.Join(",", ss)}]}}");
        return a;
    }

    /// <summary>Something the player can tap: a box on the tap layer, in front of the fixture's camera (which looks along +z from (0, 30, −30)).</summary>
    private static GameObject Target(Scene s, string name, Vector3 at, bool active = true)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = at;
        go.Layer = TapLayer;
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// First throws when there is no root named "Player", so the fixture has to create the hero
    /// before a builder asks for her.
    /// </summary>
    private static GameObject Hero(Scene s) => s.RootObjects.First(o => o.Name == "Player");

    /// <summary>The hero's model "Dino" with an animator in <paramref name="state"/>; it must exist before the hero wakes.</summary>
    private static Animator Dino(Scene s, string state = "idle")
    {
        var dino = s.CreateGameObject("Dino");
        dino.Transform.SetParent(Hero(s).Transform);
        // The requested state goes first because States starts in its first entry, and the filter
        // keeps it from being listed twice. For example, "walk" gives walk, idle, alert, sleep,
        // while "rest" gives five states.
        string[] states = [state, .. new[] { "idle", "walk", "alert", "sleep" }.Where(x => x != state)];
        return States(dino, states,
            ["trigger_wave", "trigger_startle", "trigger_lookUp", "trigger_wakeUp", "trigger_castLeftStaff", "trigger_dropStaff"],
            "channel", "down", "walk", "bool_loopAlert");
    }

    /// <summary>
    /// The box is 0.5 high and centred at -0.25, which puts its top at y = 0, and it reaches 100
    /// units from the origin on both axes.
    /// </summary>
    private static void Floor(Scene s) =>
        s.CreateGameObject("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(200, 0.5f, 200));

    private static void CameraWith(Scene s, params string[] parameters)
    {
        // This replaces the controller of the fixture's camera, so the parameters a test relies on
        // must be in the list. The bool_ prefix selects the type and stays part of the name:
        // bool_save becomes a bool, triggerCam a trigger.
        var cam = s.RootObjects.First(o => o.Name == "Main Camera").GetComponent<Animator>()!;
        var ps = parameters.Select(p => $"{{\"name\":\"{p}\",\"type\":\"{(p.StartsWith("bool_") ? "bool" : "trigger")}\"}}");
        cam.RuntimeAnimatorController = AnimatorController.FromJson("Cam", $"{{\"defaultState\":\"rest\",\"parameters\":[{string.Join(",", ps)}],\"states\":[{{\"name\":\"rest\",\"length\":1}}]}}");
    }

    private static void Tap(ITapHandler handler, GameObject? at)
    {
        // The handler is called directly, with no recogniser and no frame in between, so its
        // immediate effects can be read on the next line. A null target taps near the corner of
        // the screen, at (2, 2), to stand for a tap on no particular object.
        var p = at == null ? new Vector3(2, 2, 0) : Camera.Main!.WorldToScreenPoint(at.Transform.Position);
        handler.OnTap(new TapGesture(new Vector2(p.X, p.Y), 0.1f));
    }

    /// <summary>
    /// Without an object the count covers posts from anywhere; with one, only posts made on that
    /// object. Plays and stops are counted separately through the action.
    /// </summary>
    private static int Posted(TestWorld world, string name, GameObject? at = null, AudioAction action = AudioAction.Play) =>
        world.Audio.Recorded.Count(p => p.Event == name && p.Action == action && (at == null || p.At == at));

    /// <summary>
    /// The collider is added on the first call if the hero has none, and later calls find that same
    /// one.
    /// </summary>
    private static Collider Body(TestWorld world) => world.Get("Player").GetComponent<Collider>() ?? world.Get("Player").AddComponent<BoxCollider>();

    // =============================== chapter 3, stage 1: the water bridges ===============================

    private const string CircleBird = """
        { "defaultState": "perched",
          "parameters": [ { "name": "trigger_fly", "type": "trigger" }, { "name": "trigger_circle", "type": "trigger" },
                          { "name": "trigger_fly03", "type": "trigger" }, { "name": "bool_save", "type": "bool" } ],
          "states": [ { "name": "perched", "length": 1 }, { "name": "circle", "tag": "circle", "length": 1, "loop": true, "playedFromCode": true } ] }
        """;

    private static RedBird Bird(Scene s)
    {
        var root = Prop(s, "RedBird");
        var anim = root.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("RedBirdPaths", CircleBird);
        // The flying model starts hidden and is wired to the bird by hand, as is the animator.
        var fly = Prop(s, "Fly", false);
        fly.Transform.SetParent(root.Transform);
        var bird = root.AddComponent<RedBird>();
        bird.redBirdControllerAnimator = anim;
        bird.redBirdFly = fly;
        return bird;
    }

    private static void Bridges(Scene s, LevelController c)
    {
        var l = (Level3_1Controller)c;
        // The level's arrays are not filled here. The objects only carry numbered names, and the
        // tests then read the level's waters, bridges and obstacles by the same index.
        for (int i = 0; i < Level3_1Controller.BridgeCount; i++)
        {
            Prop(s, "waterMost" + i).AddComponent<Water>();
            Anim(Prop(s, "most" + i), "trigger_Down", "trigger_Up");
            Prop(s, "ObstacleMost" + i);
        }
        Prop(s, "water2");
        Prop(s, Level3_1Controller.PuzzleSolvedName).AddComponent<PuzzleSolvedSound>();
        Bird(s);
        l.waterSave = Prop(s, "WaterSave");
        Hero(s).AddComponent<NavMeshAgent>();
        Floor(s);
        // The start marker at x = -20 and Waypoint2 at x = 20 let the resume test tell from the
        // hero's position alone which start the level chose.
        LevelFixture.Marker(s, "WaypointStart", new Vector3(-20, 0, 0));
        LevelFixture.Marker(s, "Waypoint2", new Vector3(20, 0, 0));
        l.waypoint0 = LevelFixture.Marker(s, "Waypoint0", new Vector3(-10, 0, 0));
    }

    /// <summary>
    /// Each row pairs a bridge with the waypoint that puts it behind the hero; after that waypoint
    /// the bridge must ignore its water.
    /// </summary>
    [Theory]
    [InlineData(0, "Waypoint1a")]
    [InlineData(1, "Waypoint2")]
    public void A_bridge_lies_down_while_its_water_flows_and_stands_up_when_it_drains_until_the_hero_is_past_it(int i, string pastIt)
    {
        using var world = Level(typeof(Level3_1Controller), Bridges);
        var l = world.Controller<Level3_1Controller>();
        var water = l.waters[i]!;
        var bridge = l.bridges[i]!;
        var obstacle = l.obstacles[i]!;
        var puzzle = world.Get(Level3_1Controller.PuzzleSolvedName).GetComponent<PuzzleSolvedSound>()!;
        var bird = l.redBird!;

        // The flag is set by hand in place of running water, so the test controls exactly when the
        // bridge should react.
        water.flowing = true;
        world.Step(3);
        Assert.True(bridge.IsTriggerSet("trigger_Down"));
        Assert.Equal(1, Posted(world, "BridgeDown", bridge.GameObject));
        Assert.False(obstacle.ActiveSelf);
        Assert.True(puzzle.checkPathEx, "the route is checked while the bridge lies");
        Assert.True(bird.redBirdCircle);
        // With i being 0 or 1, 1 - i picks the other of the first two bridges, whose water was
        // left off.
        Assert.False(l.bridges[1 - i]!.IsTriggerSet("trigger_Down"), "the other bridge follows its own water");

        water.flowing = false;
        world.Step();
        Assert.True(bridge.IsTriggerSet("trigger_Up"));
        Assert.Equal(1, Posted(world, "BridgeUp", bridge.GameObject));
        Assert.True(obstacle.ActiveSelf);
        Assert.False(puzzle.checkPathEx);
        // The obstacle and the route check change on the very frame the water drains, but the bird
        // keeps circling for between 0.5 and 0.65 s more.
        world.RunFor(0.5);
        Assert.True(bird.redBirdCircle, "the bird finishes its round first");
        world.RunFor(0.15);
        Assert.False(bird.redBirdCircle);

        EventManager.FireEnteredWaypointEvent(pastIt, Body(world));
        // The trigger is still set from the first lowering, so without this reset the check below
        // would fail even though the bridge stayed still.
        bridge.ResetTrigger("trigger_Down");
        water.flowing = true;
        world.Step(5);
        Assert.False(bridge.IsTriggerSet("trigger_Down"), "a crossed bridge stays where it is");
        Assert.Equal(1, Posted(world, "BridgeDown", bridge.GameObject));
        Assert.True(obstacle.ActiveSelf);
    }

    [Fact]
    public void The_last_bridge_waits_out_its_guard_time_and_rises_only_when_its_water_is_cut_off()
    {
        using var world = Level(typeof(Level3_1Controller), Bridges);
        var l = world.Controller<Level3_1Controller>();
        var water = l.waters[2]!;
        var bridge = l.bridges[2]!;

        // This bridge looks at two flags: flowing and connected together bring it down, and losing
        // the connection is what lets it rise.
        water.flowing = water.connected = true;
        world.Step();
        Assert.True(bridge.IsTriggerSet("trigger_Down"));

        water.flowing = false; // draining, but still joined to the source
        // 0.6 s is longer than the guard time measured below, so it is the remaining connection,
        // not the guard, that keeps the bridge down here.
        world.RunFor(0.6);
        Assert.False(bridge.IsTriggerSet("trigger_Up"));

        water.connected = false;
        world.Step();
        Assert.True(bridge.IsTriggerSet("trigger_Up"));

        // The guard time starts again when the bridge rises. With the water back at once, it is
        // still up after 0.3 s and lowered by 0.45 s, so the guard ends between those two.
        bridge.ResetTrigger("trigger_Down");
        water.flowing = water.connected = true;
        world.RunFor(0.3);
        Assert.False(bridge.IsTriggerSet("trigger_Down"), "a flicker of the water cannot rattle the bridge");
        world.RunFor(0.15);
        Assert.True(bridge.IsTriggerSet("trigger_Down"));

        EventManager.FireEnteredWaypointEvent("Waypoint1a", Body(world));
        Assert.Null(world.Find("water2"));
        Assert.NotNull(world.Find(Water.SourceName));
        EventManager.FireEnteredWaypointEvent("RedBirdFlayAwayWaypoint", Body(world));
        Assert.True(l.redBirdFlayAway1);
    }

    /// <summary>
    /// Only mid 31 with progress 4 resumes here; the same mid with another progress, or the same
    /// progress with another mid, starts fresh.
    /// </summary>
    [Theory]
    [InlineData(31, 4, true)]
    [InlineData(31, 5, false)]
    [InlineData(0, 4, false)]
    public void The_bridges_resume_past_the_first_water_only_at_their_own_checkpoint(int mid, int progress, bool resumes)
    {
        using var world = Level(typeof(Level3_1Controller), Bridges, mid: mid, progress: progress);
        var l = world.Controller<Level3_1Controller>();
        var hero = world.Get("Player");
        // 20 is Waypoint2 and -20 is WaypointStart. The camera, bird, save water and perch counter
        // must all agree with that choice.
        Assert.Equal(resumes ? 20f : -20f, hero.Transform.Position.X, 2);
        Assert.Equal(resumes, world.Get("Main Camera").GetComponent<Animator>()!.GetBool(LevelController.SaveCameraBool));
        Assert.Equal(resumes, l.redBird!.redBirdControllerAnimator!.GetBool(LevelController.SaveCameraBool));
        Assert.Equal(resumes, l.waterSave!.ActiveSelf);
        Assert.Equal(resumes ? 3 : 1, l.redBird.redBirdCounter);
        Assert.True(hero.GetComponent<NavMeshAgent>()!.Enabled, "either way she gets her agent back");
    }

    // =============================== chapter 3, stage 2: the mill and the lifts ===============================

    private sealed record Valley(Level3_2Controller L, Material Fog, Water Water, Mill Mill, Lift Lift1, Lift Lift2,
        GearController Power2, NavMeshAgent Checker, Player Hero);

    private static Lift BuildLift(Scene s, string name, bool powered, out GearController power)
    {
        // The power gear sits on an object of its own and is linked through strujaIzlaz, so a test
        // can connect, break or cut it without touching the lift.
        power = Prop(s, name + "Power").AddComponent<GearController>();
        power.connected = powered;
        var lift = Prop(s, name).AddComponent<Lift>();
        lift.strujaIzlaz = power;
        return lift;
    }

    private static TestWorld MillLevel(out Valley v, bool resume = false, bool lift2Powered = false)
    {
        // The material is created outside the builder so that the test keeps a reference to the
        // one the level was given and can read the fog limits from it.
        Material fog = new("Fog");
        var world = Level(typeof(Level3_2Controller), (s, c) =>
        {
            var l = (Level3_2Controller)c;
            l.fogMaterials = [fog];
            l.mill = Prop(s, GearController.MillName).AddComponent<Mill>();
            l.lift1 = BuildLift(s, "Lift1", true, out _);
            l.lift2 = BuildLift(s, "Lift2", lift2Powered, out _);
            var puzzle = Prop(s, Level3_2Controller.PuzzleSolvedName).AddComponent<PuzzleSolvedSound>();
            puzzle.waterfall = Prop(s, "WaterfallWater").AddComponent<Water>();
            var checker = Prop(s, "Checker");
            // (50, 0, 50) is far from both hero starts, so finding the checker on the hero later
            // proves that the level moved it there.
            checker.Transform.Position = new Vector3(50, 0, 50);
            puzzle.checker = checker.AddComponent<NavMeshAgent>();
            l.waterfall = Prop(s, "Waterfall");
            l.waterLower = Prop(s, "WaterLower", false);
            l.redBirdtrigger3 = Prop(s, "RedBirdTrigger3", false);
            // The first obstacle starts in place and the second hidden. The lift test expects the
            // reverse of both, so neither check can pass by default.
            l.liftObstacle = Prop(s, "LiftObstacle");
            l.liftObstacle2 = Prop(s, "LiftObstacle2", false);
            l.lift1Waypoint = LevelFixture.Marker(s, "Lift1Waypoint", new Vector3(5, 0, 5));
            l.lift1Waypoint2 = LevelFixture.Marker(s, "Lift1Waypoint2", new Vector3(30, 0, 0));
            l.lift2Waypoint = LevelFixture.Marker(s, "Lift2Waypoint", new Vector3(-5, 0, 5));
            LevelFixture.Marker(s, "WaypointStart", new Vector3(-20, 0, 0));
            l.redBird = Bird(s);
            Hero(s).AddComponent<NavMeshAgent>();
            Dino(s, "rest");
            Floor(s);
            // Mid 32 with progress 5 is this stage's checkpoint; zeros give a fresh start.
            CameraWith(s, "bool_save", "triggerCam");
        }, mid: resume ? 32 : 0, progress: resume ? 5 : 0);
        var l = world.Controller<Level3_2Controller>();
        var puzzle = world.Get(Level3_2Controller.PuzzleSolvedName).GetComponent<PuzzleSolvedSound>()!;
        // An out parameter cannot be captured by the lambda above, so the record is filled
        // afterwards from the opened level. That also means it holds the components the level is
        // really using.
        v = new Valley(l, fog, puzzle.waterfall!, l.mill!, l.lift1!, l.lift2!, l.lift2!.strujaIzlaz!, puzzle.checker!, world.Get("Player").GetComponent<Player>()!);
        return world;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_valley_opens_under_the_fog_at_its_checkpoint_and_above_it_otherwise(bool resume)
    {
        using var world = MillLevel(out var v, resume);
        var l = v.L;
        // On a resume the fog lies between -40 and -25, already below the valley's first view; on
        // a fresh start it lies between -16 and 0.
        Assert.Equal(resume ? -40f : -16f, v.Fog.GetFloat(Level3_2Controller.FogMinProperty));
        Assert.Equal(resume ? -25f : 0f, v.Fog.GetFloat(Level3_2Controller.FogMaxProperty));
        Assert.Equal(resume, v.Water.flowing);
        Assert.Equal(resume, l.waterLower!.ActiveSelf);
        Assert.Equal(!resume, l.redBirdtrigger3!.ActiveSelf);
        // Counter 2 on a resume, and the waterfall, running from the start, sends the bird on to perch 3 at once.
        Assert.Equal(resume ? 3 : 0, l.redBird!.redBirdCounter);
        Assert.Equal(resume, l.redBird.redBirdControllerAnimator!.IsTriggerSet("trigger_fly03"));
        Assert.Equal(resume ? 1 : 0, Posted(world, "Save"));
        Assert.Equal(resume ? 1 : 0, Posted(world, "Ambient2"));
        Assert.Equal(resume, world.Get("Main Camera").GetComponent<Animator>()!.GetBool(LevelController.SaveCameraBool));
        Assert.Equal(resume ? 30f : -20f, v.Hero.Transform.Position.X, 2);
        Assert.False(v.Hero.agentOverride);
        Assert.True(v.Hero.agent!.Enabled);
        // The builder left the checker at (50, 0, 50), so a distance under 0.01 means it was
        // placed on the hero in both cases.
        Assert.True(Vector3.Distance(v.Hero.Transform.Position, v.Checker.Transform.Position) < 0.01f, "the puzzle check measures from the hero");
        Assert.True(GameManager.instance!.checkWater);
    }

    [Fact]
    public void The_waterfall_turns_the_mill_and_the_first_lift_and_sends_the_bird_on_the_first_time_only()
    {
        using var world = MillLevel(out var v);
        // Recording starts after the level has opened, so the list holds only the moves caused by
        // this test's own water.
        var moves = BirdFixture.RecordMoves();
        world.Step();
        Assert.False(v.Mill.rotating);
        Assert.False(v.Lift1.working);
        Assert.False(v.L.waterfall!.ActiveSelf);

        v.Water.flowing = true;
        world.Step(5);
        Assert.True(v.Mill.rotating);
        Assert.True(v.Lift1.working);
        Assert.True(v.L.waterfall.ActiveSelf);
        Assert.Equal(1, Posted(world, "MillStart", v.Mill.GameObject));
        // Five frames of flowing water give a single move: the bird is sent on the change, not on
        // each frame.
        Assert.Equal([0], moves);

        v.Water.flowing = false;
        world.Step();
        Assert.False(v.Mill.rotating);
        Assert.False(v.Lift1.working);
        Assert.False(v.L.waterfall.ActiveSelf);
        Assert.Equal(1, Posted(world, "MillStart", v.Mill.GameObject, AudioAction.Stop));

        // The second flow starts the mill and its sound again, taking the play count to 2, but the
        // list of bird moves must not grow.
        v.Water.flowing = true;
        world.Step();
        Assert.Equal(2, Posted(world, "MillStart", v.Mill.GameObject));
        Assert.Equal([0], moves);

        // The scene's animation moves the fog only while it says so.
        v.L.globalFogLevelMin = -20f;
        world.Step();
        Assert.Equal(-16f, v.Fog.GetFloat(Level3_2Controller.FogMinProperty));
        v.L.fogDown = true;
        world.Step();
        Assert.Equal(-20f, v.Fog.GetFloat(Level3_2Controller.FogMinProperty));
    }

    [Fact]
    public void The_second_lift_works_while_its_gear_train_runs_and_stops_only_when_the_train_is_cut()
    {
        using var world = MillLevel(out var v);
        Assert.False(v.Lift2.working);
        v.Power2.connected = true;
        world.Step();
        Assert.True(v.Lift2.working);
        // Starting needs a connected gear that is not broken, while stopping depends on the
        // connection alone. Traced here: connected switches it on, broken leaves it on,
        // disconnected switches it off, and reconnected while still broken leaves it off.
        v.Power2.broken = true;
        world.Step();
        Assert.True(v.Lift2.working, "a jam brakes the lift itself; the level keeps it switched on");
        v.Power2.connected = false;
        world.Step();
        Assert.False(v.Lift2.working);
        v.Power2.connected = true;
        world.Step();
        Assert.False(v.Lift2.working, "a jammed train does not start it");
    }

    [Fact]
    public void The_first_lift_carries_the_hero_down_through_the_fog_to_the_checkpoint_once()
    {
        using var world = MillLevel(out var v);
        var cam = world.Get("Main Camera").GetComponent<Animator>()!;
        var hero = v.Hero;
        // The first lift works only while the waterfall runs, so the water has to flow before the
        // hero steps into the lift's waypoint.
        v.Water.flowing = true;
        world.Step();
        Assert.False(LevelFixture.Locked);

        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest, Body(world));
        world.Step();
        Assert.True(LevelFixture.Locked);
        Assert.True(cam.IsTriggerSet("triggerCam"));
        Assert.False(v.L.liftObstacle!.ActiveSelf);

        world.RunUntil(() => !v.Lift1.Running, 600, "the lift held at the top");
        Assert.True(v.Lift1.Transform.LocalPosition.Z >= Level3_2Controller.Lift1Top);
        // (5, 0, 5) is Lift1Waypoint: once the lift holds at the top, the hero is sent onto it.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), hero.agent!.Destination) < 0.5f);
        // The lift waits about half a second for her to step on. Only then is she parented to it,
        // with her agent overridden, so that she moves down with the platform.
        world.RunFor(0.45);
        Assert.True(LevelFixture.Locked);
        Assert.Null(hero.Transform.Parent);
        world.RunFor(0.1);
        Assert.False(LevelFixture.Locked, "she may look around on the way down");
        Assert.True(hero.agentOverride);
        Assert.Same(v.Lift1.Transform, hero.Transform.Parent);
        Assert.True(v.Lift1.Running);
        Assert.True(v.L.waterLower!.ActiveSelf);

        // Both limits are sampled after the ride has begun, so the next check measures the sinking
        // speed and not the starting height.
        float min = v.Fog.GetFloat(Level3_2Controller.FogMinProperty), max = v.Fog.GetFloat(Level3_2Controller.FogMaxProperty);
        Assert.True(min < Level3_2Controller.FreshFogMin, "the fog starts sinking with the ride");
        // One second lowers both limits by 6 units, so the fog keeps its thickness while it sinks.
        world.RunFor(1);
        Assert.Equal(min - 6f, v.Fog.GetFloat(Level3_2Controller.FogMinProperty), 1);
        Assert.Equal(max - 6f, v.Fog.GetFloat(Level3_2Controller.FogMaxProperty), 1);

        // The camera trigger is still set from the start of the ride; clearing it makes the second
        // firing at the bottom visible.
        cam.ResetTrigger("triggerCam");
        world.RunUntil(() => !v.Lift1.Running, 600, "the lift held at the bottom");
        Assert.True(v.Lift1.Transform.LocalPosition.Z <= Level3_2Controller.Lift1Bottom);
        Assert.True(cam.IsTriggerSet("triggerCam"));
        Assert.Null(hero.Transform.Parent);
        Assert.False(hero.agentOverride);
        Assert.True(hero.agent.Enabled);
        Assert.True(Vector3.Distance(new Vector3(30, 0, 0), hero.agent.Destination) < 0.5f);
        // Reaching the bottom does not save yet. The checkpoint is written within the next 0.35 s,
        // when the second obstacle is up and the lift is moving again.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Save));
        Assert.True(GameManager.instance!.checkWater);

        world.RunFor(0.35);
        Assert.True(v.L.liftObstacle2!.ActiveSelf);
        Assert.True(v.Lift1.Running);
        Assert.True(Vector3.Distance(hero.Transform.Position, v.Checker.Transform.Position) < 0.5f);
        Assert.Equal(Level3_2Controller.SaveProgress, PlayerPrefs.GetInt(PrefKeys.Save));
        Assert.False(GameManager.instance.checkWater);
        Assert.False(LevelFixture.Locked);

        world.RunFor(2);
        float floor = v.Fog.GetFloat(Level3_2Controller.FogMinProperty);
        // At 6 units a second the fog sinks 0.1 per frame at 60 frames a second, so it may pass
        // its floor slightly before it stops; 0.2 leaves room for that.
        Assert.InRange(floor, Level3_2Controller.FogFloor - 0.2f, Level3_2Controller.FogFloor);
        world.RunFor(1);
        // A further second must leave the value exactly the same, which shows that the sinking has
        // ended and not merely slowed.
        Assert.Equal(floor, v.Fog.GetFloat(Level3_2Controller.FogMinProperty));

        cam.ResetTrigger("triggerCam");
        // The hero leaves and enters again so that the second entry is a full new one; the lift
        // must still refuse a second ride.
        EventManager.FireExitWaypointEvent(Level3_2Controller.LiftTest);
        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest, Body(world));
        world.Step(3);
        Assert.False(LevelFixture.Locked, "the lift rides once per visit");
        Assert.False(cam.IsTriggerSet("triggerCam"));
    }

    [Fact]
    public void The_second_lift_waits_for_the_hero_at_the_top_and_takes_her_down_once()
    {
        using var world = MillLevel(out var v, lift2Powered: true);
        var hero = v.Hero;
        var moves = BirdFixture.RecordMoves();
        world.Step();
        // The override is set by hand so that its release, about 0.2 s after the lift reaches the
        // top, can be seen.
        hero.agentOverride = true;
        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest2, Body(world));
        world.Step();
        Assert.True(LevelFixture.Locked);
        Assert.Equal([0], moves);
        Assert.True(world.Logged("LIFT MANJE"));

        world.RunUntil(() => v.Lift2.Transform.LocalPosition.Z >= Level3_2Controller.Lift2Top, 600, "the lift up");
        world.Step(2);
        // The message is logged while the lift is on its way up. A count that stops growing shows
        // that the level has moved on from that wait.
        int waiting = world.LogLines.Count(e => e.Message == "LIFT MANJE");
        world.RunFor(0.15);
        Assert.Equal(waiting, world.LogLines.Count(e => e.Message == "LIFT MANJE"));
        Assert.True(hero.agentOverride);
        world.RunFor(0.1);
        Assert.False(hero.agentOverride);
        Assert.False(world.Logged("PLAYER GO"));
        // The limit is 30 frames, half a second at 60 frames a second, so a hero sent late fails
        // the test instead of being waited for.
        world.RunUntil(() => world.Logged("PLAYER GO"), 30, "the hero sent onto the lift");
        Assert.False(v.Lift2.Running);
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 5), hero.agent!.Destination) < 0.5f);

        // She gets about 1.5 s to walk onto the lift before she is attached to it. Unlike on the
        // first lift, the input stays locked until the ride ends.
        world.RunFor(1.45);
        Assert.Null(hero.Transform.Parent);
        world.RunFor(0.1);
        Assert.True(hero.agentOverride);
        Assert.Same(v.Lift2.Transform, hero.Transform.Parent);
        Assert.True(v.Lift2.Running);
        Assert.True(LevelFixture.Locked);

        world.RunUntil(() => !LevelFixture.Locked, 600, "the ride's end");
        Assert.True(v.Lift2.Transform.LocalPosition.Z <= Level3_2Controller.Lift2Bottom);

        EventManager.FireExitWaypointEvent(Level3_2Controller.LiftTest2);
        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest2, Body(world));
        world.Step(3);
        Assert.False(LevelFixture.Locked, "the lift rides once per visit");
        Assert.Equal([0], moves);
    }

    // =============================== chapter 4, stage 1: the spider drops ===============================

    private static void SpiderDrops(Scene s, LevelController c)
    {
        var l = (Level4_1Controller)c;
        // Short drop times keep the test quick, and its waits are worked out from them: the first
        // drop after 1 s, the later ones 2 s after a hit.
        l.firstDropTime = 1f;
        l.dropTime = 2f;
        l.pauk = Prop(s, "Pauk", false);
        Anim(l.pauk, "bool_first", "trigger_blast", "trigger_down");
        // The tap target is separate from the spider and active from the start, so a tap before
        // the first drop reaches the level and has to be refused by it.
        Target(s, Level4_1Controller.SpiderCollider, new Vector3(0, 30, 0));
        l.birdParticles = Prop(s, "BirdParticles").AddComponent<ParticleSystem>();
        var hero = Hero(s).GetComponent<Player>()!;
        hero.dinoStaff1 = Prop(s, "Staff1");
        hero.dinoStaff2 = Prop(s, "Staff2");
        hero.dinoStaff1.Transform.SetParent(hero.Transform);
        hero.dinoStaff2.Transform.SetParent(hero.Transform);
        Dino(s);
    }

    [Fact]
    public void The_spider_drops_three_times_and_takes_the_staff_at_the_third_for_the_rest_of_the_run()
    {
        using var world = Level(typeof(Level4_1Controller), SpiderDrops);
        var l = world.Controller<Level4_1Controller>();
        var spider = world.Get("Pauk").GetComponent<Animator>()!;
        var collider = world.Get(Level4_1Controller.SpiderCollider);
        var hero = world.Get("Player").GetComponent<Player>()!;
        var dino = hero.anim!;

        // At 0.9 s the spider is not out yet, so the tap on its collider must not count as a hit.
        world.RunFor(0.9);
        Tap(l, collider);
        Assert.False(l.pauk!.ActiveSelf);
        Assert.Equal(0, Posted(world, "SpiderHit"));

        // This runs to 1.05 s, just past the first drop. The sound follows within 0.1 s and the
        // startle within another 0.2 s, so the three effects are checked one after another.
        world.RunFor(0.15);
        Assert.True(l.pauk.ActiveSelf);
        Assert.True(spider.GetBool("bool_first"));
        // dropCount is static and belongs to the run, not to the scene, so loading a scene does
        // not reset it by itself.
        Assert.Equal(1, Level4_1Controller.dropCount);
        Assert.Equal(0, Posted(world, "SpiderDrop"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "SpiderDrop"));
        Assert.False(dino.IsTriggerSet("trigger_startle"));
        world.RunFor(0.2);
        Assert.True(dino.IsTriggerSet("trigger_startle"));

        // Tap runs no frame, so the menu flag can be raised for this one call and lowered again
        // before anything else sees it.
        GameManager.menuOpen = true;
        Tap(l, collider);
        GameManager.menuOpen = false;
        Assert.Equal(0, Posted(world, "SpiderHit"));

        // Two taps on the same drop count as one hit.
        Tap(l, collider);
        Tap(l, collider);
        Assert.Equal(1, Posted(world, "SpiderHit"));
        Assert.True(spider.IsTriggerSet("trigger_blast"));
        Assert.True(dino.GetBool("channel"));
        Assert.True(dino.IsTriggerSet("trigger_castLeftStaff"));
        world.RunFor(0.1);
        Assert.False(dino.GetBool("channel"));

        // Second drop.
        dino.ResetTrigger("trigger_startle");
        // The hit came just before the 0.1 s wait above, so this reaches 1.9 s after it, and the
        // next wait 2.05 s, on either side of the 2 s drop time.
        world.RunFor(1.8);
        Assert.False(spider.IsTriggerSet("trigger_down"));
        world.RunFor(0.15);
        Assert.True(spider.IsTriggerSet("trigger_down"));
        Assert.Equal(2, Posted(world, "SpiderDrop"));
        Assert.False(spider.GetBool("bool_first"));
        Assert.Equal(2, Level4_1Controller.dropCount);
        world.RunFor(0.25);
        Assert.True(dino.IsTriggerSet("trigger_startle"));
        Assert.True(l.birdParticles!.Emission.Enabled);

        // Third drop: the staff goes.
        Tap(l, collider);
        Assert.Equal(2, Posted(world, "SpiderHit"));
        dino.ResetTrigger("trigger_startle");
        // The third drop is again due 2 s after the hit. The staff falls about 0.6 s after the
        // drop, and both staff models are hidden within the second after that.
        world.RunFor(2.05);
        Assert.Equal(3, Level4_1Controller.dropCount);
        world.RunFor(0.5);
        Assert.Equal(0, Posted(world, "StickDrop"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "StickDrop"));
        Assert.True(dino.IsTriggerSet("trigger_dropStaff"));
        Assert.True(dino.GetBool("bool_loopAlert"));
        Assert.True(hero.dinoStaff1!.ActiveSelf);
        world.RunFor(1);
        Assert.False(hero.dinoStaff1.ActiveSelf);
        Assert.False(hero.dinoStaff2!.ActiveSelf);
        Assert.True(hero.noStap);
        Assert.False(dino.IsTriggerSet("trigger_startle"), "the staff drop replaces the startle");
        Assert.False(l.birdParticles.Emission.Enabled);

        // The third drop cannot be hit, so the total stays at 2 here and also after the reload
        // below.
        Tap(l, collider);
        Assert.Equal(2, Posted(world, "SpiderHit"));

        // The scene again, in the same run: the spider drops but cannot be hit any more.
        world.Load("LevelUnderTest");
        world.Step();
        l = world.Controller<Level4_1Controller>();
        // 1.5 s is past the first drop time of 1 s, so the refused tap is not merely a tap that
        // came too early.
        world.RunFor(1.5);
        Assert.True(l.paukUp);
        Tap(l, world.Get(Level4_1Controller.SpiderCollider));
        Assert.Equal(2, Posted(world, "SpiderHit"));
    }

    // =============================== chapter 4, stage 2: the guard between the spiders ===============================

    private static readonly string[] SpiderStates = ["idle", "exit", "lookReverse", "staffDrop", "lookLoop", "look", "exitReverse", "away"];

    private static GameObject Spider(Scene s, string name, Vector3 at, string state, bool active)
    {
        var go = Target(s, name, at);
        // The mesh and renderer are there so that the tests can see the level hide and show the
        // spider's body.
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        go.AddComponent<MeshRenderer>();
        // The wanted pose is put first because States starts there; the rest follow so that the
        // level can recognise or play them.
        States(go, [state, .. SpiderStates.Where(x => x != state)],
            ["trigger_hide", "trigger_show", "trigger_appear", "trigger_start", "trigger_staff", "trigger_web"]);
        go.SetActive(active);
        return go;
    }

    private static TestWorld GuardLevel(string pauk1State = "idle", string pauk2State = "idle", bool spidersOut = false,
        float firstPaukTime = 1f, float lemeshTime = 4f, string heroState = "idle")
    {
        return Level(typeof(Level4_2Controller), (s, c) =>
        {
            var l = (Level4_2Controller)c;
            // A firstPaukTime of 100 puts the guard's own swings far beyond a test's end, leaving
            // the test to start a swing itself. A value of 0 brings the second spider out at once.
            l.firstPaukTime = firstPaukTime;
            l.lemeshTime = lemeshTime;
            l.wakeUpTime = 1f;
            l.pauk1 = Spider(s, "pauk1", new Vector3(-6, 30, 0), pauk1State, spidersOut);
            l.pauk2 = Spider(s, "pauk2", new Vector3(6, 30, 0), pauk2State, spidersOut);
            l.lemesh = Target(s, "Lemesh", new Vector3(0, 30, 0));
            // The guard starts unrotated, so the 180 degrees found after opening are the level's
            // doing.
            l.lemesh.Transform.Rotation = Quaternion.Identity;
            States(l.lemesh, ["idle"], ["trigger_slice", "trigger_idle"]);
            var walk = Prop(s, "LemeshWalk");
            l.lemeshWalkAnimator = States(walk, ["stand"], ["trigger_walk"]);
            // The walk animator starts disabled, and the chase test checks that the level enables
            // it when the guard leaves.
            l.lemeshWalkAnimator.Enabled = false;
            l.mrezaAnimator = Anim(Prop(s, "Mreza"), "trigger_stage04");
            l.birdAnimator = Anim(Prop(s, "Bird"), "trigger_fly");
            l.staffTrigger = Target(s, "StaffTrigger", new Vector3(0, 34, 0));
            l.mrezaObstacle = Prop(s, "MrezaObstacle");
            // The blast template stays inactive but keeps its place in the scene, which is why
            // Blasts subtracts one from its count.
            l.particlesBayhamPrefab = Prop(s, "Blast", false);
            var hero = Hero(s).GetComponent<Player>()!;
            hero.particlesBayham = Prop(s, "BayhamAnchor");
            hero.particlesBayham.Transform.Position = new Vector3(1, 2, 3);
            Dino(s, heroState);
            // The previous stage's ending leaves the input locked; this stage releases it.
            s.RootObjects.First(o => o.Name == "GameManager").GetComponent<GameManager>()!.cinematic = true;
        });
    }

    private static Animator AnimOf(GameObject go) => go.GetComponent<Animator>()!;

    /// <summary>Blasts spawned from the template (copies keep its name).</summary>
    private static int Blasts(TestWorld world) => world.ActiveScene.RootObjects.Count(o => o.Name == "Blast") - 1;

    [Fact]
    public void The_guard_opens_on_the_first_tap_and_each_swing_sends_one_spider_in_and_brings_the_other_out()
    {
        using var world = GuardLevel();
        var l = world.Controller<Level4_2Controller>();
        var hero = world.Get("Player").GetComponent<Player>()!;
        Assert.False(LevelFixture.Locked);
        Assert.True(hero.anim!.GetBool("down"));
        Assert.True(l.mrezaAnimator!.IsTriggerSet("trigger_stage04"));
        Assert.Equal(180f, l.lemesh!.Transform.EulerAngles.Y, 1);

        // Three seconds would cover the first swing if the guard had started by itself, so silence
        // here shows that it waits for a tap.
        world.RunFor(3);
        Assert.Equal(0, Posted(world, "LemeshMove"));
        // The second tap must not open the fight again: StopMusic is posted once.
        Tap(l, null);
        Tap(l, null);
        Assert.True(l.birdAnimator!.IsTriggerSet("trigger_fly"));
        Assert.Equal(1, Posted(world, "StopMusic"));

        world.RunFor(0.95);
        Assert.False(l.pauk2!.ActiveSelf);
        world.RunFor(0.1); // 1.05 s: the second spider is out
        Assert.True(l.pauk2.ActiveSelf);

        // First swing at 2 s (the wait is shortened by the speed-up of 3).
        world.RunFor(0.9);
        Assert.Equal(0, Posted(world, "LemeshMove"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        var guard = AnimOf(l.lemesh);
        Assert.True(guard.IsTriggerSet("trigger_slice"));
        // Repeat folds the angle into one turn, and the remainder turns an exact 360 into 0, so
        // both ways of writing the same heading pass.
        Assert.Equal(0f, Mathf.Repeat(l.lemesh.Transform.EulerAngles.Y, 360f) % 360f, 1);
        Assert.Equal(0f, l.lemeshSpeedUp);
        // The colliders change as the swing begins, before the spiders move: the one about to come
        // out can be tapped and the one going in cannot.
        Assert.True(l.pauk1!.GetComponent<Collider>()!.Enabled);
        Assert.False(l.pauk2.GetComponent<Collider>()!.Enabled);
        world.RunFor(0.5);
        Assert.True(AnimOf(l.pauk2).IsTriggerSet("trigger_hide"));
        Assert.Equal(1, Posted(world, "SpiderStepAwayRight", l.pauk2));
        Assert.False(l.pauk1.ActiveSelf);
        // About 2.5 s after the swing began, the other spider is out and the guard is idle again.
        // The wait for the next swing counts from that point.
        world.RunFor(2);
        Assert.True(l.pauk1.ActiveSelf);
        Assert.False(AnimOf(l.pauk1).IsTriggerSet("trigger_start"), "at the first swing it simply appears");
        Assert.True(guard.IsTriggerSet("trigger_idle"));
        Assert.False(l.staffTrigger!.ActiveSelf);

        // Second swing 4 s after the first one's end (no speed-up while the first spider is out).
        guard.ResetTrigger("trigger_idle");
        // The first swing ends near 4.5 s, so the second is due near 8.5 s. The test stands at
        // 4.55 s, giving checks at 8.45 and 8.6 s.
        world.RunFor(3.9);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        world.RunFor(0.15);
        Assert.Equal(2, Posted(world, "LemeshMove"));
        Assert.Equal(Level4_2Controller.DefaultSpeedUp, l.lemeshSpeedUp);
        Assert.False(l.pauk1.GetComponent<Collider>()!.Enabled);
        Assert.True(l.pauk2.GetComponent<Collider>()!.Enabled);
        world.RunFor(0.5);
        Assert.True(AnimOf(l.pauk1).IsTriggerSet("trigger_hide"));
        Assert.Equal(1, Posted(world, "SpiderStepAwayRight", l.pauk1));
        world.RunFor(2);
        Assert.True(AnimOf(l.pauk2).IsTriggerSet("trigger_start"));
        Assert.Equal(1, Posted(world, "SpiderHead", l.pauk2));
        Assert.True(guard.IsTriggerSet("trigger_idle"));
        Assert.True(l.staffTrigger.ActiveSelf);

        // The third swing comes 1 s later: the speed-up is back.
        world.RunFor(0.8);
        Assert.Equal(2, Posted(world, "LemeshMove"));
        world.RunFor(0.2);
        Assert.Equal(3, Posted(world, "LemeshMove"));
        Assert.Equal(3, l.swingCount);
    }

    // A spider goes back in the way its pose allows; only the first spider steps away from its staff-drop pose.
    [Theory]
    [InlineData("pauk2", "idle", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "exit", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "lookReverse", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "staffDrop", null, null, false)]
    [InlineData("pauk1", "staffDrop", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "lookLoop", "trigger_show", "SpiderHead", true)]
    [InlineData("pauk1", "lookLoop", "trigger_show", "SpiderHead", true)]
    [InlineData("pauk2", "look", null, null, false)]
    public void A_spider_retreats_by_its_pose(string which, string state, string? trigger, string? sound, bool meshHides)
    {
        bool first = which == "pauk1";
        // lemeshTime 3 cancels the speed-up of 3, so with firstPaukTime 0 the first swing has no
        // wait. Then a swing of about 2.5 s plus a full wait of 3 s puts the second at 5.5 s.
        using var world = GuardLevel(pauk1State: first ? state : "idle", pauk2State: first ? "idle" : state, firstPaukTime: 0f, lemeshTime: 3f);
        var l = world.Controller<Level4_2Controller>();
        var spider = first ? l.pauk1! : l.pauk2!;
        Tap(l, null);
        // The first swing comes at once and sends the second spider in; the second swing, 5.5 s later, the first.
        world.RunFor(first ? 6.05 : 0.55);
        var anim = AnimOf(spider);
        string[] all = ["trigger_hide", "trigger_show"];
        // The given trigger must be set and the other one not; a null trigger means that neither
        // is set. The sounds are compared in the same way.
        foreach (var t in all) Assert.Equal(t == trigger, anim.IsTriggerSet(t));
        foreach (var e in new[] { "SpiderStepAwayRight", "SpiderHead" }) Assert.Equal(e == sound ? 1 : 0, Posted(world, e, spider));
        var mesh = spider.GetComponent<Renderer>()!;
        // Only a spider in the lookLoop pose hides its mesh, and it does so between 0.4 and 0.55 s
        // after this point, so the mesh is first checked to be still visible.
        world.RunFor(0.4);
        Assert.True(mesh.Enabled);
        world.RunFor(0.15);
        Assert.Equal(!meshHides, mesh.Enabled);
    }

    [Fact]
    public void The_first_spider_peeks_at_the_first_tap_and_drops_the_staff_at_the_second_once_per_visit()
    {
        // The first swing is put off by 100 s so that it cannot zero the tap counts while they are
        // being tested.
        using var world = GuardLevel(spidersOut: true, firstPaukTime: 100f, heroState: "sleep");
        var l = world.Controller<Level4_2Controller>();
        var dino = world.Get("Player/Dino").GetComponent<Animator>()!;
        var spider = AnimOf(l.pauk1!);

        // A tap while the hero sleeps is neither answered nor counted, so the tap after she wakes
        // is still the first.
        Tap(l, l.pauk1);
        Assert.False(dino.IsTriggerSet("trigger_wave"), "a sleeping hero does not answer");
        Assert.Equal(0, l.pauk1Taps);
        dino.Play("idle");
        world.Step();

        Tap(l, l.staffTrigger);
        Assert.True(dino.IsTriggerSet("trigger_lookUp"));

        GameManager.menuOpen = true;
        Tap(l, l.pauk1);
        GameManager.menuOpen = false;
        Assert.False(dino.IsTriggerSet("trigger_wave"));

        Tap(l, l.pauk1);
        Assert.True(dino.IsTriggerSet("trigger_wave"));
        Assert.True(spider.IsTriggerSet("trigger_show") && spider.IsTriggerSet("trigger_appear"));
        Assert.Equal(1, Posted(world, "SpiderHead", l.pauk1));
        Assert.Equal(1, Posted(world, "SpiderStepOut", l.pauk1));
        world.RunFor(0.5);
        Assert.True(world.Get("Player").Transform.Forward.X < -0.9f, "she turns to the spider");

        // The wave is still set from the first tap; clearing it shows that the second tap makes
        // her wave again.
        dino.ResetTrigger("trigger_wave");
        Tap(l, l.pauk1);
        Assert.True(dino.IsTriggerSet("trigger_wave"));
        Assert.True(spider.IsTriggerSet("trigger_staff"));
        Assert.Equal(1, Posted(world, "StaffDrop", l.pauk1));
        // The staff trigger is looked up after a frame has run, so that its removal has taken
        // effect.
        world.Step();
        Assert.Null(world.Find("StaffTrigger"));

        Tap(l, l.pauk1);
        Assert.Equal(1, Posted(world, "StaffDrop"));

        // A swing zeroes the counts (and must cope with the staff trigger gone); the staff still drops only once.
        spider.ResetTrigger("trigger_staff");
        l.StartCoroutine(l.LemeshNapad());
        // The lunge starts about 2 s in and the swing lasts about 2.5 s, so 4.6 s ends just after
        // it.
        world.RunFor(4.6);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        Tap(l, l.pauk1);
        Tap(l, l.pauk1);
        // Four counted taps have been made in this test, so a count of 2 shows that the swing did
        // zero it, while the missing trigger shows that the staff drop itself is not renewed.
        Assert.Equal(2, l.pauk1Taps);
        Assert.False(spider.IsTriggerSet("trigger_staff"));
        Assert.Equal(1, Posted(world, "StaffDrop"));
    }

    // After an even number of swings the second spider is already out: sitting, it counts as greeted; peeking, it comes out.
    [Theory]
    [InlineData("idle", false, 1)]
    [InlineData("look", true, 2)]
    [InlineData("lookReverse", true, 2)]
    [InlineData("away", false, 2)]
    public void The_second_spider_weaves_the_path_open_only_after_the_hero_has_chased_the_guard(string pauk2State, bool comesOut, int tapsToOpen)
    {
        using var world = GuardLevel(pauk2State: pauk2State, spidersOut: true, firstPaukTime: 100f);
        var l = world.Controller<Level4_2Controller>();
        var hero = world.Get("Player").GetComponent<Player>()!;
        var dino = hero.anim!;
        var spider = AnimOf(l.pauk2!);

        // Three taps while the guard stands would be more than tapsToOpen asks for, yet only the
        // greeting may come of them.
        Tap(l, l.pauk2);
        Assert.True(spider.IsTriggerSet("trigger_show"));
        Tap(l, l.pauk2);
        Tap(l, l.pauk2);
        Assert.False(spider.IsTriggerSet("trigger_web"), "the guard still stands between");

        // With noStap set she has no cast to use: she is startled and the guard stays. Clearing it
        // lets the same tap start the chase.
        hero.noStap = true;
        Tap(l, l.lemesh);
        Assert.True(dino.IsTriggerSet("trigger_startle"));
        Assert.True(l.lemeshThere);
        hero.noStap = false;

        Tap(l, l.lemesh);
        Assert.True(dino.GetBool("channel"));
        world.Step(5);
        Assert.True(dino.GetBool("channel"), "the cast holds its pose");
        // This tap falls in the middle of the cast and must not start another, which is why the
        // blast count is still 1 at the end.
        Tap(l, l.lemesh);
        // Five frames and 0.1 s put this about 0.18 s into the cast, before the blast; the next
        // wait reaches about 0.28 s, after it.
        world.RunFor(0.1);
        Assert.Equal(0, Blasts(world));
        world.RunFor(0.1);
        Assert.Equal(1, Blasts(world));
        Assert.True(l.lemeshThere);
        world.RunFor(1.2);
        Assert.False(dino.GetBool("channel"));
        Assert.False(hero.chanellOverride);
        Assert.Equal(1, Blasts(world));
        Assert.False(l.lemeshThere);
        Assert.Equal(1, Posted(world, "PlayerFight"));
        Assert.Equal(1, Posted(world, "LemeshWalkAway"));
        Assert.True(l.lemeshWalkAnimator!.Enabled);
        Assert.True(l.lemeshWalkAnimator.IsTriggerSet("trigger_walk"));
        Assert.False(l.lemesh!.GetComponent<Collider>()!.Enabled);
        Assert.False(l.pauk1!.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0f, Mathf.Repeat(l.lemesh.Transform.EulerAngles.Y, 360f) % 360f, 1);
        Assert.Equal(comesOut, spider.IsTriggerSet("trigger_start"));
        // The greeting tap above already posted SpiderHead once on this spider, so one is
        // subtracted to leave only the post made when it comes out.
        Assert.Equal(comesOut ? 1 : 0, Posted(world, "SpiderHead", l.pauk2) - 1);

        // These taps must not open the path; the one after the loop must. With tapsToOpen at 1 the
        // loop does not run, because the sitting spider counts as greeted.
        for (int t = 0; t < tapsToOpen - 1; t++) Tap(l, l.pauk2);
        Assert.False(spider.IsTriggerSet("trigger_web"));
        Tap(l, l.pauk2);
        Assert.True(spider.IsTriggerSet("trigger_web"));
        Assert.False(l.pauk2!.GetComponent<Collider>()!.Enabled);
        // The spider and the obstacle stay for about 4 s after the web begins and are then removed
        // together.
        world.RunFor(3.9);
        Assert.True(l.pauk2.ActiveSelf && l.mrezaObstacle!.ActiveSelf);
        world.RunFor(0.2);
        Assert.False(l.pauk2.ActiveSelf);
        Assert.False(l.mrezaObstacle.ActiveSelf);
    }

    [Fact]
    public void A_guard_chased_after_an_odd_swing_leaves_the_first_spider_to_hide_and_the_second_comes_out()
    {
        using var world = GuardLevel(spidersOut: true, firstPaukTime: 100f);
        var l = world.Controller<Level4_2Controller>();
        // Starting one swing by hand makes the count odd: the second spider is in, with its
        // collider off, and the first is the one outside.
        l.StartCoroutine(l.LemeshNapad());
        world.RunFor(4.6);
        Assert.Equal(1, l.swingCount);
        Assert.Equal(Level4_2Controller.DefaultSpeedUp, l.lemeshSpeedUp);
        float turned = l.lemesh!.Transform.EulerAngles.Y;
        var pauk1 = l.pauk1!;
        Assert.False(l.pauk2!.GetComponent<Collider>()!.Enabled);
        // The renderer is switched off by hand, as it is after a retreat from the lookLoop pose,
        // so the last check can show that the level turns it on again.
        l.pauk2.GetComponent<Renderer>()!.Enabled = false;

        Tap(l, l.lemesh);
        world.RunFor(1.45);
        Assert.False(l.lemeshThere);
        // After an odd swing the chased guard keeps its heading. In the even case of the test
        // above it is turned to 0 degrees.
        Assert.Equal(turned, l.lemesh.Transform.EulerAngles.Y, 1);
        int heads = Posted(world, "SpiderHead", pauk1);
        // The first spider hides about 1 s after the chase has ended, and the second comes out
        // about 3 s after that; both moments are checked from either side.
        world.RunFor(0.9);
        Assert.False(AnimOf(pauk1).IsTriggerSet("trigger_hide"));
        world.RunFor(0.15);
        Assert.True(AnimOf(pauk1).IsTriggerSet("trigger_hide"));
        Assert.Equal(heads + 1, Posted(world, "SpiderHead", pauk1));
        world.RunFor(2.8);
        Assert.False(AnimOf(l.pauk2).IsTriggerSet("trigger_start"));
        world.RunFor(0.2);
        Assert.True(AnimOf(l.pauk2).IsTriggerSet("trigger_start"));
        Assert.True(l.pauk2.GetComponent<Collider>()!.Enabled);
        Assert.True(l.pauk2.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void The_scene_can_wake_the_hero_and_make_the_guard_lunge_without_changing_its_pace()
    {
        using var world = GuardLevel(spidersOut: true);
        var l = world.Controller<Level4_2Controller>();
        var dino = world.Get("Player/Dino").GetComponent<Animator>()!;
        // Both coroutines run side by side from the same moment: the hero wakes at wakeUpTime, 1
        // s, and the guard lunges at about 2 s.
        l.StartCoroutine(l.WakeUp());
        l.StartCoroutine(l.LemeshNapad());
        world.RunFor(0.95);
        Assert.False(dino.IsTriggerSet("trigger_wakeUp"));
        world.RunFor(0.1);
        Assert.True(dino.IsTriggerSet("trigger_wakeUp"));
        Assert.Equal(1, Posted(world, "PlayerWakeUp"));
        world.RunFor(0.9);
        Assert.Equal(0, Posted(world, "LemeshMove"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        Assert.True(l.pauk1!.GetComponent<Collider>()!.Enabled);
        // A swing from the guard's own loop sets the speed-up to 0 the first time; this one must
        // leave it alone.
        Assert.Equal(Level4_2Controller.DefaultSpeedUp, l.lemeshSpeedUp);
        Assert.Equal(0, Posted(world, "StopMusic")); // the guard's own loop waits for the player's first tap
    }

    // =============================== chapter 7: the frog ===============================

    private static void Pond(Scene s, int tiles)
    {
        // The board's name comes from BoardManager for index 0, and GraphicY finds the same object
        // under "Tiles01".
        var board = Prop(s, BoardManager.BoardObjectName(0));
        for (int i = 0; i < tiles; i++)
        {
            var tile = Prop(s, "T" + i);
            tile.Transform.SetParent(board.Transform);
            tile.Transform.Position = new Vector3(i * 10, 0, 0);
            // The level lowers and raises this child while the tile keeps its place, so the tests
            // read the child's height. It is parented without keeping its world position, which
            // puts it at the tile's own.
            var graphic = Prop(s, "Graphic");
            graphic.Transform.SetParent(tile.Transform, false);
            tile.AddComponent<Tile>();
        }
    }

    private static float GraphicY(TestWorld world, int tile) => world.Get($"Tiles01/T{tile}/Graphic").Transform.Position.Y;

    [Fact]
    public void The_frog_swallows_the_hero_at_waypoint_3_once_and_the_pads_rise_one_after_another_quicker_and_quicker()
    {
        using var world = Level(typeof(Level7_1Controller), (s, c) =>
        {
            var l = (Level7_1Controller)c;
            Pond(s, 4);
            l.fakeFrog = Prop(s, "FakeFrog");
            Anim(l.fakeFrog, "trigger_eat");
            l.propperFrog = Prop(s, "PropperFrog");
            l.lookTarget = LevelFixture.Marker(s, "LookTarget", new Vector3(-10, 0, 0)).Transform;
            var hero = Hero(s);
            hero.Tag = "Player";
            hero.AddComponent<NavMeshAgent>();
            CameraWith(s, "bool_save", "triggerCam");
        });
        var l = world.Controller<Level7_1Controller>();
        var cam = world.Get("Main Camera").GetComponent<Animator>()!;
        Assert.Equal(4, l.tiles.Count);

        // The swimming frog is still visible at 0.9 s and hidden by 1.05 s, so it goes about 1 s
        // in.
        world.RunFor(0.9);
        Assert.True(l.propperFrog!.ActiveSelf);
        world.RunFor(0.15);
        Assert.False(l.propperFrog.ActiveSelf);
        // This reaches 1.9 s, when the pads are still level; by 2.05 s they have been sunk, all in
        // one go.
        world.RunFor(0.85);
        Assert.Equal(0f, GraphicY(world, 0));
        world.RunFor(0.15);
        for (int i = 0; i < 4; i++) Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, i));

        EventManager.FireEnteredWaypointEvent(Level7_1Controller.MealWaypoint, Body(world));
        world.RunFor(0.05);
        Assert.False(LevelFixture.Locked);
        // The second entry comes before the meal visibly starts and must not begin another:
        // FrogEatPlayer is still at 1 at the end of the test.
        EventManager.FireEnteredWaypointEvent(Level7_1Controller.MealWaypoint, Body(world));
        world.RunFor(0.1);
        Assert.True(LevelFixture.Locked);
        Assert.True(l.fakeFrog!.GetComponent<Animator>()!.IsTriggerSet("trigger_eat"));
        Assert.Equal(1, Posted(world, "FrogEatPlayer"));
        world.RunFor(1.05); // 1.2 s into the meal
        Assert.NotNull(world.Find("Player"));
        // The hero is gone between 1.2 and 1.3 s into the meal, and the camera moves between 1.7
        // and 1.8 s.
        world.RunFor(0.1);
        Assert.Null(world.Find("Player"));
        world.RunFor(0.4);
        Assert.False(cam.IsTriggerSet("triggerCam"));
        world.RunFor(0.1);
        Assert.True(cam.IsTriggerSet("triggerCam"));
        world.RunFor(0.3);
        Assert.False(l.fakeFrog.ActiveSelf);
        Assert.True(l.propperFrog.ActiveSelf);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 0));
        Assert.True(LevelFixture.Locked);

        // 2.1 s in; the tiles rise from 2.4 s: the first at once, then after 0.2, 0.18 and 0.16 s.
        world.RunFor(0.35);
        Assert.False(LevelFixture.Locked);
        Assert.True(GraphicY(world, 0) > Level7_1Controller.SunkHeight);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 1));
        world.RunFor(0.2);
        Assert.True(GraphicY(world, 1) > Level7_1Controller.SunkHeight);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 2));
        world.RunFor(0.18);
        Assert.True(GraphicY(world, 2) > Level7_1Controller.SunkHeight);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 3));
        world.RunFor(0.16);
        Assert.True(GraphicY(world, 3) > Level7_1Controller.SunkHeight);
        world.RunFor(1.5);
        for (int i = 0; i < 4; i++) Assert.Equal(0f, GraphicY(world, i), 2);
        Assert.Equal(1, Posted(world, "FrogEatPlayer"));
        Assert.True(l.propperFrog.Transform.Forward.X < -0.5f, "the frog turns to its target");
    }

    [Fact]
    public void The_raise_waits_shrink_by_a_fiftieth_of_a_second_down_to_none()
    {
        // Ten shrinking waits are used up by tiles 1 to 10, so fourteen tiles leave three, 11 to
        // 13, that rise with no wait at all.
        using var world = Level(typeof(Level7_1Controller), (s, _) => Pond(s, 14));
        var l = world.Controller<Level7_1Controller>();
        // The level sinks the pads about 2 s after it opens; starting the raise earlier would have
        // the two movements meet.
        world.RunFor(2.1);
        l.StartCoroutine(Level7_1Controller.RaiseTiles(l.tiles));
        // Waits 0.2, 0.18, ..., 0.02 (1.1 s in all), then none: tiles 11 to 13 start on tile 10's frame.
        world.RunFor(1.05);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 10));
        world.RunUntil(() => GraphicY(world, 10) > Level7_1Controller.SunkHeight, 60, "tile 10 rising");
        for (int i = 11; i < 14; i++) Assert.True(GraphicY(world, i) > Level7_1Controller.SunkHeight, $"tile {i} rises with tile 10");
    }

    [Fact]
    public void The_spitter_spits_the_frog_out_onto_the_first_mushroom()
    {
        using var world = Level(typeof(Level7_2Controller), (s, _) =>
        {
            // "Frog" is the outer object and "frog" its model. The names differ only in case and
            // both are looked up below, so their spelling matters.
            var frog = Prop(s, "Frog");
            var hub = Prop(s, "Hub");
            hub.Transform.SetParent(frog.Transform);
            var frogHub = Prop(s, "FrogHub001");
            frogHub.Transform.SetParent(hub.Transform);
            Prop(s, "BlobShadowProjector").Transform.SetParent(frogHub.Transform);
            var model = Prop(s, "frog");
            model.Transform.SetParent(frog.Transform);
            Anim(model, "trigger_spitOut");
            var route = Prop(s, "LokvanjTraversal").AddComponent<LokvanjTraversal>();
            route.frogSpit = Prop(s, "FrogSpit", false);
            // A spot away from the origin makes the landing check meaningful: the frog has to end
            // up exactly here.
            route.frogSpit.Transform.Position = new Vector3(7, 1, 3);
            route.gljivaCircle = Prop(s, "GljivaCircle");
            route.sjenaZabaStopRotation = Prop(s, "ShadowHold").AddComponent<RotationHold>();
            Anim(Prop(s, "zabopljuvac"), "trigger_spit");
            Anim(Prop(s, "Gljiva"), "trigger_spit");
            var start = Prop(s, "StartingPosition");
            // A quarter turn about the vertical axis differs from the frog's own unrotated start,
            // so the later comparison shows that the rotation was copied.
            start.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        }, scene: "Level07_2");
        var l = world.Controller<Level7_2Controller>();
        var frog = world.Get("Frog");
        var shadow = world.Get("Frog/Hub/FrogHub001/BlobShadowProjector");
        var spit = world.Get("FrogSpit");
        Assert.True(LevelFixture.Locked);
        world.RunFor(0.13); // 0.15 s in
        Assert.True(world.Get("frog").ActiveSelf);
        // The model and its shadow vanish between 0.15 and 0.25 s, well before the spit at about 1
        // s.
        world.RunFor(0.1);
        Assert.False(world.Get("frog").ActiveSelf);
        Assert.False(shadow.ActiveSelf);
        world.RunFor(0.7); // 0.95 s
        Assert.False(world.Get("zabopljuvac").GetComponent<Animator>()!.IsTriggerSet("trigger_spit"));
        world.RunFor(0.1);
        Assert.True(world.Get("zabopljuvac").GetComponent<Animator>()!.IsTriggerSet("trigger_spit"));
        world.RunFor(1.2); // 2.25 s
        Assert.False(spit.ActiveSelf);
        world.RunFor(0.1);
        Assert.True(spit.ActiveSelf);
        Assert.True(world.Get("frog").GetComponent<Animator>()!.IsTriggerSet("trigger_spitOut"));
        Assert.True(world.Get("Gljiva").GetComponent<Animator>()!.IsTriggerSet("trigger_spit"));
        Assert.True(LevelFixture.Locked);
        world.RunFor(0.2);
        Assert.False(spit.ActiveSelf);
        Assert.False(l.traversal!.sjenaZabaStopRotation!.Enabled);
        Assert.Same(world.Get("GljivaCircle").Transform, frog.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(7, 1, 3), frog.Transform.Position) < 0.01f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(world.Get("StartingPosition").Transform.Rotation, frog.Transform.Rotation)) > 0.999f);
        Assert.True(shadow.ActiveSelf && world.Get("frog").ActiveSelf);
        Assert.False(LevelFixture.Locked);
    }

    // The hero went in with the frog: from the second stage on her object leaves the scene a moment after it starts.
    [Theory]
    [InlineData(typeof(Level7_2Controller), 48)]
    [InlineData(typeof(Level7_3Controller), 49)]
    [InlineData(typeof(Level7_4Controller), 50)]
    public void The_later_frog_stages_remove_the_hero_and_record_their_stage(Type type, int stage)
    {
        // The builder adds nothing, so recording the stage and removing the hero must work on the
        // bare fixture scene.
        using var world = Level(type, (_, _) => { });
        Assert.Equal(stage, PlayerPrefs.GetInt(PrefKeys.CurrentLevel));
        // She is still there at 0.05 s and gone by 0.15 s, so the removal is slightly delayed and
        // does not happen on opening.
        world.RunFor(0.05);
        Assert.NotNull(world.Find("Player"));
        world.RunFor(0.1);
        Assert.Null(world.Find("Player"));
    }
}
