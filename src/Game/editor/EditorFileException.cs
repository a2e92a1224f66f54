namespace Shiftwood.Game.LevelEditor;

/// <summary>An editor file that cannot be read as a board: every problem found, one line each, naming the file and the JSON path.</summary>
public sealed class EditorFileException : Exception
{
    public string FileName { get; }
    public IReadOnlyList<string> Problems { get; }

    public EditorFileException(string fileName, IReadOnlyList<string> problems)
        : base(string.Join("\n", problems))
    {
        FileName = fileName;
        Problems = problems;
    }
}
