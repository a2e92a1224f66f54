namespace Shiftwood.Engine;

/// <summary>
/// Updates every enabled animator on an active object once per frame, in the animate phase,
/// in creation order. Timelines update just before (a timeline's cue sets a trigger that its
/// animator takes in the same frame).
/// </summary>
public sealed class AnimatorSystem : RuntimeSystem
{
    internal readonly BehaviourList animators = new();

    public override int Order => 110;

    /// <summary>Animators being updated.</summary>
    public int Count => animators.Count;

    private static readonly Action<Behaviour> TickOne = static b => ((Animator)b).Tick();

    protected internal override void Animate() => animators.ForEach(TickOne, "Animator update");

    protected internal override void Shutdown() => animators.Clear();
}
