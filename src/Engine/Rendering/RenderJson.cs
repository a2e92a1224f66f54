/*
 * Converts single JSON values into colours, vectors, numbers and strings, and words the error when
 * the form is wrong. Each Try method checks the value's kind before reading it, because
 * JsonElement getters throw on a kind they do not support. It then fills its out value or reports
 * at the path the caller passed in, which Member builds one level at a time. No state is kept
 * between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// Reading the value forms rendering content uses: colours as "#RRGGBB[AA]" or [r, g, b(, a)],
/// vectors as arrays of numbers. Every reader reports into the file's <see cref="ContentReport"/>
/// and returns false instead of throwing, so one bad value never hides the next.
/// </summary>
internal static class RenderJson
{
    public static bool TryColor(JsonElement e, string path, ContentReport report, out Color color)
    {
        color = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (Color.TryParseHex(s, out color)) return true;
            report.Error(path, $"'{s}' is not a colour (use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
            return false;
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            int n = e.GetArrayLength();
            // Checked before the loop, which writes into a buffer of four floats.
            if (n != 3 && n != 4)
            {
                report.Error(path, $"a colour array needs 3 or 4 numbers, found {n}");
                return false;
            }
            Span<float> c = stackalloc float[4];
            // Alpha is opaque unless a fourth number overwrites it: [0, 0.5, 1] gives (0, 0.5, 1,
            // 1).
            c[3] = 1f;
            int i = 0;
            // A bad channel does not end the loop, so ["a", -1, 0] gives two errors, at [0] and
            // [1], and no colour.
            bool ok = true;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) { report.Error($"{path}[{i}]", "a colour channel must be a number"); ok = false; }
                else
                {
                    float f = item.GetSingle();
                    // Only negatives are refused; values above 1 pass, as emission colours may
                    // need them.
                    if (f < 0f) { report.Error($"{path}[{i}]", $"colour channel {f} is negative"); ok = false; }
                    c[i] = f;
                }
                // Counts bad items too, so the index in a report matches the place in the array.
                i++;
            }
            if (ok) color = new Color(c[0], c[1], c[2], c[3]);
            return ok;
        }
        report.Error(path, $"expected a colour, found {Describe(e)}");
        return false;
    }

    /// <summary>An array of <paramref name="min"/> to 4 numbers; missing channels are 0.</summary>
    public static bool TryVector(JsonElement e, string path, ContentReport report, int min, int max, out Vector4 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array)
        {
            report.Error(path, $"expected an array of {Count(min, max)} numbers, found {Describe(e)}");
            return false;
        }
        int n = e.GetArrayLength();
        // This check keeps the loop inside its four-float buffer, so callers must not pass a max
        // above 4.
        if (n < min || n > max)
        {
            report.Error(path, $"expected {Count(min, max)} numbers, found {n}");
            return false;
        }
        Span<float> c = stackalloc float[4];
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) { report.Error($"{path}[{i}]", $"expected a number, found {Describe(item)}"); ok = false; }
            else c[i] = item.GetSingle();
            i++;
        }
        // Set only when every item was a number, so a failed read leaves v at zero, not half
        // filled.
        if (ok) v = new Vector4(c[0], c[1], c[2], c[3]);
        return ok;
    }

    public static bool TryNumber(JsonElement e, string path, ContentReport report, out float f)
    {
        // A quoted number such as "3" is a string and is refused, not converted.
        if (e.ValueKind == JsonValueKind.Number) { f = e.GetSingle(); return true; }
        f = 0;
        report.Error(path, $"expected a number, found {Describe(e)}");
        return false;
    }

    public static bool TryString(JsonElement e, string path, ContentReport report, out string s)
    {
        // An empty string passes; a caller that needs text checks the length itself, as Parse does
        // for the texture.
        if (e.ValueKind == JsonValueKind.String) { s = e.GetString()!; return true; }
        s = "";
        report.Error(path, $"expected a string, found {Describe(e)}");
        return false;
    }

    /// <summary>
    /// Worded to follow "found" in a message. Numbers keep their raw text, so 1e3 is shown as
    /// written and not as 1000.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>JSON path of a member: "$.floats._Blend", or "$.floats['odd name']" for names that need quoting.</summary>
    public static string Member(string parent, string name)
    {
        // The loop below would pass an empty name and leave a path ending in a bare dot.
        if (name.Length == 0) return parent + "['']";
        // One character that is not a letter, digit or underscore puts the whole name in quotes:
        // "my-prop" under "$.floats" gives $.floats['my-prop'].
        foreach (char ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch == '_'))
                return $"{parent}['{name}']";
        return parent + "." + name;
    }

    /// <summary>
    /// Gives "2" for (2, 2) and "2 to 4" for (2, 4).
    /// </summary>
    private static string Count(int min, int max) => min == max ? min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{min} to {max}";
}
