using Shiftwood.Game.Tests.levels.solutions;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The last snow level as shipped ("ExpansionWinter01_3"): the first ride through the portal, the
/// turning track the seated hero turns on the way, and the second ride that only the turned track
/// completes. Played with real swipes on the shipped board.
/// </summary>
public sealed class SnowLevelTrainTests : SaveTestBase
{
    private const string Scene = "ExpansionWinter01_3";

    private static TestWorld Open(int expansion)
    {
        var world = TestWorld.WithContent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        Store(Slot(100, Day(3), expansion: expansion));
        PlayerPrefs.SetInt(PrefKeys.LocalSelectedSlot, 100);
        world.Load(Scene);
        world.Step(3);
        return world;
    }

    private static Train Loco(TestWorld world) => world.Get("Train/Locomotive").GetComponent<Train>()!;

    private static void Swipe(TestWorld world, string tile, SwipeDirection way)
    {
        world.RunUntil(() => !GameManager.CinematicRunning && !GameManager.tilesMoving, 600, "the board to be free for " + tile);
        world.Input.Swipe(world.Tile(tile), way);
        world.RunUntil(() => GameManager.tilesMoving, 60, $"the swipe on {tile} to move its line");
        world.RunUntil(() => !GameManager.tilesMoving, 180, $"the line of {tile} to land");
        world.RunFor(0.2);
    }

    /// <summary>Yaw of the turning track's walk strip in degrees, in [0, 180): 0 along z, 90 along x.</summary>
    private static float StripYaw(TestWorld world)
    {
        var walk = world.Get("BoardManager/Tiles01/T13/Graphic/Track/Walk").Transform;
        var along = walk.Forward;
        return (MathF.Atan2(along.X, along.Z) * 180f / MathF.PI + 360f) % 180f;
    }

    [Fact]
    public void The_portal_ride_turns_the_track_and_only_the_turned_track_lets_the_second_line_reach_the_station()
    {
        using var world = Open(expansion: 31);
        var loco = Loco(world);
        world.RunUntil(() => world.Get("Train/Locomotive/PlayerVoz").ActiveSelf, 180, "her to board");
        Assert.Equal(0f, StripYaw(world), 1f);
        Assert.False(loco.StageReady());

        // The first line, from the train to the portal's mouth: the shipped solution's slides; the
        // stage waits for the last of them.
        var first = Replays.Load(Scene).Moves;
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(0, loco.teleportCount);
            Swipe(world, first[i].Tile, first[i].Way);
        }
        world.RunUntil(() => loco.teleportCount == 1, 60, "the first stage to be solved");
        Assert.Equal("Siding", loco.currentDestination!.GameObject.Name);

        // Riding past the track trigger she turns the track; the portal shrinks the train away and
        // puts it out east of the board, where it drives to the siding.
        world.RunUntil(() => world.Logged("Rotate TILE"), 60 * 10, "the seated hero to pass the track trigger");
        // The stage after the board's first stage is a puzzle stage: its sound, its mark and the barrier's lift.
        Assert.Single(world.Audio.Recorded, p => p.Event == "PuzzleSolved");
        Assert.Single(world.Audio.Recorded, p => p.Event == "RampaUp");
        Assert.True(world.Get("Arrival/SolvedMark").ActiveSelf);
        world.RunUntil(() => world.Logged("Portal In"), 60 * 10, "the train to reach the portal");
        world.RunUntil(() => loco.Transform.Position.X > 20f, 60 * 5, "the portal's exit to put the train out east of the board");
        Assert.True(world.Get("Land/Portals/Exit/Burst").ActiveSelf);
        world.RunUntil(() => !GameManager.CinematicRunning && !world.Tile("Tiles01/T13").GetComponent<TileTrackRotation>()!.Turning, 60 * 10, "the turn and the first ride to end");
        Assert.Equal(90f, StripYaw(world), 1f);
        world.RunUntil(() => Vector3.Distance(loco.Transform.Position, world.Get("Land/Portals/Siding").Transform.Position) < 0.2f, 60 * 5, "the train to stop at the siding");
        Assert.Equal(1, loco.teleportCount);
        Assert.True(loco.Testing, "out of the portal the train tests its next stage again");

        // The second line: the top row slides the bend back into column 2, and column 2 twice brings
        // the bend and the straight under the turned track.
        Swipe(world, "Tiles01/T21", SwipeDirection.LowerLeft);
        Swipe(world, "Tiles01/T21", SwipeDirection.LowerRight);
        Assert.Equal(1, loco.teleportCount);
        Swipe(world, "Tiles01/T21", SwipeDirection.LowerRight);
        world.RunUntil(() => loco.teleportCount == 2, 60, "the second stage to be solved");
        world.RunUntil(() => Saving.GetExpansionProgress() == 40, 60 * 20, "the ride to the station to save the last snow level");
        world.RunUntil(() => world.ActiveScene.Name == "ExpansionWinterLevelSelect", 60 * 10, "the exit to lead to the hub");

        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToList();
        Assert.True(noisy.Count == 0, "warnings or errors:\n" + string.Join("\n", noisy));
    }

    [Fact]
    public void Without_the_turn_the_second_line_stays_open_however_it_is_slid()
    {
        // The second line laid before the track has turned (column 2 twice, from the start): the
        // siding does not reach the station.
        using var world = Open(expansion: 31);
        var loco = Loco(world);
        var siding = world.Get("Land/Portals/Siding").Transform.Position;
        var station = world.Get("Arrival/Station").Transform.Position;
        Swipe(world, "Tiles01/T21", SwipeDirection.LowerRight);
        Swipe(world, "Tiles01/T21", SwipeDirection.LowerRight);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(siding, station, NavMesh.AllAreas, 2, path));
        Assert.NotEqual(NavMeshPathStatus.Complete, path.Status);

        // Turned by hand (as her ride past the trigger would), the same board joins.
        EventManager.FireTrackRotate();
        world.RunUntil(() => !world.Tile("Tiles01/T13").GetComponent<TileTrackRotation>()!.Turning, 60 * 5, "the turn to end");
        Assert.True(NavMesh.CalculatePath(siding, station, NavMesh.AllAreas, 2, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(0, loco.teleportCount);
    }
}
