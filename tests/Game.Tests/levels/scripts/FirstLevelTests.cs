/*
 * Drives the first level's controller through its story beats in a simulated world and checks what
 * each beat changes, and when. FirstLevel builds the scene and runs one frame; Landed carries on
 * past the fall-in and gives the other tests their start. A test then taps a target, enters a
 * waypoint or sets a controller flag, advances time with RunFor, and reads triggers, posts, active
 * objects and the lock. Timed steps are bracketed by a check shortly before the moment and one
 * shortly after. The waits within a test add up, so changing one shifts the checks that follow.
 */
using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.levels.controllers;
using Shiftwood.Game.Tests.persistence;
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.levels.scripts;

public sealed class FirstLevelTests : SaveTestBase
{
    /// <summary>
    /// Handed to the controller in FirstLevel and used again for the waits in the tree test, so
    /// both move together when it changes.
    /// </summary>
    private const float TilesDelay = 0.5f;
    private static readonly Vector3 HeroStart = new(0, -0.64f, -30);
    /// <summary>
    /// The targets lie at least 14 units apart on the ground, so a Heading check on one cannot be
    /// met by a walk to another. Their height matches the floorY given to the hero.
    /// </summary>
    private static readonly Vector3 RuzaAt = new(10, -0.64f, 10), BigTreeAt = new(0, -0.64f, 20), DinoAt = new(-10, -0.64f, 10);
    private static readonly Vector3 RupaAt = new(10, -0.64f, -10), VilaTarget = new(-20, -0.64f, 20);

    /// <summary>
    /// The single state has no transitions, so nothing here consumes "triggerCam": once set, it
    /// stays set until a test calls ResetTrigger. A test that expects a second camera cue must
    /// clear the first one, or its check passes on the old value.
    /// </summary>
    private const string CameraController = """
        { "parameters": [ { "name": "bool_save", "type": "bool" }, { "name": "triggerCam", "type": "trigger" } ],
          "defaultState": "rest", "states": [ { "name": "rest", "length": 1, "loop": true } ] }
        """;

