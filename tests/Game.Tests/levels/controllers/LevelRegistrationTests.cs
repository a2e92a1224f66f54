/*
 * Checks what level controllers write when a level starts and which bus events they hold. Visit
 * seeds a save slot and the matching preferences, opens the level and steps once, after which the
 * tests read both stores back. Table drives the recording checks, from an earlier and from a later
 * stage, and Listeners drives the subscription checks. Separate cases cover a return from stage
 * 4_5 to 4_3 and a start with no save slot.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// Both tables are kept by hand, so a new controller goes unchecked until it has a row. Listeners
/// covers fewer controllers than Table; one without a row there has its subscriptions untested,
/// which is different from a row with an empty list.
/// </summary>
public sealed class LevelRegistrationTests : SaveTestBase
{
    /// <summary>
    /// The loaded scene's name, and so what a controller marked "active" must record. It differs
    /// from the fixed scene names in Table, so the two kinds of row cannot be confused.
    /// </summary>
    private const string Scene = "LevelUnderTest";
    /// <summary>
    /// Seeded as the resume scene before each visit, so a controller that writes none is recognised
    /// by this name surviving.
    /// </summary>
    private const string Earlier = "EarlierLevel";
    /// <summary>"currentLevel" when a controller records nothing; no row writes it.</summary>
    private const int Untouched = 42;

    /// <summary>
    /// Every controller with what it records: the stage write ("raise" n, "set" n or "none"), whether
    /// it raises the slot's checkpoint, the resume scene ("active", a fixed name, or null when it
    /// writes none) and whether it sets the water check.
    /// </summary>
    public static TheoryData<Type, string, int, bool, string?, bool> Table => new()
    {
        { typeof(Level0Controller), "set", 0, false, null, false },
        { typeof(Level1Controller), "set", 0, false, "active", false },
        { typeof(Level1_2Controller), "raise", 12, false, "active", false },
        { typeof(Level2Controller), "raise", 21, false, "active", false },
        { typeof(Level2_2Controller), "raise", 22, false, "active", false },
        { typeof(Level2_3Controller), "raise", 23, true, "Level02_2", false },
        { typeof(Level2_4Controller), "raise", 24, true, "Level02_2", false },
        { typeof(Level3_1Controller), "raise", 31, false, "active", true },
        { typeof(Level3_2Controller), "raise", 32, false, "active", true },
        { typeof(Level4_1Controller), "raise", 41, false, "active", false },
        { typeof(Level4_2Controller), "raise", 42, true, "Level04_1", false },
        { typeof(Level4_3Controller), "raise", 43, true, "Level04_1", false },
        { typeof(Level4_4Controller), "raise", 44, false, "active", false },
        { typeof(Level4_5Controller), "raise", 45, false, "active", false },
        { typeof(Level04_6Controller), "raise", 46, true, "Level04_5", false },
        { typeof(Level4_6Controller), "set", 3, false, null, false },
        { typeof(Level5_1Controller), "raise", 51, false, "active", false },
        { typeof(Level5_2Controller), "raise", 52, false, "active", false },
        { typeof(Level5_3Controller), "raise", 53, false, "active", false },
        { typeof(Level5_4Controller), "raise", 54, false, "active", false },
        { typeof(Level5_5Controller), "raise", 55, false, "active", false },
        { typeof(Level6_0Controller), "none", 0, false, null, false },
        { typeof(Level06_0Controller), "raise", 61, false, "Level06_1", false },
        { typeof(Level6_1Controller), "raise", 61, false, "active", false },
        { typeof(Level6_2Controller), "raise", 62, false, "active", false },
        { typeof(Level6_3Controller), "raise", 63, false, "active", false },
        { typeof(Level6_4Controller), "raise", 64, false, "active", false },
        { typeof(Level7_1Controller), "raise", 47, false, "active", false },
        { typeof(Level7_2Controller), "raise", 48, true, "Level07_1", false },
        { typeof(Level7_3Controller), "raise", 49, true, "active", false },
        { typeof(Level7_4Controller), "raise", 50, false, "active", false },
        { typeof(Level8_1Controller), "set", 7, false, null, false },
        { typeof(Level09_0aController), "raise", 90, false, "Level09_0", true },
        { typeof(Level09_0Controller), "raise", 90, false, "active", true },
        { typeof(Level09_1Controller), "raise", 91, false, "active", true },
        { typeof(Level09_2Controller), "raise", 92, false, "active", true },
        { typeof(Level09_3Controller), "raise", 93, false, "active", true },
        { typeof(HouseLevelController), "none", 0, false, null, false },
    };

    /// <summary>Starts the controller with "currentLevel" and the slot's checkpoint both at <paramref name="before"/>.</summary>
    private static TestWorld Visit(Type type, int before)
    {
        var world = NewWorld();
        // The slot and the preferences get the same starting values, because a level start can
        // write to both and the tests compare each with its seed. All of it must be in place
        // before the scene opens. Main progress is set to 3 so that a change to it would show.
        Store(Slot(100, Day(1), progress: 3, mid: before, last: Earlier));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        PlayerPrefs.SetInt("currentLevel", before);
        PlayerPrefs.SetString("lastLevelName", Earlier);
        LevelFixture.Open(world, type, Scene);
        // Open leaves the world unstepped; this step lets the controller start and do its
        // recording.
        world.Step();
        return world;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_controller_records_its_stage_checkpoint_and_resume_scene(Type type, string write, int stage, bool mid, string? resume, bool water)
    {
        // A null resume expects the seeded EarlierLevel, "active" expects LevelUnderTest, and any
        // other value is the expected name itself.
        string expectedScene = resume == null ? Earlier : resume == "active" ? Scene : resume;

        // Arriving from the stage before: a raise lifts both numbers to this stage.
        int below = write == "none" ? Untouched : stage - 1;
        // For Level2_3Controller the seed is 22, and both currentLevel and the checkpoint must
        // become 23. Level1_2Controller starts from 11 and lifts currentLevel to 12, but its row
        // has no checkpoint, so the slot's value stays 11.
        using (var world = Visit(type, below))
        {
            Assert.Equal(write == "none" ? Untouched : stage, PlayerPrefs.GetInt("currentLevel"));
            var slot = Read()[0];
            Assert.Equal(mid ? stage : below, slot.midLevelProgress);
            Assert.Equal(expectedScene, PlayerPrefs.GetString("lastLevelName"));
            Assert.Equal(expectedScene, slot.lastLevelName);
            // Starting a stage must leave the slot's main progress at its seeded 3.
            Assert.Equal(3, slot.mainProgress);
            Assert.Equal(water, GameManager.instance!.checkWater);
        }

        // Revisiting after a later stage: only an outright set lowers "currentLevel"; the checkpoint never drops.
        int above = stage + 2;
        // For Level2_3Controller the seed is 25 and both numbers stay 25. Level4_6Controller sets
        // 3 outright, so from 5 currentLevel drops to 3 while the checkpoint stays 5.
        using (var world = Visit(type, above))
        {
            Assert.Equal(write == "set" ? stage : above, PlayerPrefs.GetInt("currentLevel"));
            Assert.Equal(above, Read()[0].midLevelProgress);
            // The resume scene follows the latest visit even when the stage number is not raised.
            Assert.Equal(expectedScene, Read()[0].lastLevelName);
        }
    }

    [Fact]
    public void Stage_4_3_after_stage_4_5_keeps_45_and_still_resumes_from_4_1()
    {
        // The same numbers as that controller's revisit in the theory (43 + 2 = 45), but here the
        // resume scene is also read from the preferences, which the revisit part does not do.
        using var world = Visit(typeof(Level4_3Controller), 45);

        Assert.Equal(45, PlayerPrefs.GetInt("currentLevel"));
        Assert.Equal("Level04_1", PlayerPrefs.GetString("lastLevelName"));
        Assert.Equal("Level04_1", Read()[0].lastLevelName);
    }

    [Fact]
    public void A_level_started_with_no_save_slot_still_records_the_preferences_and_plays()
    {
        // No slot is stored and none is selected. Level2_3Controller suits this case because it
        // raises the stage, raises a checkpoint and writes a fixed resume scene, so each kind of
        // write is tried without a slot.
        using var world = NewWorld();
        PlayerPrefs.SetInt("currentLevel", 20);
        LevelFixture.Open(world, typeof(Level2_3Controller), Scene);

        world.Step();

        Assert.Equal(23, PlayerPrefs.GetInt("currentLevel"));
        Assert.Equal("Level02_2", PlayerPrefs.GetString("lastLevelName"));
        Assert.True(world.LoggedContaining("checkpoint 23 not saved at level start"));
        // No slot at all is the first launch's case (its exit makes the first slot): said, not warned.
        Assert.Contains(world.LogLines, l => l.Level == LogLevel.Info && l.Message == "level start of Level02_2 not saved: there is no save slot yet");
        Assert.DoesNotContain(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("level start of", StringComparison.Ordinal));
        // Starting a level must not create a slot as a side effect.
        Assert.Empty(Read());
    }

    /// <summary>
    /// The order matters: Counts and the expected values are both built from this array and
    /// compared position by position. A subscription to an event not listed here would go
    /// unnoticed.
    /// </summary>
    private static readonly string[] BusEvents =
        ["EnteredWaypointEvent", "ExitWaypointEvent", "TilesMovedEvent", "LaserEndHitEvent", "LaserEndMissEvent", "MadeWebEvent"];

    private static int[] Counts() => BusEvents.Select(EventManager.HandlerCount).ToArray();

    /// <summary>The events each controller listens to, as the bus's table of listeners gives them.</summary>
    public static TheoryData<Type, string[]> Listeners => new()
    {
        { typeof(Level0Controller), ["EnteredWaypointEvent", "ExitWaypointEvent"] },
        { typeof(Level1Controller), ["EnteredWaypointEvent", "ExitWaypointEvent"] },
        { typeof(Level1_2Controller), ["EnteredWaypointEvent"] },
        { typeof(Level2Controller), ["EnteredWaypointEvent", "ExitWaypointEvent", "TilesMovedEvent"] },
        { typeof(Level2_2Controller), ["EnteredWaypointEvent"] },
        { typeof(Level2_3Controller), ["EnteredWaypointEvent", "ExitWaypointEvent", "TilesMovedEvent"] },
        { typeof(Level3_1Controller), ["EnteredWaypointEvent"] },
        { typeof(Level3_2Controller), ["EnteredWaypointEvent", "ExitWaypointEvent"] },
        { typeof(Level4_5Controller), ["MadeWebEvent"] },
        { typeof(Level4_6Controller), ["MadeWebEvent"] },
        { typeof(Level5_1Controller), ["EnteredWaypointEvent", "ExitWaypointEvent"] },
        { typeof(Level6_1Controller), ["LaserEndHitEvent", "LaserEndMissEvent"] },
        { typeof(Level6_2Controller), ["LaserEndHitEvent", "LaserEndMissEvent"] },
        { typeof(Level6_3Controller), ["LaserEndHitEvent", "LaserEndMissEvent"] },
        { typeof(Level6_4Controller), ["LaserEndHitEvent", "LaserEndMissEvent"] },
        { typeof(Level7_1Controller), ["EnteredWaypointEvent"] },
        { typeof(Level4_4Controller), [] },
        { typeof(Level8_1Controller), [] },
    };

    [Theory]
    [MemberData(nameof(Listeners))]
    public void A_controller_listens_from_start_and_lets_go_when_disabled_or_destroyed(Type type, string[] events)
    {
        // Handlers are counted while the controller is active, disabled, enabled again and
        // destroyed. For Level2_3Controller the drop on disabling must be 1, 1, 1, 0, 0, 0 in
        // BusEvents order; a double subscription would show as 2.
        using var world = NewWorld();
        LevelFixture.Open(world, type, Scene);
        var host = world.Get("Controller");
        world.Step();
        var started = Counts();

        host.SetActive(false);
        var off = Counts();
        // Other objects of the scene listen too; what the controller held is the difference.
        Assert.Equal(BusEvents.Select(e => events.Contains(e) ? 1 : 0), started.Zip(off, (a, b) => a - b));

        // Enabling must restore the exact counts at once, without a step; a handler left behind or
        // added twice would make them higher.
        host.SetActive(true);
        Assert.Equal(started, Counts());

        // The count is taken after a step, so that the destroy has a frame to take effect. What
        // remains must be the other objects' handlers alone.
        EngineObject.Destroy(host);
        world.Step();
        Assert.Equal(off, Counts());
    }
}
