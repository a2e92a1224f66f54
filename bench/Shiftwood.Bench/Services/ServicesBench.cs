using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;

namespace Shiftwood.Bench.Services;

/// <summary>
/// Costs of the service calls the game makes often: the drag's volume post (every drag frame),
/// a one-shot post, a translation (every localized text at each language change), and Arabic
/// shaping of a menu caption and of a long mixed line (texts shaped on enable).
/// </summary>
[MemoryDiagnoser]
public class ServicesBench
{
    private Runtime _runtime = null!;
    private GameObject _dust = null!;
    private const string Caption = "\u0627\u0644\u0639\u0628";  // a menu caption
    private string _long = "";

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftwood-bench-services");
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = folder });
        var content = FindContent();
        var audio = _runtime.GetSystem<AudioSystem>();
        audio.Bank = SoundBank.Load(content);
        audio.Record = false;
        _runtime.GetSystem<LocalizationSystem>().UseTables(LocalizationTable.LoadAll(content));
        _runtime.GetSystem<LocalizationSystem>().CurrentLanguage = "French";
        _dust = new GameObject("particlesDrag");
        AudioEvents.Post("TileDrag", _dust);
        _long = string.Concat(Enumerable.Repeat("\u0647\u0644 \u0623\u0646\u062A \u0645\u062A\u0623\u0643\u062F\u061F Level 3 (OK) 50% ", 8));
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content folder");
    }

    [Benchmark]
    public void DragVolumePost()
    {
        _runtime.MakeCurrent();
        AudioEvents.Post("SetDragParticleVolume", AudioAction.SetVolume, 0.6f);
    }

    [Benchmark]
    public void OneShotPostAndStop()
    {
        _runtime.MakeCurrent();
        AudioEvents.Post("TileMove3", _dust);
        AudioEvents.Post("TileMove3", AudioAction.StopAll);
    }

    [Benchmark]
    public string Translate()
    {
        _runtime.MakeCurrent();
        return Localization.Translate("menu.settings");
    }

    [Benchmark]
    public string ShapeCaption() => ArabicShaper.Shape(Caption);

    [Benchmark]
    public string ShapeLongMixedLine() => ArabicShaper.Shape(_long);
}
