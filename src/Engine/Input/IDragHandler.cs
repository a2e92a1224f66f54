namespace Shiftwood.Engine;

/// <summary>Receives drag begin, every change and the end.</summary>
public interface IDragHandler : IGestureHandler
{
    void OnDrag(DragGesture gesture);
}
