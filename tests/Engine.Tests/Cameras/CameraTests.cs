/*
 * Tests the conversions of Camera between screen, viewport and world, its matrices, its frustum
 * test and the ranges of its settings. Most tests take their camera from TopDown, whose simple
 * pose lets the expected numbers be worked out by hand, and compare points through Near. Some then
 * tilt the camera, so that swapped axes cannot cancel out. Expected pixels rest on the 1280×720
 * screen of a TestWorld made without a size.
 */
namespace Shiftwood.Engine.Tests.Cameras;

public sealed class CameraTests
{
    /// <summary>
    /// Wide enough for expected values written with four decimals, and used for world units and
    /// pixels alike.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>A camera 20 units up looking straight down: screen right is world +X, screen up is world +Z.</summary>
    private static Camera TopDown(TestWorld world, bool ortho)
    {
        // A turn of 90° about X points the camera's forward axis along world -Y. Both the
        // orthographic size and the field of view are set, so one helper serves both projections.
        // The near plane ends up at height 20 - 0.5 = 19.5.
        var cam = world.Create<Camera>("Cam");
        cam.Transform.Position = new Vector3(0f, 20f, 0f);
        cam.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 90f;
        cam.NearClipPlane = 0.5f;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"{what}: expected {expected}, got {actual}");

