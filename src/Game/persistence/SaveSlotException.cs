namespace Shiftwood.Game;

/// <summary>
/// A save-slot operation found no slot to work on: no live slot to select, no stored time that
/// matches, or no readable slots at all. Nothing was written when it is thrown. Components that
/// call the store catch it (with <see cref="SaveFileException"/>) and log it, so a bad save never
/// ends a frame.
/// </summary>
public sealed class SaveSlotException : Exception
{
    public SaveSlotException(string message) : base(message) { }
}
