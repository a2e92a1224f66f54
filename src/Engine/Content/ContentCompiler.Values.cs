/*
 * Compiles one field's JSON into a Val, chosen by the field's declared type. CompileValue is the
 * hub: scalars go to the scalar readers and become a ConstVal, while records, arrays and tuples
 * call back into it for each part with a longer path. References and assets become ObjectRefVal or
 * AssetRefVal, which hold a name or path with the JSON path and file it came from; no object is
 * looked up and no asset file is parsed here. A null Val means the value was refused and reported,
 * whereas ConstVal(null) is a legitimate null to assign.
 */
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>Values: one field's JSON read as its declared type (records, arrays, tuples, references, assets).</summary>
internal sealed partial class ContentCompiler
{
    /// <summary>
    /// The keys ReadReference accepts, passed along when it meets another one; keep them in step
    /// with the cases of its switch.
    /// </summary>
    private static readonly string[] RefKeys = ["path", "prefab", "component"];

    /// <summary>
    /// The order of the tests matters, since a type can satisfy several of them and the first match
    /// decides how its JSON is read.
    /// </summary>
    private Val? CompileValue(Type t, JsonElement e, JPath p)
    {
        // Null is settled here, so the reader for the inner type sees only real values: int? takes
        // null, int does not.
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return e.ValueKind == JsonValueKind.Null ? new ConstVal(null) : CompileValue(inner, e, p);
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return new ConstVal(e.GetString());
            if (e.ValueKind == JsonValueKind.Null) return new ConstVal(null);
            return TypeError(p, "a string", e);
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return new ConstVal(e.GetBoolean());
            return TypeError(p, "true or false", e);
        }
        if (t == typeof(float)) return ReadDouble(e, p, single: true) is { } f ? new ConstVal((float)f) : null;
        if (t == typeof(double)) return ReadDouble(e, p, single: false) is { } d ? new ConstVal(d) : null;
        if (IsWhole(t)) return ReadWhole(t, e, p) is { } w ? new ConstVal(w) : null;
        if (t == typeof(char))
        {
            // Length counts UTF-16 units, so a character that needs a surrogate pair is refused.
            if (e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 1) return new ConstVal(e.GetString()![0]);
            return TypeError(p, "a one-character string", e);
        }
        if (t.IsEnum) return ReadEnum(t, e, p) is { } en ? new ConstVal(en) : null;
        if (t == typeof(Vector2)) return ReadFloats(e, p, 2, "[x, y]") is { } v2 ? new ConstVal(new Vector2(v2[0], v2[1])) : null;
        if (t == typeof(Vector3)) return ReadFloats(e, p, 3, "[x, y, z]") is { } v3 ? new ConstVal(new Vector3(v3[0], v3[1], v3[2])) : null;
        if (t == typeof(Vector4)) return ReadFloats(e, p, 4, "[x, y, z, w]") is { } v4 ? new ConstVal(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
        if (t == typeof(Quaternion)) return ReadQuaternion(e, p) is { } q ? new ConstVal(q) : null;
        if (t == typeof(Color)) return ReadColor(e, p) is { } col ? new ConstVal(col) : null;
        if (t == typeof(Vector2Int)) return ReadInts(e, p, 2, "[x, y] of whole numbers") is { } vi ? new ConstVal(new Vector2Int(vi[0], vi[1])) : null;
        if (t == typeof(LayerMask)) return ReadLayerMask(e, p) is { } lm ? new ConstVal(lm) : null;
        if (t.IsGenericType && t.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal)) return ReadTuple(t, e, p);
        if (t.IsArray)
        {
            // Only multidimensional arrays such as int[,] are refused; int[][] works because its
            // elements are arrays read by the same route.
            if (t.GetArrayRank() != 1) return Unsupported(p, t);
            return ReadArray(t.GetElementType()!, null, e, p);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadArray(t.GetGenericArguments()[0], t, e, p);
        if (ContentTypes.KindOf(t) is { } kind) return ReadAsset(t, e, p, kind.Folder, null);
        // Every asset kind is assignable to object, so without the exclusion an object field would
        // accept any asset name.
        if (t != typeof(object) && ContentTypes.KindsAssignableTo(t) is { Count: > 0 } family) return ReadFamilyAsset(t, family, e, p);
        if (ContentTypes.ResolverFor(t) is { } resolver) return ReadAsset(t, e, p, null, resolver);
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(t, e, p);
        // Comes last because the test is broad: List<T> is itself serializable with a
        // parameterless constructor and would pass as a record if it had not been handled above.
        if (IsRecord(t)) return ReadRecord(t, e, p);
        return Unsupported(p, t);
    }