    /// <summary>
    /// The first level: a column of three bridge tiles on board 1, the hero (with "Shadow sprite")
    /// on a floor level with her landing height, the rose, "hus", the big tree and the guide bird
    /// perched in it, the fairy with an agent, the storm's and the pit's objects, and the four tap
    /// targets. <paramref name="treeLeaves"/> gives "TreeTrigger" a child that a tap hides.
    /// </summary>
    private static TestWorld FirstLevel(bool treeLeaves = true)
    {
        var world = NewWorld();
        LevelFixture.Open(world, typeof(Level1Controller), "Level01_1", (s, c) =>
        {
            var l = (Level1Controller)c;
            // The camera is already in the scene when this callback runs; First would throw if it
            // were not. It gets a controller here because the tests read "triggerCam" from its
            // Animator.
            s.RootObjects.First(o => o.Name == "Main Camera").GetComponent<Animator>()!.RuntimeAnimatorController =
                AnimatorController.FromJson("Level1Cam", CameraController);
            var input = ScriptScene.InputManager(s);
            input.AddComponent<SwipeTiles>();
            var board = s.CreateGameObject("Tiles01");
            var tiles = new GameObject[3];
            // Builds the column from y = 1 to 3: T11 at z 0, T12 at z -10 and T13 at z -20, at
            // height -50. SetParent with true keeps those world positions under the board.
            for (int y = 1; y <= 3; y++)
            {
                tiles[y - 1] = BoardFixture.Tile(s, $"T1{y}", new Vector3(0, -50, -(y - 1) * 10f));
                tiles[y - 1].Transform.SetParent(board.Transform, true);
            }
            var bmObject = s.CreateGameObject("BoardManager");
            // The object is switched off while BoardManager is added, so the component does not
            // wake before its boards are assigned. Switching it on afterwards lets it start with
            // one complete board.
            bmObject.SetActive(false);
            bmObject.AddComponent<BoardManager>().boards =
                [new BoardManager.Board { levelLimitsX = new Vector2[7], levelLimitsY = new Vector2[7], startBoardOffsetX = 0, startBoardOffsetY = 0 }];
            bmObject.SetActive(true);
            l.tiles = tiles;
            l.limits = new Vector2[7];
            l.tilesDelay = TilesDelay;

            var hero = ScriptScene.Hero(s, HeroStart, floorY: -0.64f);
            hero.AddComponent<BoxCollider>();
            ScriptScene.Object(s, Level1Controller.ShadowChild, active: true).Transform.SetParent(hero.Transform, false);

            ScriptScene.Anim(s.CreateGameObject("Rose"), "closed", "trigger_click");
            ScriptScene.Anim(s.CreateGameObject("hus"), "stand", "trigger_click", "trigger_scared");
            ScriptScene.Tappable(s, "RuzaTrigger", -9);
            var tree = ScriptScene.Tappable(s, "TreeTrigger", -3);
            if (treeLeaves) s.CreateGameObject("Leaves").Transform.SetParent(tree.Transform, false);
            l.rupaTrigger = ScriptScene.Tappable(s, "RupaTrigger", 3);
            ScriptScene.Tappable(s, "HusTrigger", 9);

            // The marker's object name differs from the waypoint's event name: tests enter
            // "RuzaWaypoint" but would look up "RuzaWaypointMarker". The same holds for the
            // "RupaWaypoint" and "VilaWaypoint2" markers.
            l.ruzaWaypoint = LevelFixture.Marker(s, "RuzaWaypointMarker", RuzaAt);
            l.bigTreeWaypoint = LevelFixture.Marker(s, "BigTreeWaypoint", BigTreeAt);
            l.dinoWaypoint = LevelFixture.Marker(s, "DinoWaypoint", DinoAt);
            // Hidden at the start so that the "VilaWaypoint2" beat can be seen to switch it on
            // before the hero heads there.
            l.dinoWaypoint.SetActive(false);
            l.rupaWaypoint = LevelFixture.Marker(s, "RupaWaypointMarker", RupaAt);
            l.waypoint2 = ScriptScene.Object(s, "Waypoint2");

            var bigTree = s.CreateGameObject("BigTree");
            l.bigTreeAnimator = ScriptScene.Anim(bigTree, "asleep", "wakeUp");
            var bird = s.CreateGameObject("RedBird");
            var birdAnim = ScriptScene.Anim(bird, "perched", "trigger_fly", "trigger_circle");
            // The first perch hangs on the tree and the second stands free, which lets the tree
            // test check that waking the tree detaches the first.
            var perch1 = s.CreateGameObject("Perch1");
            perch1.Transform.SetParent(bigTree.Transform, false);
            var perch2 = ScriptScene.Object(s, "Perch2");
            var redBird = bird.AddComponent<RedBird>();
            redBird.redBirdStand = [perch1, perch2];
            redBird.redBirdControllerAnimator = birdAnim;
            l.redBird = redBird;
            l.redBirdFlyController = ScriptScene.Object(s, "RedBirdFlyController");

            l.sparkParticles = s.CreateGameObject("Sparks").AddComponent<ParticleSystem>();
            l.dragParticles = s.CreateGameObject("DragParticles").AddComponent<ParticleSystem>();
            // Starts from zero so that the tree test can see the rate rise to 20 during the drop
            // and return to 0 after it.
            l.dragParticles.Emission.RateOverTime = 0f;
            l.puffParticle = ScriptScene.Object(s, "Puff");

            // Blocker and WarmLight start active because the storm has to hide them; the cold
            // light, rain and the like are made without that argument because it has to show them.
            l.blocker = ScriptScene.Object(s, "Blocker", active: true);
            l.warmLight = ScriptScene.Object(s, "WarmLight", active: true);
            l.coldLight = ScriptScene.Object(s, "ColdLight");
            l.lightLightning = ScriptScene.Object(s, "LightLightning");
            ScriptScene.Anim(l.lightLightning, "dark", "strike");
            l.rain = ScriptScene.Object(s, "Rain");
            l.drops = ScriptScene.Object(s, "Drops");
            l.gromMost = ScriptScene.Object(s, "GromMost");
            l.mostObstacle = ScriptScene.Object(s, "MostObstacle");
            l.vila = LevelFixture.Marker(s, "Vila", new Vector3(-20, -0.64f, 0));
            l.vila.AddComponent<NavMeshAgent>();
            // The separation test passes this collider with a waypoint event to play the fairy
            // arriving in place of the hero.
            l.vila.AddComponent<BoxCollider>();
            l.vilaWaypoint2 = LevelFixture.Marker(s, "VilaWaypoint2Marker", VilaTarget);

            l.gromKocke = ScriptScene.Object(s, "GromKocke");
            // The two halves stand on either side of x = 0; the separation test expects the fairy
            // to be parented to the left one and the hero to the right one.
            l.tileRupa1 = LevelFixture.Marker(s, "TileRupa1", new Vector3(-5, 0, 0));
            l.tileRupa2 = LevelFixture.Marker(s, "TileRupa2", new Vector3(5, 0, 0));
            l.tilesRupa = ScriptScene.Object(s, "TilesRupa");
            l.tilesPoklopac = ScriptScene.Object(s, "TilesPoklopac", active: true);
            l.ruka = ScriptScene.Object(s, "Ruka");
            l.cameraTrigger2 = ScriptScene.Object(s, "CameraTrigger2");
            l.rupaBlocker = ScriptScene.Object(s, "RupaBlocker");
            l.treeCollider = ScriptScene.Object(s, "TreeCollider");
            l.waypoint2Back = ScriptScene.Object(s, "Waypoint2Back");
        });
        // Runs the first frame once the fields are filled. The fall-in test begins right after it,
        // with the lock held and the hero already 10 units below her start.
        world.Step();
        return world;
    }

