using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// Converts game records (save slots, achievement records, debug solutions) to and from JSON.
/// </summary>
/// <remarks>
/// <para>Mapping: a record is a class or struct; its public instance fields (and private ones
/// marked <see cref="SerializeFieldAttribute"/>, minus <see cref="NonSerializedAttribute"/>,
/// read-only and delegate fields) are written by name, in declaration order. Supported field
/// types: bool, int, long, float, double, string, enums (as their number), <see cref="Vector2"/>
/// {"x","y"}, <see cref="Vector3"/> {"x","y","z"}, <see cref="Vector2Int"/> {"x","y"}, one-dimensional
/// arrays, <see cref="List{T}"/>, and nested records. Fields are written with their declared type, so
/// a derived record stored in a base-typed field keeps only the base fields. Any other field type
/// is refused with a <see cref="NotSupportedException"/> the first time its record is used.</para>
/// <para>Reading: absent keys leave the record's defaults (field initialisers), unknown keys are
/// ignored, duplicate keys: the last one wins. A string, array or record may be JSON null. Whole
/// numbers accept "3.0". Text that does not parse, or a value of the wrong kind, throws
/// <see cref="JsonRecordException"/> naming the JSON path.</para>
/// <para>Numbers are written in the shortest form that reads back to the same bits, with invariant
/// digits; floats that are not finite are written as the strings "NaN", "Infinity" and "-Infinity"
/// (JSON has no literal for them) and read back from those strings.</para>
/// <para>Output is compact by default: the empty save document is exactly <c>{"SaveSlots":[]}</c>.</para>
/// </remarks>
public static class JsonRecord
{
    /// <summary>Deepest nesting of records and lists written or read; deeper means a cycle or a hostile file.</summary>
    public const int MaxDepth = 64;

