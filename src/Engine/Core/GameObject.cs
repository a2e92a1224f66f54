namespace Shiftwood.Engine;

/// <summary>
/// A node of a scene: a name, one tag, a layer, an active flag, one <see cref="Transform"/> and
/// any number of components. Objects created with <c>new</c> during play go to the root of the
/// active scene and are live at once (components added to an active object get Awake and OnEnable
/// inside <see cref="AddComponent{T}"/>).
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly List<Component> components = new();
    internal Scene? scene; // set on root objects only; children ask their root
    internal bool destroyPending;

    public Transform Transform { get; }

    public GameObject(string name = "GameObject") : this(name, Runtime.Current?.SceneManager.ActiveScene) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Scene? target)
    {
        _name = name;
        Transform = new Transform { owner = this, sequence = Runtime.NextSequence() };
        components.Add(Transform);
        if (target != null)
        {
            target.AddRoot(this);
            _activeInHierarchy = _activeSelf && target.IsLive;
        }
    }

    /// <summary>An object in no scene: a template (prefab) that is never awakened and never found by lookups.</summary>
    public static GameObject CreateDetached(string name) => new(name, (Scene?)null);

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Layer 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} on '{_name}' is outside 0..31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active (templates outside a scene count as inactive).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Scene? Scene => Transform.Root.GameObject.scene;

    /// <summary>In a live scene: lifecycle hooks run for it.</summary>
    internal bool IsLive => Scene is { IsLive: true };

    public bool IsDestroyPending => destroyPending || destroyed;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed(nameof(SetActive));
        if (_activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(was);
    }

    /// <summary>Recomputes active-in-hierarchy after a flag or parent change and runs the hooks of what flipped.</summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && IsLive && (parent == null || parent.GameObject._activeInHierarchy);
        if (now == wasActive) return;
        var lifecycle = Runtime.Current?.Lifecycle;
        if (lifecycle == null) { _activeInHierarchy = now; return; }
        if (now) lifecycle.Activate(this);
        else lifecycle.Deactivate(this);
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    /// <summary>Sets the own flag without hooks (objects being built).</summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed(nameof(AddComponent));
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type (AddComponent on '{_name}')", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException($"'{_name}' already has its Transform");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already created component (the loader and the cloner build them before attaching).</summary>
    internal void AttachComponent(Component c)
    {
        c.owner = this;
        c.sequence = Runtime.NextSequence();
        components.Add(c);
        c.OnAttached();
        if (_activeInHierarchy && IsLive) Runtime.Current?.Lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or below, depth-first; active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>All components of the type here and below in hierarchy order, into the caller's list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls a method by name on every behaviour of this object (animation clip events, timeline signals).</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true) =>
        Messages.Send(this, methodName, argument, requireReceiver);

    /// <summary>Sends to this object and all of its descendants.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        Messages.Send(this, methodName, argument, false);
        foreach (var child in Transform.children) child.GameObject.BroadcastMessage(methodName, argument);
    }

    // ---- lookups over the loaded scenes ----

    /// <summary>First active object with this name (a path "A/B" walks from a root), in the active scene and then among the persistent ones.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current?.SceneManager.Find(nameOrPath, false);

    /// <summary>Like <see cref="Find"/> but also sees inactive objects (for tools and tests).</summary>
    public static GameObject? FindIncludingInactive(string nameOrPath) => Runtime.Current?.SceneManager.Find(nameOrPath, true);

    public static GameObject? FindWithTag(string tag) => Runtime.Current?.SceneManager.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Runtime.Current?.SceneManager.FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Path of names from the root, "Root/Child/Leaf".</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null ? _name : parent.GameObject.Path + "/" + _name;
        }
    }
}
