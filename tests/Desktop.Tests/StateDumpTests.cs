/*
 * Builds small worlds in this process, has StateDump write them as JSON and checks the result
 * field by field. DumpOf is the common path: it serialises the runtime and hands back an element
 * the test can query. The tests cover the log and registered values, the projection of objects
 * through the main camera, and the rectangles of UI elements. Positions appear in two conventions,
 * y up for the engine's screen space and y down for window pixels, and the expected numbers depend
 * on which one a field uses.
 */
using System.Text.Json;
using Shiftwood.Desktop.Automation;

namespace Shiftwood.Desktop.Tests;

/// <summary>The dump's contents, written from a headless world in this process.</summary>
public sealed class StateDumpTests
{
    public sealed record Slot(int SaveSlot, string LastLevel, int[] Stars);

    private static JsonElement DumpOf(TestWorld world)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before ToArray reads the stream;
        // otherwise the JSON could be cut off.
        using (var w = new Utf8JsonWriter(stream)) StateDump.WriteTo(world.Runtime, w, headless: true);
        // Clone detaches the element from the document that parsed it, so it can be returned on
        // its own.
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void The_dump_keeps_the_last_hundred_log_lines_and_every_registered_value()
    {
        using var world = new TestWorld();
        for (int i = 0; i < 150; i++) Log.Info("game.board", $"line {i}");
        StateProviders.Register("board.moves", () => 7);
        StateProviders.Register("hero.at", () => new Vector3(1, 2, 3));
        StateProviders.Register("flags", () => new Dictionary<string, bool> { ["tilesMoving"] = false });
        // A provider that throws must not spoil the dump: its own entry becomes the error text,
        // and the other values are still written.
        StateProviders.Register("broken", () => throw new InvalidOperationException("no board"));
        StateProviders.Register("save", () => new Slot(2, "Level03", [1, 4]));

        var dump = DumpOf(world);

        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Equal(100, log.Count);
        Assert.Equal("[Info] game.board: line 50", log[0]);
        Assert.Equal("[Info] game.board: line 149", log[^1]);
        var state = dump.GetProperty("state");
        Assert.Equal(7, state.GetProperty("board.moves").GetInt32());
        Assert.Equal([1f, 2f, 3f], state.GetProperty("hero.at").EnumerateArray().Select(v => v.GetSingle()));
        Assert.False(state.GetProperty("flags").GetProperty("tilesMoving").GetBoolean());
        Assert.Equal("error: InvalidOperationException: no board", state.GetProperty("broken").GetString());
        var save = state.GetProperty("save");
        // The record's property names reach the JSON with their casing unchanged, so whoever reads
        // a dump must ask for "SaveSlot" and not "saveSlot".
        Assert.Equal((2, "Level03"), (save.GetProperty("SaveSlot").GetInt32(), save.GetProperty("LastLevel").GetString()));
        Assert.Equal([1, 4], save.GetProperty("Stars").EnumerateArray().Select(v => v.GetInt32()));
    }

    [Fact]
    public void Objects_carry_their_path_flags_and_where_the_main_camera_shows_them()
    {
        using var world = new TestWorld(screenWidth: 800, screenHeight: 600);
        var cam = world.Create<Camera>("Cam");
        cam.GameObject.Tag = Camera.MainCameraTag;
        cam.Orthographic = true;
        // This is half the visible height: 20 units over 600 pixels makes 30 pixels a unit.
        cam.OrthographicSize = 10;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var board = world.Create("Board");
        var tile = world.Create("T1", (5, 5, 0));
        // Board was created without a position, and the projection expected below still puts the
        // tile at (5, 5).
        tile.Transform.SetParent(board.Transform);
        // Lies at z -20, beyond the camera's own -10, and is switched off as well. It must still
        // be listed, with both flags false.
        var behind = world.Create("Behind", (0, 0, -20));
        behind.SetActive(false);
        world.Step();

        // ToDictionary throws on a repeated path, so this also requires each object to be listed
        // once.
        var objects = DumpOf(world).GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

        // Order matters here: a child comes straight after its parent, ahead of the next root,
        // although Behind was created after both.
        Assert.Equal(["Cam", "Board", "Board/T1", "Behind"], objects.Keys);
        var t1 = objects["Board/T1"];
        // Ortho half height 10 over 300 pixels: 5 units right and up is 150 pixels from the centre.
        Assert.Equal([550f, 450f], t1.GetProperty("screen").EnumerateArray().Take(2).Select(v => v.GetSingle()));
        // The same point counted from the top of the window: 600 - 450 = 150, while x stays 550.
        Assert.Equal([550f, 150f], t1.GetProperty("pixel").EnumerateArray().Select(v => v.GetSingle()));
        Assert.True(t1.GetProperty("onScreen").GetBoolean());
        Assert.False(objects["Behind"].GetProperty("active").GetBoolean());
        Assert.False(objects["Behind"].GetProperty("onScreen").GetBoolean());
    }

    [Fact]
    public void A_ui_element_carries_its_rectangle_in_window_pixels_and_a_click_at_its_centre_presses_it()
    {
        using var world = new TestWorld(screenWidth: 1280, screenHeight: 720);
        var canvas = world.UI.CreateCanvas();
        // Top-left anchored, 300 × 120 canvas units centred 200 right of and 100 below the corner; the
        // 1920 × 1080 reference shrinks by 2/3 to this window.
        var play = world.UI.CreateButton("Play", canvas, new Vector2(200, -100), new Vector2(300, 120), anchor: new Vector2(0, 1));
        var locked = world.UI.CreateButton("Locked", canvas, new Vector2(0, 0), new Vector2(90, 90));
        // Stays visible and keeps its rectangle; only the interactable flag in the dump tells it
        // from a button that can be pressed.
        locked.Interactable = false;
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        world.Create("Board");
        world.Step();

        var objects = DumpOf(world).GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

        var rect = objects["Canvas/Play"].GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // The centre lies at 200 × 2/3 = 133.33 across and 100 × 2/3 = 66.67 down, and the size is
        // 200 × 80. Taking off half the size gives left 33.33 and top 26.67. The comparison is
        // exact, so the dump has to round to two decimals.
        Assert.Equal([33.33f, 26.67f, 200f, 80f], rect);
        Assert.Equal("Button", objects["Canvas/Play"].GetProperty("ui").GetString());
        Assert.True(objects["Canvas/Play"].GetProperty("interactable").GetBoolean());
        Assert.False(objects["Canvas/Locked"].GetProperty("interactable").GetBoolean());
        // With no anchor given the button sits at the window's centre, (640, 360). Its 90 units
        // shrink to 60 pixels, so the corner is 30 less each way: (610, 330).
        Assert.Equal([610f, 330f, 60f, 60f], objects["Canvas/Locked"].GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()));
        // An object outside the UI has no "rect" property at all, rather than a null one, so
        // readers must test for it.
        Assert.False(objects["Board"].TryGetProperty("rect", out _));

        // The window's centre of the rectangle, in the engine's bottom-left screen space.
        world.UI.Click(new Vector2(rect[0] + rect[2] / 2, 720 - (rect[1] + rect[3] / 2)));
        world.Step();
        // The click went to (133.33, 653.33), computed from the dumped rectangle alone, so one
        // press proves that those numbers are enough to aim with.
        Assert.Equal(1, clicks);
    }
}
