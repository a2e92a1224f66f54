using System.Collections;

namespace Shiftwood.Engine;

public enum CoroutineState { Running, Completed, Stopped, Failed }

/// <summary>
/// A running timed sequence, owned by the behaviour that started it. Nested iterators run inline;
/// stopping disposes every iterator in the chain, so <c>finally</c> blocks run.
/// </summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Custom, Other }

    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double until;
    internal long stamp;
    internal CustomYieldInstruction? custom;
    internal Coroutine? other;
    internal bool executing;
    internal bool stopRequested;

    internal Coroutine(Behaviour? owner, IEnumerator routine, string name)
    {
        Owner = owner;
        Name = name;
        stack.Add(routine);
    }

    public Behaviour? Owner { get; }
    /// <summary>Name of the iterator method (for diagnostics and stop-by-name).</summary>
    public string Name { get; }
    public CoroutineState State { get; internal set; } = CoroutineState.Running;
    public bool IsRunning => State == CoroutineState.Running;
    public bool IsDone => State != CoroutineState.Running;

    internal static Coroutine Finished(Behaviour owner, string name) => new(owner, EmptyRoutine(), name) { State = CoroutineState.Stopped };

    private static IEnumerator EmptyRoutine() { yield break; }

    public override string ToString() => $"{Name} on '{Owner?.GameObject.Name}' ({State}, waiting {wait})";
}
