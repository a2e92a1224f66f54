namespace Shiftwood.Game.LevelEditor;

/// <summary>
/// One change the level editor makes to the board, kept so it can be taken back and done again.
/// The <see cref="Invoker"/> calls the three operations; a command that cannot act throws
/// <see cref="LevelEditorException"/>, and the invoker then leaves its history as it was.
/// </summary>
public interface ILevelEditorCommand
{
    /// <summary>The first time the change is made.</summary>
    void Execute();

    /// <summary>Reverses the change.</summary>
    void ExecuteUndo();

    /// <summary>Makes the change again after an undo.</summary>
    void ExecuteRedo();
}
