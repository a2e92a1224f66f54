using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped world map "Level_map", played with taps: its 25 markers in map order and what lines
/// up with them, which levels a slot opens and how each sign shows it, the bird, fog and shut way
/// after every unlock, the checkpoint scenes a marker enters, the lift, the hero's start and the
/// hint. The markers lead to the shipped level scenes, so a marker whose level is not built yet
/// stays closed, as a player would meet it; each case holds whichever chapters are built.
/// </summary>
public sealed class LevelMapTests : SaveTestBase
{
    /// <summary>Every map level in map order: index i is marker i.</summary>
    private static readonly string[] Levels =
    [
        "Level01_1", "Level01_2", "Level02_1", "Level02_2", "Level03_1", "Level03_2", "Level04_1", "Level04_4", "Level04_5",
        "Level07_1", "Level07_3", "Level07_4", "Level05_1", "Level05_2", "Level05_3", "Level05_4", "Level05_5",
        "Level06_1", "Level06_2", "Level06_3", "Level06_4", "Level09_0", "Level09_1", "Level09_2", "Level09_3",
    ];

    /// <summary>The content world; the map itself is loaded by <see cref="Open"/>, after the save is written.</summary>
    private static TestWorld NewMapWorld()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    /// <summary>A selected slot with this progress and checkpoint, on a map that has been shown before.</summary>
    private static void SaveProgress(int progress, int checkpoint = 0)
    {
        Store(Slot(5, Day(3), progress: progress, mid: checkpoint));
        PlayerPrefs.SetInt("LocalSelectedSlot", 5);
        PlayerPrefs.SetInt("firstTime", 1);
    }

    private static void Open(TestWorld world)
    {
        world.Load("Level_map");
        world.RunFor(0.5);
    }

    private static bool Built(string scene) => TestWorld.RepoContent.BuildOrder.Contains(scene);

    private static MapController Controller(TestWorld world) => world.Get("MapLevels").GetComponent<MapController>()!;
    private static MapLevelSign Sign(TestWorld world, int i) => world.Get("MapSigns/" + Levels[i]).GetComponent<MapLevelSign>()!;
    private static string SignText(TestWorld world, int i, string part) => world.Get($"MapSigns/{Levels[i]}/Board/{part}").GetComponent<TextMesh>()!.Text;
    private static Vector3 MarkerAt(TestWorld world, int i) => Controller(world).mapMarkers[i].Transform.Position;

