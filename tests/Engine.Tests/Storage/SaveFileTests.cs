/*
 * Exercises the save file, a JSON object holding one property per key, through the static SaveFile
 * calls, and checks the results both through the API and on disk. A TestWorld comes first in each
 * test, because its DataDir is where those calls read and write. SaveFileTests covers round trips,
 * key order, exceptions, unreadable files and named files. AtomicWriteTests interrupts writes
 * through the AtomicFile.BeforeRename hook, between the finished temp file and the rename that
 * puts it in place, for the save file and for the preferences.
 */
using System.Text;
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Storage;

public sealed class SaveFileTests
{
    /// <summary>
    /// The name an unreadable file gets when it is moved aside. Its time part comes from the
    /// world's clock, so this constant must change if that clock's start does.
    /// </summary>
    private const string Corrupt = "SaveFile.corrupt-20260115-103000.json";

    private static string SavePath(TestWorld world) => Path.Combine(world.DataDir, "SaveFile.json");

    /// <summary>
    /// The second record leaves android unset, so the round trip also covers a field at its default
    /// value.
    /// </summary>
    private static List<AchievementSave> Achievements() =>
    [
        new() { achievementID = "CgkIfastlearner01A", progress = 100, android = true },
        new() { achievementID = "CgkIcollector0002B", progress = 40 },
    ];

    [Fact]
    public void Text_and_record_lists_round_trip_in_the_default_file()
    {
        using var world = new TestWorld();
        Assert.False(SaveFile.FileExists());

        SaveFile.Save("SaveData", """{"SaveSlots":[]}""");
        Assert.True(SaveFile.FileExists());
        Assert.True(File.Exists(SavePath(world)));
        SaveFile.Save("AllAchievements", Achievements());

        // JSON given as text is stored as a string, not merged in as an object, so it comes back
        // character for character.
        Assert.Equal("""{"SaveSlots":[]}""", SaveFile.Load<string>("SaveData"));
        var back = SaveFile.Load<List<AchievementSave>>("AllAchievements");
        Assert.Equal(
            [("CgkIfastlearner01A", 100, true), ("CgkIcollector0002B", 40, false)],
            back.Select(a => (a.achievementID, a.progress, a.android)));
        // The stored form is a plain JSON array, so data saved from a List also loads as an array
        // type.
        Assert.Equal(2, SaveFile.Load<AchievementSave[]>("AllAchievements").Length);
    }

