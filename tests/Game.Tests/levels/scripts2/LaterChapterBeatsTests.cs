/*
 * Opens single levels in a test world and checks what their controllers do over time: which props
 * they show, which animator triggers they set and when input is locked. Tests go through Level,
 * whose build callback fills the scene with bare props and assigns them to the controller's
 * fields. Level writes a save, opens the scene and steps once, so the asserts begin after the
 * controller's startup. From there a test sends taps or EventManager events and advances the clock
 * by hand, often checking just before and just after an expected moment.
 */
using Shiftwood.Game.Tests.levels.controllers;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.scripts2;

/// <summary>Stands in for the robot's own component: it records the message the arrival sends it.</summary>
public sealed class EyesProbe : Behaviour
{
    /// <summary>
    /// A count, not a flag, so the arrival test can assert exactly one message and would notice a
    /// second.
    /// </summary>
    [NonSerialized] public int eyesTurnedOn;
    public void TurnOnEyes() => eyesTurnedOn++;
}

public sealed class LaterChapterBeatsTests : SaveTestBase
{
    /// <summary>
    /// Gives the object an animator whose parameters are just the names passed in. The type comes
    /// from the name: a "bool_" prefix, "channel" or "down" makes a bool, anything else a trigger.
    /// Anim(dino, "channel") therefore declares a bool that GetBool can read. A new bool with
    /// another name must be added to this test, or it is declared as a trigger.
    /// </summary>
    internal static Animator Anim(GameObject go, params string[] triggers)
    {
        var ps = string.Join(",", triggers.Select(t => t.StartsWith("bool_") || t == "channel" || t == "down"
            ? $"{{\"name\":\"{t}\",\"type\":\"bool\"}}" : $"{{\"name\":\"{t}\",\"type\":\"trigger\"}}"));
        var a = go.AddComponent<Animator>();
        // The single state has no transitions, so nothing in the controller uses up a trigger. It
        // stays set for a later IsTriggerSet, however many seconds the test runs in between.
        a.RuntimeAnimatorController = AnimatorController.FromJson(go.Name, $"{{\"defaultState\":\"rest\",\"parameters\":[{ps}],\"states\":[{{\"name\":\"rest\",\"length\":1}}]}}");
        return a;
    }

