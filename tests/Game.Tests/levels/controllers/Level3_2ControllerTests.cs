/*
 * Tests Level3_2Controller in a scene that MillLevel builds from props, either fresh or resumed
 * from the checkpoint. Tests change the water and gear flags in the returned Valley, fire waypoint
 * events for the hero's arrival, and step the world to see what the controller does. The rides are
 * long sequences in which the input lock, the hero's parent, her agent and the lift change hands
 * in a fixed order. Pairs of short waits bracket the moment of a change, so altering a delay in
 * the controller usually means adjusting both waits of a pair.
 */
using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The mill and the lifts (chapter 3, stage 2): the fog, the powered lifts and the rides up and down.</summary>
public sealed class Level3_2ControllerTests : LevelStageTestBase
{
    /// <summary>
    /// The parts the tests handle, gathered after loading. Water is the puzzle's waterfall, Power2
    /// the gear that drives the second lift, and Checker the agent the puzzle measures from.
    /// </summary>
    private sealed record Valley(Level3_2Controller L, Material Fog, Water Water, Mill Mill, Lift Lift1, Lift Lift2,
        GearController Power2, NavMeshAgent Checker, Player Hero);

    /// <summary>
    /// Gives the lift a gear of its own as strujaIzlaz. Powered sets only the gear's connected
    /// flag; whether the lift works is left to the controller.
    /// </summary>
    private static Lift BuildLift(Scene s, string name, bool powered, out GearController power)
    {
        power = Prop(s, name + "Power").AddComponent<GearController>();
        power.connected = powered;
        var lift = Prop(s, name).AddComponent<Lift>();
        lift.strujaIzlaz = power;
        return lift;
    }

