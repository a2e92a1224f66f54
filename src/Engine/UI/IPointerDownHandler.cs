namespace Shiftwood.Engine;

/// <summary>For behaviours on UI objects: A pointer went down on this object or one of its children (the nearest object that handles it gets it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(UiPointerEvent e);
}
