/*
 * Exercises how progress is written to and read from the selected save slot, going through the
 * static Saving class to a file in a test world. A typical test opens a world, stores slots with
 * the inherited helpers, points the LocalSelectedSlot preference at slot 100, calls Saving and
 * reads the file back. Level and expansion progress can only rise, while the mid-level checkpoint
 * takes whatever value it is given. When there is no slot to select, the operations throw and
 * leave the file alone, except that LoadProgressFromSlot answers 0.
 */
namespace Shiftwood.Game.Tests.persistence;

public sealed class SavingProgressTests : SaveTestBase
{
    /// <summary>
    /// Names that Run turns into calls. A name added here needs a case there too, because Run's
    /// ArgumentException is not the SaveSlotException the theory expects.
    /// </summary>
    public static TheoryData<string> SelectingOperations => new()
    {
        "GetExpansionProgress", "GetMidLevelSave", "LoadLastLevelFromSlot",
        "SaveToSlot", "SaveExpansionToSlot", "MidLevelSave", "UpdateTimeAndDevice",
    };

    private static void Run(string operation)
    {
        switch (operation)
        {
            case "GetExpansionProgress": Saving.GetExpansionProgress(); break;
            case "GetMidLevelSave": Saving.GetMidLevelSave(); break;
            case "LoadLastLevelFromSlot": Saving.LoadLastLevelFromSlot(); break;
            case "SaveToSlot": Saving.SaveToSlot("Level02_1", 3, 1); break;
            case "SaveExpansionToSlot": Saving.SaveExpansionToSlot(10); break;
            case "MidLevelSave": Saving.MidLevelSave(23); break;
            case "UpdateTimeAndDevice": Saving.UpdateTimeAndDevice(); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [MemberData(nameof(SelectingOperations))]
    public void With_the_empty_document_every_selecting_operation_fails_without_writing(string operation)
    {
        using var world = NewWorld();
        Saving.GetSaveDataString(false); // creates the file with the empty document
        byte[] before = File.ReadAllBytes(world.SaveFilePath());

        Assert.Throws<SaveSlotException>(() => Run(operation));

        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
        // Unlike the operations above, this read turns the failed selection into progress 0 and
        // still logs it.
        Assert.Equal(0, Saving.LoadProgressFromSlot());
        Assert.True(world.Logged("LOAD PROGRESS FROM SLOT LEVEL 0"));
        Assert.Equal(0, Saving.levelUnlock);
    }

    [Fact]
    public void A_missing_file_reads_as_no_data_once_and_is_created_with_the_empty_document()
    {
        using var world = NewWorld();
        Assert.False(SaveFile.FileExists());

        Saving.CreateNewSaveSlot(); // finds the file missing: creates it, but no slot yet

        Assert.True(world.Logged("Save file does not exist"));
        Assert.Equal("{\"SaveSlots\":[]}", SaveFile.Load<string>("SaveData"));
        // The document exists by now, so this second call gets as far as adding a slot.
        Saving.CreateNewSaveSlot();
        Assert.Single(Read());
    }

    [Theory]
    [InlineData(5, -1, 5)]   // a level start leaves progress alone
    [InlineData(5, 3, 5)]    // a lower progress never lowers it
    [InlineData(5, 5, 5)]
    [InlineData(5, 8, 8)]
    [InlineData(0, 1, 1)]
    public void SaveToSlot_raises_progress_only_and_always_records_the_level_and_time(int stored, int progress, int expected)
    {
        using var world = NewWorld();
        // Slot 200 is newer, so only the preference set next makes slot 100 the target of the
        // write.
        Store(Slot(100, Day(1), progress: stored, last: "Level01_1"), Slot(200, Day(2), device: "Other", progress: 2));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        world.Clock.Now = new DateTime(2026, 3, 4, 17, 5, 9);

        Saving.SaveToSlot("Level04_1", progress, progress == -1 ? 0 : 1);

        var slots = Read();
        Assert.Equal(expected, slots[0].mainProgress);
        Assert.Equal("Level04_1", slots[0].lastLevelName);
        // The time is rewritten even when progress stays at 5, and 17:05:09 becomes 5:05:09 PM
        // with a narrow no-break space (U+202F) before PM.
        Assert.Equal("3/4/2026 5:05:09\u202FPM", slots[0].dateTime);
        Assert.Equal(ThisDevice, slots[0].device);
        Assert.Equal(2, slots[1].mainProgress); // the other slot is untouched
        Assert.Equal(Slot(200, Day(2)).dateTime, slots[1].dateTime);
        // The third argument of SaveToSlot ends up in this static field, whether or not the stored
        // progress rose.
        Assert.Equal(progress == -1 ? 0 : 1, Saving.levelUnlock);
        Assert.True(world.Logged($"SAVE TO SLOT progress {progress}"));
    }

    [Theory]
    [InlineData(30, 20, 30)]
    [InlineData(30, 31, 31)]
    [InlineData(0, 10, 10)]
    public void SaveExpansionToSlot_never_lowers_the_expansion_progress(int stored, int value, int expected)
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), expansion: stored));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);

        // The larger of the two values is kept: 20 against a stored 30 leaves 30, and 31 replaces
        // it.
        Saving.SaveExpansionToSlot(value);

        Assert.Equal(expected, Read()[0].expansionProgress);
        Assert.Equal(expected, Saving.GetExpansionProgress());
    }

    [Theory]
    [InlineData(46, 23, 23)] // lower values are written too
    [InlineData(23, 0, 0)]   // 0 clears the checkpoint
    [InlineData(0, 42, 42)]
    public void MidLevelSave_sets_the_checkpoint_whatever_it_was(int stored, int value, int expected)
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), mid: stored));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);

        // No maximum is taken here, unlike the two progress values: 23 overwrites 46, and 0
        // overwrites 23.
        Saving.MidLevelSave(value);

        Assert.Equal(expected, Saving.GetMidLevelSave());
    }

    [Fact]
    public void Reads_of_the_selected_slot_see_what_the_last_write_stored()
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), progress: 4, last: "Level03_2"));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);

        Assert.Equal(4, Saving.LoadProgressFromSlot());
        Assert.True(world.Logged("LOAD PROGRESS FROM SLOT LEVEL 4"));
        Assert.Equal("Level03_2", Saving.LoadLastLevelFromSlot());
        // The clock starts at 10:30, so one hour on the slot must show 11:30 in place of its
        // stored Day(1).
        world.Clock.Advance(TimeSpan.FromHours(1));
        Saving.UpdateTimeAndDevice();
        Assert.Equal("1/15/2026 11:30:00\u202FAM", Saving.GetSelectedSave().dateTime);
        Assert.Equal(100, Saving.GetSlotByNumber(100).saveSlot);
        // An unknown number gives a blank slot, not null or an exception, so callers have to
        // recognise it by saveSlot 0.
        var none = Saving.GetSlotByNumber(555);
        Assert.Equal((0, "", 0), (none.saveSlot, none.dateTime, none.mainProgress));
    }
}
