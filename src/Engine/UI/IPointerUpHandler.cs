namespace Shiftwood.Engine;

/// <summary>For behaviours on UI objects: The pointer that went down here was lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(UiPointerEvent e);
}