    /// <summary>The fall-in is over and the scene has released its lock, as the camera's clip event does.</summary>
    private static TestWorld Landed(bool treeLeaves = true)
    {
        var world = FirstLevel(treeLeaves);
        // Two seconds cover the timed part of the fall-in, whose last checked step, the shadow and
        // the camera cue, has come by 1.95 s. The lock does not end with it, hence the event fired
        // next.
        world.RunFor(2);
        EventManager.FireCinematicEndEvent(true);
        world.Step();
        // Clears the triggers that the landing may leave set, so that a trigger found set later
        // comes from the test's own action.
        CameraAnim().ResetTrigger("triggerCam");
        world.HeroAnim().ResetTrigger("trigger_wave");
        return world;
    }

    private static Animator CameraAnim() => Camera.Main!.GameObject.GetComponent<Animator>()!;

    /// <summary>
    /// Only reads the trigger and does not clear it, so it answers whether a cue has come since the
    /// last reset, not whether one came this frame.
    /// </summary>
    private static bool Cam() => CameraAnim().IsTriggerSet("triggerCam");

    private static Animator AnimOf(TestWorld w, string name) => w.Get(name).GetComponent<Animator>()!;

    [Fact]
    public void The_fall_in_drops_the_hero_lands_her_and_hands_the_lock_to_the_scene()
    {
        using var world = FirstLevel();
        var hero = world.Get("Player");
        Assert.True(LevelFixture.Locked);
        Assert.Equal(1, world.Posts("Ambient"));
        Assert.True(world.HeroAnim().IsTriggerSet("trigger_fallWeb"));
        Assert.False(ScriptScene.Active(Level1Controller.ShadowChild));
        Assert.Equal(HeroStart.Y - 10f, hero.Transform.Position.Y, 0.01f);
        Assert.False(world.Get("Sparks").GetComponent<ParticleSystem>()!.IsPlaying);
        // Set by hand so that finding it false after the landing proves that the landing cleared
        // it.
        hero.GetComponent<Player>()!.agentOverride = true;

        // The hero stays at -0.64 - 10 = -10.64 until 0.95 s and stands at -0.64 by 1.05 s, so the
        // move happens around the one-second mark.
        world.RunFor(0.95);
        Assert.Equal(HeroStart.Y - 10f, hero.Transform.Position.Y, 0.01f);
        world.RunFor(0.1);
        Assert.Equal(-0.64f, hero.Transform.Position.Y, 0.01f);
        Assert.False(hero.GetComponent<Player>()!.agentOverride);
        Assert.False(world.HeroAnim().IsTriggerSet("trigger_fall"));
        // Continues the sum: the fall trigger comes between 1.05 and 1.25 s, the puff between 1.25
        // and 1.75 s, and the shadow with the camera cue by 1.95 s.
        world.RunFor(0.2);
        Assert.True(world.HeroAnim().IsTriggerSet("trigger_fall"));
        Assert.False(ScriptScene.Active("Puff"));
        world.RunFor(0.5);
        Assert.True(ScriptScene.Active("Puff"));
        Assert.False(Cam());
        world.RunFor(0.2);
        Assert.True(ScriptScene.Active(Level1Controller.ShadowChild));
        Assert.True(Cam());

        world.RunFor(5);
        Assert.True(LevelFixture.Locked, "the scene, not the controller, ends the fall-in");
    }

