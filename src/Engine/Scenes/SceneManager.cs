namespace Shiftwood.Engine;

/// <summary>
/// Loads scenes one at a time. A load asked for during a frame happens at the end of that frame:
/// the new scene is built first (so a broken scene leaves the old one running), then the old
/// scene's objects get OnDisable/OnDestroy (persistent objects stay), then the new scene is
/// awakened, the scene-loaded event is raised with it, and its Starts run at the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly ISceneSource? _source;
    private Scene _active;
    private readonly Scene _persistent;
    private (string? name, int index)? _pending;

    internal SceneManager(Runtime rt, ISceneSource? source)
    {
        _rt = rt;
        _source = source;
        _active = new Scene("Untitled", -1) { IsLive = true };
        _persistent = new Scene("DontDestroyOnLoad", -1) { IsLive = true };
    }

    /// <summary>Raised after a scene is built and awakened, before its Starts.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after the old scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene => _active;
    /// <summary>Objects kept across loads (DontDestroyOnLoad); tools list them after the active scene's.</summary>
    public Scene PersistentScene => _persistent;
    public bool IsLoadPending => _pending != null;
    public string? PendingSceneName => _pending?.name ?? (_pending is { } p ? NameAt(p.index) : null);

    public IReadOnlyList<string> BuildOrder => _source?.BuildOrder ?? Array.Empty<string>();

    public int SceneCountInBuildSettings => BuildOrder.Count;

    // ---- static-style facade used by game code ----

    public static SceneManager Instance => (Runtime.Current ?? throw new InvalidOperationException("no runtime")).SceneManager;
    public static Scene GetActiveScene() => Instance.ActiveScene;
    public static void LoadScene(string name) => Instance.Load(name);
    public static void LoadScene(int buildIndex) => Instance.Load(buildIndex);

    /// <summary>Whether a scene of that name can be loaded (it need not be in the build order).</summary>
    public bool HasScene(string name) => _source != null && _source.HasScene(name);

    /// <summary>Asks for a scene by name; it loads at the end of this frame. Unknown names throw.</summary>
    public void Load(string name)
    {
        if (_source == null || !_source.HasScene(name))
            throw new ArgumentException($"no scene named '{name}' (build order: {string.Join(", ", BuildOrder)})", nameof(name));
        _pending = (name, IndexOf(name));
    }

    /// <summary>Asks for a scene by build index; −1 means the one after the active scene.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex == -1) buildIndex = _active.BuildIndex + 1;
        if (buildIndex < 0 || buildIndex >= BuildOrder.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"build index {buildIndex} outside 0..{BuildOrder.Count - 1}");
        _pending = (BuildOrder[buildIndex], buildIndex);
    }

    /// <summary>Loads a scene at once, outside the frame (tests and the host's first scene).</summary>
    public Scene LoadNow(string name)
    {
        Load(name);
        ProcessPendingLoad();
        return _active;
    }

    private int IndexOf(string name)
    {
        var order = BuildOrder;
        for (int i = 0; i < order.Count; i++) if (order[i] == name) return i;
        return -1;
    }

    private string? NameAt(int i) => i >= 0 && i < BuildOrder.Count ? BuildOrder[i] : null;

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } p) return;
        _pending = null;
        var next = new Scene(p.name!, p.index) { IsLive = false };
        try
        {
            _source!.Populate(next);
        }
        catch
        {
            // Throw the builder's report; the half-built scene is discarded and the old one keeps running.
            throw;
        }
        var old = _active;
        UnloadScene(old);
        _active = next;
        next.IsLive = true;
        foreach (var root in next.roots.ToArray())
            if (root.ActiveSelf && !root.destroyed) root.OnHierarchyChanged(false);
        foreach (var s in _rt.Systems)
        {
            try { s.SceneLoaded(next); }
            catch (Exception e) { Log.Exception(s.GetType().Name + ".SceneLoaded", e); }
        }
        try { SceneLoaded?.Invoke(next); }
        catch (Exception e) { Log.Exception("sceneLoaded handler", e); }
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) _rt.Lifecycle.DestroyObject(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        scene.IsLive = false;
        foreach (var s in _rt.Systems)
        {
            try { s.SceneUnloaded(scene); }
            catch (Exception e) { Log.Exception(s.GetType().Name + ".SceneUnloaded", e); }
        }
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception("sceneUnloaded handler", e); }
    }

    internal void UnloadAll()
    {
        UnloadScene(_active);
        foreach (var root in _persistent.roots.ToArray()) _rt.Lifecycle.DestroyObject(root);
        _persistent.roots.Clear();
        _rt.Lifecycle.Clear();
    }

    internal void MakePersistent(GameObject root)
    {
        var s = root.scene;
        if (s == _persistent) return;
        s?.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    // ---- lookups ----

    /// <summary>Roots to search, in order: the active scene, then the persistent objects.</summary>
    private IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in _active.roots) yield return r;
        foreach (var r in _persistent.roots) yield return r;
    }

    internal GameObject? Find(string nameOrPath, bool includeInactive)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string first = nameOrPath[..slash], rest = nameOrPath[(slash + 1)..];
            foreach (var r in AllRoots())
            {
                if (r.IsDestroyPending || r.Name != first) continue;
                var t = r.Transform.Find(rest);
                if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
            return null;
        }
        foreach (var r in AllRoots())
        {
            var found = FindIn(r, nameOrPath, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (go.IsDestroyPending) return null;
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindIn(kids[i].GameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var r in AllRoots())
        {
            var f = FindTagIn(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (go.IsDestroyPending || !go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var c in go.Transform.children)
        {
            var f = FindTagIn(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal void FindAllWithTag(string tag, List<GameObject> into)
    {
        foreach (var r in AllRoots()) CollectTag(r, tag, into);
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (go.IsDestroyPending || !go.ActiveInHierarchy) return;
        if (go.CompareTag(tag)) into.Add(go);
        foreach (var c in go.Transform.children) CollectTag(c.GameObject, tag, into);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var r in AllRoots())
        {
            if (r.IsDestroyPending) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : Component
    {
        foreach (var r in AllRoots())
            if (!r.IsDestroyPending) r.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Every object of the loaded scenes in hierarchy order (tools, dumps).</summary>
    public void CollectAll(List<GameObject> into, bool includeInactive = true)
    {
        foreach (var r in AllRoots()) Collect(r, into, includeInactive);
    }

    private static void Collect(GameObject go, List<GameObject> into, bool includeInactive)
    {
        if (go.IsDestroyPending) return;
        if (!includeInactive && !go.ActiveInHierarchy) return;
        into.Add(go);
        foreach (var c in go.Transform.children) Collect(c.GameObject, into, includeInactive);
    }
}
