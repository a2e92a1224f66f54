namespace Shiftwood.Engine;

internal enum CoreState : byte { Created, Running, Ended }

/// <summary>
/// The pooled object behind a <see cref="Tween"/> handle. Time is the position since the tween was
/// created (its delay included), in seconds of the clock its update mode follows. A core is pure
/// in its position once started: rendering the same position twice writes the same value, which
/// lets sequences play children backwards and rewind them.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Slack for comparing accumulated frame times with end times (as the sequence waits do).</summary>
    internal const double Epsilon = 1e-9;

    internal TweenSystem system = null!;
    /// <summary>Grows each time the core is handed out, so old handles can tell they are stale.</summary>
    internal int generation;
    internal int poolSlot;
    internal CoreState state = CoreState.Ended;
    internal TweenEnd end = TweenEnd.Expired;
    /// <summary>What the tween animates, for logs and the debug overlay ("MoveX", "To float").</summary>
    internal string label = "";

    // ---- options ----
    internal double duration, delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float easeParam = float.NaN, easePeriod;
    internal Func<float, float>? customEase;
    internal object? id, target;
    internal TweenUpdate update;
    internal bool independent, snapping, relative;
    internal Action? onStart, onUpdate, onComplete, onKill;

    // ---- run state ----
    internal double position;
    internal bool started, completedOnce;
    /// <summary>The sequence that owns this core; it advances it instead of the system.</summary>
    internal SequenceCore? parent;
    /// <summary>Which of the system's lists holds it: 0..2 by update mode, <see cref="TweenSystem.PendingList"/>, or <see cref="TweenSystem.NoList"/>.</summary>
    internal int listId;
    /// <summary>True while the core sits in the pool (guards against handing it back twice).</summary>
    internal bool pooled;
    internal List<TweenWait>? waiters;

    internal bool Infinite => loops < 0;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double Span => loops < 0 ? double.PositiveInfinity : delay + duration * loops;

    /// <summary>Options every tween starts with.</summary>
    internal virtual void Init()
    {
        duration = 0; delay = 0;
        loops = 1; loopType = LoopType.Restart;
        ease = Ease.OutQuad; easeParam = float.NaN; easePeriod = 0f; customEase = null;
        id = null; target = null;
        update = TweenUpdate.Normal; independent = false; snapping = false; relative = false;
        onStart = onUpdate = onComplete = onKill = null;
        position = 0; started = false; completedOnce = false; parent = null;
    }

    /// <summary>Drops every reference before the core goes back to the pool (the end reason stays for old handles).</summary>
    internal virtual void Clear()
    {
        customEase = null; id = null; target = null;
        onStart = onUpdate = onComplete = onKill = null;
        parent = null;
        waiters?.Clear();
    }

    // ---- what each kind of tween does ----

    /// <summary>Reads the start value (and works out relative ends); runs once, when the delay is over.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="t"/> of round <paramref name="loop"/>; <paramref name="exact"/> writes the start (t = 0) or end (t = 1) as captured, unrounded.</summary>
    protected abstract void Apply(float t, int loop, bool exact);

    /// <summary>True when the object this tween writes to is gone (checked before each update).</summary>
    internal virtual bool WritesToDestroyed() => target is EngineObject eo && eo.destroyed;

    internal virtual bool SupportsRelative => true;

    internal bool IsTargetLost() => (target is EngineObject eo && eo.destroyed) || WritesToDestroyed();

    protected float Evaluate(float t)
    {
        if (customEase != null) return customEase(t);
        return Easing.Evaluate(ease, t, easeParam, easePeriod);
    }

    // ---- playing ----

    /// <summary>Renders the tween at <paramref name="pos"/> seconds since it was created.</summary>
    internal virtual void MoveTo(double pos)
    {
        position = pos;
        if (pos < delay - Epsilon)
        {
            // Only a sequence playing backwards brings a started tween back into its delay.
            if (started) Apply(0f, 0, true);
            return;
        }
        if (!Begin()) return;
        double p = Math.Max(0, pos - delay);
        if (duration <= 0 || (loops >= 0 && p >= duration * loops - Epsilon))
        {
            int last = loops > 0 ? loops - 1 : 0;
            Apply(EndProgress(last), last, true);
            if (!Fire(onUpdate, "OnUpdate")) return;
            ReachEnd();
            return;
        }
        int loop = (int)Math.Min(Math.Floor(p / duration), int.MaxValue - 1);
        double local = p - loop * duration;
        float t = (float)(local / duration);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(Evaluate(t), loop, false);
        Fire(onUpdate, "OnUpdate");
    }

    /// <summary>Progress the final write uses: a yoyo with an even number of rounds ends where it began.</summary>
    protected float EndProgress(int lastLoop) => loopType == LoopType.Yoyo && (lastLoop & 1) == 1 ? 0f : 1f;

    /// <summary>Captures the start the first time the tween runs; false if its OnStart ended it.</summary>
    protected bool Begin()
    {
        if (started) return true;
        started = true;
        state = CoreState.Running;
        Capture();
        return Fire(onStart, "OnStart");
    }

    /// <summary>First arrival at the end: OnComplete, and coroutines waiting on it resume.</summary>
    protected void ReachEnd()
    {
        if (completedOnce) return;
        completedOnce = true;
        if (!Fire(onComplete, "OnComplete")) return;
        ResolveWaiters(TweenEnd.Completed);
    }

    /// <summary>Back to the start values, for a sequence that starts its next round.</summary>
    internal virtual void Rewind()
    {
        if (started) Apply(0f, 0, true);
        completedOnce = false;
        position = 0;
    }

    /// <summary>Jumps to the end (of the current round, for endless loops), writes it and completes.</summary>
    internal virtual void Finish()
    {
        if (state == CoreState.Ended) return;
        if (!Begin()) return;
        int last = loops > 0 ? loops - 1 : (duration > 0 ? (int)Math.Floor(Math.Max(0, position - delay) / duration) : 0);
        Apply(EndProgress(last), last, true);
        if (!Fire(onUpdate, "OnUpdate")) return;
        ReachEnd();
        End(TweenEnd.Completed);
    }

    /// <summary>Ends the tween for good; anything but completion fires OnKill. The value stays as last written.</summary>
    internal void End(TweenEnd reason)
    {
        if (state == CoreState.Ended) return;
        state = CoreState.Ended;
        end = reason;
        if (reason != TweenEnd.Completed) Fire(onKill, "OnKill");
        ResolveWaiters(reason);
        OnEnded(reason);
    }

    protected virtual void OnEnded(TweenEnd reason) { }

    internal void ResolveWaiters(TweenEnd reason)
    {
        if (waiters == null) return;
        for (int i = 0; i < waiters.Count; i++)
            if (waiters[i].Result == TweenEnd.None) waiters[i].Result = reason;
        waiters.Clear();
    }

    /// <summary>Runs a callback; an exception is logged and does not stop the tween. False once the tween has ended.</summary>
    protected bool Fire(Action? callback, string what)
    {
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { LogFailure(what, e); }
        }
        return state != CoreState.Ended;
    }

    internal void LogFailure(string what, Exception e) =>
        Log.Error("engine.tweens", $"{Describe()}: {what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    internal string Describe()
    {
        string s = label;
        if (target is EngineObject eo) s += eo.destroyed ? " of (destroyed)" : $" of '{eo.Name}'";
        else if (target != null) s += $" of {target}";
        if (id != null) s += $" (id {id})";
        return s;
    }

    public override string ToString()
    {
        string when = state switch
        {
            CoreState.Ended => end.ToString().ToLowerInvariant(),
            _ when !started => $"waiting {Math.Max(0, delay - position):0.###}s",
            _ => Infinite ? $"{position - delay:0.###}s, endless" : $"{position - delay:0.###}/{Span - delay:0.###}s",
        };
        return $"{Describe()} [{update}{(independent ? ", unscaled" : "")}] {when}";
    }
}
