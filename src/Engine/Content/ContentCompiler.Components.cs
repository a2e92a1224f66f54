/*
 * Turns an object's 'components' array into ComponentDef entries. CompileComponents resolves each
 * entry's type name, then passes its field object to CompileFields, which matches the keys against
 * the type's TypeShape and converts values through CompileValue. Problems are reported at their
 * JSON path and the loop moves on: a malformed entry or unknown type drops that component, a bad
 * field drops only that field.
 */
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>Components and their fields: the class named by each key, and each field checked against its members.</summary>
internal sealed partial class ContentCompiler
{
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
            // Stays Undefined for the plain "Name" form, which CompileFields takes as no fields
            // given.
            JsonElement fields = default;
            JPath fieldsPath = ep;
            if (entry.ValueKind == JsonValueKind.String) typeName = entry.GetString()!;
            else if (entry.ValueKind == JsonValueKind.Object && CountKeys(entry) == 1)
            {
                // CountKeys counts repeated keys too, so exactly one property exists here and
                // First cannot fail.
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

    /// <summary>
    /// Undefined and null both give an empty array, so {"Name": null} means the same as "Name". The
    /// out value stays null unless a behaviour's flag was given as true or false, which keeps "not
    /// mentioned" apart from "switched off".
    /// </summary>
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
            // Runs only when the shape has no member of this name, so a member called 'enabled' on
            // the type itself takes precedence over the behaviour flag.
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
            // A null result adds no FieldDef; the remaining fields are still compiled.
            if (val != null) list.Add(new FieldDef { Member = member, Value = val, Path = kp });
        }
        return list.ToArray();
    }
}
