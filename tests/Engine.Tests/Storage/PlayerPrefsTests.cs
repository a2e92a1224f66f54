/*
 * Checks the key-value preferences: their typed reads, when they reach the disk, and how damaged
 * files are handled. Changes are visible in memory at once but are written in batches, about a
 * second after the first unsaved change, on Save or at shutdown. OnDisk opens a second store on
 * the same file, so a test can tell what is saved from what is only in memory. The file is loaded
 * on first use, which lets tests put content in place after creating the world.
 */
namespace Shiftwood.Engine.Tests.Storage;

public sealed class PlayerPrefsTests
{
    private static string PrefsPath(TestWorld world) => Path.Combine(world.DataDir, StorageSystem.PrefsFileName);

    /// <summary>What a fresh launch would read from the file right now (a second store on the same file).</summary>
    private static PreferenceStore OnDisk(TestWorld world) => new(PrefsPath(world), world.Clock);

    [Fact]
    public void Missing_keys_read_as_zero_or_empty_or_the_given_default()
    {
        using var world = new TestWorld();
        Assert.False(PlayerPrefs.HasKey("firstTime"));
        Assert.Equal(0, PlayerPrefs.GetInt("firstTime"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("Volume"));
        Assert.Equal("", PlayerPrefs.GetString("CurrentLan"));
        Assert.Equal(-1, PlayerPrefs.GetInt("SoundOff", -1));
        Assert.Equal(1f, PlayerPrefs.GetFloat("Volume", 1f));
        Assert.Equal("English", PlayerPrefs.GetString("CurrentLan", "English"));
    }

    /// <summary>
    /// A key holds one value of one type. Reads do not convert: with 0.5 stored as a float, GetInt
    /// gives its default -9 and GetString gives "none". HasKey ignores the type, and setting the
    /// key again under another type removes the old value.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_key_read_as_another_type_gives_the_default_and_a_new_type_replaces_the_old(string stored)
    {
        using var world = new TestWorld();
        switch (stored)
        {
            case "int": PlayerPrefs.SetInt("k", 7); break;
            case "float": PlayerPrefs.SetFloat("k", 0.5f); break;
            default: PlayerPrefs.SetString("k", "seven"); break;
        }
        Assert.True(PlayerPrefs.HasKey("k"));
        Assert.Equal(stored == "int" ? 7 : -9, PlayerPrefs.GetInt("k", -9));
        Assert.Equal(stored == "float" ? 0.5f : -9f, PlayerPrefs.GetFloat("k", -9f));
        Assert.Equal(stored == "string" ? "seven" : "none", PlayerPrefs.GetString("k", "none"));

        PlayerPrefs.SetInt("k", 3);
        Assert.Equal(3, PlayerPrefs.GetInt("k"));
        Assert.Equal("", PlayerPrefs.GetString("k"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("k"));
    }

    /// <summary>
    /// Each runtime is disposed before the next one opens the folder, so the next one sees what
    /// shutdown wrote. Deletions must persist as well, both of one key and of all of them.
    /// </summary>
    [Fact]
    public void Values_survive_into_the_next_runtime_on_the_same_folder()
    {
        using var folder = new SharedFolder();
        using (var first = folder.NewRuntime())
        {
            PlayerPrefs.SetInt("LevelProgress", 5);
            PlayerPrefs.SetInt("SoundOff", -1);
            PlayerPrefs.SetFloat("Volume", 0.3f);
            PlayerPrefs.SetFloat("odd", float.NaN);
            PlayerPrefs.SetString("SaveData", """{"SaveSlots":[]}""");
            PlayerPrefs.SetString("CurrentLan", "العربية");
            PlayerPrefs.SetInt("gone", 1);
            PlayerPrefs.DeleteKey("gone");
            first.Step(1.0 / 60); // well under a second: only shutdown writes the file
        }
        using (var second = folder.NewRuntime())
        {
            Assert.Equal(5, PlayerPrefs.GetInt("LevelProgress"));
            Assert.Equal(-1, PlayerPrefs.GetInt("SoundOff"));
            Assert.Equal(0.3f, PlayerPrefs.GetFloat("Volume"));
            Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
            Assert.Equal("""{"SaveSlots":[]}""", PlayerPrefs.GetString("SaveData"));
            Assert.Equal("العربية", PlayerPrefs.GetString("CurrentLan"));
            Assert.False(PlayerPrefs.HasKey("gone"));
            PlayerPrefs.DeleteAll();
        }
        using (folder.NewRuntime())
            Assert.False(PlayerPrefs.HasKey("LevelProgress"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the in-game menu stops scaled time; the file must still follow
    public void A_change_reaches_the_file_within_about_a_second_of_unscaled_time(float timeScale)
    {
        using var world = new TestWorld();
        // These frames pass before the change, so the delay is shown to run from the change and
        // not from the start of the world.
        world.Step(5);
        Time.TimeScale = timeScale;
        PlayerPrefs.SetInt("currentLevel", 31);
        Assert.Equal(31, PlayerPrefs.GetInt("currentLevel")); // visible at once
        world.Step(30);
        Assert.Equal(0, OnDisk(world).GetInt("currentLevel")); // changes are batched, not written per call

        int frames = world.RunUntil(() => OnDisk(world).GetInt("currentLevel") == 31, maxFrames: 60, what: "prefs on disk");
        // The 30 frames already stepped are added back. The range allows a few frames around the
        // expected 60.
        Assert.InRange(30 + frames, 55, 62); // one second is 60 frames
        Assert.False(PlayerPrefs.Store.IsDirty);
    }

    [Fact]
    public void Save_writes_at_once_and_changes_after_it_start_a_new_second()
    {
        using var world = new TestWorld();
        PlayerPrefs.SetString("lastLevelName", "Level04_1");
        PlayerPrefs.Save();
        Assert.Equal("Level04_1", OnDisk(world).GetString("lastLevelName"));

        world.Step(50);
        PlayerPrefs.SetString("lastLevelName", "Level05_1");
        // A timer still running from the first change would have fired at frame 60, ten frames
        // after the second change, and the old name would be gone.
        world.Step(20); // 70 frames since the first change, only 20 since this one
        Assert.Equal("Level04_1", OnDisk(world).GetString("lastLevelName"));
        // That makes 65 frames since the second change, just past its own second.
        world.Step(45);
        Assert.Equal("Level05_1", OnDisk(world).GetString("lastLevelName"));
    }

    /// <summary>
    /// Covers different kinds of failure: text that is not JSON, JSON cut off midway, no bytes at
    /// all, and valid JSON with the wrong root. In the UTF-8 case 0xC3 opens a two-byte sequence
    /// that 0x28 cannot complete.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", "this is not json at all"u8.ToArray() },
        { "truncated", """{"int":{"firstTime":1,"LevelPro"""u8.ToArray() },
        { "empty", [] },
        { "not UTF-8", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x7D] },
        { "array", "[1,2,3]"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_kept_aside_logged_once_and_the_store_starts_empty(string why, byte[] content)
    {
        using var world = new TestWorld();
        // The file is written before the first preference call, since that call triggers the load.
        File.WriteAllBytes(PrefsPath(world), content);

        Assert.Equal(0, PlayerPrefs.GetInt("firstTime"));
        Assert.Equal(0, PlayerPrefs.Store.Count);
        Assert.Equal(0, PlayerPrefs.GetInt("LevelProgress")); // second read: still one log line
        Assert.Single(world.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("preferences file"));

        // The name contains a timestamp; it can be asserted exactly because the store is given a
        // clock instead of reading the system time.
        string aside = Path.Combine(world.DataDir, "prefs.corrupt-20260115-103000.json");
        Assert.True(File.Exists(aside), why);
        Assert.Equal(content, File.ReadAllBytes(aside));

        PlayerPrefs.SetInt("firstTime", 1);
        PlayerPrefs.Save();
        Assert.Equal(1, OnDisk(world).GetInt("firstTime"));
        // Saving new preferences must leave the set-aside copy byte for byte as it was.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Damage to single entries costs only those entries. Three are skipped here: Rabbits is not a
    /// number, big exceeds the int range, and colour is not a known section. This is logged as a
    /// warning, not an error, and the full text is still copied aside because the next save would
    /// drop them.
    /// </summary>
    [Fact]
    public void Entries_that_do_not_fit_are_skipped_but_the_original_file_is_kept()
    {
        using var world = new TestWorld();
        string original = """{"int":{"firstTime":1,"Rabbits":"yes","big":3000000000},"float":{"Volume":0.75},"string":{"CurrentLan":"Turkish"},"colour":{"x":1}}""";
        File.WriteAllText(PrefsPath(world), original);

        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("Volume"));
        Assert.Equal("Turkish", PlayerPrefs.GetString("CurrentLan"));
        Assert.False(PlayerPrefs.HasKey("Rabbits"));
        Assert.False(PlayerPrefs.HasKey("big"));
        Assert.Single(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("3 entries"));
        Assert.Equal(original, File.ReadAllText(Path.Combine(world.DataDir, "prefs.corrupt-20260115-103000.json")));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_earlier_file_in_charge()
    {
        using var world = new TestWorld();
        PlayerPrefs.SetInt("LevelProgress", 4);
        PlayerPrefs.Save();
        // The crash: a half-written temp file next to the good one, never renamed.
        string temp = AtomicFile.TempPathOf(PrefsPath(world));
        File.WriteAllText(temp, """{"int":{"LevelProgress":9""");

        var relaunch = OnDisk(world);
        // The leftover temporary file must not be read, although it holds a newer value.
        Assert.Equal(4, relaunch.GetInt("LevelProgress"));
        relaunch.SetInt("LevelProgress", 6);
        Assert.True(relaunch.Save());
        // The next successful save reuses or removes the leftover, so it does not stay in the
        // folder.
        Assert.False(File.Exists(temp));
        Assert.Equal(6, OnDisk(world).GetInt("LevelProgress"));
    }

    [Fact]
    public void The_file_is_plain_json_in_sections_by_type()
    {
        using var world = new TestWorld();
        PlayerPrefs.SetInt("firstTime", 1);
        PlayerPrefs.SetString("CurrentLan", "English");
        PlayerPrefs.SetFloat("Volume", 0.1f);
        PlayerPrefs.SetInt("HapticOn", 0);
        PlayerPrefs.Save();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath(world)));
        var root = doc.RootElement;
        // The expected order is not plain ordinal order, which would put the capital H first.
        Assert.Equal(["firstTime", "HapticOn"], root.GetProperty("int").EnumerateObject().Select(p => p.Name));
        // The raw text shows that the float is written in its short form; widened to a double it
        // would read 0.10000000149011612.
        Assert.Equal("0.1", root.GetProperty("float").GetProperty("Volume").GetRawText());
        Assert.Equal("English", root.GetProperty("string").GetProperty("CurrentLan").GetString());
    }
}