    [Fact]
    public void The_scenes_animation_flags_are_answered_on_the_next_frame_and_cleared()
    {
        using var world = Landed();
        var level = world.Controller<Level1Controller>();
        // The flags are plain fields that the controller polls, so setting one does nothing until
        // the next Step. The controller resets it as it answers, which keeps one request from
        // being answered on each later frame.
        level.triggerCamForce = true;
        world.Step();
        Assert.True(Cam());
        Assert.False(level.triggerCamForce);
        level.triggerStorm = true;
        world.Step();
        Assert.False(level.triggerStorm);
        Assert.True(level.stormStarted);
    }

    [Theory]
    [InlineData("RuzaWaypoint")]
    [InlineData("PticaFlyAwayTrigger")]
    [InlineData("VilaWaypoint2")]
    [InlineData("2")]
    [InlineData("RupaWaypoint")]
    public void Each_waypoint_of_the_level_plays_its_beat_and_logs_its_name(string waypoint)
    {
        using var world = Landed();
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        // Enter takes the waypoint's event name, so "2" is as valid here as the longer names. The
        // wait that follows gives delayed parts of a beat, such as the rose's post, time to
        // happen.
        world.Enter(waypoint);
        Assert.True(world.Logged(waypoint));
        world.RunFor(0.25);
        switch (waypoint)
        {
            case "RuzaWaypoint":
                Assert.True(world.HeroAnim().IsTriggerSet("trigger_wave"));
                Assert.True(AnimOf(world, "Rose").IsTriggerSet("trigger_click"));
                Assert.Equal(1, world.Posts("WizardFlower"));
                Assert.True(world.Controller<Level1Controller>().ruzaEntered);
                // Leaving has to clear ruzaEntered, since that state decides whether a later tap
                // on the rose greets it or only sends the hero there.
                EventManager.FireExitWaypointEvent(waypoint);
                Assert.False(world.Controller<Level1Controller>().ruzaEntered);
                break;
            case "PticaFlyAwayTrigger":
                Assert.Equal(2, bird.redBirdCounter);
                Assert.True(LevelFixture.Locked);
                Assert.True(world.Heading(BigTreeAt));
                break;
            case "VilaWaypoint2":
                Assert.True(LevelFixture.Locked);
                Assert.True(ScriptScene.Active("DinoWaypoint"));
                Assert.True(world.Heading(DinoAt));
                break;
            case "2":
                Assert.True(ScriptScene.Active("TreeCollider"));
                Assert.True(ScriptScene.Active("Waypoint2Back"));
                break;
            case "RupaWaypoint":
                Assert.True(world.HeroAnim().IsTriggerSet("trigger_lookDown"));
                break;
        }
    }

