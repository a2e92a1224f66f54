namespace Shiftwood.Engine;

/// <summary>A part of a <see cref="GameObject"/>. Engine data components derive from this; game code derives from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;

    /// <summary>Creation order, used to keep update order deterministic.</summary>
    internal long sequence;

    /// <summary>Destroy was asked for this component alone; it goes at the end of the frame.</summary>
    internal bool pendingRemoval;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called by the engine when the component is attached (before Awake); data components set up here.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the engine removes the component for good (after OnDestroy for behaviours).</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called whenever the owning object's active-in-hierarchy state flips, for non-behaviour components.</summary>
    internal virtual void OnActiveChanged(bool active) { }
}
