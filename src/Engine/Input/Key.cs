namespace Shiftwood.Engine;

/// <summary>
/// Keys of the keyboard and buttons of a game pad, as the host reports them. Values are dense
/// (they index the input state's tables); <see cref="None"/> is never pressed.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    Escape, Enter, Space, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Backquote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,

    /// <summary>Game pad face buttons by position (bottom, right, left, top).</summary>
    GamepadSouth, GamepadEast, GamepadWest, GamepadNorth,
    GamepadStart, GamepadSelect, GamepadLeftShoulder, GamepadRightShoulder,
    GamepadDpadLeft, GamepadDpadRight, GamepadDpadUp, GamepadDpadDown,
}
