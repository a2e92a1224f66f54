namespace Shiftwood.Game;

/// <summary>What the hero's feet are on, for the footstep loop.</summary>
public enum WalkSurface
{
    Stone = 0,
    Wood = 1,
}
