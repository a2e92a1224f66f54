namespace Shiftwood.Engine;

/// <summary>One test on a parameter that a transition needs to pass.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    /// <summary>The value compared against, for ints and floats.</summary>
    public float Threshold { get; }

    internal int parameterIndex = -1;
    internal AnimatorParameterType parameterType;

    public override string ToString() => Mode switch
    {
        AnimatorConditionMode.Set => Parameter,
        AnimatorConditionMode.True => Parameter,
        AnimatorConditionMode.False => "!" + Parameter,
        _ => $"{Parameter} {Mode} {Threshold}",
    };
}
