namespace Shiftwood.Engine;

/// <summary>
/// The direction of a swipe on the screen, one flag per 45° sector centred on each direction. The
/// angle is measured counter-clockwise from the screen's right (y up); an angle exactly on a sector
/// boundary (22.5°, 67.5°, …) belongs to the sector counter-clockwise from it.
/// </summary>
[Flags]
public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
    UpperLeft = 16,
    UpperRight = 32,
    LowerRight = 64,
    LowerLeft = 128,
}
