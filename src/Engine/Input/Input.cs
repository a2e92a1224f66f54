using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// This frame's input for game code: the running runtime's <see cref="InputState"/>, read-only.
/// Values stay the same for the whole frame (they are taken once, before Update); screen positions
/// are pixels with the origin at the bottom left and y up.
/// </summary>
public static class Input
{
    private static InputState S => InputState.Current;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    /// <summary>Touches of this frame, oldest finger first (the mouse's left button while no finger is down).</summary>
    public static ReadOnlySpan<Touch> Touches => S.Touches;

    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static Vector2 MouseScrollDelta => S.ScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;

    /// <summary>"Horizontal" or "Vertical", −1..1.</summary>
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    /// <summary>"Submit" or "Cancel".</summary>
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    /// <summary>The primary pointer (first touch, or the mouse's left button) went down this frame.</summary>
    public static bool GetPointerDown() => S.PointerDown;
    public static bool GetPointer() => S.PointerHeld;
    public static bool GetPointerUp() => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;

    /// <summary>The point is on interactive interface.</summary>
    public static bool IsPointerOverUi(Vector2 screenPoint) => S.IsPointerBlocked(screenPoint);
}
