using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Game;

namespace Shiftwood.Bench.Storage;

/// <summary>
/// Costs of the storage paths the game hits: preference reads and writes (per frame in places),
/// the save document's JSON both ways (every level start and end), and a whole save-file write
/// and read through the disk (atomic: temp file, flush to disk, rename).
/// </summary>
[MemoryDiagnoser]
public class StorageBench
{
    private string _folder = "";
    private Runtime _runtime = null!;
    // The game's own save document, so the figures are those of the real record.
    private Wrapper<SaveSlot> _doc = null!;
    private string _docText = "";
    private SaveFileStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "shiftwood-bench-storage-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder, Clock = new FixedClock(new DateTime(2026, 1, 15)) });
        _doc = new Wrapper<SaveSlot> { SaveSlots = new SaveSlot[10] };
        for (int i = 0; i < 10; i++)
            _doc.SaveSlots[i] = new SaveSlot { saveSlot = 1000 + i, dateTime = "1/15/2026 10:30:00 AM", device = "desktop", mainProgress = i, lastLevelName = "Level04_1" };
        _docText = JsonRecord.ToJson(_doc);
        _store = new SaveFileStore(_folder, _runtime.Clock);
        PlayerPrefs.SetInt("currentLevel", 31);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int PrefsGetAndSetInt()
    {
        _runtime.MakeCurrent();
        int v = PlayerPrefs.GetInt("currentLevel");
        PlayerPrefs.SetInt("currentLevel", v ^ 1);
        return v;
    }

    [Benchmark]
    public string SaveDocumentToJson() => JsonRecord.ToJson(_doc);

    [Benchmark]
    public Wrapper<SaveSlot> SaveDocumentFromJson() => JsonRecord.FromJson<Wrapper<SaveSlot>>(_docText);

    [Benchmark]
    public string SaveFileWriteAndRead()
    {
        _store.Save("SaveData", _docText);
        return _store.Load<string>("SaveData");
    }
}
