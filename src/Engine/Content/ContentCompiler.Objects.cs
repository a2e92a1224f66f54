/*
 * Compiles arrays of scene objects into NodeDef trees. CompileEntries sends grid entries to
 * CompileGrid and the others to CompileObject, which calls CompileEntries again for children and
 * CompileOverrides for an instance's patches; each patch passes through CompileObject once more in
 * a narrower mode. A key that is absent or holds a bad value is left unset on the node, which lets
 * a patch tell "not mentioned" from a given value.
 */
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>Objects: the entries of a scene, one object or prefab instance each, and the patches of an override.</summary>
internal sealed partial class ContentCompiler
{
    /// <summary>
    /// These lists only word the unknown-key message. The switch in CompileObject decides what is
    /// accepted, so a new key has to go into both.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides"];
    private static readonly string[] PatchKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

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
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("grid", out var grid))
            {
                int keys = 0;
                foreach (var _ in item.EnumerateObject()) keys++;
                // Extra keys are reported but the grid is still compiled, so its own faults show
                // up in the same run.
                if (keys > 1) Error(p, "a grid entry holds only the key 'grid'");
                CompileGrid(grid, p.Key("grid"), into);
                continue;
            }
            var def = CompileObject(item, p, Mode.Object);
            if (def != null) into.Add(def);
        }
    }

    /// <summary>
    /// Null comes back only when the element is not an object. Otherwise the node is returned even
    /// after errors, without the values that failed.
    /// </summary>
    private NodeDef? CompileObject(JsonElement e, JPath path, Mode mode)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object, found {Describe(e)}");
            return null;
        }
        CheckDuplicateKeys(e, path);
        var def = new NodeDef { Path = path };
        // Settled before the loop because 'overrides' may stand before 'prefab' in the JSON. A
        // patch is never an instance.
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
                        // The cast turns negatives into large numbers (−1 becomes 4294967295), so
                        // one comparison checks both ends. A layer is used as a bit number in a
                        // 32-bit mask, hence 0..31.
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
                    // One number scales all three axes, so 2 gives (2, 2, 2). The inner braces
                    // matter: without them the else would attach to the Finite test.
                    if (v.ValueKind == JsonValueKind.Number) { if (Finite(v, kp) is { } k) def.Scale = new Vector3((float)k); }
                    else if (ReadFloats(v, kp, 3, "[x, y, z] or one number") is { } s) def.Scale = new Vector3(s[0], s[1], s[2]);
                    break;
                case "components":
                    def.Components = CompileComponents(v, kp);
                    break;
                case "children":
                    // Set even when the value turns out not to be an array, so the node then has
                    // an empty list.
                    def.Children = new List<NodeDef>();
                    CompileEntries(v, kp, def.Children);
                    break;
                // In the other modes the guard fails and the key falls through to the unknown-key
                // message.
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
                // Reached for plain objects and patches, where the key is known but out of place,
                // so the message says where it belongs. It must stay below the guarded case.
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

    /// <summary>
    /// Keys are child paths relative to the instance. Only their form is checked here; whether the
    /// prefab has such a child is not, and the path is kept as written in Target.
    /// </summary>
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
            // Patch mode takes neither 'prefab' nor nested 'overrides'. Children added by a patch
            // go through CompileEntries as ordinary objects, so they may be instances themselves.
            var patch = CompileObject(p.Value, kp, Mode.Patch);
            if (patch != null) list.Add(new OverrideDef { Target = p.Name, Path = kp, Patch = patch });
        }
        return list;
    }

    /// <summary>
    /// Checks only that the content database has a prefab file of this name. Used for both the
    /// 'prefab' key and grid cells; on false the problem is already reported, so callers just skip
    /// the name.
    /// </summary>
    private bool CheckPrefab(string name, JPath path)
    {
        if (_db.HasFile("prefabs", name)) return true;
        Report.UnknownName(path.ToString(), "prefab", name, _db.NamesIn("prefabs"));
        return false;
    }
}
