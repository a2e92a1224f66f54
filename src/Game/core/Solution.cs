namespace Shiftwood.Game;

/// <summary>One recorded board arrangement of the debug solver, keyed by scene name + board name.</summary>
[Serializable]
public sealed class Solution
{
    /// <summary>Scene name followed by the board object's name, e.g. "Level01_1Tiles01".</summary>
    public string levelName = "";
    /// <summary>World positions of the board's tiles, in hierarchy order.</summary>
    public Vector3[] positions = [];
    /// <summary>The tiles' grid coordinates, in the same order.</summary>
    public Vector2[] coordinates = [];
}