    [Fact]
    public void A_tap_on_the_rose_walks_the_hero_there_and_greets_it_once_she_stands_by_it()
    {
        using var world = Landed();
        world.Tap("RuzaTrigger");
        Assert.True(world.Logged("TAP2"));
        world.Step();
        Assert.True(world.Heading(RuzaAt));
        // No greeting yet: the tap from afar only starts the walk. The count then goes to 1 on
        // arrival, to 2 on the tap beside the rose, and stays at 2 for the tap after she has left.
        Assert.Equal(0, world.Posts("WizardFlower"));

        world.Enter("RuzaWaypoint");
        world.RunFor(0.3);
        // The arrival has already set the wave, so it is cleared to show that the tap sets it
        // anew.
        world.HeroAnim().ResetTrigger("trigger_wave");
        world.Tap("RuzaTrigger");
        Assert.True(world.HeroAnim().IsTriggerSet("trigger_wave"));
        world.RunFor(0.25);
        Assert.Equal(2, world.Posts("WizardFlower"));

        EventManager.FireExitWaypointEvent("RuzaWaypoint");
        world.Tap("RuzaTrigger");
        world.RunFor(0.3);
        Assert.Equal(2, world.Posts("WizardFlower"));
    }

    [Theory]
    [InlineData("RupaTrigger")]
    [InlineData("HusTrigger")]
    public void The_pit_and_the_hus_answer_their_taps(string target)
    {
        using var world = Landed();
        world.Tap(target);
        world.Step();
        if (target == "RupaTrigger") Assert.True(world.Heading(RupaAt));
        else
        {
            Assert.True(world.HeroAnim().IsTriggerSet("trigger_wave"));
            Assert.True(AnimOf(world, "hus").IsTriggerSet("trigger_click"));
        }
    }

