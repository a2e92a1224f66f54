namespace Shiftwood.Engine;

/// <summary>
/// Cuts everything below its object to its object's rect, for drawing and for the pointer. A scroll
/// view's viewport clips this way by itself.
/// </summary>
public sealed class RectMask : Behaviour
{
}
