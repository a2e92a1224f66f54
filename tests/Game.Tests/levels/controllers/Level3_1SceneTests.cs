/*
 * Plays the shipped scene with real swipes and taps, so water, bridges and walkable ground are
 * checked together. Opened waits out the walk-in, Swipes and WalkTo carry out the player's
 * actions, and AssertBridge compares all the signs of one bridge's state. Water and animations
 * need time after a slide has landed, hence the fixed waits between an action and its check. The
 * last test instead runs the shipped replay to the checkpoint, returns to the map in the same
 * world, and finishes the level with a shortened replay.
 */
using Shiftwood.Game.Tests.levels.solutions;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// The brooks as they ship ("Level03_1"), played through the pointer: the spring's water follows the
/// joined path into the pools, each bridge lies down and its way opens while its pool has water, and
/// stands up and blocks the way again when a slide cuts the water off; and the checkpoint's resume
/// from the map.
/// </summary>
public sealed class Level3_1SceneTests
{
    /// <summary>The slides that join the spring to the first and the third pool.</summary>
    private static readonly (string Tile, SwipeDirection Way)[] FirstPool = [("T12", SwipeDirection.LowerLeft), ("T31", SwipeDirection.UpperLeft)];

    private static TestWorld Opened()
    {
        var world = TestWorld.FromContent("Level03_1");
        // Standing still is not enough, since that also holds for a hero who has not set out yet;
        // the distance to "Waypoint0" shows that she has arrived. The limit is 600 frames.
        world.RunUntil(() => !GameManager.CinematicRunning && !Hero(world).walking
            && Vector3.Distance(Hero(world).Transform.Position, world.Get("Hero/Waypoint0").Transform.Position) < 1.5f, 60 * 10, "the walk-in to end");
        return world;
    }

    private static Player Hero(TestWorld w) => w.Get("Player").GetComponent<Player>()!;
    private static Water Pool(TestWorld w, int i) => w.Get("Brook/waterMost" + i).GetComponent<Water>()!;
    private static bool BridgeDown(TestWorld w, int i) => w.Get("most" + i).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("down");
    /// <summary>
    /// Matches the bridge object as well as the event name, so the other bridges' sounds do not
    /// enter the count.
    /// </summary>
    private static int Posts(TestWorld w, string name, int bridge) =>
        w.Audio.Recorded.Count(p => p.Event == name && p.At == w.Get("most" + bridge));

    /// <summary>
    /// Performs the slides in order, waiting for the tiles to stop before the next one. It does not
    /// wait for the water, so callers add their own time.
    /// </summary>
    private static void Swipes(TestWorld world, params (string Tile, SwipeDirection Way)[] swipes)
    {
        foreach (var (tile, way) in swipes)
        {
            world.Input.Swipe(world.Tile("Tiles01/" + tile), way);
            world.RunUntil(() => !GameManager.tilesMoving, 60 * 3, "the swipe of " + tile);
        }
    }

    private static void WalkTo(TestWorld world, string path)
    {
        world.Input.Tap(world.Input.ScreenPointOf(world.Get(path)));
        // Gives the tap time to set her walking; otherwise the wait below could end at once, while
        // she is still standing at the start.
        world.RunFor(0.5);
        world.RunUntil(() => !Hero(world).walking, 60 * 30, "her walk to " + path);
    }

