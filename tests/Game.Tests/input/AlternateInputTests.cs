/*
 * Covers the controls that work beside touch: the gamepad stick, the mouse cursor, click-to-move
 * and the marker on the selected tile. Most tests build a small world by hand with only the
 * objects the component needs, while the click test opens the hero scene because it needs paths
 * between tiles. A component gets at least one frame before it is tested, so that it has started.
 * Input is then set or an event fired, and the resulting transforms are compared within small
 * tolerances.
 */
using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.input;

public sealed class AlternateInputTests
{
    /// <summary>
    /// The numbers are the cosine and sine of 10°, 0.9848 and 0.1736. Stick up gives (-cos, -sin),
    /// right is that direction a quarter turn on, (sin, -cos), and down is the exact opposite of
    /// up.
    /// </summary>
    [Theory]
    // stick (h, v), where one unit of speed and time moves the object (camera offset 10°)
    [InlineData(0f, 1f, -0.9848f, -0.1736f)]  // straight up
    [InlineData(1f, 0f, 0.1736f, -0.9848f)]   // right
    [InlineData(0f, -1f, 0.9848f, 0.1736f)]   // down
    public void The_stick_walks_the_object_along_the_camera_turned_direction_and_faces_it(float h, float v, float dx, float dz)
    {
        using var world = new TestWorld();
        var walker = world.Create("Walker");
        var pad = walker.AddComponent<PlayerGamepadControlls>();
        pad.speed = 3f;
        // One frame with the stick at rest shows that the object does not drift, and makes the
        // next frame's position equal to the length of a single step.
        world.Step();
        Assert.False(pad.walking);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);

