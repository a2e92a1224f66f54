using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A press that moved past the drag threshold. Reported as <see cref="GesturePhase.Began"/> when it
/// crosses the threshold, <see cref="GesturePhase.Changed"/> on every later frame the finger moved,
/// and <see cref="GesturePhase.Ended"/> once when it is lifted (or interrupted by a second finger).
/// <see cref="Delta"/> is the movement since the previous report (since the press for Began); pixels.
/// </summary>
public readonly record struct DragGesture(Vector2 StartPosition, Vector2 Position, Vector2 Delta, GesturePhase Phase);
