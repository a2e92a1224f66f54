namespace Shiftwood.Engine;

/// <summary>
/// Lets a timed sequence wait for a tween: <c>yield return tween.WaitForCompletion();</c>. It stops
/// waiting however the tween ends; <see cref="Result"/> then says how, so a sequence can tell an
/// arrival from a kill. Each call makes one small object (not meant for every frame).
/// </summary>
public sealed class TweenWait : CustomYieldInstruction
{
    internal TweenWait(TweenEnd result) => Result = result;

    /// <summary><see cref="TweenEnd.None"/> while the tween runs, then how it ended.</summary>
    public TweenEnd Result { get; internal set; }

    public bool Completed => Result == TweenEnd.Completed;

    public override bool KeepWaiting => Result == TweenEnd.None;
}
