namespace Shiftwood.Engine;

/// <summary>For behaviours on UI objects: The pointer that came onto this object (or a child) left it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(UiPointerEvent e);
}
