namespace Shiftwood.Engine;

/// <summary>For behaviours on UI objects: A pointer came onto this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(UiPointerEvent e);
}
