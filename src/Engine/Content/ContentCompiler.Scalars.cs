/*
 * Turns one JSON number, string, array or object into the .NET value of a scalar field.
 * CompileValue picks a reader by the field's type, and the readers build on each other: ReadWhole
 * does the range-checked integers behind ReadInt, layer masks and enum numbers, while ReadFloats
 * feeds vectors, quaternions and colour arrays. Null means the value was refused and the error is
 * already in the file's report, so callers pass null on without a second message. Paths grow by
 * index or key on the way into an element, so an error points at the element itself.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>Scalar readers: numbers, vectors, quaternions, colours, layer masks and enums.</summary>
internal sealed partial class ContentCompiler
{
    /// <summary>
    /// ReadWhole and KeywordName list the same eight types. ReadWhole treats a type it does not
    /// test for as ulong, so a type added here needs an arm there too.
    /// </summary>
    private static bool IsWhole(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong);

    /// <summary>
    /// Returns the number boxed as exactly t, which callers rely on when they unbox it.
    /// </summary>
    private object? ReadWhole(Type t, JsonElement e, JPath p)
    {
        if (e.ValueKind != JsonValueKind.Number) { TypeError(p, "a whole number", e); return null; }
        decimal value;
        // Decimal catches what the long parser refuses: 3.0, which is whole, and ulong values
        // above long.MaxValue, which decimal holds exactly. 3.5 fails the truncation test and is
        // reported.
        if (e.TryGetInt64(out long l)) value = l;
        else if (e.TryGetDecimal(out var dec) && decimal.Truncate(dec) == dec) value = dec;
        else { Error(p, $"expected a whole number, found {e.GetRawText()}"); return null; }
        try
        {
            // The cast to object on the last arm keeps the arms from being widened to a common
            // numeric type, so each boxes its own. Converting 300 to byte throws, and the catch
            // below turns that into a range error.
            return t == typeof(int) ? checked((int)value)
                : t == typeof(long) ? checked((long)value)
                : t == typeof(short) ? checked((short)value)
                : t == typeof(byte) ? checked((byte)value)
                : t == typeof(sbyte) ? checked((sbyte)value)
                : t == typeof(uint) ? checked((uint)value)
                : t == typeof(ushort) ? checked((ushort)value)
                : (object)checked((ulong)value);
        }
        catch (OverflowException)
        {
            Error(p, $"{e.GetRawText()} is out of range for {KeywordName(t)}");
            return null;
        }
    }

    private int? ReadInt(JsonElement e, JPath p) => ReadWhole(typeof(int), e, p) as int?;

    private static string KeywordName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(long) ? "long" : t == typeof(short) ? "short" : t == typeof(byte) ? "byte"
        : t == typeof(sbyte) ? "sbyte" : t == typeof(uint) ? "uint" : t == typeof(ushort) ? "ushort" : t == typeof(ulong) ? "ulong" : t.Name;

    private double? ReadDouble(JsonElement e, JPath p, bool single)
    {
        if (e.ValueKind != JsonValueKind.Number) { TypeError(p, "a number", e); return null; }
        return Finite(e, p, single);
    }

    /// <summary>The number, unless it overflows the field (1e400 reads as infinity), which no field wants.</summary>
    private double? Finite(JsonElement e, JPath p, bool single = true)
    {
        // GetDouble throws on anything but a number, so callers check the kind first. With single
        // set, 1e39 is refused because float ends near 3.4e38; a double field accepts it.
        double d = e.GetDouble();
        if (double.IsFinite(d) && (!single || Math.Abs(d) <= float.MaxValue)) return d;
        Error(p, $"{e.GetRawText()} is too large");
        return null;
    }

    /// <summary>
    /// An array must hold exactly n numbers. The object form may leave axes out, and n may be at
    /// most 4, the number of axis names.
    /// </summary>
    private float[]? ReadFloats(JsonElement e, JPath p, int n, string shape)
    {
        var result = new float[n];
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != n) { Error(p, $"expected {shape}, found an array of {e.GetArrayLength()}"); return null; }
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) { TypeError(p.Index(i), "a number", item); return null; }
                if (Finite(item, p.Index(i)) is not { } d) return null;
                result[i++] = (float)d;
            }
            return result;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // {"x": 1, "y": 2, "z": 3}: the shape save files use; missing axes are 0.
            ReadOnlySpan<string> axes = ["x", "y", "z", "w"];
            foreach (var prop in e.EnumerateObject())
            {
                // Only the first n axis names count, so "w" is an unknown key for a Vector3. With
                // n = 3, {"y": 2} gives [0, 2, 0].
                int axis = axes[..n].IndexOf(prop.Name);
                if (axis < 0) { UnknownKey(p.Key(prop.Name), prop.Name, axes[..n].ToArray()); return null; }
                if (prop.Value.ValueKind != JsonValueKind.Number) { TypeError(p.Key(prop.Name), "a number", prop.Value); return null; }
                if (Finite(prop.Value, p.Key(prop.Name)) is not { } d) return null;
                result[axis] = (float)d;
            }
            return result;
        }
        TypeError(p, shape, e);
        return null;
    }

    private int[]? ReadInts(JsonElement e, JPath p, int n, string shape)
    {
        var floats = ReadFloats(e, p, n, shape);
        if (floats == null) return null;
        var result = new int[n];
        for (int i = 0; i < n; i++)
        {
            // 2.5 differs from its floor, 2, and is refused; -1 equals its floor and passes.
            if (floats[i] != MathF.Floor(floats[i])) { Error(p, $"expected {shape}, found {floats[i].ToString(CultureInfo.InvariantCulture)}"); return null; }
            result[i] = (int)floats[i];
        }
        return result;
    }

    private Quaternion? ReadQuaternion(JsonElement e, JPath p)
    {
        // Only a four-element array is a raw quaternion. It need not have unit length: [0, 0, 0,
        // 2] becomes (0, 0, 0, 1). Every other shape goes on as Euler degrees, so an {x, y, z}
        // object holds angles too.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            var q = ReadFloats(e, p, 4, "[x, y, z, w]");
            return q == null ? null : Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        var eu = ReadFloats(e, p, 3, "Euler angles [x, y, z] in degrees");
        return eu == null ? null : Quat.Euler(eu[0], eu[1], eu[2]);
    }

    private Color? ReadColor(JsonElement e, JPath p)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString()!, out var c)) return c;
            Error(p, $"'{e.GetString()}' is not a colour (write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)");
            return null;
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var f = ReadFloats(e, p, e.GetArrayLength(), "[r, g, b] or [r, g, b, a]");
            if (f == null) return null;
            // Alpha is opaque, 1, when only three numbers are given.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        TypeError(p, "a colour (\"#RRGGBB\" or [r, g, b(, a)])", e);
        return null;
    }

    private LayerMask? ReadLayerMask(JsonElement e, JPath p)
    {
        // A bare number is the mask itself, not a layer: 5 selects layers 0 and 2, as [0, 2] does,
        // while [5] selects layer 5 alone. It must fit an int, so all 32 layers are written as -1.
        if (e.ValueKind == JsonValueKind.Number) return ReadInt(e, p) is { } v ? new LayerMask(v) : null;
        if (e.ValueKind != JsonValueKind.Array) { TypeError(p, "a mask number or a list of layers", e); return null; }
        int mask = 0, i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var ip = p.Index(i++);
            if (ReadInt(item, ip) is not { } layer) return null;
            // As unsigned, a negative layer becomes a huge number, so one comparison checks both
            // ends of the range.
            if ((uint)layer > 31) { Error(ip, $"layer {layer} is outside 0..31"); return null; }
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    private object? ReadEnum(Type t, JsonElement e, JPath p)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.String) return EnumByName(t, e.GetString()!, p);
        if (e.ValueKind == JsonValueKind.Number)
        {
            var raw = ReadWhole(typeof(long), e, p);
            if (raw == null) return null;
            var value = Enum.ToObject(t, (long)raw);
            // A [Flags] number may combine members and so match no defined value, which is why
            // only plain enums are checked here.
            if (!flags && !Enum.IsDefined(t, value)) { Error(p, $"{raw} is not a {t.Name} value ({string.Join(", ", Enum.GetNames(t))})"); return null; }
            return value;
        }
        if (flags && e.ValueKind == JsonValueKind.Array)
        {
            long bits = 0;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var ip = p.Index(i++);
                if (item.ValueKind != JsonValueKind.String) { TypeError(ip, $"a {t.Name} name", item); return null; }
                var one = EnumByName(t, item.GetString()!, ip);
                if (one == null) return null;
                // Names are combined by OR: members worth 1 and 4 give 5, and an empty list gives
                // 0. One bad name refuses the whole list.
                bits |= Convert.ToInt64(one, CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(t, bits);
        }
        TypeError(p, flags ? $"a {t.Name} name or a list of names" : $"a {t.Name} name", e);
        return null;
    }

    private object? EnumByName(Type t, string name, JPath p)
    {
        // The exact, case-sensitive match comes first because Enum.Parse by itself would also
        // accept numeric text and comma-separated names.
        foreach (var n in Enum.GetNames(t))
            if (n == name) return Enum.Parse(t, n);
        Report.UnknownName(p.ToString(), $"{t.Name} value", name, Enum.GetNames(t));
        return null;
    }
}
