/*
 * Checks the text lines GestureLog writes, for gestures on the screen and for interface events
 * bound in scene data. Both tests step the world once before sending input, then search the
 * captured log for the expected line and print the whole log on failure.
 */
namespace Shiftwood.Engine.Tests.Input;

public sealed class GestureLogTests
{
    [Theory]
    [InlineData(300f, 300f, "swipe UpperRight")]
    [InlineData(-300f, -300f, "swipe LowerLeft")]
    [InlineData(0f, 300f, "swipe Up")]
    public void Taps_and_swipes_are_written_as_lines_a_tool_can_read(float dx, float dy, string swipeLine)
    {
        using var world = new TestWorld();
        world.Create<GestureRecognizer>("InputManager");
        world.Create<GestureLog>("GestureLog");
        world.Step();

        // The fractional position is rounded to whole pixels in the log: 640.4 becomes 640 and
        // 359.6 becomes 360.
        world.Input.Tap(new Vector2(640.4f, 359.6f));
        world.Input.Swipe(new Vector2(640, 360), new Vector2(640 + dx, 360 + dy));

        Assert.True(world.Logged("tap (640, 360)"), string.Join("\n", world.LogLines));
        Assert.True(world.Logged(swipeLine), string.Join("\n", world.LogLines));
    }

    [Fact]
    public void A_button_and_a_slider_bound_in_scene_data_write_their_lines()
    {
        // The button passes the fixed string "bell" to LogUi. The slider's call names no argument,
        // so LogValue receives the new value. The slider sits 200 units lower, clear of the button
        // being clicked.
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "name": "Log", "components": [ "GestureLog" ] },
              { "name": "Canvas", "components": [ "Canvas" ], "children": [
                { "name": "Bell", "components": [ { "RectTransform": { "SizeDelta": [200, 80] } }, "Image",
                  { "Button": { "OnClick": { "Calls": [ { "Target": { "path": "Log", "component": "GestureLog" }, "Method": "LogUi", "Argument": "String", "StringValue": "bell" } ] } } } ] },
                { "name": "Volume", "components": [ { "RectTransform": { "SizeDelta": [300, 40], "AnchoredPosition": [0, -200] } }, "Image",
                  { "Slider": { "OnValueChanged": { "Calls": [ { "Target": { "path": "Log", "component": "GestureLog" }, "Method": "LogValue" } ] } } } ] } ] }
            ] }
            """);
        world.Step();
        world.UI.Click("Canvas/Bell");
        // Setting Value from code is enough to raise OnValueChanged; no drag is needed.
        world.Get("Canvas/Volume").GetComponent<Slider>()!.Value = 0.25f;
        Assert.True(world.Logged("ui bell"), string.Join("\n", world.LogLines));
        Assert.True(world.Logged("ui value 0.25"), string.Join("\n", world.LogLines));
    }
}