    /// <summary>The way over bridge <paramref name="i"/>, from its east bank to its west bank.</summary>
    private static bool Crossable(TestWorld w, int i)
    {
        // East bank X of each bridge. For bridge 0 the path asked for runs from -16.5 to -27.5.
        float east = new[] { -18f, -34f, -46f }[i];
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(east + 1.5f, 0, 0), new Vector3(east - 9.5f, 0, 0), NavMesh.AllAreas, path);
        // A partial path, which ends at the near bank, does not count as a crossing.
        return path.Status == NavMeshPathStatus.Complete;
    }

    /// <summary>
    /// Requires five signs to agree with the one flag: pool, animator state, obstacle, blocker and
    /// walkable path. Obstacle and blocker are compared with != because they are active when the
    /// bridge is up. Blockers are numbered from 1, so pool 0 belongs to "Blocker1".
    /// </summary>
    private static void AssertBridge(TestWorld w, int i, bool down, string when)
    {
        Assert.True(down == Pool(w, i).flowing, $"pool {i} {(down ? "fills" : "drains")} {when}");
        Assert.True(down == BridgeDown(w, i), $"bridge {i} {(down ? "lies down" : "stands up")} {when}");
        Assert.True(down != w.Get("ObstacleMost" + i).ActiveSelf, $"bridge {i}'s obstacle {(down ? "clears" : "is back")} {when}");
        Assert.True(down != w.Get("PuzzleSolvedSound1/Blocker" + (i + 1)).ActiveSelf, $"pool {i}'s blocker {(down ? "opens" : "closes")} {when}");
        Assert.True(down == Crossable(w, i), $"the way over bridge {i} is {(down ? "open" : "shut")} {when}");
    }

    /// <summary>
    /// Bridges 0 and 2 lose their water when the second feeding slide is made once more; bridge 1
    /// loses it when its own slide of "T33" is reversed.
    /// </summary>
    [Theory]
    // bridge, the slide that cuts its water off again
    [InlineData(0, "T31", SwipeDirection.UpperLeft)]
    [InlineData(1, "T33", SwipeDirection.LowerRight)]
    [InlineData(2, "T31", SwipeDirection.UpperLeft)]
    public void A_bridge_lies_down_while_its_pool_has_water_and_stands_up_blocking_the_way_when_a_slide_cuts_it_off(int i, string cutTile, SwipeDirection cutWay)
    {
        using var world = Opened();
        world.RunFor(2);
        AssertBridge(world, i, down: false, "before any slide");

        Swipes(world, FirstPool);
        // Bridge 1 needs more than the first slides: she has to cross to "Waypoint1a" before "T33"
        // can bring water to the second pool.
        if (i == 1)
        {
            world.RunFor(3.5);
            Assert.False(Pool(world, 1).flowing, "the second pool waits for the flume");
            WalkTo(world, "Waypoints/Waypoint1a");
            Swipes(world, ("T33", SwipeDirection.UpperLeft));
        }
        world.RunFor(3.5);
        AssertBridge(world, i, down: true, "once water reaches it");
        Assert.Equal(1, Posts(world, "BridgeDown", i));
        Assert.True(world.Audio.Recorded.Any(p => p.Event == "WaterEndUp" && p.At == Pool(world, i).GameObject), $"pool {i} chimes as its water arrives");

        Swipes(world, (cutTile, cutWay));
        world.RunFor(2);
        AssertBridge(world, i, down: false, "once the slide cut it off");
        Assert.Equal(1, Posts(world, "BridgeUp", i));
    }

    /// <summary>
    /// Reaching "Waypoint1a" is what separates the flume from the spring: "water2" is gone
    /// afterwards and the water under the source name runs by itself.
    /// </summary>
    [Fact]
    public void Past_the_first_bridge_the_flume_keeps_running_whatever_the_board_does()
    {
        using var world = Opened();
        Swipes(world, FirstPool);
        world.RunFor(3.5);
        WalkTo(world, "Waypoints/Waypoint1a");
        Assert.Null(world.Find("water2"));
        var flume = world.Get("Brook/" + Water.SourceName).GetComponent<Water>()!;
        Assert.True(flume.flowing);

        Swipes(world, ("T33", SwipeDirection.UpperLeft));
        world.RunFor(2);
        Assert.False(Pool(world, 0).flowing, "the first pool lost the spring");
        // AssertBridge would fail here, because a crossed bridge no longer follows its pool: the
        // pool is dry and the bridge stays down.
        Assert.True(BridgeDown(world, 0), "the crossed bridge stays down");
        Assert.True(flume.flowing && flume.connected, "the flume is a source of its own now");
    }

    /// <summary>The shipped replay up to her checkpoint past the second bridge; then back to the map.</summary>
    [Fact]
    public void The_checkpoint_resumes_from_the_map_at_the_last_bridge_and_the_level_ends_on_the_map()
    {
        using var world = TestWorld.WithContent();
        var shipped = Replays.Load("Level03_1");
        var first = new SolutionReplay(shipped, world.Runtime, world.Content!);
        first.PrepareProfile();
        world.Load(first.StartScene);
        // The condition does the work: each evaluation advances the replay, and the wait ends once
        // the scene is active and its stage is saved.
        world.RunUntil(() =>
        {
            Assert.True(first.Advance(), "the replay ended before the checkpoint");
            return SceneManager.GetActiveScene().Name == "Level03_1" && Saving.GetMidLevelSave() == Level3_1Controller.Stage;
        }, Replays.MaxFrames, "the checkpoint at \"Waypoint2\"");
        Assert.Equal(Level3_1Controller.MapLevel, Saving.LoadProgressFromSlot());

        world.Load("Level_map");
        // On the resume the board is as it starts: the slides that feed the first and third pools, then the exit.
        var a = shipped.Actions;
        // Keeps the first seven actions and the last two, leaving out the walk and slides between.
        // With 12 actions, indexes 0 to 6 and 10 to 11 remain. The numbers depend on the shipped
        // list, so a change to the replay's actions means checking them again; with fewer than
        // nine, some would be played twice.
        var resume = new LevelSolution
        {
            Name = shipped.Name, Start = shipped.Start, Goal = shipped.Goal, Moves = shipped.Moves,
            Actions = [.. a.Take(7), .. a.Skip(a.Count - 2)], Expect = shipped.Expect,
        };
        var second = new SolutionReplay(resume, world.Runtime, world.Content!);
        bool placed = false;
        // Here the replay is meant to run out, so a false Advance ends the loop, and f stops one
        // that never finishes.
        for (int f = 0; second.Advance(); f++)
        {
            Assert.True(f < Replays.MaxFrames, second.Doing);
            world.Step();
            // Looks for her until she is first seen near "Waypoint2", then checks the restored
            // state once. The assertion after the loop fails if that moment never came.
            if (!placed && SceneManager.GetActiveScene().Name == "Level03_1" && world.Find("Level") != null)
            {
                var hero = world.Get("Player").Transform.Position;
                if (Vector3.Distance(hero, world.Get("Waypoints/Waypoint2").Transform.Position) < 1f)
                {
                    placed = true;
                    Assert.True(world.Get("WaterSave").ActiveSelf, "the pools she crossed show their water");
                    Assert.Equal(3, world.Get("RedBird").GetComponent<RedBird>()!.redBirdCounter);
                }
            }
        }
        Assert.True(placed, "she started at \"Waypoint2\"");
        var faults = second.Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
