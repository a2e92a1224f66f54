using System.Text.Json;

namespace Shiftwood.Engine.Tests.Content;

// Components and records the content tests build from JSON. Their names are distinctive because
// the loader finds component classes by simple name across every test assembly.

public enum Facing { North, East, South, West }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

[Serializable]
public struct Span
{
    public float from;
    public float to;
}

[Serializable]
public sealed class BoardData
{
    public string label = "board";
    public int size = 3;
    public Vector2[] limits = [];
    public GameObject? anchor;
}

/// <summary>One field of every value kind content can write, most with initialisers that must survive silence.</summary>
public sealed class ContentValues : Behaviour
{
    public bool flag;
    public int count = 7;
    public long big;
    public byte small;
    public float speed = 2.5f;
    public double precise;
    public string label = "default";
    public char letter;
    public Facing facing = Facing.South;
    public Sides sides;
    public Facing? maybe;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color shade;
    public Vector2Int cell;
    public LayerMask mask;
    public LayerMask layers;
    public (int, int) pair;
    public int[] numbers = [];
    public List<string> names = new();
    public List<Vector3> points = new();
    public Span span;
    public BoardData board = new() { size = 5 };
    public List<BoardData> boards = new();
    [SerializeField] private int hidden = 1;
    [SerializeField] public float Speedy { get; set; }
    [NonSerialized] public int runtimeOnly = 5;

    public int Hidden => hidden;
}

/// <summary>References of every kind: objects, transforms, components, templates, assets.</summary>
public sealed class ContentLinks : Behaviour
{
    public GameObject? target;
    public Transform? where;
    public ContentValues? values;
    public Component? any;
    public EngineObject? thing;
    public GameObject? template;
    public ContentValues? templateValues;
    public List<GameObject> many = new();
    public BoardData board = new();
    public ContentPalette? palette;
    public ContentShape? shape;
}

/// <summary>A data component: no enabled flag.</summary>
public sealed class ContentData : Component
{
    public int amount;
}

/// <summary>Writes each hook to the log as "Hook id", so a test can read the order back.</summary>
public sealed class ContentRecorder : Behaviour
{
    public string id = "";

    protected internal override void Awake() => Log.Info("Awake " + id);
    protected internal override void OnEnable() => Log.Info("OnEnable " + id);
    protected internal override void Start() => Log.Info("Start " + id);
    protected internal override void Update() => Log.Info("Update " + id);
    protected internal override void OnDisable() => Log.Info("OnDisable " + id);
    protected internal override void OnDestroy() => Log.Info("OnDestroy " + id);
}

/// <summary>Code that fails while content is applied: the loader must report it, not throw.</summary>
public sealed class ContentThrowsOnCreate : Behaviour
{
    public ContentThrowsOnCreate() => throw new InvalidOperationException("ctor boom");
}

public sealed class ContentThrowingSetter : Behaviour
{
    [SerializeField] public int Value { get => 0; set => throw new ArgumentException("setter boom"); }
}

/// <summary>An asset kind of the tests: a named list of colours in content/testpalettes/.</summary>
[ContentAsset("testpalettes")]
public sealed class ContentPalette : INamedAsset
{
    public string Name { get; private init; } = "";
    public Color[] Colors { get; private init; } = [];

    public static ContentPalette Parse(string name, JsonElement root, ContentReport report)
    {
        var colors = new List<Color>();
        if (!root.TryGetProperty("colors", out var list) || list.ValueKind != JsonValueKind.Array)
            report.Error("$", "a palette needs 'colors'");
        else
        {
            int i = 0;
            foreach (var c in list.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.String && Color.TryParseHex(c.GetString()!, out var color)) colors.Add(color);
                else report.Error($"$.colors[{i}]", "not a colour");
                i++;
            }
        }
        return new ContentPalette { Name = name, Colors = colors.ToArray() };
    }
}

/// <summary>Named assets from code, the way primitive meshes come in.</summary>
public sealed class ContentShape(string name) : INamedAsset
{
    public string Name { get; } = name;
}

/// <summary>Found by the loader's scan like any resolver another facility adds.</summary>
public sealed class ContentShapeResolver : IAssetResolver
{
    private static readonly Dictionary<string, ContentShape> Shapes = new()
    {
        ["Cube"] = new ContentShape("Cube"),
        ["Sphere"] = new ContentShape("Sphere"),
    };

    public Type AssetType => typeof(ContentShape);
    public IEnumerable<string> Names => Shapes.Keys;
    public object? Resolve(string name) => Shapes.GetValueOrDefault(name);
    public static ContentShape Get(string name) => Shapes[name];
}

/// <summary>In-memory content for one test, without the checkout's files, so hints and names are exactly the test's own.</summary>
internal static class Inline
{
    public static ContentDatabase Db(params (string path, string json)[] files)
    {
        var map = new List<KeyValuePair<string, string>>();
        bool hasOrder = false;
        foreach (var (path, json) in files)
        {
            map.Add(new(path, json));
            hasOrder |= path == "build.json";
        }
        if (!hasOrder) map.Add(new("build.json", "{\"scenes\": []}"));
        return new ContentDatabase(ContentFiles.InMemory(map));
    }
}
