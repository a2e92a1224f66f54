/*
 * Drives the level editor the way a player would and checks what comes out. A test gets its world
 * from Open, puts tiles down with Place, KeyOn or BuildSample, and reads the result back through
 * Board, Status and the files in the world's data folder. Sample is the board BuildSample is
 * expected to make, listed in the order Board sorts by, so a change to one of these three needs
 * the others changed with it. The failure tests put a damaged file, a folder or other unusable
 * content where a save or export belongs, then check that the board and the disk stay as they
 * were.
 */
using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped "LevelEditor" scene, driven through its own buttons, keys and taps: tiles placed on
/// the grid, the board played with the game's swipes, saved to the data folder and loaded back,
/// and exported as a level scene that the content loader builds into the same board.
/// </summary>
public sealed class LevelEditorSceneTests
{
    /// <summary>
    /// Ends in a slash because the button names are appended to it directly.
    /// </summary>
    private const string Panel = "Canvas/Panel/";

    /// <summary>
    /// The scene gets two steps before it is handed over, so a test can click at once. Passing the
    /// same dataDir to two worlds lets the second find what the first saved.
    /// </summary>
    private static TestWorld Open(string? dataDir = null)
    {
        var world = TestWorld.WithContent(dataDir: dataDir);
        world.Load("LevelEditor");
        world.Step(2);
        return world;
    }

    private static LevelEditorController Editor(TestWorld world) => world.Get("Editor").GetComponent<LevelEditorController>()!;

    private static string Status(TestWorld world) => world.Get("Canvas/Status").GetComponent<Text>()!.Text;

    /// <summary>
    /// Indexed by sort - 1: 1 is the empty tile, 2 the straight one, 3 the corner. The order has to
    /// match the numbers passed to Place.
    /// </summary>
    private static readonly string[] TypeButtons = ["EmptyButton", "StraightButton", "CornerButton"];

    /// <summary>Clicks the type's button, then the cell; the tile that appeared there.</summary>
    private static GameObject Place(TestWorld world, int sort, int x, int y)
    {
        // The type must be chosen before the cell is tapped, since the tap places whichever type
        // is chosen at that moment.
        world.UI.Click(Panel + TypeButtons[sort - 1]);
        world.Step();
        world.Input.Tap(world.Input.ScreenPointOf(world.Get($"Grid/Cell_{x}_{y}")));
        // The tile is looked up by its cell, not taken from the click, so a tile that landed
        // elsewhere fails here with its type and cell named, not later as a null.
        var tile = world.Get("BoardManager").GetComponent<BoardManager>()!.GetActiveTileWithCoordinates(new Vector2(x, y), 0);
        Assert.True(tile != null, $"a tile of type {sort} at ({x}, {y})");
        return tile!;
    }

    /// <summary>Taps the tile to pick it, then presses the key.</summary>
    private static void KeyOn(TestWorld world, GameObject tile, Key key)
    {
        // The tap comes first because the key acts on the picked tile.
        world.Input.Tap(world.Input.ScreenPointOf(tile));
        world.Input.PressKey(key);
    }

    /// <summary>The shown board as (type, column, row, turn), sorted, read from the tiles themselves.</summary>
    private static (TileSort sort, int x, int y, int turn)[] Board(TestWorld world, string boardPath = "BoardManager/Tiles01")
    {
        // In the editor the tiles hang under BoardManager; in an exported level Tiles01 is a root
        // object, which is why the path can be passed in.
        var t = world.Get(boardPath).Transform;
        var boards = world.Get("BoardManager").GetComponent<BoardManager>()!.boards[0];
        // Inactive children are skipped, so only tiles in play count. Sorting by row (Item3) and
        // then column (Item2) makes the result independent of the order in which tiles were
        // created; (3, 1) comes before (2, 2).
        return Enumerable.Range(0, t.ChildCount).Select(t.GetChild).Where(c => c.GameObject.ActiveSelf)
            .Select(c =>
            {
                var xy = BoardManager.CoordinatesOf(c.Position, boards);
                return (c.GetComponent<Tile>()!.tileSort, (int)xy.X, (int)xy.Y, EditorBoard.QuarterTurn(c.EulerAngles.Y));
            })
            .OrderBy(e => e.Item3).ThenBy(e => e.Item2).ToArray();
    }

