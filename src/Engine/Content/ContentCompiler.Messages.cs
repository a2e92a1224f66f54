/*
 * Words the problems found while compiling and sends them to Error with their path. Describe
 * renders the value that was found, and TypeError sets it against what was expected; the
 * unknown-name helpers ask DidYouMean for a close match. Nothing here repairs or throws for a
 * fault, so the caller decides what to skip.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>How problems are worded: type errors with a hint, unknown names with a "did you mean", duplicate keys.</summary>
internal sealed partial class ContentCompiler
{
    /// <summary>
    /// The result is always null, so a method returning Val? can report and give up in one
    /// statement.
    /// </summary>
    private Val? TypeError(JPath p, string expected, JsonElement found)
    {
        string hint = "";
        if (found.ValueKind == JsonValueKind.String)
        {
            var s = found.GetString()!;
            // The hints depend on the wording of 'expected': it must contain "number" or start
            // with "true or false". Rewording that text in a caller silently loses the hint.
            if (expected.Contains("number", StringComparison.Ordinal) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                hint = $" (did you mean {s} without quotes?)";
            else if (expected.StartsWith("true or false", StringComparison.Ordinal) && (s == "true" || s == "false"))
                hint = $" (did you mean {s} without quotes?)";
        }
        Error(p, $"expected {expected}, found {Describe(found)}{hint}");
        return null;
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "string \"" + Shorten(e.GetString()!) + "\"",
        JsonValueKind.Number => "number " + e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// A string of 41 characters becomes 37 plus the dots, so the result never exceeds 40.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    private void UnknownField(JPath p, Type type, string name, IEnumerable<string> known)
    {
        var best = DidYouMean.Closest(name, known);
        Error(p, $"unknown field '{name}' on {type.Name}" + (best != null ? $" (did you mean '{best}'?)" : ""));
    }

    private void UnknownKey(JPath p, string key, IEnumerable<string> allowed)
    {
        var best = DidYouMean.Closest(key, allowed);
        Error(p, best != null
            ? $"unknown key '{key}' (did you mean '{best}'?)"
            : $"unknown key '{key}' (expected one of: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Needs an object, as EnumerateObject throws on other kinds. Names differing only in case
    /// count as different, and a key present three times is reported twice.
    /// </summary>
    private void CheckDuplicateKeys(JsonElement obj, JPath p)
    {
        int count = CountKeys(obj);
        if (count < 2) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in obj.EnumerateObject())
            if (!seen.Add(prop.Name)) Error(p.Key(prop.Name), $"key '{prop.Name}' appears twice; the object keeps only one of them");
    }

    private static int CountKeys(JsonElement obj)
    {
        int n = 0;
        foreach (var _ in obj.EnumerateObject()) n++;
        return n;
    }

    /// <summary>
    /// Arrays are tested first because an array of a generic type is not itself generic and would
    /// keep its backtick name. Dictionary&lt;string, int[]&gt; comes out as "Dictionary&lt;String,
    /// Int32[]&gt;".
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        var sb = new StringBuilder(t.Name[..t.Name.IndexOf('`')]).Append('<');
        var args = t.GetGenericArguments();
        for (int i = 0; i < args.Length; i++) sb.Append(i > 0 ? ", " : "").Append(TypeName(args[i]));
        return sb.Append('>').ToString();
    }
}