    [Fact]
    public void Keys_keep_their_first_place_and_the_file_is_valid_json()
    {
        using var world = new TestWorld();
        SaveFile.Save("SaveData", "one");
        SaveFile.Save("AllAchievements", Achievements());
        SaveFile.Save("Extra", "x");
        SaveFile.Save("SaveData", "two"); // replaced in place, not moved to the end

        Assert.Equal(["SaveData", "AllAchievements", "Extra"], SaveFile.Store.Keys());
        // Parsing with JsonDocument checks the order and the value kinds on disk independently of
        // the store's own reader.
        using var doc = JsonDocument.Parse(File.ReadAllText(SavePath(world)));
        Assert.Equal(["SaveData", "AllAchievements", "Extra"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("two", doc.RootElement.GetProperty("SaveData").GetString());
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("AllAchievements").ValueKind);

        // The result tells whether the key was there, so a second delete returns false instead of
        // throwing.
        Assert.True(SaveFile.DeleteKey("Extra"));
        Assert.False(SaveFile.DeleteKey("Extra"));
        Assert.Equal(["SaveData", "AllAchievements"], SaveFile.Store.Keys());
    }

    [Fact]
    public void Every_call_reads_the_file_afresh()
    {
        using var world = new TestWorld();
        SaveFile.Save("SaveData", "mine");
        // Someone else writes the same file (another store, or the player restoring a backup).
        var other = new SaveFileStore(world.DataDir, world.Clock);
        other.Save("AllAchievements", Achievements());
        other.Save("SaveData", "theirs");

        Assert.Equal("theirs", SaveFile.Load<string>("SaveData"));
        // A save rereads the document, changes one key and writes the whole back. If it started
        // from a remembered copy, the achievements written by the other store would be lost here.
        SaveFile.Save("Extra", "x");
        Assert.Equal(2, other.Load<List<AchievementSave>>("AllAchievements").Count); // our write kept their key

        File.WriteAllText(SavePath(world), """{"SaveData":"by hand"}""");
        Assert.Equal("by hand", SaveFile.Load<string>("SaveData"));
    }

    [Fact]
    public void Missing_keys_files_and_mismatched_values_fail_with_their_own_exceptions()
    {
        using var world = new TestWorld();
        // A missing file and a missing key throw the same type; FileMissing is what tells them
        // apart.
        var noFile = Assert.Throws<SaveKeyNotFoundException>(() => SaveFile.Load<List<AchievementSave>>("AllAchievements"));
        Assert.True(noFile.FileMissing);
        Assert.False(SaveFile.FileExists()); // a failed load creates nothing

        SaveFile.Save("SaveData", "text");
        var noKey = Assert.Throws<SaveKeyNotFoundException>(() => SaveFile.Load<string>("AllAchievements"));
        Assert.False(noKey.FileMissing);
        Assert.Equal("AllAchievements", noKey.Key);

        // The key exists but holds a JSON string, which cannot become a list, so this is a value
        // error and not a missing key.
        var mismatch = Assert.Throws<SaveValueException>(() => SaveFile.Load<List<AchievementSave>>("SaveData"));
        Assert.Equal("SaveData", mismatch.Key);

        // The game's achievement loader falls back on any of them with one catch.
        Assert.IsAssignableFrom<SaveFileException>(noFile);
        Assert.IsAssignableFrom<SaveFileException>(mismatch);
    }

    [Fact]
    public void A_folder_in_the_save_files_place_fails_every_call_saying_so_and_is_left_as_it_is()
    {
        using var world = new TestWorld();
        // A directory now has the exact name the save file needs, with content that must survive.
        Directory.CreateDirectory(SavePath(world));
        string inside = Path.Combine(SavePath(world), "SaveFile.json");
        File.WriteAllText(inside, "the player's own copy");

        // These two queries answer instead of throwing: the folder is reported as in the way, and
        // it does not count as an existing save file.
        Assert.True(SaveFile.Store.FolderInTheWay());
        Assert.False(SaveFile.FileExists());
        var calls = new Action[]
        {
            () => SaveFile.Load<string>("SaveData"),
            () => SaveFile.KeyExists("SaveData"),
            () => SaveFile.Store.Keys(),
            () => SaveFile.Save("SaveData", "{}"),
            () => SaveFile.Save("AllAchievements", Achievements()),
            () => SaveFile.DeleteKey("SaveData"),
            () => SaveFile.DeleteFile(),
        };
        foreach (var call in calls)
        {
            // Assert.Throws wants the exact type, so a subclass such as SaveKeyNotFoundException
            // would not pass.
            var e = Assert.Throws<SaveFileException>(call);
            Assert.Contains("'SaveFile.json' is a folder, not a file", e.Message);
        }
        Assert.Equal("the player's own copy", File.ReadAllText(inside));
        Assert.Equal([inside], Directory.GetFileSystemEntries(SavePath(world)));
        // The pattern would also catch a copy moved aside under a SaveFile name, so the folder
        // must not have been renamed or duplicated.
        Assert.Equal([SavePath(world)], Directory.GetFileSystemEntries(world.DataDir, "SaveFile*"));
    }

    /// <summary>
    /// Contents are bytes because one case is not valid text. An empty file counts as corrupt
    /// rather than missing, and so does valid JSON whose root is not an object.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", "\u0001\u0002 garbage }{"u8.ToArray() },
        { "truncated", """{"SaveData":"{\"SaveSlots\":[{\"saveSlot\":12,"""u8.ToArray() },
        { "empty", [] },
        { "not UTF-8", [0x7B, 0x22, 0x53, 0x22, 0x3A, 0x22, 0xFF, 0xFE, 0x22, 0x7D] },
        { "not an object", """["SaveData","x"]"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_parsed_is_moved_aside_before_a_write_replaces_it(string why, byte[] content)
    {
        using var world = new TestWorld();
        File.WriteAllBytes(SavePath(world), content);

        Assert.True(SaveFile.FileExists());
        Assert.Throws<SaveFileCorruptException>(() => SaveFile.Load<string>("SaveData"));
        Assert.Throws<SaveFileCorruptException>(() => SaveFile.KeyExists("SaveData"));
        Assert.Equal(content, File.ReadAllBytes(SavePath(world))); // reading never touches it

        // A write does not throw on the unreadable file: it moves the old bytes aside and starts a
        // new document, which is why SaveData is the only key afterwards.
        SaveFile.Save("SaveData", """{"SaveSlots":[]}""");

        string aside = Path.Combine(world.DataDir, Corrupt);
        Assert.True(File.Exists(aside), why);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal("""{"SaveSlots":[]}""", SaveFile.Load<string>("SaveData"));
        Assert.Equal(["SaveData"], SaveFile.Store.Keys());
        // Exactly one warning must name the moved file, so the log shows where the old data went.
        Assert.Single(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains(Corrupt));
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_keep_both()
    {
        using var world = new TestWorld();
        File.WriteAllText(SavePath(world), "first bad");
        SaveFile.Save("SaveData", "a");
        File.WriteAllText(SavePath(world), "second bad");
        // Deleting a key is a write too, so it also moves the bad file aside. The clock still
        // shows the same second, so the plain name is taken and the second copy gets the suffix -2
        // instead of overwriting the first.
        SaveFile.DeleteKey("SaveData");

        Assert.Equal("first bad", File.ReadAllText(Path.Combine(world.DataDir, Corrupt)));
        Assert.Equal("second bad", File.ReadAllText(Path.Combine(world.DataDir, "SaveFile.corrupt-20260115-103000-2.json")));
        Assert.Empty(SaveFile.Store.Keys());
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_leaves_the_earlier_file_intact()
    {
        using var world = new TestWorld();
        SaveFile.Save("SaveData", "good");
        SaveFile.Save("AllAchievements", Achievements());
        byte[] before = File.ReadAllBytes(SavePath(world));

        // The process died after writing part of the temp file and before renaming it.
        string temp = AtomicFile.TempPathOf(SavePath(world));
        File.WriteAllText(temp, """{"SaveData":"new but cut sh""");

        // Loading looks only at the real file, so a leftover temp file, even a cut-off one, has no
        // effect.
        Assert.Equal("good", SaveFile.Load<string>("SaveData"));
        Assert.Equal(before, File.ReadAllBytes(SavePath(world)));

        // The next save must cope with the stale temp file. It builds on the real file, so the
        // achievements survive, and no temp file remains afterwards.
        SaveFile.Save("SaveData", "after restart");
        Assert.False(File.Exists(temp));
        Assert.Equal("after restart", SaveFile.Load<string>("SaveData"));
        Assert.Equal(2, SaveFile.Load<List<AchievementSave>>("AllAchievements").Count);
    }

    /// <summary>
    /// A record the store cannot write: its dictionary field makes Save throw
    /// NotSupportedException.
    /// </summary>
    private sealed class Unmappable
    {
        public Dictionary<string, int> table = new() { ["a"] = 1 };
    }

    [Fact]
    public void A_write_that_fails_half_way_changes_nothing_on_disk()
    {
        using var world = new TestWorld();
        SaveFile.Save("SaveData", "good");
        byte[] before = File.ReadAllBytes(SavePath(world));
        // The failure comes while the document is being built, before any file is touched, so
        // there is not even a temp file to clean up.
        Assert.Throws<NotSupportedException>(() => SaveFile.Save("Bad", new List<Unmappable> { new() }));
        Assert.Equal(before, File.ReadAllBytes(SavePath(world)));
        Assert.False(File.Exists(AtomicFile.TempPathOf(SavePath(world))));

        // Same with a corrupt file: it is not even moved aside when the new document cannot be built.
        File.WriteAllText(SavePath(world), "bad");
        // This fixes the order inside a save: build the new document first, then move a corrupt
        // file aside, then write. Moving first would leave the player with no save file after a
        // failed build.
        Assert.Throws<NotSupportedException>(() => SaveFile.Save("Bad", new List<Unmappable> { new() }));
        Assert.Equal("bad", File.ReadAllText(SavePath(world)));
        Assert.False(File.Exists(Path.Combine(world.DataDir, Corrupt)));
    }

    [Fact]
    public void Named_files_are_separate_documents_with_the_store_extension()
    {
        using var world = new TestWorld();
        SaveFile.Save("SaveData", "default");
        SaveFile.Save("SaveData", "other", "Cloud");
        // "Cloud" and "Cloud.json" name the same file, since the extension is added only when it
        // is absent; both keys therefore show up under "Cloud" below.
        SaveFile.Save("Extra", "same file", "Cloud.json");

        Assert.True(File.Exists(Path.Combine(world.DataDir, "Cloud.json")));
        Assert.Equal("default", SaveFile.Load<string>("SaveData"));
        Assert.Equal("other", SaveFile.Load<string>("SaveData", "Cloud"));
        Assert.Equal(["SaveData", "Extra"], SaveFile.Store.Keys("Cloud"));
        Assert.True(SaveFile.DeleteFile("Cloud"));
        Assert.False(SaveFile.FileExists("Cloud"));
        Assert.True(SaveFile.FileExists());
    }

    [Fact]
    public void Stored_text_is_kept_exactly_including_escapes_and_non_ascii()
    {
        using var world = new TestWorld();
        string text = "line1\nline2\t\"quoted\" \\ 15.01.2026 10:30:00 午後 العربية \u0000 end";
        SaveFile.Save("SaveData", text);
        Assert.Equal(text, SaveFile.Load<string>("SaveData"));
        Assert.Contains("午後", File.ReadAllText(SavePath(world), Encoding.UTF8));
    }
}

/// <summary>
/// BeforeRename is static, so each test clears it in a finally block; left set, it would make later
/// saves in other tests fail too.
/// </summary>
public sealed class AtomicWriteTests
{
    /// <summary>
    /// A type of its own, so the assert cannot be satisfied by a real I/O error.
    /// </summary>
    private sealed class PowerCut : Exception;

