/*
 * Exercises the life of save slots: creating, reusing, deleting and selecting them, and the time
 * texts that selection and reuse depend on. Tests store a prepared list of slots, call Saving,
 * then compare the file, the LocalSelectedSlot preference and the log. A slot's time is kept as
 * text in the device's culture, so a text that cannot be matched again makes selection or reuse
 * throw. Deleting only flags a slot, which leaves it available for reuse once the list holds ten.
 */
using System.Globalization;

namespace Shiftwood.Game.Tests.persistence;

public sealed class SavingSlotsTests : SaveTestBase
{
    /// <summary>n slots numbered 100, 101, …; the one at <paramref name="deletedAt"/> deleted.</summary>
    private static SaveSlot[] Slots(int n, int deletedAt)
    {
        // Days rise with the index, so the last slot is the newest; a deletedAt of -1 matches no
        // index and leaves all slots live.
        var slots = new SaveSlot[n];
        for (int i = 0; i < n; i++) slots[i] = Slot(100 + i, Day(1 + i), progress: 3, deleted: i == deletedAt, mid: 23);
        return slots;
    }

    [Fact]
    public void With_nine_slots_one_deleted_a_new_game_appends_a_fresh_slot_and_selects_it()
    {
        using var world = NewWorld();
        // Nine slots still leave room for a tenth, so the deleted one at index 4 must not be
        // reused yet.
        Store(Slots(9, deletedAt: 4));

        Saving.CreateNewSaveSlot();

        var slots = Read();
        Assert.Equal(10, slots.Count);
        var added = slots[9];
        // The stored numbers run from 100 to 108, so the new one has to differ from these, the
        // deleted slot's included.
        Assert.DoesNotContain(added.saveSlot, Enumerable.Range(100, 9));
        Assert.Equal((0, 0, 0, "Level01_1", "", false, ThisDevice, "1/15/2026 10:30:00\u202FAM"),
            (added.mainProgress, added.expansionProgress, added.midLevelProgress, added.lastLevelName, added.lastLevelNameExp, added.deleteFlag, added.device, added.dateTime));
        Assert.True(slots[4].deleteFlag); // the deleted one is kept as it was
        Assert.Equal(added.saveSlot, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.True(world.Logged("NEW SLOT CREATED"));
        Assert.True(world.Logged("SLOT SELECTED " + added.saveSlot));
    }

    [Fact]
    public void With_ten_slots_the_deleted_slot_written_longest_ago_is_reused_and_moves_to_the_end()
    {
        using var world = NewWorld();
        // No slot is deleted by the helper; the two deleted ones are placed by hand below, with
        // times that go against their order in the list.
        var slots = Slots(10, deletedAt: -1);
        slots[2] = Slot(102, Day(20), device: "OldPhone", progress: 7, deleted: true, expansion: 21, mid: 46, last: "Level05_1");
        slots[6] = Slot(106, Day(9), device: "OldPhone", progress: 6, deleted: true, mid: 42, last: "Level04_3"); // earlier
        Store(slots);

        Saving.CreateNewSaveSlot();

        var after = Read();
        Assert.Equal(10, after.Count);
        // Slot 106 (day 9) is chosen over 102 (day 20) although 102 comes first in the list. It
        // keeps its number but leaves index 6 for the end, so the slots after it move up by one.
        Assert.Equal([100, 101, 102, 103, 104, 105, 107, 108, 109, 106], after.Select(s => s.saveSlot));
        var reused = after[9];
        Assert.Equal((0, 0, 0, "Level01_1", false, ThisDevice, "1/15/2026 10:30:00\u202FAM"),
            (reused.mainProgress, reused.expansionProgress, reused.midLevelProgress, reused.lastLevelName, reused.deleteFlag, reused.device, reused.dateTime));
        Assert.True(after[2].deleteFlag);
        Assert.Equal(106, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.True(world.Logged("NEW SLOT CREATED FROM OLD SLOT"));
    }

    [Fact]
    public void A_reuse_whose_deleted_times_match_no_text_fails_and_writes_nothing()
    {
        using var world = NewWorld();
        var slots = Slots(10, deletedAt: 3);
        // This is the only deleted slot of the ten, so there is no other candidate to fall back on
        // once its time cannot be matched.
        slots[3].dateTime = "not a time at all";
        Store(slots);
        byte[] before = File.ReadAllBytes(world.SaveFilePath());

        Assert.Throws<SaveSlotException>(Saving.CreateNewSaveSlot);

        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
    }

    [Fact]
    public void A_drawn_number_that_any_slot_already_has_is_drawn_again()
    {
        using var world = NewWorld();
        Store(Slot(8, Day(1), deleted: true), Slot(9_999_999, Day(2)));
        // The first three draws are taken, 8 by a deleted slot that still owns its number, so 4242
        // is the first free one. A fifth draw would throw on the empty queue.
        var draws = new Queue<int>([8, 9_999_999, 8, 4242]);
        Saving.slotNumberSource = draws.Dequeue;

        Saving.CreateNewSaveSlot();

        Assert.Equal([8, 9_999_999, 4242], Numbers());
        Assert.Empty(draws);
    }

    [Fact]
    public void Drawn_numbers_stay_in_range_and_never_repeat()
    {
        using var world = NewWorld();
        // Creates the empty document first; otherwise the first CreateNewSaveSlot would only
        // create the file and the loop would end with eight slots. Nine also stays below the ten
        // at which reuse begins.
        Saving.GetSaveDataString(false);
        for (int i = 0; i < 9; i++) Saving.CreateNewSaveSlot();

        var numbers = Numbers();
        Assert.Equal(9, numbers.Distinct().Count());
        Assert.All(numbers, n => Assert.InRange(n, 8, 9_999_999));
    }

    [Fact]
    public void Deleting_marks_the_slot_and_keeps_it_in_place_with_its_device_level_and_checkpoint()
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), device: "Tablet", progress: 9, expansion: 31, mid: 46, last: "Level06_2"), Slot(200, Day(2)));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        // A clock time other than the stored Day(1) shows that deleting also rewrites the slot's
        // time, which later decides the order of reuse.
        world.Clock.Now = Day(5, hour: 8);

        Saving.DeleteSlot(100);

        var s = Read()[0];
        Assert.Equal((100, 0, 0, true, "1/5/2026 8:00:00\u202FAM"), (s.saveSlot, s.mainProgress, s.expansionProgress, s.deleteFlag, s.dateTime));
        Assert.Equal(("Tablet", "Level06_2", 46), (s.device, s.lastLevelName, s.midLevelProgress));
        // Deleting does not move the preference; the next selection has to deal with a preferred
        // slot that is deleted.
        Assert.Equal(100, PlayerPrefs.GetInt("LocalSelectedSlot"));
        // The log walks the list as index and number, with the deleting line straight after the
        // slot that matched. The filter drops other messages, so only this order is checked.
        Assert.Equal(["DELETE SLOT 100", "0 100", "deleting slot....", "1 200"],
            world.LogLines.Select(l => l.Message).Where(m => m.StartsWith("DELETE") || m.StartsWith("deleting") || char.IsDigit(m[0])));
    }

    [Fact]
    public void Deleting_a_number_that_no_slot_has_only_logs()
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1)));
        byte[] before = File.ReadAllBytes(world.SaveFilePath());

        // The list is walked and logged as in a real deletion, but with no match the file is not
        // rewritten, not even with the same slots and a new time.
        Saving.DeleteSlot(555);

        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
        Assert.True(world.Logged("DELETE SLOT 555"));
        Assert.True(world.Logged("0 100"));
        Assert.False(world.Logged("deleting slot...."));
    }

    [Fact]
    public void SelectSlot_takes_deleted_slots_but_not_unknown_numbers()
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1)), Slot(200, Day(2), deleted: true));
        Saving.SelectSlot(200);
        Assert.Equal(200, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Saving.SelectSlot(555);
        Assert.Equal(200, PlayerPrefs.GetInt("LocalSelectedSlot"));
        // The message is logged before or without regard to the lookup, so it is no proof that the
        // selection changed.
        Assert.True(world.Logged("SLOT SELECTED 555"));
        // Index 0 is a position in the stored list, which maps to slot number 100.
        Saving.SelectSlotByIndex(0);
        Assert.Equal(100, PlayerPrefs.GetInt("LocalSelectedSlot"));
    }

    /// <summary>
    /// Pairs a setup name, built in the switch of the theory below, with the number of the slot
    /// that must be selected.
    /// </summary>
    public static TheoryData<string, int> Fallbacks => new()
    {
        // preferred slot deleted: this device's newest live slot wins over a newer one of another device
        { "deleted-preferred", 300 },
        // no live slot of this device: the newest live slot of any device
        { "other-devices", 400 },
        // preference naming a live slot is kept, even when it is not the newest
        { "live-preferred", 100 },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Selection_follows_the_preference_then_the_device_then_the_newest_slot(string setup, int expected)
    {
        using var world = NewWorld();
        switch (setup)
        {
            case "deleted-preferred":
                // Slot 100 is newest but deleted, and 400 (day 8) belongs to another device, so
                // day 5 beats day 3 among this device's live slots and 300 wins.
                Store(Slot(100, Day(9), deleted: true), Slot(200, Day(3)), Slot(300, Day(5)), Slot(400, Day(8), device: "Other"));
                PlayerPrefs.SetInt("LocalSelectedSlot", 100);
                break;
            case "other-devices":
                Store(Slot(100, Day(9), deleted: true), Slot(200, Day(3), device: "Other"), Slot(400, Day(8), device: "Phone"));
                PlayerPrefs.SetInt("LocalSelectedSlot", 100);
                break;
            case "live-preferred":
                Store(Slot(100, Day(1)), Slot(200, Day(9)));
                PlayerPrefs.SetInt("LocalSelectedSlot", 100);
                break;
        }

        Assert.Equal(expected, Saving.GetSelectedSave().saveSlot);
        // Reading the selection also stores it: when a fallback was used, the preference now names
        // the slot that was found.
        Assert.Equal(expected, PlayerPrefs.GetInt("LocalSelectedSlot"));
    }

    [Fact]
    public void The_device_rule_logs_the_newest_time_and_the_slot_it_found()
    {
        using var world = NewWorld();
        // No preference is set, so selection goes straight to the device rule, where day 5 beats
        // day 3.
        Store(Slot(200, Day(3)), Slot(300, Day(5)));

        Assert.Equal(300, Saving.GetSelectedSave().saveSlot);
        Assert.True(world.Logged("HERE 1/5/2026 12:00:00\u202FPM"));
        Assert.True(world.Logged("HERE 300"));
    }

    [Fact]
    public void A_time_text_that_parses_in_no_culture_fails_the_selection_and_progress_reads_zero()
    {
        using var world = NewWorld();
        var slot = Slot(100, Day(1), progress: 6);
        slot.dateTime = "yesterday-ish";
        Store(slot);

        Assert.Throws<SaveSlotException>(Saving.GetSelectedSave);
        // The slot holds progress 6, but the failed selection hides it and the read answers 0.
        Assert.Equal(0, Saving.LoadProgressFromSlot());
        // A failed selection must not store a preference; 0 is what GetInt gives for a key that
        // was not set.
        Assert.Equal(0, PlayerPrefs.GetInt("LocalSelectedSlot"));
    }

    [Fact]
    public void A_slot_written_under_another_culture_is_read_but_not_matched()
    {
        using var world = NewWorld();
        var slot = Slot(100, Day(1), progress: 6);
        slot.dateTime = Day(14, hour: 18).ToString("G", CultureInfo.GetCultureInfo("de-DE")); // "14.01.2026 18:00:00"
        Store(slot);

        // The German text is read as 14 January 18:00, but the device culture writes that moment
        // as 1/14/2026 6:00:00 PM. That differs from the stored text, so no slot matches and
        // selection throws.
        Assert.Equal(Day(14, hour: 18), Saving.DateParseFallback(slot.dateTime));
        Assert.Throws<SaveSlotException>(Saving.GetSelectedSave);
    }

    [Theory]
    [InlineData("en-US", "1/15/2026 10:30:00\u202FAM")]
    [InlineData("de-DE", "15.01.2026 10:30:00")]
    [InlineData("fr-FR", "15/01/2026 10:30:00")]
    [InlineData("ja-JP", "2026/01/15 10:30:00")]
    [InlineData("ar-SA", null)]
    public void A_time_written_in_a_culture_reads_back_and_formats_to_the_same_text(string culture, string? expected)
    {
        using var world = NewWorld();
        Platform.Device = new LocalDeviceInfo(ThisDevice, CultureInfo.GetCultureInfo(culture)); // the device's culture, not the thread's
        string text = Saving.FormatTime(world.Clock.Now);
        // ar-SA has no expected text, so for that culture only the round trip below is checked.
        if (expected != null) Assert.Equal(expected, text);

        // Texts are compared, not DateTime values, because the slot stores the text and selection
        // must find it again.
        Assert.Equal(text, Saving.FormatTime(Saving.DateParseFallback(text)));
    }

    /// <summary>
    /// The day is 13 in these texts because no month 13 exists: the month-first en-US reading of
    /// 13/02 fails and a later culture has to take it.
    /// </summary>
    [Theory]
    [InlineData("13/02/2026 09:15:00", 2026, 2, 13, 9)]  // day first: read by the first fallback that can (fr-FR)
    [InlineData("2/13/2026 9:15:00\u202FAM", 2026, 2, 13, 9)] // the current culture itself
    [InlineData("13.02.2026 09:15:00", 2026, 2, 13, 9)]  // German
    public void DateParseFallback_tries_the_listed_cultures_in_order(string text, int y, int mo, int d, int h)
    {
        using var world = NewWorld();
        Assert.Equal(new DateTime(y, mo, d, h, 15, 0), Saving.DateParseFallback(text));
    }

    [Fact]
    public void DateParseFallback_gives_now_for_text_no_culture_reads()
    {
        using var world = NewWorld();
        world.Clock.Now = new DateTime(2030, 6, 1, 1, 2, 3);
        // Unreadable text gives no error, only the current time, so a caller cannot tell it from a
        // slot written just now.
        Assert.Equal(world.Clock.Now, Saving.DateParseFallback("half past never"));
        Assert.Equal(world.Clock.Now, Saving.DateParseFallback(""));
    }

    [Fact]
    public void The_summary_for_tools_shows_the_selection_without_writing_anything()
    {
        using var world = NewWorld();
        var empty = Saving.Describe();
        Assert.False(empty.FileExists);
        Assert.False(SaveFile.FileExists()); // not created by looking
        Assert.Equal("no save data", empty.Problem);

        // The preferred slot is deleted, so the summary has to apply the same fallback as a real
        // selection and arrive at 300.
        Store(Slot(100, Day(9), deleted: true), Slot(200, Day(3)), Slot(300, Day(5)));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        byte[] before = File.ReadAllBytes(world.SaveFilePath());
        int lines = world.LogLines.Count;

        var summary = Saving.Describe();

        Assert.Equal((300, 100, 3, 2), (summary.Selected!.SaveSlot, summary.SelectedPreference, summary.Slots.Length, summary.LiveSlots));
        Assert.Null(summary.Problem);
        Assert.Contains("\"Selected\":{\"SaveSlot\":300", System.Text.Json.JsonSerializer.Serialize(summary));
        // GetSelectedSave would have stored 300 here; the summary reports it but leaves the
        // preference at 100.
        Assert.Equal(100, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.Equal(before, File.ReadAllBytes(world.SaveFilePath()));
        Assert.Equal(lines, world.LogLines.Count);
    }
}
