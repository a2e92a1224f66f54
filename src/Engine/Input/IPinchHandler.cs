namespace Shiftwood.Engine;

/// <summary>Receives pinches from two fingers and the mouse wheel.</summary>
public interface IPinchHandler : IGestureHandler
{
    void OnPinch(PinchGesture gesture);
}
