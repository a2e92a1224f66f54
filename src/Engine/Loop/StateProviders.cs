namespace Shiftwood.Engine;

/// <summary>
/// Named values that game components publish for tools: the host's debug overlay (F1) shows them
/// and its state dump writes them, so automation can read a flag without knowing the component.
/// A value is read only when a tool asks, never per frame. An entry registered with an owner goes
/// away when the owner is destroyed, so a scene change leaves no stale readers behind.
/// </summary>
public sealed class StateProviders : RuntimeSystem
{
    private readonly record struct Entry(string Name, Func<object?> Read, Component? Owner);

    private readonly List<Entry> _entries = new();

    /// <summary>The registry of the running runtime.</summary>
    public static StateProviders Current =>
        (Runtime.Current ?? throw new InvalidOperationException("StateProviders used with no runtime running")).GetSystem<StateProviders>();

    /// <summary>Publishes <paramref name="read"/> under <paramref name="name"/>; a later registration of the same name replaces it.</summary>
    public static void Register(string name, Func<object?> read, Component? owner = null) => Current.Add(name, read, owner);

    public static void Unregister(string name) => Current.Remove(name);

    public void Add(string name, Func<object?> read, Component? owner = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("StateProviders.Register: a state value needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(read);
        if (owner is { destroyed: true })
            throw new InvalidOperationException($"StateProviders.Register(\"{name}\"): owner {owner.GetType().Name} is already destroyed");
        Remove(name);
        _entries.Add(new Entry(name, read, owner));
    }

    public void Remove(string name)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Name == name) _entries.RemoveAt(i);
    }

    /// <summary>Registered names in registration order, dropping those whose owner is gone.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            Prune();
            var names = new string[_entries.Count];
            for (int i = 0; i < names.Length; i++) names[i] = _entries[i].Name;
            return names;
        }
    }

    /// <summary>
    /// Reads every value now, in registration order. A reader that throws gives its exception's
    /// message as the value (prefixed "error: ") rather than hiding the others.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Read()
    {
        Prune();
        var result = new List<KeyValuePair<string, object?>>(_entries.Count);
        // A copy, so a reader that registers or unregisters does not upset the walk.
        foreach (var e in _entries.ToArray())
        {
            object? value;
            try { value = e.Read(); }
            catch (Exception ex) { value = "error: " + ex.GetType().Name + ": " + ex.Message; }
            result.Add(new(e.Name, value));
        }
        return result;
    }

    private void Prune()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Owner is { destroyed: true }) _entries.RemoveAt(i);
    }

    protected internal override void Shutdown() => _entries.Clear();
}