    [Fact]
    public void A_write_stopped_before_the_rename_has_the_new_text_only_in_the_temp_file()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, "SaveFile.json");
        SaveFile.Save("SaveData", "good");
        byte[] before = File.ReadAllBytes(path);

        string? tempSeen = null, targetSeen = null;
        // The hook runs once the temp file is complete and gets both paths. Reading the two files
        // here records the state a crash at this point would leave behind.
        AtomicFile.BeforeRename = (temp, target) =>
        {
            tempSeen = File.ReadAllText(temp);
            targetSeen = File.ReadAllText(target);
            throw new PowerCut();
        };
        try { Assert.Throws<PowerCut>(() => SaveFile.Save("SaveData", "newer")); }
        finally { AtomicFile.BeforeRename = null; }

        Assert.Contains("newer", tempSeen); // the whole new document was written first...
        // The text is encoded again to compare it with the bytes read earlier.
        Assert.Equal(before, System.Text.Encoding.UTF8.GetBytes(targetSeen!)); // ...while the file still held the old one
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal("good", SaveFile.Load<string>("SaveData"));
    }

    [Fact]
    public void Preferences_stopped_before_the_rename_keep_the_last_good_file_and_retry()
    {
        using var world = new TestWorld();
        PlayerPrefs.SetInt("LevelProgress", 3);
        // Puts 3 on disk, so that the later value 4 shows whether a read came from the file or
        // from memory.
        PlayerPrefs.Save();

        PlayerPrefs.SetInt("LevelProgress", 4);
        AtomicFile.BeforeRename = (_, _) => throw new IOException("disk went away");
        // Unlike a save file write, which lets the exception through, this call catches the
        // IOException, logs one error and leaves the store dirty.
        try { PlayerPrefs.Save(); }
        finally { AtomicFile.BeforeRename = null; }

        Assert.Single(world.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved"));
        string prefs = Path.Combine(world.DataDir, StorageSystem.PrefsFileName);
        // A new store on the same path reads what is really on disk, past the values held in
        // memory.
        Assert.Equal(3, new PreferenceStore(prefs, world.Clock).GetInt("LevelProgress"));
        Assert.Equal(4, PlayerPrefs.GetInt("LevelProgress")); // memory keeps the change
        Assert.True(PlayerPrefs.Store.IsDirty);

        // Save is not called again: the store is still dirty, so letting the world run for 1.1
        // seconds must be enough to write the 4.
        world.RunFor(1.1); // the frame check tries again
        Assert.Equal(4, new PreferenceStore(prefs, world.Clock).GetInt("LevelProgress"));
    }
}
