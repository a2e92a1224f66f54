using Shiftwood.Game.Tests.levels.scripts;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// The world tree's stage as it ships ("Level02_1"), played through the pointer: the walk-in, the two
/// swipes that join the meadow to the tree's glade, the tree that opens and shuts with that path, and
/// the tombstone whose light shrinks the root across the glade.
/// </summary>
public sealed class Level2ControllerTests
{
    private const string Stone = "Stecak/StecakTapCollider1";

    /// <summary>The shipped scene with the walk-in over: she stands at "Waypoint1" and the input is hers.</summary>
    private static TestWorld Opened()
    {
        var world = TestWorld.FromContent("Level02_1");
        world.RunUntil(() => !GameManager.CinematicRunning && Hero(world).walking == false
            && Vector3.Distance(Hero(world).Transform.Position, world.Get("Hero/Waypoint1").Transform.Position) < 1.5f, 60 * 10, "the walk-in to end");
        return world;
    }

    private static Player Hero(TestWorld w) => w.Get("Player").GetComponent<Player>()!;
    private static Level2Controller Level(TestWorld w) => w.Get("Level").GetComponent<Level2Controller>()!;
    private static bool Stairs(TestWorld w) => w.Get("WorldTree").GetComponent<Animator>()!.GetBool(Level2Controller.StairsBool);
    private static bool Shown(TestWorld w, string path) => w.Get(path).ActiveInHierarchy;
    private static float RootLength(TestWorld w) => w.Get("Korijen/RootObstacle/Root").GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0);

    /// <summary>A real stroke on the tile, then frames until the board is still and the tree has judged the path.</summary>
    private static void Swipe(TestWorld world, string tile, SwipeDirection way)
    {
        world.Input.Swipe(world.Tile("Tiles01/" + tile), way);
        world.RunUntil(() => !GameManager.tilesMoving, 60 * 3, "the swipe of " + tile);
        world.RunFor(0.6);
    }

    private static bool HeroReaches(TestWorld w, string path)
    {
        var p = new NavMeshPath();
        return Hero(w).agent!.CalculatePath(w.Get(path).Transform.Position, p) && p.Status == NavMeshPathStatus.Complete;
    }

    private static void TapStone(TestWorld world) => world.Input.Tap(world.Input.ScreenPointOf(world.Get(Stone)));

    [Fact]
    public void The_tree_opens_only_when_the_two_swipes_join_its_path_and_shuts_again_when_a_swipe_breaks_it()
    {
        using var world = Opened();
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        Assert.False(Stairs(world));
        Assert.True(Shown(world, "WorldTree/DoorObstacle"));

        // One swipe of the two: the glade is still cut off.
        Swipe(world, "T21", SwipeDirection.LowerRight);
        Assert.False(Stairs(world));
        Assert.True(Shown(world, "WorldTree/DoorObstacle"));
        Assert.Equal(0, world.Posts("PuzzleSolved"));

        // The second joins it, tested once the moved tiles have settled (a test at the move's announcement saw it broken).
        Swipe(world, "T12", SwipeDirection.LowerLeft);
        Assert.True(Stairs(world));
        Assert.False(Shown(world, "WorldTree/DoorObstacle"));
        Assert.True(Shown(world, "WorldTree/Light2"));
        Assert.True(Shown(world, "Level/SolvedParticle"));
        Assert.True(Hero(world).noStap);
        Assert.Equal(1, world.Posts("PuzzleSolved"));
        Assert.Equal(1, world.Posts("TreeOpen"));
        Assert.Equal(2, bird.redBirdCounter);
        // The door's particles follow the opening by 1.75 s.
        world.RunFor(1.8);
        Assert.True(Shown(world, "WorldTree/ParticleDoor"));
        Assert.True(world.Get("WorldTree/Door").Transform.LocalPosition.Y < -5f, "the bark that shuts the door has sunk");
        // The root still bars the glade: the tree alone does not let her out.
        Assert.False(HeroReaches(world, "Exit/LevelEnd"));

        // The opening took her tile moves (noStap); with them given back, the middle row goes back where
        // it was: the path breaks and the tree shuts.
        Hero(world).noStap = false;
        Swipe(world, "T12", SwipeDirection.UpperRight);
        Assert.Equal(new Vector2(1, 2), world.Tile("Tiles01/T12").GetComponent<Tile>()!.coordinates);
        Assert.False(Stairs(world));
        Assert.True(Shown(world, "WorldTree/DoorObstacle"));
        Assert.False(Shown(world, "WorldTree/ParticleDoor"));
        Assert.False(Shown(world, "WorldTree/Light2"));
        world.RunFor(1);
        Assert.True(world.Get("WorldTree/Door").Transform.LocalPosition.Y > -0.5f, "the bark is back over the door");
        Assert.Equal(2, bird.redBirdCounter);
    }

    [Fact]
    public void Once_the_tree_stands_open_the_board_takes_no_more_swipes()
    {
        using var world = Opened();
        Swipe(world, "T21", SwipeDirection.LowerRight);
        Swipe(world, "T12", SwipeDirection.LowerLeft);
        Assert.True(Level(world).treeOpen);

        // The opening took her tile moves: the joined path cannot be broken by mistake.
        Swipe(world, "T12", SwipeDirection.UpperRight);
        Swipe(world, "T21", SwipeDirection.UpperLeft);
        Assert.Equal(new Vector2(3, 2), world.Tile("Tiles01/T12").GetComponent<Tile>()!.coordinates);
        Assert.Equal(new Vector2(2, 3), world.Tile("Tiles01/T21").GetComponent<Tile>()!.coordinates);
        Assert.True(Stairs(world));
        Assert.True(HeroReaches(world, "Stecak/StecakWaypoint"));
    }

    [Fact]
    public void A_tap_on_the_stone_before_the_board_leads_there_leaves_the_input_free()
    {
        using var world = Opened();
        Assert.False(HeroReaches(world, "Stecak/StecakWaypoint"));

        TapStone(world);
        world.RunFor(1);
        Assert.False(GameManager.CinematicRunning, "the tap locked the input though she cannot walk there");
        Assert.False(Hero(world).walking);
        Assert.Equal(0, world.Posts("StecakOn"));

        // The board still takes the swipes that open the way.
        Swipe(world, "T21", SwipeDirection.LowerRight);
        Swipe(world, "T12", SwipeDirection.LowerLeft);
        Assert.True(Level(world).treeOpen);
        Assert.True(HeroReaches(world, "Stecak/StecakWaypoint"));
    }

    [Fact]
    public void Lighting_the_stone_shrinks_the_root_one_step_a_frame_once_and_opens_the_way_out()
    {
        using var world = Opened();
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        Swipe(world, "T21", SwipeDirection.LowerRight);
        Swipe(world, "T12", SwipeDirection.LowerLeft);
        var weights = new List<float>();
        world.Create("Probe").AddComponent<FrameProbe>().each = () => weights.Add(RootLength(world));

        TapStone(world);
        world.Step();
        Assert.True(GameManager.CinematicRunning);
        world.RunUntil(() => world.Posts("StecakOn") == 1, 60 * 10, "her walk to the stone");
        Assert.True(Shown(world, "Stecak/StecakLight1"));
        world.RunUntil(() => !GameManager.CinematicRunning, 60 * 5, "the root to shrink and the lock to lift");

        // Full length until the shrink begins, then 98, 96, ... 0 on consecutive frames.
        int first = weights.FindIndex(w => w < 100f);
        Assert.True(first > 0 && weights.Take(first).All(w => w == 100f), string.Join(" ", weights));
        for (int i = 0; i < 50; i++) Assert.Equal(98f - 2f * i, weights[first + i]);
        Assert.False(Shown(world, "Korijen/RootObstacle"));
        Assert.True(Shown(world, "Stecak/Light1"));
        Assert.True(Shown(world, "RedBirdStand2"));
        Assert.Equal(3, bird.redBirdCounter);
        Assert.True(HeroReaches(world, "Exit/LevelEnd"), "with the tree open and the root gone she can walk into the tree");

        // The stone is lit once: a second tap neither posts nor moves the bird again.
        TapStone(world);
        world.RunFor(1);
        Assert.Equal(1, world.Posts("StecakOn"));
        Assert.Equal(3, bird.redBirdCounter);
        Assert.False(GameManager.CinematicRunning);
    }

    [Fact]
    public void A_steady_frame_of_the_open_tree_allocates_almost_nothing()
    {
        using var world = Opened();
        Swipe(world, "T21", SwipeDirection.LowerRight);
        Swipe(world, "T12", SwipeDirection.LowerLeft);
        // Past the door's particles starting and the bird's landing.
        world.RunFor(3);
        Assert.True(Shown(world, "WorldTree/ParticleDoor"));
        const int frames = 240;
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(frames);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent < frames * 64, $"{spent} bytes over {frames} frames");
    }
}
