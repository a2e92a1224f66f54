namespace Shiftwood.Game.LevelEditor;

/// <summary>An editor command could not act on the board (no board, a cell off the board, a tile gone).</summary>
public sealed class LevelEditorException : Exception
{
    public LevelEditorException(string message) : base(message) { }
}
