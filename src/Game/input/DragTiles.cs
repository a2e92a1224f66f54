namespace Shiftwood.Game;

/// <summary>Drag preview on "InputManager" (the full preview follows).</summary>
public sealed partial class DragTiles : Behaviour
{
    /// <summary>Ends the preview at once.</summary>
    public void DragEnd() { }
}
