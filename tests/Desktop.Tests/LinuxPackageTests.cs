/*
 * Checks the unpacked Linux package by running its own executable and reading the output, state
 * dump and screenshot. The LinuxPackage fixture builds and unpacks it once for the class, and the
 * tests share that folder. Each run therefore puts its files in fresh scratch folders, and the
 * tests that start the game end with AssertUntouched, which compares the package with the listing
 * taken after unpacking.
 */
using System.Text.Json;

namespace Shiftwood.Desktop.Tests;

/// <summary>
/// The Linux download as a player starts it: from its own read-only folder outside the repository,
/// with no .NET, content or fonts of the checkout to lean on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LinuxPackageTests(VirtualDisplay display, LinuxPackage package) : IClassFixture<LinuxPackage>
{
    /// <summary>
    /// Each call makes a new data home, so no run sees another's saves. The path is handed out for
    /// tests that check what was written there.
    /// </summary>
    private Dictionary<string, string?> DataHome(out string dataHome)
    {
        dataHome = package.Scratch("data");
        return new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome };
    }

    [Fact]
    public void The_package_sits_outside_the_repository_with_its_fonts_and_licences()
    {
        // The separator keeps a sibling such as /src/game-old from counting as inside /src/game.
        Assert.False(Path.GetFullPath(package.Folder).StartsWith(Path.GetFullPath(package.Repository) + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        // The names come from the game's own list, so a font added there must also be packaged. A
        // missing file throws when its length is read, and the size limit catches an empty or
        // cut-off one.
        foreach (var font in Shiftwood.Desktop.Render.PackagedFonts.Files)
            Assert.True(new FileInfo(Path.Combine(package.Folder, "fonts", font)).Length > 100_000, font);
        foreach (var licence in (string[])["raylib-and-Raylib-cs.txt", "DejaVu-fonts.txt", "WenQuanYi-Zen-Hei.txt", "GPL-2.txt", "dotnet-runtime.txt"])
            Assert.True(new FileInfo(Path.Combine(package.Folder, "licences", licence)).Length > 500, licence);
        // Nothing of the checkout's build (.NET assemblies beside the program) is needed: one program file.
        Assert.Empty(Directory.GetFiles(package.Folder, "*.dll"));
    }

    [Fact]
    public void Validate_passes_on_the_content_the_package_carries()
    {
        // The working directory is an empty scratch folder and Start removes the content override,
        // so the game has to find the content beside its executable.
        var run = package.Start(package.Scratch("cwd"), DataHome(out _), "--validate");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"content OK: {Path.Combine(package.Folder, "content")}", run.Out);
        package.AssertUntouched();
    }

    [Fact]
    public void A_headless_run_of_the_first_scene_dumps_its_state_and_saves_in_the_data_home()
    {
        var scratch = package.Scratch("headless");
        var dumpFile = Path.Combine(scratch, "dump.json");
        var run = package.Start(scratch, DataHome(out var dataHome), "--headless", "--frames", "120", "--dump-state", dumpFile);
        Assert.True(run.ExitCode == 0, run.ToString());

        // The expected scene is read from the packaged build.json, so reordering its scenes does
        // not break the test. The options accept comments and trailing commas in that file.
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(package.Folder, "content", "build.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var first = build.RootElement.GetProperty("scenes")[0].GetString();
        var dump = Dump.Read(dumpFile);
        Assert.Equal(first, dump.Scene);
        // The dump must come from the last requested frame, not from a run that stopped early.
        Assert.Equal(120, dump.Frame);
        Assert.Contains($"persistent data folder: {Path.Combine(dataHome, "shiftwood")}", run.Out);
        Assert.True(Directory.Exists(Path.Combine(dataHome, "shiftwood")));
        package.AssertUntouched();
    }

    [Fact]
    public void The_start_menu_in_Korean_draws_hangul_from_the_package_fonts_with_no_fontconfig_to_ask()
    {
        var scratch = package.Scratch("korean");
        var shot = Path.Combine(scratch, "menu.png");
        var dumpFile = Path.Combine(scratch, "dump.json");
        // Copies the display's variables so that the shared ones stay unchanged. The executable is
        // started by its full path, so the useless PATH affects only what the game itself looks
        // up.
        var env = new Dictionary<string, string?>(display.Env)
        {
            ["XDG_DATA_HOME"] = package.Scratch("data"),
            // No fc-match can be found, so any letter drawn came from the package.
            ["PATH"] = "/nonexistent",
        };
        // The intro brings the column up after 12.5 s.
        var run = package.Start(scratch, env, "--scene", "StartMenu", "--data-dir", LanguageFontTests.Profile("Korean", 10),
            "--frames", "900", "--screenshot", shot, "--dump-state", dumpFile);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"fonts: the package's, from {Path.Combine(package.Folder, "fonts")}", run.Out);
        // Screenshot and dump must come from the same run, since the label rectangles in the dump
        // say where to count dark pixels in the picture.
        LanguageFontTests.AssertEveryButtonLettered(shot, dumpFile);
        package.AssertUntouched();
    }
}
