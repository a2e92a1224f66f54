/*
 * Turns a runtime's present state into one indented JSON document. Write handles the file side and
 * lets WriteTo fill it section by section in a fixed order. WriteTo gathers the on-screen rects
 * once, then sends the active and the persistent scene's roots through the recursive WriteObject,
 * which looks its rects up there. Registered state values go through WriteValue, which recurses
 * into collections up to a depth limit and leaves other objects to the JSON serializer. The
 * methods share the one writer, so each must close whatever it opens.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Shiftwood.Desktop.Automation;

/// <summary>
/// The JSON snapshot written by --dump-state at quit, for scripts and the window tests: the scene,
/// frame and times, the window, every object (name path, active flags, world position, and where the
/// main camera shows it: engine screen point with the origin at the bottom left, and window pixel
/// from the top left; for interface objects the rect the player sees, as window pixels left, top,
/// width, height, cut to what a scrolled list shows, whether it is a button that takes clicks, and a
/// selectable's kind), the values game components registered with <see cref="StateProviders"/>, and
/// the last log lines.
/// </summary>
internal static class StateDump
{
    public const int LogLines = 100;

    /// <summary>
    /// File errors pass to the caller; GameHost.WriteDump turns them into an exit code. A failure
    /// before the rename leaves an earlier dump at the path as it was.
    /// </summary>
    public static void Write(Runtime runtime, string path, bool headless)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        // Written beside and renamed, so a script polling the file never reads half of it.
        var temp = full + ".tmp";
        // The writer is disposed before the stream, which flushes its buffer, and both are closed
        // before the rename below.
        using (var stream = File.Create(temp))
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteTo(runtime, w, headless);
        File.Move(temp, full, overwrite: true);
    }

    public static void WriteTo(Runtime runtime, Utf8JsonWriter w, bool headless)
    {
        // Camera.Main and Time are static and take no runtime, so the one being dumped is made
        // current before they are read.
        runtime.MakeCurrent();
        var sm = runtime.SceneManager;
        var screen = runtime.Screen;
        var camera = Camera.Main;

        w.WriteStartObject();
        w.WriteString("scene", sm.ActiveScene.Name);
        w.WriteNumber("buildIndex", sm.ActiveScene.BuildIndex);
        w.WriteNumber("frame", runtime.FrameCount);
        w.WriteNumber("time", Math.Round(Time.GameTime, 4));
        w.WriteNumber("realTime", Math.Round(Time.UnscaledTime, 4));
        w.WriteNumber("timeScale", Time.TimeScale);
        w.WriteBoolean("headless", headless);
        w.WriteStartObject("window");
        w.WriteNumber("width", screen.Width);
        w.WriteNumber("height", screen.Height);
        w.WriteNumber("dpi", screen.Dpi);
        w.WriteEndObject();
        // The key is written even without a main camera; the objects then carry no screen, pixel
        // or onScreen.
        if (camera != null) w.WriteString("camera", camera.GameObject.Path);
        else w.WriteNull("camera");

        var shown = ShownRects(runtime);
        w.WriteStartArray("objects");
        // Both scenes feed the same array, and no field of an entry says which scene it came from.
        foreach (var root in sm.ActiveScene.RootObjects) WriteObject(w, root.Transform, camera, screen, shown);
        foreach (var root in sm.PersistentScene.RootObjects) WriteObject(w, root.Transform, camera, screen, shown);
        w.WriteEndArray();

        w.WriteStartObject("state");
        foreach (var (name, value) in runtime.GetSystem<StateProviders>().Read())
        {
            w.WritePropertyName(name);
            WriteValue(w, value, 0);
        }
        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var line in runtime.LogBuffer.Tail(LogLines)) w.WriteStringValue(line.ToString());
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The on-screen rect of each interface object that shows a graphic (the union when it has several).</summary>
    private static Dictionary<GameObject, UiRect> ShownRects(Runtime runtime)
    {
        var list = new List<(Graphic graphic, UiRect screen)>();
        runtime.GetSystem<EventSystem>().CollectShownRects(list);
        var byObject = new Dictionary<GameObject, UiRect>();
        foreach (var (g, r) in list)
        {
            var go = g.GameObject;
            // Corner-wise union: (10,10)-(50,30) and (40,20)-(90,60) give (10,10)-(90,60).
            byObject[go] = byObject.TryGetValue(go, out var had)
                ? UiRect.MinMax(Vector2.Min(had.Min, r.Min), Vector2.Max(had.Max, r.Max))
                : r;
        }
        return byObject;
    }

    private static void WriteObject(Utf8JsonWriter w, Transform t, Camera? camera, Screen screen, Dictionary<GameObject, UiRect> shown)
    {
        var go = t.GameObject;
        // Returning before the child loop leaves out the whole subtree, not just this object.
        if (go.IsDestroyPending) return;
        w.WriteStartObject();
        w.WriteString("path", go.Path);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        w.WriteBoolean("activeSelf", go.ActiveSelf);
        // Tag and layer are written only when they differ from the defaults, so a reader must take
        // a missing key as "Untagged" or 0.
        if (go.Tag != "Untagged") w.WriteString("tag", go.Tag);
        if (go.Layer != 0) w.WriteNumber("layer", go.Layer);
        var p = t.Position;
        WriteVector(w, "position", p);
        if (camera != null)
        {
            var s = camera.WorldToScreenPoint(p);
            WriteVector(w, "screen", s);
            w.WriteStartArray("pixel");
            w.WriteNumberValue(Math.Round(s.X, 2));
            // Flips y from bottom-up to top-down: at height 720, a screen y of 700 becomes pixel
            // 20.
            w.WriteNumberValue(Math.Round(screen.Height - s.Y, 2));
            w.WriteEndArray();
            // A point behind the camera can still project inside the window, hence the Z test. The
            // far edges are exclusive: at width 1280, x = 1280 is off. The test uses unrounded
            // values, unlike the pixel above.
            w.WriteBoolean("onScreen", s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X < screen.Width && s.Y < screen.Height);
        }
        if (shown.TryGetValue(go, out var rect))
        {
            w.WriteStartArray("rect");
            w.WriteNumberValue(Math.Round(rect.XMin, 2));
            // The top edge is YMax in bottom-up coordinates, so that is the one flipped; width and
            // height need no change.
            w.WriteNumberValue(Math.Round(screen.Height - rect.YMax, 2));
            w.WriteNumberValue(Math.Round(rect.Width, 2));
            w.WriteNumberValue(Math.Round(rect.Height, 2));
            w.WriteEndArray();
            if (go.GetComponent<Button>() is { Enabled: true, Interactable: true }) w.WriteBoolean("button", true);
        }
        // Kept outside the rect test, so a selectable on a canvas is listed even while none of its
        // graphics is shown.
        if (go.GetComponent<Selectable>() is { } selectable && go.GetComponent<RectTransform>() is { Canvas: not null })
        {
            w.WriteString("ui", selectable.GetType().Name);
            w.WriteBoolean("interactable", selectable.IsInteractable());
        }
        w.WriteEndObject();
        // Children follow after the parent's entry is closed, so the array is flat, parents first,
        // and nesting shows only in the paths.
        for (int i = 0; i < t.ChildCount; i++) WriteObject(w, t.GetChild(i), camera, screen, shown);
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4));
        w.WriteNumberValue(Math.Round(v.Y, 4));
        w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }

    /// <summary>Plain values as JSON; vectors as arrays; lists and dictionaries nested; anything else by its text.</summary>
    internal static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        // Order matters: a string is also an IEnumerable and would come out as an array of
        // characters if it reached the list branch.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            // NaN and infinities fail this guard, as in the double case, and fall through to the
            // serializer at the end, which writes them as named strings.
            case float f when float.IsFinite(f): w.WriteNumberValue(f); return;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short or byte or sbyte or ushort or uint or ulong or decimal:
                // Invariant text is a valid JSON number whatever the machine's culture, so one
                // branch serves all these types.
                w.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: Floats(w, v2.X, v2.Y); return;
            case Vector3 v3: Floats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: Floats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Vector2Int vi: w.WriteStartArray(); w.WriteNumberValue(vi.X); w.WriteNumberValue(vi.Y); w.WriteEndArray(); return;
            case GameObject go: w.WriteStringValue(go.IsAlive ? go.Path : "(destroyed)"); return;
            case Component c: w.WriteStringValue(c.IsAlive ? c.GameObject.Path + ":" + c.GetType().Name : "(destroyed)"); return;
        }
        // Tested before IEnumerable, which dictionaries also implement. Depth starts at 0, so four
        // nested levels are expanded here and a fifth goes to the serializer.
        if (depth < 4 && value is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry entry in dict)
            {
                w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                WriteValue(w, entry.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (depth < 4 && value is IEnumerable list)
        {
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        // Records and plain classes of the game (a save summary): their public members as an object.
        try
        {
            // Serialized to an element first, so a failure throws before anything reaches the
            // writer and the catch can still put a text value in its place.
            JsonSerializer.SerializeToElement(value, value.GetType(), MemberOptions).WriteTo(w);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// MaxDepth makes cyclic or very deep objects throw a JsonException, which WriteValue answers
    /// with the object's text.
    /// </summary>
    private static readonly JsonSerializerOptions MemberOptions = new()
    {
        IncludeFields = true,
        MaxDepth = 8,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Components keep full precision, unlike WriteVector's. Utf8JsonWriter rejects non-finite
    /// numbers, so those are written as text.
    /// </summary>
    private static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            if (float.IsFinite(v)) w.WriteNumberValue(v);
            else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndArray();
    }
}
