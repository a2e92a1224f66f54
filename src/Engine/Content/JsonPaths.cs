using System.Text;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// A JSON path as a chain of steps ("$.objects[7].prefab"), formatted only when an error needs it:
/// the compiler makes one per node it visits, and nearly all of them are never printed.
/// </summary>
internal sealed class JPath
{
    public static readonly JPath Root = new(null, null, -1);

    private readonly JPath? _parent;
    private readonly string? _key;
    private readonly int _index;

    private JPath(JPath? parent, string? key, int index)
    {
        _parent = parent;
        _key = key;
        _index = index;
    }

    public JPath Key(string key) => new(this, key, -1);
    public JPath Index(int index) => new(this, null, index);

    public override string ToString()
    {
        if (_parent == null) return "$";
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    private void Append(StringBuilder sb)
    {
        if (_parent == null) { sb.Append('$'); return; }
        _parent.Append(sb);
        if (_key != null) AppendKey(sb, _key);
        else sb.Append('[').Append(_index).Append(']');
    }

    /// <summary>".name" for plain identifiers, "['odd key']" for anything else (dotted type names, grid cells).</summary>
    internal static void AppendKey(StringBuilder sb, string key)
    {
        bool plain = key.Length > 0 && (char.IsAsciiLetter(key[0]) || key[0] == '_');
        for (int i = 1; plain && i < key.Length; i++)
            plain = char.IsAsciiLetterOrDigit(key[i]) || key[i] == '_';
        if (plain) sb.Append('.').Append(key);
        else sb.Append("['").Append(key.Replace("\\", "\\\\").Replace("'", "\\'")).Append("']");
    }
}

/// <summary>
/// Maps JSON paths of one file to line numbers. System.Text.Json's DOM keeps no positions, so
/// the file is read once more with a token reader when the first error of the file needs a line.
/// A member's line is the line of its key; an array element's line is where the element starts.
/// </summary>
internal sealed class JsonLineIndex
{
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    public JsonLineIndex(byte[] utf8)
    {
        var newlines = new List<int>();
        for (int i = 0; i < utf8.Length; i++) if (utf8[i] == (byte)'\n') newlines.Add(i);

        int LineAt(long offset)
        {
            int idx = newlines.BinarySearch((int)offset);
            return (idx < 0 ? ~idx : idx) + 1;
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One frame per open container: its path, and for arrays the next element index.
        var paths = new List<string>();
        var nextIndex = new List<int>();
        string? pendingKey = null;
        var sb = new StringBuilder();
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    sb.Clear().Append(paths[^1]);
                    JPath.AppendKey(sb, reader.GetString() ?? "");
                    pendingKey = sb.ToString();
                    _lines.TryAdd(pendingKey, LineAt(reader.TokenStartIndex));
                    continue;
                }
                if (token == JsonTokenType.EndObject || token == JsonTokenType.EndArray)
                {
                    paths.RemoveAt(paths.Count - 1);
                    nextIndex.RemoveAt(nextIndex.Count - 1);
                    continue;
                }
                // A value: name its path.
                string path;
                if (paths.Count == 0) path = "$";
                else if (nextIndex[^1] >= 0)
                {
                    path = paths[^1] + "[" + nextIndex[^1] + "]";
                    nextIndex[^1]++;
                    _lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                }
                else path = pendingKey ?? paths[^1];
                if (paths.Count == 0) _lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                if (token == JsonTokenType.StartObject) { paths.Add(path); nextIndex.Add(-1); }
                else if (token == JsonTokenType.StartArray) { paths.Add(path); nextIndex.Add(0); }
            }
        }
        catch (JsonException)
        {
            // The document was already reported as broken; keep the lines found so far.
        }
    }

    /// <summary>The line of the path, or of its nearest ancestor the index knows (for example a cell inside a grid row); 0 if none.</summary>
    public int LineOf(string path)
    {
        while (true)
        {
            if (_lines.TryGetValue(path, out int line)) return line;
            int cut = LastStep(path);
            if (cut <= 0) return 0;
            path = path[..cut];
        }
    }

    private static int LastStep(string path)
    {
        if (path.EndsWith(']'))
        {
            // "[3]" or "['key']": find the opening bracket that is not inside the quoted key.
            if (path.EndsWith("']", StringComparison.Ordinal))
            {
                int q = path.LastIndexOf("['", StringComparison.Ordinal);
                return q;
            }
            return path.LastIndexOf('[');
        }
        return path.LastIndexOf('.');
    }
}
