using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>A short press that hardly moved. <see cref="Position"/> is where the finger went down (pixels, origin bottom left).</summary>
public readonly record struct TapGesture(Vector2 Position, float Duration);
