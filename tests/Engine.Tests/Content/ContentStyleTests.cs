/*
 * Tests the JSON formatter twice over: on small written cases with exact expected text, and on the
 * content found under the content root. Local cases go through a helper that turns a refusal into
 * a test failure carrying the formatter's own error. The pass over real content formats each text,
 * formats the result again, then compares the parsed values and the comments of the two versions.
 * Values are compared by a recursive walk, comments by a separate token reader, because the parsed
 * document holds no comments.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Content;

/// <summary>The compact content style: what goes on one line, what spreads, and what must survive a rewrite (comments, values).</summary>
public sealed class ContentStyleTests
{
    /// <summary>
    /// For input that must be accepted: a null result fails the test and shows the formatter's
    /// error, so callers can use the returned text without a check. Tests of refused input call
    /// ContentStyle.Format directly instead.
    /// </summary>
    private static string Format(string text)
    {
        var formatted = ContentStyle.Format(text, out var error);
        Assert.True(formatted != null, error);
        return formatted!;
    }

    /// <summary>
    /// Each row is the reason, the input and the exact output, final newline included. The reason
    /// only appears in the failure message. In the long-list row the first line holds 100 to 120:
    /// two spaces, 21 three-digit numbers, 20 separators and a comma make 106 characters, and one
    /// more number would make 111, so the row pins where a line breaks.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "a value spread over lines that fits goes on one line",
            "{\n \"position\": [\n  10,\n  0,\n  10\n ],\n \"Tile\": {\n  \"most\": true\n }\n}",
            "{ \"position\": [10, 0, 10], \"Tile\": { \"most\": true } }\n"
        },
        {
            "fractions take the fewest digits of their single-precision value; whole numbers and 1.0 stay as written",
            "[1.2800000000000002, 0.30000001192092896, 1.0, 8192, -0.5]",
            "[1.28, 0.3, 1.0, 8192, -0.5]\n"
        },
        {
            "comments before, after and at the end of entries stay with them, and force the lines apart",
            "// the file's own note\n{ // opening\n  \"a\": 1, // after a\n  /* before b */ \"b\": [1, 2]\n  // last words\n}",
            "// the file's own note\n{\n  // opening\n  \"a\": 1, // after a\n  /* before b */\n  \"b\": [1, 2]\n  // last words\n}\n"
        },
        {
            "grid rows stand one under the other, the board as the player sees it",
            "{ \"grid\": { \"rows\": [\"iEl\", \"EIJ\"], \"name\": \"T{x}{y}\" } }",
            "{\n  \"grid\": {\n    \"rows\": [\"iEl\",\n             \"EIJ\"],\n    \"name\": \"T{x}{y}\"\n  }\n}\n"
        },
        {
            "short properties share a line; a blank line between entries is kept",
            "{\"objects\": [{\"name\": \"A\", \"position\": [1, 2, 3], \"children\": [{\"name\": \"Child\", \"components\": [\"BoxCollider\", \"MeshRenderer\", \"MeshFilter\"]}]},\n\n {\"name\": \"B\"}]}",
            "{\n  \"objects\": [\n    {\n      \"name\": \"A\", \"position\": [1, 2, 3],\n      \"children\": [{ \"name\": \"Child\", \"components\": [\"BoxCollider\", \"MeshRenderer\", \"MeshFilter\"] }]\n    },\n\n    { \"name\": \"B\" }\n  ]\n}\n"
        },
        {
            "a long list of plain values fills its lines",
            "[" + string.Join(", ", Enumerable.Range(100, 40)) + "]",
            "[\n  " + string.Join(", ", Enumerable.Range(100, 21)) + ",\n  " + string.Join(", ", Enumerable.Range(121, 19)) + "\n]\n"
        },
        {
            "trailing commas are dropped",
            "{ \"a\": [1, 2,], }",
            "{ \"a\": [1, 2] }\n"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_style_writes(string why, string input, string expected)
    {
        Assert.True(expected == Format(input), $"{why}:\n{Format(input)}");
        // Formatting the expected text must return it unchanged, which also catches a row whose
        // expected text is not itself in the style.
        Assert.Equal(expected, Format(expected)); // and it leaves its own output alone
    }

    /// <summary>
    /// The message is matched as a fragment, so the wording around it may change, but the result
    /// must be null rather than partly formatted text.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1 ", "expected")]
    [InlineData("{ \"a\": \"open }", "never closed")]
    [InlineData("{ \"a\": nope }", "unexpected 'nope'")]
    [InlineData("/* never closed { }", "never closed")]
    public void Text_the_loader_would_not_read_is_refused_not_mangled(string input, string message)
    {
        Assert.Null(ContentStyle.Format(input, out var error));
        Assert.Contains(message, error);
    }

    /// <summary>Every shipped file, formatted: the same values (to single precision), every comment, and a second pass changes nothing.</summary>
    [Fact]
    public void Every_shipped_content_file_is_in_the_compact_style()
    {
        var faults = ContentStyle.Check(ContentDatabase.FindContentRoot()!);
        // All faults are joined into one message, so a single run shows every file to reformat.
        Assert.True(faults.Count == 0, "not in the content style (dotnet run --project src/Desktop -- --format-content FILE...):\n"
            + string.Join("\n", faults));
    }

    [Fact]
    public void Formatting_the_shipped_content_keeps_its_values_and_comments_and_is_stable()
    {
        var root = ContentDatabase.FindContentRoot()!;
        // Content may hold comments and trailing commas, which the parser rejects by default.
        // Skipping the comments here is why they need a comparison of their own.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in ContentStyle.Files(root))
        {
            var text = File.ReadAllText(Path.Combine(root, file));
            var once = Format(text);
            Assert.True(once == Format(once), $"{file}: a second pass changes it");
            using var before = JsonDocument.Parse(text, options);
            using var after = JsonDocument.Parse(once, options);
            AssertSame(file, "$", before.RootElement, after.RootElement);
            Assert.True(Comments(text).SequenceEqual(Comments(once)), $"{file}: comments changed");
        }
    }

    /// <summary>
    /// Collects comment texts in reading order, so a lost, doubled or reordered comment makes the
    /// lists differ. The text comes without its delimiters and is trimmed, so moving a comment to
    /// another line or indentation does not count as a change.
    /// </summary>
    private static List<string> Comments(string text)
    {
        var found = new List<string>();
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.Comment) found.Add(reader.GetComment().Trim());
        return found;
    }

    /// <summary>
    /// Walks both trees in step and extends the path as it goes, so a failure names the exact spot,
    /// such as $.objects[0].position[2]. The kinds are compared first because the accessors below
    /// throw on the wrong kind; true and false are separate kinds, so a flipped flag fails there.
    /// </summary>
    private static void AssertSame(string file, string path, JsonElement a, JsonElement b)
    {
        Assert.True(a.ValueKind == b.ValueKind, $"{file} {path}: {a.ValueKind} became {b.ValueKind}");
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                var pa = a.EnumerateObject().ToList();
                var pb = b.EnumerateObject().ToList();
                // Names are compared as a sequence, so key order and repeated keys count too. It
                // also guarantees equal counts, which the indexing of pb in the loop below relies
                // on.
                Assert.True(pa.Select(p => p.Name).SequenceEqual(pb.Select(p => p.Name)), $"{file} {path}: keys changed");
                for (int i = 0; i < pa.Count; i++) AssertSame(file, path + "." + pa[i].Name, pa[i].Value, pb[i].Value);
                break;
            case JsonValueKind.Array:
                Assert.True(a.GetArrayLength() == b.GetArrayLength(), $"{file} {path}: length changed");
                for (int i = 0; i < a.GetArrayLength(); i++) AssertSame(file, $"{path}[{i}]", a[i], b[i]);
                break;
            case JsonValueKind.Number:
                // Rounding to float lets 1.2800000000000002 become 1.28, while a change visible in
                // single precision still fails.
                Assert.True((float)a.GetDouble() == (float)b.GetDouble(), $"{file} {path}: {a.GetRawText()} became {b.GetRawText()}");
                // TryGetInt64 refuses 1.0 but accepts 1, so this catches a rewrite of one into the
                // other, which the float comparison would let through.
                Assert.True(a.TryGetInt64(out _) == b.TryGetInt64(out _), $"{file} {path}: {a.GetRawText()} changed between whole and fraction");
                break;
            default:
                // Strings are compared as raw text, so even a different escape for the same
                // character counts as a change.
                Assert.True(a.GetRawText() == b.GetRawText(), $"{file} {path}: {a.GetRawText()} became {b.GetRawText()}");
                break;
        }
    }
}
