/*
 * Expands a text board into prefab instances, one NodeDef for each filled cell with a known letter
 * and an unused name. CompileGrid first reads the keys into locals, then walks the rows to build
 * nodes, and last applies 'overrides' to them by generated name. Because of these stages the JSON
 * keys may come in any order. Faulty cells and patches are reported and skipped, while the good
 * ones still reach the caller's list.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>The grid notation: a board written as rows of cell letters, expanded into one prefab instance per cell.</summary>
internal sealed partial class ContentCompiler
{
    /// <summary>
    /// Has no 'prefab', since the cell letter already picks it. Like GridKeys, it only words the
    /// unknown-key message; the matching switch decides what is accepted, so change both together.
    /// </summary>
    private static readonly string[] GridInstanceKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] GridKeys = ["cells", "rows", "origin", "step", "name", "overrides"];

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
        // Columns run towards +X and rows towards −Z by default. With a zero origin, the cell at
        // column index 3 of row index 2 lands at (30, 0, -20).
        Vector2 step = new(10f, -10f);
        string nameTemplate = "{prefab}_{x}_{y}";
        JPath namePath = path;
        JsonElement overrides = default;
        JPath overridesPath = path;
        // These record that a key was present, not that it was usable, so a 'cells' of the wrong
        // type gives one error and not a second one saying it is missing.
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
                        // The length is tested first, so an empty key never reaches the index.
                        if (c.Name.Length != 1 || c.Name[0] is '.' or ' ')
                        {
                            Error(cp, $"a cell key is one character other than '.' and ' ' (those mark empty cells), found '{c.Name}'");
                            continue;
                        }
                        if (c.Value.ValueKind != JsonValueKind.String) { TypeError(cp, "a prefab name", c.Value); continue; }
                        var prefab = c.Value.GetString()!;
                        // A letter whose prefab is unknown stays out of the dictionary, so its
                        // uses in the rows are reported as well.
                        if (CheckPrefab(prefab, cp)) cells[c.Name[0]] = (prefab, cp);
                    }
                    break;
                case "rows":
                    hasRows = true;
                    if (v.ValueKind != JsonValueKind.Array) { Error(kp, $"expected an array of strings, found {Describe(v)}"); break; }
                    int r = 0;
                    foreach (var row in v.EnumerateArray())
                    {
                        // Each row carries its own JSON path, because a rejected entry adds
                        // nothing to the list and list index and JSON index may then differ.
                        var rp = kp.Index(r++);
                        if (row.ValueKind == JsonValueKind.String) rows.Add((row.GetString()!, rp));
                        else TypeError(rp, "a string of cells", row);
                    }
                    break;
                case "origin":
                    // A null from ReadFloats keeps the default, so the grid can still be expanded
                    // and checked further.
                    if (ReadFloats(v, kp, 3, "[x, y, z]") is { } o) origin = new Vector3(o[0], o[1], o[2]);
                    break;
                case "step":
                    if (ReadFloats(v, kp, 2, "[x per column, z per row]") is { } s) step = new Vector2(s[0], s[1]);
                    break;
                case "name":
                    if (v.ValueKind != JsonValueKind.String) { TypeError(kp, "a name template", v); break; }
                    nameTemplate = v.GetString()!;
                    namePath = kp;
                    // Falling back to the default template lets expansion go on with names that
                    // differ for each cell, so a bad template does not also cause a run of name
                    // clashes.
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

        // Holds the nodes by generated name, case-sensitively, both to catch clashes and to find
        // override targets. It covers this grid only; nodes already in the caller's list are not
        // compared.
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
                    // Without 'cells' the missing key has been reported already, and naming every
                    // letter would only repeat it.
                    if (hasCells) Error(rp, $"column {c + 1}: no cell '{ch}' (cells: {string.Join(", ", cells.Keys)})");
                    continue;
                }
                n++;
                // Column and row numbers start at 1. For rows "..", ".L" with L as TileL, the
                // default template gives TileL_2_2, placed at (10, 0, -10) from a zero origin, and
                // {n} would be 1.
                var name = nameTemplate.Replace("{prefab}", cell.prefab).Replace("{kind}", ch.ToString())
                    .Replace("{x}", (c + 1).ToString(CultureInfo.InvariantCulture))
                    .Replace("{y}", (r + 1).ToString(CultureInfo.InvariantCulture))
                    .Replace("{n}", n.ToString(CultureInfo.InvariantCulture));
                // A template of just "{prefab}" would clash on the second L of "LL"; the first
                // node is kept.
                if (made.ContainsKey(name))
                {
                    Error(namePath, $"the grid makes two objects named '{name}'; put {{x}} and {{y}} or {{n}} in 'name'");
                    continue;
                }
                // Path points at the row and PrefabPath at the entry in 'cells', so each kind of
                // problem can be traced to the text that caused it.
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
        // Still Undefined when the key was absent or had the wrong type, so this one test covers
        // both.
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
            // The target is the same object as in the caller's list, so changes show there. Only
            // name and position fall back to the grid's values, as the grid set nothing else that
            // a patch can carry. Lookups go by generated name, so renaming a node does not change
            // the key that finds it.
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

    /// <summary>
    /// Unknown placeholders are all reported in one run, but an unclosed brace ends the scan at
    /// once, as there is no key left to read.
    /// </summary>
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
            // May equal the template's length, which IndexOf accepts as a start and answers with
            // −1. In "T{x}-{q}" the scan goes from 4 to 8, reporting q on the way.
            i = end + 1;
        }
        return ok;
    }
}
