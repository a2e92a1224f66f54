namespace Shiftwood.Game;

/// <summary>The direction a line of tiles is read in when a move builds its group.</summary>
public enum MoveDirection
{
    right = 0,
    left = 1,
    up = 2,
    down = 3,
}

/// <summary>
/// A move's direction as the bus carries it: right x+1, left x−1, up y+1, down y−1. <see cref="none"/>
/// is never sent; the drag preview uses it for "no axis".
/// </summary>
public enum DragDirection
{
    none = 0,
    right = 1,
    left = 2,
    up = 3,
    down = 4,
}
