namespace Shiftwood.Engine;

/// <summary>
/// A handle to one tween (or sequence). Options chain: <c>t.MoveX(10f, 0.3f).SetEase(Ease.InQuad).SetSnapping()</c>.
/// The default handle refers to nothing. Tween objects are pooled, so a handle remembers which
/// use of the object it belongs to: once that tween has ended, the handle only reports how, and
/// <see cref="Kill"/> on it does nothing, even when the object already serves another tween.
/// Options that shape the timing (delay, loops, relative) are fixed once the tween has started;
/// setting them later, or any option on an ended tween, throws.
/// </summary>
public readonly partial struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int generation;

    internal Tween(TweenCore c)
    {
        core = c;
        generation = c.generation;
    }

    private TweenCore? Current => core != null && core.generation == generation ? core : null;

    /// <summary>True while waiting out its delay or running.</summary>
    public bool IsActive => Current is { } c && c.state != CoreState.Ended;

    /// <summary>True once its delay is over and until it ends.</summary>
    public bool IsPlaying => Current is { } c && c.state == CoreState.Running;

    /// <summary>How it ended; <see cref="TweenEnd.None"/> while active.</summary>
    public TweenEnd End => Current is { } c ? (c.state == CoreState.Ended ? c.end : TweenEnd.None) : TweenEnd.Expired;

    /// <summary>Length of one round in seconds (for a sequence, of its whole timeline).</summary>
    public float Duration => Current is { } c ? (float)c.duration : 0f;

    /// <summary>Seconds played since the delay ended (all rounds), 0 before.</summary>
    public float Elapsed => Current is { } c ? (float)Math.Max(0, c.position - c.delay) : 0f;

    public object? Id => Current?.id;
    public object? Target => Current?.target;

    // ---- options ----

    /// <summary>Sets the curve; back and elastic take their standard overshoot, amplitude and period.</summary>
    public Tween SetEase(Ease ease)
    {
        var c = Edit(nameof(SetEase));
        c.ease = ease;
        c.easeParam = float.NaN;
        c.easePeriod = 0f;
        c.customEase = null;
        return this;
    }

    /// <param name="overshootOrAmplitude">Back: how far past the end (1.70158 standard); elastic: amplitude.</param>
    /// <param name="period">Elastic: length of one swing as a fraction of the duration (0: standard).</param>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        if (float.IsNaN(overshootOrAmplitude) || period < 0f || float.IsNaN(period))
            throw new ArgumentOutOfRangeException(nameof(overshootOrAmplitude), $"SetEase on {Describe()}: overshoot/amplitude must be a number and period ≥ 0");
        var c = Edit(nameof(SetEase));
        c.ease = ease;
        c.easeParam = overshootOrAmplitude;
        c.easePeriod = period;
        c.customEase = null;
        return this;
    }

    /// <summary>A curve of our own: maps normalised time (0..1) to progress; should give 0 at 0 and 1 at 1.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Edit(nameof(SetEase)).customEase = curve;
        return this;
    }

    /// <summary>Seconds (on the tween's clock) before it starts; the start value is read when the delay is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"SetDelay on {Describe()}: delay must be a finite number of seconds ≥ 0");
        Edit(nameof(SetDelay), shape: true).delay = Seconds(seconds);
        return this;
    }

    /// <summary>Number of rounds (1 = play once), or −1 for endless.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var c = Edit(nameof(SetLoops), shape: true);
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, $"SetLoops on {c.Describe()}: loops is a count ≥ 1, or −1 for endless");
        if (c is SequenceCore s)
        {
            if (type == LoopType.Incremental)
                throw new ArgumentException($"SetLoops on {c.Describe()}: incremental rounds are for tweens, not sequences", nameof(type));
            if (type == LoopType.Yoyo && s.HoldsSequence)
                throw new InvalidOperationException($"SetLoops on {c.Describe()}: a yoyo sequence cannot hold another sequence");
        }
        c.loops = loops;
        c.loopType = type;
        return this;
    }

    /// <summary>Tag for <see cref="Kill(object, bool)"/> and <see cref="IsTweening"/> (a string such as "Fade", or any object).</summary>
    public Tween SetId(object? id)
    {
        Edit(nameof(SetId)).id = id;
        return this;
    }

    /// <summary>The object this tween belongs to, for <see cref="KillAll"/>; a destroyed scene object ends it silently.</summary>
    public Tween SetTarget(object? target)
    {
        Edit(nameof(SetTarget)).target = target;
        return this;
    }

    /// <summary>The phase that advances it, and whether it runs on real time (menus while the game is paused).</summary>
    public Tween SetUpdate(TweenUpdate mode, bool independentOfTimeScale = false)
    {
        var c = EditClock(nameof(SetUpdate));
        c.independent = independentOfTimeScale;
        c.system.ChangeMode(c, mode);
        return this;
    }

    /// <summary>Keeps the phase; true runs on real time, so a time scale of 0 does not pause it.</summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        EditClock(nameof(SetUpdate)).independent = independentOfTimeScale;
        return this;
    }

    /// <summary>The end value is a change from the start value (read when the tween starts) instead of a target.</summary>
    public Tween SetRelative(bool relative = true)
    {
        var c = Edit(nameof(SetRelative), shape: true);
        if (!c.SupportsRelative) throw new InvalidOperationException($"SetRelative on {c.Describe()}: this kind of tween has no relative form");
        c.relative = relative;
        return this;
    }

    /// <summary>Rounds every value written on the way to whole units (halves to even); the end is written as given.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        Edit(nameof(SetSnapping)).snapping = snapping;
        return this;
    }

    // ---- callbacks (each replaces the one set before) ----

    /// <summary>When the delay is over and the start value has been read.</summary>
    public Tween OnStart(Action? callback) { Edit(nameof(OnStart)).onStart = callback; return this; }

    /// <summary>After every write.</summary>
    public Tween OnUpdate(Action? callback) { Edit(nameof(OnUpdate)).onUpdate = callback; return this; }

    /// <summary>After the last write, which put the end value exactly.</summary>
    public Tween OnComplete(Action? callback) { Edit(nameof(OnComplete)).onComplete = callback; return this; }

    /// <summary>When it ends any other way: killed, its object destroyed, or its setter failing.</summary>
    public Tween OnKill(Action? callback) { Edit(nameof(OnKill)).onKill = callback; return this; }

    // ---- control ----

    /// <summary>Ends the tween, leaving the value where it is (OnKill fires); with <paramref name="complete"/>, jumps to the end and completes instead. Does nothing on an ended tween.</summary>
    public void Kill(bool complete = false)
    {
        var c = Current;
        if (c == null || c.state == CoreState.Ended) return;
        if (complete) c.Finish();
        else c.End(TweenEnd.Killed);
    }

    /// <summary>Writes the end value now and completes (OnComplete fires). An endless tween ends at the end of its current round.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>A wait for a timed sequence that ends when this tween ends, however it ends.</summary>
    public TweenWait WaitForCompletion()
    {
        var c = Current;
        if (c == null) return new TweenWait(TweenEnd.Expired);
        if (c.state == CoreState.Ended) return new TweenWait(c.end);
        if (c.completedOnce) return new TweenWait(TweenEnd.Completed);
        var w = new TweenWait(TweenEnd.None);
        (c.waiters ??= new List<TweenWait>(1)).Add(w);
        return w;
    }

    // ---- plumbing ----

    internal TweenCore Edit(string call, bool shape = false)
    {
        var c = Current ?? throw new InvalidOperationException($"{call} on a tween handle that is empty or whose tween has long ended");
        if (c.state == CoreState.Ended)
            throw new InvalidOperationException($"{call} on {c.Describe()}, which has already ended ({c.end})");
        if (shape && c.started)
            throw new InvalidOperationException($"{call} on {c.Describe()}, which has already started; set it right after creating the tween");
        if (shape && c.parent != null)
            throw new InvalidOperationException($"{call} on {c.Describe()}, which is in a sequence; set it before appending");
        return c;
    }

    private TweenCore EditClock(string call)
    {
        var c = Edit(call);
        if (c.parent != null)
            throw new InvalidOperationException($"{call} on {c.Describe()}: a tween in a sequence runs on its sequence's clock");
        return c;
    }

    private string Describe() => Current?.Describe() ?? "an expired tween";

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Current?.ToString() ?? "expired tween";
}