    private static int Posts(TestWorld world, string eventName) =>
        world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == AudioAction.Play);

    private static void AssertCleanLog(TestWorld world)
    {
        Assert.Empty(world.Errors);
        Assert.True(!world.LogLines.Any(e => e.Level == LogLevel.Warning), string.Join("\n", world.LogLines.Where(e => e.Level == LogLevel.Warning)));
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    private static void AssertNear(Vector3 expected, Vector3 actual, float within = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    /// <summary>The marker nearest the guide bird's body, where she perches.</summary>
    private static int BirdNearest(TestWorld world)
    {
        var body = Flat(world.Get("MapBird/Body").Transform.Position);
        int best = -1;
        for (int i = 0; i < Levels.Length; i++)
            if (best < 0 || Vector3.Distance(body, Flat(MarkerAt(world, i))) < Vector3.Distance(body, Flat(MarkerAt(world, best)))) best = i;
        return best;
    }

    [Fact]
    public void Every_marker_stands_in_map_order_with_its_particle_marker_walk_target_and_sign_and_the_unlock_move_frames_it()
    {
        using var world = NewMapWorld();
        SaveProgress(24);
        Open(world);
        var c = Controller(world);

        Assert.Equal(Levels, c.mapColliders.Select(l => l.Name));
        Assert.Equal(Levels, c.mapMarkers.Select(m => m.Name));
        Assert.Equal(Levels, c.levelTargets.Select(t => t.Name));
        var signs = world.Get("MapSigns").Transform;
        Assert.Equal(Levels, Enumerable.Range(0, signs.ChildCount).Select(k => signs.GetChild(k).GameObject.Name));
        Assert.All(c.mapColliders, l => Assert.Equal((13, "MapLevel"), (l.GameObject.Layer, l.GameObject.Tag)));
        Assert.Equal(Enumerable.Range(1, 25).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Enumerable.Range(0, 25).Select(i => SignText(world, i, "Number")));
        Assert.All(Enumerable.Range(0, 25), i => Assert.False(string.IsNullOrWhiteSpace(SignText(world, i, "Title")), $"sign {i} has no name"));

        var cam = Camera.Main!;
        var lift = world.Get("MapElevator").Transform.Position.X;
        for (int i = 0; i < Levels.Length; i++)
        {
            var at = MarkerAt(world, i);
            // Each trigger stands on its plinth, and its walk target is there too.
            AssertNear(at, c.mapColliders[i].Transform.Position);
            AssertNear(at, c.levelTargets[i].Transform.Position);
            Assert.True(MapLevel.TryLevelNumber(Levels[i], out int number));
            // The lower chapters (level numbers below 40) lie before the lift, the rest beyond it.
            Assert.True(number < MapElevator.UpperChapters ? at.X > lift : at.X < lift, $"{Levels[i]} on the wrong side of the lift");
            if (i > 0) Assert.True(Vector3.Distance(Flat(at), Flat(MarkerAt(world, i - 1))) >= 12f, $"{Levels[i]} crowds the marker before it");

            // Where the unlock flight leaves the camera, the marker and its sign are well inside the picture.
            var local = cam.Transform.LocalPosition;
            cam.Transform.LocalPosition = new Vector3(-15f - at.X, local.Y, local.Z);
            cam.OrthographicSize = MapController.UnlockViewSize;
            foreach (var part in new[] { at, world.Get("MapSigns/" + Levels[i] + "/Board").Transform.Position })
            {
                var s = cam.WorldToScreenPoint(part);
                Assert.InRange(s.X, 0.2f * 1280, 0.8f * 1280);
                Assert.InRange(s.Y, 0.1f * 720, 0.9f * 720);
            }
        }
    }

    [Fact]
    public void The_guide_bird_has_a_perch_at_every_marker_for_each_value_of_trigger_level()
    {
        using var world = NewMapWorld();
        SaveProgress(0);
        Open(world);
        var bird = world.Get("MapBird").GetComponent<Animator>()!;
        Assert.Same(bird, Controller(world).pticaAnimator);
        Assert.Equal(0, BirdNearest(world));
        for (int level = 1; level <= 24; level++)
        {
            bird.SetInteger("trigger_level", level);
            world.Step();
            bird.SetInteger("trigger_level", 0); // as the map does: 0 lets her settle where she is
            world.Step(2);
            Assert.Equal(level, BirdNearest(world));
        }
    }

    [Theory]
    [InlineData(24)] // everything open: the path runs from the shore over the lift to the last level
    [InlineData(12)]
    [InlineData(5)]  // the lift's far side is shut
    [InlineData(0)]
    public void The_path_leads_from_the_shore_to_every_open_marker_and_no_further(int progress)
    {
        using var world = NewMapWorld();
        SaveProgress(progress);
        Open(world);
        var agent = world.Get("Player").GetComponent<NavMeshAgent>()!;
        agent.Warp(new Vector3(35.5f, 0, 6)); // ashore, wherever the map put her
        var path = new NavMeshPath();
        for (int i = 0; i < Levels.Length; i++)
        {
            agent.CalculatePath(MarkerAt(world, i), path);
            Assert.True((path.Status == NavMeshPathStatus.Complete) == (i <= progress), $"the way to {Levels[i]}: {path.Status}");
        }
    }

    [Theory]
    [InlineData(0)]  // a new slot: the first level only
    [InlineData(1)]  // the progress is the index of the newest open level
    [InlineData(5)]  // the last level before the lift
    [InlineData(6)]  // the first beyond it
    [InlineData(12)]
    [InlineData(24)] // the last level open
    [InlineData(25)] // the finale won: every level open, the bird gone
    public void The_slot_progress_opens_its_built_markers_each_sign_shows_its_state_and_bird_fog_and_shut_way_wait_at_the_newest(int progress)
    {
        using var world = NewMapWorld();
        SaveProgress(progress);
        Open(world);
        var c = Controller(world);

        for (int i = 0; i < Levels.Length; i++)
        {
            // Won or open by the slot's progress; shown and answering taps only while its scene is built.
            bool reached = i <= progress;
            Assert.True(reached == c.mapColliders[i].GameObject.ActiveSelf, $"{Levels[i]}'s trigger open: {!reached}");
            Assert.Equal(reached, c.levelTargets[i].GameObject.ActiveSelf);
            Assert.Equal(reached && Built(Levels[i]), c.mapMarkers[i].GameObject.ActiveSelf);
            Assert.Equal(!Built(Levels[i]), c.mapColliders[i].closed);
            var state = !Built(Levels[i]) ? MapLevelState.Closed
                : i < progress ? MapLevelState.Finished : i == progress ? MapLevelState.Next : MapLevelState.Locked;
            Assert.Equal(state, Sign(world, i).state);
            Assert.Equal(MapLevelSign.StateWord(state), SignText(world, i, "State"));
            foreach (var group in new[] { "Finished", "Next", "Locked", "Closed" })
                Assert.Equal(group == state.ToString(), world.Get($"MapSigns/{Levels[i]}/{group}").ActiveSelf);
        }

        int newest = Math.Min(progress, 24);
        AssertNear(Flat(MarkerAt(world, newest)), world.Get("FogOfWar").Transform.Position);
        AssertNear(MarkerAt(world, newest), world.Get("MapObstacle").Transform.Position);
        if (progress < 25) Assert.Equal(newest, BirdNearest(world));
        Assert.Equal(progress < 25, world.Get("MapBird").ActiveSelf);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(0, 1)]  // the meadow only: the forest lies under the fog
    [InlineData(1, 1)]
    [InlineData(2, 2)]  // the first forest level opens its stretch
    [InlineData(4, 3)]
    [InlineData(6, 4)]  // past the lift: the caves
    [InlineData(9, 5)]  // the pond
    [InlineData(12, 6)] // the gears
    [InlineData(17, 7)] // the crystals
    [InlineData(21, 8)] // the abyss
    [InlineData(25, 8)]
    public void Each_chapters_stretch_of_the_island_is_dressed_once_the_path_reaches_it(int progress, int shown)
    {
        using var world = NewMapWorld();
        SaveProgress(progress);
        Open(world);
        string[] stretches = ["Meadow", "Forest", "Water", "Caves", "Pond", "Gears", "Crystals", "Abyss"];
        Assert.Equal(stretches.Select((_, k) => k < shown), stretches.Select(n => world.Get("Decor/Decor" + n).ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]  // across the lift
    [InlineData(9)]  // the frog chapter, played between chapters four and five
    [InlineData(12)]
    [InlineData(17)]
    [InlineData(21)]
    [InlineData(24)]
    public void After_each_unlock_the_bird_flies_on_and_the_fog_shut_way_and_camera_follow_to_the_new_level(int level)
    {
        using var world = NewMapWorld();
        SaveProgress(level);
        GameManager.SetLevelProgress(level, 1);
        Saving.levelUnlock = 1;
        world.Load("Level_map");
        var c = Controller(world);
        world.Step(3);

        // The flight starts from the level before: fog there, the way already open to the new one.
        Assert.True(GameManager.CinematicRunning);
        Assert.Equal(1, Posts(world, "LevelUnlock"));
        AssertNear(Flat(MarkerAt(world, level - 1)), world.Get("FogOfWar").Transform.Position);
        AssertNear(MarkerAt(world, level), world.Get("MapObstacle").Transform.Position);
        Assert.Equal(level - 1, BirdNearest(world));

        world.RunFor(3.4);
        AssertNear(Flat(MarkerAt(world, level)), world.Get("FogOfWar").Transform.Position);
        Assert.Equal(-15f - MarkerAt(world, level).X, Camera.Main!.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(MapController.UnlockViewSize, Camera.Main!.OrthographicSize, 0.01f);
        Assert.Equal(level, BirdNearest(world));

        world.RunFor(1.6);
        Assert.False(GameManager.CinematicRunning);
        Assert.Equal(0, PlayerPrefs.GetInt("IsLevelUnlock"));
        Assert.Equal(Built(Levels[level]), c.mapMarkers[level].GameObject.ActiveSelf);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("Level01_1", 1, 23, "Level01_1")] // the first level has no checkpoint scenes
    [InlineData("Level02_2", 1, 23, "Level02_3")]
    [InlineData("Level02_2", 1, 24, "Level02_4")]
    [InlineData("Level02_2", 1, 42, "Level02_2")] // another level's checkpoint does not count here
    [InlineData("Level04_1", 1, 42, "Level04_2")]
    [InlineData("Level04_1", 1, 43, "Level04_3")]
    [InlineData("Level04_1", 1, 0, "Level04_1")]
    [InlineData("Level04_1", 0, 42, "Level04_1")] // nothing played yet: the level's own scene
    [InlineData("Level04_5", 1, 46, "Level04_6")]
    [InlineData("Level07_1", 1, 48, "Level07_2")]
    [InlineData("Level06_1", 1, 0, "Level06intro")]
    [InlineData("Level06_1", 0, 0, "Level06_1")]
    public void A_marker_enters_its_checkpoint_scene_or_while_that_is_not_built_stays_closed_naming_it(string marker, int currentLevel, int checkpoint, string scene)
    {
        using var world = NewMapWorld();
        SaveProgress(24, checkpoint);
        PlayerPrefs.SetInt("currentLevel", currentLevel);
        PlayerPrefs.SetString("lastLevelName", marker);
        Open(world);
        int i = Array.IndexOf(Levels, marker);
        var level = Controller(world).mapColliders[i];

        if (!Built(scene) || !Built(marker))
        {
            string missing = Built(scene) ? marker : scene;
            Assert.Equal(1, world.LogLines.Count(e => e.Message == $"marker '{marker}' stays closed: '{missing}' is not in the build"));
            Assert.True(level.closed);
            Assert.False(Controller(world).mapMarkers[i].GameObject.ActiveSelf);
            Assert.Equal(MapLevelState.Closed, Sign(world, i).state);
            return;
        }
        // She comes back to the level she left, and a tap on it enters.
        Assert.True(level.playerInside);
        world.Input.Tap(world.Input.ScreenPointOf(level.GameObject));
        Assert.Equal(1, Posts(world, "LevelEnter"));
        world.RunUntil(() => world.ActiveScene.Name != "Level_map", 300, $"the entry into {scene}");
        Assert.Equal(scene, world.ActiveScene.Name);
    }

    [Fact]
    public void Markers_whose_scenes_leave_the_build_show_closed_whatever_the_progress_and_say_so_once()
    {
        // Every level scene out of the build order, whichever are written by now.
        var order = TestWorld.RepoContent.BuildOrder.Where(s => !Levels.Contains(s)).ToArray();
        using var world = TestWorld.WithContent(TestWorld.InlineContent(("build.json", System.Text.Json.JsonSerializer.Serialize(new { scenes = order }))));
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        SaveProgress(3);
        Open(world);
        var c = Controller(world);

        Assert.True(c.IsClosed(0));
        Assert.Equal(MapLevelState.Closed, Sign(world, 0).state);
        Assert.Equal("Not built yet", SignText(world, 0, "State"));
        Assert.True(c.mapColliders[0].closed);
        Assert.False(c.mapMarkers[0].GameObject.ActiveSelf);
        Assert.Equal(1, world.LogLines.Count(e => e.Message.Contains("marker 'Level01_1' stays closed: 'Level01_1' is not in the build")));
        // Nothing open: she waits ashore, and a tap on the closed marker neither walks her nor enters.
        Assert.Equal(-1, world.Get("MapLevels").GetComponent<MapHeroStart>()!.startLevel);
        var hero = world.Get("Player");
        var before = hero.Transform.Position;
        world.Input.Tap(world.Input.ScreenPointOf(world.Get("LevelParticles/Level01_1")));
        world.RunFor(2);
        Assert.Equal((0, 0, 0), (Posts(world, "LevelClick"), Posts(world, "LevelEnter"), Posts(world, "WalkingStart")));
        Assert.Equal(before, hero.Transform.Position);
        Assert.False(world.Get("MapHintCanvas/Hint").ActiveSelf);
        AssertCleanLog(world);
    }

    [Theory]
    [InlineData("Level03_2", 1.5f)] // the lower chapters: the lift waits at its lower stop
    [InlineData("Level02_4", 1.5f)]
    [InlineData("", 1.5f)]          // a fresh slot
    [InlineData("Level04_1", 0f)]   // chapter four and on
    [InlineData("Level09_3", 0f)]
    public void The_lift_waits_at_its_lower_stop_until_the_last_level_played_is_from_chapter_four(string lastLevel, float offset)
    {
        using var world = NewMapWorld();
        SaveProgress(6);
        PlayerPrefs.SetString("lastLevelName", lastLevel);
        world.Load("Level_map");
        float atLoad = world.Get("MapElevator").Transform.LocalPosition.Z;
        world.Step(2);
        Assert.Equal(atLoad + offset, world.Get("MapElevator").Transform.LocalPosition.Z, 0.001f);
    }

    [Theory]
    [InlineData(5, 0, 1)]
    [InlineData(4, 0, 0)]
    [InlineData(9, 1, 0)] // asked before
    public void The_review_is_asked_once_when_the_progress_is_past_four(int progress, int requestedBefore, int requests)
    {
        using var world = NewMapWorld();
        var prompt = new LocalReviewPrompt();
        Platform.ReviewPrompt = prompt;
        SaveProgress(progress);
        PlayerPrefs.SetInt("RequestedReview", requestedBefore);
        Open(world);
        Assert.Equal(requests, prompt.Requests);
        Assert.Equal(requestedBefore + requests, PlayerPrefs.GetInt("RequestedReview"));
        world.Load("Level_map");
        world.Step(2);
        Assert.Equal(requests, prompt.Requests);
    }

    [Fact]
    public void A_tap_on_the_first_marker_walks_her_there_says_a_second_tap_enters_and_the_second_tap_enters_the_first_level()
    {
        using var world = NewMapWorld();
        SaveProgress(0);
        Open(world);
        var c = Controller(world);
        var hero = world.Get("Player");
        var marker = c.mapColliders[0];
        var hint = world.Get("MapHintCanvas/Hint");
        Assert.False(marker.playerInside); // she starts ashore, off the markers
        Assert.False(hint.ActiveSelf);
        Assert.Equal(("1", "Meadow Gate", "Play next"), (SignText(world, 0, "Number"), SignText(world, 0, "Title"), SignText(world, 0, "State")));

        world.Input.Tap(world.Input.ScreenPointOf(marker.GameObject));
        Assert.Equal(1, Posts(world, "LevelClick"));
        Assert.Equal(0, Posts(world, "LevelEnter"));
        world.Step();
        Assert.True(hint.ActiveSelf);
        Assert.Equal("1 · Meadow Gate — click it again to enter", world.Get("MapHintCanvas/Hint/Label").GetComponent<Text>()!.Text);
        world.RunUntil(() => marker.playerInside, 600, "her arrival on the first marker");
        Assert.Equal(1, c.zoomLevel);
        world.RunUntil(() => !hero.GetComponent<Player>()!.walking, 300, "her walk to end");
        AssertNear(Flat(c.levelTargets[0].Transform.Position), Flat(hero.Transform.Position), 0.5f);
        Assert.Equal("Level_map", world.ActiveScene.Name); // arriving alone enters nothing
        Assert.True(hint.ActiveSelf);

        world.RunFor(1);
        world.Input.Tap(world.Input.ScreenPointOf(marker.GameObject));
        Assert.Equal(1, Posts(world, "LevelEnter"));
        world.Step();
        Assert.False(hint.ActiveSelf); // the level is on its way
        world.RunUntil(() => world.ActiveScene.Name != "Level_map", 300, "the level to load");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
        AssertCleanLog(world);
    }

    [Theory]
    [InlineData(3, "Level01_1", false)] // back from the first level
    [InlineData(3, "", false)]          // no level played on this device yet: the newest open one
    [InlineData(1, "", true)]           // the bird flies on to level 2: she stands on the level just won
    [InlineData(0, "", false)]          // nothing won yet: ashore
    [InlineData(0, "", true)]           // the very first unlock
    public void The_hero_starts_on_the_marker_she_left_off(int progress, string lastLevel, bool unlock)
    {
        using var world = NewMapWorld();
        SaveProgress(progress);
        PlayerPrefs.SetString("lastLevelName", lastLevel);
        if (unlock) GameManager.SetLevelProgress(progress, 1);
        Open(world);
        var c = Controller(world);
        // The level she left if its marker is open, else the newest open one up to the level just won.
        int newest = unlock ? progress - 1 : progress;
        int left = Array.IndexOf(Levels, lastLevel);
        int expected = progress == 0 ? -1
            : left >= 0 && left <= newest && Built(lastLevel) ? left
            : Enumerable.Range(0, newest + 1).Where(i => Built(Levels[i])).DefaultIfEmpty(-1).Max();
        Assert.Equal(expected, world.Get("MapLevels").GetComponent<MapHeroStart>()!.startLevel);
        var at = expected >= 0 ? c.levelTargets[expected].Transform.Position : new Vector3(35.5f, 0, 6);
        AssertNear(Flat(at), Flat(world.Get("Player").Transform.Position), 0.3f);
    }

    [Theory]
    [InlineData("LevelParticles/Level01_2")] // the locked marker next to the open one
    [InlineData("LevelParticles/Level02_1")] // further on, in the fog
    public void A_tap_on_a_locked_marker_does_nothing(string closedMarker)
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
    [InlineData(1, true)]  // the second level is open: the path past it is hers to walk
    [InlineData(0, false)] // locked: the way is shut soon after the first marker
    public void A_tap_on_the_path_walks_her_only_within_the_open_part(int progress, bool walks)
    {
        using var world = NewMapWorld();
        SaveProgress(progress);
        Open(world);
        var hero = world.Get("Player");
        var before = hero.Transform.Position;
        // The stretch of path just past the second marker (the path runs towards -x): beyond the
        // shut way while only the first level is open, inside the open part once the second is.
        float second = MarkerAt(world, 1).X;
        float third = MarkerAt(world, 2).X;
        var point = world.Get("Path/Path06/navmeshTight").Transform.Position;
        Assert.InRange(point.X, third + 4f, second - 4f);

        var screen = Camera.Main!.WorldToScreenPoint(point);
        world.Input.Tap(new Vector2(screen.X, screen.Y));
        world.RunFor(6);

        Assert.Equal(walks ? 1 : 0, Posts(world, "WalkingStart"));
        if (walks) AssertNear(Flat(point), Flat(hero.Transform.Position), 1f);
        else Assert.Equal(before, hero.Transform.Position);
        AssertCleanLog(world);
    }

    [Fact]
    public void A_steady_map_frame_allocates_almost_nothing()
    {
        using var world = NewMapWorld();
        SaveProgress(3);
        PlayerPrefs.SetString("lastLevelName", "Level01_1");
        Open(world);
        world.Step(240); // settled on her marker, the hint up, the bird perched, the fragments bobbing
        Assert.True(world.Get("MapHintCanvas/Hint").ActiveSelf);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent < 600 * 64, $"{spent} bytes over 600 frames");
    }

    [Theory]
    [InlineData(-10f, 30f)] // closing the fingers widens the view, as far as it goes
    [InlineData(3f, 23f)]   // spreading them closes in a little, and springs back to the start
    public void A_pinch_zooms_the_map_camera_within_the_island_view(float centimetres, float settled)
    {
        using var world = NewMapWorld();
        SaveProgress(0);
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
        Assert.Equal(0, BirdNearest(world)); // she flew in from the shore to the first level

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
