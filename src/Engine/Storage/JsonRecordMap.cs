using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Shiftwood.Engine;

internal enum JsonMapKind
{
    Bool, Int32, Int64, Single, Double, String, Enum, Vector2, Vector3, Vector2Int, Array, List, Record,
}

/// <summary>
/// How one type maps to JSON, built once per type and shared by every call afterwards (the field
/// lists and their encoded names are the expensive part of reflection; reading and writing a field
/// afterwards is a plain <see cref="FieldInfo"/> get or set).
/// </summary>
internal sealed class JsonTypeMap
{
    public readonly Type Type;
    public JsonMapKind Kind;
    /// <summary>Element map of arrays and lists.</summary>
    public JsonTypeMap? Element;
    /// <summary>Fields of a record in declaration order (base class fields first).</summary>
    public JsonFieldMap[] Fields = [];
    public Dictionary<string, JsonFieldMap> ByName = new(StringComparer.Ordinal);
    /// <summary>Enum storage type.</summary>
    public TypeCode EnumCode;
    public bool IsValueType;

    public JsonTypeMap(Type type)
    {
        Type = type;
        IsValueType = type.IsValueType;
    }

    /// <summary>A new record with its declared defaults (field initialisers and constructor run).</summary>
    public object Create() => Activator.CreateInstance(Type, nonPublic: true)!;

    private static readonly ConcurrentDictionary<Type, JsonTypeMap> Done = new();
    private static readonly object Gate = new();

    public static JsonTypeMap Of(Type type)
    {
        if (Done.TryGetValue(type, out var m)) return m;
        lock (Gate)
        {
            var pending = new Dictionary<Type, JsonTypeMap>();
            var map = Build(type, pending, owner: null);
            // Publish only once the whole graph is complete, so no other thread sees a half-built map.
            foreach (var kv in pending) Done.TryAdd(kv.Key, kv.Value);
            return map;
        }
    }

    private static JsonTypeMap Build(Type type, Dictionary<Type, JsonTypeMap> pending, string? owner)
    {
        if (Done.TryGetValue(type, out var done)) return done;
        if (pending.TryGetValue(type, out var building)) return building; // a record that contains itself
        var m = new JsonTypeMap(type);
        pending[type] = m;

        if (type == typeof(bool)) m.Kind = JsonMapKind.Bool;
        else if (type == typeof(int)) m.Kind = JsonMapKind.Int32;
        else if (type == typeof(long)) m.Kind = JsonMapKind.Int64;
        else if (type == typeof(float)) m.Kind = JsonMapKind.Single;
        else if (type == typeof(double)) m.Kind = JsonMapKind.Double;
        else if (type == typeof(string)) m.Kind = JsonMapKind.String;
        else if (type == typeof(Vector2)) m.Kind = JsonMapKind.Vector2;
        else if (type == typeof(Vector3)) m.Kind = JsonMapKind.Vector3;
        else if (type == typeof(Vector2Int)) m.Kind = JsonMapKind.Vector2Int;
        else if (type.IsEnum)
        {
            m.Kind = JsonMapKind.Enum;
            m.EnumCode = Type.GetTypeCode(Enum.GetUnderlyingType(type));
        }
        else if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw Unsupported(type, owner, "only one-dimensional arrays map to JSON");
            m.Kind = JsonMapKind.Array;
            m.Element = Build(type.GetElementType()!, pending, owner);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            m.Kind = JsonMapKind.List;
            m.Element = Build(type.GetGenericArguments()[0], pending, owner);
        }
        else if (IsRecordCandidate(type))
        {
            m.Kind = JsonMapKind.Record;
            if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                throw Unsupported(type, owner, "a record needs a constructor without parameters");
            var fields = new List<JsonFieldMap>();
            CollectFields(type, fields, pending);
            // A type whose data all sits in read-only or private fields would silently write "{}" and
            // read back as defaults; refuse it instead (such types need a mapping of their own).
            if (fields.Count == 0 && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0)
                throw Unsupported(type, owner, "no public writable fields to map");
            m.Fields = fields.ToArray();
            foreach (var f in m.Fields) m.ByName[f.Name] = f;
        }
        else throw Unsupported(type, owner, "no JSON mapping for this type");
        return m;
    }

    private static bool IsRecordCandidate(Type type) =>
        !type.IsPrimitive && !type.IsPointer && !type.IsByRefLike && !type.IsAbstract && !type.IsInterface
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)
        && type != typeof(decimal) && type != typeof(object) && !type.IsGenericTypeDefinition
        && Nullable.GetUnderlyingType(type) == null;

    private static void CollectFields(Type type, List<JsonFieldMap> into, Dictionary<Type, JsonTypeMap> pending)
    {
        // Base fields first: declaration order reads naturally from the root of the hierarchy.
        if (type.BaseType != null && type.BaseType != typeof(object) && type.BaseType != typeof(ValueType))
            CollectFields(type.BaseType, into, pending);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Declaration order: the runtime lists fields in metadata order, which is the order in the source.
        foreach (var fi in type.GetFields(flags).OrderBy(f => f.MetadataToken))
        {
            if (fi.IsInitOnly || fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            if (!fi.IsPublic && !fi.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
            if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
            string owner = type.Name + "." + fi.Name;
            if (into.Exists(f => f.Name == fi.Name))
                throw Unsupported(type, owner, "two fields with the same name in one record");
            into.Add(new JsonFieldMap(fi, Build(fi.FieldType, pending, owner)));
        }
    }

    private static NotSupportedException Unsupported(Type type, string? owner, string why) =>
        new($"JSON record mapping: {(owner != null ? owner + " of type " : "type ")}{type.Name}: {why}");
}

internal sealed class JsonFieldMap(FieldInfo field, JsonTypeMap map)
{
    public readonly FieldInfo Field = field;
    public readonly JsonTypeMap Map = map;
    public readonly string Name = field.Name;
    public readonly JsonEncodedText EncodedName = JsonEncodedText.Encode(field.Name, JsonRecord.Encoder);
}
