namespace Shiftwood.Game;

/// <summary>What an enemy's probe finds on its neighbouring tile.</summary>
public enum Tester
{
    None = 0,
    Tile = 1,
    Enemy = 2,
    Player = 3,
    Web = 4,
}
