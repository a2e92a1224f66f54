/*
 * Checks where the splash and the credits lead, and what they leave in the save file and the
 * preferences. SplashWorld builds small scenes by hand, and the tests load the splash and run time
 * to just before and just after the expected change. The credits tests build their own scenes the
 * same way, one with a stored slot and a surviving menu, one with neither.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus;

public sealed class SplashAndCreditsTests : SaveTestBase
{
    /// <summary>A world whose splash scene holds the component (set up by <paramref name="setup"/>) and the scenes it can lead to.</summary>
    private static TestWorld SplashWorld(Action<SplashScreen>? setup = null, int width = 1280, int height = 720)
    {
        var world = new TestWorld(screenWidth: width, screenHeight: height);
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        // The optional setup runs after the loading sign is assigned, so a test can change any
        // field of the component before the first frame.
        world.AddScene("SplashScreen", scene =>
        {
            var loading = scene.CreateGameObject("Loading");
            // The sign starts hidden, so finding it active later proves that the splash turned it
            // on.
            loading.SetActive(false);
            var splash = scene.CreateGameObject("Splash").AddComponent<SplashScreen>();
            splash.loadingImg = loading;
            setup?.Invoke(splash);
        });
        // The destinations are empty, since the tests look only at the name of the scene reached.
        world.AddScene("Level01_1", _ => { });
        world.AddScene("StartMenu", _ => { });
        world.AddScene("Level_map", _ => { });
        return world;
    }

    [Theory]
    // first launch (no file, "firstTime" 0), a launch after quitting in the opening level before any
    // slot, a returning player with a slot, a player past the first map showing whose slots were lost
    [InlineData(false, 0, "Level01_1", 0)]
    [InlineData(true, 0, "Level01_1", 0)]
    [InlineData(true, 0, "StartMenu", 1, true)]
    [InlineData(true, 1, "StartMenu", 1)]
    public void The_splash_goes_to_the_opening_level_only_for_a_new_player(bool fileExists, int firstTime, string next, int firstTimeAfter, bool hasSlot = false)
    {
        using var world = SplashWorld();
        // This gives three cases: no file at all, a file without slots, and a file with one slot.
        if (fileExists) Store(hasSlot ? [Slot(1, new DateTime(2026, 12, 1, 10, 0, 0))] : []);
        PlayerPrefs.SetInt("firstTime", firstTime);
        world.Load("SplashScreen");

        // The two waits add up to 5.1 seconds, so the change must come between 4.9 and 5.1.
        world.RunFor(4.9);
        Assert.Equal("SplashScreen", world.ActiveScene.Name);
        world.RunFor(0.2);
        Assert.Equal(next, world.ActiveScene.Name);
        // With a slot stored and the value at 0, the splash goes to the start menu and sets it to
        // 1. On the way to the opening level it stays 0.
        Assert.Equal(firstTimeAfter, PlayerPrefs.GetInt("firstTime"));
        // The file exists from the splash on, and the preference mirror holds a document too.
        Assert.True(SaveFile.FileExists());
        if (!fileExists) Assert.Equal("{\"SaveSlots\":[]}", PlayerPrefs.GetString("SaveData"));
    }

    [Fact]
    public void A_folder_in_the_save_files_place_leaves_the_mirror_copy_of_the_document_as_it_was()
    {
        using var world = SplashWorld();
        // The folder takes the path of the save file, so the path exists but cannot be read or
        // written as a file.
        Directory.CreateDirectory(world.SaveFilePath());
        string document = JsonHelper.ToJson(new[] { Slot(12, new DateTime(2026, 12, 1, 10, 0, 0), progress: 5) });
        PlayerPrefs.SetString("SaveData", document);
        // With this at 1 the splash heads for the start menu, even though no save file can be
        // read.
        PlayerPrefs.SetInt("firstTime", 1);
        world.Load("SplashScreen");
        world.RunFor(5.1);
        Assert.Equal("StartMenu", world.ActiveScene.Name);
        Assert.Equal(document, PlayerPrefs.GetString("SaveData"));
        Assert.True(Directory.Exists(world.SaveFilePath()));
        Assert.True(world.LoggedContaining("is a folder, not a file"));
    }

    [Fact]
    public void A_splash_told_to_wait_shows_its_loading_sign_until_a_sign_in_outcome_or_fifteen_seconds()
    {
        using var world = SplashWorld(s => s.continueLoad = false);
        world.Load("SplashScreen");
        var splash = world.Get("Splash").GetComponent<SplashScreen>()!;
        // Six seconds is past the five after which a splash that does not wait has moved on.
        world.RunFor(6);
        Assert.Equal("SplashScreen", world.ActiveScene.Name);
        Assert.True(world.Get("Loading").ActiveSelf);

        // A failed sign-in ends the wait too. With nothing stored, the player counts as new and
        // goes to the opening level.
        splash.FailedAuthentication("no service");
        world.Step(2);
        Assert.Equal("Level01_1", world.ActiveScene.Name);

        // A second world takes over while the first still exists; both are disposed at the end of
        // the method, the later one first.
        using var late = SplashWorld(s => s.continueLoad = false);
        late.Load("SplashScreen");
        // The waits end at 14.9 and 15.1 seconds, on either side of the fifteen-second limit.
        late.RunFor(14.9);
        Assert.Equal("SplashScreen", late.ActiveScene.Name);
        late.RunFor(0.2);
        Assert.Equal("Level01_1", late.ActiveScene.Name);
    }

    /// <summary>
    /// The second row has the same proportions as the first, so the ratio alone cannot pick its
    /// clip. In the last row 2400 / 1080 is about 2.22, close to the 2.17 of 2340 / 1080 but
    /// without a match; its -1 is never used as an index.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "16x9", 0)]
    [InlineData(2560, 1440, "16x9 4k", 5)]
    [InlineData(1024, 768, "4x3", 1)]
    [InlineData(2340, 1080, "19.5x9", 2)]
    [InlineData(1280, 800, "16x10", 4)]
    [InlineData(2400, 1080, null, -1)] // 2.22: the default clip stays
    public void The_logo_video_follows_the_screen_shape(int width, int height, string? label, int index)
    {
        // Each entry is an object of its own, so the identity checks at the end show exactly which
        // index was chosen.
        var clips = new VideoClip?[6];
        var textures = new RenderTexture?[6];
        for (int i = 0; i < 6; i++)
        {
            clips[i] = new VideoClip("Logo" + i, 4, 1920, 1080);
            textures[i] = new RenderTexture(16, 16, "Target" + i);
        }
        using var world = SplashWorld(s =>
        {
            s.clips = clips;
            s.textures = textures;
            s.videoPlayer = s.GameObject.AddComponent<VideoPlayer>();
            s.videoRawImage = s.GameObject.AddComponent<RawImage>();
        }, width, height);
        world.Load("SplashScreen");
        var splash = world.Get("Splash").GetComponent<SplashScreen>()!;
        // Remembered before the switch, to show that an unmatched shape leaves the clip alone.
        var defaultClip = splash.videoPlayer!.Clip;

        splash.SwitchIntro();

        if (label == null)
        {
            Assert.Same(defaultClip, splash.videoPlayer.Clip);
            Assert.True(world.Logged("2.22"));
            return;
        }
        Assert.True(world.Logged(label), $"'{label}' not logged");
        Assert.Same(clips[index], splash.videoPlayer.Clip);
        Assert.Same(textures[index], splash.videoPlayer.TargetTexture);
        Assert.Same(textures[index], splash.videoRawImage!.Texture);
    }

    [Fact]
    public void The_credits_hide_the_menu_grant_the_completion_and_return_to_the_map_keeping_the_progress()
    {
        var world = NewWorld();
        using var _ = world;
        // Progress and last level differ from what the credits write, so the final check can tell
        // a kept value from a changed one.
        Store(Slot(3, new DateTime(2026, 12, 1, 10, 0, 0), progress: 25, last: "Level09_0a"));
        PlayerPrefs.SetInt("LocalSelectedSlot", 3);
        // The last level placed the in-game menu; it survives the load into the credits.
        world.AddScene("Level09_0a", scene => scene.CreateGameObject("MenuParent").AddComponent<MenuParent>());
        world.AddScene("Credits", scene => scene.CreateGameObject("Credits").AddComponent<ExitCredits>());
        world.AddScene("Level_map", _ => { });
        world.Load("Level09_0a");
        world.Step();
        var menu = world.Get("MenuParent");
        world.Load("Credits");
        world.Step();
        // The credits must have found the very menu that came over from the level, because they
        // hide it now and show it again later.
        Assert.Same(menu, world.Get("Credits").GetComponent<ExitCredits>()!.manuParent);
        Assert.False(menu.ActiveSelf);
        Assert.Contains(world.Audio.Recorded, p => p.Event == "Credits" && p.Action == AudioAction.StopAll);
        Assert.Contains(world.Audio.Recorded, p => p.Event == "StopMusic" && p.Action == AudioAction.StopAll);

        // The achievement is granted early, about a second in, and does not wait for the credits
        // to end.
        world.RunFor(1.1);
        Assert.Equal(100, AchievementManager.GetAchievementProgress(AchievementIds.achievement_lemesh_tamer));

        // Together with the wait above this makes about 10.4 seconds, still in the credits; 0.3
        // more and the map is up.
        world.RunFor(9.3);
        Assert.Equal("Credits", world.ActiveScene.Name);
        world.RunFor(0.3);
        Assert.Equal("Level_map", world.ActiveScene.Name);
        Assert.True(menu.ActiveSelf, "the menu is back for the map");
        Assert.Equal("Level01_1", PlayerPrefs.GetString("lastLevelName"));
        var slot = Assert.Single(Read());
        // Only the last level goes back to the opening one; the progress of 25 stays.
        Assert.Equal((25, "Level01_1"), (slot.mainProgress, slot.lastLevelName));
    }

    [Fact]
    public void Credits_reached_without_a_save_slot_still_return_to_the_map()
    {
        var world = NewWorld();
        using var _ = world;
        // The shorter delay lets the run of 0.8 seconds below cover the whole of the credits.
        world.AddScene("Credits", scene => scene.CreateGameObject("Credits").AddComponent<ExitCredits>().delay = 0.5f);
        world.AddScene("Level_map", _ => { });
        world.Load("Credits");
        world.RunFor(0.8);

        Assert.Equal("Level_map", world.ActiveScene.Name);
        // The missing slot is reported in the log but must not count as an error or hold up the
        // return.
        Assert.Empty(world.Errors);
        Assert.True(world.LoggedContaining("The credits could not record the last level"));
    }
}
