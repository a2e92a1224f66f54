/*
 * Drives a vertical scroll view with the wheel, with drags and with direct position changes, and
 * checks how far its content moves. Setup builds the usual world and list; the caller owns the
 * returned world and must dispose of it, which the tests do with a using variable. The scroll
 * offset is the content's anchored y: 0 shows the top and larger values show what is further down.
 * Player input is clamped to the range from 0 to content height minus view height, while positions
 * written by code are not. The later tests add buttons to the content to see how scrolling and
 * clicking share the pointer.
 */
namespace Shiftwood.Engine.Tests.UI;

public sealed class ScrollTests
{
    /// <summary>
    /// Anchor for items placed in the content. A negative y then measures from the content's top
    /// edge down to the item's centre.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>A 400×300 view in the middle of a 1920×1080 screen (y 390..690) over a list 1000 tall: it scrolls 0..700.</summary>
    private static (TestWorld world, ScrollRect list) Setup(float contentHeight = 1000f)
    {
        var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        var canvas = world.UI.CreateCanvas();
        var list = world.UI.CreateScrollView("Saves", canvas, Vector2.Zero, new Vector2(400f, 300f), contentHeight);
        return (world, list);
    }

    private static float Y(ScrollRect list) => list.Content!.AnchoredPosition.Y;

    /// <summary>
    /// One notch is worth 60 units, and the sign is flipped: −3 gives 180. Fifty notches would be
    /// 3000, so the result stops at 1000 − 300 = 700.
    /// </summary>
    [Theory]
    [InlineData(-1f, 60f)]    // a notch towards the player shows what is further down
    [InlineData(-3f, 180f)]
    [InlineData(1f, 0f)]      // already at the top
    [InlineData(-50f, 700f)]  // never past the end
    public void The_wheel_scrolls_within_the_ends(float notches, float expected)
    {
        var (world, list) = Setup();
        using var _ = world;
        world.UI.Scroll("Canvas/Saves", notches);
        Assert.Equal(expected, Y(list), 3);
    }

    [Theory]
    [InlineData(200f, 200f)]   // dragged up by 200 px: the content follows the pointer
    [InlineData(2000f, 700f)]
    [InlineData(-100f, 0f)]
    public void A_drag_moves_the_content_with_the_pointer_within_the_ends(float up, float expected)
    {
        var (world, list) = Setup();
        using var _ = world;
        world.UI.DragScroll("Canvas/Saves", new Vector2(0f, up));
        Assert.Equal(expected, Y(list), 3);
    }

    [Fact]
    public void At_a_smaller_screen_a_drag_moves_the_content_by_pixels_turned_into_canvas_units()
    {
        using var world = new TestWorld(screenWidth: 1280, screenHeight: 720);
        var canvas = world.UI.CreateCanvas();
        var list = world.UI.CreateScrollView("Saves", canvas, Vector2.Zero, new Vector2(400f, 300f), 1000f);
        world.UI.DragScroll("Canvas/Saves", new Vector2(0f, 100f)); // 100 px at scale 2/3 is 150 units
        Assert.Equal(150f, Y(list), 2);
    }

    [Fact]
    public void Positions_set_by_code_stay_until_the_player_scrolls_and_a_short_list_stays_at_the_top()
    {
        var (world, list) = Setup(contentHeight: 200f);
        using var _ = world;
        // The content is shorter than the view, so its scroll range is just 0. Even so, 640
        // survives five frames; the next wheel or drag input is what brings it back to 0.
        list.Content!.AnchoredPosition = new Vector2(0f, 640f);
        world.Step(5);
        Assert.Equal(640f, Y(list));
        world.UI.Scroll("Canvas/Saves", -1f);
        Assert.Equal(0f, Y(list));
        world.UI.DragScroll("Canvas/Saves", new Vector2(0f, 150f));
        Assert.Equal(0f, Y(list));

        // Sideways it does not move while only vertical scrolling is on.
        list.Content.SizeDelta = new Vector2(600f, 1000f);
        world.UI.DragScroll("Canvas/Saves", new Vector2(-150f, 100f));
        Assert.Equal(new Vector2(0f, 100f), list.Content.AnchoredPosition);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_does_not_click_it()
    {
        var (world, list) = Setup();
        using var _ = world;
        // The slot's centre is at y 690 − 150 = 540, the middle of the view, so a drag across the
        // view begins on it.
        var slot = world.UI.CreateButton("Slot", list.Content!, new Vector2(0f, -150f), new Vector2(300f, 200f), anchor: Top);
        int clicks = 0;
        slot.OnClick.AddListener(() => clicks++);

        world.UI.DragScroll("Canvas/Saves", new Vector2(0f, 120f));
        Assert.Equal(0, clicks);
        Assert.Equal(120f, Y(list), 3);
        // Once scrolling takes over the drag, the button must also let go of its pressed state.
        Assert.False(slot.IsPressed);

        // A small wobble below the drag threshold is still a click.
        var state = world.Input.State;
        // Read after the scroll, since the slot has moved up by 120 to y 660. A step follows each
        // mouse change below, so that press, move and release arrive in separate frames.
        var at = slot.GetComponent<RectTransform>()!.ScreenRect.Center;
        state.SetMouse(at, true);
        world.Step();
        state.SetMousePosition(at + new Vector2(0f, 4f));
        world.Step();
        state.SetMouse(at + new Vector2(0f, 4f), false);
        world.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(120f, Y(list), 3);
    }

    [Fact]
    public void Items_scrolled_out_of_the_view_cannot_be_pressed_until_scrolled_back()
    {
        var (world, list) = Setup();
        using var _ = world;
        world.UI.CreateButton("Last", list.Content!, new Vector2(0f, -900f), new Vector2(300f, 100f), anchor: Top);
        // The button's centre is at y 690 − 900 = −210, below the screen itself, so Click throws
        // before looking for a target.
        var e = Assert.Throws<InvalidOperationException>(() => world.UI.Click("Canvas/Saves/Viewport/Content/Last"));
        Assert.Contains("is not on the screen", e.Message);

        list.Content!.AnchoredPosition = new Vector2(0f, 300f); // its centre is now at y 90, still below the view's bottom
        e = Assert.Throws<InvalidOperationException>(() => world.UI.Click("Canvas/Saves/Viewport/Content/Last"));
        // Now the point is on the screen but outside the view, whose bottom is at y 390, and the
        // clipped button must not receive the pointer. The message differs from the one above for
        // that reason.
        Assert.Contains("nothing takes the pointer there", e.Message);

        // Ten notches would take the offset to 900, and it stops at 700. The button's centre is
        // then at y 490 inside the view, and the click passes by not throwing.
        world.UI.Scroll("Canvas/Saves", -10f);
        world.UI.Click("Canvas/Saves/Viewport/Content/Last");
    }
}
