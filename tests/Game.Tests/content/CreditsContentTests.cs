/*
 * Holds the credits against the repository itself. The first test loads a scene that shows the
 * list, reads its captions and compares the names in front of the separator with the package ids
 * in Directory.Packages.props, so a package added there without a credit line fails it. The second
 * goes through the localization tables and asks each language for its own credits captions.
 * RepoRoot finds the package file and Lines reads the scene's side of the comparison.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// What the credits say: the team as a team, and every package the game is built from with its
/// licence, the same in the end credits and on the start menu's credits page.
/// </summary>
public sealed class CreditsContentTests
{
    /// <summary>
    /// Climbs from the content folder to the nearest ancestor that holds Directory.Packages.props.
    /// Above the drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(TestWorld.RepoContent.Root!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Packages.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Directory.Packages.props above " + TestWorld.RepoContent.Root);
    }

    /// <summary>The "project · licence" lines under one of the list's headings.</summary>
    private static string[] Lines(TestWorld world, string path, string group) =>
        world.Get($"{path}/{group}/Lines").GetComponent<Text>()!.Text.Split('\n');

    [Theory]
    [InlineData("Credits", "Canvas/Window/Roll/CreditsList")]
    [InlineData("StartMenu", "Canvas/Menu/Settings/Pages/Credits/Scroll/Viewport/CreditsList")]
    public void The_credits_name_the_team_and_every_package_with_its_licence(string scene, string list)
    {
        using var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        world.AddScene("Level_map", _ => { });
        world.Load(scene);
        world.Step(2);
        if (scene == "StartMenu")
        {
            // The page as a player opens it: skip the intro, Settings, then Credits.
            world.Input.Tap(new Vector2(1000, 400));
            world.RunFor(1.6);
            world.UI.Click("Canvas/Menu/MainMenu/Settings");
            world.RunFor(1);
            world.UI.Click("Canvas/Menu/SmallSettings/Credits");
            world.Step();
            Assert.True(world.Get(list).ActiveInHierarchy, "the credits page is open");
        }

        Assert.Equal("Made by the Shiftwood contributors", world.Get(list + "/Team").GetComponent<Text>()!.Text);
        var lines = new[] { "Libraries", "Fonts", "Tools" }.SelectMany(g => Lines(world, list, g)).ToArray();
        // An ending may carry a version: "Foo · MIT License" and "Foo · Apache License 2.0" pass,
        // "Foo · MIT" does not.
        var malformed = lines.Where(l => !Regex.IsMatch(l, @"^\S.* · .*(licen[cs]e|License) ?[\d.]*$")).ToArray();
        Assert.True(malformed.Length == 0, "lines that are not 'project · licence': " + string.Join(" | ", malformed));

        var packages = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Packages.props"))
            .Descendants("PackageVersion").Select(e => (string)e.Attribute("Include")!).ToArray();
        // Without this, a props file in which no PackageVersion element is found would leave
        // nothing to compare and the check for missing credits would pass.
        Assert.NotEmpty(packages);
        // Cuts at the first separator. The shape check above has to come first: on a line without
        // one IndexOf gives -1 and the range would throw.
        var projects = lines.Select(l => l[..l.IndexOf(" · ", StringComparison.Ordinal)]).ToArray();
        // Names must match whole and in case. The comparison runs one way only, so credits that
        // are not packages, such as fonts, are allowed.
        var missing = packages.Where(p => !projects.Contains(p, StringComparer.Ordinal)).ToArray();
        Assert.True(missing.Length == 0, "packages without a credit: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_language_credits_the_team_and_titles_each_part_of_the_list()
    {
        using var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        var loc = world.Localization;
        var languages = TestWorld.RepoContent.Files.List("localization").Select(f => Path.GetFileNameWithoutExtension(f)).ToArray();
        // A language file added or removed has to be matched here, or the test fails before any
        // table is read.
        Assert.Equal(15, languages.Length);
        foreach (var language in languages)
        {
            var table = loc.TableOf(language);
            Assert.True(table != null, "no table loaded for " + language);
            foreach (var key in new[] { "credits.team", "credits.libraries", "credits.fonts", "credits.tools" })
                Assert.True(table.TryGet(key, out var text) && text.Trim().Length > 0, $"{language} has no text of its own for {key}");
            // The name must stand untranslated and in this spelling in each language's team line.
            Assert.True(table.TryGet("credits.team", out var team) && team.Contains("Shiftwood"), $"{language} credits someone else: {team}");
        }
    }
}
