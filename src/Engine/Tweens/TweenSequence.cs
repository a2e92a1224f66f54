namespace Shiftwood.Engine;

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline, built in the frame it is
/// created (<c>Tween.Sequence().Append(a).AppendInterval(3f).Append(b).OnComplete(done)</c>).
/// Append places at the current end of the timeline, Join at the start of the last placed tween,
/// Insert at a given time. Placed tweens belong to the sequence: they run on its clock and its
/// update mode, capture their start value when the sequence reaches them, and end with it. Kill
/// by id or target acts on the sequence, not on the tweens inside it.
/// Restart loops put the children back to their start values; yoyo loops play them backwards
/// (callbacks fire on forward play only).
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly Tween _handle;

    internal TweenSequence(SequenceCore core) => _handle = new Tween(core);

    public static implicit operator Tween(TweenSequence s) => s._handle;

    public Tween AsTween => _handle;

    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    public TweenEnd End => _handle.End;
    /// <summary>Length of the timeline (one round) in seconds.</summary>
    public float Duration => _handle.Duration;
    public float Elapsed => _handle.Elapsed;

    // ---- building ----

    public TweenSequence Append(Tween tween)
    {
        var s = Building(nameof(Append));
        Place(s, s.duration, tween, nameof(Append));
        return this;
    }

    /// <summary>Runs alongside the tween placed last (starting with it).</summary>
    public TweenSequence Join(Tween tween)
    {
        var s = Building(nameof(Join));
        Place(s, s.lastStart, tween, nameof(Join));
        return this;
    }

    /// <summary>Places a tween at <paramref name="atSeconds"/> from the start of the timeline.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        var s = Building(nameof(Insert));
        CheckTime(atSeconds, nameof(Insert));
        Place(s, Tween.Seconds(atSeconds), tween, nameof(Insert));
        return this;
    }

    /// <summary>Makes the timeline longer by a pause; what is appended next starts after it.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        var s = Building(nameof(AppendInterval));
        CheckTime(seconds, nameof(AppendInterval));
        s.duration += Tween.Seconds(seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Building(nameof(AppendCallback));
        s.Add(s.duration, null, callback);
        return this;
    }

    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Building(nameof(InsertCallback));
        CheckTime(atSeconds, nameof(InsertCallback));
        s.Add(Tween.Seconds(atSeconds), null, callback);
        return this;
    }

    private SequenceCore Building(string call)
    {
        var s = (SequenceCore)_handle.Edit(call);
        if (s.started) throw new InvalidOperationException($"{call} on {s.Describe()}, which is already playing; build a sequence in the frame it is created");
        return s;
    }

    private static void CheckTime(float seconds, string call)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"{call}: time must be a finite number of seconds ≥ 0");
    }

    private static void Place(SequenceCore s, double at, Tween tween, string call)
    {
        var c = tween.core;
        if (c == null || c.generation != tween.generation || c.state == CoreState.Ended)
            throw new InvalidOperationException($"{call} on {s.Describe()}: the tween has ended or the handle is empty");
        if (ReferenceEquals(c, s)) throw new InvalidOperationException($"{call} on {s.Describe()}: a sequence cannot hold itself");
        if (c.system != s.system) throw new InvalidOperationException($"{call} on {s.Describe()}: the tween belongs to another runtime");
        if (c.parent != null) throw new InvalidOperationException($"{call} on {s.Describe()}: {c.Describe()} is already in a sequence");
        if (c.started || c.position > 0)
            throw new InvalidOperationException($"{call} on {s.Describe()}: {c.Describe()} is already running; place tweens right after creating them");
        if (c.Infinite) throw new InvalidOperationException($"{call} on {s.Describe()}: {c.Describe()} loops for ever and would never let the sequence go on");
        s.Add(at, c, null);
    }

    // ---- options (as on a tween) ----

    public TweenSequence SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }
    public TweenSequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }
    public TweenSequence SetId(object? id) { _handle.SetId(id); return this; }
    public TweenSequence SetTarget(object? target) { _handle.SetTarget(target); return this; }
    public TweenSequence SetUpdate(TweenUpdate mode, bool independentOfTimeScale = false) { _handle.SetUpdate(mode, independentOfTimeScale); return this; }
    public TweenSequence SetUpdate(bool independentOfTimeScale) { _handle.SetUpdate(independentOfTimeScale); return this; }
    /// <summary>Eases the timeline as a whole (linear by default).</summary>
    public TweenSequence SetEase(Ease ease) { _handle.SetEase(ease); return this; }
    public TweenSequence OnStart(Action? callback) { _handle.OnStart(callback); return this; }
    public TweenSequence OnUpdate(Action? callback) { _handle.OnUpdate(callback); return this; }
    public TweenSequence OnComplete(Action? callback) { _handle.OnComplete(callback); return this; }
    public TweenSequence OnKill(Action? callback) { _handle.OnKill(callback); return this; }

    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();
    public TweenWait WaitForCompletion() => _handle.WaitForCompletion();

    public bool Equals(TweenSequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is TweenSequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);
    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
    public override string ToString() => _handle.ToString();
}
