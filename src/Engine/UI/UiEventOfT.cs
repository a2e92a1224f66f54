namespace Shiftwood.Engine;

/// <summary>
/// An event that carries a value (a slider's new value, a toggle's new state): scene calls first (a
/// call without a fixed argument receives the value), then the run-time listeners. See <see cref="UiEvent"/>.
/// </summary>
[Serializable]
public sealed class UiEvent<T>
{
    private List<UiCall> _calls = new();
    [NonSerialized] private Action<T>[] _listeners = [];

    [SerializeField]
    public List<UiCall> Calls
    {
        get => _calls;
        set => _calls = value ?? new List<UiCall>();
    }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value) => Invoke(value, null, "UiEvent");

    internal void Invoke(T value, Component? owner, string eventName)
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i]?.Invoke(value, typeof(T), owner, eventName, i);
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Exception($"{eventName} listener on '{UiEvent.OwnerName(owner)}'", e); }
        }
    }
}
