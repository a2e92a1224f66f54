/*
 * Drives the four laser-tree controllers through a level scene built in code, by firing beam hits
 * and misses on the static event bus. Each test gets its world from Level, which stores and
 * selects a save slot, opens the scene and steps once. Tests that fire beam events first run 3.5
 * s, because the opening holds input for a little over three. Results are then read from the save
 * file, the preferences, the recorded audio, the input lock and the active scene, so the events
 * must come after the opening and before those reads.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

public sealed class LaserTreeLevelTests : SaveTestBase
{
    /// <summary>
    /// Handed to every controller as its end time, and the waits are worked out from it: the fade
    /// is expected at 5 - 2 = 3 s after the last hit, and the map at about 5 s.
    /// </summary>
    private const float EndTime = 5f;

    public static TheoryData<Type> Family => new()
    {
        typeof(Level6_1Controller), typeof(Level6_2Controller), typeof(Level6_3Controller), typeof(Level6_4Controller),
    };

    /// <summary>
    /// A laser-tree level with two trees under "Trees" (each with its crown hidden at child 1,
    /// grandchild 0), a paused timeline, a hologram, and a slot at map level 6 unless
    /// <paramref name="progress"/> says otherwise.
    /// </summary>
    private static TestWorld Level(Type type, string scene = "Level06_2", int needed = 2, int progress = 6)
    {
        // The slot is stored and selected before the scene opens, so the game manager and the
        // controller already find it when they start.
        var world = NewWorld();
        Store(Slot(100, Day(1), progress: progress));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        LevelFixture.Open(world, type, scene, (s, c) =>
        {
            // The cast throws for a type outside the laser-tree family. The fixture keeps the
            // controller's object inactive during this callback, so fields set here are in place
            // before it starts.
            var tree = (LaserTreeLevelController)c;
            tree.neededLaserHits = needed;
            tree.endTime = EndTime;
            // With the default progress of 6 the end raises the slot to 7; a slot already at 9 has
            // nothing to gain from it.
            tree.levelToUnlock = 7;
            tree.stecakSolid = s.CreateGameObject("StecakSolid");
            tree.stecakHologram = s.CreateGameObject("StecakHologram");
            var trees = s.CreateGameObject("Trees");
            for (int i = 0; i < 2; i++)
            {
                var t = s.CreateGameObject("Tree" + i);
                t.Transform.SetParent(trees.Transform);
                t.AddComponent<Animator>();
                // Trunk is parented before Top so that Top becomes child 1. Swapping the two would
                // put the crown under child 0.
                s.CreateGameObject("Trunk").Transform.SetParent(t.Transform);
                var top = s.CreateGameObject("Top");
                top.Transform.SetParent(t.Transform);
                var crown = s.CreateGameObject("Crown" + i);
                crown.Transform.SetParent(top.Transform);
                // Starts hidden, so a crown found active later was lit by the level.
                crown.SetActive(false);
            }
            var director = s.CreateGameObject("Timeline").AddComponent<PlayableDirector>();
            director.PlayOnAwake = false;
            // At speed 0 the timeline stands still, so a later root speed of 1 shows that the
            // controller set it going.
            director.SetSpeed(0);
            // The timeline field is declared on each board's own type, hence one case per board. A
            // new board added to Family needs a case here, or its timeline stays unset.
            switch (tree)
            {
                case Level6_1Controller l1:
                    l1.timelineStart = director;
                    l1.timelineEnd = s.CreateGameObject("TimelineEnd");
                    l1.timelineEnd.SetActive(false);
                    break;
                case Level6_2Controller l2: l2.timeline = director; break;
                case Level6_3Controller l3: l3.timeline = director; break;
                case Level6_4Controller l4: l4.timeline = director; break;
            }
        });
        world.Step();
        return world;
    }

    /// <summary>
    /// An unlit crown is inactive, so the search must include inactive objects. A crown missing
    /// from the scene throws instead of passing as unlit.
    /// </summary>
    private static bool CrownLit(TestWorld world, int i) => GameObject.FindIncludingInactive("Crown" + i)!.ActiveSelf;

    private static double TimelineSpeed(TestWorld world) => world.Get("Timeline").GetComponent<PlayableDirector>()!.RootSpeed;

    /// <summary>
    /// Walks the whole ending along one clock that starts at the second hit: lock, timeline and
    /// unlock at 0 s, crowns by 0.55 s, fade by 3.1 s, half-dark overlay at 4.1 s, map at about 5
    /// s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Family))]
    public void The_needed_hits_light_the_trees_play_the_timeline_unlock_and_load_the_map(Type type)
    {
        using var world = Level(type);
        world.RunFor(3.5); // the opening hold is over
        Assert.False(LevelFixture.Locked);
        // Taken after the opening, so anything written while the level started is already in it;
        // equal bytes after the first hit mean that hit saved nothing.
        var before = File.ReadAllBytes(world.SaveFilePath());

        EventManager.FireLaserEndHitEvent();
        Assert.False(LevelFixture.Locked);
        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
        EventManager.FireLaserEndHitEvent();

        Assert.True(LevelFixture.Locked, "the end locks input at once");
        Assert.Equal(1.0, TimelineSpeed(world));
        // No frame has run since the second hit, so the unlock must reach both the save file and
        // the game manager inside the event call itself.
        Assert.Equal((7, "Level06_2"), (Read()[0].mainProgress, Read()[0].lastLevelName));
        Assert.Equal((7, 1), (GameManager.levelProgress, GameManager.isLevelUnlock));
        world.RunFor(0.55);
        Assert.True(CrownLit(world, 0) && CrownLit(world, 1), "both crowns are lit within half a second");
        if (type == typeof(Level6_1Controller)) Assert.True(world.Get("TimelineEnd").ActiveSelf);
        // Only the third and fourth boards play the stone's ending sound and later stop the
        // level's; the other two must do neither.
        bool stoneEnd = type == typeof(Level6_3Controller) || type == typeof(Level6_4Controller);
        Assert.Equal(stoneEnd, world.Audio.Recorded.Any(p => p.Event == "StecakEnd" && p.Action == AudioAction.Play));

        // Comes to 2.55 s, which with the 0.55 s already run makes 3.1 s, just past the start of
        // the fade.
        world.RunFor(EndTime - 2 - 0.55 + 0.1);
        Assert.Equal(stoneEnd, world.Audio.Recorded.Any(p => p.Event == "LevelEnd" && p.Action == AudioAction.Stop));
        var overlay = world.Get("FadeCanvas/FadeOverlay").GetComponent<Image>()!;
        Assert.True(overlay.GameObject.ActiveSelf);
        world.RunFor(1.0);
        // About 1.1 s into a 2 s fade the alpha is near one half; the wide range leaves room for
        // frame rounding and easing.
        Assert.InRange(overlay.Alpha, 0.2f, 0.8f);
        Assert.Equal("Level06_2", world.ActiveScene.Name);
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", maxFrames: 90, what: "the map loads 2 s after the fade starts");
        Assert.False(LevelFixture.Locked, "the map starts unlocked");
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void A_lost_beam_counts_down_so_hit_miss_hit_does_not_end_the_level(Type type)
    {
        using var world = Level(type);
        world.RunFor(3.5);

        // The count goes 1, 0, 1 and stays short of the two needed. Without the countdown the
        // second hit would end the level.
        EventManager.FireLaserEndHitEvent();
        EventManager.FireLaserEndMissEvent();
        EventManager.FireLaserEndHitEvent();
        // Six seconds outlast the five-second ending, so one begun by mistake would already have
        // left the scene.
        world.RunFor(EndTime + 1);

        Assert.False(LevelFixture.Locked);
        Assert.Equal(0.0, TimelineSpeed(world));
        Assert.False(CrownLit(world, 0));
        Assert.Equal(6, Read()[0].mainProgress);
        Assert.Equal("Level06_2", world.ActiveScene.Name);

        EventManager.FireLaserEndHitEvent();
        Assert.True(LevelFixture.Locked, "the further hit brings the count to two");
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", maxFrames: 60 * 6, what: "the map loads");
    }

    [Fact]
    public void Hits_after_the_end_began_do_not_start_it_again()
    {
        using var world = Level(typeof(Level6_3Controller), needed: 1);
        world.RunFor(3.5);

        // With one hit needed, this starts the ending. The miss and hit that follow bring the
        // count back to one, which would start it again if the controller did not remember that it
        // had begun. The third board is used because its ending plays a sound that can be counted.
        EventManager.FireLaserEndHitEvent();
        EventManager.FireLaserEndMissEvent();
        EventManager.FireLaserEndHitEvent();
        world.RunFor(0.1);

        Assert.Equal(1, world.Audio.Recorded.Count(p => p.Event == "StecakEnd"));
    }

    [Fact]
    public void Misses_alone_never_end_the_level()
    {
        using var world = Level(typeof(Level6_2Controller));
        world.RunFor(3.5);

        // Misses fire from a count of zero, where there is nothing to take away, and must neither
        // lock input nor leave the scene.
        for (int i = 0; i < 3; i++) EventManager.FireLaserEndMissEvent();
        world.RunFor(EndTime + 1);

        Assert.False(LevelFixture.Locked);
        Assert.Equal("Level06_2", world.ActiveScene.Name);
    }

    [Fact]
    public void The_end_with_the_slot_already_past_the_unlock_changes_no_progress()
    {
        using var world = Level(typeof(Level6_2Controller), progress: 9);
        world.RunFor(3.5);
        // The slot's 9 is above the unlock's 7, so the end must leave the file byte for byte as it
        // is here and still go on to the map.
        var before = File.ReadAllBytes(world.SaveFilePath());

        EventManager.FireLaserEndHitEvent();
        EventManager.FireLaserEndHitEvent();

        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("LevelProgress"), PlayerPrefs.GetInt("IsLevelUnlock")));
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", maxFrames: 60 * 6, what: "the map loads all the same");
    }

    [Theory]
    [InlineData("Level06_4", true)]
    [InlineData("Level06_4_test", false)]
    public void Only_the_real_last_board_grants_the_lasers_achievement(string scene, bool granted)
    {
        using var world = Level(typeof(Level6_4Controller), scene);
        // Installed before the hits, so it records the calls the ending makes. Both rows use the
        // same controller and hits; only the scene name differs, so the name decides the grant.
        var service = FakeGameService.Install();
        world.RunFor(3.5);

        EventManager.FireLaserEndHitEvent();
        EventManager.FireLaserEndHitEvent();

        Assert.Equal(granted ? 100 : 0, AchievementManager.GetAchievementProgress(AchievementIds.achievement_playing_with_lasers));
        Assert.Equal(granted, service.calls.Any(c => c.Contains(AchievementIds.achievement_playing_with_lasers)));
    }

    [Theory]
    [InlineData(typeof(Level6_1Controller), true)]
    [InlineData(typeof(Level6_2Controller), false)]
    [InlineData(typeof(Level6_3Controller), false)]
    [InlineData(typeof(Level6_4Controller), true)]
    public void The_opening_holds_input_for_its_start_time_and_some_boards_hide_the_hero(Type type, bool hidesHero)
    {
        using var world = Level(type);
        // Made after Level has stepped, so it misses the start of the hold and is used to count
        // the ends.
        var seen = new player.HeroScene.Cinematics();

        Assert.True(LevelFixture.Locked);
        Assert.Equal(!hidesHero, GameObject.FindIncludingInactive("Player")!.ActiveSelf);
        Assert.Equal(!hidesHero, GameObject.FindIncludingInactive("StecakHologram")!.ActiveSelf);
        // The lock must hold at 3.2 s and be gone at 3.4 s, which is why the other tests wait 3.5
        // s before firing.
        world.RunFor(3.2);
        Assert.True(LevelFixture.Locked);
        world.RunFor(0.2);
        Assert.False(LevelFixture.Locked);
        // The last board's hold also starts when the component is made, so two holds end together.
        Assert.Equal(type == typeof(Level6_4Controller) ? 2 : 1, seen.Seen.Count(e => e == "end:True"));
    }
}
