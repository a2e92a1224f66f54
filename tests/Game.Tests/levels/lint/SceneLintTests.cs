/*
 * Builds a small level as JSON from keyed parts, lints it and compares the findings with what the
 * test expects. Parts gives a complete level; a test swaps or empties one part, and Lint joins the
 * parts, puts the scene in an in-memory content database on top of the repo's files, proves that
 * it builds, and only then runs SceneLint.CheckScene. The later tests leave this fixture: they
 * check how scenes are recognised by name, which scene names the lint reads out of code, and what
 * it finds in the repo content, held against two lists kept in this class.
 */
namespace Shiftwood.Game.Tests.levels.lint;

/// <summary>
/// The level skeleton check: a small level that holds every piece is clean, and each piece taken
/// away or set wrong is one finding naming the scene file and the object.
/// </summary>
public sealed class SceneLintTests
{
    /// <summary>
    /// The scene's name decides which pieces the lint asks for, as
    /// Level_kinds_need_only_their_own_pieces shows, so this one must stay a kind that needs a
    /// player, a controller and a way out.
    /// </summary>
    private const string Scene = "Level01_9";

    /// <summary>The pieces of a complete level, by key, in scene order.</summary>
    private static Dictionary<string, string> Parts() => new()
    {
        ["manager"] = "",
        ["fade"] = """{ "prefab": "FadeCanvas" }""",
        ["uicam"] = """{ "name": "UIcam", "components": [{ "Camera": { "IsUiCamera": true } }] }""",
        ["camera"] = """{ "name": "Main Camera", "tag": "MainCamera", "components": ["Camera", "CameraController"] }""",
        ["input"] = """{ "name": "InputManager", "components": ["GestureRecognizer", "SwipeTiles", "DragTiles", "MoveToTap"] }""",
        ["board"] = Board("""[[1, 2], [1, 2]]""", "", Tiles("[10, 0, 10]", "[0, 0, 10]", "[10, 0, 0]", "[0, 0, 0]")),
        ["player"] = """{ "prefab": "Player" }""",
        ["tight"] = """{ "name": "navmeshTight", "layer": 13, "components": ["BoxCollider"] }""",
        ["big"] = """{ "name": "navmeshBig", "layer": 13, "components": ["BoxCollider"] }""",
        ["controller"] = """{ "name": "Level", "components": ["Level2Controller"] }""",
        ["exit"] = """{ "name": "Exit", "components": [{ "LoadLevelOnPlayerEnter": { "levelToLoad": "Level_map" } }] }""",
    };

    /// <summary>
    /// Tiles are named by their place in the argument list, counted from zero, so the second
    /// position is the "T1" that the fault rows point to.
    /// </summary>
    private static string Tiles(params string[] positions) =>
        string.Join(", ", positions.Select((p, i) => $$"""{ "prefab": "TileEmpty", "name": "T{{i}}", "position": {{p}} }"""));

    /// <summary>
    /// The same limits serve both axes. The other arguments are pasted in as they are, so
    /// extraBoard must begin with a comma and firstChild must end with one. With offset 10 and
    /// 10-unit tiles, a cell is (10 - x) / 10 + 1 across and (10 - z) / 10 + 1 along: [10, 0, 10]
    /// is (1, 1), [0, 0, 0] is (2, 2) and [-10, 0, 0] is (3, 2), outside limits of 1 to 2.
    /// </summary>
    private static string Board(string limits, string extraBoard, string tiles, string firstChild = "") => $$"""
        { "name": "BoardManager",
          "components": [{ "BoardManager": { "boards": [
            { "levelLimitsX": {{limits}}, "levelLimitsY": {{limits}}, "startBoardOffsetX": 10, "startBoardOffsetY": 10 }{{extraBoard}}] } }],
          "children": [{{firstChild}}{ "name": "Tiles01", "children": [{{tiles}}] }] }
        """;

