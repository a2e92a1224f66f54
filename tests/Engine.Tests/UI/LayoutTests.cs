/*
 * Checks the layout arithmetic that turns anchors, pivots, offsets and parent scale into rects,
 * and the canvas scaling that turns canvas units into screen pixels. Tests set layout values and
 * read the results straight away without stepping a frame, so a getter must reflect the latest
 * write. Most use a 1920×1080 screen, where the scale is 1 and canvas and screen coordinates
 * agree; the scaling tests vary the screen, and one narrows a camera's viewport. Y grows upwards
 * from the bottom-left corner.
 */
namespace Shiftwood.Engine.Tests.UI;

public sealed class LayoutTests
{
    private static void Near(float expected, float actual, float eps = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rect counterpart of the check above: position and size must each be within eps, so errors in
    /// two components cannot cancel out.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual, float eps = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps
            && MathF.Abs(expected.Width - actual.Width) <= eps && MathF.Abs(expected.Height - actual.Height) <= eps,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale is the geometric mean of the width and height ratios, and the canvas size is the
    /// screen divided by it: 800 / 0.481125 = 1662.768. The box shrinks by the same scale and stays
    /// centred: x = (800 - 96.225) / 2 = 351.887.
    /// </summary>
    [Theory]
    // screen, scale factor, canvas size, then the screen rect of a centred 200×100 rect
    [InlineData(1920, 1080, 1f, 1920f, 1080f, 860f, 490f, 200f, 100f)]
    [InlineData(1280, 720, 0.666667f, 1920f, 1080f, 573.333f, 326.667f, 133.333f, 66.667f)]
    // 800×600: exp((ln(800/1920) + ln(600/1080)) / 2) = sqrt(0.416667 × 0.555556) = 0.481125
    [InlineData(800, 600, 0.481125f, 1662.768f, 1247.076f, 351.887f, 275.944f, 96.225f, 48.113f)]
    public void The_canvas_scales_the_reference_layout_by_width_and_height_alike(int w, int h, float scale, float cw, float ch, float x, float y, float rw, float rh)
    {
        using var world = new TestWorld(screenWidth: w, screenHeight: h);
        var canvas = world.UI.CreateCanvas();
        var rt = world.UI.CreateRect("Box", canvas, Vector2.Zero, new Vector2(200f, 100f));

        Near(scale, canvas.ScaleFactor, 1e-4f);
        Near(cw, canvas.Size.X, 0.05f);
        Near(ch, canvas.Size.Y, 0.05f);
        Near(new UiRect(x, y, rw, rh), rt.ScreenRect, 0.05f);
    }

    /// <summary>
    /// For 640×480 the ratios are 0.333 and 0.444. Taking 0.333 gives a canvas of 1920×1440, while
    /// 0.444 would give a width of only 1440 and cut the reference off.
    /// </summary>
    [Theory]
    // screen → scale and canvas size when the whole reference must fit: the smaller ratio wins
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(640, 480, 0.333333f, 1920f, 1440f)]   // 4:3, narrower than the reference: room above and below
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]        // wider: room left and right
    [InlineData(640, 960, 0.333333f, 1920f, 2880f)]   // portrait
    public void A_fitting_canvas_is_never_smaller_than_the_reference_either_way(int w, int h, float scale, float cw, float ch)
    {
        using var world = new TestWorld(screenWidth: w, screenHeight: h);
        var canvas = world.UI.CreateCanvas();
        // The mode changes after the canvas exists, so the scale read next must already follow the
        // new mode.
        canvas.ScaleMode = CanvasScaleMode.FitReference;
        Near(scale, canvas.ScaleFactor, 1e-4f);
        Near(cw, canvas.Size.X, 0.05f);
        Near(ch, canvas.Size.Y, 0.05f);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lies at anchoredPosition from the
    /// anchors. For the top strip, the width is 1920 + 0, the height 0 + 270, and the pivot is on
    /// the top edge at 1080 - 30 = 1050, so the bottom is 1050 - 270 = 780.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect on a 1920×1080 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 10f, 20f, 200f, 100f)]               // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 1710f, 960f, 200f, 100f)]          // top-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]            // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -30f, 0f, 270f, 0f, 780f, 1920f, 270f)]              // top strip (a list content)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 960f, 490f, 100f, 50f)]         // pivot top-left on the centre
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 100f, 480f, 490f, 960f, 100f)]   // stretched across the middle half
    public void Anchors_pivot_position_and_size_place_a_rect_in_its_parent(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sX, float sY,
        float x, float y, float rw, float rh)
    {
        using var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        var canvas = world.UI.CreateCanvas();
        var rt = world.UI.CreateRect("R", canvas, Vector2.Zero, Vector2.Zero);
        rt.Set(new(aMinX, aMinY), new(aMaxX, aMaxY), new(pX, pY), new(posX, posY), new(sX, sY));

        Near(new UiRect(x, y, rw, rh), rt.CanvasRect);
        Near(new UiRect(x, y, rw, rh), rt.ScreenRect);
        // Rect is in the object's own space with the pivot as origin: pivot (0, 1) on 100×50 gives
        // (0, -50, 100, 50).
        Near(new UiRect(-pX * rw, -pY * rh, rw, rh), rt.Rect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parent_rect_and_scales_with_the_parent_about_its_pivot()
    {
        using var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        var canvas = world.UI.CreateCanvas();
        var panel = world.UI.CreateRect("Panel", canvas, new Vector2(100f, 0f), new Vector2(400f, 200f));
        // A grouping object without a rect transform fills its parent and passes it on.
        var group = new GameObject("Group");
        group.Transform.SetParent(panel.Transform, false);
        // With anchor and pivot both at the bottom-left, the child's position is its plain
        // distance from the panel's corner: 860 + 10 and 440 + 10.
        var child = world.UI.CreateRect("Child", group.Transform, new Vector2(10f, 10f), new Vector2(50f, 50f), anchor: Vector2.Zero, pivot: Vector2.Zero);

        Near(new UiRect(860f, 440f, 400f, 200f), panel.CanvasRect);
        Near(new UiRect(870f, 450f, 50f, 50f), child.CanvasRect);
        // The canvas must be found through the group, although the group has no rect transform.
        Assert.Same(canvas, child.Canvas);

        // Scaling the panel (a pop-in tween) grows it about its pivot (1060, 540), and the child with it.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Near(new UiRect(660f, 340f, 800f, 400f), panel.CanvasRect);
        // Distances from the panel's pivot double: x = 1060 + 2 × (870 - 1060) = 680 and y = 540 +
        // 2 × (450 - 540) = 360. Both rects were read before the scaling, so a stale cached value
        // would show up here.
        Near(new UiRect(680f, 360f, 100f, 100f), child.CanvasRect);

        Span<Vector3> corners = stackalloc Vector3[4];
        // Corners run clockwise from the bottom-left: bottom-left, top-left, top-right,
        // bottom-right. The caller supplies the span of four.
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(680f, 360f, 0f), corners[0]);
        Assert.Equal(new Vector3(680f, 460f, 0f), corners[1]);
        Assert.Equal(new Vector3(780f, 460f, 0f), corners[2]);
        Assert.Equal(new Vector3(780f, 360f, 0f), corners[3]);
        // The child's pivot is its bottom-left corner, so that screen point is its local origin.
        Assert.Equal(new Vector2(0f, 0f), child.ScreenToLocalPoint(new Vector2(680f, 360f)));
    }

    [Fact]
    public void Offsets_and_sizing_along_an_axis_keep_the_anchors()
    {
        using var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        var canvas = world.UI.CreateCanvas();
        var strip = world.UI.CreateRect("Strip", canvas, Vector2.Zero, Vector2.Zero);
        strip.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(-100f, 270f));

        // Offsets are distances from the anchors to the rect's corners. The strip is 1920 - 100 =
        // 1820 wide and centred, leaving 50 on each side, and it hangs 270 below the top edge.
        Assert.Equal(new Vector2(50f, -270f), strip.OffsetMin);
        Assert.Equal(new Vector2(-50f, 0f), strip.OffsetMax);
        // Moving the lower-left corner leaves the upper-right one in place: the right edge stays
        // at 1870 and the top at 1080, so the rect becomes 1870×500.
        strip.OffsetMin = new Vector2(0f, -500f);
        Near(new UiRect(0f, 580f, 1870f, 500f), strip.CanvasRect);

        // Stretched across 1920: a width of 1000 means 920 less than the anchors span.
        strip.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 1000f);
        Assert.Equal(-920f, strip.SizeDelta.X);
        Near(1000f, strip.CanvasRect.Width);
        strip.SetSizeWithCurrentAnchors(RectAxis.Vertical, 300f);
        // Both vertical anchors sit on the top edge and span nothing, so here sizeDelta is the
        // height itself.
        Assert.Equal(300f, strip.SizeDelta.Y);
    }

    [Fact]
    public void A_camera_canvas_covers_its_cameras_rect_and_scales_to_it()
    {
        using var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        var cam = world.Create<Camera>("UIcam");
        cam.Rect = new ViewportRect(0f, 0f, 0.5f, 1f);
        var canvas = world.UI.CreateCanvas(camera: cam);
        var box = world.UI.CreateRect("Box", canvas, Vector2.Zero, new Vector2(100f, 100f));

        Assert.Equal(new UiRect(0f, 0f, 960f, 1080f), canvas.PixelRect);
        // The camera covers half the width and the full height, so the ratios are 0.5 and 1 and
        // their geometric mean is about 0.7071. The 100-unit box becomes 70.711 pixels, centred on
        // (480, 540) in the camera's half.
        Near(MathF.Sqrt(0.5f), canvas.ScaleFactor, 1e-5f);
        Near(new UiRect(480f - 35.355f, 540f - 35.355f, 70.711f, 70.711f), box.ScreenRect, 0.01f);

        // Without its camera it is an overlay again.
        canvas.WorldCamera = null;
        Assert.Equal(new UiRect(0f, 0f, 1920f, 1080f), canvas.PixelRect);
    }

    [Fact]
    public void Bad_layout_values_are_refused_naming_the_object()
    {
        using var world = new TestWorld();
        var canvas = world.UI.CreateCanvas();
        var rt = world.UI.CreateRect("Panel", canvas, Vector2.Zero, Vector2.One);
        // The message must carry the object's name, so that a bad value can be traced to its
        // widget.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rt.AnchoredPosition = new Vector2(float.NaN, 0f));
        Assert.Contains("'Panel'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.MatchWidthOrHeight = 2f);
        // The scale divides the screen by the reference, so a zero reference leaves nothing to
        // divide by.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = Vector2.Zero);
    }
}
