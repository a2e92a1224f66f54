/*
 * Checks which graphic lies topmost under a point, and whether a press there belongs to the
 * interface or to the game world. The tests before the last build images in a 1920 by 1080 world
 * and ask TopAt for the winner without stepping frames, then change order, flags, groups or scroll
 * position and ask again, so the sequence of steps matters. The last one sends taps and wheel
 * turns instead, and counts the gestures that reach a world object.
 */
namespace Shiftwood.Engine.Tests.UI;

public sealed class HitTestTests
{
    private static readonly Vector2 Middle = new(960f, 540f);

    private static TestWorld World() => new(screenWidth: 1920, screenHeight: 1080);

    /// <summary>
    /// Null means that nothing at the point takes the pointer.
    /// </summary>
    private static string? TopAt(TestWorld world, Vector2 p) => world.UI.ObjectAt(p)?.Name;

    [Fact]
    public void The_canvas_with_the_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var world = World();
        // Made first, so creation order alone would put it under Low.
        var high = world.UI.CreateCanvas("High", sortOrder: 5);
        var low = world.UI.CreateCanvas("Low", sortOrder: 0);
        world.UI.CreateImage("OnHigh", high, Vector2.Zero, new Vector2(100f, 100f));
        world.UI.CreateImage("OnLow", low, Vector2.Zero, new Vector2(400f, 400f));

        Assert.Equal("OnHigh", TopAt(world, Middle));
        // x 1110 is outside OnHigh (910 to 1010) but inside OnLow (760 to 1160): a canvas on top
        // blocks only where it has a graphic.
        Assert.Equal("OnLow", TopAt(world, Middle + new Vector2(150f, 0f)));

