namespace Shiftwood.Engine;

/// <summary>For behaviours on UI objects: A pointer went down and came up on this object (or its children) without turning into a scroll.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UiPointerEvent e);
}
