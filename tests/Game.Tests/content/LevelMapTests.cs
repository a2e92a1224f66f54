using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped world map "Level_map", played with taps: which levels a slot opens, the walk to an
/// open marker and the level it enters, the locked part that ignores taps, and the first showing.
/// The markers lead to the shipped level scenes, so a marker whose level is not built yet is the dead
/// end a player would meet.
/// </summary>
public sealed class LevelMapTests : SaveTestBase
{
    private static readonly string[] Levels = ["Level01_1", "Level02_1", "Level03_1", "Level04_1"];

    /// <summary>The content world; the map itself is loaded by <see cref="Open"/>, after the save is written.</summary>
    private static TestWorld NewMapWorld()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    /// <summary>A selected slot with this progress, on a map that has been shown before.</summary>
    private static void SaveProgress(int progress)
    {
        Store(Slot(5, Day(3), progress: progress));
        PlayerPrefs.SetInt("LocalSelectedSlot", 5);
        PlayerPrefs.SetInt("firstTime", 1);
    }

    private static void Open(TestWorld world)
    {
        world.Load("Level_map");
        world.RunFor(0.5);
    }

    private static MapController Controller(TestWorld world) => world.Get("MapLevels").GetComponent<MapController>()!;

    private static int Posts(TestWorld world, string eventName) =>
        world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == AudioAction.Play);

    private static void AssertCleanLog(TestWorld world)
    {
        Assert.Empty(world.Errors);
        Assert.DoesNotContain(world.LogLines, e => e.Level == LogLevel.Warning);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    private static void AssertNear(Vector3 expected, Vector3 actual, float within = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, new[] { true, false, false, false })] // a new slot: the first level only
    [InlineData(1, new[] { true, true, false, false })]  // the progress is the index of the newest open level
    [InlineData(3, new[] { true, true, true, true })]
    public void The_slot_progress_opens_exactly_its_markers_and_the_fog_lies_past_the_newest(int progress, bool[] open)
    {
        using var world = NewMapWorld();
        SaveProgress(progress);
        Open(world);

        var c = Controller(world);
        Assert.Equal(Levels, c.mapColliders.Select(l => l.Name));
        Assert.Equal(Levels, c.mapMarkers.Select(m => m.Name));
        Assert.Equal(Levels, c.levelTargets.Select(t => t.Name));
        Assert.Equal(open, c.mapColliders.Select(l => l.GameObject.ActiveSelf));
        Assert.Equal(open, c.mapMarkers.Select(m => m.GameObject.ActiveSelf));
        Assert.Equal(open, c.levelTargets.Select(t => t.GameObject.ActiveSelf));

        // Each trigger stands on its own marker, and the fog and the closed way begin at the newest one.
        for (int i = 0; i <= progress; i++)
            AssertNear(c.mapMarkers[i].Transform.Position, c.mapColliders[i].Transform.Position);
        var newest = c.mapMarkers[progress].Transform.Position;
        AssertNear(Flat(newest), world.Get("FogOfWar").Transform.Position);
        AssertNear(newest, world.Get("MapObstacle").Transform.Position);
        AssertCleanLog(world);
    }

    [Fact]
    public void A_tap_on_the_first_marker_walks_her_there_and_a_tap_on_it_then_enters_the_first_level()
    {
        using var world = NewMapWorld();
        SaveProgress(0);
        Open(world);
        var c = Controller(world);
        var hero = world.Get("Player");
        var marker = c.mapColliders[0];
        Assert.False(marker.playerInside); // she starts ashore, off the markers

        world.Input.Tap(world.Input.ScreenPointOf(marker.GameObject));
        Assert.Equal(1, Posts(world, "LevelClick"));
        Assert.Equal(0, Posts(world, "LevelEnter"));
        world.RunUntil(() => marker.playerInside, 600, "her arrival on the first marker");
        Assert.Equal(1, c.zoomLevel);
        world.RunUntil(() => !hero.GetComponent<Player>()!.walking, 300, "her walk to end");
        AssertNear(Flat(c.levelTargets[0].Transform.Position), Flat(hero.Transform.Position), 0.5f);
        Assert.Equal("Level_map", world.ActiveScene.Name); // arriving alone enters nothing

        world.RunFor(1);
        world.Input.Tap(world.Input.ScreenPointOf(marker.GameObject));
        Assert.Equal(1, Posts(world, "LevelEnter"));
        world.RunUntil(() => world.ActiveScene.Name != "Level_map", 300, "the level to load");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
        AssertCleanLog(world);
    }

    [Fact]
    public void The_second_marker_once_open_is_walked_to_and_entered_where_its_level_is_built()
    {
        using var world = NewMapWorld();
        SaveProgress(1);
        Open(world);
        var c = Controller(world);
        var marker = c.mapColliders[1];
        Assert.Equal("Level02_1", marker.Name);

        world.Input.Tap(world.Input.ScreenPointOf(marker.GameObject));
        world.RunUntil(() => marker.playerInside, 900, "her arrival on the second marker");
        world.RunFor(1);
        world.Input.Tap(world.Input.ScreenPointOf(marker.GameObject));
        Assert.Equal(1, Posts(world, "LevelEnter"));
        menus.map.MapFixture.AssertEnters(world, "Level02_1");
    }

    [Theory]
    [InlineData("LevelParticles/Level02_1")] // the closed marker next to the open one
    [InlineData("LevelParticles/Level04_1")] // the last one, deep in the fog
    public void A_tap_on_a_closed_marker_does_nothing(string closedMarker)
    {
        using var world = NewMapWorld();
        SaveProgress(0);
        Open(world);
        var hero = world.Get("Player");
        var before = hero.Transform.Position;

        world.Input.Tap(world.Input.ScreenPointOf(world.Get(closedMarker)));
        world.RunFor(3);

        Assert.Equal((0, 0, 0), (Posts(world, "LevelClick"), Posts(world, "LevelEnter"), Posts(world, "WalkingStart")));
        Assert.Equal(before, hero.Transform.Position);
        Assert.False(world.Get("ParticlesLevelsClick").ActiveSelf);
        Assert.All(Controller(world).mapColliders, l => Assert.Equal("", l.clickedLevel));
        Assert.Equal("Level_map", world.ActiveScene.Name);
        AssertCleanLog(world);
    }

    [Theory]
    [InlineData(1, true)]  // the second level is open: the path there is hers to walk
    [InlineData(0, false)] // closed: the way past the first marker is shut
    public void A_tap_on_the_path_walks_her_only_within_the_open_part(int progress, bool walks)
    {
        using var world = NewMapWorld();
        SaveProgress(progress);
        Open(world);
        var hero = world.Get("Player");
        var before = hero.Transform.Position;
        // The stretch of path just before the second marker, under the fog while that level is closed
        // (the path runs towards -x).
        float first = world.Get("LevelParticles/Level01_1").Transform.Position.X;
        float second = world.Get("LevelParticles/Level02_1").Transform.Position.X;
        var between = world.Get("Path/Path05/navmeshTight");
        Assert.InRange(between.Transform.Position.X, second + 2f, first - 2f);

        world.Input.Tap(world.Input.ScreenPointOf(between));
        world.RunFor(6);

        Assert.Equal(walks ? 1 : 0, Posts(world, "WalkingStart"));
        if (walks) AssertNear(Flat(between.Transform.Position), Flat(hero.Transform.Position), 1f);
        else Assert.Equal(before, hero.Transform.Position);
        AssertCleanLog(world);
    }

    [Theory]
    [InlineData(-10f, 30f)] // closing the fingers widens the view, as far as the whole island
    [InlineData(3f, 23f)]   // spreading them closes in a little, and springs back to the start
    public void A_pinch_zooms_the_map_camera_within_the_island_view(float centimetres, float settled)
    {
        using var world = NewMapWorld();
        SaveProgress(3);
        Open(world);
        var cam = Camera.Main!;
        Assert.Equal(23f, cam.OrthographicSize, 0.01f);

        world.Input.Pinch(centimetres);
        Assert.NotEqual(settled, cam.OrthographicSize, 0.5f);
        world.RunFor(0.7);
        Assert.Equal(settled, cam.OrthographicSize, 0.05f);
        AssertCleanLog(world);
    }

    [Fact]
    public void The_first_showing_sets_first_time_plays_the_first_unlock_once_and_then_frees_the_map()
    {
        using var world = NewMapWorld();
        Store(Slot(5, Day(3), progress: 0));
        PlayerPrefs.SetInt("LocalSelectedSlot", 5);
        Assert.Equal(0, PlayerPrefs.GetInt("firstTime"));

        world.Load("Level_map");
        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        world.RunFor(1);
        Assert.True(GameManager.CinematicRunning);
        Assert.Equal(1, Posts(world, "LevelUnlock"));
        world.RunFor(6);
        Assert.False(GameManager.CinematicRunning);
        Assert.Equal(0, PlayerPrefs.GetInt("IsLevelUnlock"));
        Assert.True(Controller(world).mapMarkers[0].GameObject.ActiveSelf);

        // Free again: a tap sends her to the first marker.
        world.Input.Tap(world.Input.ScreenPointOf(Controller(world).mapColliders[0].GameObject));
        Assert.Equal(1, Posts(world, "LevelClick"));

        world.Load("Level_map");
        world.RunFor(7);
        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        Assert.Equal(1, Posts(world, "LevelUnlock"));
        AssertCleanLog(world);
    }
}