    // 1280×720 screen, aspect 16:9: an orthographic size of 5 spans 8.889 units either side.
    [Theory]
    [InlineData(true, 640f, 360f, 0f, 19.5f, 0f, 0f, -1f, 0f)]
    [InlineData(true, 0f, 0f, -8.8889f, 19.5f, -5f, 0f, -1f, 0f)]
    [InlineData(true, 1280f, 720f, 8.8889f, 19.5f, 5f, 0f, -1f, 0f)]
    [InlineData(true, 0f, 720f, -8.8889f, 19.5f, 5f, 0f, -1f, 0f)]
    // Perspective with a 90° field of view: at depth d the view is d high either side of the centre.
    [InlineData(false, 640f, 360f, 0f, 20f, 0f, 0f, -1f, 0f)]
    [InlineData(false, 0f, 0f, 0f, 20f, 0f, -0.7826f, -0.4402f, -0.4402f)]
    [InlineData(false, 1280f, 720f, 0f, 20f, 0f, 0.7826f, -0.4402f, 0.4402f)]
    [InlineData(false, 1280f, 0f, 0f, 20f, 0f, 0.7826f, -0.4402f, -0.4402f)]
    public void Screen_point_rays_start_on_the_near_plane_or_at_the_eye(bool ortho, float sx, float sy,
        float ox, float oy, float oz, float dx, float dy, float dz)
    {
        using var world = new TestWorld();
        var cam = TopDown(world, ortho);

        // Orthographic rays start on the near plane and run parallel. Perspective rays start at
        // the eye and spread: for the corner (0, 0) the offset at depth 1 is (-1.7778, -1, -1) in
        // world axes, its length is 2.2717, and dividing by that gives (-0.7826, -0.4402,
        // -0.4402).
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));

        Near(new Vector3(ox, oy, oz), ray.Origin, "origin");
        Near(new Vector3(dx, dy, dz), ray.Direction, "direction");
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 3f, -2f, 4f)]
    [InlineData(true, -8f, 5f, -4.5f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 3f, -2f, 4f)]
    [InlineData(false, -12f, 7f, 9f)]
    public void World_to_screen_and_back_returns_the_same_point(bool ortho, float x, float y, float z)
    {
        using var world = new TestWorld();
        var cam = TopDown(world, ortho);
        cam.Transform.Rotation = Quat.Euler(60f, 30f, 0f); // a slanted view catches axis mix-ups

        var p = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(p);
        // The depth from the first conversion has to be passed back in, since a pixel alone stands
        // for a whole line of world points.
        var back = cam.ScreenToWorldPoint(screen.X, screen.Y, screen.Z);

        Near(p, back, "round trip");
        // The screen depth is the distance along the camera's forward axis.
        Assert.Equal(Vector3.Dot(p - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
    }

    [Fact]
    public void Screen_points_have_the_origin_at_the_bottom_left_with_y_up()
    {
        using var world = new TestWorld();
        var cam = TopDown(world, ortho: true);

        // Z is measured from the camera's position and not from its near plane, hence 20 and not
        // 19.5.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var north = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));   // world +Z is screen up here
        // The screen shows 720 / 10 = 72 pixels per unit, so 8.8889 lands about 0.0008 pixels past
        // the edge, just within Eps. Rounding to 8.889 would miss by 0.008 and fail.
        var east = cam.WorldToScreenPoint(new Vector3(8.8889f, 0f, 0f));

        Near(new Vector3(640f, 360f, 20f), centre, "centre");
        Near(new Vector3(640f, 720f, 20f), north, "top edge");
        Near(new Vector3(1280f, 360f, 20f), east, "right edge");
        // Depth 0 is the camera's own plane for an orthographic camera.
        Near(new Vector3(-8.8889f, 20f, -5f), cam.ScreenToWorldPoint(0f, 0f, 0f), "depth 0");
    }

    [Fact]
    public void A_viewport_rect_narrows_pixels_aspect_and_conversions_to_its_part_of_the_screen()
    {
        using var world = new TestWorld();
        var cam = TopDown(world, ortho: true);
        // The right half of the screen: x 0.5, y 0, width 0.5, height 1.
        cam.Rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);

        Assert.Equal(640, cam.PixelWidth);
        Assert.Equal(720, cam.PixelHeight);
        Assert.Equal(640f / 720f, cam.Aspect, 5);
        // Screen points count from the corner of the whole screen, so the centre is at 640 + 320 =
        // 960. Viewport points count within the camera's rect, so the same point is at 0.5.
        Near(new Vector3(960f, 360f, 20f), cam.WorldToScreenPoint(Vector3.Zero), "centre of the right half");
        Near(new Vector3(0.5f, 0.5f, 20f), cam.WorldToViewportPoint(Vector3.Zero), "viewport centre");
    }

    [Fact]
    public void Pixel_size_and_aspect_follow_the_screen()
    {
        using var world = new TestWorld(screenWidth: 1024, screenHeight: 768);
        var cam = TopDown(world, ortho: true);
        Assert.Equal((1024, 768), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal(4f / 3f, cam.Aspect, 5);

        // The camera exists already, so its aspect must be worked out from the current screen and
        // not kept from its creation.
        world.Runtime.Screen.Width = 1920;
        world.Runtime.Screen.Height = 1080;
        Assert.Equal(16f / 9f, cam.Aspect, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_matrices_agree_with_the_conversions_and_map_near_and_far_to_depth_0_and_1(bool ortho)
    {
        using var world = new TestWorld();
        var cam = TopDown(world, ortho);
        cam.FarClipPlane = 100f;
        cam.Transform.Rotation = Quat.Euler(70f, -20f, 0f);
        // Vector4.Transform multiplies a row vector from the left, so the view matrix has to come
        // first in the product.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;
        var eye = cam.Transform.Position;
        var fwd = cam.Transform.Forward;

        var p = eye + fwd * 30f + cam.Transform.Right * 2f + cam.Transform.Up * -1.5f;
        var clip = Vector4.Transform(new Vector4(p, 1f), vp);
        var viewport = cam.WorldToViewportPoint(p);
        // Dividing by W applies the perspective. The result runs from -1 to 1, and adding 1 and
        // halving brings it to the 0 to 1 of the viewport.
        Assert.Equal(viewport.X, (clip.X / clip.W + 1f) * 0.5f, 4);
        Assert.Equal(viewport.Y, (clip.Y / clip.W + 1f) * 0.5f, 4);

        // 0.5 and 100 are the near and far planes set on this camera, so these two points lie
        // exactly on them. Depth runs from 0 to 1 here, not from -1 to 1.
        var near = Vector4.Transform(new Vector4(eye + fwd * 0.5f, 1f), vp);
        var far = Vector4.Transform(new Vector4(eye + fwd * 100f, 1f), vp);
        Assert.Equal(0f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        Near(eye, Vector3.Transform(Vector3.Zero, cam.CameraToWorldMatrix), "camera to world");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(0f, 0f, 1500f, false)]   // beyond the far plane
    [InlineData(30f, 0f, 10f, false)]    // far off to the side
    [InlineData(0f, 10.4f, 10f, true)]   // box reaching over the top edge
    public void Frustum_tests_boxes_against_the_view(float x, float y, float z, bool seen)
    {
        using var world = new TestWorld();
        var cam = world.Create<Camera>("Cam");
        // The camera keeps its starting pose, at the origin looking along +Z. With 90° the view is
        // as high as the depth on either side of the centre. The box at y 10.4 starts at 9.9 and
        // reaches depth 10.5, where the view goes up to 10.5, so it overlaps although its centre
        // is outside.
        cam.FieldOfView = 90f;

        Assert.Equal(seen, cam.FrustumIntersects(new Bounds(new Vector3(x, y, z), Vector3.One)));
    }

    [Fact]
    public void Settings_outside_their_range_are_refused_naming_the_camera()
    {
        using var world = new TestWorld();
        var cam = world.Create<Camera>("LevelCam");

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 180f);
        Assert.Contains("'LevelCam'", e.Message);
        // Both ends, 0 and 180, lie outside the permitted range.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = 0f);
        // NaN needs its own row because comparisons such as less-than are false for it, so a plain
        // range check can let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.NearClipPlane = float.NaN);
        // A refused value must leave the setting as it was, here at its default.
        Assert.Equal(60f, cam.FieldOfView);
        Assert.Equal(5f, cam.OrthographicSize);
    }
}
