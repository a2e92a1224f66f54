using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>A finger the host sees on the screen right now (for <see cref="InputState.SetTouches"/>).</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);
