using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shiftwood.Game.LevelEditor;

/// <summary>
/// The board the editor made, as data: which tile template sits in which cell of board 1, turned
/// how far. It is read from the shown tiles, written to and read from the editor's save file, and
/// turned into a level scene by <see cref="LevelExport"/>.
///
/// The save file is a scene file of the content format: one object "Tiles01" whose children are
/// instances of the tile prefabs at their cells' positions (world units, column 1 and row 1 at the
/// board's offsets) and turns. Reading it checks every entry and reports each problem with its JSON
/// path; a file with any problem gives no board at all, so a half-read board never replaces a good one.
/// </summary>
public sealed class EditorBoard
{
    /// <summary>One placed tile: template index (tile type − 1), column and row (1 to 7) and its turn in degrees (0, 90, 180 or 270).</summary>
    public readonly record struct Cell(int template, int x, int y, int turn);

    /// <summary>The board object the tiles belong to, in the scene and in the file.</summary>
    public const string BoardObject = "Tiles01";

    public readonly List<Cell> cells = new();
    /// <summary>World X of column 1 and world Z of row 1 (the board's offsets).</summary>
    public int startBoardOffsetX, startBoardOffsetY;

    /// <summary>
    /// The shown tiles of board 1, in child order. Coordinates come from the tiles' positions (a tile
    /// moved in play mode is saved where it stands). Throws <see cref="LevelEditorException"/> for a
    /// tile between cells or turned off the quarter turns, or one whose type has no template.
    /// </summary>
    public static EditorBoard Read(BoardManager boards, IReadOnlyList<GameObject> templates)
    {
        if (boards.boards.Length == 0 || boards.boards[0] == null || boards.Transform.ChildCount == 0)
            throw new LevelEditorException("\"BoardManager\" describes no board");
        var board = boards.boards[0];
        var result = new EditorBoard { startBoardOffsetX = board.startBoardOffsetX, startBoardOffsetY = board.startBoardOffsetY };
        var parent = boards.Transform.GetChild(0);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.IsDestroyPending) continue;
            var tile = go.GetComponent<Tile>();
            if (tile == null) continue;
            int template = (int)tile.tileSort - 1;
            if ((uint)template >= (uint)templates.Count)
                throw new LevelEditorException($"tile '{go.Name}' is of type {tile.tileSort}, which has no template here");
            var p = go.Transform.Position;
            var (x, y) = LevelEditorCommand.SignedCoordinates(p, board);
            if (MathF.Abs(BoardManager.WorldOf(x, board.startBoardOffsetX) - p.X) > 0.01f
                || MathF.Abs(BoardManager.WorldOf(y, board.startBoardOffsetY) - p.Z) > 0.01f)
                throw new LevelEditorException($"tile '{go.Name}' stands between cells; wait until the tiles settle");
            if (x < 1 || x > LevelEditorCommand.MaxCoordinate || y < 1 || y > LevelEditorCommand.MaxCoordinate)
                throw new LevelEditorException($"tile '{go.Name}' stands off the board at ({x}, {y})");
            float yaw = go.Transform.EulerAngles.Y;
            int turn = QuarterTurn(yaw);
            if (turn < 0) throw new LevelEditorException($"tile '{go.Name}' is turned {yaw:0.#}°, not a quarter turn");
            result.cells.Add(new Cell(template, (int)x, (int)y, turn));
        }
        return result;
    }

    /// <summary>0, 90, 180 or 270 for a yaw within a hundredth of a degree of one of them; −1 otherwise.</summary>
    public static int QuarterTurn(float yaw)
    {
        float q = yaw / 90f;
        float r = MathF.Round(q);
        if (MathF.Abs(q - r) * 90f > 0.01f || !float.IsFinite(q)) return -1;
        return (((int)r % 4) + 4) % 4 * 90;
    }

    /// <summary>World position of a cell on this board (the board object sits at the world origin).</summary>
    public Vector3 PositionOf(int x, int y) =>
        new(BoardManager.WorldOf(x, startBoardOffsetX), 0f, BoardManager.WorldOf(y, startBoardOffsetY));

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The save file's text: a scene file with one tile a line, in the compact style of the content files.</summary>
    public string ToSceneFile(IReadOnlyList<string> templateNames)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  // Saved by the level editor: board 1 as placed, one tile a line (template, cell position, turn).\n");
        sb.Append("  \"objects\": [\n    { \"name\": \"").Append(BoardObject).Append("\", \"children\": [");
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            var p = PositionOf(c.x, c.y);
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("      { \"prefab\": \"").Append(templateNames[c.template]).Append("\", \"name\": \"T")
              .Append(c.x.ToString(CultureInfo.InvariantCulture)).Append(c.y.ToString(CultureInfo.InvariantCulture))
              .Append("\", \"position\": [").Append(F(p.X)).Append(", 0, ").Append(F(p.Z)).Append(']');
            if (c.turn != 0) sb.Append(", \"rotation\": [0, ").Append(c.turn.ToString(CultureInfo.InvariantCulture)).Append(", 0]");
            sb.Append(" }");
        }
        sb.Append(cells.Count == 0 ? "] }\n" : "\n    ] }\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads a save file. Every problem is one line "file: $.path: what is wrong" (or "file(line N): …"
    /// when the text is not JSON at all); any problem throws <see cref="EditorFileException"/> with all
    /// of them, and no board is returned.
    /// </summary>
    public static EditorBoard Parse(string text, string fileName, int startBoardOffsetX, int startBoardOffsetY, IReadOnlyList<string> templateNames)
    {
        var board = new EditorBoard { startBoardOffsetX = startBoardOffsetX, startBoardOffsetY = startBoardOffsetY };
        var problems = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            throw new EditorFileException(fileName, [$"{fileName}(line {line}): not a readable JSON file: {FirstSentence(e.Message)}"]);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new EditorFileException(fileName, [$"{fileName}: $: expected a scene {{\"objects\": [...]}}"]);
            int boardIndex = -1;
            int k = 0;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == BoardObject)
                {
                    boardIndex = k;
                    ReadTiles(o, $"$.objects[{k}]", fileName, board, templateNames, problems);
                    break;
                }
                k++;
            }
            if (boardIndex < 0) problems.Add($"{fileName}: $.objects: no object named \"{BoardObject}\" holds the board");
        }
        if (problems.Count > 0) throw new EditorFileException(fileName, problems);
        return board;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..(cut + 1)] : message;
    }

    private static void ReadTiles(JsonElement boardObject, string path, string file, EditorBoard board, IReadOnlyList<string> templateNames, List<string> problems)
    {
        if (!boardObject.TryGetProperty("children", out var children)) return; // an empty board is a board
        if (children.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{file}: {path}.children: expected a list of tiles");
            return;
        }
        var taken = new Dictionary<(int, int), string>();
        int i = 0;
        foreach (var t in children.EnumerateArray())
        {
            string p = $"{path}.children[{i++}]";
            if (t.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: {p}: expected a tile {{\"prefab\": ..., \"position\": [x, 0, z]}}");
                continue;
            }
            int template = -1;
            if (!t.TryGetProperty("prefab", out var prefab) || prefab.ValueKind != JsonValueKind.String)
                problems.Add($"{file}: {p}.prefab: missing; a tile names its template ({string.Join(", ", templateNames)})");
            else
            {
                for (int n = 0; n < templateNames.Count; n++) if (templateNames[n] == prefab.GetString()) template = n;
                if (template < 0)
                    problems.Add($"{file}: {p}.prefab: '{prefab.GetString()}' is not a tile the editor places ({string.Join(", ", templateNames)})");
            }
            (int x, int y)? cell = null;
            if (!t.TryGetProperty("position", out var pos) || !TryVector(pos, out var v))
                problems.Add($"{file}: {p}.position: expected [x, 0, z] in world units");
            else
                cell = CellOf(v, board, $"{file}: {p}.position", problems);
            int turn = 0;
            if (t.TryGetProperty("rotation", out var rot))
            {
                if (!TryVector(rot, out var r) || MathF.Abs(r.X) > 0.01f || MathF.Abs(r.Z) > 0.01f || (turn = QuarterTurn(r.Y)) < 0)
                {
                    problems.Add($"{file}: {p}.rotation: expected [0, y, 0] with y a quarter turn (0, 90, 180, 270)");
                    turn = 0;
                }
            }
            if (cell is not { } c || template < 0) continue;
            if (taken.TryGetValue(c, out var first))
            {
                problems.Add($"{file}: {p}: cell ({c.x}, {c.y}) already holds the tile at {first}");
                continue;
            }
            taken[c] = p;
            board.cells.Add(new Cell(template, c.x, c.y, turn));
        }
    }

    private static bool TryVector(JsonElement e, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return false;
        Span<float> f = stackalloc float[3];
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e6) return false;
            f[i++] = (float)d;
        }
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    private static (int x, int y)? CellOf(Vector3 v, EditorBoard board, string where, List<string> problems)
    {
        float fx = (board.startBoardOffsetX - v.X) / BoardManager.TileSpacing + 1f;
        float fy = (board.startBoardOffsetY - v.Z) / BoardManager.TileSpacing + 1f;
        float rx = MathF.Round(fx), ry = MathF.Round(fy);
        if (MathF.Abs(fx - rx) > 0.001f || MathF.Abs(fy - ry) > 0.001f || MathF.Abs(v.Y) > 0.001f)
        {
            problems.Add($"{where}: [{F(v.X)}, {F(v.Y)}, {F(v.Z)}] is not on a cell (cells lie 10 apart from [{board.startBoardOffsetX}, 0, {board.startBoardOffsetY}], height 0)");
            return null;
        }
        int max = LevelEditorCommand.MaxCoordinate;
        if (rx < 1 || rx > max || ry < 1 || ry > max)
        {
            problems.Add($"{where}: [{F(v.X)}, {F(v.Y)}, {F(v.Z)}] is cell ({rx}, {ry}), off the board (columns and rows 1 to {max})");
            return null;
        }
        return ((int)rx, (int)ry);
    }
}
