/*
 * Exercises the world map on the fixture's row of markers: which levels open, how an unlock plays,
 * and what a tap does depending on where the hero stands. A test creates the world first, because
 * that makes its runtime current, then writes the slot and preferences, and opens the map last,
 * since the map takes its progress from them while loading. After that it acts through taps and
 * simulated time, and reads the controller, camera, audio posts, log and preferences. Several
 * tests load the map a second time to see what was remembered.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus.map;

public sealed class MapTests : SaveTestBase
{
    /// <summary>
    /// Reads the object's own active flag, so an inactive parent would not show here. A missing
    /// object counts as closed.
    /// </summary>
    private static bool[] Open(TestWorld world, Func<int, GameObject?> part, int count)
    {
        var open = new bool[count];
        for (int i = 0; i < count; i++) open[i] = part(i)?.ActiveSelf ?? false;
        return open;
    }

    /// <summary>
    /// Progress is the index of the newest open level, so the open count is one higher: progress 3
    /// opens markers 0 to 3 and leaves marker 4 shut.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(-1, 1)] // no slot at all: the progress reads 0
    public void The_slot_progress_opens_exactly_the_levels_up_to_it(int progress, int openCount)
    {
        using var world = MapFixture.World();
        if (progress >= 0) MapFixture.Save(progress);
        else PlayerPrefs.SetInt("firstTime", 1);
        MapFixture.Open(world);

        var c = world.Controller();
        int n = MapFixture.Levels.Length;
        var expected = Enumerable.Range(0, n).Select(i => i < openCount).ToArray();
        // Collider, particle marker and walk target live in three arrays with a shared index, and
        // a level is open or shut in all three together.
        Assert.Equal(expected, Open(world, i => c.mapColliders[i].GameObject, n));
        Assert.Equal(expected, Open(world, i => c.mapMarkers[i].GameObject, n));
        Assert.Equal(expected, Open(world, i => c.levelTargets[i].GameObject, n));
        Assert.True(world.Logged("LEVEL " + Math.Max(progress, 0)));
        // Every marker's scene is built here: the ones won, the newest to play next, the rest locked.
        var states = Enumerable.Range(0, n).Select(i => i < openCount - 1 ? MapLevelState.Finished
            : i == openCount - 1 ? MapLevelState.Next : MapLevelState.Locked);
        // For progress 3 this expects 0 to 2 finished, 3 next and 4 locked; for progress 4 nothing
        // is left locked.
        Assert.Equal(states, Enumerable.Range(0, n).Select(c.StateOf));
    }

    [Fact]
    public void A_map_missing_a_marker_still_keeps_its_locked_levels_shut()
    {
        // Five levels but three particle markers, so the arrays differ in length. Levels 3 and 4
        // have no marker, yet their colliders and targets must still be shut.
        using var world = MapFixture.World(new MapFixture.Options { Markers = 3 });
        MapFixture.Save(1);
        MapFixture.Open(world);
        var c = world.Controller();
        Assert.Equal(3, c.mapMarkers.Length);
        Assert.Equal([true, true, false, false, false], Open(world, i => c.mapColliders[i].GameObject, 5));
        Assert.Equal([true, true, false, false, false], Open(world, i => c.levelTargets[i].GameObject, 5));
        Assert.False(c.mapMarkers[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_unlock_the_bird_perches_at_the_newest_level_and_the_fog_and_obstacle_move_there()
    {
        using var world = MapFixture.World();
        MapFixture.Save(2);
        world.Load("Level_map");
        // Read before the first step: loading sets the parameter to the level, and one step later
        // it is back at 0.
        Assert.Equal(2, world.Bird().GetInteger("trigger_level"));
        world.Step();
        Assert.Equal(0, world.Bird().GetInteger("trigger_level"));
        Assert.Equal(new Vector3(MapFixture.MarkerX(2), 0, 0), world.Get("Fog").Transform.Position);
        Assert.Equal(new Vector3(MapFixture.MarkerX(2), 0, 0), world.Get("Obstacle").Transform.Position);
        Assert.True(world.Logged("UNLOCK False"));
        Assert.Equal(0, world.Posts("LevelUnlock"));
    }

    [Fact]
    public void A_new_level_plays_its_unlock_once_locking_taps_and_the_next_showing_does_not_replay_it()
    {
        using var world = MapFixture.World();
        MapFixture.Save(2);
        // Together with the next line this leaves an unlock pending for level 2, on top of the
        // saved progress.
        GameManager.SetLevelProgress(2, 1);
        Saving.levelUnlock = 1;
        var cinematics = new List<string>();
        world.Load("Level_map");
        // The handlers are added after the load, so the end event that the map fires during set-up
        // is missing from the first showing's list and appears with the second load.
        EventManager.CinematicStartEvent += _ => cinematics.Add("start");
        EventManager.CinematicEndEvent += _ => cinematics.Add("end");
        var marker = world.Controller().mapMarkers[2].GameObject;
        world.Step(3);

        Assert.True(GameManager.CinematicRunning);
        Assert.Equal(1, world.Posts("LevelUnlock"));
        Assert.False(marker.ActiveSelf);
        // The pending marks are cleared as soon as the unlock starts, not when it ends. That is
        // what keeps a later load from playing it again.
        Assert.Equal(0, PlayerPrefs.GetInt("IsLevelUnlock"));
        Assert.Equal((0, 0), (GameManager.isLevelUnlock, Saving.levelUnlock));
        // The fog still lies at the previous level, x = -10, and moves to the new one at x = 0
        // during the flight.
        Assert.Equal(new Vector3(MapFixture.MarkerX(1), 0, 0), world.Get("Fog").Transform.Position);

        // Taps wait for the flight: the marker next door does not send her.
        world.TapLevel(1);
        Assert.Equal(0, world.Posts("LevelClick"));

        world.RunFor(3.4);
        Assert.Equal(new Vector3(MapFixture.MarkerX(2), 0, 0), world.Get("Fog").Transform.Position);
        Assert.Equal(MapController.UnlockViewSize, world.MapCamera().OrthographicSize, 0.01f);
        // Marker 2 is at x = 0, so the camera is expected at x = -15, to the side of the marker.
        Assert.Equal(-15f - MapFixture.MarkerX(2), world.MapCamera().Transform.LocalPosition.X, 0.01f);
        // The burst is a new root object whose name begins like the template's; the template
        // itself is excluded by reference.
        var burst = Assert.Single(world.ActiveScene.RootObjects, g => g.Name.StartsWith("UnlockBurst") && g != world.Get("UnlockBurst"));
        Assert.Equal(marker.Transform.Position, burst.Transform.Position);
        world.RunFor(1.4);
        Assert.False(GameManager.CinematicRunning);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(["start", "end"], cinematics);

        world.Load("Level_map");
        // The first unlock was over within about five seconds, so six are enough for a replay to
        // show.
        world.RunFor(6);
        Assert.Equal(1, world.Posts("LevelUnlock"));
        Assert.Equal(["start", "end", "end"], cinematics); // only the map's own release at set-up
        Assert.True(world.Controller().mapMarkers[2].GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 5, 1, 1)] // the first showing: marked, and the first level plays its unlock
    [InlineData(1, 5, 5, 0)] // shown before: the stored progress is left alone
    public void The_first_showing_sets_first_time_and_the_first_progress(int firstTime, int storedProgress, int progressAfter, int unlockPosts)
    {
        using var world = MapFixture.World();
        MapFixture.Save(0, firstTime: firstTime);
        // This preference is separate from the slot's progress, which is 0 in both rows. A first
        // showing overwrites the 5 with 1; a later one keeps it.
        PlayerPrefs.SetInt("LevelProgress", storedProgress);
        MapFixture.Open(world);
        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        Assert.Equal(progressAfter, PlayerPrefs.GetInt("LevelProgress"));
        Assert.Equal(unlockPosts, world.Posts("LevelUnlock"));
    }

    [Fact]
    public void A_second_tap_while_the_level_loads_starts_no_second_entry()
    {
        // She already stands on the marker, so the first tap enters at once instead of starting a
        // walk.
        using var world = MapFixture.World(new MapFixture.Options { HeroOn = 2 }); // on "Level01_1"
        MapFixture.Save(4);
        MapFixture.Open(world);
        world.TapLevel(2);
        world.TapLevel(2);
        Assert.Equal(1, world.Posts("LevelEnter"));
    }

    [Fact]
    public void A_marker_without_a_level_number_moves_the_camera_but_loads_nothing()
    {
        // Named after a scene in the build, so it is open, but its name holds no level number.
        using var world = MapFixture.World(new MapFixture.Options { Levels = ["Level01_1", "StartMenu"], HeroOn = 1 });
        MapFixture.Save(1);
        PlayerPrefs.SetInt("currentLevel", 1);
        MapFixture.Open(world);
        world.TapLevel(1);
        world.RunFor(2);
        Assert.Equal("Level_map", world.ActiveScene.Name);
        Assert.Equal(MapFixture.MarkerX(1), world.MapCamera().Transform.LocalPosition.X, 0.01f);
        // The camera closes in from 20 to 16 over marker 1, so the tap did not stop the view from
        // working although no scene loads.
        Assert.Equal(MapFixture.StartSize - 2 - 2, world.MapCamera().OrthographicSize, 0.01f);
    }

    [Fact]
    public void A_marker_whose_scene_is_not_in_the_build_stays_closed_whatever_the_progress_and_says_so_once()
    {
        // No chapter nine level of that name is ever built.
        using var world = MapFixture.World(new MapFixture.Options { Levels = ["Level01_1", "Level09_9"], HeroOn = 1 });
        // Progress 1 would open both markers; the missing scene overrides it for the second.
        MapFixture.Save(1);
        MapFixture.Open(world);
        var c = world.Controller();
        Assert.Equal([false, true], c.closed);
        Assert.Equal((MapLevelState.Finished, MapLevelState.Closed), (c.StateOf(0), c.StateOf(1)));
        Assert.True(c.mapColliders[1].closed);
        Assert.False(c.mapMarkers[1].GameObject.ActiveSelf);

        // Aims at the particle object because it stands at the marker's place on the row.
        world.Input.Tap(world.Input.ScreenPointOf(world.Get("LevelParticles/Level09_9")));
        world.RunFor(2);
        Assert.Equal((0, 0), (world.Posts("LevelEnter"), world.Posts("LevelClick")));
        // Counted after the tap, so this also shows that tapping a closed marker does not repeat
        // the message.
        Assert.Equal(1, world.LogLines.Count(e => e.Message.Contains("marker 'Level09_9' stays closed: 'Level09_9' is not in the build")));
        Assert.Equal("Level_map", world.ActiveScene.Name);
    }

    [Fact]
    public void A_tap_on_another_marker_walks_her_there_where_the_camera_closes_in_and_a_second_tap_enters()
    {
        using var world = MapFixture.World();
        MapFixture.Save(4);
        MapFixture.Open(world);
        var c = world.Controller();
        Assert.Equal(1, c.zoomLevel);

        world.TapLevel(2);
        Assert.Equal(1, world.Posts("LevelClick")); // once, though every marker hears the tap
        Assert.Equal(0, world.Posts("LevelEnter"));
        // Markers that were not tapped hold the tapped name too. Marker 1 lies on her way and must
        // not take her passing for an arrival.
        Assert.All(c.mapColliders, l => Assert.Equal("Level01_1", l.clickedLevel));
        var click = world.Get("ParticlesLevelsClick");
        Assert.True(click.ActiveSelf);
        Assert.Equal(world.Level(2).Transform.Position, click.Transform.Position);

        world.RunUntil(() => world.Level(2).playerInside, 300, "her arrival on marker 2");
        Assert.False(world.Level(0).playerInside);
        Assert.False(world.Level(1).playerInside); // passed on the way, not tapped
        Assert.Equal(1, c.zoomLevel);
        world.RunFor(1);
        Assert.Equal(MapFixture.MarkerX(2), world.MapCamera().Transform.LocalPosition.X, 0.01f);
        // The view size goes from 20 to 17 once she has arrived.
        Assert.Equal(MapFixture.StartSize - 3, world.MapCamera().OrthographicSize, 0.01f);

        // The same tap now means entry, because she is inside this marker.
        world.TapLevel(2);
        world.AssertEnters("Level01_1");
    }

    [Fact]
    public void A_hero_off_screen_is_put_at_the_tapped_marker_instead_of_walking()
    {
        // Without a marker she starts at z = 100, far outside the view but still on the ground,
        // which reaches z = 120. A walk would be possible, so its absence is the map's choice.
        using var world = MapFixture.World(new MapFixture.Options { HeroOn = null });
        MapFixture.Save(4);
        MapFixture.Open(world);
        var hero = world.Get("Player");
        world.TapLevel(3);
        // At speed 10 she could cover about 3 of the 100 units in this time, so standing on the
        // marker proves that she was moved there.
        world.RunFor(0.3);
        var at = hero.Transform.Position;
        Assert.Equal((MapFixture.MarkerX(3), 0f), (at.X, at.Z));
        world.RunFor(1);
        Assert.True(world.Level(3).playerInside);
    }

    [Fact]
    public void An_open_menu_swallows_map_taps()
    {
        using var world = MapFixture.World();
        MapFixture.Save(4);
        MapFixture.Open(world);
        GameManager.menuOpen = true;
        // Marker 0 is the one she stands on and marker 2 is another, so both answers to a tap,
        // entering and walking, are tried.
        world.TapLevel(0);
        world.TapLevel(2);
        world.RunFor(1);
        Assert.Equal((0, 0), (world.Posts("LevelEnter"), world.Posts("LevelClick")));
        Assert.Equal("Level_map", world.ActiveScene.Name);
    }

    /// <summary>
    /// The rows lie on both sides of the limit: 5 asks, 4 does not, and 9 does not because the
    /// request is already recorded. Progress 5 and 9 also go past the last marker, index 4.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1)]
    [InlineData(4, 0, 0)]
    [InlineData(9, 1, 0)] // asked before
    public void The_review_is_asked_once_when_the_progress_is_past_four(int progress, int requestedBefore, int requests)
    {
        using var world = MapFixture.World();
        var prompt = new LocalReviewPrompt();
        // Must be in place before the map opens, because the request is made while it opens.
        Platform.ReviewPrompt = prompt;
        MapFixture.Save(progress);
        PlayerPrefs.SetInt("RequestedReview", requestedBefore);
        MapFixture.Open(world);
        Assert.Equal(requests, prompt.Requests);
        Assert.Equal(requests == 1, world.Logged("REQ"));
        // The sum covers all rows: 0 + 1 after asking now, 0 + 0 when it is too early, and 1 + 0
        // when it was asked before.
        Assert.Equal(requestedBefore + requests, PlayerPrefs.GetInt("RequestedReview"));

        // The progress is unchanged, so the stored mark alone keeps a second showing from asking
        // again.
        world.Load("Level_map");
        world.Step(2);
        Assert.Equal(requests, prompt.Requests);
    }
}
