namespace Shiftwood.Engine;

/// <summary>
/// An engine facility that takes part in the frame (physics, input, tweens, animators, visibility).
/// Systems are created on first use by <see cref="Runtime.GetSystem{T}"/>, one per runtime, and
/// each phase runs them in ascending <see cref="Order"/>. The phase order is in <see cref="Runtime.Step"/>.
/// </summary>
public abstract class RuntimeSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Position among systems in each phase (lower first).</summary>
    public virtual int Order => 0;

    /// <summary>Inside each fixed step, right after FixedUpdate: physics and trigger callbacks.</summary>
    protected internal virtual void FixedStep() { }
    /// <summary>Inside each fixed step, after sequences waiting for the step: fixed-step tweens.</summary>
    protected internal virtual void AfterFixedStep() { }
    /// <summary>Before Update: the input state of this frame.</summary>
    protected internal virtual void BeforeUpdate() { }
    /// <summary>After Update, sequences and delayed calls: normal tweens.</summary>
    protected internal virtual void AfterUpdate() { }
    /// <summary>After tweens: animators and timelines.</summary>
    protected internal virtual void Animate() { }
    /// <summary>After LateUpdate: late tweens.</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>Last step before rendering: visibility of renderers.</summary>
    protected internal virtual void BeforeRender() { }
    /// <summary>The old scene's objects are gone; the new one is not built yet.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
    /// <summary>The new scene is awake and notified.</summary>
    protected internal virtual void SceneLoaded(Scene scene) { }
    /// <summary>The runtime ends (tests end, the game closes).</summary>
    protected internal virtual void Shutdown() { }
}

internal static class SystemSlots
{
    private static int _count;
    public static int Count => _count;
    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

internal static class SystemSlot<T> where T : RuntimeSystem
{
    public static readonly int Index = SystemSlots.Next();
}
