namespace Shiftwood.Engine;

/// <summary>
/// What an <see cref="Animator"/> plays: a controller from content, or an override set that plays
/// a base controller's parameters, states and transitions with some states' lengths, events and
/// motions replaced.
/// </summary>
public abstract class RuntimeAnimatorController : INamedAsset
{
    private protected RuntimeAnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The controller whose parameters, states and transitions are played (itself for a base controller); null while an override set is not linked to its base.</summary>
    internal abstract AnimatorController? Structure { get; }

    /// <summary>Per state of <see cref="Structure"/>, what plays in it.</summary>
    internal abstract StateContent[]? Contents { get; }

    /// <summary>Distinct (method, argument kind) pairs of all events, indexed by <see cref="StateContent.eventMessage"/>.</summary>
    internal abstract (string method, EventArgumentKind kind)[] MessageTable { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => Structure?.parameters ?? [];
    public IReadOnlyList<AnimatorState> States => Structure?.states ?? [];

    /// <summary>Length in seconds a state plays for under this controller (override sets may change it); −1 for an unknown state.</summary>
    public float LengthOf(string stateName)
    {
        var s = Structure;
        var c = Contents;
        if (s == null || c == null || !s.stateIndex.TryGetValue(stateName, out int i)) return -1f;
        return c[i].length;
    }

    public bool HasState(string stateName) => Structure?.stateIndex.ContainsKey(stateName) ?? false;

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>Numbers each event's message and builds the table (shared by controllers and override sets).</summary>
    internal static (string, EventArgumentKind)[] BuildMessageTable(StateContent[] contents)
    {
        var table = new List<(string, EventArgumentKind)>();
        var index = new Dictionary<(string, EventArgumentKind), int>();
        foreach (var c in contents)
        {
            c.eventMessage = new int[c.events.Length];
            for (int i = 0; i < c.events.Length; i++)
            {
                var key = (c.events[i].Function, c.events[i].Argument.Kind);
                if (!index.TryGetValue(key, out int id))
                {
                    id = table.Count;
                    index[key] = id;
                    table.Add(key);
                }
                c.eventMessage[i] = id;
            }
        }
        return table.ToArray();
    }
}
