namespace Shiftwood.Engine;

/// <summary>
/// What a button does when clicked: the calls the scene binds (<see cref="Calls"/>, run first, in
/// order) and then the listeners code adds at run time (<see cref="AddListener"/>). A call or listener
/// that throws is logged and the rest still run. Listeners are run-time only: a copied button keeps
/// the scene's calls but not the listeners of the original.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private List<UiCall> _calls = new();
    [NonSerialized] private Action[] _listeners = [];

    [SerializeField]
    public List<UiCall> Calls
    {
        get => _calls;
        set => _calls = value ?? new List<UiCall>();
    }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Copy on change: a listener may add or remove listeners while the event runs.
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    /// <summary>Drops the run-time listeners; the scene's calls stay.</summary>
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke() => Invoke(null, "UiEvent");

    internal void Invoke(Component? owner, string eventName)
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i]?.Invoke<object?>(null, null, owner, eventName, i);
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception($"{eventName} listener on '{OwnerName(owner)}'", e); }
        }
    }

    internal static string OwnerName(Component? owner) => owner?.owner != null ? owner.GameObject.Path : "(no object)";
}
