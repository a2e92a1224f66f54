namespace Shiftwood.Engine;

/// <summary>Receives every swipe, on release.</summary>
public interface ISwipeHandler : IGestureHandler
{
    void OnSwipe(SwipeGesture gesture);
}
