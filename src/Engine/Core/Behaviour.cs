namespace Shiftwood.Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides; the loop only calls what is overridden.</summary>
[Flags]
public enum HookFlags
{
    None = 0,
    Update = 1, FixedUpdate = 2, LateUpdate = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    BecameVisible = 64, BecameInvisible = 128,
}

/// <summary>
/// A component with an <see cref="Enabled"/> flag and lifecycle hooks. The order, fixed for the
/// whole game and tested:
/// <list type="number">
/// <item>When its object first becomes active in a live scene: <c>Awake</c>, then <c>OnEnable</c> if enabled.
///   A scene that loads awakens all of its objects (depth-first, file order) before any <c>Start</c>;
///   then the scene-loaded notification; then <c>Start</c>.</item>
/// <item><c>Start</c> once, before the first <c>FixedUpdate</c>/<c>Update</c> that the behaviour would get,
///   and only while enabled; never for a behaviour destroyed before it ran. One destroyed (or whose object is
///   destroyed) in its own Awake gets neither OnEnable nor Start: only OnDestroy at the end of the frame.</item>
/// <item>Each frame: fixed steps (<c>FixedUpdate</c>, physics, <c>OnTrigger*</c>), <c>Update</c>, sequences,
///   tweens, animators, <c>LateUpdate</c>, visibility (<c>OnBecameVisible/Invisible</c>), end of frame.</item>
/// <item><c>OnDisable</c> when disabled or its object leaves the active hierarchy; <c>OnEnable</c> again when back.</item>
/// <item><c>Destroy</c>: at the end of the frame, <c>OnDisable</c> (if enabled) then <c>OnDestroy</c> (if awakened), children first.</item>
/// </list>
/// Behaviours run in hierarchy order of the scene file, then creation order. A hook that throws
/// is logged with the object's name and aborts only that call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awakened;
    internal bool enableCalled;   // OnEnable ran and OnDisable has not yet
    internal bool started;
    internal bool startQueued;
    internal readonly HookFlags hooks;

    protected Behaviour() => hooks = HookCache.For(GetType());

    public HookFlags Hooks => hooks;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = owner;
            if (go != null && go.ActiveInHierarchy && go.IsLive)
                Runtime.Current?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Sets the flag without hooks (components being built).</summary>
    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && owner != null && owner.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>
    /// Engine bookkeeping of facility base classes (cameras, renderers, the gesture recognizer):
    /// runs when the behaviour joins the enabled set, just before <c>OnEnable</c>, and when it leaves,
    /// just after <c>OnDisable</c>. Game code uses OnEnable/OnDisable.
    /// </summary>
    internal virtual void FacilityEnabled(Runtime runtime) { }
    internal virtual void FacilityDisabled(Runtime runtime) { }

    /// <summary>The object left the active hierarchy, whether or not this behaviour was enabled (animators restart on return).</summary>
    internal virtual void OwnerDeactivated() { }

    // ---- timed sequences ----

    /// <summary>Runs an iterator as a timed sequence owned by this behaviour. It runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ThrowIfDestroyed(nameof(StartCoroutine));
        var rt = Runtime.Current ?? throw new InvalidOperationException($"StartCoroutine on '{Name}' with no runtime running");
        return rt.Sequences.Start(this, routine);
    }

    /// <summary>Starts a sequence by method name (scene data does this); the method must return an iterator.</summary>
    public Coroutine? StartCoroutine(string methodName, object? argument = null)
    {
        var routine = Messages.InvokeForIterator(this, methodName, argument);
        return routine == null ? null : StartCoroutine(routine);
    }

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle == null) return;
        Runtime.Current?.Sequences.Stop(handle);
    }

    public void StopCoroutine(string methodName) => Runtime.Current?.Sequences.StopByName(this, methodName);

    public void StopAllCoroutines() => Runtime.Current?.Sequences.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls a method of this behaviour by name after <paramref name="delay"/> scaled seconds (≤ 0: next frame).</summary>
    public void Invoke(string methodName, float delay)
    {
        ThrowIfDestroyed(nameof(Invoke));
        Runtime.Current?.Invokes.Add(this, methodName, delay, -1f);
    }

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        ThrowIfDestroyed(nameof(InvokeRepeating));
        Runtime.Current?.Invokes.Add(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Runtime.Current?.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current?.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => Runtime.Current?.Invokes.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => Runtime.Current?.Invokes.IsInvoking(this, methodName) ?? false;

    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);
}

internal static class HookCache
{
    private static readonly Dictionary<Type, HookFlags> Cache = new();

    public static HookFlags For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var f)) return f;
            f = Compute(type);
            Cache[type] = f;
            return f;
        }
    }

    private static HookFlags Compute(Type type)
    {
        HookFlags f = HookFlags.None;
        if (Overrides(type, "Update")) f |= HookFlags.Update;
        if (Overrides(type, "FixedUpdate")) f |= HookFlags.FixedUpdate;
        if (Overrides(type, "LateUpdate")) f |= HookFlags.LateUpdate;
        if (Overrides(type, "OnTriggerEnter")) f |= HookFlags.TriggerEnter;
        if (Overrides(type, "OnTriggerStay")) f |= HookFlags.TriggerStay;
        if (Overrides(type, "OnTriggerExit")) f |= HookFlags.TriggerExit;
        if (Overrides(type, "OnBecameVisible")) f |= HookFlags.BecameVisible;
        if (Overrides(type, "OnBecameInvisible")) f |= HookFlags.BecameInvisible;
        return f;
    }

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
