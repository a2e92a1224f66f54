/*
 * Checks three things: how PackagedFonts.Find judges a fonts folder, what FontLibrary picks and
 * logs as a result, and whether the credits match the shipped fonts. Find has three outcomes here:
 * null when the folder is absent, tables of faces indexed by Script when it is complete, or a
 * Problem text naming the file at fault. The folder tests first call Fill to write stub files,
 * then spoil one if needed, then call Find directly or through Library, which also collects the
 * log lines. Dispose removes the folder after each test.
 */
using Shiftwood.Desktop.Render;

namespace Shiftwood.Desktop.Tests;

/// <summary>The fonts folder of a release package: used whole, or named with what is wrong and left for fontconfig.</summary>
public sealed class PackagedFontsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own random folder name. The path
    /// is only a name until Fill creates it, which is how the tests of a clone get a missing
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "fonts-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Tests that never call Fill leave nothing to delete, and Directory.Delete throws on a
        // missing folder.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // Enough of a font file's start for the check; the atlases read the real ones.
    private static readonly byte[] TrueTypeHead = [0, 1, 0, 0, 0, 16, 0, 0];
    /// <summary>
    /// Eight bytes, as in TrueTypeHead: the four letters of the tag, then 0, 2, 0, 0. The u8 suffix
    /// encodes U+0002 as the single byte 2.
    /// </summary>
    private static readonly byte[] CollectionHead = "ttcf\0\u0002\0\0"u8.ToArray();

    /// <summary>
    /// Writes a stub for each name in PackagedFonts.Files except those in leaveOut. With no
    /// arguments the folder is complete; naming one file gives the damaged package the tests need.
    /// </summary>
    private void Fill(params string[] leaveOut)
    {
        Directory.CreateDirectory(_folder);
        foreach (var name in PackagedFonts.Files)
            if (!leaveOut.Contains(name))
                File.WriteAllBytes(Path.Combine(_folder, name), name.EndsWith(".ttc") ? CollectionHead : TrueTypeHead);
    }

    [Fact]
    public void A_clone_without_the_folder_is_left_to_fontconfig_without_a_complaint() =>
        Assert.Null(PackagedFonts.Find(_folder));

    [Fact]
    public void A_complete_folder_draws_every_script_with_a_bold_for_each()
    {
        Fill();
        var found = PackagedFonts.Find(_folder)!;
        Assert.Null(found.Problem);
        foreach (var script in Enum.GetValues<Script>())
        {
            // Cjk and Hangul share the one collection file, and the other scripts fall to Sans, so
            // a script added to the enum is expected in Sans until this line says otherwise.
            string expected = script is Script.Cjk or Script.Hangul ? PackagedFonts.Cjk : PackagedFonts.Sans;
            Assert.Equal(Path.Combine(_folder, expected), found.Regular![(int)script].File);
            Assert.NotNull(found.Bold![(int)script]);
        }
        Assert.Equal(Path.Combine(_folder, PackagedFonts.SansBold), found.Bold![(int)Script.Arabic].File);
    }

    [Theory]
    [InlineData(PackagedFonts.Cjk, "wqy-zenhei.ttc is missing")]
    [InlineData(PackagedFonts.SansBold, "DejaVuSans-Bold.ttf is missing")]
    public void A_folder_missing_a_file_names_it(string missing, string expected)
    {
        Fill(missing);
        var found = PackagedFonts.Find(_folder)!;
        // One absent file rejects the whole set: Regular is null even when only the bold face is
        // missing, so packaged and system faces are not mixed.
        Assert.Null(found.Regular);
        Assert.Equal(expected, found.Problem);
    }

    [Theory]
    [InlineData("<html>not found</html>")]
    [InlineData("")]
    [InlineData("tt")]
    public void A_file_that_is_not_a_font_is_named_rather_than_handed_to_the_rasteriser(string content)
    {
        Fill();
        // Overwrites a valid stub, so the file exists and only its content can be at fault.
        // WriteAllText adds no byte order mark: the empty case is a file of zero bytes and "tt"
        // one of two, both shorter than a four-byte tag.
        File.WriteAllText(Path.Combine(_folder, PackagedFonts.Sans), content);
        Assert.Equal("DejaVuSans.ttf is not a TrueType or OpenType font", PackagedFonts.Find(_folder)!.Problem);
    }

    /// <summary>The library made over the folder, and the log lines about the choice of fonts it wrote.</summary>
    private (string? HangulFile, List<LogEntry> Lines) Library()
    {
        var lines = new List<LogEntry>();
        // The log is shared, so only messages starting with "fonts: " are kept, and the lock
        // guards the list if entries arrive from several threads.
        void Listen(LogEntry e) { if (e.Message.StartsWith("fonts: ", StringComparison.Ordinal)) lock (lines) lines.Add(e); }
        Log.Written += Listen;
        try
        {
            using var fonts = new FontLibrary(_folder);
            // The path is read before the using disposes the library, and the finally then
            // detaches the listener, which would otherwise go on collecting lines from later
            // tests.
            return (fonts.FileFor(Script.Hangul, bold: false)?.File, lines);
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void The_library_takes_the_package_fonts_and_says_so_in_one_line()
    {
        Fill();
        var (hangul, lines) = Library();
        Assert.Equal(Path.Combine(_folder, PackagedFonts.Cjk), hangul);
        var line = Assert.Single(lines);
        Assert.Equal((LogLevel.Info, $"fonts: the package's, from {_folder}"), (line.Level, line.Message));
    }

    [Fact]
    public void A_damaged_package_folder_is_warned_about_once_and_no_face_is_taken_from_it()
    {
        Fill(PackagedFonts.Cjk);
        var (hangul, lines) = Library();
        // What the system offers for Hangul depends on the machine, so null and any path outside
        // the folder both pass.
        Assert.False(hangul != null && hangul.StartsWith(_folder, StringComparison.Ordinal), hangul);
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("wqy-zenhei.ttc is missing", line.Message);
    }

    [Fact]
    public void A_clone_says_its_fonts_come_from_fontconfig()
    {
        var (_, lines) = Library();
        Assert.StartsWith("fonts: the system's through fontconfig", Assert.Single(lines).Message);
    }

    [Fact]
    public void The_credits_name_exactly_the_font_families_a_package_ships_with_their_licences()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "prefabs", "CreditsList.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        // Single throws unless exactly one child is called "Fonts", so renaming or doubling that
        // block in the prefab fails here.
        var fonts = doc.RootElement.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == "Fonts");
        var lines = fonts.GetProperty("children").EnumerateArray()
            .SelectMany(c => c.TryGetProperty("components", out var cs) ? cs.EnumerateArray() : Enumerable.Empty<System.Text.Json.JsonElement>())
            .Where(c => c.TryGetProperty("Text", out _))
            .SelectMany(c => c.GetProperty("Text").GetProperty("Text").GetString()!.Split('\n'))
            // fontconfig is no font: it finds the system's when the game runs from a clone.
            .Where(l => !l.StartsWith("fontconfig", StringComparison.Ordinal))
            .ToArray();
        // Compares element by element, so the order of the lines counts as well as their text.
        Assert.Equal(PackagedFonts.Credits, lines);
    }
}