    private Val? Unsupported(JPath p, Type t)
    {
        Error(p, $"fields of type {TypeName(t)} cannot be set from content");
        return null;
    }

    /// <summary>
    /// A record must be creatable without arguments: a struct always is, a class needs a public
    /// parameterless constructor.
    /// </summary>
    private static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsInterface
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null)
        && !typeof(Delegate).IsAssignableFrom(t);

    private Val? ReadRecord(Type t, JsonElement e, JPath p)
    {
        // A struct has no null, so for one null falls through to the type error below.
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) return new ConstVal(null);
        if (e.ValueKind != JsonValueKind.Object) return TypeError(p, $"an object of {t.Name} fields", e);
        CheckDuplicateKeys(e, p);
        var shape = TypeShape.For(t);
        var fields = new List<(SerializedMember, Val)>();
        foreach (var prop in e.EnumerateObject())
        {
            var kp = p.Key(prop.Name);
            var m = shape.Find(prop.Name);
            if (m == null)
            {
                UnknownField(kp, t, prop.Name, shape.Names);
                continue;
            }
            var v = CompileValue(m.Type, prop.Value, kp);
            // A refused field is left out and the loop goes on, so one pass reports the errors of
            // all fields and the record keeps the good ones.
            if (v != null) fields.Add((m, v));
        }
        return new RecordVal(shape, fields.ToArray());
    }

    private Val? ReadArray(Type element, Type? listType, JsonElement e, JPath p)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstVal(null);
        if (e.ValueKind != JsonValueKind.Array) return TypeError(p, "an array", e);
        var items = new List<Val>(e.GetArrayLength());
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            var v = CompileValue(element, item, p.Index(i++));
            // One bad element refuses the whole array, because leaving it out would shift those
            // after it: in [1, "x", 3] the 3 would move to index 1. The loop still runs to the end
            // to report the other bad elements.
            if (v == null) ok = false;
            else items.Add(v);
        }
        return ok ? new ArrayVal(element, listType, items.ToArray()) : null;
    }

    private Val? ReadTuple(Type t, JsonElement e, JPath p)
    {
        var args = t.GetGenericArguments();
        // A longer tuple keeps its further items in a nested tuple as eighth type argument, so its
        // arguments no longer match the JSON elements one to one.
        if (args.Length > 7) return Unsupported(p, t);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != args.Length)
            return TypeError(p, $"an array of {args.Length} values", e);
        var values = new object?[args.Length];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var v = CompileValue(args[i], item, p.Index(i));
            // The tuple is created right here, so each element's value must be known now. Only
            // ConstVal has one; references, arrays and records are refused. A null v was already
            // reported by CompileValue.
            if (v is not ConstVal c) { if (v != null) Error(p.Index(i), "pairs hold plain values, not references"); return null; }
            values[i++] = c.Value;
        }
        return new ConstVal(Activator.CreateInstance(t, values));
    }

    private Val? ReadReference(Type t, JsonElement e, JPath p)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstVal(null);
        // A field of a component class asks for that class on the named object unless "component"
        // says otherwise. GameObject and Transform fields name no component.
        Type? defaultComponent = typeof(Component).IsAssignableFrom(t) && t != typeof(Transform) ? t : null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var path = e.GetString()!;
            if (path.Length == 0) { Error(p, "an empty path names no object (write null for none)"); return null; }
            return new ObjectRefVal { ObjectPath = path, Target = t, Component = defaultComponent, Path = p, File = _file };
        }
        if (e.ValueKind != JsonValueKind.Object)
            return TypeError(p, "an object path, {\"path\": ..., \"component\": ...} or {\"prefab\": ...}", e);
        CheckDuplicateKeys(e, p);
        string? objectPath = null, prefab = null;
        Type? component = defaultComponent;
        bool ok = true;
        foreach (var prop in e.EnumerateObject())
        {
            var kp = p.Key(prop.Name);
            switch (prop.Name)
            {
                case "path" or "prefab":
                    // This break leaves only the switch; ok remembers the failure while the
                    // remaining keys are still checked.
                    if (prop.Value.ValueKind != JsonValueKind.String) { TypeError(kp, prop.Name == "path" ? "an object path" : "a prefab name", prop.Value); ok = false; break; }
                    if (prop.Name == "path") objectPath = prop.Value.GetString();
                    else prefab = prop.Value.GetString();
                    break;
                case "component":
                    if (prop.Value.ValueKind != JsonValueKind.String) { TypeError(kp, "a component name", prop.Value); ok = false; break; }
                    var ct = ContentTypes.FindComponent(prop.Value.GetString()!, out var err);
                    if (ct == null) { Error(kp, err!); ok = false; break; }
                    // A GameObject or Transform field takes no "component" key. Any other field
                    // takes the named class only if it can be assigned to the field's type, so a
                    // base-class field can be narrowed to a subclass.
                    if (t == typeof(GameObject) || t == typeof(Transform) || !t.IsAssignableFrom(ct))
                    {
                        Error(kp, $"a {ct.Name} does not fit a field of type {TypeName(t)}");
                        ok = false;
                        break;
                    }
                    component = ct;
                    break;
                default:
                    UnknownKey(kp, prop.Name, RefKeys);
                    ok = false;
                    break;
            }
        }
        // The two sides are equal when both keys are missing or both are present; exactly one must
        // be given.
        if ((objectPath == null) == (prefab == null))
        {
            Error(p, "a reference names either 'path' (a scene object) or 'prefab' (a template)");
            return null;
        }
        if (!ok) return null;
        if (prefab != null)
        {
            if (!CheckPrefab(prefab, p.Key("prefab"))) return null;
            return new AssetRefVal { Name = prefab, Target = t, IsPrefab = true, Component = component, Path = p.Key("prefab"), File = _file };
        }
        return new ObjectRefVal { ObjectPath = objectPath!, Target = t, Component = component, Path = p, File = _file };
    }

    /// <summary>A field typed by a base of several asset kinds: the name picks the folder that has it.</summary>
    private Val? ReadFamilyAsset(Type t, List<AssetKind> family, JsonElement e, JPath p)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstVal(null);
        if (e.ValueKind != JsonValueKind.String) return TypeError(p, $"the name of a {t.Name}", e);
        var name = e.GetString()!;
        // The first kind in family order that has the file wins, and its own type becomes the
        // target in place of the wider field type.
        foreach (var k in family)
            if (_db.HasFile(k.Folder, name)) return new AssetRefVal { Name = name, Target = k.Type, Path = p, File = _file };
        var known = new List<string>();
        foreach (var k in family) known.AddRange(_db.NamesIn(k.Folder));
        Report.UnknownName(p.ToString(), t.Name, name, known);
        return null;
    }

    /// <summary>
    /// Callers pass either a folder or a resolver, never both; a null folder means the resolver
    /// must be set.
    /// </summary>
    private Val? ReadAsset(Type t, JsonElement e, JPath p, string? folder, IAssetResolver? resolver)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstVal(null);
        if (e.ValueKind != JsonValueKind.String) return TypeError(p, $"the name of a {t.Name}", e);
        var name = e.GetString()!;
        if (folder != null)
        {
            if (!_db.HasFile(folder, name))
            {
                // A file in the folder takes precedence over a built-in asset of the same name;
                // the type's resolver is asked only when there is no such file. The hint then
                // draws on both sets of names.
                var builtIn = ContentTypes.ResolverFor(t);
                if (builtIn?.Resolve(name) != null) return new AssetRefVal { Name = name, Target = t, Path = p, File = _file };
                var known = builtIn == null ? _db.NamesIn(folder) : _db.NamesIn(folder).Concat(builtIn.Names);
                Report.UnknownName(p.ToString(), t.Name, name, known);
                return null;
            }
        }
        else
        {
            var names = resolver!.Names;
            bool known = false;
            // The name must equal a listed one exactly, case included; the asset itself is not
            // resolved here.
            foreach (var n in names) if (n == name) { known = true; break; }
            if (!known) { Report.UnknownName(p.ToString(), t.Name, name, names); return null; }
        }
        return new AssetRefVal { Name = name, Target = t, Path = p, File = _file };
    }
}
