/*
 * Drives a level exit from the moment a tagged body enters its trigger box to the load of the next
 * scene, checking what the save file and PlayerPrefs hold in between. ExitWorld builds and loads
 * the scene, Configure fills in the exit while that scene is being built, and HeroWalksIn moves a
 * body into the trigger. Stored slots and preferences go in between ExitWorld and HeroWalksIn,
 * because the exit reads them on entry. The last test skips the scene and calls the unlock step
 * directly.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.player;

public sealed class WaypointLevelExitTests : SaveTestBase
{
    /// <summary>A world with a level scene holding the fade and an exit trigger, and the scene it leads to.</summary>
    /// <param name="shippedMap">The exit leads to the shipped world map instead of an empty scene of that name.</param>
    private static (TestWorld world, LoadLevelOnPlayerEnter exit) ExitWorld(string level, Action<LoadLevelOnPlayerEnter> setup, bool shippedMap = false)
    {
        // The two ways of making the world differ in setup: the one with shipped content is made
        // current and given its device name here, before a test stores any slot.
        TestWorld world;
        if (shippedMap)
        {
            world = TestWorld.WithContent();
            world.Runtime.MakeCurrent();
            Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        }
        else world = NewWorld();
        world.AddScene(level, scene =>
        {
            var fade = scene.CreateGameObject("FadeCanvas");
            fade.AddComponent<Canvas>();
            var overlay = scene.CreateGameObject("FadeOverlay");
            overlay.Transform.SetParent(fade.Transform);
            overlay.AddComponent<RectTransform>();
            overlay.AddComponent<Image>();
            fade.AddComponent<Fade>();
            var go = scene.CreateGameObject("LevelEnd");
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            // Setup runs while the scene is being built, so the exit has its values before the
            // scene loads.
            setup(go.AddComponent<LoadLevelOnPlayerEnter>());
        });
        if (!shippedMap) world.AddScene("Level_map", _ => { });
        world.AddScene("Level02_1", _ => { });
        world.Load(level);
        world.Step();
        // The live component is handed back so a test can still change it after the load.
        return (world, world.Get("LevelEnd").GetComponent<LoadLevelOnPlayerEnter>()!);
    }

    /// <summary>
    /// The fade lasts 2 seconds, far longer than the default delay of 0.2, so the tests can tell a
    /// load that waits for the fade from one that waits only for the delay.
    /// </summary>
    private static void Configure(LoadLevelOnPlayerEnter e, int unlock, bool justLoad = false, float loadDelay = 0.2f)
    {
        e.levelToLoad = "Level_map";
        e.levelToUnlock = unlock;
        e.justLoad = justLoad;
        e.loadDelay = loadDelay;
        e.fadeDuration = 2f;
    }

    private static void HeroWalksIn(TestWorld world, string tag = "Player") =>
        Triggers.MoveIn(world, Triggers.Body(world, "Player", tag: tag));

    [Fact]
    public void Leaving_the_first_level_with_no_save_data_creates_a_slot_before_the_unlock()
    {
        var (world, _) = ExitWorld("Level01_1", e => Configure(e, unlock: 1));
        using var _w = world;
        PlayerPrefs.SetString("lastLevelName", "Level01_1");

        HeroWalksIn(world);

        // This log line marks the branch that creates a slot; the tests with a usable slot expect
        // it to be absent.
        Assert.True(world.Logged("NO Save Data"));
        var slot = Assert.Single(Read());
        Assert.Equal((1, "Level01_1"), (slot.mainProgress, slot.lastLevelName));
        // The new slot must also become the selected one, or later saves would not find it through
        // this preference.
        Assert.Equal(slot.saveSlot, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.Equal((1, 1), (GameManager.levelProgress, GameManager.isLevelUnlock));
        Assert.Equal(1, Saving.levelUnlock);
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", maxFrames: 600, what: "the map loads");
    }

    [Fact]
    public void Leaving_the_first_level_with_only_deleted_slots_also_creates_one()
    {
        var (world, _) = ExitWorld("Level01_1", e => Configure(e, unlock: 1));
        using var _w = world;
        Store(Slot(100, Day(1), progress: 6, deleted: true));

        HeroWalksIn(world);

        Assert.True(world.Logged("NO Save Data"));
        // The deleted slot stays in the file beside the new one, hence two entries.
        Assert.Equal(2, Read().Count);
        // The new slot starts from the unlock value 1; the deleted slot's progress of 6 is not
        // carried over.
        Assert.Equal(1, Saving.GetSelectedSave().mainProgress);
    }

    [Fact]
    public void An_exit_whose_unlock_is_not_above_the_saved_progress_loads_without_changing_the_slot()
    {
        var (world, _) = ExitWorld("Level03_1", e => Configure(e, unlock: 4));
        using var _w = world;
        // Unlock 4 is not above the stored 7, so the exit has nothing to commit.
        Store(Slot(100, Day(1), progress: 7, last: "Level03_1"));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        // Comparing raw bytes also catches a slot that is rewritten with only a minor field
        // changed.
        byte[] before = File.ReadAllBytes(world.SaveFilePath());

        HeroWalksIn(world);

        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
        Assert.False(world.Logged("NO Save Data"));
        Assert.Equal(0, PlayerPrefs.GetInt("IsLevelUnlock"));
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", maxFrames: 600, what: "the map loads");
    }

    [Fact]
    public void An_exit_from_a_scene_that_recorded_no_resume_scene_records_the_scene_it_leaves()
    {
        // No lastLevelName preference is set here, so the name has to come from the active scene,
        // Level03_2, and replace the slot's older Level03_1. Unlock 5 is above the stored 4, so
        // the slot is written.
        var (world, _) = ExitWorld("Level03_2", e => Configure(e, unlock: 5));
        using var _w = world;
        Store(Slot(100, Day(1), progress: 4, last: "Level03_1"));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);

        HeroWalksIn(world);

        Assert.Equal((5, "Level03_2"), (Read()[0].mainProgress, Read()[0].lastLevelName));
    }

    [Fact]
    public void A_just_load_exit_loads_after_its_delay_without_the_fade_and_commits_the_unlock()
    {
        var (world, exit) = ExitWorld("Level03_1", e => Configure(e, unlock: 4, justLoad: true, loadDelay: 0.5f));
        using var _w = world;
        Store(Slot(100, Day(1), progress: 3));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        PlayerPrefs.SetString("lastLevelName", "Level03_1");
        // Changed after the load, which works because the exit reads its target no earlier than
        // the hero's entry.
        exit.levelToLoad = "Level02_1";

        HeroWalksIn(world);

        // Both the statics and the slot are checked before any time passes, so the unlock is
        // committed on entry and not when the scene changes.
        Assert.Equal((4, 1), (GameManager.levelProgress, GameManager.isLevelUnlock));
        Assert.Equal((4, "Level03_1"), (Read()[0].mainProgress, Read()[0].lastLevelName));
        // At 0.4 seconds the 0.5 delay is still running; at 0.6 it is over. A 2 second fade could
        // not have finished by then, so the load did not wait for it.
        world.RunFor(0.4);
        Assert.Equal("Level03_1", world.ActiveScene.Name);
        world.RunFor(0.2);
        Assert.Equal("Level02_1", world.ActiveScene.Name);
    }

    // The map shown after a just-load exit: the first finish of the level flies the bird to the
    // newly opened level with the unlock sound; a replay of a level long passed shows the map
    // as it was, with no unlock and no lowered progress.
    [Theory]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void After_a_just_load_exit_the_map_plays_an_unlock_only_for_a_level_newly_opened(int savedProgress, bool unlockPlays)
    {
        var (world, _) = ExitWorld("Level03_1", e => Configure(e, unlock: 4, justLoad: true), shippedMap: true);
        using var _w = world;
        Store(Slot(100, Day(1), progress: savedProgress));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        PlayerPrefs.SetString("lastLevelName", "Level03_1");
        PlayerPrefs.SetInt("firstTime", 1); // not the map's first showing, which plays an unlock of its own

        HeroWalksIn(world);
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", maxFrames: 600, what: "the map loads");
        world.RunFor(6); // past the unlock flight

        Assert.Equal(unlockPlays, world.Posts("LevelUnlock") == 1);
        // Progress never drops: a stored 3 becomes max(3, 4) = 4, while a stored 6 stays max(6, 4)
        // = 6.
        Assert.Equal(Math.Max(savedProgress, 4), Read()[0].mainProgress);
        Assert.Equal(Math.Max(savedProgress, 4), world.Get("MapLevels").GetComponent<MapController>()!.levelProgress);
        // A missing GameManager counts as no cinematic, so only a lock that is still held fails
        // here.
        Assert.False(GameManager.instance?.cinematic ?? false, "the map takes taps");
    }

    [Fact]
    public void A_collider_without_the_exit_tag_does_nothing()
    {
        var (world, _) = ExitWorld("Level01_1", e => Configure(e, unlock: 1));
        using var _w = world;

        HeroWalksIn(world, tag: "Untagged");
        world.RunFor(1);

        // An accepted entry with no save would have created a slot at once, so the absent file
        // shows the collider was turned away.
        Assert.False(SaveFile.FileExists());
        Assert.Equal("Level01_1", world.ActiveScene.Name);
    }

    [Fact]
    public void An_exit_with_an_unreadable_save_still_lets_the_hero_leave()
    {
        var (world, _) = ExitWorld("Level03_1", e => Configure(e, unlock: 4));
        using var _w = world;
        File.WriteAllText(world.SaveFilePath(), "garbage");

        HeroWalksIn(world);

        Assert.True(world.LoggedContaining("unlock of level 4 not saved to a slot"));
        // The unreadable file is left as it was instead of being overwritten by a new slot.
        Assert.Equal("garbage", File.ReadAllText(world.SaveFilePath()));
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", maxFrames: 600, what: "the map loads");
    }

    [Fact]
    public void The_shared_unlock_step_raises_progress_once_and_not_on_a_replay()
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), progress: 2));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        PlayerPrefs.SetString("lastLevelName", "Level02_3");

        // The stored progress is 2, so 3 raises it and returns true. The second 3 is equal and the
        // 2 is lower, so both return false.
        Assert.True(LevelUnlock.UnlockStep(3));
        Assert.False(LevelUnlock.UnlockStep(3));
        Assert.False(LevelUnlock.UnlockStep(2));

        Assert.Equal((3, "Level02_3"), (Read()[0].mainProgress, Read()[0].lastLevelName));
        // The unlock flag stays 1 after the two refused calls; they do not reset it.
        Assert.Equal((3, 1), (PlayerPrefs.GetInt("LevelProgress"), PlayerPrefs.GetInt("IsLevelUnlock")));
    }
}
