namespace Shiftwood.Game;

/// <summary>
/// One play-through as it stands in the save document. The field order is the key order of each
/// slot object in the file, so it must not change; text fields read as empty when absent.
/// </summary>
[Serializable]
public sealed class SaveSlot
{
    /// <summary>Unique within the document, drawn from 8 to 9,999,999.</summary>
    public int saveSlot;
    /// <summary>Local time of the last write, in the writing device's culture, general form.</summary>
    public string dateTime = "";
    /// <summary>Name of the device that wrote the slot last.</summary>
    public string device = "";
    /// <summary>Index of the highest world-map level unlocked; never lowered.</summary>
    public int mainProgress;
    /// <summary>10 × highest expansion level reached, + 1 once its unlock was shown; never lowered.</summary>
    public int expansionProgress;
    /// <summary>Code of the last checkpoint inside a multi-scene level; 0 none.</summary>
    public int midLevelProgress;
    /// <summary>Scene name of the last level started or finished.</summary>
    public string lastLevelName = "";
    /// <summary>Kept for the expansion; nothing writes it.</summary>
    public string lastLevelNameExp = "";
    /// <summary>Deleted by the player; stays in the document until reused.</summary>
    public bool deleteFlag;

    /// <summary>A slot the player has not deleted.</summary>
    public bool IsLive => !deleteFlag;

    internal SaveSlot Normalized()
    {
        // A hand-edited or older file may hold null texts; the game reads them as empty.
        dateTime ??= "";
        device ??= "";
        lastLevelName ??= "";
        lastLevelNameExp ??= "";
        return this;
    }
}
