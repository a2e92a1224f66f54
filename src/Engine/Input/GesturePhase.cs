namespace Shiftwood.Engine;

/// <summary>Stage of a continuous gesture (drag, pinch).</summary>
public enum GesturePhase
{
    Began,
    Changed,
    Ended,
}
