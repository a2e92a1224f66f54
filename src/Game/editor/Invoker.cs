namespace Shiftwood.Game.LevelEditor;

/// <summary>
/// The editor's history: runs each command and keeps it so it can be undone, and keeps undone
/// commands so they can be redone until a new command starts a new history.
/// </summary>
public sealed class Invoker
{
    /// <summary>Done commands, newest on top.</summary>
    public readonly Stack<ILevelEditorCommand> levelEditorCommands = new();
    /// <summary>Undone commands, most recently undone on top.</summary>
    public readonly Stack<ILevelEditorCommand> redoCommands = new();
    /// <summary>Why the last command, undo or redo that failed did so; null until one fails.</summary>
    public string? lastFailure;

    /// <summary>
    /// Runs a new command and records it; a new command ends the redo history. A command that fails
    /// is logged and not recorded, and the history (redo included) stays as it was, so a bad tap or
    /// key loses nothing. True when the command was run and recorded.
    /// </summary>
    public bool Execute(ILevelEditorCommand? command)
    {
        if (command == null) return false;
        try
        {
            command.Execute();
        }
        catch (LevelEditorException e)
        {
            Log.Warning("game.editor", e.Message);
            lastFailure = e.Message;
            return false;
        }
        redoCommands.Clear();
        levelEditorCommands.Push(command);
        return true;
    }

    /// <summary>Reverses the newest command and moves it to the redo history; false when there is nothing to undo or it failed.</summary>
    public bool Undo()
    {
        if (levelEditorCommands.Count == 0) return false;
        var command = levelEditorCommands.Peek();
        try
        {
            command.ExecuteUndo();
        }
        catch (LevelEditorException e)
        {
            Log.Warning("game.editor", "Undo: " + e.Message);
            lastFailure = "Undo: " + e.Message;
            return false;
        }
        levelEditorCommands.Pop();
        redoCommands.Push(command);
        return true;
    }

    /// <summary>Repeats the most recently undone command and moves it back to the undo history; false when there is nothing to redo or it failed.</summary>
    public bool Redo()
    {
        if (redoCommands.Count == 0) return false;
        var command = redoCommands.Peek();
        try
        {
            command.ExecuteRedo();
        }
        catch (LevelEditorException e)
        {
            Log.Warning("game.editor", "Redo: " + e.Message);
            lastFailure = "Redo: " + e.Message;
            return false;
        }
        redoCommands.Pop();
        levelEditorCommands.Push(command);
        return true;
    }
}
