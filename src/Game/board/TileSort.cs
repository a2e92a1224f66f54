namespace Shiftwood.Game.LevelEditor;

/// <summary>The piece a tile shows; the level editor places tiles by it (values are stored in levels).</summary>
public enum TileSort
{
    None = 0,
    TileEmpty = 1,
    TileI = 2,
    TileL = 3,
}
