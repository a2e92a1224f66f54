namespace Shiftwood.Engine;

/// <summary>
/// A state of a controller as written in content: its name and tag (what code polls), its length
/// in seconds, whether it loops, its playback speed (negative plays the state backwards, from its
/// end), its clip events and its motion. An override set may replace the length, events and
/// motion per state; an animator plays the replaced values.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string tag, float length, bool loop, float speed, bool playedFromCode, ClipEvent[] events, Motion? motion)
    {
        Name = name;
        Tag = tag;
        Length = length;
        Loop = loop;
        Speed = speed;
        PlayedFromCode = playedFromCode;
        this.events = events;
        Motion = motion;
    }

    internal readonly ClipEvent[] events;
    internal int index;

    public string Name { get; }
    public string Tag { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    /// <summary>Code plays this state by name, so no transition needs to lead to it.</summary>
    public bool PlayedFromCode { get; }
    public IReadOnlyList<ClipEvent> Events => events;
    public Motion? Motion { get; }

    public override string ToString() => Tag.Length == 0 ? Name : $"{Name} [{Tag}]";
}
