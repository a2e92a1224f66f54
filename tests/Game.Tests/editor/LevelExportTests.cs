using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game.Tests.editor;

/// <summary>
/// Boards of every shape the editor can make, exported and built back by the content loader: the
/// level must hold the very tiles, cells and turns it was made from, and both written files (the
/// save file and the level) must read back into the same board.
/// </summary>
public sealed class LevelExportTests
{
    private static readonly string[] Names = ["TileEmpty", "TileI", "TileL"];

    private static EditorBoard Board(params (int template, int x, int y, int turn)[] cells)
    {
        var b = new EditorBoard { startBoardOffsetX = 30, startBoardOffsetY = 30 };
        foreach (var (t, x, y, turn) in cells) b.cells.Add(new EditorBoard.Cell(t, x, y, turn));
        return b;
    }

    public static TheoryData<string, EditorBoard> Boards => new()
    {
        { "one tile in the far corner, behind rows and columns of nothing", Board((1, 7, 7, 0)) },
        { "every turn of a corner", Board((2, 1, 1, 0), (2, 2, 1, 90), (2, 3, 1, 180), (2, 4, 1, 270)) },
        { "a single column with a gap", Board((1, 3, 2, 90), (0, 3, 3, 0), (1, 3, 5, 180)) },
        { "the whole board", Board(Enumerable.Range(0, 49).Select(i => (i % 3, i % 7 + 1, i / 7 + 1, i % 4 * 90)).ToArray()) },
    };

    private static (TileSort, int, int, int)[] Expected(EditorBoard b) =>
        b.cells.Select(c => ((TileSort)(c.template + 1), c.x, c.y, c.turn)).OrderBy(e => e.y).ThenBy(e => e.x).ToArray();

    private static (TileSort, int, int, int)[] Built(TestWorld world)
    {
        var t = world.Get("Tiles01").Transform;
        return Enumerable.Range(0, t.ChildCount).Select(t.GetChild)
            .Select(c =>
            {
                var tile = c.GetComponent<Tile>()!;
                return (tile.tileSort, (int)tile.coordinates.X, (int)tile.coordinates.Y, EditorBoard.QuarterTurn(c.EulerAngles.Y));
            })
            .OrderBy(e => e.Item3).ThenBy(e => e.Item2).ToArray();
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void An_exported_board_builds_back_into_the_same_tiles_and_its_save_file_reads_back_the_same(string shape, EditorBoard board)
    {
        string level = LevelExport.ToLevelScene(board, Names);
        // The compact style of the other content files: a designer reads and edits it as they are.
        foreach (var line in level.Split('\n')) Assert.True(line.Length <= 110, $"{shape}: a line of {line.Length} columns: {line}");
        using var world = TestWorld.FromFiles("Made", ("scenes/Made.json", level));
        world.Step();
        Assert.True(Expected(board).SequenceEqual(Built(world)), shape);
        foreach (var c in board.cells) Assert.NotNull(world.Find($"Tiles01/T{c.x}{c.y}"));

        var read = EditorBoard.Parse(board.ToSceneFile(Names), "EditorBoard.json", 30, 30, Names);
        Assert.Equal(board.cells, read.cells);
    }

    [Fact]
    public void Export_refuses_an_empty_board()
    {
        var e = Assert.Throws<LevelEditorException>(() => LevelExport.ToLevelScene(Board(), Names));
        Assert.Contains("empty", e.Message);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(90f, 90)]
    [InlineData(-90f, 270)]
    [InlineData(450f, 90)]
    [InlineData(179.999f, 180)]
    [InlineData(45f, -1)]
    [InlineData(float.NaN, -1)]
    public void Only_quarter_turns_count_as_a_tiles_turn(float yaw, int turn) => Assert.Equal(turn, EditorBoard.QuarterTurn(yaw));
}
