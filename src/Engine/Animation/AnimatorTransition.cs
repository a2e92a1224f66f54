namespace Shiftwood.Engine;

/// <summary>
/// A move from one state (or from any state) to another, taken at the first animator update at
/// which all its conditions hold and, when it has an exit time, the source state has played that
/// far (normalised; for looping states below 1 that point comes round on every loop). Taking it
/// consumes the triggers its conditions test.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, AnimatorCondition[] conditions, float? exitTime, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        this.conditions = conditions;
        HasExitTime = exitTime.HasValue;
        ExitTime = exitTime ?? 0f;
        CanTransitionToSelf = canTransitionToSelf;
    }

    internal readonly AnimatorCondition[] conditions;
    internal int fromIndex = -1, toIndex = -1;
    internal int[] triggers = [];

    /// <summary>The source state; null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; }
    public float ExitTime { get; }
    /// <summary>For transitions from any state: may restart the state the animator is already in.</summary>
    public bool CanTransitionToSelf { get; }

    public override string ToString() => $"{From ?? "*"} -> {To}";
}
