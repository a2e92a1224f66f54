using System.Globalization;
using System.Text;

namespace Shiftwood.Game.LevelEditor;

/// <summary>
/// Turns the editor's board into the start of a level scene, written the way our level scenes are
/// written: an intent comment, the skeleton (cameras, light, game manager, board manager with the
/// line limits of the board, input, fade), then the board as a grid with a legend, turned tiles as
/// overrides of their cells. A designer copies the file into the content's scenes folder under the
/// level's name and adds the hero, the exit and the story.
/// </summary>
public static class LevelExport
{
    /// <summary>Legend letter of each template index (tile type − 1): empty, straight, corner.</summary>
    private static readonly char[] Letters = ['E', 'I', 'L'];

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The scene text; throws <see cref="LevelEditorException"/> for an empty board, which would be no level at all.</summary>
    public static string ToLevelScene(EditorBoard board, IReadOnlyList<string> templateNames)
    {
        if (board.cells.Count == 0) throw new LevelEditorException("the board is empty; place tiles before exporting");
        int maxX = 0, maxY = 0, minX = int.MaxValue, minY = int.MaxValue;
        foreach (var c in board.cells)
        {
            maxX = Math.Max(maxX, c.x); maxY = Math.Max(maxY, c.y);
            minX = Math.Min(minX, c.x); minY = Math.Min(minY, c.y);
        }
        var grid = new char[maxY, maxX];
        for (int y = 0; y < maxY; y++) for (int x = 0; x < maxX; x++) grid[y, x] = '.';
        var used = new SortedSet<int>();
        foreach (var c in board.cells)
        {
            grid[c.y - 1, c.x - 1] = Letters[c.template];
            used.Add(c.template);
        }

        // The world centre of the tiles, so the camera frames the board wherever on the grid it was built.
        var lo = board.PositionOf(minX, minY);
        var hi = board.PositionOf(maxX, maxY);
        var centre = (lo + hi) / 2f;
        float span = Math.Max(maxX - minX, maxY - minY) + 1;
        float size = MathF.Round(Math.Max(20f, span * 6.5f + 8f));
        // The isometric view of the other boards: 114.7 units back along each axis from what it looks at.
        var cam = centre + new Vector3(114.7f, 114.7f, 114.7f);

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  // Made in the level editor: ").Append(N(board.cells.Count)).Append(" tiles on a ")
          .Append(N(maxX - minX + 1)).Append(" × ").Append(N(maxY - minY + 1)).Append(" board.\n");
        sb.Append("  // Write here the level's one idea, and how the puzzle is solved.\n");
        sb.Append("  \"objects\": [\n");
        sb.Append("    // ---- skeleton\n");
        sb.Append("    { \"name\": \"Main Camera\", \"tag\": \"MainCamera\",\n");
        sb.Append("      \"position\": [").Append(N(cam.X)).Append(", ").Append(N(cam.Y)).Append(", ").Append(N(cam.Z)).Append("], \"rotation\": [35.26, 225, 0],\n");
        sb.Append("      \"components\": [\n");
        sb.Append("        { \"Camera\": { \"Orthographic\": true, \"OrthographicSize\": ").Append(N(size)).Append(", \"NearClipPlane\": 1, \"FarClipPlane\": 600,\n");
        sb.Append("            \"ClearFlags\": \"SolidColor\", \"BackgroundColor\": \"#9FB7C9FF\" } }\n");
        sb.Append("      ] },\n");
        sb.Append("    { \"name\": \"UIcam\",\n");
        sb.Append("      \"components\": [{ \"Camera\": { \"IsUiCamera\": true, \"Depth\": 10, \"ClearFlags\": \"DepthOnly\" } }] },\n");
        sb.Append("    { \"name\": \"Sun\", \"rotation\": [50, 200, 0],\n");
        sb.Append("      \"components\": [{ \"Light\": { \"Type\": \"Directional\", \"Color\": \"#FFF4E0FF\", \"Intensity\": 1.1 } }] },\n");
        sb.Append("    { \"name\": \"GameManager\", \"components\": [\"GameManager\"] },\n");
        sb.Append("    { \"name\": \"BoardManager\", \"components\": [{ \"BoardManager\": { \"boards\": [{\n");
        sb.Append("        \"levelLimitsX\": ").Append(Limits(board, maxY, byRow: true)).Append(",\n");
        sb.Append("        \"levelLimitsY\": ").Append(Limits(board, maxX, byRow: false)).Append(",\n");
        sb.Append("        \"startBoardOffsetX\": ").Append(N(board.startBoardOffsetX)).Append(", \"startBoardOffsetY\": ").Append(N(board.startBoardOffsetY)).Append(" }] } }] },\n");
        sb.Append("    { \"name\": \"InputManager\", \"components\": [\"GestureRecognizer\", { \"SwipeTiles\": { \"tileDownTime\": 0.12 } },\n");
        sb.Append("        { \"DragTiles\": { \"startSpeed\": 10, \"startRotationSpeed\": 10, \"lastTileDepth\": -4 } }] },\n");
        sb.Append("    { \"prefab\": \"FadeCanvas\" },\n\n");

        sb.Append("    // ---- board\n");
        sb.Append("    { \"name\": \"").Append(EditorBoard.BoardObject).Append("\", \"children\": [{ \"grid\": {\n");
        sb.Append("        // ");
        bool first = true;
        foreach (int t in used)
        {
            if (!first) sb.Append(", ");
            sb.Append(Letters[t]).Append(" = ").Append(templateNames[t]);
            first = false;
        }
        sb.Append(", . = no tile\n");
        sb.Append("        \"cells\": { ");
        first = true;
        foreach (int t in used)
        {
            if (!first) sb.Append(", ");
            sb.Append('"').Append(Letters[t]).Append("\": \"").Append(templateNames[t]).Append('"');
            first = false;
        }
        sb.Append(" },\n");
        sb.Append("        \"rows\": [");
        for (int y = 0; y < maxY; y++)
        {
            if (y > 0) sb.Append(",\n                 ");
            sb.Append('"');
            for (int x = 0; x < maxX; x++) sb.Append(grid[y, x]);
            sb.Append('"');
        }
        sb.Append("],\n");
        sb.Append("        \"origin\": [").Append(N(board.startBoardOffsetX)).Append(", 0, ").Append(N(board.startBoardOffsetY))
          .Append("], \"step\": [-10, -10], \"name\": \"T{x}{y}\"");
        var turned = board.cells.Where(c => c.turn != 0).OrderBy(c => c.y).ThenBy(c => c.x).ToList();
        if (turned.Count > 0)
        {
            sb.Append(",\n        \"overrides\": {");
            for (int i = 0; i < turned.Count; i++)
            {
                var c = turned[i];
                sb.Append(i == 0 ? " " : ",\n                       ");
                sb.Append("\"T").Append(N(c.x)).Append(N(c.y)).Append("\": { \"rotation\": [0, ").Append(N(c.turn)).Append(", 0] }");
            }
            sb.Append(" }");
        }
        sb.Append(" } }] }\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The board's line limits: for each row (or column) from 1, the lowest and highest column (or
    /// row) holding a tile; [0, 0] for a line without tiles.
    /// </summary>
    private static string Limits(EditorBoard board, int lines, bool byRow)
    {
        var sb = new StringBuilder("[");
        for (int line = 1; line <= lines; line++)
        {
            int lo = int.MaxValue, hi = 0;
            foreach (var c in board.cells)
            {
                if ((byRow ? c.y : c.x) != line) continue;
                int along = byRow ? c.x : c.y;
                lo = Math.Min(lo, along);
                hi = Math.Max(hi, along);
            }
            if (hi == 0) lo = 0;
            if (line > 1) sb.Append(", ");
            sb.Append('[').Append(N(lo)).Append(", ").Append(N(hi)).Append(']');
        }
        return sb.Append(']').ToString();
    }
}
