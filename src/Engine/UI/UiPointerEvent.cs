using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// What a pointer handler learns: which pointer (a finger id, or <see cref="InputState.MouseFingerId"/>
/// for the mouse), where it is and where it went down (screen pixels, origin bottom left), and the
/// object it went down on (null while hovering).
/// </summary>
public readonly record struct UiPointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition, GameObject? PressedObject);