    [Theory]
    [InlineData("cinematic")]
    [InlineData("menu")]
    public void Taps_are_logged_but_ignored_during_a_cinematic_or_with_the_menu_open(string blockedBy)
    {
        using var world = Landed();
        if (blockedBy == "menu") GameManager.menuOpen = true;
        else EventManager.FireCinematicStartEvent(true);
        // Each of the three taps has its own visible effect to rule out: the "BigTree" post, the
        // trigger on "hus" and the walk to the pit. The "TAP2" log shows that the taps did reach
        // the controller.
        world.Tap("TreeTrigger");
        world.Tap("HusTrigger");
        world.Tap("RupaTrigger");
        world.Step();
        Assert.True(world.Logged("TAP2"));
        Assert.Equal(0, world.Posts("BigTree"));
        Assert.False(AnimOf(world, "hus").IsTriggerSet("trigger_click"));
        Assert.False(world.Heading(RupaAt));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_big_tree_wakes_on_its_first_tap_only_and_drops_the_bridge_tiles(bool treeLeaves)
    {
        using var world = Landed(treeLeaves);
        var moves = new MoveRecorder();
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        var drag = world.Get("DragParticles").GetComponent<ParticleSystem>()!;
        var sparks = world.Get("Sparks").GetComponent<ParticleSystem>()!;
        // Switched on first, as the scene starts with it hidden; otherwise finding it inactive
        // after the drop would prove nothing.
        world.Get("MostObstacle").SetActive(true);

        world.Tap("TreeTrigger");
        Assert.Equal(1, world.Posts("BigTree"));
        Assert.True(LevelFixture.Locked);
        Assert.True(Cam());
        Assert.True(world.HeroAnim().IsTriggerSet("trigger_wave"));
        Assert.Null(world.Get("Perch1").Transform.Parent);
        Assert.Equal(2, bird.redBirdCounter);
        Assert.True(AnimOf(world, "BigTree").IsTriggerSet("wakeUp"));
        // With a child present the tap hides the child and leaves "TreeTrigger" active; without
        // one it hides "TreeTrigger" itself. Only the first case can therefore be tapped again at
        // the end of the test.
        if (treeLeaves)
        {
            Assert.False(GameObject.FindIncludingInactive("Leaves")!.ActiveSelf);
            Assert.True(ScriptScene.Active("TreeTrigger"));
        }
        else Assert.False(ScriptScene.Active("TreeTrigger"));
        CameraAnim().ResetTrigger("triggerCam");

        // With a delay of 0.5 s, nothing has moved at 0.4 s, and at 0.55 s the three tiles have
        // started in a single move.
        world.RunFor(TilesDelay - 0.1);
        Assert.Empty(moves.Starts);
        Assert.Equal(0f, drag.Emission.RateOverTime);
        world.RunFor(0.15);
        Assert.Equal(20f, drag.Emission.RateOverTime);
        // At a rate of 20 per second, the 0.15 s since the last check could give three particles
        // at most, so five or more means that some are emitted besides the steady rate.
        Assert.True(drag.ParticleCount >= 5);
        Assert.True(sparks.IsPlaying);
        Assert.False(ScriptScene.Active("MostObstacle"));
        var drop = Assert.Single(moves.Starts);
        Assert.Equal(4, drop.direction);
        Assert.Equal(["T11", "T12", "T13"], drop.tiles.Order());

        // Now 1.45 s after the tap, with no new camera cue. By 1.55 s the particles have stopped
        // and the cue has come, about a second after the drop; the lock lasts longer and is gone
        // by 2.55 s.
        world.RunFor(0.9);
        Assert.False(Cam());
        world.RunFor(0.1);
        Assert.Equal(0f, drag.Emission.RateOverTime);
        Assert.False(sparks.IsPlaying);
        Assert.True(Cam());
        Assert.True(LevelFixture.Locked);
        world.RunFor(1);
        Assert.False(LevelFixture.Locked);

        if (treeLeaves)
        {
            // The wait outlasts the tile delay, so a second waking would have shown its post, its
            // tile move and its lock by the time of these checks.
            world.Tap("TreeTrigger");
            world.RunFor(TilesDelay + 2);
            Assert.Equal(1, world.Posts("BigTree"));
            Assert.Equal(2, bird.redBirdCounter);
            Assert.Single(moves.Starts);
            Assert.False(LevelFixture.Locked);
        }
    }

    [Theory]
    [InlineData("MostSequence")]
    [InlineData("triggerStorm")]
    public void The_storm_swaps_the_light_slides_the_bridge_sends_the_fairy_and_comes_only_once(string cause)
    {
        using var world = Landed();
        var moves = new MoveRecorder();
        var level = world.Controller<Level1Controller>();
        var lightning = AnimOf(world, "LightLightning");
        // Sets a known start value, so the 0.68 read later can only come from the storm.
        RenderSettings.AmbientIntensity = 1f;
        // Both causes end in one Step: the flag needs it to be noticed, and the waypoint takes it
        // too so that the timings below fit either case.
        void Cause()
        {
            if (cause == "MostSequence") world.Enter("MostSequence");
            else level.triggerStorm = true;
            world.Step();
        }

        Cause();
        Assert.True(LevelFixture.Locked);
        Assert.False(ScriptScene.Active("Blocker"));
        Assert.True(Cam());
        world.RunFor(1.4);
        Assert.False(ScriptScene.Active("ColdLight"));
        Assert.Equal(0, world.Posts("AmbientRain"));

        world.RunFor(0.15); // 1.5 s
        Assert.False(ScriptScene.Active("WarmLight"));
        foreach (var shown in new[] { "ColdLight", "LightLightning", "Rain", "Drops", "GromMost" }) Assert.True(ScriptScene.Active(shown), shown);
        Assert.Equal(0.68f, RenderSettings.AmbientIntensity, 3);
        Assert.Equal(1, world.Posts("AmbientRain"));
        Assert.Equal(1, world.Posts("Thunder"));
        Assert.Equal(1, world.Posts("ThunderStrong"));
        Assert.True(lightning.IsTriggerSet("strike"));
        Assert.True(world.HeroAnim().IsTriggerSet("trigger_startle"));
        Assert.Empty(moves.Starts);

        // The bridge starts one wait after the light has changed: no move was recorded at the
        // previous check, and exactly one is now.
        world.RunFor(0.15); // 1.65 s
        Assert.Equal(4, Assert.Single(moves.Starts).direction);
        Assert.True(ScriptScene.Active("MostObstacle"));
        world.RunFor(1);
        var vila = world.Get("Vila").GetComponent<NavMeshAgent>()!;
        Assert.True(vila.HasPath && Vector3.Distance(vila.Destination, VilaTarget) < 0.5f);
        CameraAnim().ResetTrigger("triggerCam");
        world.RunFor(1.8); // 4.5 s
        Assert.True(LevelFixture.Locked);
        Assert.False(Cam());
        world.RunFor(0.15); // 4.65 s
        Assert.False(LevelFixture.Locked);
        Assert.True(Cam());

        // Asked for again, by either cause: no second storm, one lightning loop.
        world.Enter("MostSequence");
        level.triggerStorm = true;
        world.RunFor(30);
        Assert.Equal(1, world.Posts("AmbientRain"));
        Assert.Single(moves.Starts);
        // One post came with the storm and the loop adds three to five in the long wait, so 4 to 6
        // in total. A second loop running alongside would add about twice as many and leave the
        // range.
        Assert.InRange(world.Posts("Thunder"), 1 + 3, 1 + 5);
    }

    [Fact]
    public void Only_the_hero_reaching_DinoWaypoint1_parts_her_from_the_fairy_in_timed_steps()
    {
        using var world = Landed();
        var hero = world.Get("Player");
        var vila = world.Get("Vila");
        // Both start active, so they are hidden here to make the final check show that the
        // sequence itself brings them back.
        world.Get("RupaTrigger").SetActive(false);
        world.Get("RupaWaypointMarker").SetActive(false);

        // The same waypoint name with the fairy's collider must leave the level unseparated; the
        // controller has to look at who arrived, not just at where.
        EventManager.FireEnteredWaypointEvent("DinoWaypoint1", vila.GetComponent<Collider>()!);
        world.Step();
        Assert.False(world.Controller<Level1Controller>().separated);
        Assert.False(Cam());

        EventManager.FireCinematicStartEvent(true); // as the walk from "VilaWaypoint2" leaves it
        world.Enter("DinoWaypoint1");
        Assert.True(Cam());
        world.RunFor(0.45);
        Assert.False(ScriptScene.Active("GromKocke"));
        world.RunFor(0.1); // 0.55 s
        Assert.True(ScriptScene.Active("GromKocke"));
        Assert.True(AnimOf(world, "LightLightning").IsTriggerSet("strike"));
        Assert.Equal(1, world.Posts("ThunderStrong"));
        Assert.True(AnimOf(world, "hus").IsTriggerSet("trigger_scared"));
        // From here until the last step the hero is a child of her tile half. She is still
        // attached at 5.45 s and has no parent by 6.45 s, when the lock is released too.
        Assert.Same(world.Get("TileRupa2").Transform, hero.Transform.Parent);
        Assert.Same(world.Get("TileRupa1").Transform, vila.Transform.Parent);
        Assert.True(ScriptScene.Active("TilesRupa"));
        Assert.False(ScriptScene.Active("TilesPoklopac"));
        Assert.True(world.HeroAnim().IsTriggerSet("trigger_startle"));

        world.RunFor(0.8);
        Assert.False(ScriptScene.Active("Ruka"));
        world.RunFor(0.1); // 1.45 s
        Assert.True(ScriptScene.Active("Ruka"));
        // Cleared after the opening cue so that the check at 5.45 s proves a second one, given
        // along with the bird's fly controller.
        CameraAnim().ResetTrigger("triggerCam");
        world.RunFor(3.9);
        Assert.False(ScriptScene.Active("RedBirdFlyController"));
        world.RunFor(0.1); // 5.45 s
        Assert.True(ScriptScene.Active("RedBirdFlyController"));
        Assert.True(Cam());
        Assert.Same(world.Get("TileRupa2").Transform, hero.Transform.Parent);
        Assert.True(LevelFixture.Locked);

        world.RunFor(1); // 6.45 s
        Assert.Null(hero.Transform.Parent);
        foreach (var shown in new[] { "CameraTrigger2", "Waypoint2", "MostObstacle", "RupaBlocker", "RupaTrigger", "RupaWaypointMarker" })
            Assert.True(ScriptScene.Active(shown), shown);
        Assert.False(LevelFixture.Locked);

        // A repeated arrival must not replay the sequence. One second is enough to tell, because
        // the thunder came within 0.55 s the first time.
        world.Enter("DinoWaypoint1");
        world.RunFor(1);
        Assert.Equal(1, world.Posts("ThunderStrong"));
    }
}
