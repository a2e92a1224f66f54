using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;

namespace Shiftwood.Bench.Content;

/// <summary>A tile-like behaviour with the kinds of fields level scenes set.</summary>
public sealed class BenchTile : Behaviour
{
    public Vector2 coordinates;
    public float moveTime = 0.2f;
    public string kind = "";
    public GameObject? graphic;
    public int[] path = [];
}

[Serializable]
public sealed class BenchBoardData
{
    public Vector2[] limits = [];
    public int offsetX;
    public int offsetY;
}

/// <summary>A decoration with a colour, a record list and a reference to a tile.</summary>
public sealed class BenchProp : Behaviour
{
    public Color tint = Color.White;
    public Vector3 spin;
    public List<BenchBoardData> boards = new();
    public BenchTile? watched;
}

/// <summary>
/// Loads a generated scene of 2,000 objects from JSON: 8 boards of 50 tile instances (4 objects
/// each, with overrides and a prefab-internal reference) plus 392 decorations with records and
/// references by path. "Cold" reads the JSON anew each time; "Warm" reuses the checked definitions
/// (a level loaded a second time). Both include awakening the scene and unloading the previous one.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private const int Boards = 8, TilesPerBoard = 50, Props = 392;

    private Dictionary<string, string> _files = null!;
    private ContentDatabase _warm = null!;
    private Runtime _runtime = null!;
    private SwitchableSource _source = null!;

    public static int ObjectCount => Boards + Boards * TilesPerBoard * 4 + Props;

    [GlobalSetup]
    public void Setup()
    {
        _files = Generate();
        _warm = new ContentDatabase(ContentFiles.InMemory(_files));
        _source = new SwitchableSource { Current = _warm };
        _runtime = new Runtime(new RuntimeOptions { Scenes = _source });
        _runtime.SceneManager.LoadNow("Bench"); // compile once for the warm case
        // Measure the scene we claim to measure.
        var all = new List<GameObject>();
        _runtime.SceneManager.CollectAll(all);
        if (all.Count != ObjectCount || ObjectCount != 2000)
            throw new InvalidOperationException($"the generated scene has {all.Count} objects, expected 2000");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int Cold()
    {
        _source.Current = new ContentDatabase(ContentFiles.InMemory(_files));
        _runtime.MakeCurrent();
        return _runtime.SceneManager.LoadNow("Bench").RootObjects.Count;
    }

    [Benchmark]
    public int Warm()
    {
        _source.Current = _warm;
        _runtime.MakeCurrent();
        return _runtime.SceneManager.LoadNow("Bench").RootObjects.Count;
    }

    /// <summary>Lets one runtime load from a fresh database each iteration.</summary>
    private sealed class SwitchableSource : ISceneSource
    {
        public ContentDatabase Current { get; set; } = null!;
        public IReadOnlyList<string> BuildOrder => Current.BuildOrder;
        public bool HasScene(string name) => Current.HasScene(name);
        public void Populate(Scene scene) => Current.Populate(scene);
    }

    public static Dictionary<string, string> Generate()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n  \"objects\": [\n");
        for (int b = 1; b <= Boards; b++)
        {
            sb.Append($"    {{ \"name\": \"Tiles0{b}\", \"position\": [{b * 100}, 0, 0], \"children\": [\n");
            for (int t = 1; t <= TilesPerBoard; t++)
            {
                int x = (t - 1) % 7 + 1, y = (t - 1) / 7 + 1;
                sb.Append(string.Create(inv, $"      {{ \"prefab\": \"Tile\", \"name\": \"T{t}\", \"position\": [{-(x - 1) * 10}, 0, {-(y - 1) * 10}], "));
                sb.Append(string.Create(inv, $"\"components\": [{{ \"BenchTile\": {{ \"coordinates\": [{x}, {y}], \"kind\": \"L{t % 3}\", \"path\": [{x}, {y}, {t}] }} }}]"));
                if (t % 10 == 0) sb.Append(", \"overrides\": { \"Graphic/Model\": { \"active\": false } }");
                sb.Append(t == TilesPerBoard ? " }\n" : " },\n");
            }
            sb.Append("    ] },\n");
        }
        for (int p = 0; p < Props; p++)
        {
            int board = p % Boards + 1, tile = p % TilesPerBoard + 1;
            sb.Append(string.Create(inv, $"    {{ \"name\": \"Prop{p}\", \"tag\": \"Prop\", \"position\": [{p}, 1.5, {-p}], \"rotation\": [0, {p % 360}, 0], \"components\": ["));
            sb.Append(string.Create(inv, $"{{ \"BenchProp\": {{ \"tint\": \"#{p % 256:X2}80C0\", \"spin\": [0, {p % 7}, 0], \"watched\": \"Tiles0{board}/T{tile}\", "));
            sb.Append("\"boards\": [{ \"limits\": [[1, 7], [2, 6]], \"offsetX\": 30, \"offsetY\": 30 }] } }");
            sb.Append(p == Props - 1 ? "] }\n" : "] },\n");
        }
        sb.Append("  ]\n}\n");
        const string tilePrefab = """
            {
              "tag": "Tile",
              "components": [{ "BenchTile": { "graphic": "Tile/Graphic", "moveTime": 0.25 } }],
              "children": [
                { "name": "Graphic", "children": [{ "name": "Model" }] },
                { "name": "Collider", "tag": "TileCollider", "layer": 8 }
              ]
            }
            """;
        return new Dictionary<string, string>
        {
            ["build.json"] = """{ "scenes": ["Bench"] }""",
            ["scenes/Bench.json"] = sb.ToString(),
            ["prefabs/Tile.json"] = tilePrefab,
        };
    }
}
