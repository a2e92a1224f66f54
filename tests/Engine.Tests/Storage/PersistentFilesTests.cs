/*
 * Checks reading and writing whole text files by bare name inside the persistent data folder.
 * Failed reads give an empty string and a log entry, while an unacceptable name throws before the
 * disk is touched. Results are often checked with plain File calls, so a fault shared by the
 * reader and writer cannot hide.
 */
namespace Shiftwood.Engine.Tests.Storage;

public sealed class PersistentFilesTests
{
    private const string Solutions = "GodModeSolutions.txt";

    [Fact]
    public void Whole_text_files_round_trip_and_missing_or_unreadable_ones_read_empty()
    {
        using var world = new TestWorld();
        Assert.Equal("", PersistentFiles.ReadAllText(Solutions));
        Assert.True(world.LoggedContaining("no file 'GodModeSolutions.txt'"));

        string json = JsonRecord.ToJson(new AllSolutions { solutions = [new Solution { levelName = "Level01_1Tiles01" }] });
        Assert.True(PersistentFiles.WriteAllText(Solutions, json));
        Assert.Equal(Path.Combine(world.DataDir, Solutions), PersistentFiles.GetPath(Solutions));
        Assert.Equal(json, PersistentFiles.ReadAllText(Solutions));
        Assert.True(PersistentFiles.WriteAllText(Solutions, "{}")); // rewritten whole, nothing of the old text left
        Assert.Equal("{}", File.ReadAllText(Path.Combine(world.DataDir, Solutions)));

        // The byte 0xFF cannot occur in valid UTF-8, so decoding has to fail even though the
        // braces around it are fine.
        File.WriteAllBytes(Path.Combine(world.DataDir, Solutions), [0x7B, 0xFF, 0x7D]);
        Assert.Equal("", PersistentFiles.ReadAllText(Solutions));
        Assert.Contains(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read"));
    }

    /// <summary>
    /// The rules do not depend on the platform: a backslash or a drive prefix is refused even where
    /// a file name could contain it. Both PersistentFiles and SaveFile must apply them, for reading
    /// and writing alike.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("sub/file.txt")]
    [InlineData("sub\\file.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil.txt")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(" padded.txt")]
    [InlineData("nul\0byte.txt")]
    [InlineData("line\nbreak.txt")]
    public void Names_that_could_leave_the_persistent_folder_are_refused_everywhere(string name)
    {
        using var world = new TestWorld();
        Assert.Throws<ArgumentException>(() => PersistentFiles.ReadAllText(name));
        Assert.Throws<ArgumentException>(() => PersistentFiles.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => SaveFile.Save("k", "x", name));
        Assert.Throws<ArgumentException>(() => SaveFile.Load<string>("k", name));
        Assert.Throws<ArgumentException>(() => SaveFile.FileExists(name));
        // A refused write must leave nothing behind, not even an empty file or a subfolder.
        Assert.Empty(Directory.GetFileSystemEntries(world.DataDir));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(world.DataDir)!, "escape.txt")));
    }

    /// <summary>
    /// Only the whole names . and .. are special, so a name that merely begins with two dots is
    /// accepted, as are inner spaces and accented letters.
    /// </summary>
    [Theory]
    [InlineData("GodModeSolutions.txt")]
    [InlineData("..hidden")]
    [InlineData("name with spaces.json")]
    [InlineData("Sauvegarde-é.txt")]
    public void Plain_names_are_accepted(string name)
    {
        using var world = new TestWorld();
        Assert.True(PersistentFiles.WriteAllText(name, "ok"));
        Assert.Equal("ok", File.ReadAllText(Path.Combine(world.DataDir, name)));
    }
}
