/*
 * Loads solution files through a content database and checks the errors that come back. Most tests
 * start from Good, a valid solution for Level01_1, and break it by replacing one fragment of its
 * text; Load puts the result in memory under the scene's name and returns the errors. Other tests
 * cover the repo's own solutions, starts that can't be taken, and ValidateAll, which must report a
 * broken solution without being asked for it by name.
 */
namespace Shiftwood.Game.Tests.levels.solutions;

/// <summary>
/// Solution files are checked like the rest of the content: each fault at its file, line and JSON
/// path, with a "did you mean" for near-miss names, and names checked against the scene where the
/// step plays.
/// </summary>
public sealed class SolutionLoaderTests
{
    /// <summary>
    /// The fault rows search this text literally, so a change of spacing or wording here must be
    /// made in them too. "Level_map" stands in it twice, and the rows tell the two apart by what
    /// follows: a closing brace in the "until" step, a comma in "expect". The trailing commas are
    /// accepted by the loader.
    /// </summary>
    private const string Good = """
        {
          "start": { "via": "map" },
          "goal": { "kind": "path", "from": "Player", "to": "Exit/LevelEnd" },
          "moves": ["Tiles01/T11 UpperLeft"],
          "actions": [
            { "swipe": "Tiles01/T11", "way": "UpperLeft" },
            { "until": "tilesStill" },
            { "tap": "Exit/LevelEnd" },
            { "until": "scene", "scene": "Level_map" },
            { "tap": "MapLevels" },
          ],
          "expect": { "scene": "Level_map", "mainProgress": 1 },
        }
        """;

    private static IReadOnlyList<DataError> Load(string json, string scene = "Level01_1")
    {
        // The scene's name becomes the file's name, which decides the level that object names are
        // looked up in. The repo's build.json is passed along because the expected scene is
        // checked against the build order.
        var db = TestWorld.InlineContent(($"solutions/{scene}.json", json), ("build.json", System.IO.File.ReadAllText(System.IO.Path.Combine(ContentDatabase.FindContentRoot()!, "build.json"))));
        db.TryLoad<LevelSolution>(scene, out _, out var errors);
        return errors;
    }

    [Fact]
    public void The_shipped_solutions_and_a_well_formed_one_load_clean()
    {
        Assert.Empty(Load(Good));
        var db = TestWorld.RepoContent;
        foreach (var name in db.NamesOf<LevelSolution>())
        {
            Assert.True(db.TryLoad<LevelSolution>(name, out var solution, out var errors), string.Join("\n", errors));
            Assert.Equal(name, solution!.Scene);
        }
        // Without this, the loop above would also pass if no solutions were found at all.
        Assert.Contains("Level01_1", db.NamesOf<LevelSolution>());
    }

