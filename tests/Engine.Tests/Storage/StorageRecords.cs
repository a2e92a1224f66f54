namespace Shiftwood.Engine.Tests.Storage;

// Records shaped like the game's own: the save slot document, the achievement list and the debug
// solver's file. Field order matters: it is the key order of the JSON.

public sealed class SaveSlot
{
    public int saveSlot;
    public string dateTime = "";
    public string device = "";
    public int mainProgress;
    public int expansionProgress;
    public int midLevelProgress;
    public string lastLevelName = "Level01_1";
    public string lastLevelNameExp = "";
    public bool deleteFlag;
}

public sealed class SlotWrapper
{
    public SaveSlot[] SaveSlots = [];
}

public sealed class AchievementSave
{
    public string achievementID = "";
    public int progress;
    public bool android;
}

public sealed class Solution
{
    public string levelName = "";
    public Vector3[] positions = [];
    public Vector2[] coordinates = [];
}

public sealed class AllSolutions
{
    public Solution[] solutions = [];
}

/// <summary>A temp folder shared by several runtimes in turn (what a player's data folder is across launches).</summary>
public sealed class SharedFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shiftwood-storage-" + Guid.NewGuid().ToString("N")[..12]);
    public FixedClock Clock { get; } = new(new DateTime(2026, 1, 15, 10, 30, 0));

    public SharedFolder() => Directory.CreateDirectory(Path);

    public Runtime NewRuntime() => new(new RuntimeOptions { PersistentDataPath = Path, Clock = Clock });

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
