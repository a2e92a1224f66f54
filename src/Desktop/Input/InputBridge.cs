using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Shiftwood.Desktop.Input;

/// <summary>
/// Feeds the window's devices into the engine once a frame, before the step: the mouse (its left
/// button is the first touch; every press and release the window saw since the last frame, from
/// <see cref="ButtonEvents"/>, then the held state; positions turned from window pixels, origin top left, to the engine's
/// screen, origin bottom left), the wheel (the recognizer makes it a pinch), the keyboard, and the
/// first game pad (left stick to the axes, face buttons and d-pad to keys; the south button is
/// "Submit"). Keys the host keeps for itself (F1–F3, F5, F6, F11, Alt+Enter) are still passed on.
/// </summary>
internal sealed class InputBridge
{
    private static readonly (RlKey from, Key to)[] Keys = BuildKeyMap();

    private static readonly (GamepadButton from, Key to)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadSouth),
        (GamepadButton.RightFaceRight, Key.GamepadEast),
        (GamepadButton.RightFaceLeft, Key.GamepadWest),
        (GamepadButton.RightFaceUp, Key.GamepadNorth),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.MiddleLeft, Key.GamepadSelect),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.GamepadRightShoulder),
        (GamepadButton.LeftFaceLeft, Key.GamepadDpadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadDpadRight),
        (GamepadButton.LeftFaceUp, Key.GamepadDpadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDpadDown),
    ];

    private bool _focused = true;
    private readonly List<RlKey> _pressed = new();
    private readonly List<ButtonEvents.Event> _buttonEvents = new(16);
    private readonly Dictionary<RlKey, Key> _keyLookup = BuildLookup();

    /// <summary>
    /// Keys pressed since the last frame, in order, from the window's queue: a key pressed and let go
    /// between two frames is in here though it is not held any more (call once a frame, first).
    /// </summary>
    public IReadOnlyList<RlKey> DrainPressed()
    {
        _pressed.Clear();
        for (int guard = 0; guard < 64; guard++)
        {
            var k = (RlKey)Raylib.GetKeyPressed();
            if (k == RlKey.Null) break;
            _pressed.Add(k);
        }
        return _pressed;
    }

    private static Dictionary<RlKey, Key> BuildLookup()
    {
        var d = new Dictionary<RlKey, Key>();
        foreach (var (from, to) in Keys) d[from] = to;
        return d;
    }

    /// <summary>Reads the devices as the last event poll left them and feeds <paramref name="input"/>.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            ButtonEvents.Drain(_buttonEvents);
            // Keys released while another window has focus never reach us: let go of everything once.
            if (_focused) input.ReleaseAll();
            _focused = false;
            return;
        }
        _focused = true;

        // Every button event since the last frame, in order: a click whose press and release both
        // came in between two frames shows as down in one frame and up in the next.
        ButtonEvents.Drain(_buttonEvents);
        for (int i = 0; i < _buttonEvents.Count; i++)
        {
            var e = _buttonEvents[i];
            if ((uint)e.Button >= InputState.MouseButtonCount) continue;
            input.SetMousePosition(ToEngine(e.Position, screenHeight));
            input.SetMouseButton(e.Button, e.Pressed);
        }

        var m = Raylib.GetMousePosition();
        input.SetMousePosition(ToEngine(m, screenHeight));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);

        // A quick tap first goes down, then the held state (up again) follows: the engine plays the
        // press and the release in consecutive frames instead of missing both.
        foreach (var k in _pressed)
            if (_keyLookup.TryGetValue(k, out var key)) input.SetKey(key, true);
        foreach (var (from, to) in Keys) input.SetKey(to, Raylib.IsKeyDown(from));

        if (Raylib.IsGamepadAvailable(0))
        {
            // The pad's y axis grows downwards; the engine's "Vertical" grows upwards.
            input.SetStick(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            foreach (var (from, to) in PadButtons) input.SetKey(to, Raylib.IsGamepadButtonDown(0, from));
        }
        else input.SetStick(Vector2.Zero);
    }

    /// <summary>Window pixel (origin top left, y down) to engine screen point (origin bottom left, y up).</summary>
    public static Vector2 ToEngine(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>Engine screen point to window pixel; the inverse of <see cref="ToEngine"/>.</summary>
    public static Vector2 ToWindow(Vector2 engine, int screenHeight) => new(engine.X, screenHeight - engine.Y);

    private static (RlKey, Key)[] BuildKeyMap()
    {
        var map = new List<(RlKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((RlKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((RlKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 10; i++) map.Add((RlKey.Kp0 + i, Key.Keypad0 + i));
        for (int i = 0; i < 12; i++) map.Add((RlKey.F1 + i, Key.F1 + i));
        map.AddRange(
        [
            (RlKey.Left, Key.LeftArrow), (RlKey.Right, Key.RightArrow), (RlKey.Up, Key.UpArrow), (RlKey.Down, Key.DownArrow),
            (RlKey.Escape, Key.Escape), (RlKey.Enter, Key.Enter), (RlKey.Space, Key.Space), (RlKey.Tab, Key.Tab),
            (RlKey.Backspace, Key.Backspace), (RlKey.Delete, Key.Delete), (RlKey.Insert, Key.Insert),
            (RlKey.Home, Key.Home), (RlKey.End, Key.End), (RlKey.PageUp, Key.PageUp), (RlKey.PageDown, Key.PageDown),
            (RlKey.LeftShift, Key.LeftShift), (RlKey.RightShift, Key.RightShift),
            (RlKey.LeftControl, Key.LeftControl), (RlKey.RightControl, Key.RightControl),
            (RlKey.LeftAlt, Key.LeftAlt), (RlKey.RightAlt, Key.RightAlt),
            (RlKey.Minus, Key.Minus), (RlKey.Equal, Key.Equals), (RlKey.LeftBracket, Key.LeftBracket),
            (RlKey.RightBracket, Key.RightBracket), (RlKey.Backslash, Key.Backslash), (RlKey.Semicolon, Key.Semicolon),
            (RlKey.Apostrophe, Key.Apostrophe), (RlKey.Comma, Key.Comma), (RlKey.Period, Key.Period),
            (RlKey.Slash, Key.Slash), (RlKey.Grave, Key.Backquote),
            (RlKey.KpEnter, Key.KeypadEnter), (RlKey.KpAdd, Key.KeypadPlus), (RlKey.KpSubtract, Key.KeypadMinus),
            (RlKey.KpMultiply, Key.KeypadMultiply), (RlKey.KpDivide, Key.KeypadDivide), (RlKey.KpDecimal, Key.KeypadPeriod),
        ]);
        return map.ToArray();
    }
}
