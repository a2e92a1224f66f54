/*
 * Checks two puzzles of Level2Controller's first stage: a tile path that opens the tree, and a
 * stone whose lighting shrinks a root. WorldTree builds the scene and counts bird moves in an
 * array owned by the caller. Move switches the bridge and then announces a tile move, which makes
 * the level test the path again. The stone tests work through taps and waypoint events instead,
 * and follow the sequence through animators, recorded audio, object states and cinematic events.
 */
using Shiftwood.Game.Tests.levels.controllers;
using Shiftwood.Game.Tests.persistence;
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.levels.scripts;

public sealed class WorldTreeTests : SaveTestBase
{
    private static readonly Vector3 StoneAt = new(10, 0, 10);

    /// <summary>
    /// Chapter 2's first stage: the hero on a floor, the stone's waypoint and tap collider, the
    /// root at full length, and the path test's two ends on islands beside the floor, joined only
    /// while "Bridge" is active (it starts inactive).
    /// </summary>
    private static TestWorld WorldTree(int[] birdMoves)
    {
        var world = NewWorld();
        LevelFixture.Open(world, typeof(Level2Controller), "Level02_1", (s, c) =>
        {
            var l = (Level2Controller)c;
            ScriptScene.InputManager(s);
            ScriptScene.Hero(s, new Vector3(-20, 0, 0));
            l.waypoint1 = LevelFixture.Marker(s, "Waypoint1", new Vector3(-10, 0, 0));
            l.worldTreeAnimator = ScriptScene.Anim(s.CreateGameObject("WorldTree"), "closed", "b:stairs");
            l.worldTreeObstacle = ScriptScene.Object(s, "WorldTreeObstacle", active: true);
            l.stecakWaypoint = LevelFixture.Marker(s, "StecakWaypoint", StoneAt);
            ScriptScene.Tappable(s, Level2Controller.StecakTapObject, 0);
            ScriptScene.Tappable(s, "Elsewhere", 6);
            // The lights, like the bird stand and the particles below, start inactive, so finding
            // one active later proves that the level switched it on.
            l.stecakLight1 = ScriptScene.Object(s, "StecakLight1");
            l.light1 = ScriptScene.Object(s, "Light1");
            l.light2 = ScriptScene.Object(s, "Light2");
            var root = s.CreateGameObject("Korijen").AddComponent<SkinnedMeshRenderer>();
            root.AddBlendShape(new BlendShape("length", BlendShapeKind.Length, LocalAxis.Z));
            root.SetBlendShapeWeight(0, 100);
            l.korijenGrow = root;
            l.korijenObstacle = ScriptScene.Object(s, "KorijenObstacle", active: true);
            l.redBirdStand2 = ScriptScene.Object(s, "RedBirdStand2");
            l.particleDoor = ScriptScene.Object(s, "ParticleDoor");
            l.solvedParticle = ScriptScene.Object(s, "SolvedParticle");
            // The floor ends at x = 40, island A covers 50 to 60 and island B 70 to 80. The bridge
            // covers 59 to 71, overlapping both islands by one unit, so it alone joins them.
            s.CreateGameObject("IslandA").AddComponent<NavSurface>().AddBox(new Vector3(55, -0.25f, 0), new Vector3(10, 0.5f, 10));
            s.CreateGameObject("IslandB").AddComponent<NavSurface>().AddBox(new Vector3(75, -0.25f, 0), new Vector3(10, 0.5f, 10));
            var bridge = s.CreateGameObject("Bridge");
            bridge.AddComponent<NavSurface>().AddBox(new Vector3(65, -0.25f, 0), new Vector3(12, 0.5f, 4));
            bridge.SetActive(false);
            l.testAgent = LevelFixture.Marker(s, "TestAgent", new Vector3(55, 0, 0));
            l.testTarget = LevelFixture.Marker(s, "TestTarget", new Vector3(75, 0, 0));
        });
        // An array is used because the lambda and the caller must share one counter; an int
        // parameter would only change a copy. Moves sent while the level opens are not counted,
        // since the subscription comes after it.
        EventManager.RedBirdMoveEvent += i => birdMoves[0]++;
        world.Step();
        return world;
    }

    private static Level2Controller Controller(TestWorld w) => w.Controller<Level2Controller>();

    private static void Move(TestWorld world, bool bridge)
    {
        // The bridge has to be switched, and a frame run, before the event fires, because the
        // event is what makes the level test the path.
        world.Get("Bridge").SetActive(bridge);
        world.Step();
        EventManager.FireTilesMovedEvent(1);
        world.Step();
    }

    private static bool Stairs(TestWorld w) => w.Get("WorldTree").GetComponent<Animator>()!.GetBool("stairs");

    [Fact]
    public void A_move_that_joins_the_path_opens_the_tree_once_and_a_move_that_breaks_it_closes_it_again()
    {
        int[] bird = [0];
        using var world = WorldTree(bird);

        // A move without the bridge is the control: the event by itself must not open the tree.
        Move(world, bridge: false);
        Assert.False(Stairs(world));
        Assert.True(ScriptScene.Active("WorldTreeObstacle"));
        Assert.Equal(0, world.Posts("PuzzleSolved"));

        Move(world, bridge: true);
        Assert.True(Stairs(world));
        Assert.False(ScriptScene.Active("WorldTreeObstacle"));
        Assert.True(ScriptScene.Active("SolvedParticle"));
        Assert.True(ScriptScene.Active("Light2"));
        Assert.True(world.Get("Player").GetComponent<Player>()!.noStap);
        Assert.Equal(1, world.Posts("PuzzleSolved"));
        Assert.Equal(1, world.Posts("TreeOpen"));
        Assert.Equal(1, bird[0]);
        // The door particles are due about 1.7 s after the opening, so they are still hidden at
        // this check and visible 0.1 s later.
        world.RunFor(1.65);
        Assert.False(ScriptScene.Active("ParticleDoor"));
        world.RunFor(0.1);
        Assert.True(ScriptScene.Active("ParticleDoor"));

        Move(world, bridge: true); // still joined: nothing plays again
        Assert.Equal(1, world.Posts("PuzzleSolved"));
        Assert.Equal(1, bird[0]);

        Move(world, bridge: false);
        Assert.False(Stairs(world));
        Assert.True(ScriptScene.Active("WorldTreeObstacle"));
        Assert.False(ScriptScene.Active("ParticleDoor"));
        Assert.False(ScriptScene.Active("Light2"));
    }

