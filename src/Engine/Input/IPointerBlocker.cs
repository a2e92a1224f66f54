using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Answers whether a screen point lies on interactive interface (a button, a slider, a scroll view).
/// The UI registers one with <see cref="InputState.AddPointerBlocker"/>; a press that begins on such a
/// point belongs to the interface and never becomes a world gesture.
/// </summary>
public interface IPointerBlocker
{
    /// <param name="screenPoint">Pixels, origin bottom left, y up.</param>
    bool BlocksPointer(Vector2 screenPoint);
}
