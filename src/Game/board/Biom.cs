namespace Shiftwood.Game.LevelEditor;

/// <summary>The landscape set a tile belongs to; the level editor picks prefabs by it (values are stored in levels).</summary>
public enum Biom
{
    Grass = 0,
    Woods = 1,
    River = 2,
}