        world.Input.SetAxis("Horizontal", h);
        world.Input.SetAxis("Vertical", v);
        world.Step();
        var step = walker.Transform.Position;
        // At speed 3 a frame covers 3 / 60 = 0.05 units, so stick up moves the object by about
        // (-0.0492, 0, -0.0087).
        var expected = new Vector3(dx, 0, dz) * 3f / 60f; // speed × one frame
        Assert.True(pad.walking);
        Assert.True(Vector3.Distance(expected, step) < 1e-4f, $"one frame moved {step}, expected {expected}");
        world.RunFor(0.3);
        // A dot product above 0.999 allows about 2.6° of error. It is read after a further 0.3
        // seconds, so the object may take several frames to turn, unlike the step, which has to be
        // right in the first one.
        Assert.True(Vector3.Dot(walker.Transform.Forward, new Vector3(dx, 0, dz)) > 0.999f, $"faces {walker.Transform.Forward}");
    }

    [Fact]
    public void The_cursor_hangs_in_front_of_the_main_camera_and_moves_to_the_interface_camera_while_the_menu_is_open()
    {
        using var world = new TestWorld();
        var gm = world.Create("GameManager").AddComponent<GameManager>();
        var main = world.Create("Main Camera", new Vector3(0, 10, -20));
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        var ui = world.Create("UIcam", new Vector3(500, 0, 0)).AddComponent<Camera>();
        ui.Orthographic = true;
        gm.uiCam = ui;
        gm.macMenu = world.Create("DesktopMenu");
        var cursor = world.Create("Cursor").AddComponent<PointerMouse>();
        var restarts = cursor.GameObject.AddComponent<EnableCounter>();
        world.Step();
        // The cursor was given no menu here, so it must have taken it from the GameManager.
        Assert.Same(gm.macMenu, cursor.menuMac);
        Assert.Equal(1, restarts.Enables);

        var point = new Vector2(300, 200);
        world.Input.State.SetMousePosition(point);
        world.Step();
        var ray = main.GetComponent<Camera>()!.ScreenPointToRay(point);
        // In front of the main camera the cursor sits 10 units along the ray through the mouse
        // point.
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * 10f, cursor.Transform.Position) < 1e-3f, $"cursor at {cursor.Transform.Position}");
        Assert.Same(main.GetComponent<Camera>(), cursor.currentCam);

        GameManager.menuOpen = true;
        world.Step();
        var uiRay = ui.ScreenPointToRay(point);
        Assert.Same(ui, cursor.currentCam);
        // Changing the camera switches the cursor's object off and on again, so the count goes
        // from 1 to 2 here and to 3 when the menu closes.
        Assert.Equal(2, restarts.Enables);
        Assert.Equal(0f, cursor.zPos);
        // With zPos at 0 the cursor lies at the very start of the interface camera's ray.
        Assert.True(Vector3.Distance(uiRay.Origin, cursor.Transform.Position) < 1e-3f, $"cursor at {cursor.Transform.Position}");

        GameManager.menuOpen = false;
        world.Step(3);
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * 10f, cursor.Transform.Position) < 1e-3f, "back in front of the main camera");
        Assert.Equal(3, restarts.Enables);
    }

    [Fact]
    public void A_menu_without_an_interface_camera_restarts_the_cursor_once_and_warns_once()
    {
        using var world = new TestWorld();
        // No uiCam is set on this GameManager, which is the case under test.
        world.Create("GameManager").AddComponent<GameManager>();
        var main = world.Create("Main Camera", new Vector3(0, 10, -20));
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        var cursor = world.Create("Cursor").AddComponent<PointerMouse>();
        var restarts = cursor.GameObject.AddComponent<EnableCounter>();
        world.Input.State.SetMousePosition(new Vector2(300, 200));
        world.Step();
        var inFront = cursor.Transform.Position;

        GameManager.menuOpen = true;
        // Ten frames with the menu open would show a restart or a warning that repeats each frame.
        // Both must happen once, and the cursor keeps its last place because there is no camera to
        // measure from.
        world.Step(10);
        Assert.Equal(2, restarts.Enables);
        Assert.Equal(inFront, cursor.Transform.Position);
        Assert.Single(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("no interface camera"));

        GameManager.menuOpen = false;
        world.Step(10);
        // Closing the menu restarts the cursor once more, even though no interface camera ever
        // took over.
        Assert.Equal(3, restarts.Enables);
    }

    /// <summary>Counts how often its object is switched on: each count past the first is a restart of the cursor.</summary>
    public sealed class EnableCounter : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Theory]
    [InlineData("T21", true)]
    [InlineData("T41", false)] // no complete path: the marker stays where it was
    public void A_click_sends_the_agent_to_a_reachable_tile_under_the_marker(string tile, bool goes)
    {
        using var world = HeroScene.Open();
        // Clicks here only, not the touch controller's taps.
        world.Get("InputManager").GetComponent<MoveToTap>()!.Enabled = false;
        var arrow = world.Get("Hero/Arrow");
        var click = world.Get("Player").AddComponent<MoveToClick>();
        click.arrow = arrow;
        world.Step();
        // The marker is hidden only after the first frame, so if it is shown at the end, the click
        // did it.
        arrow.SetActive(false);
        var before = arrow.Transform.Position;

        var target = world.Get("Tiles01/" + tile);
        world.Input.Click(world.Input.ScreenPointOf(target));

        Assert.Equal(goes, arrow.ActiveSelf);
        Assert.Equal(goes, click.agent!.HasPath);
        // The marker belongs 0.53 above the tile's collider, not above the tile's own origin. For
        // the unreachable tile the position saved before the click is expected instead.
        var expected = target.Transform.Find("TileCollider")!.Position + new Vector3(0, 0.53f, 0);
        Assert.True(Vector3.Distance(goes ? expected : before, arrow.Transform.Position) < 1e-3f, $"marker at {arrow.Transform.Position}");
    }

    [Fact]
    public void The_marker_follows_each_chosen_tile_until_it_is_disabled_and_leaves_no_subscription_behind()
    {
        using var world = new TestWorld();
        var marker = world.Create("Selector").AddComponent<Selector>();
        var tileA = world.Create("T11", new Vector3(20, 0, 20));
        var tileB = world.Create("T21", new Vector3(10, 0, 20));
        // The marker needs this frame to subscribe before the first event is fired.
        world.Step();

        EventManager.FireTileSelectedEvent(tileA, 32);
        Assert.Equal(tileA.Transform.Position, marker.Transform.Position);
        Assert.True(world.Logged("SELECT"));
        marker.Enabled = false;
        // The second tile stands elsewhere, so a disabled marker that still listened would visibly
        // move to x = 10.
        EventManager.FireTileSelectedEvent(tileB, 32);
        Assert.Equal(tileA.Transform.Position, marker.Transform.Position);
        // The event is static and outlives the marker, so a handler left behind would keep the
        // marker reachable and still be called.
        Assert.Equal(0, EventManager.HandlerCount("TileSelectedEvent"));
    }
}
