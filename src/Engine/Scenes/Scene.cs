namespace Shiftwood.Engine;

/// <summary>A loaded scene: its name, its place in the build order and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>Index in the build order, −1 for scenes outside it (code-built, the persistent holder).</summary>
    public int BuildIndex { get; }
    /// <summary>Awake has run for the scene; lifecycle hooks run for its objects.</summary>
    public bool IsLive { get; internal set; }
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Creates a root object in this scene (the loader and tests build scenes with it).</summary>
    public GameObject CreateGameObject(string name) => new(name, this);

    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        if (go.scene == this) go.scene = null;
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";
}

/// <summary>Builds scenes by name. The content loader is one; tests register scenes built in code.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; the first is where the game starts.</summary>
    IReadOnlyList<string> BuildOrder { get; }

    bool HasScene(string name);

    /// <summary>Creates the scene's root objects in <paramref name="scene"/> (not yet live). Throws <see cref="ContentException"/> on bad data.</summary>
    void Populate(Scene scene);
}

/// <summary>Scenes made by code, in a given order (tests and tools).</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly ISceneSource? _fallback;

    public CodeSceneSource(ISceneSource? fallback = null) => _fallback = fallback;

    private List<string>? _merged;

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
        _merged = null;
        return this;
    }

    /// <summary>
    /// The fallback's build order with the code scenes that are not in it after it: a code scene of a
    /// shipped name takes that scene's place, and adding one never hides the other shipped scenes.
    /// </summary>
    public IReadOnlyList<string> BuildOrder
    {
        get
        {
            if (_fallback == null) return _order;
            if (_merged != null) return _merged;
            var merged = new List<string>(_fallback.BuildOrder);
            foreach (var name in _order)
                if (!merged.Contains(name)) merged.Add(name);
            return _merged = merged;
        }
    }

    public bool HasScene(string name) => _builders.ContainsKey(name) || (_fallback?.HasScene(name) ?? false);

    public void Populate(Scene scene)
    {
        if (_builders.TryGetValue(scene.Name, out var build)) build(scene);
        else if (_fallback != null) _fallback.Populate(scene);
        else throw new ArgumentException($"no scene named '{scene.Name}'");
    }
}
