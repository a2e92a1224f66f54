/*
 * Builds a Material from JSON by starting with a new one's defaults and overwriting only what the
 * content gives. Parse walks the top-level keys in document order and hands the property sections
 * to ParseProperties, which writes through the material's setters. Both share one set of used
 * property names and one report. A bad value is reported and skipped while the walk goes on, so a
 * non-null result does not mean the content was free of errors.
 */
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

public sealed partial class Material
{
    /// <summary>
    /// Only the list of choices shown for an unknown key; the switch in Parse decides what is
    /// accepted, so a new case needs its name here too.
    /// </summary>
    private static readonly string[] Keys = ["shader", "color", "emission", "texture", "tiling", "offset", "floats", "colors", "vectors"];
    private static readonly string[] ShaderNames = Enum.GetNames<ShaderKind>();

    /// <summary>
    /// Builds a material from <c>content/materials/&lt;name&gt;.json</c> or from an inline scene
    /// object. The form:
    /// <code>
    /// { "shader": "FogLit", "color": "#7FB24CFF", "emission": [0, 0, 0],
    ///   "texture": "grass", "tiling": [4, 4], "offset": [0, 0],
    ///   "floats": { "_FogMinHeight": -16 }, "colors": { "_FogColor": "#8899AA" },
    ///   "vectors": { "_Wind": [1, 0, 0.5] } }
    /// </code>
    /// Every key is optional (a plain white lit material). Problems go to
    /// <paramref name="report"/>; the result is null only when the root is not an object.
    /// </summary>
    public static Material? Parse(string name, JsonElement root, ContentReport report)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("$", $"material '{name}' must be an object, found {RenderJson.Describe(root)}");
            return null;
        }
        // The cases below write the fields directly, which leaves Version at 0; only the setters
        // used by ParseProperties raise it.
        var m = new Material(name);
        // Names already given a value, so one property declared twice (or "_Color" next to "color") is caught.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // EnumerateObject hands out repeated keys one by one, so they are caught here; the first
        // one counts, even if its value was bad.
        var seenKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            string path = RenderJson.Member("$", p.Name);
            if (!seenKeys.Add(p.Name)) { report.Error(path, $"key '{p.Name}' appears twice"); continue; }
            var v = p.Value;
            switch (p.Name)
            {
                case "shader":
                    if (RenderJson.TryString(v, path, report, out var s))
                    {
                        // Names only: Enum.TryParse would also take "3".
                        if (Array.IndexOf(ShaderNames, s) >= 0) m._shader = Enum.Parse<ShaderKind>(s);
                        else report.UnknownName(path, "shader kind", s, ShaderNames);
                    }
                    break;
                case "color":
                    // Marked even when the colour fails to parse, so a "_Color" in a later section
                    // is reported as a repeat and does not replace it.
                    seen.Add(ColorProperty);
                    if (RenderJson.TryColor(v, path, report, out var c)) m._color = c;
                    break;
                case "emission":
                    seen.Add(EmissionColorProperty);
                    if (RenderJson.TryColor(v, path, report, out var e)) m._emission = e;
                    break;
                case "texture":
                    // An explicit null means no texture and is not an error.
                    if (v.ValueKind == JsonValueKind.Null) break;
                    if (RenderJson.TryString(v, path, report, out var t))
                    {
                        if (t.Length == 0) report.Error(path, "texture name is empty (leave the key out for no texture)");
                        else m._texture = t;
                    }
                    break;
                case "tiling":
                    // A minimum and maximum of 2 demand exactly two numbers: [4] is reported and
                    // the tiling stays (1, 1).
                    if (RenderJson.TryVector(v, path, report, 2, 2, out var tl)) m._tiling = new Vector2(tl.X, tl.Y);
                    break;
                case "offset":
                    if (RenderJson.TryVector(v, path, report, 2, 2, out var of)) m._offset = new Vector2(of.X, of.Y);
                    break;
                case "floats":
                case "colors":
                case "vectors":
                    // The sections share seen, so "_Blend" under "floats" and again under
                    // "vectors" is reported.
                    ParseProperties(m, p.Name, v, path, report, seen);
                    break;
                default:
                    report.UnknownName(path, "material key", p.Name, Keys);
                    break;
            }
        }
        return m;
    }

    private static void ParseProperties(Material m, string section, JsonElement obj, string path, ContentReport report, HashSet<string> seen)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            report.Error(path, $"'{section}' must be an object of name → value, found {RenderJson.Describe(obj)}");
            return;
        }
        foreach (var p in obj.EnumerateObject())
        {
            string at = RenderJson.Member(path, p.Name);
            // Must be skipped here, because the material's setters throw on an empty name.
            if (p.Name.Length == 0) { report.Error(at, "property name is empty"); continue; }
            // The name is taken before its value is read, so a second entry is refused even when
            // the first was bad.
            if (!seen.Add(p.Name)) { report.Error(at, $"property '{p.Name}' is given more than once"); continue; }
            switch (section)
            {
                case "floats":
                    // For "_Color" and "_EmissionColor" the setter writes the material's own
                    // colour, with the number in all four channels: 0.5 also makes alpha 0.5.
                    if (RenderJson.TryNumber(p.Value, at, report, out var f)) m.SetFloat(p.Name, f);
                    break;
                case "colors":
                    if (RenderJson.TryColor(p.Value, at, report, out var c)) m.SetColor(p.Name, c);
                    break;
                default:
                    if (RenderJson.TryVector(p.Value, at, report, 2, 4, out var v)) m.SetVector(p.Name, v);
                    break;
            }
        }
    }
}