    /// <summary>A straight run (1..3, 1), a corner turned a quarter at (2, 2) and an empty tile at (4, 3).</summary>
    private static void BuildSample(TestWorld world)
    {
        Place(world, 2, 1, 1);
        Place(world, 2, 2, 1);
        Place(world, 3, 3, 1);
        // One press of the left arrow takes the corner from 0 to 90, the only turned tile in
        // Sample. Without it a lost rotation would go unnoticed in the save, load and export
        // tests.
        KeyOn(world, Place(world, 3, 2, 2), Key.LeftArrow);
        Place(world, 1, 4, 3);
    }

    /// <summary>
    /// Kept by row, then column, because Assert.Equal compares it with Board's result element by
    /// element.
    /// </summary>
    private static readonly (TileSort, int, int, int)[] Sample =
    [
        (TileSort.TileI, 1, 1, 0), (TileSort.TileI, 2, 1, 0), (TileSort.TileL, 3, 1, 0),
        (TileSort.TileL, 2, 2, 90), (TileSort.TileEmpty, 4, 3, 0),
    ];

    [Theory]
    [InlineData(1, TileSort.TileEmpty)]
    [InlineData(2, TileSort.TileI)]
    [InlineData(3, TileSort.TileL)]
    public void Each_type_button_places_its_template_on_the_tapped_cell_and_is_lit_while_chosen(int sort, TileSort expected)
    {
        using var world = Open();
        var tile = Place(world, sort, 5, 6);
        Assert.Equal(expected, tile.GetComponent<Tile>()!.tileSort);
        Assert.StartsWith($"Placing {expected switch { TileSort.TileEmpty => "empty", TileSort.TileI => "straight", _ => "corner" }} tiles", Status(world));
        Assert.Equal(world.Get("Grid/Cell_5_6").Transform.Position, tile.Transform.Position);
        // Going through all three buttons proves that the chosen one is lit and also that the
        // other two are not.
        for (int i = 0; i < 3; i++)
        {
            var color = world.Get(Panel + TypeButtons[i]).GetComponent<Image>()!.Color;
            Assert.Equal(i == sort - 1, color == Editor(world).chosenTileButtonColor);
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Play_hands_the_built_board_to_the_games_swipes_and_edit_locks_them_again()
    {
        using var world = Open();
        BuildSample(world);
        var label = world.Get(Panel + "PlayButton/Label").GetComponent<Text>()!;
        var first = world.Get("BoardManager").GetComponent<BoardManager>()!.GetActiveTileWithCoordinates(new Vector2(1, 1), 0)!;

        // A swipe before play starts, given a second to take effect: the board must still equal
        // Sample afterwards.
        world.Input.Swipe(first, SwipeDirection.UpperRight);
        world.RunFor(1);
        Assert.Equal(Sample, Board(world)); // while editing the game's moves stay still

        world.UI.Click(Panel + "PlayButton");
        world.Step();
        Assert.True(Editor(world).playMode);
        Assert.Equal("Edit", label.Text);
        Assert.StartsWith("Playing:", Status(world));
        int moved = 0;
        EventManager.TilesMovedEvent += _ => moved++;
        world.Input.Swipe(first, SwipeDirection.UpperRight);
        world.RunUntil(() => moved == 1, 180, "the row to slide");
        // Board works out cells from tile positions, so the tiles get time to come to rest before
        // they are read.
        world.RunFor(0.6);
        // The run of row 1 moved one column on; its last tile wrapped round to column 1.
        Assert.Equal(new[] { (TileSort.TileL, 1), (TileSort.TileI, 2), (TileSort.TileI, 3) },
            Board(world).Where(t => t.y == 1).Select(t => (t.sort, t.x)).ToArray());
        // The save key works while playing, and keeps the board as the moves left it.
        world.Input.PressKey(Key.S);
        // The corner was placed at (3, 1) and wrapped to (1, 1), so it is saved as T11 at [30, 0,
        // 30]: name and position follow the present cell, not the one it was placed on. An
        // unturned tile is written without a rotation.
        Assert.Contains("{ \"prefab\": \"TileL\", \"name\": \"T11\", \"position\": [30, 0, 30] }",
            File.ReadAllText(Path.Combine(world.DataDir, LevelEditorController.SaveFileName)));
        // The editing keys wait for edit mode: undo would otherwise take back the last placement mid-play.
        world.Input.PressKey(Key.U);
        // A working undo would remove the empty tile at (4, 3), the last one placed, and leave
        // four.
        Assert.Equal(5, Board(world).Length);

        world.UI.Click(Panel + "PlayButton");
        world.Step();
        Assert.False(Editor(world).playMode);
        Assert.Equal("Play", label.Text);
        // The counter already stands at 1 from the swipe during play, so staying at 1 means that
        // this swipe raised no move.
        world.Input.Swipe(first, SwipeDirection.UpperRight);
        world.RunFor(1);
        Assert.Equal(1, moved);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Save_then_load_brings_back_the_same_board_and_undo_takes_the_load_back()
    {
        using var world = Open();
        BuildSample(world);
        world.UI.Click(Panel + "SaveButton");
        world.Step();
        string path = Path.Combine(world.DataDir, LevelEditorController.SaveFileName);
        Assert.True(File.Exists(path));
        Assert.StartsWith("Saved 5 tiles to " + path, Status(world));

        // Change the board after saving: delete a tile, turn another, add one.
        var boards = world.Get("BoardManager").GetComponent<BoardManager>()!;
        // One tile goes, one is turned and one is added, so there are five again. A count alone
        // could not tell this board from the saved one, hence the comparison of whole boards.
        KeyOn(world, boards.GetActiveTileWithCoordinates(new Vector2(1, 1), 0)!, Key.D);
        KeyOn(world, boards.GetActiveTileWithCoordinates(new Vector2(3, 1), 0)!, Key.RightArrow);
        Place(world, 2, 7, 7);
        var changed = Board(world);
        // Guards the test itself: had the edits done nothing, the load below would seem to work
        // without restoring anything.
        Assert.NotEqual(Sample, changed);

        world.UI.Click(Panel + "LoadButton");
        world.Step();
        Assert.Equal(Sample, Board(world));
        Assert.StartsWith("Loaded 5 tiles", Status(world));
        // Board reads the scene's objects; this checks the manager's own tile array, which must
        // hold the five loaded tiles and none left from the board they replaced.
        Assert.Equal(5, boards.boards[0].tiles.Length);

        // A load counts as one step: a single undo brings back all three edits, and a single redo
        // brings back the loaded board.
        world.Input.PressKey(Key.U);
        Assert.Equal(changed, Board(world));
        world.Input.PressKey(Key.R);
        Assert.Equal(Sample, Board(world));

        // The loaded board is the one the game plays.
        world.UI.Click(Panel + "PlayButton");
        world.Step();
        int moved = 0;
        EventManager.TilesMovedEvent += _ => moved++;
        world.Input.Swipe(boards.GetActiveTileWithCoordinates(new Vector2(1, 1), 0)!, SwipeDirection.UpperRight);
        world.RunUntil(() => moved == 1, 180, "the loaded row to slide");
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_board_saved_in_one_run_loads_in_the_next_by_its_key()
    {
        // A fresh folder name per run keeps an earlier run's save from being found.
        string dir = Path.Combine(Path.GetTempPath(), "shiftwood-editor-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The first world is disposed at the end of this block, so the second opens after it
            // has closed and can know the board only from the folder.
            using (var first = Open(dir))
            {
                BuildSample(first);
                first.Input.PressKey(Key.S);
            }
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder it uses.
            using var second = Open(dir);
            // Opening the editor does not load a saved board by itself, so the match below must
            // come from the key.
            Assert.Empty(Board(second));
            second.Input.PressKey(Key.L);
            Assert.Equal(Sample, Board(second));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_saved_board_and_the_exported_level_compile_as_content_and_the_level_holds_the_same_board()
    {
        using var world = Open();
        BuildSample(world);
        world.UI.Click(Panel + "SaveButton");
        world.UI.Click(Panel + "ExportButton");
        world.Step();
        string exportPath = Path.Combine(world.DataDir, LevelEditorController.ExportFileName);
        // Both buttons were clicked, and the status line shows the message of the later one.
        Assert.StartsWith("Exported the level to " + exportPath, Status(world));
        string level = File.ReadAllText(exportPath);
        string saved = File.ReadAllText(Path.Combine(world.DataDir, LevelEditorController.SaveFileName));

        // Both files are placed as scenes in one content set, because the save file is itself
        // written in the scene format and must validate like the level.
        var db = TestWorld.InlineContent(("scenes/Made.json", level), ("scenes/Saved.json", saved));
        Assert.Empty(db.ValidateScene("Made"));
        Assert.Empty(db.ValidateScene("Saved"));

        using var made = TestWorld.FromFiles("Made", ("scenes/Made.json", level));
        made.Step(2);
        Assert.Equal(Sample, Board(made, "Tiles01"));
        Assert.Equal("T11", made.Get("Tiles01").Transform.GetChild(0).GameObject.Name); // tiles named after their start cell
        var board = made.Get("BoardManager").GetComponent<BoardManager>()!.boards[0];
        // One (first, last) column pair per row, starting at row 1: row 1 spans columns 1 to 3,
        // row 2 holds only column 2, row 3 only column 4.
        Assert.Equal(new[] { new Vector2(1, 3), new Vector2(2, 2), new Vector2(4, 4) }, board.levelLimitsX);
        // The same per column, starting at column 1: column 2 holds rows 1 and 2, while column 4
        // holds only row 3.
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(1, 2), new Vector2(1, 1), new Vector2(3, 3) }, board.levelLimitsY);
        Assert.NotNull(made.Find("FadeCanvas"));
        Assert.Empty(made.Errors);

        // The exported level plays: a swipe slides the straight run as it did in the editor.
        int moved = 0;
        EventManager.TilesMovedEvent += _ => moved++;
        made.Input.Swipe(made.Get("Tiles01/T11"), SwipeDirection.UpperRight);
        made.RunUntil(() => moved == 1, 180, "the exported row to slide");
    }

    [Fact]
    public void An_empty_board_is_neither_saved_over_a_saved_one_nor_exported_and_loading_without_a_file_says_so()
    {
        using var world = Open();
        string path = Path.Combine(world.DataDir, LevelEditorController.SaveFileName);
        world.UI.Click(Panel + "LoadButton");
        world.Step();
        Assert.StartsWith("Load: no saved board yet", Status(world));

        // Text that no save would produce, so any write to the file shows up in the comparison
        // below.
        File.WriteAllText(path, "kept as it was");
        world.UI.Click(Panel + "SaveButton");
        world.Step();
        Assert.Equal("Save: the board is empty; the saved board is kept", Status(world));
        Assert.Equal("kept as it was", File.ReadAllText(path));

        world.UI.Click(Panel + "ExportButton");
        world.Step();
        Assert.Equal("Export: the board is empty; place tiles before exporting", Status(world));
        Assert.False(File.Exists(Path.Combine(world.DataDir, LevelEditorController.ExportFileName)));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Each entry pairs a file's text with a part of the message it must cause. Columns run against
    /// x in steps of 10, x = 40 - 10 * column: 30 is column 1, 25 falls between columns 1 and 2,
    /// and -40 gives column 8, which is off the board. In the last entry the second tile is refused
    /// for its height of 5.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{ \"objects\": [ { \"name\": \"Tiles01\", ", "(line 1): not a readable JSON file" },
        { "", "(line 1): not a readable JSON file" },
        { "[1, 2]", "$: expected a scene {\"objects\": [...]}" },
        { "{ \"objects\": [ { \"name\": \"Board\" } ] }", "$.objects: no object named \"Tiles01\"" },
        { "{ \"objects\": [ { \"name\": \"Tiles01\", \"children\": 3 } ] }", "$.objects[0].children: expected a list of tiles" },
        { Tiles("{ \"prefab\": \"TileX\", \"position\": [30, 0, 30] }"), "$.objects[0].children[0].prefab: 'TileX' is not a tile the editor places (TileEmpty, TileI, TileL)" },
        { Tiles("{ \"position\": [30, 0, 30] }"), "$.objects[0].children[0].prefab: missing" },
        { Tiles("{ \"prefab\": \"TileI\", \"position\": [25, 0, 30] }"), "$.objects[0].children[0].position: [25, 0, 30] is not on a cell" },
        { Tiles("{ \"prefab\": \"TileI\", \"position\": [-40, 0, 30] }"), "is cell (8, 1), off the board" },
        { Tiles("{ \"prefab\": \"TileI\", \"position\": [30, 0] }"), "$.objects[0].children[0].position: expected [x, 0, z]" },
        { Tiles("{ \"prefab\": \"TileI\", \"position\": [30, 0, 30], \"rotation\": [0, 45, 0] }"), "$.objects[0].children[0].rotation: expected [0, y, 0] with y a quarter turn" },
        { Tiles("{ \"prefab\": \"TileI\", \"position\": [30, 0, 30] }, { \"prefab\": \"TileL\", \"position\": [30, 0, 30] }"),
          "$.objects[0].children[1]: cell (1, 1) already holds the tile at $.objects[0].children[0]" },
        // A good tile before a bad one: nothing of the file is loaded, not even the good part.
        { Tiles("{ \"prefab\": \"TileI\", \"position\": [30, 0, 30] }, { \"prefab\": \"TileI\", \"position\": [20, 5, 30] }"), "children[1].position" },
    };

    /// <summary>
    /// Wraps the tile entries in the smallest scene the loader reads, so only the tiles can be at
    /// fault. Several tiles are passed as one string with commas between them.
    /// </summary>
    private static string Tiles(string children) => "{ \"objects\": [ { \"name\": \"Tiles01\", \"children\": [" + children + "] } ] }";

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_file_is_named_with_its_problem_and_changes_neither_the_board_nor_the_file(string text, string problem)
    {
        using var world = Open();
        // A board with a tile on it, so that a load which cleared the board before reading the
        // file would be caught.
        Place(world, 3, 6, 6);
        var before = Board(world);
        string path = Path.Combine(world.DataDir, LevelEditorController.SaveFileName);
        File.WriteAllText(path, text);

        world.UI.Click(Panel + "LoadButton");
        world.Step();
        Assert.Equal(before, Board(world));
        Assert.StartsWith("Load: EditorBoard.json is damaged; nothing changed and the file is kept. EditorBoard.json", Status(world));
        Assert.Contains(problem, Status(world));
        // The problem must reach the log, yet world.Errors stays empty below: a damaged file is
        // reported without counting as an error.
        Assert.True(world.LoggedContaining(problem), "the problem is in the log too");
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Single(Editor(world).cInvoker!.levelEditorCommands); // only the placement: a failed load is no step to undo
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("SaveButton", LevelEditorController.SaveFileName)]
    [InlineData("LoadButton", LevelEditorController.SaveFileName)]
    [InlineData("ExportButton", LevelEditorController.ExportFileName)]
    public void A_folder_where_a_file_belongs_is_named_and_left_alone(string button, string fileName)
    {
        using var world = Open();
        // Save and export stop early on an empty board, so one tile is needed for them to get as
        // far as the folder.
        Place(world, 2, 1, 1);
        string folder = Path.Combine(world.DataDir, fileName);
        Directory.CreateDirectory(folder);
        // A file inside the folder shows whether the folder was deleted or replaced on the way.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");

        world.UI.Click(Panel + button);
        world.Step();
        Assert.Contains($"a folder stands where {fileName} belongs", Status(world));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "notes.txt")));
        Assert.Single(Board(world));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_save_file_that_is_not_text_is_refused_and_kept()
    {
        using var world = Open();
        string path = Path.Combine(world.DataDir, LevelEditorController.SaveFileName);
        byte[] junk = [0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x7B];
        // Written and compared as raw bytes, since going through text would encode the content
        // anew and hide a change.
        File.WriteAllBytes(path, junk);
        world.UI.Click(Panel + "LoadButton");
        world.Step();
        Assert.Contains("nothing changed", Status(world));
        Assert.Equal(junk, File.ReadAllBytes(path));
        Assert.Empty(Board(world));
        Assert.Empty(world.Errors);
    }
}
