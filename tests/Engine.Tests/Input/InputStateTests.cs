/*
 * Pins how raw host events become the frame-by-frame input that game code reads. A test feeds
 * keys, buttons, axes, fingers or wheel turns into the InputState of a TestWorld, calls Step to
 * run a frame, and then reads the state back, so the order of feed, Step and read gives a result
 * its meaning. Edges such as down and up last one frame, and events too quick for one frame are
 * spread over later ones. Each test builds and disposes its own world.
 */
namespace Shiftwood.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>Reads the input the way game code does: through the static facade, inside Update.</summary>
    private sealed class KeyReader : Behaviour
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Adds one group of three characters per frame, in the fixed order down, held, up, with
        /// '-' for false: the first frame of a press gives "DH-".
        /// </summary>
        protected internal override void Update() =>
            Frames.Add($"{(Engine.Input.GetKeyDown(Key.R) ? "D" : "-")}{(Engine.Input.GetKey(Key.R) ? "H" : "-")}{(Engine.Input.GetKeyUp(Key.R) ? "U" : "-")}");
    }

    // Space-separated steps, each what the host feeds before one frame: '+' key down, '-' key up, '.' nothing.
    // The result is what each frame's Update sees: Down, Held, Up.
    [Theory]
    [InlineData("+ . . - .", "DH- -H- -H- --U ---")]
    [InlineData("+- . .", "DH- --U ---")]          // pressed and released between two frames: still seen, over two frames
    [InlineData("+-+ . .", "DH- --U DH-")]         // a quick double press: both presses seen, ending held
    [InlineData("+-+-+- . . .", "DH- --U --- ---")] // a longer burst is cut by whole press/release pairs
    [InlineData("+ + .", "DH- -H- -H-")]           // repeated reports of a held key are not new presses
    [InlineData("- .", "--- ---")]                 // a release of a key that was never down
    public void Key_edges_last_one_frame_and_no_press_is_lost(string feed, string expected)
    {
        using var world = new TestWorld();
        var reader = world.Create<KeyReader>("Reader");
        // A frame is run and its record thrown away before feeding starts, so the groups line up
        // with the steps of the feed.
        world.Step();
        reader.Frames.Clear();
        var input = world.Input.State;
        foreach (var step in feed.Split(' '))
        {
            // The characters of a step are fed with no frame between them. For "+-" the release
            // arrives before the press was shown, so it has to wait: "DH-" in this frame and "--U"
            // in the next.
            foreach (var c in step)
            {
                if (c == '+') input.SetKey(Key.R, true);
                else if (c == '-') input.SetKey(Key.R, false);
            }
            world.Step();
        }
        Assert.Equal(expected, string.Join(" ", reader.Frames));
    }

    /// <summary>
    /// Button 1 goes down and up before the first frame, so the release shows one frame after the
    /// press. Index 3 throws instead of reading as not pressed.
    /// </summary>
    [Fact]
    public void Mouse_buttons_have_the_same_edges_as_keys()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        input.SetMouseButton(1, true);
        input.SetMouseButton(1, false);
        world.Step();
        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButton(1));
        world.Step();
        Assert.True(input.GetMouseButtonUp(1));
        Assert.False(input.GetMouseButton(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetMouseButton(3));
    }

    /// <summary>
    /// Raw axes reach their value after one frame, without easing. Two keys for the same direction
    /// do not add up: S and the down arrow together give −1, not −2, while W and the right arrow
    /// drive one axis each.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.RightArrow }, 1f, 1f)]
    [InlineData(new[] { Key.S, Key.DownArrow }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]              // opposite keys cancel
    [InlineData(new[] { Key.GamepadDpadUp }, 0f, 1f)]
    public void Axes_read_arrows_wasd_and_the_pad(Key[] held, float horizontal, float vertical)
    {
        using var world = new TestWorld();
        foreach (var k in held) world.Input.State.SetKey(k, true);
        world.Step();
        var input = world.Input.State;
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Key_axes_ease_in_and_out_and_reverse_from_the_middle()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        // A frame lasts 1/60 s, so the key value climbs by 3 / 60 = 0.05 per frame: 0.5 after ten
        // frames and 1 after twenty.
        input.SetKey(Key.D, true);
        world.Step(10);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);      // 3 units/s for 1/6 s
        world.Step(10);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        input.SetKey(Key.D, false);
        input.SetKey(Key.A, true);
        world.Step();
        Assert.Equal(-0.05f, input.GetAxis("Horizontal"), 3);    // snapped to 0, then one frame towards −1

        input.SetKey(Key.A, false);
        // The value has to land on exactly 0, so easing out must stop at the centre and not swing
        // past it.
        world.Step(30);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Past the dead zone the rest of the travel is stretched to the full range: (0.575 − 0.15) /
    /// (1 − 0.15) = 0.5. One frame is enough to reach the value, so the stick is not eased as keys
    /// are.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]       // inside the dead zone
    [InlineData(0.575f, 0.5f)]   // rescaled past the dead zone of 0.15
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]         // clamped
    public void The_stick_drives_the_axes_through_a_dead_zone(float stick, float expected)
    {
        using var world = new TestWorld();
        world.Input.SetAxis("Vertical", stick);
        world.Step();
        Assert.Equal(expected, world.Input.State.GetAxis("Vertical"), 4);
        Assert.Equal(0f, world.Input.State.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_stronger_of_keys_and_stick_wins()
    {
        using var world = new TestWorld();
        world.Input.SetAxis("Horizontal", -0.575f);
        world.Input.State.SetKey(Key.RightArrow, true);
        world.Step();
        // After one frame the key has eased to 0.05 while the stick gives −0.5, so the larger
        // magnitude wins, whatever its sign. The raw key value is a full 1 at once, which beats
        // the stick and turns the result around.
        Assert.Equal(-0.5f, world.Input.State.GetAxis("Horizontal"), 4);  // eased key value is still small
        Assert.Equal(1f, world.Input.State.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Submit_follows_enter_space_and_the_pad_and_unknown_names_are_refused()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        world.Input.HoldKey(Key.GamepadSouth);
        // Read with no Step after HoldKey: the helper itself has to bring the input to the frame
        // in which the press is new. ReleaseKey and PressKey below are read in the same way, at
        // the release.
        Assert.True(input.GetButtonDown("Submit"));
        Assert.True(input.GetButton("Submit"));
        world.Step();
        Assert.False(input.GetButtonDown("Submit"));
        Assert.True(input.GetButton("Submit"));
        world.Input.ReleaseKey(Key.GamepadSouth);
        Assert.True(input.GetButtonUp("Submit"));
        world.Input.PressKey(Key.Enter);
        Assert.True(input.GetButtonUp("Submit"));

        var e = Assert.Throws<ArgumentException>(() => input.GetButton("Jump"));
        Assert.Contains("\"Jump\"", e.Message);
        Assert.Throws<ArgumentException>(() => input.GetAxis("Mouse X"));
        // Names must match in case as well: "horizontal" is refused although "Horizontal" exists.
        // Throwing keeps a misspelt name from passing as an axis at rest.
        Assert.Throws<ArgumentException>(() => input.SetAxis("horizontal", 1f));
    }

    [Fact]
    public void Touches_get_phases_and_deltas_frame_by_frame()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        var seen = new List<string>();
        // Runs a frame and notes its touches as id:phase:x/deltaX, joined by commas; a frame
        // without touches gives an empty string.
        void Frame()
        {
            world.Step();
            seen.Add(string.Join(",", input.Touches.ToArray().Select(t => $"{t.FingerId}:{t.Phase}:{t.Position.X}/{t.DeltaPosition.X}")));
        }

        input.TouchDown(3, new Vector2(100, 50));
        Frame();
        input.TouchMove(3, new Vector2(110, 50));
        input.TouchDown(4, new Vector2(300, 50));
        Frame();
        Frame();
        input.TouchUp(3);
        Frame();
        Frame();
        input.TouchCancel(4);
        Frame();
        Frame();

        Assert.Equal(
        [
            "3:Began:100/0",
            "3:Moved:110/10,4:Began:300/0",
            "3:Stationary:110/0,4:Stationary:300/0",
            "3:Ended:110/0,4:Stationary:300/0",
            "4:Stationary:300/0",
            "4:Canceled:300/0",
            "",
        ], seen);
        // GetTouch takes a place in the list, not a finger id, so index 0 is out of range once no
        // touch is left.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void A_finger_down_and_up_between_two_frames_is_seen_began_then_ended()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        input.SetTouches([new TouchPoint(1, new Vector2(5, 5))]);
        // SetTouches gives the whole set of fingers that are down, so an empty list lifts finger
        // 1. Its Ended has to wait a frame, because Began has not been shown yet.
        input.SetTouches([]);
        world.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        world.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        world.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_finger_lifted_and_put_down_again_between_frames_ends_before_it_begins_again()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        input.TouchDown(0, new Vector2(10, 10));
        world.Step();
        input.TouchUp(0);
        // A finger shows one phase per frame, so reusing id 0 queues the new touch behind the end
        // of the old one: Ended at (10, 10) first, Began at (80, 10) a frame later.
        input.TouchDown(0, new Vector2(80, 10));
        world.Step();
        Assert.Equal(new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Ended), Assert.Single(input.Touches.ToArray()));
        input.TouchUp(0);
        world.Step();
        Assert.Equal(new Touch(0, new Vector2(80, 10), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches.ToArray()));
        world.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        world.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void The_mouse_is_the_first_touch_until_a_real_finger_comes()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        input.SetMouse(new Vector2(10, 20), true);
        world.Step();
        Assert.Equal(new Touch(InputState.MouseFingerId, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        Assert.True(input.PointerDown);

        input.SetMousePosition(new Vector2(15, 20));
        world.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);
        Assert.True(input.PointerHeld);

        input.TouchDown(0, new Vector2(500, 500));
        world.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(0, input.GetTouch(0).FingerId);

        // The finger leaves while the button is still held: the mouse does not come back mid-press.
        world.Input.Release(0);
        world.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.True(input.GetMouseButton(0));

        // The release gets a frame of its own before the new press; a fresh press is what lets the
        // mouse act as a finger again.
        input.SetMouseButton(0, false);
        world.Step();
        input.SetMouseButton(0, true);
        world.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(InputState.MouseFingerId, input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Wheel_turns_add_up_until_the_next_frame_and_last_one_frame()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        input.AddScroll(1f);
        input.AddScroll(2f);
        world.Step();
        Assert.Equal(new Vector2(0, 3), input.ScrollDelta);
        world.Step();
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
    }

    [Fact]
    public void Losing_focus_releases_keys_and_cancels_fingers()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        input.SetKey(Key.Space, true);
        input.TouchDown(0, new Vector2(1, 1));
        world.Step();

        // The key gets an ordinary release edge, but the finger ends as Canceled rather than
        // Ended, so a game can tell an interrupted touch from a lifted one.
        input.ReleaseAll();
        world.Step();

        Assert.True(input.GetKeyUp(Key.Space));
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Bad_feed_values_are_refused_with_the_call_named()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => input.TouchDown(0, new Vector2(float.NaN, 0)));
        Assert.Contains("TouchDown", e.Message);
        Assert.Throws<ArgumentException>(() => input.TouchDown(InputState.MouseFingerId, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetKey((Key)9999, true));
    }

    [Fact]
    public void More_fingers_than_tracked_are_ignored_with_one_warning()
    {
        using var world = new TestWorld();
        var input = world.Input.State;
        // Two fingers more than fit are put down, yet exactly one warning may be logged, so it
        // must not be repeated per finger.
        for (int i = 0; i < InputState.MaxTouches + 2; i++) input.TouchDown(i, new Vector2(i, 0));
        world.Step();
        Assert.Equal(InputState.MaxTouches, input.TouchCount);
        Assert.Single(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("fingers"));
    }
}
