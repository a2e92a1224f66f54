/*
 * Plants a broken save file, or a folder in its place, and checks what the static Saving, SaveFile
 * and AchievementManager calls then return, log and leave on disk. NewWorld must come first in a
 * test, since it makes the world current and the world gives the save path. The damage sits at two
 * depths: the file itself may be unreadable, or the file may be sound while the document held as
 * text under its SaveData key is missing or cut short.
 */
namespace Shiftwood.Game.Tests.persistence;

/// <summary>
/// Damaged and half-written save files: the game starts, reads no data, writes no slots over the
/// damage, and the last good file is never lost.
/// </summary>
public sealed class SaveFileFailureTests : SaveTestBase
{
    /// <summary>
    /// The first value only labels the row in a failure message; the second is the whole file. The
    /// truncated row stops inside the inner text, so the outer JSON never closes, while the array
    /// is well-formed JSON with the wrong kind of root.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", "{\n  \"SaveData\": \"{\\\"SaveSlots\\\":[{\\\"saveSlot\\\":12," },
        { "garbage", "\u0001\u0002 this is not a save file \u00ff" },
        { "empty", "" },
        { "an array", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_no_data_and_no_slot_operation_writes_over_it(string kind, string content)
    {
        using var world = NewWorld();
        File.WriteAllText(world.SaveFilePath(), content);
        byte[] before = File.ReadAllBytes(world.SaveFilePath());

        Assert.Equal("", Saving.GetSaveDataString(false));
        Assert.Equal(0, Saving.LoadProgressFromSlot());
        // Creating, deleting and selecting a slot return quietly here, while the two saves below
        // throw, so a caller learns that its progress was not stored.
        Saving.CreateNewSaveSlot();
        Saving.DeleteSlot(12);
        Saving.SelectSlot(12);
        Assert.Throws<SaveSlotException>(() => Saving.SaveToSlot("Level02_1", 2, 1));
        Assert.Throws<SaveSlotException>(() => Saving.MidLevelSave(23));

        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
        Assert.True(world.LoggedContaining("Save file cannot be read"), kind);
    }

    [Fact]
    public void A_folder_where_the_save_file_should_be_is_a_warning_that_says_so_and_nothing_touches_it()
    {
        using var world = NewWorld();
        string folder = world.SaveFilePath();
        Directory.CreateDirectory(folder);
        // Gives the folder something to lose; the single entry counted at the end shows that
        // nothing was added beside it.
        File.WriteAllText(Path.Combine(folder, "backup.json"), "the player's slots");

        Assert.Equal("", Saving.GetSaveDataString(false));
        Assert.Equal(0, Saving.LoadProgressFromSlot());
        Saving.CreateNewSaveSlot();
        AchievementManager.SaveAchievment("CgkIxPq0sYkdEAIQAQ", 100, true); // another store's write of the file

        Assert.Contains(world.LogLines, l => l.Level == LogLevel.Warning && l.Category == "game.save"
            && l.Message.Contains("'SaveFile.json' is a folder, not a file", StringComparison.Ordinal));
        Assert.Contains(world.LogLines, l => l.Category == "game.achievements" && l.Message.Contains("is a folder", StringComparison.Ordinal));
        Assert.False(world.Logged("Save file does not exist"));
        Assert.Equal("the player's slots", File.ReadAllText(Path.Combine(folder, "backup.json")));
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_when_another_store_writes_the_file()
    {
        using var world = NewWorld();
        File.WriteAllText(world.SaveFilePath(), "garbage");

        AchievementManager.SaveAchievment("CgkIxPq0sYkdEAIQAQ", 100, true); // any write of the save file

        var aside = Directory.GetFiles(world.DataDir, "SaveFile.corrupt-*.json");
        // Single both demands exactly one kept copy and hands back its path, which has to be
        // searched for because part of the name varies.
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(aside)));
        // The fresh file has no document yet: the next read starts one, and slots work again.
        Assert.Equal("", Saving.GetSaveDataString(false));
        Saving.CreateNewSaveSlot();
        Assert.Single(Read());
        // The write that met the garbage still landed in the fresh file, and creating a slot
        // afterwards did not drop it.
        Assert.Equal(100, AchievementManager.GetAchievementProgress("CgkIxPq0sYkdEAIQAQ"));
    }

    [Fact]
    public void A_file_without_the_SaveData_key_starts_the_empty_document_and_keeps_its_other_keys()
    {
        using var world = NewWorld();
        SaveFile.Save("AllAchievements", "kept");

        Assert.Equal("", Saving.GetSaveDataString(false)); // no data this time
        Assert.Equal(0, Saving.LoadProgressFromSlot());

        Assert.Equal("{\"SaveSlots\":[]}", SaveFile.Load<string>("SaveData"));
        Assert.Equal("kept", SaveFile.Load<string>("AllAchievements"));
        Saving.CreateNewSaveSlot();
        Assert.Single(Read());
    }

    [Fact]
    public void A_document_that_does_not_parse_reads_as_no_data_and_is_never_replaced()
    {
        using var world = NewWorld();
        // SaveFile.Save writes a sound file, so just the inner document is cut. A present but
        // broken document must not be treated like a missing one, which is replaced by an empty
        // list of slots.
        SaveFile.Save("SaveData", "{\"SaveSlots\":[{\"saveSlot\":");
        byte[] before = File.ReadAllBytes(world.SaveFilePath());

        Assert.Equal(0, Saving.LoadProgressFromSlot());
        Saving.CreateNewSaveSlot();
        Assert.Throws<SaveSlotException>(Saving.UpdateTimeAndDevice);

        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_keeps_the_earlier_good_file()
    {
        using var world = NewWorld();
        {
            Store(Slot(100, Day(1), progress: 4));
            PlayerPrefs.SetInt("LocalSelectedSlot", 100);
            string good = File.ReadAllText(world.SaveFilePath());

            // The scope covers this one statement, so the crash hits a single save and the later
            // one can go through.
            using (TestWorld.CrashBeforeRename())
                Assert.Throws<SaveFileException>(() => Saving.SaveToSlot("Level05_1", 5, 1));

            // A real crash leaves the half-done temp file behind as well.
            File.WriteAllText(world.SaveFilePath() + ".tmp", "{\"SaveData\": \"{\\\"SaveSl");
            Assert.Equal(good, File.ReadAllText(world.SaveFilePath()));
            Assert.Equal(0, Saving.levelUnlock); // the unlock was not recorded as done

            // The game starts again on the same folder: it reads the last good document.
            Assert.Equal(4, Saving.LoadProgressFromSlot());
            // This save succeeds with the leftover temp file still in place, so such debris must
            // not block a write; progress goes from 4 to 5.
            Saving.SaveToSlot("Level05_1", 5, 1);
            Assert.Equal(5, Saving.LoadProgressFromSlot());
        }
    }
}
