using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// One finger in one frame: screen position in pixels (origin bottom left, y up), movement since the
/// previous frame and phase. The mouse's left button shows up as a touch with
/// <see cref="InputState.MouseFingerId"/> while no real finger is down.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>Still on the screen this frame (not ended or cancelled).</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
