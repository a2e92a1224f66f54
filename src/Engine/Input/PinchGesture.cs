using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Two fingers closing or spreading, or the mouse wheel standing in for them. <see cref="Delta"/> is
/// the change of the gap between the fingers since the previous report, in centimetres of screen,
/// positive when spreading; one wheel notch away from the player counts as 0.5 cm of spreading.
/// Reported every frame while the pinch lasts (with a zero delta when nothing changed): Began when
/// the second finger lands (delta 0) or the wheel first turns (delta of that turn), Changed, then Ended.
/// <see cref="Center"/> is the midpoint of the fingers or the mouse position, pixels.
/// </summary>
public readonly record struct PinchGesture(float Delta, GesturePhase Phase, Vector2 Center, PinchSource Source);