    // Keep non-ASCII text (language names, dates in other cultures) readable in the files. The
    // strict default encoder only matters for JSON embedded in HTML, which these files never are.
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth + 2 };

    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    internal static JsonWriterOptions WriterOptions(bool indented) => new()
    {
        Indented = indented,
        Encoder = Encoder,
        MaxDepth = MaxDepth + 2,
    };

    // ---------------- writing ----------------

    /// <summary>JSON text of <paramref name="value"/>: a record, list, array or plain value. A null value gives "null".</summary>
    public static string ToJson<T>(T value, bool indented = false) =>
        ToJson(value, value?.GetType() ?? typeof(T), indented);

    /// <summary>JSON text of <paramref name="value"/> mapped as <paramref name="type"/>.</summary>
    public static string ToJson(object? value, Type type, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions(indented)))
            Write(w, type, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes <paramref name="value"/> as one JSON value (used by the save file to nest records in its document).</summary>
    internal static void Write(Utf8JsonWriter w, Type type, object? value)
    {
        var path = new JsonPathTrail();
        WriteValue(w, JsonTypeMap.Of(type), value, path);
    }

    private static void WriteValue(Utf8JsonWriter w, JsonTypeMap m, object? v, JsonPathTrail path)
    {
        switch (m.Kind)
        {
            case JsonMapKind.Bool: w.WriteBooleanValue((bool)v!); return;
            case JsonMapKind.Int32: w.WriteNumberValue((int)v!); return;
            case JsonMapKind.Int64: w.WriteNumberValue((long)v!); return;
            case JsonMapKind.Single: WriteFloat(w, (float)v!); return;
            case JsonMapKind.Double: WriteDouble(w, (double)v!); return;
            case JsonMapKind.String:
                if (v == null) w.WriteNullValue(); else w.WriteStringValue((string)v);
                return;
            case JsonMapKind.Enum:
                if (m.EnumCode == TypeCode.UInt64) w.WriteNumberValue(Convert.ToUInt64(v, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                return;
            case JsonMapKind.Vector2:
            {
                var p = (Vector2)v!;
                w.WriteStartObject();
                w.WritePropertyName(X); WriteFloat(w, p.X);
                w.WritePropertyName(Y); WriteFloat(w, p.Y);
                w.WriteEndObject();
                return;
            }
            case JsonMapKind.Vector3:
            {
                var p = (Vector3)v!;
                w.WriteStartObject();
                w.WritePropertyName(X); WriteFloat(w, p.X);
                w.WritePropertyName(Y); WriteFloat(w, p.Y);
                w.WritePropertyName(Z); WriteFloat(w, p.Z);
                w.WriteEndObject();
                return;
            }
            case JsonMapKind.Vector2Int:
            {
                var p = (Vector2Int)v!;
                w.WriteStartObject();
                w.WriteNumber(X, p.X);
                w.WriteNumber(Y, p.Y);
                w.WriteEndObject();
                return;
            }
            case JsonMapKind.Array:
            case JsonMapKind.List:
            {
                if (v == null) { w.WriteNullValue(); return; }
                path.Enter(null, 0);
                var list = (IList)v;
                w.WriteStartArray();
                for (int i = 0; i < list.Count; i++)
                {
                    path.SetIndex(i);
                    WriteValue(w, m.Element!, list[i], path);
                }
                w.WriteEndArray();
                path.Leave();
                return;
            }
            case JsonMapKind.Record:
            {
                if (v == null) { w.WriteNullValue(); return; }
                w.WriteStartObject();
                var fields = m.Fields;
                for (int i = 0; i < fields.Length; i++)
                {
                    var f = fields[i];
                    path.Enter(f.Name, -1);
                    w.WritePropertyName(f.EncodedName);
                    WriteValue(w, f.Map, f.Field.GetValue(v), path);
                    path.Leave();
                }
                w.WriteEndObject();
                return;
            }
        }
    }

    /// <summary>Pushes one level; throws past <see cref="MaxDepth"/> (a record that refers to itself loops forever otherwise).</summary>
    private sealed class JsonPathTrail
    {
        private readonly List<(string? name, int index)> _steps = new();

        public void Enter(string? name, int index)
        {
            if (_steps.Count >= MaxDepth)
                throw new JsonRecordException(ToString(), $"nested deeper than {MaxDepth} levels (does a record refer to itself?)");
            _steps.Add((name, index));
        }

        public void SetIndex(int index) => _steps[^1] = (null, index);
        public void Leave() => _steps.RemoveAt(_steps.Count - 1);

        public override string ToString()
        {
            var sb = new StringBuilder("$");
            foreach (var (name, index) in _steps)
            {
                if (name != null) sb.Append('.').Append(name);
                else sb.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            return sb.ToString();
        }
    }

    internal static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    // ---------------- reading ----------------

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="text"/>.</summary>
    /// <exception cref="JsonRecordException">The text is empty, not JSON, or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string? text) => (T)FromJson(text, typeof(T))!;

    /// <inheritdoc cref="FromJson{T}(string)"/>
    public static object? FromJson(string? text, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var map = JsonTypeMap.Of(type);
        using var doc = Parse(text);
        return ReadValue(doc.RootElement, map, existing: null, new JsonPathTrail());
    }

    /// <summary>
    /// Reads <paramref name="text"/> into an existing record: keys present in the text replace
    /// fields, absent keys leave the fields as they are. Nested records present in the text are read
    /// into the nested objects already there. On an error the record may be partly overwritten.
    /// </summary>
    /// <exception cref="JsonRecordException">The text is empty, not JSON, or does not fit the record.</exception>
    public static void FromJsonOverwrite(string? text, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var map = JsonTypeMap.Of(target.GetType());
        if (map.Kind != JsonMapKind.Record || map.IsValueType)
            throw new ArgumentException($"FromJsonOverwrite needs a record class, not {target.GetType().Name}", nameof(target));
        using var doc = Parse(text);
        ReadValue(doc.RootElement, map, target, new JsonPathTrail());
    }

    /// <summary>Reads one JSON value as <paramref name="type"/> (the save file reads its entries this way).</summary>
    internal static object? Read(JsonElement e, Type type) =>
        ReadValue(e, JsonTypeMap.Of(type), existing: null, new JsonPathTrail());

    private static JsonDocument Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonRecordException("$", "no text to read");
        try { return JsonDocument.Parse(text, DocumentOptions); }
        catch (JsonException e) { throw new JsonRecordException("$", "not valid JSON: " + e.Message, e); }
    }

    private static object? ReadValue(JsonElement e, JsonTypeMap m, object? existing, JsonPathTrail path)
    {
        switch (m.Kind)
        {
            case JsonMapKind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", e),
                };
            case JsonMapKind.Int32:
            {
                if (e.ValueKind == JsonValueKind.Number)
                {
                    if (e.TryGetInt32(out int i)) return i;
                    if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
                }
                throw Mismatch(path, "a whole number (32-bit)", e);
            }
            case JsonMapKind.Int64:
            {
                if (e.ValueKind == JsonValueKind.Number)
                {
                    if (e.TryGetInt64(out long l)) return l;
                    // 2^63 itself is not a long, so the upper bound is strict.
                    if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d >= long.MinValue && d < 9.2233720368547758E18) return (long)d;
                }
                throw Mismatch(path, "a whole number (64-bit)", e);
            }
            case JsonMapKind.Single: return ReadFloat(e, path);
            case JsonMapKind.Double:
            {
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)) return d;
                if (e.ValueKind == JsonValueKind.String && NamedNonFinite(e.GetString()) is { } n) return n;
                throw Mismatch(path, "a number", e);
            }
            case JsonMapKind.String:
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.String) throw Mismatch(path, "a string", e);
                try { return e.GetString(); }
                catch (InvalidOperationException x) { throw new JsonRecordException(path.ToString(), "the string is not valid text: " + x.Message, x); }
            case JsonMapKind.Enum:
            {
                if (e.ValueKind == JsonValueKind.Number)
                {
                    if (m.EnumCode == TypeCode.UInt64 && e.TryGetUInt64(out ulong u)) return Enum.ToObject(m.Type, u);
                    if (m.EnumCode != TypeCode.UInt64 && e.TryGetInt64(out long l)) return Enum.ToObject(m.Type, l);
                }
                throw Mismatch(path, $"the number of a {m.Type.Name}", e);
            }
            case JsonMapKind.Vector2:
            case JsonMapKind.Vector3:
            case JsonMapKind.Vector2Int:
                return ReadVector(e, m.Kind, path);
            case JsonMapKind.Array:
            case JsonMapKind.List:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
                int n = e.GetArrayLength();
                IList list = m.Kind == JsonMapKind.Array
                    ? Array.CreateInstance(m.Element!.Type, n)
                    : (IList)Activator.CreateInstance(m.Type, n)!;
                path.Enter(null, 0);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.SetIndex(i);
                    var value = ReadValue(item, m.Element!, existing: null, path);
                    if (m.Kind == JsonMapKind.Array) list[i] = value; else list.Add(value);
                    i++;
                }
                path.Leave();
                return list;
            }
            case JsonMapKind.Record:
            {
                if (e.ValueKind == JsonValueKind.Null && !m.IsValueType) return null;
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", e);
                object target = existing ?? m.Create();
                foreach (var prop in e.EnumerateObject())
                {
                    if (!m.ByName.TryGetValue(prop.Name, out var f)) continue; // keys of other versions are ignored
                    path.Enter(f.Name, -1);
                    object? current = f.Map.Kind == JsonMapKind.Record ? f.Field.GetValue(target) : null;
                    f.Field.SetValue(target, ReadValue(prop.Value, f.Map, current, path));
                    path.Leave();
                }
                return target;
            }
        }
        throw new InvalidOperationException("unhandled JSON mapping kind " + m.Kind);
    }

    private static float ReadFloat(JsonElement e, JsonPathTrail path)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (e.ValueKind == JsonValueKind.String && NamedNonFinite(e.GetString()) is { } n) return (float)n;
        throw Mismatch(path, "a number that fits a float", e);
    }

    private static int ReadInt(JsonElement e, JsonPathTrail path) =>
        (int)ReadValue(e, JsonTypeMap.Of(typeof(int)), null, path)!;

    private static object ReadVector(JsonElement e, JsonMapKind kind, JsonPathTrail path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object with x and y", e);
        float x = 0, y = 0, z = 0;
        int ix = 0, iy = 0;
        foreach (var prop in e.EnumerateObject())
        {
            // Absent components stay 0; other keys are ignored, like unknown fields of a record.
            char c = prop.Name.Length == 1 ? prop.Name[0] : '\0';
            if (c != 'x' && c != 'y' && (c != 'z' || kind != JsonMapKind.Vector3)) continue;
            path.Enter(prop.Name, -1);
            if (kind == JsonMapKind.Vector2Int)
            {
                if (c == 'x') ix = ReadInt(prop.Value, path); else iy = ReadInt(prop.Value, path);
            }
            else
            {
                float v = ReadFloat(prop.Value, path);
                if (c == 'x') x = v; else if (c == 'y') y = v; else z = v;
            }
            path.Leave();
        }
        return kind switch
        {
            JsonMapKind.Vector2 => new Vector2(x, y),
            JsonMapKind.Vector3 => new Vector3(x, y, z),
            _ => new Vector2Int(ix, iy),
        };
    }

    private static double? NamedNonFinite(string? s) => s switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    private static JsonRecordException Mismatch(JsonPathTrail path, string expected, JsonElement found)
    {
        string what = found.ValueKind switch
        {
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => found.GetRawText(),
            JsonValueKind.String => "a string",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            JsonValueKind.Null => "null",
            _ => found.ValueKind.ToString(),
        };
        return new JsonRecordException(path.ToString(), $"expected {expected}, found {what}");
    }
}