    /// <summary>
    /// Callers pass active: false when the controller is expected to switch the prop on, so that a
    /// later ActiveSelf check proves a change and not the starting state.
    /// </summary>
    internal static GameObject Prop(Scene s, string name, bool active = true)
    {
        var go = s.CreateGameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// The order matters: the save is stored and slot 100 selected before the scene opens, because
    /// the controller takes its progress from them as it starts. The returned world has already run
    /// one step, and the caller owns it and must dispose of it.
    /// </summary>
    internal static TestWorld Level(Type type, Action<Scene, LevelController> build, string scene = "LevelUnderTest", int progress = 0, int expansion = 0, int mid = 0)
    {
        var world = NewWorld();
        Store(Slot(100, Day(1), progress: progress, expansion: expansion, mid: mid));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        LevelFixture.Open(world, type, scene, build);
        world.Step();
        return world;
    }

    // ---------------- the expansion hub ----------------

    public static TheoryData<int, int, int, int, int> HubStates => new()
    {
        // progress, timeline played (-1 none), doors opened, tree shown (-1 none), progress stored after
        { 0, 0, 0, -1, 1 },
        { 20, 2, 0, -1, 21 },
        { 21, -1, 3, 2, 21 },
        { 40, -1, 4, -1, 41 },
        { 41, -1, 4, 4, 41 },
        { 55, -1, 0, -1, 55 },
        { 50, -1, 0, -1, 51 },
    };

    /// <summary>
    /// In each row the tens of the progress pick the level and a zero in the units marks a new
    /// unlock. Progress 20 plays timeline 2, opens no door and is stored as 21; a later visit at 21
    /// plays nothing, opens doors 0 to 2 and stays 21. That stored step is what keeps an unlock
    /// from playing twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(HubStates))]
    public void The_hub_opens_the_doors_its_progress_allows_and_plays_a_new_unlock_once(int p, int timeline, int doors, int tree, int stored)
    {
        using var world = Level(typeof(HouseLevelController), (s, c) =>
        {
            var h = (HouseLevelController)c;
            h.doorAnimators = Enumerable.Range(0, 4).Select(i => Anim(Prop(s, "Door" + i), "trigger_open")).ToArray();
            h.doorParticles = Enumerable.Range(0, 4).Select(i => Prop(s, "DoorParticles" + i, false)).ToArray();
            h.doorUnlockTimelines = Enumerable.Range(0, 4).Select(i => Prop(s, "Unlock" + i, false)).ToArray();
            h.levelClickColliders = Enumerable.Range(0, 4).Select(i => Prop(s, "Click" + i, false)).ToArray();
            h.vagoni = Enumerable.Range(0, 4).Select(i => Prop(s, "Wagon" + i, false)).ToArray();
            // Five trees against four doors, since progress 41 expects the tree with index 4.
            h.jelke = Enumerable.Range(0, 5).Select(i => Prop(s, "Tree" + i, false)).ToArray();
            h.endTrain = Prop(s, "EndTrain", false);
            h.mainTrain = Prop(s, "MainTrain");
            h.trainCollider = Prop(s, "TrainCollider").AddComponent<DinaTrainCollider>();
        }, expansion: p);

        var hub = world.Controller<HouseLevelController>();
        for (int i = 0; i < 4; i++)
        {
            // An expected index of -1 equals no loop index, so those rows demand that every
            // timeline stays off. The tree check below relies on the same trick.
            Assert.Equal(i == timeline, hub.doorUnlockTimelines[i]!.ActiveSelf);
            Assert.Equal(i < doors, hub.doorAnimators[i]!.IsTriggerSet("trigger_open"));
            Assert.Equal(i < doors, hub.doorParticles[i]!.ActiveSelf);
            // Progress 21 gives 21 / 10 = 2, so levels 0, 1 and 2 are shown. Progress 40 gives 4,
            // capped at 3, the last index. From 50 on, no level is shown.
            bool levelShown = p < 50 && i <= Math.Min(p / 10, 3);
            Assert.Equal(levelShown, hub.levelClickColliders[i]!.ActiveSelf);
            Assert.Equal(levelShown, hub.vagoni[i]!.ActiveSelf);
        }
        for (int i = 0; i < 5; i++) Assert.Equal(i == tree, hub.jelke[i]!.ActiveSelf);
        // The finale belongs to progress 40 alone: it is stored as 41, so the next visit gets the
        // main train back and no finale sound.
        bool finale = p == 40;
        Assert.Equal(finale, hub.endTrain!.ActiveSelf);
        Assert.Equal(!finale, hub.mainTrain!.ActiveSelf);
        Assert.Equal(finale, world.Audio.Recorded.Any(e => e.Event == "FinaleMenu"));
        Assert.Equal(finale, AchievementManager.GetAchievementProgress(AchievementIds.achievement_all_of_the_gifts) == 100);
        // Unlike the finale, the walk-out holds for the whole range 40 to 49, so the row for 41
        // expects it too.
        Assert.Equal(p is >= 40 and < 50, hub.trainCollider!.walkOut);
        Assert.Equal(stored, Saving.GetExpansionProgress());
        // The hub logs progress as a decimal, 21 as "2.1" and 20 as "2". The invariant culture
        // keeps the expected text the same on a machine that writes decimal commas.
        Assert.True(world.Logged((p / 10f).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // ---------------- chapter-6 intro ----------------

    [Fact]
    public void The_stone_opens_on_the_first_tap_only_and_its_end_flies_off_to_chapter_6()
    {
        using var world = Level(typeof(Level6_0Controller), (s, c) =>
        {
            var l = (Level6_0Controller)c;
            l.stecakSolid = Prop(s, "Stecak");
            Anim(l.stecakSolid, "trigger_open", "trigger_arrive", "trigger_close", "trigger_takeOff");
            l.stecakHologram = Prop(s, "Hologram");
            l.laser = Prop(s, "Laser", false);
            l.startingTile = Prop(s, "StartTile");
            // Starts eight units down, so that a height near zero later on shows the tile has
            // risen.
            l.startingTile.Transform.Position = new Vector3(0, -8, 0);
            l.prism = Prop(s, "Prism", false);
            l.lights = Prop(s, "Lights");
            l.lightsCMYK = Prop(s, "LightsCMYK", false);
            // The camera already carries an animator; it just needs a controller that declares the
            // two triggers.
            var cam = s.RootObjects.First(o => o.Name == "Main Camera").GetComponent<Animator>()!;
            cam.RuntimeAnimatorController = AnimatorController.FromJson("Cam", """{ "defaultState": "rest", "parameters": [ { "name": "trigger_start", "type": "trigger" }, { "name": "trigger_end", "type": "trigger" } ], "states": [ { "name": "rest", "length": 1 } ] }""");
        }, scene: "Level06_0");
        var l = world.Controller<Level6_0Controller>();
        var stone = l.stecakSolid!.GetComponent<Animator>()!;
        Assert.False(world.Get("Player").ActiveSelf);
        Assert.False(l.stecakHologram!.ActiveSelf);

        l.OnTap(new TapGesture(new Vector2(640, 360), 0.1f));
        Assert.True(stone.IsTriggerSet("trigger_open") && stone.IsTriggerSet("trigger_arrive"));
        Assert.True(world.Get("Player").ActiveSelf);
        Assert.True(LevelFixture.Locked);
        // The laser must come on between 2.9 and 3.1 seconds after the tap. By 4.4 seconds the
        // tile has arrived and input is free again.
        world.RunFor(2.9);
        Assert.False(l.laser!.ActiveSelf);
        world.RunFor(0.2);
        Assert.True(l.laser.ActiveSelf);
        world.RunFor(1.3);
        Assert.True(MathF.Abs(l.startingTile!.Transform.Position.Y) < 0.01f);
        Assert.False(LevelFixture.Locked);

        // The first tap's trigger is still set, as no transition consumed it. Without this reset
        // the next assert would fail even if the second tap did nothing.
        stone.ResetTrigger("trigger_open");
        l.OnTap(new TapGesture(new Vector2(640, 360), 0.1f));
        Assert.False(stone.IsTriggerSet("trigger_open"), "the stone opens once");

        l.EndLevel();
        Assert.True(l.prism!.ActiveSelf && !l.lights!.ActiveSelf && l.lightsCMYK!.ActiveSelf);
        // Measured from EndLevel, the stone has closed over the hero by 3.1 seconds, the old scene
        // is still active at 6.2 and the next one is loaded by 7.4.
        world.RunFor(3.1);
        Assert.True(stone.IsTriggerSet("trigger_close"));
        Assert.False(world.Get("Player").ActiveSelf);
        world.RunFor(3.1);
        Assert.Equal("Level06_0", world.ActiveScene.Name);
        world.RunFor(1.2);
        Assert.Equal("Level06_1", world.ActiveScene.Name);
    }

    // ---------------- web triggers ----------------

    [Theory]
    [InlineData(typeof(Level4_5Controller))]
    [InlineData(typeof(Level4_6Controller))]
    public void Each_web_flips_the_first_trigger_at_once_and_the_second_a_frame_later(Type type)
    {
        using var world = Level(type, (s, c) =>
        {
            // Both props start in the state opposite to the one asserted after opening, which
            // proves that the controller sets the pair itself at startup.
            var one = Prop(s, "PaukTrigger1", false);
            var two = Prop(s, "PaukTrigger2");
            if (c is Level4_5Controller a) { a.paukTrigger1 = one; a.paukTrigger2 = two; }
            if (c is Level4_6Controller b) { b.paukTrigger1 = one; b.paukTrigger2 = two; }
        });
        var first = world.Get("PaukTrigger1");
        var second = world.Get("PaukTrigger2");
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        EventManager.FireMadeWebEvent();
        // For the rest of this frame both triggers are off. The switch-off happens inside the
        // event call, while the switch-on needs the next step.
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        world.Step();
        Assert.True(second.ActiveSelf);

        EventManager.FireMadeWebEvent();
        world.Step();
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
    }

    // ---------------- robot arrival ----------------

    [Theory]
    [InlineData(typeof(Level5_2Controller), true, true)]
    [InlineData(typeof(Level5_3Controller), false, false)]
    [InlineData(typeof(Level5_4Controller), true, false)]
    [InlineData(typeof(Level5_5Controller), false, true)]
    public void The_robot_rides_in_on_the_platform_and_wakes_when_it_has_arrived(Type type, bool alongX, bool withLift)
    {
        using var world = Level(type, (s, c) =>
        {
            var sliding = Prop(s, "SlidingParts");
            var robot = Prop(s, "Robot");
            Anim(robot, "trigger_wakeUp");
            robot.AddComponent<EyesProbe>();
            var agent = robot.AddComponent<NavMeshAgent>();
            // Starts disabled so that the check at the end shows the arrival enabling it.
            // Likewise, the board manager gets a parent below so that its release can be seen.
            agent.Enabled = false;
            var cart = Anim(Prop(s, "Cart"), "trigger_pullUp");
            var fountain = Anim(Prop(s, "Sebilj"), "trigger_rotate");
            if (withLift) Anim(Prop(s, "lift"), "trigger_flip");
            var holder = Prop(s, "BoardHolder");
            Prop(s, "BoardManager").Transform.SetParent(holder.Transform);
            var spark = Prop(s, "StrujaStart", false);
            // Reflection lets one build callback serve four controller types that have the same
            // field names. Renaming such a field in any of them makes GetField return null and
            // this setup throw.
            c.GetType().GetField("slidingParts")!.SetValue(c, sliding);
            c.GetType().GetField("cartAnimator")!.SetValue(c, cart);
            c.GetType().GetField("sebiljAnimator")!.SetValue(c, fountain);
            c.GetType().GetField("strujaStart")!.SetValue(c, spark);
        });
        var sliding = world.Get("SlidingParts").Transform;
        var robot = world.Get("Robot");
        Assert.True(LevelFixture.Locked);
        world.Step();
        // The platform starts 9.5 units back on one axis, X or Z depending on the level, and stays
        // at zero on the other. It is still there after 1.2 seconds and has arrived after 2.4.
        Assert.Equal(-9.5f, alongX ? sliding.LocalPosition.X : sliding.LocalPosition.Z, 3);
        Assert.Equal(0f, alongX ? sliding.LocalPosition.Z : sliding.LocalPosition.X, 3);
        world.RunFor(1.2);
        Assert.Equal(-9.5f, alongX ? sliding.LocalPosition.X : sliding.LocalPosition.Z, 3);
        world.RunFor(1.2);
        Assert.Equal(0f, alongX ? sliding.LocalPosition.X : sliding.LocalPosition.Z, 2);
        Assert.True(world.Get("Cart").GetComponent<Animator>()!.IsTriggerSet("trigger_pullUp"));
        Assert.False(world.Get("Sebilj").GetComponent<Animator>()!.IsTriggerSet("trigger_rotate"));
        world.RunFor(0.5);
        Assert.True(world.Get("Sebilj").GetComponent<Animator>()!.IsTriggerSet("trigger_rotate"));
        Assert.False(robot.GetComponent<Animator>()!.IsTriggerSet("trigger_wakeUp"));
        Assert.True(LevelFixture.Locked);

        // Levels with a lift need one second more before the robot wakes, because the flip is part
        // of the sequence. Input stays locked until then.
        world.RunFor(withLift ? 2.9 : 1.9);
        if (withLift) Assert.True(world.Get("lift").GetComponent<Animator>()!.IsTriggerSet("trigger_flip"));
        Assert.True(robot.GetComponent<Animator>()!.IsTriggerSet("trigger_wakeUp"));
        Assert.Equal(1, robot.GetComponent<EyesProbe>()!.eyesTurnedOn);
        Assert.True(robot.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.Same(sliding, robot.Transform.Parent);
        Assert.Null(world.Get("BoardManager").Transform.Parent);
        Assert.True(world.Get("StrujaStart").ActiveSelf);
        Assert.False(LevelFixture.Locked);
    }

    [Fact]
    public void The_woken_robot_moves_on_at_waypoint_2_and_the_hero_channels_at_the_stone_only_in_a_cinematic()
    {
        using var world = Level(typeof(Level5_1Controller), (s, c) =>
        {
            var l = (Level5_1Controller)c;
            l.sebiljAnimator = Anim(Prop(s, "Sebilj"), "trigger_rotate");
            l.stecak = Prop(s, "Stecak");
            // The box is half a unit thick and centred at -0.25, so its top lies at height 0. It
            // reaches 40 units each way, which puts the target at (10, 0, 10) on walkable ground.
            s.CreateGameObject("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
            var dino = Prop(s, "Dino");
            dino.Transform.SetParent(s.RootObjects.First(o => o.Name == "Player").Transform);
            Anim(dino, "channel");
            var robot = Prop(s, "Robot");
            robot.AddComponent<NavMeshAgent>();
            LevelFixture.Marker(s, "RobotTarget2", new Vector3(10, 0, 10));
        });
        var l = world.Controller<Level5_1Controller>();
        Assert.True(l.sebiljAnimator!.IsTriggerSet("trigger_rotate"));
        var collider = world.Get("Player").AddComponent<BoxCollider>();
        var dinoAnim = world.Get("Player/Dino").GetComponent<Animator>()!;

        EventManager.FireEnteredWaypointEvent("StecakWaypoint", collider);
        Assert.False(dinoAnim.GetBool("channel"), "outside a cinematic she walks past");
        // No end event follows, so the cinematic is still running when waypoint "2" is fired
        // below.
        EventManager.FireCinematicStartEvent(false);
        EventManager.FireEnteredWaypointEvent("StecakWaypoint", collider);
        Assert.True(dinoAnim.GetBool("channel"));

        // With no active robot assigned, the waypoint must log a message and carry on, not throw.
        // The same event then sends the robot off once one is set.
        EventManager.FireEnteredWaypointEvent("2", collider);
        Assert.True(world.LoggedContaining("no active robot"));
        l.activeRobot = world.Get("Robot");
        EventManager.FireEnteredWaypointEvent("2", collider);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), world.Get("Robot").GetComponent<NavMeshAgent>()!.Destination) < 0.5f);
    }
}
