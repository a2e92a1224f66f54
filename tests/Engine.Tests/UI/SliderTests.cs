/*
 * Checks how a slider stores its value, reports changes and follows the pointer. Setup returns a
 * world, a slider 1000 units long and a list that fills with reported values; the caller disposes
 * of the world. On a 1920×1080 screen one unit is one pixel, so a pointer position turns into a
 * value by subtracting the track's start and dividing by 1000. Tests clear the change list after
 * bringing the slider to a known value, so that only the action under test is counted. The last
 * test instead follows a slider from a detached template to a live copy.
 */
namespace Shiftwood.Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>
    /// Receiver for calls bound by method name. The tests pass these names as strings, so renaming
    /// a method here breaks them. Reset records −1, which makes its calls stand out in the list.
    /// </summary>
    private sealed class Settings : Behaviour
    {
        public readonly List<float> Volumes = new();
        public void SetVolume(float v) => Volumes.Add(v);
        public void Reset() => Volumes.Add(-1f);
    }

    private static (TestWorld world, Slider slider, List<float> changes) Setup(float min = 0f, float max = 1f)
    {
        var world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        var canvas = world.UI.CreateCanvas();
        // 1000 wide at the centre: x 460..1460.
        var slider = world.UI.CreateSlider("Volume", canvas, Vector2.Zero, new Vector2(1000f, 40f), min, max);
        var changes = new List<float>();
        // Subscribed after the slider is built, so values set during its creation are not in the
        // list.
        slider.OnValueChanged.AddListener(changes.Add);
        return (world, slider, changes);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -1f, 0f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)]   // halves go to the even neighbour
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 11f, 10f)]
    [InlineData(1f, 0f, false, 0.3f, 0.3f)] // a range given backwards still holds its values
    [InlineData(1f, 0f, false, 5f, 1f)]
    public void Values_are_kept_in_range_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var (world, slider, changes) = Setup(min, max);
        using var _ = world;
        slider.WholeNumbers = whole;
        // Starts from min without a report and clears whatever the setup caused. A result equal to
        // min is then no change, so an empty list is expected: setting −1 on 0..1 ends at 0 and
        // reports nothing.
        slider.SetValueWithoutNotify(min);
        changes.Clear();
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected == min ? [] : [expected], changes);
    }

    [Fact]
    public void Every_change_from_code_is_reported_once_and_a_silent_set_is_not()
    {
        var (world, slider, changes) = Setup();
        using var _ = world;
        var settings = world.Create<Settings>("Settings");
        slider.OnValueChanged.Calls.Add(new UiCall(settings, "SetVolume"));        // receives the value
        slider.OnValueChanged.Calls.Add(UiCall.WithFloat(settings, "SetVolume", 9f)); // a fixed argument wins
        slider.OnValueChanged.Calls.Add(new UiCall(settings, "Reset"));            // no parameter: just called

        slider.Value = 0.5f;
        // Setting the value it already has reports nothing, so 0.5 appears once in the results.
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.8f);
        Assert.Equal(0.8f, slider.Value);
        slider.Max = 0.6f; // the value no longer fits: it moves, and that is a change
        Assert.Equal(0.6f, slider.Value);
        slider.Max = 2f;   // it fits: nothing happens
        Assert.Equal([0.5f, 0.6f], changes);
        // Two changes were reported, and each ran the three bound calls in the order they were
        // added: the value, the fixed 9, then −1 from Reset.
        Assert.Equal([0.5f, 9f, -1f, 0.6f, 9f, -1f], settings.Volumes);
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
    }

    [Fact]
    public void Dragging_moves_the_value_and_the_fill_and_handle_follow()
    {
        var (world, slider, changes) = Setup();
        using var _ = world;
        slider.Value = 0.2f;
        changes.Clear();

        // The second argument is a fraction of the track, and the slider's resulting value is
        // returned.
        float v = world.UI.DragSlider("Canvas/Volume", 0.75f);
        Assert.Equal(0.75f, v, 4);
        Assert.Equal(0.75f, changes[^1], 4);
        Assert.True(changes.Count >= 2, "the value follows the pointer during the drag, not just at the end");
        // The fill stretches between its anchors, from 0 to the value. The handle's anchor sits at
        // the value, and 0.75 of 1000 px past the left edge at 460 is x 1210.
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(0f, slider.FillRect.AnchorMin.X);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(460f + 750f, slider.HandleRect.ScreenRect.Center.X, 1);

        // Past the end it stops at the end.
        Assert.Equal(1f, world.UI.DragSlider("Canvas/Volume", 3f));
    }

    [Fact]
    public void A_press_on_the_track_jumps_there_and_a_press_on_the_handle_keeps_the_grip()
    {
        var (world, slider, _) = Setup();
        using var __ = world;
        slider.Value = 0.5f;
        // The handle (40 wide) is centred at x 960; the track at 25% is x 710.
        world.UI.Click(new Vector2(710f, 540f));
        Assert.Equal(0.25f, slider.Value, 4);

        var state = world.Input.State;
        // This press lands on the handle, now at 690..730, so the value must not jump. The 15 px
        // grip offset is kept while dragging: at 825 the handle's centre is 810, and (810 − 460) /
        // 1000 = 0.35.
        state.SetMouse(new Vector2(725f, 540f), true); // 15 px right of the handle's centre (x 710)
        world.Step();
        Assert.Equal(0.25f, slider.Value, 4);
        state.SetMousePosition(new Vector2(825f, 540f));
        world.Step();
        Assert.Equal(0.35f, slider.Value, 4);
        state.SetMouseButton(0, false);
        world.Step();
    }

    [Fact]
    public void Sliders_drag_while_the_game_is_paused_and_vertical_ones_grow_upwards()
    {
        var (world, slider, _) = Setup();
        using var _w = world;
        Time.TimeScale = 0f;
        slider.Direction = SliderDirection.BottomToTop;
        var rt = slider.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(40f, 1000f); // y 40..1040
        // The test lays out the vertical slider by hand: the handle is stretched across the width,
        // and its height comes from sizeDelta because its vertical anchors coincide. The slider
        // itself then moves those anchors along y.
        slider.HandleRect!.AnchorMin = new Vector2(0f, 0f);
        slider.HandleRect.AnchorMax = new Vector2(1f, 0f);
        slider.HandleRect.SizeDelta = new Vector2(0f, 40f);

        world.UI.Click(new Vector2(960f, 40f + 900f));
        Assert.Equal(0.9f, slider.Value, 4);
        Assert.Equal(0.9f, slider.FillRect!.AnchorMax.Y, 4);
        Assert.Equal(0.9f, world.UI.DragSlider("Canvas/Volume", 0.9f), 4);
        Assert.Equal(0.3f, world.UI.DragSlider("Canvas/Volume", 0.3f), 4);

        slider.Direction = SliderDirection.TopToBottom;
        // The value is still 0.3, but it is now measured from the top, so the handle sits at 1 −
        // 0.3 = 0.7 from the bottom. This holds without stepping a frame.
        Assert.Equal(0.7f, slider.HandleRect.AnchorMin.Y, 4);
    }

    [Fact]
    public void Values_set_while_a_slider_is_built_wait_for_its_range()
    {
        using var world = new TestWorld();
        // A template (as the loader builds it) gets its value before its range.
        var template = GameObject.CreateDetached("Level");
        template.AddComponent<RectTransform>();
        var s = template.AddComponent<Slider>();
        // 50 is set before Max is raised to 100. It must be kept as given, because clamping it at
        // this point would lose the value.
        s.Value = 50f;
        s.Max = 100f;
        s.WholeNumbers = true;
        Assert.Equal(50f, s.Value);

        var canvas = world.UI.CreateCanvas();
        // The live copy receives value and range together, so 50 fits. From here on, values are
        // rounded at once: 50.6 becomes 51.
        var live = EngineObject.Instantiate(s, canvas.Transform);
        Assert.Equal(50f, live.Value);
        live.Value = 50.6f;
        Assert.Equal(51f, live.Value);
    }
}
