namespace Shiftwood.Engine;

/// <summary>
/// Marks a behaviour that receives gestures; implement one or more of <see cref="ITapHandler"/>,
/// <see cref="ISwipeHandler"/>, <see cref="IDragHandler"/>, <see cref="IPinchHandler"/>. Every
/// enabled, started handler of the loaded scenes receives every gesture, in hierarchy order.
/// </summary>
public interface IGestureHandler
{
}
