using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// Reads one scene or prefab file into definitions, checking every name and value against the
/// component classes and the content folder. It never throws on bad data: each problem goes to the
/// file's report and the faulty part is left out, so one pass finds every error of the file.
/// The file format is described on <see cref="ContentDatabase"/>.
/// </summary>
internal sealed class ContentCompiler
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides"];
    private static readonly string[] PatchKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] GridInstanceKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] GridKeys = ["cells", "rows", "origin", "step", "name", "overrides"];
    private static readonly string[] RefKeys = ["path", "prefab", "component"];

    private enum Mode { Object, Patch, GridInstance }

    private readonly ContentDatabase _db;
    private readonly FileUnit _file;

    private ContentCompiler(ContentDatabase db, FileUnit file)
    {
        _db = db;
        _file = file;
    }

    private ContentReport Report => _file.Report;

    private void Error(JPath path, string message) => Report.Error(path.ToString(), message);

    // ---- files ----

    public static SceneUnit CompileScene(ContentDatabase db, FileUnit file, JsonElement root)
    {
        var c = new ContentCompiler(db, file);
        var roots = new List<NodeDef>();
        if (root.ValueKind != JsonValueKind.Object)
            c.Error(JPath.Root, $"a scene file is an object {{\"objects\": [...]}}, found {Describe(root)}");
        else
        {
            c.CheckDuplicateKeys(root, JPath.Root);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "objects") c.CompileEntries(p.Value, JPath.Root.Key("objects"), roots);
                else c.UnknownKey(JPath.Root.Key(p.Name), p.Name, ["objects"]);
            }
        }
        return new SceneUnit { File = file, Roots = roots };
    }

    public static PrefabUnit CompilePrefab(ContentDatabase db, FileUnit file, string name, JsonElement root)
    {
        var c = new ContentCompiler(db, file);
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out _))
        {
            // A set of root objects: written like a scene, placed at the top of one.
            var roots = new List<NodeDef>();
            c.CheckDuplicateKeys(root, JPath.Root);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "objects") c.CompileEntries(p.Value, JPath.Root.Key("objects"), roots);
                else c.Error(JPath.Root.Key(p.Name), $"a set of root objects holds only 'objects', found '{p.Name}'");
            }
            return new PrefabUnit { Name = name, File = file, Roots = roots };
        }
        var def = c.CompileObject(root, JPath.Root, Mode.Object);
        if (def != null) def.Name ??= name;
        return new PrefabUnit { Name = name, File = file, Root = def };
    }

    // ---- objects ----

    private void CompileEntries(JsonElement e, JPath path, List<NodeDef> into)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"expected an array of objects, found {Describe(e)}");
            return;
        }
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var p = path.Index(i++);
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("grid", out var grid))
            {
                int keys = 0;
                foreach (var _ in item.EnumerateObject()) keys++;
                if (keys > 1) Error(p, "a grid entry holds only the key 'grid'");
                CompileGrid(grid, p.Key("grid"), into);
                continue;
            }
            var def = CompileObject(item, p, Mode.Object);
            if (def != null) into.Add(def);
        }
    }

    private NodeDef? CompileObject(JsonElement e, JPath path, Mode mode)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object, found {Describe(e)}");
            return null;
        }
        CheckDuplicateKeys(e, path);
        var def = new NodeDef { Path = path };
        bool isInstance = mode == Mode.GridInstance || (mode == Mode.Object && e.TryGetProperty("prefab", out _));
        string[] allowed = mode switch { Mode.Patch => PatchKeys, Mode.GridInstance => GridInstanceKeys, _ => ObjectKeys };
        foreach (var p in e.EnumerateObject())
        {
            var kp = path.Key(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    if (v.ValueKind == JsonValueKind.String) def.Name = v.GetString();
                    else TypeError(kp, "a string", v);
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) def.Tag = v.GetString();
                    else TypeError(kp, "a string", v);
                    break;
                case "layer":
                    if (ReadInt(v, kp) is { } layer)
                    {
                        if ((uint)layer > 31) Error(kp, $"layer {layer} is outside 0..31");
                        else def.Layer = layer;
                    }
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) def.Active = v.GetBoolean();
                    else TypeError(kp, "true or false", v);
                    break;
                case "position":
                    if (ReadFloats(v, kp, 3, "[x, y, z]") is { } pos) def.Position = new Vector3(pos[0], pos[1], pos[2]);
                    break;
                case "rotation":
                    if (ReadFloats(v, kp, 3, "Euler angles [x, y, z] in degrees") is { } rot) def.Rotation = Quat.Euler(rot[0], rot[1], rot[2]);
                    break;
                case "scale":
                    if (v.ValueKind == JsonValueKind.Number) { if (Finite(v, kp) is { } k) def.Scale = new Vector3((float)k); }
                    else if (ReadFloats(v, kp, 3, "[x, y, z] or one number") is { } s) def.Scale = new Vector3(s[0], s[1], s[2]);
                    break;
                case "components":
                    def.Components = CompileComponents(v, kp);
                    break;
                case "children":
                    def.Children = new List<NodeDef>();
                    CompileEntries(v, kp, def.Children);
                    break;
                case "prefab" when mode == Mode.Object:
                    def.PrefabPath = kp;
                    // A bad name still makes an instance (its other keys are checked as such), with nothing to build.
                    def.Prefab = "";
                    if (v.ValueKind != JsonValueKind.String) TypeError(kp, "a prefab name", v);
                    else if (CheckPrefab(v.GetString()!, kp)) def.Prefab = v.GetString();
                    break;
                case "overrides" when isInstance:
                    def.Overrides = CompileOverrides(v, kp);
                    break;
                case "overrides":
                    Error(kp, "'overrides' belongs to prefab instances (objects with a 'prefab' key)");
                    break;
                default:
                    UnknownKey(kp, p.Name, allowed);
                    break;
            }
        }
        return def;
    }

    private List<OverrideDef> CompileOverrides(JsonElement v, JPath path)
    {
        var list = new List<OverrideDef>();
        if (v.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object of child paths to patches, found {Describe(v)}");
            return list;
        }
        CheckDuplicateKeys(v, path);
        foreach (var p in v.EnumerateObject())
        {
            var kp = path.Key(p.Name);
            if (p.Name.Length == 0 || p.Name.StartsWith('/') || p.Name.EndsWith('/'))
            {
                Error(kp, $"'{p.Name}' is not a child path (write it relative to the instance, \"Graphic/frog\")");
                continue;
            }
            var patch = CompileObject(p.Value, kp, Mode.Patch);
            if (patch != null) list.Add(new OverrideDef { Target = p.Name, Path = kp, Patch = patch });
        }
        return list;
    }

    private bool CheckPrefab(string name, JPath path)
    {
        if (_db.HasFile("prefabs", name)) return true;
        Report.UnknownName(path.ToString(), "prefab", name, _db.NamesIn("prefabs"));
        return false;
    }

    // ---- the grid notation ----

    private void CompileGrid(JsonElement g, JPath path, List<NodeDef> into)
    {
        if (g.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected a grid object {{\"cells\": ..., \"rows\": [...]}}, found {Describe(g)}");
            return;
        }
        CheckDuplicateKeys(g, path);
        var cells = new Dictionary<char, (string prefab, JPath path)>();
        var rows = new List<(string text, JPath path)>();
        Vector3 origin = Vector3.Zero;
        Vector2 step = new(10f, -10f);
        string nameTemplate = "{prefab}_{x}_{y}";
        JPath namePath = path;
        JsonElement overrides = default;
        JPath overridesPath = path;
        bool hasCells = false, hasRows = false;
        foreach (var p in g.EnumerateObject())
        {
            var kp = path.Key(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "cells":
                    hasCells = true;
                    if (v.ValueKind != JsonValueKind.Object) { Error(kp, $"expected an object of one-character keys to prefab names, found {Describe(v)}"); break; }
                    CheckDuplicateKeys(v, kp);
                    foreach (var c in v.EnumerateObject())
                    {
                        var cp = kp.Key(c.Name);
                        if (c.Name.Length != 1 || c.Name[0] is '.' or ' ')
                        {
                            Error(cp, $"a cell key is one character other than '.' and ' ' (those mark empty cells), found '{c.Name}'");
                            continue;
                        }
                        if (c.Value.ValueKind != JsonValueKind.String) { TypeError(cp, "a prefab name", c.Value); continue; }
                        var prefab = c.Value.GetString()!;
                        if (CheckPrefab(prefab, cp)) cells[c.Name[0]] = (prefab, cp);
                    }
                    break;
                case "rows":
                    hasRows = true;
                    if (v.ValueKind != JsonValueKind.Array) { Error(kp, $"expected an array of strings, found {Describe(v)}"); break; }
                    int r = 0;
                    foreach (var row in v.EnumerateArray())
                    {
                        var rp = kp.Index(r++);
                        if (row.ValueKind == JsonValueKind.String) rows.Add((row.GetString()!, rp));
                        else TypeError(rp, "a string of cells", row);
                    }
                    break;
                case "origin":
                    if (ReadFloats(v, kp, 3, "[x, y, z]") is { } o) origin = new Vector3(o[0], o[1], o[2]);
                    break;
                case "step":
                    if (ReadFloats(v, kp, 2, "[x per column, z per row]") is { } s) step = new Vector2(s[0], s[1]);
                    break;
                case "name":
                    if (v.ValueKind != JsonValueKind.String) { TypeError(kp, "a name template", v); break; }
                    nameTemplate = v.GetString()!;
                    namePath = kp;
                    if (!CheckTemplate(nameTemplate, kp)) nameTemplate = "{prefab}_{x}_{y}";
                    break;
                case "overrides":
                    if (v.ValueKind != JsonValueKind.Object) { Error(kp, $"expected an object of instance names to patches, found {Describe(v)}"); break; }
                    CheckDuplicateKeys(v, kp);
                    overrides = v;
                    overridesPath = kp;
                    break;
                default:
                    UnknownKey(kp, p.Name, GridKeys);
                    break;
            }
        }
        if (!hasCells) Error(path, "a grid needs 'cells' (for example {\"L\": \"TileL\"})");
        if (!hasRows) Error(path, "a grid needs 'rows' (strings of cell keys, '.' for an empty cell)");

        var made = new Dictionary<string, NodeDef>(StringComparer.Ordinal);
        int n = 0;
        for (int r = 0; r < rows.Count; r++)
        {
            var (text, rp) = rows[r];
            for (int c = 0; c < text.Length; c++)
            {
                char ch = text[c];
                if (ch is '.' or ' ') continue;
                if (!cells.TryGetValue(ch, out var cell))
                {
                    if (hasCells) Error(rp, $"column {c + 1}: no cell '{ch}' (cells: {string.Join(", ", cells.Keys)})");
                    continue;
                }
                n++;
                var name = nameTemplate.Replace("{prefab}", cell.prefab).Replace("{kind}", ch.ToString())
                    .Replace("{x}", (c + 1).ToString(CultureInfo.InvariantCulture))
                    .Replace("{y}", (r + 1).ToString(CultureInfo.InvariantCulture))
                    .Replace("{n}", n.ToString(CultureInfo.InvariantCulture));
                if (made.ContainsKey(name))
                {
                    Error(namePath, $"the grid makes two objects named '{name}'; put {{x}} and {{y}} or {{n}} in 'name'");
                    continue;
                }
                var def = new NodeDef
                {
                    Path = rp,
                    Prefab = cell.prefab,
                    PrefabPath = cell.path,
                    Name = name,
                    Position = origin + new Vector3(c * step.X, 0f, r * step.Y),
                };
                made[name] = def;
                into.Add(def);
            }
        }
        if (overrides.ValueKind != JsonValueKind.Object) return;
        foreach (var p in overrides.EnumerateObject())
        {
            var kp = overridesPath.Key(p.Name);
            if (!made.TryGetValue(p.Name, out var target))
            {
                Report.UnknownName(kp.ToString(), "grid object", p.Name, made.Keys);
                continue;
            }
            var patch = CompileObject(p.Value, kp, Mode.GridInstance);
            if (patch == null) continue;
            target.Name = patch.Name ?? target.Name;
            target.Tag = patch.Tag;
            target.Layer = patch.Layer;
            target.Active = patch.Active;
            target.Position = patch.Position ?? target.Position;
            target.Rotation = patch.Rotation;
            target.Scale = patch.Scale;
            target.Components = patch.Components;
            target.Children = patch.Children;
            target.Overrides = patch.Overrides;
        }
    }

    private bool CheckTemplate(string template, JPath path)
    {
        bool ok = true;
        int i = 0;
        while ((i = template.IndexOf('{', i)) >= 0)
        {
            int end = template.IndexOf('}', i);
            if (end < 0) { Error(path, $"'{{' without '}}' in name template '{template}'"); return false; }
            var key = template[(i + 1)..end];
            if (key is not ("x" or "y" or "n" or "kind" or "prefab"))
            {
                var best = DidYouMean.Closest(key, ["x", "y", "n", "kind", "prefab"]);
                Error(path, $"unknown placeholder '{{{key}}}' in name template" + (best != null ? $" (did you mean '{{{best}}}'?)" : " (use {x}, {y}, {n}, {kind}, {prefab})"));
                ok = false;
            }
            i = end + 1;
        }
        return ok;
    }

    // ---- components and fields ----

    private List<ComponentDef> CompileComponents(JsonElement v, JPath path)
    {
        var list = new List<ComponentDef>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"expected an array of components (\"Name\" or {{\"Name\": {{fields}}}}), found {Describe(v)}");
            return list;
        }
        int i = 0;
        foreach (var entry in v.EnumerateArray())
        {
            var ep = path.Index(i++);
            string typeName;
            JsonElement fields = default;
            JPath fieldsPath = ep;
            if (entry.ValueKind == JsonValueKind.String) typeName = entry.GetString()!;
            else if (entry.ValueKind == JsonValueKind.Object && CountKeys(entry) == 1)
            {
                var only = entry.EnumerateObject().First();
                typeName = only.Name;
                fields = only.Value;
                fieldsPath = ep.Key(only.Name);
            }
            else
            {
                Error(ep, $"a component entry is \"Name\" or {{\"Name\": {{fields}}}}, found {Describe(entry)}");
                continue;
            }
            if (typeName == nameof(Transform))
            {
                Error(ep, "every object has its Transform; set it with 'position', 'rotation' and 'scale'");
                continue;
            }
            var type = ContentTypes.FindComponent(typeName, out var err);
            if (type == null)
            {
                Error(ep, err!);
                continue;
            }
            var def = new ComponentDef { Type = type, Path = ep, Fields = CompileFields(type, fields, fieldsPath, out var enabled) };
            def.Enabled = enabled;
            list.Add(def);
        }
        return list;
    }

    private FieldDef[] CompileFields(Type type, JsonElement fields, JPath path, out bool? enabled)
    {
        enabled = null;
        if (fields.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return [];
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object of field values, found {Describe(fields)}");
            return [];
        }
        CheckDuplicateKeys(fields, path);
        var shape = TypeShape.For(type);
        bool isBehaviour = typeof(Behaviour).IsAssignableFrom(type);
        var list = new List<FieldDef>();
        foreach (var p in fields.EnumerateObject())
        {
            var kp = path.Key(p.Name);
            var member = shape.Find(p.Name);
            if (member == null && p.Name == "enabled")
            {
                if (!isBehaviour) Error(kp, $"{type.Name} has no enabled flag (only behaviours do)");
                else if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) enabled = p.Value.GetBoolean();
                else TypeError(kp, "true or false", p.Value);
                continue;
            }
            if (member == null)
            {
                UnknownField(kp, type, p.Name, isBehaviour ? shape.Names.Append("enabled") : shape.Names);
                continue;
            }
            var val = CompileValue(member.Type, p.Value, kp);
            if (val != null) list.Add(new FieldDef { Member = member, Value = val, Path = kp });
        }
        return list.ToArray();
    }

    // ---- values ----

    private Val? CompileValue(Type t, JsonElement e, JPath p)
    {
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
            if (t.GetArrayRank() != 1) return Unsupported(p, t);
            return ReadArray(t.GetElementType()!, null, e, p);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadArray(t.GetGenericArguments()[0], t, e, p);
        if (ContentTypes.KindOf(t) is { } kind) return ReadAsset(t, e, p, kind.Folder, null);
        if (t != typeof(object) && ContentTypes.KindsAssignableTo(t) is { Count: > 0 } family) return ReadFamilyAsset(t, family, e, p);
        if (ContentTypes.ResolverFor(t) is { } resolver) return ReadAsset(t, e, p, null, resolver);
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(t, e, p);
        if (IsRecord(t)) return ReadRecord(t, e, p);
        return Unsupported(p, t);
    }

    private Val? Unsupported(JPath p, Type t)
    {
        Error(p, $"fields of type {TypeName(t)} cannot be set from content");
        return null;
    }

    private static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsInterface
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null)
        && !typeof(Delegate).IsAssignableFrom(t);

    private Val? ReadRecord(Type t, JsonElement e, JPath p)
    {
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
            if (v == null) ok = false;
            else items.Add(v);
        }
        return ok ? new ArrayVal(element, listType, items.ToArray()) : null;
    }

    private Val? ReadTuple(Type t, JsonElement e, JPath p)
    {
        var args = t.GetGenericArguments();
        if (args.Length > 7) return Unsupported(p, t);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != args.Length)
            return TypeError(p, $"an array of {args.Length} values", e);
        var values = new object?[args.Length];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var v = CompileValue(args[i], item, p.Index(i));
            if (v is not ConstVal c) { if (v != null) Error(p.Index(i), "pairs hold plain values, not references"); return null; }
            values[i++] = c.Value;
        }
        return new ConstVal(Activator.CreateInstance(t, values));
    }

    private Val? ReadReference(Type t, JsonElement e, JPath p)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstVal(null);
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
                    if (prop.Value.ValueKind != JsonValueKind.String) { TypeError(kp, prop.Name == "path" ? "an object path" : "a prefab name", prop.Value); ok = false; break; }
                    if (prop.Name == "path") objectPath = prop.Value.GetString();
                    else prefab = prop.Value.GetString();
                    break;
                case "component":
                    if (prop.Value.ValueKind != JsonValueKind.String) { TypeError(kp, "a component name", prop.Value); ok = false; break; }
                    var ct = ContentTypes.FindComponent(prop.Value.GetString()!, out var err);
                    if (ct == null) { Error(kp, err!); ok = false; break; }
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
        foreach (var k in family)
            if (_db.HasFile(k.Folder, name)) return new AssetRefVal { Name = name, Target = k.Type, Path = p, File = _file };
        var known = new List<string>();
        foreach (var k in family) known.AddRange(_db.NamesIn(k.Folder));
        Report.UnknownName(p.ToString(), t.Name, name, known);
        return null;
    }

    private Val? ReadAsset(Type t, JsonElement e, JPath p, string? folder, IAssetResolver? resolver)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstVal(null);
        if (e.ValueKind != JsonValueKind.String) return TypeError(p, $"the name of a {t.Name}", e);
        var name = e.GetString()!;
        if (folder != null)
        {
            if (!_db.HasFile(folder, name))
            {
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
            foreach (var n in names) if (n == name) { known = true; break; }
            if (!known) { Report.UnknownName(p.ToString(), t.Name, name, names); return null; }
        }
        return new AssetRefVal { Name = name, Target = t, Path = p, File = _file };
    }

    // ---- scalar readers ----

    private static bool IsWhole(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong);

    private object? ReadWhole(Type t, JsonElement e, JPath p)
    {
        if (e.ValueKind != JsonValueKind.Number) { TypeError(p, "a whole number", e); return null; }
        decimal value;
        if (e.TryGetInt64(out long l)) value = l;
        else if (e.TryGetDecimal(out var dec) && decimal.Truncate(dec) == dec) value = dec;
        else { Error(p, $"expected a whole number, found {e.GetRawText()}"); return null; }
        try
        {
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
        double d = e.GetDouble();
        if (double.IsFinite(d) && (!single || Math.Abs(d) <= float.MaxValue)) return d;
        Error(p, $"{e.GetRawText()} is too large");
        return null;
    }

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
            if (floats[i] != MathF.Floor(floats[i])) { Error(p, $"expected {shape}, found {floats[i].ToString(CultureInfo.InvariantCulture)}"); return null; }
            result[i] = (int)floats[i];
        }
        return result;
    }

    private Quaternion? ReadQuaternion(JsonElement e, JPath p)
    {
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
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        TypeError(p, "a colour (\"#RRGGBB\" or [r, g, b(, a)])", e);
        return null;
    }

    private LayerMask? ReadLayerMask(JsonElement e, JPath p)
    {
        if (e.ValueKind == JsonValueKind.Number) return ReadInt(e, p) is { } v ? new LayerMask(v) : null;
        if (e.ValueKind != JsonValueKind.Array) { TypeError(p, "a mask number or a list of layers", e); return null; }
        int mask = 0, i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var ip = p.Index(i++);
            if (ReadInt(item, ip) is not { } layer) return null;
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
                bits |= Convert.ToInt64(one, CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(t, bits);
        }
        TypeError(p, flags ? $"a {t.Name} name or a list of names" : $"a {t.Name} name", e);
        return null;
    }

    private object? EnumByName(Type t, string name, JPath p)
    {
        foreach (var n in Enum.GetNames(t))
            if (n == name) return Enum.Parse(t, n);
        Report.UnknownName(p.ToString(), $"{t.Name} value", name, Enum.GetNames(t));
        return null;
    }

    // ---- helpers ----

    private Val? TypeError(JPath p, string expected, JsonElement found)
    {
        string hint = "";
        if (found.ValueKind == JsonValueKind.String)
        {
            var s = found.GetString()!;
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
