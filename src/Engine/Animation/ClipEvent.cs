namespace Shiftwood.Engine;

/// <summary>A method called by name on the animator's object when a state's playhead reaches <see cref="Time"/> (seconds).</summary>
public sealed class ClipEvent
{
    public ClipEvent(float time, string function, EventArgument argument = default)
    {
        Time = time;
        Function = function;
        Argument = argument;
    }

    public float Time { get; }
    public string Function { get; }
    public EventArgument Argument { get; }

    public override string ToString() => $"{Function}({Argument}) at {Time} s";
}
