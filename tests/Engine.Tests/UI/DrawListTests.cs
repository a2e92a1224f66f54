/*
 * Checks what the UI system hands to a renderer: canvases in order, draw items with their pixel
 * rect, colour and clip, and the rects that count as shown. Each test builds widgets in a world of
 * fixed screen size, steps it, then has the system fill a list the test owns. Two tests compare
 * that list with known names, colours and pixel positions. The third collects on every frame while
 * the pointer moves, and measures allocated bytes instead of contents.
 */
namespace Shiftwood.Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>
    /// Compares position and size separately, in pixels. A NaN component fails too, because NaN
    /// &lt;= eps is false.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual, float eps = 0.01f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps
            && MathF.Abs(expected.Width - actual.Width) <= eps && MathF.Abs(expected.Height - actual.Height) <= eps,
            $"expected {expected}, got {actual}");

    [Fact]
    public void The_host_gets_canvases_in_draw_order_and_each_visible_widget_with_its_pixels_colour_and_clip()
    {
        using var world = new TestWorld(screenWidth: 1280, screenHeight: 720);
        var cam = world.Create<Camera>("UIcam");
        var menu = world.UI.CreateCanvas("Menu", sortOrder: 10);
        var hud = world.UI.CreateCanvas("Hud", sortOrder: 0);
        // Sort order 50 is the highest of the three, yet this canvas must come out first: a camera
        // canvas goes before the overlays, and sort order only ranks the two overlays here.
        var back = world.UI.CreateCanvas("Back", sortOrder: 50, camera: cam);

        world.UI.CreateImage("Box", hud, Vector2.Zero, new Vector2(200f, 100f), new Color(1f, 0f, 0f, 1f));
        world.UI.CreateImage("Sky", back, Vector2.Zero, new Vector2(1920f, 1080f));
        var panel = world.UI.CreateImage("Panel", menu, Vector2.Zero, new Vector2(600f, 600f), new Color(0f, 0f, 1f, 0.5f));
        // The group sits on the panel itself, so its alpha multiplies the panel's own colour as
        // well as everything below it.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var title = world.UI.CreateRect("Title", panel, new Vector2(0f, 200f), new Vector2(400f, 80f)).GameObject.AddComponent<RichText>();
        title.Text = "<color=#FF000080>Shift</color>wood";
        var hidden = world.UI.CreateImage("Hidden", panel, Vector2.Zero, new Vector2(50f, 50f));
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        world.UI.CreateRect("Empty", panel, Vector2.Zero, new Vector2(50f, 50f)).GameObject.AddComponent<Text>();
        var list = world.UI.CreateScrollView("List", menu, new Vector2(0f, -300f), new Vector2(400f, 200f), 1000f);
        // Measured down from the content's top, this card covers 20 to 80 and lies inside the
        // 200-high view; the next covers 570 to 630 and must be missing from the draw list.
        world.UI.CreateImage("Seen", list.Content!, new Vector2(0f, -50f), new Vector2(100f, 60f), anchor: new Vector2(0.5f, 1f));
        world.UI.CreateImage("Below", list.Content!, new Vector2(0f, -600f), new Vector2(100f, 60f), anchor: new Vector2(0.5f, 1f));
        var off = world.UI.CreateButton("Off", hud, new Vector2(500f, 0f), new Vector2(100f, 100f));
        off.Interactable = false;
        world.RunFor(0.2);

        var canvases = new List<Canvas>();
        world.UI.System.CollectCanvases(canvases);
        Assert.Equal(["Back", "Hud", "Menu"], canvases.Select(c => c.Name));

        var items = new List<UiDrawItem>();
        world.UI.System.CollectDrawItems(items);
        // Parents come before their children within a canvas. Hidden (group alpha 0), Empty (no
        // text) and Below (scrolled out) yield no item, and the indices used below rely on this
        // exact order.
        Assert.Equal(["Sky", "Box", "Off", "Panel", "Title", "List", "Seen"], items.Select(i => i.Graphic.Name));

        var box = items[1];
        // The scale is 1280 / 1920 = 2/3, so 200×100 becomes 133.333×66.667 centred on (640, 360):
        // x = 640 - 66.667 = 573.333.
        Near(new UiRect(573.333f, 326.667f, 133.333f, 66.667f), box.ScreenRect);
        Assert.Equal(new Vector2(2f / 3f, 2f / 3f), box.PixelScale);
        Assert.False(box.IsClipped);

        var offItem = items[2];
        Assert.Equal(off.Colors.Disabled, offItem.Color);

        // Image alpha 0.5 times group alpha 0.5.
        Assert.Equal(0.25f, items[3].Color.A);
        var titleItem = items[4];
        Assert.Equal(0.5f, titleItem.Color.A);
        var runs = ((TextGraphic)titleItem.Graphic).Runs;
        // The tag's colour replaces the text colour but is still faded by the group: 0x80 is 128 /
        // 255, then halved to about 0.251. The second run has no colour tag and takes the item's
        // colour.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f * 0.5f), titleItem.RunColor(runs[0]));
        Assert.Equal(titleItem.Color, titleItem.RunColor(runs[1]));

        var seen = items[6];
        Assert.True(seen.IsClipped);
        Near(list.ViewRect!.ScreenRect, seen.ClipRect);
        Near(list.ViewRect.ScreenRect, items[5].ScreenRect);
        Assert.False(items[5].IsClipped); // the view's own background is not cut by itself

        var hudOnly = new List<UiDrawItem>();
        // Given a canvas, the call collects that canvas's items alone.
        world.UI.System.CollectDrawItems(hud, hudOnly);
        Assert.Equal(["Box", "Off"], hudOnly.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void A_steady_menu_frame_with_a_moving_pointer_and_the_draw_list_allocates_nothing()
    {
        using var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        world.Create<GestureRecognizer>("InputManager");
        var canvas = world.UI.CreateCanvas();
        var column = world.UI.CreateRect("Column", canvas, Vector2.Zero, new Vector2(400f, 1000f));
        column.GameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 8; i++)
        {
            var b = world.UI.CreateButton("B" + i, column, new Vector2(0f, 420f - 120f * i), new Vector2(300f, 100f));
            var label = world.UI.CreateRect("Label", b, Vector2.Zero, new Vector2(300f, 100f)).GameObject.AddComponent<RichText>();
            label.Text = "<b>Button</b> " + i;
        }
        var list = world.UI.CreateScrollView("List", canvas, new Vector2(600f, 0f), new Vector2(400f, 600f), 3000f);
        for (int i = 0; i < 20; i++)
            world.UI.CreateButton("Slot" + i, list.Content!, new Vector2(0f, -80f - 150f * i), new Vector2(300f, 120f), anchor: new Vector2(0.5f, 1f));
        // Room for 256 items up front keeps the list from growing during the measured frames;
        // Clear keeps that storage.
        var items = new List<UiDrawItem>(256);
        var state = world.Input.State;

        // The frame counter restarts at 0 on each call, so every 240 frames make one full pass
        // over the column and one over the list.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // Up the column, then up the list: hover enters and leaves a button every few frames, the wheel scrolls the list.
                float x = (f / 120) % 2 == 0 ? 960f : 1560f;
                // The pointer climbs from y 100 to 933 at 7 pixels a frame. Buttons are 120 apart,
                // so it reaches a new one about every 17 frames.
                state.SetMousePosition(new Vector2(x, 100f + (f % 120) * 7f));
                if (f % 30 == 0) state.AddScroll(f % 60 == 0 ? -1f : 1f);
                world.Step();
                items.Clear();
                world.UI.System.CollectDrawItems(items);
            }
        }

        // One pass over both columns comes first, so that one-time costs such as filling caches
        // fall outside the measurement.
        Frames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against measuring an empty screen: 8 buttons, 8 labels, the list background and
        // the 4 slots visible at the top already make 21 items.
        Assert.True(items.Count > 20);
        // The limit is an average below 64 bytes a frame, 38,400 bytes in all.
        Assert.True(spent < 600 * 64, $"{spent} bytes over 600 frames");
    }

    [Fact]
    public void Shown_rects_are_cut_by_the_list_and_count_invisible_hit_areas_but_not_invisible_pictures()
    {
        using var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        var menu = world.UI.CreateCanvas("Menu");
        var list = world.UI.CreateScrollView("List", menu, Vector2.Zero, new Vector2(400f, 200f), 1000f);
        // The list shows canvas y 440..640; the card is centred on its top edge, so half of it sticks out.
        world.UI.CreateImage("Half", list.Content!, new Vector2(0f, 0f), new Vector2(100f, 80f), anchor: new Vector2(0.5f, 1f));
        world.UI.CreateImage("Gone", list.Content!, new Vector2(0f, -600f), new Vector2(100f, 60f), anchor: new Vector2(0.5f, 1f));
        world.UI.CreateImage("HitArea", menu, new Vector2(500f, 0f), new Vector2(80f, 40f), new Color(0f, 0f, 0f, 0f));
        var ghost = world.UI.CreateImage("Ghost", menu, new Vector2(-500f, 0f), new Vector2(80f, 40f), new Color(0f, 0f, 0f, 0f));
        // HitArea and Ghost are both fully transparent; this flag is the difference that drops
        // Ghost from the result.
        ghost.RaycastTarget = false;
        world.Step();

        var shown = new List<(Graphic graphic, UiRect screen)>();
        world.UI.System.CollectShownRects(shown);
        // ToDictionary throws on a repeated key, so each shown graphic needs a name of its own.
        var byName = shown.ToDictionary(e => e.graphic.Name, e => e.screen);
        // The card spans y 600 to 680 and the list ends at 640, which leaves 40 of its 80 pixels.
        Near(new UiRect(910f, 600f, 100f, 40f), byName["Half"]);
        Near(new UiRect(1420f, 520f, 80f, 40f), byName["HitArea"]);
        Assert.False(byName.ContainsKey("Gone"), "a card scrolled out of the list is not shown");
        Assert.False(byName.ContainsKey("Ghost"), "a see-through picture that takes no clicks is not shown");
    }
}