    /// <summary>
    /// The first lift's gear is connected in every case, so that lift depends on the waterfall,
    /// while lift2Powered decides the second. A resume is made by saving checkpoint 32 with
    /// progress 5.
    /// </summary>
    private static TestWorld MillLevel(out Valley v, bool resume = false, bool lift2Powered = false)
    {
        // Created outside the callback so that the controller and the returned Valley share one
        // material, whose properties the tests read back.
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
            // Far from the hero's starting places, so finding the checker beside her later proves
            // that the controller moved it.
            checker.Transform.Position = new Vector3(50, 0, 50);
            puzzle.checker = checker.AddComponent<NavMeshAgent>();
            l.waterfall = Prop(s, "Waterfall");
            // The props created inactive are those the tests expect to see switched on; starting
            // them active would make those checks pass without the controller doing anything.
            l.waterLower = Prop(s, "WaterLower", false);
            l.redBirdtrigger3 = Prop(s, "RedBirdTrigger3", false);
            l.liftObstacle = Prop(s, "LiftObstacle");
            l.liftObstacle2 = Prop(s, "LiftObstacle2", false);
            l.lift1Waypoint = LevelFixture.Marker(s, "Lift1Waypoint", new Vector3(5, 0, 5));
            // Serves twice: the hero is sent here when she leaves the first lift, and she starts
            // here, at X 30, on a resume.
            l.lift1Waypoint2 = LevelFixture.Marker(s, "Lift1Waypoint2", new Vector3(30, 0, 0));
            l.lift2Waypoint = LevelFixture.Marker(s, "Lift2Waypoint", new Vector3(-5, 0, 5));
            LevelFixture.Marker(s, "WaypointStart", new Vector3(-20, 0, 0));
            l.redBird = Bird(s);
            Hero(s).AddComponent<NavMeshAgent>();
            Dino(s, "rest");
            Floor(s);
            CameraWith(s, "bool_save", "triggerCam");
        }, mid: resume ? 32 : 0, progress: resume ? 5 : 0);
        // The Valley is filled here because a lambda cannot capture an out parameter.
        var l = world.Controller<Level3_2Controller>();
        var puzzle = world.Get(Level3_2Controller.PuzzleSolvedName).GetComponent<PuzzleSolvedSound>()!;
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
        // The fresh values, -16 and 0, put the fog band higher than the resumed ones, -40 and -25,
        // which stand for a ride already taken.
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
        Assert.True(Vector3.Distance(v.Hero.Transform.Position, v.Checker.Transform.Position) < 0.01f, "the puzzle check measures from the hero");
        Assert.True(GameManager.instance!.checkWater);
    }

    [Fact]
    public void The_waterfall_turns_the_mill_and_the_first_lift_and_sends_the_bird_on_the_first_time_only()
    {
        using var world = MillLevel(out var v);
        // Recording starts before the water does, so the list holds every move the waterfall
        // causes.
        var moves = BirdFixture.RecordMoves();
        world.Step();
        Assert.False(v.Mill.rotating);
        Assert.False(v.Lift1.working);
        Assert.False(v.L.waterfall!.ActiveSelf);

        v.Water.flowing = true;
        // Five frames of flow still give one start sound and one bird move.
        world.Step(5);
        Assert.True(v.Mill.rotating);
        Assert.True(v.Lift1.working);
        Assert.True(v.L.waterfall.ActiveSelf);
        Assert.Equal(1, Posted(world, "MillStart", v.Mill.GameObject));
        Assert.Equal([0], moves);

        v.Water.flowing = false;
        world.Step();
        Assert.False(v.Mill.rotating);
        Assert.False(v.Lift1.working);
        Assert.False(v.L.waterfall.ActiveSelf);
        Assert.Equal(1, Posted(world, "MillStart", v.Mill.GameObject, AudioAction.Stop));

        v.Water.flowing = true;
        world.Step();
        // The mill answers each return of the water, but the bird's list keeps its single entry.
        Assert.Equal(2, Posted(world, "MillStart", v.Mill.GameObject));
        Assert.Equal([0], moves);

        // The scene's animation moves the fog only while it says so.
        v.L.globalFogLevelMin = -20f;
        // The new level has been set but fogDown is still off, so the material stays at -16; it
        // takes -20 once the flag is on.
        world.Step();
        Assert.Equal(-16f, v.Fog.GetFloat(Level3_2Controller.FogMinProperty));
        v.L.fogDown = true;
        world.Step();
        Assert.Equal(-20f, v.Fog.GetFloat(Level3_2Controller.FogMinProperty));
    }

    /// <summary>
    /// Starting and stopping follow different rules. A connected, unbroken gear starts the lift,
    /// and only a lost connection stops it. So breaking the running gear changes nothing, but after
    /// a cut the same broken gear keeps the lift off even when connected again.
    /// </summary>
    [Fact]
    public void The_second_lift_works_while_its_gear_train_runs_and_stops_only_when_the_train_is_cut()
    {
        using var world = MillLevel(out var v);
        Assert.False(v.Lift2.working);
        v.Power2.connected = true;
        world.Step();
        Assert.True(v.Lift2.working);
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

    /// <summary>
    /// The first case is a cut train, the second one that is joined but jammed.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_lift_whose_gear_train_is_cut_or_jammed_does_not_start_a_ride_that_would_wait_for_it_forever(bool connected, bool broken)
    {
        using var world = MillLevel(out var v, lift2Powered: true);
        var power1 = v.Lift1.strujaIzlaz!;
        // Lets the waterfall switch the first lift on before its gear is spoiled, so the gear
        // alone is what holds back the ride.
        v.Water.flowing = true;
        world.Step();
        (power1.connected, power1.broken) = (connected, broken);
        (v.Power2.connected, v.Power2.broken) = (connected, broken);
        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest, Body(world));
        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest2, Body(world));
        world.RunFor(1);
        Assert.False(LevelFixture.Locked, "she stays free to walk and slide");
        Assert.False(v.L.lift1Ridden || v.L.lift2Ridden);

        // Powered again, the waiting hero is taken on.
        (power1.connected, power1.broken) = (true, false);
        // No second waypoint event is fired: the controller still knows that she is waiting and
        // starts the ride when the power returns.
        world.Step(2);
        Assert.True(v.L.lift1Ridden);
        Assert.True(LevelFixture.Locked);
    }

    [Fact]
    public void The_first_lift_carries_the_hero_down_through_the_fog_to_the_checkpoint_once()
    {
        using var world = MillLevel(out var v);
        var cam = world.Get("Main Camera").GetComponent<Animator>()!;
        var hero = v.Hero;
        v.Water.flowing = true;
        world.Step();
        Assert.False(LevelFixture.Locked);

        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest, Body(world));
        world.Step();
        Assert.True(LevelFixture.Locked);
        Assert.True(cam.IsTriggerSet("triggerCam"));
        Assert.False(v.L.liftObstacle!.ActiveSelf);

        // Before she boards, the lift has to come up and stop; she is sent to its waypoint while
        // it holds there.
        world.RunUntil(() => !v.Lift1.Running, 600, "the lift held at the top");
        Assert.True(v.Lift1.Transform.LocalPosition.Z >= Level3_2Controller.Lift1Top);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), hero.agent!.Destination) < 0.5f);
        // Boarding falls between 0.45 s and 0.55 s after the hold. Until then she is unparented
        // and input is locked; afterwards the lift is her parent, her own agent is overridden and
        // input is free.
        world.RunFor(0.45);
        Assert.True(LevelFixture.Locked);
        Assert.Null(hero.Transform.Parent);
        world.RunFor(0.1);
        Assert.False(LevelFixture.Locked, "she may look around on the way down");
        Assert.True(hero.agentOverride);
        Assert.Same(v.Lift1.Transform, hero.Transform.Parent);
        Assert.True(v.Lift1.Running);
        Assert.True(v.L.waterLower!.ActiveSelf);

        float min = v.Fog.GetFloat(Level3_2Controller.FogMinProperty), max = v.Fog.GetFloat(Level3_2Controller.FogMaxProperty);
        Assert.True(min < Level3_2Controller.FreshFogMin, "the fog starts sinking with the ride");
        world.RunFor(1);
        // Both limits of the fog sink by 6 units a second, so the band keeps its thickness.
        Assert.Equal(min - 6f, v.Fog.GetFloat(Level3_2Controller.FogMinProperty), 1);
        Assert.Equal(max - 6f, v.Fog.GetFloat(Level3_2Controller.FogMaxProperty), 1);

        // The trigger is still set from the start of the ride; clearing it lets the check at the
        // bottom see a new one.
        cam.ResetTrigger("triggerCam");
        world.RunUntil(() => !v.Lift1.Running, 600, "the lift held at the bottom");
        Assert.True(v.Lift1.Transform.LocalPosition.Z <= Level3_2Controller.Lift1Bottom);
        Assert.True(cam.IsTriggerSet("triggerCam"));
        Assert.Null(hero.Transform.Parent);
        Assert.False(hero.agentOverride);
        Assert.True(hero.agent.Enabled);
        Assert.True(Vector3.Distance(new Vector3(30, 0, 0), hero.agent.Destination) < 0.5f);
        // The checkpoint is not written at the moment of landing. The save value, the second
        // obstacle and the end of the water check appear within the next 0.35 s, when the lift is
        // moving again.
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
        // The fog stops after passing its floor, so the last frame may overshoot. At 6 units a
        // second and 60 frames, one step is 0.1, inside the 0.2 allowed.
        Assert.InRange(floor, Level3_2Controller.FogFloor - 0.2f, Level3_2Controller.FogFloor);
        world.RunFor(1);
        Assert.Equal(floor, v.Fog.GetFloat(Level3_2Controller.FogMinProperty));

        cam.ResetTrigger("triggerCam");
        // Leaving and entering again makes this a new arrival, so it is the ridden state that
        // refuses the second ride.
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
        // Set by hand so that the test can see the controller clear it before sending her to the
        // lift.
        hero.agentOverride = true;
        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest2, Body(world));
        world.Step();
        Assert.True(LevelFixture.Locked);
        Assert.Equal([0], moves);
        Assert.True(world.Logged("LIFT MANJE"));

        world.RunUntil(() => v.Lift2.Transform.LocalPosition.Z >= Level3_2Controller.Lift2Top, 600, "the lift up");
        world.Step(2);
        // The message is logged while the lift is on its way up. An unchanged count over the next
        // 0.15 s shows that this phase has ended and the pause at the top has begun.
        int waiting = world.LogLines.Count(e => e.Message == "LIFT MANJE");
        world.RunFor(0.15);
        Assert.Equal(waiting, world.LogLines.Count(e => e.Message == "LIFT MANJE"));
        Assert.True(hero.agentOverride);
        world.RunFor(0.1);
        Assert.False(hero.agentOverride);
        Assert.False(world.Logged("PLAYER GO"));
        // Her agent is released first, and the order to walk follows within 30 frames; a
        // destination set earlier would reach an agent that is still overridden.
        world.RunUntil(() => world.Logged("PLAYER GO"), 30, "the hero sent onto the lift");
        Assert.False(v.Lift2.Running);
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 5), hero.agent!.Destination) < 0.5f);

        // Brackets the boarding between about 1.45 s and 1.55 s after she is sent. In contrast to
        // the first lift, input stays locked for the whole ride, and its release marks the end.
        world.RunFor(1.45);
        Assert.Null(hero.Transform.Parent);
        world.RunFor(0.1);
        Assert.True(hero.agentOverride);
        Assert.Same(v.Lift2.Transform, hero.Transform.Parent);
        Assert.True(v.Lift2.Running);
        Assert.True(LevelFixture.Locked);

        world.RunUntil(() => !LevelFixture.Locked, 600, "the ride's end");
        Assert.True(v.Lift2.Transform.LocalPosition.Z <= Level3_2Controller.Lift2Bottom);
        // At the end of the ride she steps off: the lift holds, lets her go and her agent walks again.
        Assert.False(v.Lift2.Running);
        Assert.Null(hero.Transform.Parent);
        Assert.False(hero.agentOverride);
        Assert.True(hero.agent.Enabled);
        // Compares the height a second later to show that the lift stays at the bottom and does
        // not go back up for another ride.
        var end = v.Lift2.Transform.LocalPosition.Z;
        world.RunFor(1);
        Assert.Equal(end, v.Lift2.Transform.LocalPosition.Z);

        EventManager.FireExitWaypointEvent(Level3_2Controller.LiftTest2);
        EventManager.FireEnteredWaypointEvent(Level3_2Controller.LiftTest2, Body(world));
        world.Step(3);
        Assert.False(LevelFixture.Locked, "the lift rides once per visit");
        Assert.Equal([0], moves);
    }
}
