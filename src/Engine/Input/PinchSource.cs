namespace Shiftwood.Engine;

/// <summary>What made a pinch: two fingers, or the mouse wheel standing in for them.</summary>
public enum PinchSource
{
    Touches,
    Wheel,
}
