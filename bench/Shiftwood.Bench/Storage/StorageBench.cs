using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;

namespace Shiftwood.Bench.Storage;

/// <summary>
/// Costs of the storage paths the game hits: preference reads and writes (per frame in places),
/// the save document's JSON both ways (every level start and end), and a whole save-file write
/// and read through the disk (atomic: temp file, flush to disk, rename).
/// </summary>
[MemoryDiagnoser]
public class StorageBench
{
    public sealed class Slot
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

    public sealed class Wrapper
    {
        public Slot[] SaveSlots = [];
    }

    private string _folder = "";
    private Runtime _runtime = null!;
    private Wrapper _doc = null!;
    private string _docText = "";
    private SaveFileStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "shiftwood-bench-storage-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder, Clock = new FixedClock(new DateTime(2026, 1, 15)) });
        _doc = new Wrapper { SaveSlots = new Slot[10] };
        for (int i = 0; i < 10; i++)
            _doc.SaveSlots[i] = new Slot { saveSlot = 1000 + i, dateTime = "1/15/2026 10:30:00 AM", device = "desktop", mainProgress = i, lastLevelName = "Level04_1" };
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
    public Wrapper SaveDocumentFromJson() => JsonRecord.FromJson<Wrapper>(_docText);

    [Benchmark]
    public string SaveFileWriteAndRead()
    {
        _store.Save("SaveData", _docText);
        return _store.Load<string>("SaveData");
    }
}