    /// <summary>
    /// Columns are the fragment of Good, its replacement, the error's JSON path and a piece of its
    /// message. Indexes count from zero, so actions[1] is the "tilesStill" step, which many rows
    /// swap for a faulty one.
    /// </summary>
    [Theory]
    // the file's own shape
    [InlineData("\"way\": \"UpperLeft\"", "\"way\": \"UperLeft\"", "$.actions[0].way", "unknown direction 'UperLeft' (did you mean 'UpperLeft'?)")]
    [InlineData("{ \"until\": \"tilesStill\" }", "{ \"until\": \"tileStill\" }", "$.actions[1].until", "unknown condition 'tileStill' (did you mean 'tilesStill'?)")]
    [InlineData("{ \"until\": \"tilesStill\" }", "{ \"key\": \"Escap\" }", "$.actions[1].key", "unknown key 'Escap' (did you mean 'Escape'?)")]
    [InlineData("{ \"until\": \"tilesStill\" }", "{ \"swip\": \"Tiles01/T11\" }", "$.actions[1].swip", "unknown action 'swip' (did you mean 'swipe'?)")]
    [InlineData("{ \"until\": \"tilesStill\" }", "{ \"until\": \"tilesStill\", \"timout\": 3 }", "$.actions[1].timout", "unknown key 'timout' (did you mean 'timeout'?)")]
    [InlineData("{ \"until\": \"tilesStill\" }", "{ \"wait\": -1 }", "$.actions[1].wait", "expected seconds above 0")]
    [InlineData("{ \"until\": \"tilesStill\" }", "{ \"tapCell\": [1, 2] }", "$.actions[1].tapCell", "expected [board, x, y]")]
    [InlineData("\"via\": \"map\"", "\"via\": \"mapp\"", "$.start.via", "unknown way in 'mapp' (did you mean 'map'?)")]
    [InlineData("\"kind\": \"path\"", "\"kind\": \"paths\"", "$.goal.kind", "unknown goal kind 'paths' (did you mean 'path'?)")]
    [InlineData("\"mainProgress\": 1", "\"mainProgres\": 1", "$.expect.mainProgres", "unknown key 'mainProgres' (did you mean 'mainProgress'?)")]
    [InlineData("\"scene\": \"Level_map\", \"mainProgress\": 1 }", "\"scene\": \"Level_map\" }", "$.expect", "\"expect\" needs \"mainProgress\"")]
    [InlineData("\"Tiles01/T11 UpperLeft\"", "\"Tiles01/T11\"", "$.moves[0]", "a move is \"<board>/<tile> <way>\"")]
    // names against the scenes
    [InlineData("{ \"swipe\": \"Tiles01/T11\"", "{ \"swipe\": \"Tiles01/T19\"", "$.actions[0].swipe", "unknown tile 'Tiles01/T19' in scene 'Level01_1' (did you mean 'Tiles01/T11'?)")]
    [InlineData("{ \"swipe\": \"Tiles01/T11\"", "{ \"swipe\": \"Exit/LevelEnd\"", "$.actions[0].swipe", "'Exit/LevelEnd' in scene 'Level01_1' is no tile")]
    [InlineData("{ \"tap\": \"Exit/LevelEnd\" }", "{ \"tap\": \"Exit/LevelEnds\" }", "$.actions[2].tap", "unknown object 'Exit/LevelEnds' in scene 'Level01_1' (did you mean 'Exit/LevelEnd'?)")]
    [InlineData("\"to\": \"Exit/LevelEnd\"", "\"to\": \"Exit/LevelEndd\"", "$.goal.to", "unknown object 'Exit/LevelEndd'")]
    [InlineData("\"Tiles01/T11 UpperLeft\"", "\"Tiles01/T99 UpperLeft\"", "$.moves[0]", "unknown tile 'Tiles01/T99'")]
    // after "until scene" the steps look in that scene: the map has a "MapLevels", the level has no "Level_map" objects
    [InlineData("{ \"tap\": \"MapLevels\" }", "{ \"tap\": \"Tiles01/T11\" }", "$.actions[4].tap", "unknown object 'Tiles01/T11' in scene 'Level_map'")]
    [InlineData("\"scene\": \"Level_map\" }", "\"scene\": \"Level_mapp\" }", "$.actions[3].scene", "unknown scene 'Level_mapp' (did you mean 'Level_map'?)")]
    [InlineData("\"scene\": \"Level_map\", \"mainProgress\"", "\"scene\": \"BoardTest\", \"mainProgress\"", "$.expect.scene", "scene 'BoardTest' is not in the build order")]
    public void A_fault_is_reported_at_its_path_and_line_with_a_hint(string good, string bad, string path, string message)
    {
        // Replace leaves the text as it was when the fragment is missing, so this names a stale
        // row before it shows up as a missing error.
        Assert.Contains(good, Good);
        var json = Good.Replace(good, bad);
        var errors = Load(json);
        // Exactly one error must stand at this path; errors at other paths are let through.
        var e = Assert.Single(errors, x => x.JsonPath == path);
        Assert.Contains(message, e.Message);
        Assert.Equal("solutions/Level01_1.json", e.File);
        // The line is where the faulty member (or element) stands in the file.
        var lines = json.Split('\n');
        Assert.InRange(e.Line, 1, lines.Length);
        // Takes the last step of the path: "$.actions[0].way" gives "way", and "$.moves[0]" gives
        // "0". A name must stand in quotes on the reported line, which counts from 1; an index has
        // no name to look for, so only the line's range is checked.
        string key = path[(path.LastIndexOfAny(['.', '[']) + 1)..].TrimEnd(']');
        Assert.True(int.TryParse(key, out _) || lines[e.Line - 1].Contains('"' + key + '"'), $"line {e.Line} '{lines[e.Line - 1]}' does not hold {path}");
    }

    [Theory]
    // the map is no marker of itself
    [InlineData("Level_map", "{ \"start\": { \"via\": \"map\" }, \"goal\": { \"kind\": \"already\" }, \"actions\": [{ \"wait\": 1 }], \"expect\": { \"scene\": \"Level_map\", \"mainProgress\": 1 } }",
        "$.start.via", "no marker on 'Level_map' leads to 'Level_map'")]
    // a start through the map begins on a fresh profile; only a direct start writes the slot
    [InlineData("Level01_1", "{ \"start\": { \"via\": \"map\", \"slot\": { \"mainProgress\": 2 } }, \"goal\": { \"kind\": \"already\" }, \"actions\": [{ \"wait\": 1 }], \"expect\": { \"scene\": \"Level_map\", \"mainProgress\": 1 } }",
        "$.start.slot", "only a \"direct\" start writes a slot")]
    public void A_start_that_the_game_cannot_take_is_reported(string scene, string json, string path, string message)
    {
        // No filter here: the start must be the only fault, so the rest of each row's JSON has to
        // be valid.
        var e = Assert.Single(Load(json, scene));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Validate_all_reports_a_broken_solution_file()
    {
        // The closing brace in the fragment picks the swipe's "way"; in "moves" the same word is
        // followed by a bracket and stays as it is.
        var db = TestWorld.InlineContent(("solutions/Level01_1.json", Good.Replace("UpperLeft\" }", "Sideways\" }")));
        Assert.Contains(db.ValidateAll(), e => e.File == "solutions/Level01_1.json" && e.JsonPath == "$.actions[0].way");
    }
}
