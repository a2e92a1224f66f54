using System.Text.Json;

namespace Shiftwood.Engine;

public enum EventArgumentKind { None, Float, Int, String, Object }

/// <summary>
/// The optional argument of a clip event or a timeline signal. An object argument is a path:
/// first looked up under the animator's (or director's) object, then as a scene path from a root.
/// <para>Content form: <c>{ "type": "float", "value": 1.5 }</c>, types float, int, string, object.</para>
/// </summary>
public readonly struct EventArgument
{
    private EventArgument(EventArgumentKind kind, float f, int i, string? s)
    {
        Kind = kind;
        Float = f;
        Int = i;
        String = s;
    }

    public EventArgumentKind Kind { get; }
    public float Float { get; }
    public int Int { get; }
    /// <summary>The text of a string argument, or the object path of an object argument.</summary>
    public string? String { get; }

    public static EventArgument None => default;
    public static EventArgument FromFloat(float v) => new(EventArgumentKind.Float, v, 0, null);
    public static EventArgument FromInt(int v) => new(EventArgumentKind.Int, v, v, null);
    public static EventArgument FromString(string v) => new(EventArgumentKind.String, 0f, 0, v);
    public static EventArgument FromObjectPath(string path) => new(EventArgumentKind.Object, 0f, 0, path);

    public override string ToString() => Kind switch
    {
        EventArgumentKind.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventArgumentKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventArgumentKind.String => $"\"{String}\"",
        EventArgumentKind.Object => $"object '{String}'",
        _ => "",
    };

    private static readonly string[] KindNames = ["float", "int", "string", "object"];

    /// <summary>Reads <c>"argument"</c> of an event or signal object, if any.</summary>
    internal static EventArgument Read(JsonElement owner, string ownerPath, ContentReport report)
    {
        if (!owner.TryGetProperty("argument", out var a) || a.ValueKind == JsonValueKind.Null) return None;
        var path = AnimJson.Child(ownerPath, "argument");
        if (!AnimJson.ExpectObject(a, path, report)) return None;
        AnimJson.CheckKeys(a, path, report, "type", "value");
        var type = AnimJson.String(a, "type", path, report, required: true);
        if (type == null) return None;
        if (!a.TryGetProperty("value", out var v))
        {
            report.Error(AnimJson.Child(path, "value"), "missing");
            return None;
        }
        var vp = AnimJson.Child(path, "value");
        switch (type)
        {
            case "float":
                return FromFloat(AnimJson.Number(v, vp, report, 0f));
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return FromInt(i);
                report.Error(vp, $"expected a whole number, found {AnimJson.Describe(v)}");
                return None;
            case "string":
                if (v.ValueKind == JsonValueKind.String) return FromString(v.GetString()!);
                report.Error(vp, $"expected a string, found {AnimJson.Describe(v)}");
                return None;
            case "object":
                if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) return FromObjectPath(v.GetString()!);
                report.Error(vp, $"expected an object path, found {AnimJson.Describe(v)}");
                return None;
            default:
                report.UnknownName(AnimJson.Child(path, "type"), "argument kind", type, KindNames);
                return None;
        }
    }
}