    [Fact]
    public void A_path_broken_before_the_door_shows_keeps_the_door_shut_and_a_reopening_does_not_send_the_bird_again()
    {
        int[] bird = [0];
        using var world = WorldTree(bird);
        Move(world, bridge: true);
        // One second is short of the 1.7 s the door needs. The two further seconds after the break
        // pass that moment, so a door still hidden then means the pending show was dropped.
        world.RunFor(1);
        Move(world, bridge: false);
        world.RunFor(2);
        Assert.False(ScriptScene.Active("ParticleDoor"));

        Move(world, bridge: true);
        Assert.True(Stairs(world));
        // Opening again repeats the sound but not the bird's move, which happens once per visit.
        Assert.Equal(2, world.Posts("TreeOpen"));
        Assert.Equal(1, bird[0]);
        world.RunFor(1.8);
        Assert.True(ScriptScene.Active("ParticleDoor"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lighting_the_stone_channels_then_shrinks_the_root_one_step_a_frame_and_a_second_tap_does_nothing(bool heroAtStone)
    {
        int[] bird = [0];
        using var world = WorldTree(bird);
        var hero = world.Get("Player").GetComponent<Player>()!;
        var root = world.Get("Korijen").GetComponent<SkinnedMeshRenderer>()!;
        // The walk-in holds the input lock until this waypoint. The cinematic recorder is created
        // after the release so that it starts out empty.
        world.Enter("Waypoint1");
        Assert.False(LevelFixture.Locked);
        var cinematics = new HeroScene.Cinematics();
        var weights = new List<float>();
        world.Create("Probe").AddComponent<FrameProbe>().each = () => weights.Add(root.GetBlendShapeWeight(0));

        // With the hero already at the stone the tap lights it at once; otherwise the tap only
        // sends her there and her arrival lights it.
        if (heroAtStone) world.Enter("StecakWaypoint");
        world.Tap("Elsewhere");
        Assert.Empty(cinematics.Seen);
        world.Tap(Level2Controller.StecakTapObject);
        if (!heroAtStone)
        {
            Assert.Equal("start:True", cinematics.Seen[0]);
            Assert.Equal(0, world.Posts("StecakOn"));
            world.RunFor(0.2);
            Assert.True(world.Heading(StoneAt), "she walks to the stone");
            world.Enter("StecakWaypoint");
        }

        Assert.Equal(1, world.Posts("StecakOn"));
        Assert.Contains("start:False", cinematics.Seen);
        Assert.True(hero.chanellOverride);
        Assert.True(world.HeroAnim().GetBool("channel"));
        Assert.True(ScriptScene.Active("StecakLight1"));
        Assert.False(ScriptScene.Active("Light1"));

        world.RunFor(0.55);
        Assert.False(ScriptScene.Active("Light1"));
        // Only the difference matters, so bird moves from earlier in the test cannot disturb the
        // check.
        int birdBefore = bird[0];
        world.RunFor(0.1);
        Assert.True(ScriptScene.Active("Light1"));
        Assert.Equal(birdBefore + 1, bird[0]);
        Assert.True(world.HeroAnim().GetBool("channel"));
        world.RunFor(0.3);
        Assert.False(hero.chanellOverride);
        Assert.False(world.HeroAnim().GetBool("channel"));

        // Lifting the lock from outside must still not light the stone a second time.
        EventManager.FireCinematicEndEvent(true);
        world.Tap(Level2Controller.StecakTapObject);
        world.RunUntil(() => root.GetBlendShapeWeight(0) == 0f, 120, "the root to shrink away");
        // Full length until the shrink begins, then 98, 96, ... 0 on consecutive frames.
        int first = weights.FindIndex(w => w < 100f);
        Assert.True(first > 0 && weights.Take(first).All(w => w == 100f), string.Join(" ", weights));
        // Fifty frames at 2 a frame: i = 0 gives 98 and i = 49 gives 0. A skipped or repeated step
        // would shift the values after it.
        for (int i = 0; i < 50; i++) Assert.Equal(98f - 2f * i, weights[first + i]);
        Assert.Equal(1, world.Posts("StecakOn"));

        // The obstacle, the bird stand and the closing event are checked one frame after the
        // weight reaches zero.
        world.Step();
        Assert.False(ScriptScene.Active("KorijenObstacle"));
        Assert.True(ScriptScene.Active("RedBirdStand2"));
        Assert.Equal("end:True", cinematics.Seen[^1]);
    }

    [Fact]
    public void Reaching_the_stone_without_its_tap_lights_nothing()
    {
        int[] bird = [0];
        using var world = WorldTree(bird);
        // This shows the level is still in its walk-in, so the waypoint is entered with neither a
        // tap nor a released lock.
        Assert.True(LevelFixture.Locked, "the walk-in holds the lock");
        world.Enter("StecakWaypoint");
        world.RunFor(1);
        Assert.False(Controller(world).stecakWorking1);
        Assert.Equal(0, world.Posts("StecakOn"));
    }
}
