namespace Shiftwood.Engine;

/// <summary>
/// What an animator's layer is playing at the moment of the call. Transitions are instantaneous,
/// so this is always one state (there is no "next" state to ask about).
/// </summary>
public readonly struct AnimatorStateInfo
{
    private const string LayerPrefix = "Base Layer.";
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    /// <summary>Name of the state ("" when the animator plays nothing).</summary>
    public string Name => _state?.Name ?? "";
    public string Tag => _state?.Tag ?? "";

    /// <summary>Whether the state is called <paramref name="name"/> (the layer-qualified "Base Layer.name" also matches).</summary>
    public bool IsName(string name)
    {
        if (_state == null) return false;
        if (name == _state.Name) return true;
        return name.Length == LayerPrefix.Length + _state.Name.Length
            && name.StartsWith(LayerPrefix, StringComparison.Ordinal)
            && name.AsSpan(LayerPrefix.Length).SequenceEqual(_state.Name);
    }

    public bool IsTag(string tag) => _state != null && tag == _state.Tag;

    /// <summary>Passes played so far: 0 on entry, 1 at the end of the first pass; for looping states the whole part counts the loops.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass of the state takes at its speed.</summary>
    public float Length { get; }

    public bool Loop => _state?.Loop ?? false;

    /// <summary>The state's own playback speed.</summary>
    public float Speed => _state?.Speed ?? 0f;

    public override string ToString() => _state == null ? "(no state)" : $"{_state.Name} @ {NormalizedTime:0.###}";
}
