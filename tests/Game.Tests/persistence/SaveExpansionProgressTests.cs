/*
 * Tests the trigger that records expansion progress when the hero enters it. Each test prepares
 * the save file, walks a body into the zone with Triggers.MoveIn, and then checks the file, the
 * trigger's own field or the log.
 */
namespace Shiftwood.Game.Tests.persistence;

public sealed class SaveExpansionProgressTests : SaveTestBase
{
    /// <summary>
    /// Progress is the level times ten, plus 1 once its unlock has been shown. Reaching level 3
    /// turns 20 into 30, and reaching it again turns 30 into 31; level 2 leaves 31 alone.
    /// </summary>
    [Theory]
    [InlineData(30, 3, 31)] // a replayed level counts as shown
    [InlineData(31, 2, 31)] // an older level changes nothing but the time
    [InlineData(20, 3, 30)] // a new level: its unlock is still to be shown
    [InlineData(0, 1, 10)]
    public void The_hero_records_the_level_reached(int stored, int levelToSave, int expected)
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), expansion: stored));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        // Moved past the stored Day(1), so a renewed time stamp can be told from the old one.
        world.Clock.Now = Day(20);
        var trigger = Triggers.Zone<SaveExpansionProgress>(world, "ExpansionEnd");
        trigger.levelToSave = levelToSave;

        Triggers.MoveIn(world, Triggers.Body(world, "Player", tag: "Player"));

        var slot = Read()[0];
        Assert.Equal(expected, slot.expansionProgress);
        Assert.Equal(Slot(1, Day(20)).dateTime, slot.dateTime);
        // The trigger's field keeps the value read on entry, not the one just saved.
        Assert.Equal(stored, trigger.expansionProgress);
    }

    [Fact]
    public void Anything_else_only_reads_the_progress()
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), expansion: 20));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        byte[] before = File.ReadAllBytes(world.SaveFilePath());
        var trigger = Triggers.Zone<SaveExpansionProgress>(world, "ExpansionEnd");
        trigger.levelToSave = 3;

        Triggers.MoveIn(world, Triggers.Body(world, "Frog", tag: "Untagged"));

        Assert.Equal(20, trigger.expansionProgress);
        // Comparing bytes also shows that the slot's time was not renewed.
        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
    }

    [Fact]
    public void With_no_slot_the_hero_passes_and_the_failure_is_only_logged()
    {
        using var world = NewWorld();
        // Starts an empty document, so the file is readable but has no slot to save to.
        Saving.GetSaveDataString(false);
        Triggers.Zone<SaveExpansionProgress>(world, "ExpansionEnd").levelToSave = 1;

        Triggers.MoveIn(world, Triggers.Body(world, "Player", tag: "Player"));
        world.Step(3);

        Assert.True(world.LoggedContaining("expansion progress not saved on 'ExpansionEnd'"));
        Assert.Empty(world.Errors);
    }
}
