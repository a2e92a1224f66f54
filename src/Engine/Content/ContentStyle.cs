using System.Globalization;
using System.Text;

namespace Shiftwood.Engine;

/// <summary>
/// The one layout every content file is written in, so a scene reads on a screen or two and a diff
/// shows what changed rather than how it was indented. <see cref="Format"/> rewrites a JSONC text;
/// a file is in style when formatting leaves it unchanged.
/// <para><b>The style.</b> An array or object that fits on its line (about <see cref="Width"/>
/// columns) and holds no comment stays on one line: <c>[0, 90, 0]</c>, <c>{ "Tile": { "most": true } }</c>.
/// Otherwise each property or element goes on its own line, two spaces deeper; a list of plain values
/// that does not fit is filled line by line. Grid rows (<c>"rows"</c>) stand one under the other, so
/// the board reads as the player sees it. Comments stay where they were, before or after their value;
/// a blank line between two entries is kept. Fractions are written with the fewest digits that give
/// the same single-precision value (<c>1.2800000000000002</c> becomes <c>1.28</c>); whole numbers and
/// strings are left as written.</para>
/// </summary>
public static class ContentStyle
{
    /// <summary>Columns a line may take before its value is spread over several lines.</summary>
    public const int Width = 110;

    /// <summary>The text in the content style; null with <paramref name="error"/> when it is not JSONC the loader would read.</summary>
    public static string? Format(string text, out string? error)
    {
        try
        {
            var doc = new Parser(text).ParseDocument();
            error = null;
            return new Printer().Print(doc);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Every JSON file under <paramref name="root"/>, relative and with forward slashes, in ordinal order.</summary>
    public static IReadOnlyList<string> Files(string root)
    {
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
            list.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>A finding for every file under <paramref name="root"/> that is not in the style (or cannot be read as JSONC).</summary>
    public static IReadOnlyList<DataError> Check(string root)
    {
        var errors = new List<DataError>();
        foreach (var file in Files(root))
        {
            var text = ReadText(Path.Combine(root, file));
            var formatted = Format(text, out var error);
            if (formatted == null) errors.Add(new DataError(file, "$", 0, "cannot be formatted: " + error));
            else if (formatted != text) errors.Add(new DataError(file, "$", FirstDifferentLine(text, formatted), "not in the compact content style (run --format-content)"));
        }
        return errors;
    }

    /// <summary>
    /// Rewrites every file under <paramref name="root"/> (or only those of <paramref name="only"/>, relative
    /// to it) that is not in the style; the files changed, and those that could not be read.
    /// </summary>
    public static (IReadOnlyList<string> changed, IReadOnlyList<DataError> failed) FormatAll(string root, IReadOnlyList<string>? only = null)
    {
        var changed = new List<string>();
        var failed = new List<DataError>();
        foreach (var file in only ?? Files(root))
        {
            var path = Path.Combine(root, file);
            var text = ReadText(path);
            var formatted = Format(text, out var error);
            if (formatted == null) { failed.Add(new DataError(file, "$", 0, "left as it is: " + error)); continue; }
            if (formatted == text) continue;
            File.WriteAllText(path, formatted, new UTF8Encoding(false));
            changed.Add(file);
        }
        return (changed, failed);
    }

    private static string ReadText(string path) => Encoding.UTF8.GetString(ContentFiles.StripBom(File.ReadAllBytes(path)));

    private static int FirstDifferentLine(string a, string b)
    {
        int line = 1;
        for (int i = 0; i < a.Length && i < b.Length; i++)
        {
            if (a[i] != b[i]) return line;
            if (a[i] == '\n') line++;
        }
        return line;
    }

    // ---------------- the tree, with its comments ----------------

    private abstract class Node
    {
        /// <summary>Comments on their own lines before the value (or its key).</summary>
        public readonly List<string> Leading = new();
        /// <summary>Comments after the value on its last line.</summary>
        public readonly List<string> Trailing = new();
        public bool BlankBefore;
        /// <summary>The key when the node is an object property (its raw text, quotes included).</summary>
        public string? Key;
    }

    private sealed class Scalar(string text) : Node
    {
        public readonly string Text = text;
    }

    private sealed class Container(bool isObject) : Node
    {
        public readonly bool IsObject = isObject;
        public readonly List<Node> Items = new();
        /// <summary>Comments after the last entry, before the closing bracket.</summary>
        public readonly List<string> Dangling = new();

        public bool HasComments()
        {
            if (Dangling.Count > 0) return true;
            foreach (var item in Items)
            {
                if (item.Leading.Count > 0 || item.Trailing.Count > 0) return true;
                if (item is Container c && c.HasComments()) return true;
            }
            return false;
        }
    }

    private sealed class Document
    {
        public readonly List<string> Header = new();
        public Node Root = null!;
        public readonly List<string> Footer = new();
    }

    // ---------------- reading ----------------

    private enum Tok { Punct, String, Number, Literal, Comment, End }

    private readonly record struct Token(Tok Kind, string Text, int Line, int EndLine);

    private sealed class Parser
    {
        private readonly List<Token> _tokens = new();
        private int _at;
        private int _lastLine; // last line of the previous non-comment token

        public Parser(string text) => Tokenize(text);

        private void Tokenize(string s)
        {
            int i = 0, line = 1;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n') { line++; i++; continue; }
                if (char.IsWhiteSpace(c)) { i++; continue; }
                int start = i, startLine = line;
                if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
                {
                    while (i < s.Length && s[i] != '\n') i++;
                    _tokens.Add(new Token(Tok.Comment, s[start..i].TrimEnd(), startLine, startLine));
                    continue;
                }
                if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
                {
                    int close = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    if (close < 0) throw new FormatException($"line {line}: a /* comment is never closed");
                    for (int k = i; k < close; k++) if (s[k] == '\n') line++;
                    i = close + 2;
                    _tokens.Add(new Token(Tok.Comment, s[start..i], startLine, line));
                    continue;
                }
                if (c is '{' or '}' or '[' or ']' or ':' or ',')
                {
                    _tokens.Add(new Token(Tok.Punct, c.ToString(), line, line));
                    i++;
                    continue;
                }
                if (c == '"')
                {
                    i++;
                    while (i < s.Length && s[i] != '"')
                    {
                        if (s[i] == '\\') i++;
                        else if (s[i] == '\n') throw new FormatException($"line {line}: a string runs past the end of its line");
                        i++;
                    }
                    if (i >= s.Length) throw new FormatException($"line {line}: a string is never closed");
                    i++;
                    _tokens.Add(new Token(Tok.String, s[start..i], line, line));
                    continue;
                }
                if (c == '-' || char.IsAsciiDigit(c))
                {
                    i++;
                    while (i < s.Length && (char.IsAsciiDigit(s[i]) || s[i] is '.' or 'e' or 'E' or '+' or '-')) i++;
                    _tokens.Add(new Token(Tok.Number, s[start..i], line, line));
                    continue;
                }
                if (char.IsAsciiLetter(c))
                {
                    while (i < s.Length && char.IsAsciiLetter(s[i])) i++;
                    var word = s[start..i];
                    if (word is not ("true" or "false" or "null")) throw new FormatException($"line {line}: unexpected '{word}'");
                    _tokens.Add(new Token(Tok.Literal, word, line, line));
                    continue;
                }
                throw new FormatException($"line {line}: unexpected '{c}'");
            }
            _tokens.Add(new Token(Tok.End, "", line, line));
        }

        private Token Peek => _tokens[_at];

        private Token Next()
        {
            var t = _tokens[_at++];
            if (t.Kind != Tok.Comment) _lastLine = t.EndLine;
            return t;
        }

        private Token Expect(string punct)
        {
            var t = Next();
            if (t.Kind != Tok.Punct || t.Text != punct) throw new FormatException($"line {t.Line}: expected '{punct}', found '{t.Text}'");
            return t;
        }

        /// <summary>Comments that follow on the line of <paramref name="owner"/>'s end go to it; the rest lead the next entry.</summary>
        private void TakeComments(Node? owner, List<string> leading, ref bool blank)
        {
            int previous = _lastLine;
            while (Peek.Kind == Tok.Comment)
            {
                var t = Next();
                if (owner != null && t.Line == previous && leading.Count == 0) owner.Trailing.Add(t.Text);
                else
                {
                    if (leading.Count == 0 && t.Line > previous + 1) blank = true;
                    leading.Add(t.Text);
                }
                previous = t.EndLine;
            }
            if (leading.Count == 0 && Peek.Kind != Tok.End && Peek.Line > _lastLine + 1) blank = true;
        }

        public Document ParseDocument()
        {
            var doc = new Document();
            bool blank = false;
            TakeComments(null, doc.Header, ref blank);
            doc.Root = ParseValue();
            doc.Root.BlankBefore = blank;
            while (Peek.Kind == Tok.Comment) doc.Footer.Add(Next().Text);
            if (Peek.Kind != Tok.End) throw new FormatException($"line {Peek.Line}: more after the document's value: '{Peek.Text}'");
            return doc;
        }

        private Node ParseValue()
        {
            var t = Next();
            switch (t.Kind)
            {
                case Tok.String: case Tok.Literal: return new Scalar(t.Text);
                case Tok.Number: return new Scalar(Number(t.Text, t.Line));
                case Tok.Punct when t.Text is "{" or "[": return ParseContainer(t.Text == "{");
                default: throw new FormatException($"line {t.Line}: expected a value, found '{t.Text}'");
            }
        }

        private Container ParseContainer(bool isObject)
        {
            var c = new Container(isObject);
            string close = isObject ? "}" : "]";
            Node? previous = null;
            while (true)
            {
                var leading = new List<string>();
                bool blank = false;
                TakeComments(previous, leading, ref blank);
                if (Peek.Kind == Tok.Punct && Peek.Text == close)
                {
                    c.Dangling.AddRange(leading);
                    Next();
                    return c;
                }
                if (previous != null)
                {
                    // A comma may sit on its own, or after a comment that trails the previous entry.
                    Expect(",");
                    TakeComments(previous, leading, ref blank);
                    if (Peek.Kind == Tok.Punct && Peek.Text == close)
                    {
                        c.Dangling.AddRange(leading);
                        Next();
                        return c;
                    }
                }
                string? key = null;
                if (isObject)
                {
                    var k = Next();
                    if (k.Kind != Tok.String) throw new FormatException($"line {k.Line}: expected a key, found '{k.Text}'");
                    key = k.Text;
                    Expect(":");
                    while (Peek.Kind == Tok.Comment) leading.Add(Next().Text);
                }
                var value = ParseValue();
                value.Key = key;
                value.Leading.InsertRange(0, leading);
                value.BlankBefore = blank && c.Items.Count > 0;
                c.Items.Add(value);
                previous = value;
            }
        }

        /// <summary>Fractions to the fewest digits of the same single-precision value; whole numbers as written.</summary>
        private static string Number(string text, int line)
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d))
                throw new FormatException($"line {line}: '{text}' is not a number");
            if (text.IndexOfAny(['.', 'e', 'E']) < 0) return text;
            float f = (float)d;
            if (!float.IsFinite(f)) return text;
            var s = f.ToString("R", CultureInfo.InvariantCulture);
            if (s.IndexOfAny(['.', 'E']) < 0) s += ".0";
            return s;
        }
    }

    // ---------------- writing ----------------

    private sealed class Printer
    {
        private readonly StringBuilder _out = new();

        public string Print(Document doc)
        {
            foreach (var c in doc.Header) _out.Append(c).Append('\n');
            if (doc.Root.BlankBefore && doc.Header.Count > 0) _out.Append('\n');
            Write(doc.Root, 0, 0);
            _out.Append('\n');
            foreach (var c in doc.Footer) _out.Append(c).Append('\n');
            return _out.ToString();
        }

        /// <summary>One line for a value holding no comment, or null.</summary>
        private static string? Inline(Node node)
        {
            if (node is Scalar s) return s.Text;
            var c = (Container)node;
            if (c.HasComments() || IsRows(c)) return null;
            if (c.Items.Count == 0) return c.IsObject ? "{}" : "[]";
            var sb = new StringBuilder(c.IsObject ? "{ " : "[");
            for (int i = 0; i < c.Items.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                var item = c.Items[i];
                if (item.Key != null) sb.Append(item.Key).Append(": ");
                if (Inline(item) is not { } one) return null;
                sb.Append(one);
            }
            sb.Append(c.IsObject ? " }" : "]");
            return sb.ToString();
        }

        private static bool IsRows(Container c) =>
            c is { IsObject: false, Key: "\"rows\"", Items.Count: > 1 } && c.Items.TrueForAll(i => i is Scalar { Text: ['"', ..] } && i.Leading.Count == 0 && i.Trailing.Count == 0);

        /// <summary>Writes <paramref name="node"/> starting at <paramref name="column"/>; <paramref name="suffix"/> is what follows it on its last line (",").</summary>
        private void Write(Node node, int indent, int column, int suffix = 0)
        {
            if (node is Container rows && IsRows(rows))
            {
                var pad = new string(' ', column + 1);
                _out.Append('[');
                for (int i = 0; i < rows.Items.Count; i++)
                {
                    if (i > 0) _out.Append(",\n").Append(pad);
                    _out.Append(((Scalar)rows.Items[i]).Text);
                }
                _out.Append(']');
                return;
            }
            var one = Inline(node);
            if (one != null && (node is Scalar || column + one.Length + suffix <= Width))
            {
                _out.Append(one);
                return;
            }
            var c = (Container)node;
            var inner = new string(' ', indent + 2);
            if (!c.IsObject && PackedValues(c, indent, out var lines))
            {
                _out.Append("[\n");
                for (int i = 0; i < lines.Count; i++) _out.Append(inner).Append(lines[i]).Append(i < lines.Count - 1 ? ",\n" : "\n");
                _out.Append(' ', indent).Append(']');
                return;
            }
            _out.Append(c.IsObject ? "{\n" : "[\n");
            // Short properties share a line (name, tag, position, rotation…); elements of a list and
            // anything spread over lines stand on their own.
            int lineEnd = -1; // column where the open line ends, or −1 when no line is open
            for (int i = 0; i < c.Items.Count; i++)
            {
                var item = c.Items[i];
                bool last = i == c.Items.Count - 1;
                int comma = last ? 0 : 1;
                var text = c.IsObject && item.Leading.Count == 0 && !item.BlankBefore && Inline(item) is { } v ? item.Key + ": " + v : null;
                if (lineEnd >= 0 && text != null && lineEnd + 1 + text.Length + comma <= Width)
                {
                    _out.Append(' ').Append(text);
                    lineEnd += 1 + text.Length;
                }
                else
                {
                    if (lineEnd >= 0) _out.Append('\n');
                    if (item.BlankBefore) _out.Append('\n');
                    foreach (var comment in item.Leading) _out.Append(inner).Append(comment).Append('\n');
                    _out.Append(inner);
                    int at = indent + 2;
                    if (item.Key != null)
                    {
                        _out.Append(item.Key).Append(": ");
                        at += item.Key.Length + 2;
                    }
                    int before = _out.Length;
                    Write(item, indent + 2, at, comma);
                    bool spread = false;
                    for (int k = before; k < _out.Length; k++) if (_out[k] == '\n') { spread = true; break; }
                    lineEnd = c.IsObject && !spread ? at + (_out.Length - before) : int.MaxValue / 2;
                }
                if (!last) _out.Append(',');
                lineEnd += comma;
                if (item.Trailing.Count > 0)
                {
                    foreach (var comment in item.Trailing) _out.Append(' ').Append(comment);
                    lineEnd = int.MaxValue / 2;
                }
            }
            if (lineEnd >= 0) _out.Append('\n');
            foreach (var comment in c.Dangling) _out.Append(inner).Append(comment).Append('\n');
            _out.Append(' ', indent).Append(c.IsObject ? '}' : ']');
        }

        /// <summary>A list of plain values, comment-free, filled into lines of at most <see cref="Width"/> columns.</summary>
        private static bool PackedValues(Container c, int indent, out List<string> lines)
        {
            lines = new List<string>();
            if (c.HasComments() || c.Items.Count == 0 || !c.Items.TrueForAll(i => i is Scalar)) return false;
            var line = new StringBuilder();
            int room = Width - indent - 2;
            foreach (var item in c.Items)
            {
                var text = ((Scalar)item).Text;
                if (line.Length > 0 && line.Length + 2 + text.Length + 1 > room)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(", ");
                line.Append(text);
            }
            lines.Add(line.ToString());
            return true;
        }
    }
}
