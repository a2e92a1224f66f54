namespace Shiftwood.Game;

/// <summary>Heading of the y-lane patrol (<see cref="EnemyLogic"/>); only up and down are walked.</summary>
public enum Direction
{
    Right = 0,
    Left = 1,
    Up = 2,
    Down = 3,
}