    private static IReadOnlyList<LintFinding> Lint(string scene, Dictionary<string, string> parts)
    {
        // An empty part is left out of the scene, which is how a test takes a piece away. A part
        // may also hold several objects parted by commas, as the row with two enemies does.
        var json = "{ \"objects\": [" + string.Join(",\n", parts.Values.Where(v => v.Length > 0)) + "] }";
        // The build order written here names only the map and the scene under test, so an exit to
        // "Level01_8" counts as a fault. The prefabs that the parts name come from the repo's
        // files.
        var files = ContentFiles.InMemory(
            [new($"scenes/{scene}.json", json), new("build.json", $$"""{ "scenes": ["Level_map", "{{scene}}"] }""")],
            TestWorld.RepoContent.Files);
        var db = new ContentDatabase(files);
        // Building first keeps a mistake in the fixture's JSON apart from a lint finding: it fails
        // here with the build errors.
        var roots = db.BuildDetached(scene, out var errors);
        Assert.True(roots != null && errors.Count == 0, "the fixture does not build:\n" + string.Join("\n", errors));
        return SceneLint.CheckScene(db, scene);
    }

    [Fact]
    public void A_level_holding_every_piece_of_the_skeleton_has_no_finding()
    {
        _ = typeof(GameManager);
        var findings = Lint(Scene, Parts());
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    /// <summary>
    /// The two parts given here hold no fade, cameras, input, player, walk surfaces or exit, so the
    /// prefab must bring them. The limits [[1, 1]] make a board of one cell, and the tile at [10,
    /// 0, 10] fills it as cell (1, 1).
    /// </summary>
    [Fact]
    public void A_level_started_from_the_skeleton_prefab_needs_only_its_manager_controller_and_board()
    {
        _ = typeof(GameManager);
        var findings = Lint(Scene, new Dictionary<string, string>
        {
            ["skeleton"] = """
                { "prefab": "LevelSkeleton", "overrides": {
                    "BoardManager": { "components": [{ "BoardManager": { "boards": [
                      { "levelLimitsX": [[1, 1]], "levelLimitsY": [[1, 1]], "startBoardOffsetX": 10, "startBoardOffsetY": 10 }] } }] },
                    "BoardManager/Tiles01": { "children": [{ "prefab": "TileEmpty", "name": "T11", "position": [10, 0, 10] }] } } }
                """,
            ["controller"] = """{ "name": "Level", "components": ["Level2Controller"] }""",
        });
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    /// <summary>
    /// Columns are the part's key, the JSON put in its place, the object the finding must name, and
    /// a piece of its message. A missing piece has no object to name, so it is reported at "$".
    /// Each row must cause exactly one finding, so a replacement has to keep everything else about
    /// its piece right. The board rows may leave cells of the 2 by 2 board empty, because that adds
    /// no finding.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "manager", """{ "name": "GameManager", "components": ["GameManager"], "children": [{ "name": "Twin", "components": ["GameManager"] }] }""", "GameManager, GameManager/Twin", "carries a game manager: it comes from the splash, a level holds none" },
        { "fade", "", "$", "has no \"FadeCanvas\"" },
        { "fade", """{ "name": "FadeCanvas" }""", "FadeCanvas", "has no Fade" },
        { "uicam", "", "$", "has no \"UIcam\"" },
        { "uicam", """{ "name": "UIcam", "components": ["Camera"] }""", "UIcam", "needs IsUiCamera" },
        { "camera", """{ "name": "Main Camera", "components": ["Camera", "CameraController"] }""", "$", "needs one main camera" },
        { "camera", """{ "name": "Main Camera", "tag": "MainCamera", "components": ["Camera"] }""", "Main Camera", "has no CameraController" },
        { "input", "", "$", "has no \"InputManager\"" },
        { "input", """{ "name": "InputManager", "components": ["GestureRecognizer", "SwipeTiles", "MoveToTap"] }""", "InputManager", "has no DragTiles" },
        { "input", """{ "name": "InputManager", "components": ["SwipeTiles", "DragTiles", "MoveToTap"] }""", "InputManager", "has no GestureRecognizer" },
        { "board", "", "$", "has no \"BoardManager\"" },
        { "board", Board("[[1, 2], [1, 2]]", "", Tiles("[10, 0, 10]"), firstChild: """{ "name": "Rocks" }, """), "BoardManager", "first child must be \"Tiles01\", found \"Rocks\"" },
        { "board", Board("[[1, 2], [1, 2]]", ", { \"startBoardOffsetX\": 10 }", Tiles("[10, 0, 10]")), "BoardManager", "board 2 has no object \"Tiles02\"" },
        { "board", Board("[[1, 2], [1, 2]]", "", Tiles("[10, 0, 10]", "[4, 0, 10]")), "BoardManager/Tiles01/T1", "off the 10-unit grid" },
        { "board", Board("[[1, 2], [1, 2]]", "", Tiles("[10, 0, 10]", "[0, 2, 10]")), "BoardManager/Tiles01/T1", "local height 2" },
        { "board", Board("[[1, 2], [1, 2]]", "", Tiles("[10, 0, 10]", "[10, 0, 10]")), "BoardManager/Tiles01/T1", "shares cell (1, 1) with BoardManager/Tiles01/T0" },
        { "board", Board("[[1, 2], [1, 2]]", "", Tiles("[10, 0, 10]", "[-10, 0, 0]")), "BoardManager/Tiles01/T1", "cell (3, 2) is outside the board's limits" },
        { "board", Board("[[1, 2], [1, 2]]", "", Tiles("[10, 0, 10]", "[20, 0, 10]")), "BoardManager/Tiles01/T1", "cell (0, 1) is outside the board's limits" },
        { "player", "", "$", "has no \"Player\"" },
        { "player", """{ "name": "Player", "tag": "Player", "components": ["Player"], "children": [{ "name": "Model" }] }""", "Player", "first child must be \"Dino\"" },
        { "player", """{ "prefab": "Player", "tag": "Untagged" }""", "Player", "is tagged \"Untagged\"" },
        { "big", "", "$", "has no walk surface \"navmeshBig\"" },
        { "tight", """{ "name": "navmeshTight", "components": ["BoxCollider"] }""", "navmeshTight", "on layer 0" },
        { "tight", """{ "name": "navmeshTight", "layer": 13 }""", "navmeshTight", "without a collider" },
        { "controller", "", "$", "needs exactly one level controller, found 0" },
        { "controller", """{ "name": "Level", "components": ["Level2Controller", "Level4_4Controller"] }""", "Level (Level2Controller), Level (Level4_4Controller)", "found 2" },
        { "enemies", """{ "name": "LemeshA", "components": [{ "EnemyMove": { "enemyNumber": 2 } }] }""", "LemeshA", "exactly one EnemyMove with enemyNumber 1, found 0" },
        { "enemies", """{ "name": "LemeshA", "components": [{ "EnemyMove": { "enemyNumber": 1 } }] }, { "name": "LemeshB", "components": [{ "EnemyMove": { "enemyNumber": 1 } }] }""", "LemeshA, LemeshB", "found 2" },
        { "exit", "", "$", "has no way out" },
        { "exit", """{ "name": "Exit", "components": [{ "LoadLevelOnPlayerEnter": { "levelToLoad": "Level01_8" } }] }""", "Exit", "loads \"Level01_8\", which the build order lacks" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_copy_of_the_level_reports_the_fault_at_its_object(string part, string replacement, string where, string message)
    {
        // Parts makes a new dictionary on each call, so a change for one row can't reach the next.
        // Setting by key also adds a part that the complete level lacks, such as "enemies".
        var parts = Parts();
        parts[part] = replacement;
        var findings = Lint(Scene, parts);
        // File and object must match exactly, the message only in part; a second finding fails the
        // row too.
        Assert.True(findings.Count == 1 && findings[0].File == $"scenes/{Scene}.json" && findings[0].Where == where && findings[0].Message.Contains(message),
            $"expected one finding at {where}: …{message}…, got:\n" + string.Join("\n", findings));
    }

    [Theory]
    [InlineData("Level07_9", "player", "", true)]      // the frog eats the hero: no "Player" needed
    [InlineData("Level07_9", "exit", """{ "name": "Route", "components": ["LokvanjTraversal"] }""", true)] // the route ends it
    [InlineData("ExpansionWinter01_9", "controller", "", true)] // expansion stages have no controller
    [InlineData("ExpansionWinter01_9", "controller", """{ "name": "Level", "components": ["Level2Controller"] }""", false)]
    [InlineData("Level01_9", "exit", """{ "name": "WaypointEndLevelTrigger", "components": ["Waypoint"] }""", true)] // ends by build index
    public void Level_kinds_need_only_their_own_pieces(string scene, string part, string replacement, bool clean)
    {
        var parts = Parts();
        parts[part] = replacement;
        if (scene.StartsWith("ExpansionWinter", StringComparison.Ordinal)) parts["controller"] = replacement;
        var findings = Lint(scene, parts);
        // A row marked false asks only for some finding, not a certain one. The expansion stage
        // with a controller is such a row: there the controller itself is the fault.
        Assert.True((findings.Count == 0) == clean, $"{scene} with {part} = '{replacement}': " + string.Join("\n", findings));
    }

    /// <summary>
    /// Starting with "Level" is not enough: "Level06intro" and "Level_map" are refused, while a
    /// letter after the stage number, as in "Level09_0a", is allowed.
    /// </summary>
    [Theory]
    [InlineData("Level01_1", true)]
    [InlineData("Level09_0a", true)]
    [InlineData("ExpansionWinter01_3", true)]
    [InlineData("Level_map", false)]
    [InlineData("Level06intro", false)]
    [InlineData("StartMenu", false)]
    public void Level_scenes_are_known_by_their_names(string scene, bool level) => Assert.Equal(level, SceneLint.IsLevelScene(scene));

    [Fact]
    public void Scene_names_in_code_count_where_the_code_loads_them_not_where_it_compares_them()
    {
        // Each literal is a pair of "Type.Method" and scene name. The last assert looks only at
        // the type, so a scene name reported from whichever method of MoveToTap fails it.
        var literals = SceneLint.CodeSceneLiterals();
        // The start menu's Bonus button hands the hub's name to its own fade-and-load helper.
        Assert.Contains(("StartMenu.StartGame", "ExpansionWinterLevelSelect"), literals);
        Assert.Contains(("MapLevel.SceneFor", "Level02_3"), literals);
        // Tap-to-move only compares the active scene with the staff scenes.
        Assert.DoesNotContain(literals, l => l.method.StartsWith("MoveToTap.", StringComparison.Ordinal));
    }

    /// <summary>
    /// What the shipped content still lacks, held here so that a new fault fails the build and a
    /// mended one is struck off. None is left today.
    /// </summary>
    private static readonly string[] KnownLevelFindings = [];

    /// <summary>Scenes that the map, the menus or the levels load and that are not written yet.</summary>
    private static readonly string[] ScenesNotYetBuilt =
    [
        "Level04_1", "Level04_2", "Level04_3", "Level04_4", "Level04_5", "Level04_6", "Level05_1",
        "Level05_2", "Level05_3", "Level05_4", "Level05_5", "Level06_1", "Level06_2", "Level06_3", "Level06_4",
        "Level06intro", "Level07_1", "Level07_2", "Level07_3", "Level07_4", "Level09_0", "Level09_1", "Level09_2",
        "Level09_3",
    ];

    [Fact]
    public void The_shipped_content_has_only_the_known_findings()
    {
        _ = typeof(GameManager);
        var findings = SceneLint.Check(TestWorld.RepoContent);
        // Findings about scenes missing from the build order are set apart by their message text
        // and compared below; the rest must equal the known list. Both sides are sorted, so that
        // list may be in any order.
        var skeleton = findings.Where(f => !f.Message.Contains("which the build order lacks", StringComparison.Ordinal)).Select(f => f.ToString());
        Assert.Equal(KnownLevelFindings.Order(StringComparer.Ordinal), skeleton.Order(StringComparer.Ordinal));

        // The scene name is the text between the first two quotes of the message: loads
        // "Level01_8", which… gives Level01_8. Several objects can load the same scene, so repeats
        // are dropped.
        var missing = findings.Where(f => f.Message.Contains("which the build order lacks", StringComparison.Ordinal))
            .Select(f => f.Message.Split('"')[1]).Distinct().Order(StringComparer.Ordinal);
        // Only the found names are sorted, so ScenesNotYetBuilt must be written in ordinal order,
        // where "Level06_4" comes before "Level06intro" because '_' sorts before 'i'. The lists
        // must match both ways: a scene that joins the build order has to leave the list.
        Assert.Equal(ScenesNotYetBuilt, missing);
    }
}
