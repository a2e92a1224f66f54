namespace Shiftwood.Game;

/// <summary>The save document's outer object: its one key "SaveSlots" holds the slots.</summary>
[Serializable]
public sealed class Wrapper<T>
{
    public T[]? SaveSlots;
}
