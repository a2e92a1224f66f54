namespace Shiftwood.Game.Tests.levels.solver;

/// <summary>The level table: the shipped file is what the content gives today, and the band rules it applies.</summary>
public sealed class LevelTableTests
{
    // Measuring the levels opens and searches every one; the tests share one measurement.
    private static readonly Lazy<IReadOnlyList<LevelTable.Row>> Measured = new(() => LevelTable.Rows(TestWorld.RepoContent));

    [Fact]
    public void The_shipped_level_table_is_what_the_content_gives_today()
    {
        string root = Path.GetDirectoryName(ContentDatabase.FindContentRoot())!;
        string file = Path.Combine(root, LevelTable.DocumentPath);
        string fresh = LevelTable.Markdown(Measured.Value, LevelTable.OffTheMap(TestWorld.RepoContent, Measured.Value));
        string shipped = File.Exists(file) ? File.ReadAllText(file).Replace("\r\n", "\n") : "";
        Assert.True(fresh == shipped, $"{LevelTable.DocumentPath} is stale: run `{LevelTable.Command}` from the repository's root and commit it.\nIt should read:\n{fresh}");
    }

    [Fact]
    public void The_table_lists_the_opening_level_first_with_its_solver_figures()
    {
        var rows = Measured.Value;
        var first = rows[0];
        Assert.Equal(("Level01_1", "1", LevelBand.Opener, "Level_map"), (first.Scene, first.Chapter, first.Band, first.LeadsTo));
        Assert.Equal(2, first.Result!.Minimum);
        Assert.Equal(1, first.Result.ShortestCount);
        // The puzzle's row and column, and the wise tree's bridge; every other line holds a single tile.
        Assert.Equal((3, 10), (first.MovableCount, first.LineCount));
        Assert.Equal("Tiles01: row 1, column 1; Tiles02: column 1", first.MovableLines);
        Assert.Contains("paths", first.Mechanisms);
        Assert.Empty(first.OutsideBand);
        Assert.True(first.Shipped is { Count: 2, Solves: true, FirstSolvedAfter: 2 });
        // Only scenes that exist are listed: the map's later markers have no scenes yet.
        Assert.All(rows, r => Assert.True(TestWorld.RepoContent.HasScene(r.Scene)));
        // The prologue is no map level: it is named apart, with the build index that reaches it.
        Assert.DoesNotContain(rows, r => r.Scene == "Level00_1");
        Assert.Equal([("Level00_1", 3)], LevelTable.OffTheMap(TestWorld.RepoContent, rows));
    }

    public static TheoryData<LevelBand, int, double, long, int, int, string[]> Bands => new()
    {
        { LevelBand.Opener, 2, 0.20, 1, 2, 6, [] },
        { LevelBand.Opener, 4, 0.20, 1, 6, 6, ["minimum 4 not in 1–3"] },
        { LevelBand.Opener, 3, 0.0015, 1, 6, 6, ["random share 0.15 % below 5 %"] },
        { LevelBand.Opener, 0, 1.0, 1, 6, 6, ["solved at the start"] },
        { LevelBand.Middle, 5, 0.01, 4, 5, 8, [] },
        { LevelBand.Middle, 5, 0.05, 9, 4, 8, ["random share 5.0 % not in 0.1–2 %", "9 shortest plans, more than 6", "4 of 8 lines move, not most"] },
        { LevelBand.Finale, 9, 0.0001, 2, 10, 10, [] },
        { LevelBand.Finale, 5, 0.001, 2, 9, 10, ["minimum 5 not in 6–15", "random share 0.10 % not below 0.05 %", "9 of 10 lines move, not all"] },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_level_is_judged_against_the_band_of_its_place_in_the_chapter(LevelBand band, int minimum, double share, long plans, int movable, int lines, string[] outside)
    {
        Assert.Equal(outside, LevelTable.Judge(band, minimum, share, plans, movable, lines));
    }

    [Theory]
    [InlineData("Level01_1", "1")]
    [InlineData("Level07_3", "7")]
    [InlineData("Level06intro", "6")]
    [InlineData("ExpansionWinter01_2", "expansion")]
    [InlineData("Playground", "Playground")]
    public void A_scene_name_gives_its_chapter(string scene, string chapter) => Assert.Equal(chapter, LevelTable.ChapterOf(scene));

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "1–3")]
    [InlineData(new[] { 1, 3 }, "1, 3")]
    [InlineData(new[] { 1, 2, 4, 5, 6, 7 }, "1, 2, 4–7")]
    [InlineData(new[] { 5 }, "5")]
    public void Lines_are_written_as_ranges(int[] lines, string text) => Assert.Equal(text, LevelTable.Ranges(lines));
}
