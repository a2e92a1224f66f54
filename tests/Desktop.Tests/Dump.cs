/*
 * Reads the JSON file once and looks values up on demand in the kept root element; a missing
 * property throws and so fails the test that asked for it.
 */
using System.Text.Json;

namespace Shiftwood.Desktop.Tests;

/// <summary>A state dump written by --dump-state, read back.</summary>
public sealed class Dump
{
    private readonly JsonElement _root;

    private Dump(JsonElement root) => _root = root;

    public static Dump Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Elements die with their document, which is disposed here; the clone outlives it.
        return new Dump(doc.RootElement.Clone());
    }

    public JsonElement Root => _root;
    public string Scene => _root.GetProperty("scene").GetString()!;
    public int Frame => _root.GetProperty("frame").GetInt32();

    public IEnumerable<JsonElement> Objects => _root.GetProperty("objects").EnumerateArray();

    /// <summary>
    /// With no match FirstOrDefault gives an Undefined element, not null, so the kind is tested.
    /// The first of several equal paths wins.
    /// </summary>
    public JsonElement Object(string path) =>
        Objects.FirstOrDefault(o => o.GetProperty("path").GetString() == path) is { ValueKind: JsonValueKind.Object } o
            ? o
            : throw new KeyNotFoundException($"no object '{path}' in the dump");

    public static float[] Floats(JsonElement e, string name) => e.GetProperty(name).EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>Where the window shows the object: pixel from the top left.</summary>
    public (int X, int Y) Pixel(string path)
    {
        // Rounds to the nearest pixel, halves to the even one: 640.5 becomes 640.
        var p = Floats(Object(path), "pixel");
        return ((int)MathF.Round(p[0]), (int)MathF.Round(p[1]));
    }

    public IReadOnlyList<string> Log => _root.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
}
