using System.Globalization;
using System.Text;

namespace Shiftwood.Game.Tests.levels.solver;

/// <summary>
/// Small puzzle scenes for the search, written as content: a board of the shipped path tiles whose
/// row 1 must carry a straight path across, a "Walker" on a walk plate east of the board (+X, beyond
/// column 1) and a "Goal" on a plate west of the last column. Legend of the rows (row 1 first):
/// <c>i</c> a straight piece running across (TileI turned 90°), <c>I</c> one running along the
/// column, <c>E</c> a tile without a path, <c>#</c> a tile without a path that something stands on
/// (blocked).
/// </summary>
internal static class SolverFixture
{
    public static readonly SolutionGoal Goal = new("path", "Walker", "Goal");

    public static TestWorld Build(params string[] rows)
    {
        var world = TestWorld.FromJson(Scene(rows));
        world.Step(SolverScene.StartFrames);
        return world;
    }

    public static string Scene(string[] rows)
    {
        int width = rows[0].Length;
        var inv = CultureInfo.InvariantCulture;
        var tiles = new StringBuilder();
        for (int y = 1; y <= rows.Length; y++)
        {
            for (int x = 1; x <= width; x++)
            {
                char c = rows[y - 1][x - 1];
                string prefab = c is 'i' or 'I' ? "TileI" : "TileEmpty";
                string rotation = c == 'i' ? ", \"rotation\": [0, 90, 0]" : "";
                string blocked = c == '#' ? ", \"components\": [{ \"Tile\": { \"blocked\": true } }]" : "";
                if (tiles.Length > 0) tiles.Append(",\n");
                tiles.Append(string.Format(inv, "{{ \"prefab\": \"{0}\", \"name\": \"T{1}{2}\", \"position\": [{3}, 0, {4}]{5}{6} }}",
                    prefab, x, y, 10 - (x - 1) * 10, 10 - (y - 1) * 10, rotation, blocked));
            }
        }
        string limitsX = string.Join(", ", Enumerable.Repeat($"[1, {width}]", rows.Length));
        string limitsY = string.Join(", ", Enumerable.Repeat($"[1, {rows.Length}]", width));
        float east = 10 + 5 + 8, west = 10 - (width - 1) * 10 - 5 - 8;
        return string.Format(inv, """
            {{ "objects": [
              {{ "name": "GameManager", "components": ["GameManager"] }},
              {{ "name": "BoardManager", "components": [{{ "BoardManager": {{ "boards": [{{
                  "levelLimitsX": [{0}], "levelLimitsY": [{1}], "startBoardOffsetX": 10, "startBoardOffsetY": 10 }}] }} }}] }},
              {{ "name": "Tiles01", "children": [
            {2}
              ] }},
              {{ "name": "InputManager", "components": ["SwipeTiles"] }},
              {{ "name": "EastPlate", "position": [{3}, 0, 10],
                "components": [{{ "NavSurface": {{ "Boxes": [{{ "Center": [0, 0.06, 0], "Size": [16, 0.12, 6] }}] }} }}] }},
              {{ "name": "WestPlate", "position": [{4}, 0, 10],
                "components": [{{ "NavSurface": {{ "Boxes": [{{ "Center": [0, 0.06, 0], "Size": [16, 0.12, 6] }}] }} }}] }},
              {{ "name": "Walker", "position": [{5}, 0.12, 10] }},
              {{ "name": "Goal", "position": [{6}, 0.12, 10] }}
            ] }}
            """, limitsX, limitsY, tiles, east, west, east + 4, west - 4);
    }
}