        high.SortOrder = -1;
        Assert.Equal("OnLow", TopAt(world, Middle));
        // Equal sort orders: the later in the hierarchy is on top.
        high.SortOrder = 0;
        Assert.Equal("OnLow", TopAt(world, Middle));
        high.Transform.SetAsLastSibling();
        Assert.Equal("OnHigh", TopAt(world, Middle));
    }

    [Fact]
    public void Overlays_are_above_camera_canvases_whatever_their_sort_order()
    {
        using var world = World();
        var cam = world.Create<Camera>("UIcam");
        var byCamera = world.UI.CreateCanvas("ByCamera", sortOrder: 100, camera: cam);
        var overlay = world.UI.CreateCanvas("Overlay", sortOrder: 0);
        world.UI.CreateImage("CameraImage", byCamera, Vector2.Zero, new Vector2(100f, 100f));
        world.UI.CreateImage("OverlayImage", overlay, Vector2.Zero, new Vector2(100f, 100f));

        Assert.Equal("OverlayImage", TopAt(world, Middle));
        // Switching off the canvas component is enough to take its images out of the hit test.
        overlay.Enabled = false;
        Assert.Equal("CameraImage", TopAt(world, Middle));
        // A camera canvas is drawn (and hit) only while its camera is.
        cam.Enabled = false;
        Assert.Null(TopAt(world, Middle));
    }

    [Fact]
    public void Later_siblings_cover_earlier_ones_and_children_cover_their_parent()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var panel = world.UI.CreateImage("Panel", canvas, Vector2.Zero, new Vector2(600f, 600f));
        world.UI.CreateImage("First", panel, Vector2.Zero, new Vector2(200f, 200f));
        // Spans x 910 to 1110 and First 860 to 1060, so 960 lies on both, 870 on First only, and
        // 1010 on both plus Deep.
        var second = world.UI.CreateImage("Second", panel, new Vector2(50f, 0f), new Vector2(200f, 200f));
        world.UI.CreateImage("Deep", second, Vector2.Zero, new Vector2(20f, 20f));

        Assert.Equal("Deep", TopAt(world, Middle + new Vector2(50f, 0f)));
        Assert.Equal("Second", TopAt(world, Middle));
        Assert.Equal("First", TopAt(world, Middle - new Vector2(90f, 0f)));
        Assert.Equal("Panel", TopAt(world, Middle + new Vector2(250f, 250f)));
        Assert.Null(TopAt(world, Middle + new Vector2(350f, 0f)));

        // Moves Second together with its child Deep under First: depth in the tree does not lift
        // Deep above a later sibling of its parent.
        second.Transform.SetAsFirstSibling();
        Assert.Equal("First", TopAt(world, Middle));

        var all = new List<Graphic>();
        world.UI.System.RaycastAll(Middle + new Vector2(50f, 0f), all);
        // Listed from the top down; at (1010, 540) all four graphics overlap.
        Assert.Equal(["First", "Deep", "Second", "Panel"], all.Select(g => g.Name));
    }

    [Fact]
    public void Graphics_that_do_not_take_the_pointer_let_it_through()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        world.UI.CreateImage("Below", canvas, Vector2.Zero, new Vector2(400f, 400f));
        var top = world.UI.CreateImage("Top", canvas, Vector2.Zero, new Vector2(200f, 200f));
        Assert.Equal("Top", TopAt(world, Middle));

        // Each way of letting the pointer through is tried alone and undone before the next, or a
        // later check could pass because of an earlier switch.
        top.RaycastTarget = false;
        Assert.Equal("Below", TopAt(world, Middle));
        top.RaycastTarget = true;

        top.Enabled = false;
        Assert.Equal("Below", TopAt(world, Middle));
        top.Enabled = true;

        top.GameObject.SetActive(false);
        Assert.Equal("Below", TopAt(world, Middle));
        top.GameObject.SetActive(true);

        // Alpha 0 is still there for the pointer: an invisible blocker is a deliberate tool.
        top.Alpha = 0f;
        Assert.Equal("Top", TopAt(world, Middle));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_its_branch_be_passed_through()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        world.UI.CreateImage("Below", canvas, Vector2.Zero, new Vector2(400f, 400f));
        var panel = world.UI.CreateImage("Panel", canvas, Vector2.Zero, new Vector2(300f, 300f));
        var inner = world.UI.CreateImage("Inner", panel, Vector2.Zero, new Vector2(100f, 100f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();

        group.BlocksRaycasts = false;
        Assert.Equal("Below", TopAt(world, Middle));
        // x 1080 is on Panel but outside Inner, so both the group's own graphic and its child are
        // shown to be passed through.
        Assert.Equal("Below", TopAt(world, Middle + new Vector2(120f, 0f)));

        // A group that ignores the ones above takes the pointer again.
        var own = inner.GameObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Equal("Inner", TopAt(world, Middle));

        // A group that is switched off counts as absent, so its BlocksRaycasts of false no longer
        // applies and Panel is hit.
        group.Enabled = false;
        Assert.Equal("Panel", TopAt(world, Middle + new Vector2(120f, 0f)));
    }

    [Fact]
    public void A_scroll_viewport_clips_the_pointer_to_what_it_shows()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var list = world.UI.CreateScrollView("List", canvas, Vector2.Zero, new Vector2(400f, 300f), 1000f);
        // The view spans y 390..690 and the content hangs from its top: an item 600 down lies below the view.
        var top = new Vector2(0.5f, 1f);
        var hidden = world.UI.CreateImage("Hidden", list.Content!, new Vector2(0f, -600f), new Vector2(100f, 100f), anchor: top);
        var shown = world.UI.CreateImage("Shown", list.Content!, new Vector2(0f, -100f), new Vector2(100f, 100f), anchor: top);
        // Taken before scrolling: the centre lies at y 690 - 600 = 90, well under the view's lower
        // edge of 390.
        var hiddenAt = hidden.RectTransform!.ScreenRect.Center;

        Assert.Equal("Shown", TopAt(world, shown.RectTransform!.ScreenRect.Center));
        Assert.Null(TopAt(world, hiddenAt));

        // Moves the content up by 400, which brings Hidden's centre from y 90 to 490, inside the
        // view.
        list.Content!.AnchoredPosition = new Vector2(0f, 400f);
        Assert.Equal("Hidden", TopAt(world, hidden.RectTransform.ScreenRect.Center));
    }

    /// <summary>
    /// Counts the taps and pinches that get past the interface; a turn of the wheel away from any
    /// widget arrives as a pinch.
    /// </summary>
    private sealed class WorldTaps : Behaviour, ITapHandler, IPinchHandler
    {
        public int Taps, Pinches;
        public void OnTap(TapGesture g) => Taps++;
        public void OnPinch(PinchGesture g) => Pinches++;
    }

    [Fact]
    public void A_press_on_interactive_interface_is_no_world_gesture_but_a_plain_image_lets_it_through()
    {
        using var world = World();
        world.Create<GestureRecognizer>("InputManager");
        var taps = world.Create<WorldTaps>("Board");
        var canvas = world.UI.CreateCanvas();
        var play = world.UI.CreateButton("Play", canvas, new Vector2(-400f, 0f), new Vector2(200f, 100f));
        var underDimmer = world.UI.CreateButton("UnderDimmer", canvas, new Vector2(400f, 0f), new Vector2(50f, 50f));
        // Made after UnderDimmer and larger, so it covers that button; having no click handler, it
        // does not claim the press.
        var dimmer = world.UI.CreateImage("Dimmer", canvas, new Vector2(400f, 0f), new Vector2(400f, 400f));
        var list = world.UI.CreateScrollView("List", canvas, new Vector2(0f, 400f), new Vector2(300f, 200f), 800f);
        int clicks = 0, hidden = 0;
        play.OnClick.AddListener(() => clicks++);
        underDimmer.OnClick.AddListener(() => hidden++);
        world.Step();

        world.Input.Tap(Middle + new Vector2(-400f, 0f));
        Assert.Equal((1, 0), (clicks, taps.Taps));

        // The dimmer hides the button under it from the pointer but is no reason to swallow a world tap.
        world.Input.Tap(Middle + new Vector2(400f, 0f));
        Assert.Equal((0, 1), (hidden, taps.Taps));

        world.Input.Tap(new Vector2(100f, 100f));
        Assert.Equal(2, taps.Taps);

        // The wheel over a scroll view scrolls it instead of zooming the world.
        world.UI.Scroll("Canvas/List", -1f);
        // Thirty frames give the scroll time to move the content, and a wrongly passed wheel turn
        // time to show as a pinch.
        world.Step(30);
        Assert.Equal(0, taps.Pinches);
        Assert.True(list.Content!.AnchoredPosition.Y > 0f);
        world.UI.MoveMouse(new Vector2(100f, 100f));
        world.Input.Wheel(-1f);
        Assert.True(taps.Pinches > 0);
        // Being the top graphic is not enough for this query: Dimmer is on top at the second point
        // and still gives false, while the button gives true.
        Assert.True(Shiftwood.Engine.Input.IsPointerOverUi(Middle + new Vector2(-400f, 0f)));
        Assert.False(Shiftwood.Engine.Input.IsPointerOverUi(Middle + new Vector2(400f, 0f)));
    }
}
