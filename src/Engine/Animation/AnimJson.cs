/*
 * Turns JSON elements into typed values for content loading, sending each bad value to a
 * ContentReport. A caller first confirms that an element is an object, may check its keys against
 * the accepted list, then pulls fields by key while passing the path of the parent object. The
 * keyed readers look the property up, test its kind, and hand back the value or a fallback; enum
 * and colour readers go through the string reader first. Error paths grow step by step as callers
 * descend, and no state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// Small readers for the animation, timeline and video content files. Every reader reports a
/// problem at its JSON path and returns a neutral value, so one pass collects every error of a file.
/// </summary>
internal static class AnimJson
{
    public static bool ExpectObject(JsonElement e, string path, ContentReport report)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        report.Error(path, $"expected an object, found {Describe(e)}");
        return false;
    }

    /// <summary>Reports keys the reader does not know, with a hint, so typos ("lenght") do not pass silently.</summary>
    public static void CheckKeys(JsonElement obj, string path, ContentReport report, params string[] known)
    {
        // Silent on a non-object, because EnumerateObject would throw on it; reporting the wrong
        // kind is left to ExpectObject.
        if (obj.ValueKind != JsonValueKind.Object) return;
        foreach (var p in obj.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                report.UnknownName(Child(path, p.Name), "key", p.Name, known);
    }

    /// <summary>
    /// An explicit null counts as absent, the same rule the keyed readers follow, so "in": null
    /// behaves like leaving the key out.
    /// </summary>
    public static bool Has(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Paths nest by passing one result into the next: Child("$", "keys") gives "$.keys", and Index
    /// of that with 2 gives "$.keys[2]".
    /// </summary>
    public static string Child(string path, string key) => path + "." + key;
    public static string Index(string path, int i) => path + "[" + i + "]";

    /// <summary>
    /// Needs obj to be an object, since TryGetProperty throws on other kinds. Null comes back both
    /// for an absent key and for a wrong kind; only the report tells them apart.
    /// </summary>
    public static string? String(JsonElement obj, string key, string path, ContentReport report, bool required = false)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) report.Error(Child(path, key), "missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            report.Error(Child(path, key), $"expected a string, found {Describe(v)}");
            return null;
        }
        return v.GetString();
    }

    public static float Number(JsonElement obj, string key, string path, ContentReport report, float fallback, bool required = false)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) report.Error(Child(path, key), "missing");
            return fallback;
        }
        return Number(v, Child(path, key), report, fallback);
    }

    public static float Number(JsonElement v, string path, ContentReport report, float fallback)
    {
        // The kind test must come first, because TryGetDouble throws on an element that is not a
        // number. The infinity test catches literals too large for a double, such as 1e999.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsNaN(d) || double.IsInfinity(d))
        {
            report.Error(path, $"expected a number, found {Describe(v)}");
            return fallback;
        }
        return (float)d;
    }

    public static int Integer(JsonElement obj, string key, string path, ContentReport report, int fallback)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // TryGetInt32 refuses fractions and values outside the int range, so 2.5 and 3000000000
        // are both reported rather than rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
        {
            report.Error(Child(path, key), $"expected a whole number, found {Describe(v)}");
            return fallback;
        }
        return i;
    }

    public static bool Bool(JsonElement obj, string key, string path, ContentReport report, bool fallback)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // Only the JSON literals count: 1 and "true" are reported and give the fallback.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        report.Error(Child(path, key), $"expected true or false, found {Describe(v)}");
        return fallback;
    }

    public static bool TryVector3(JsonElement v, string path, ContentReport report, out Vector3 result)
    {
        result = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            report.Error(path, $"expected [x, y, z], found {Describe(v)}");
            return false;
        }
        Span<float> c = stackalloc float[3];
        bool ok = true;
        // The loop goes on after a bad element so that each one gets its own error: [1, "a", "b"]
        // reports at [1] and at [2], and the method returns false.
        for (int i = 0; i < 3; i++)
        {
            var e = v[i];
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)) c[i] = (float)d;
            else { report.Error(Index(path, i), $"expected a number, found {Describe(e)}"); ok = false; }
        }
        result = new Vector3(c[0], c[1], c[2]);
        return ok;
    }

    /// <summary>
    /// Color is written only on success, so a caller can preset a default and ignore the result.
    /// False covers both an absent key, which is not reported, and text that does not parse, which
    /// is.
    /// </summary>
    public static bool TryColor(JsonElement obj, string key, string path, ContentReport report, ref Color color)
    {
        var s = String(obj, key, path, report);
        if (s == null) return false;
        if (Color.TryParseHex(s, out var c)) { color = c; return true; }
        report.Error(Child(path, key), $"'{s}' is not a colour (use \"#RRGGBB\" or \"#RRGGBBAA\")");
        return false;
    }

    /// <summary>The array under <paramref name="key"/>, or an empty one (reported when present but not an array).</summary>
    public static JsonElement.ArrayEnumerator? Array(JsonElement obj, string key, string path, ContentReport report, bool required = false)
    {
        // Both failure paths return null rather than an empty enumerator, so callers must test for
        // null before looping. An array with no elements still gives a non-null enumerator.
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) report.Error(Child(path, key), "missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            report.Error(Child(path, key), $"expected an array, found {Describe(v)}");
            return null;
        }
        return v.EnumerateArray();
    }

    /// <summary>Parses one of an enum's names, written in camelCase in content ("unscaledTime").</summary>
    public static T Enum<T>(JsonElement obj, string key, string path, ContentReport report, T fallback) where T : struct, System.Enum
    {
        var s = String(obj, key, path, report);
        // Null means the key was absent or its wrong kind was already reported by String, so
        // nothing more is reported here.
        if (s == null) return fallback;
        if (TryEnum(s, out T value)) return value;
        report.UnknownName(Child(path, key), key, s, EnumNames<T>());
        return fallback;
    }

    public static bool TryEnum<T>(string s, out T value) where T : struct, System.Enum
    {
        // Compares against the camelCase form of each declared name, case-sensitively: "pingPong"
        // matches PingPong, while "PingPong" and a numeric string such as "1" do not.
        foreach (var v in System.Enum.GetValues<T>())
            if (string.Equals(CamelName(v.ToString()), s, StringComparison.Ordinal)) { value = v; return true; }
        value = default;
        return false;
    }

    public static IEnumerable<string> EnumNames<T>() where T : struct, System.Enum
    {
        // Yielded lazily, so the names are built only when the report walks them.
        foreach (var v in System.Enum.GetValues<T>()) yield return CamelName(v.ToString());
    }

    /// <summary>
    /// Lowers only the first character, so OutQuad becomes "outQuad". The invariant culture keeps
    /// content names the same on every machine, and the length test guards the index into an empty
    /// string.
    /// </summary>
    public static string CamelName(string pascal) => pascal.Length == 0 ? pascal : char.ToLowerInvariant(pascal[0]) + pascal[1..];

    /// <summary>
    /// Numbers are shown as written in the source text, so an out-of-range literal appears
    /// unchanged in the error.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
