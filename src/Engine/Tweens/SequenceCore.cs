using System.Runtime.InteropServices;

namespace Shiftwood.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Children run on the sequence's clock; each captures its
/// start value when the sequence reaches it, so an appended tween starts from where the one
/// before it left off. Entries are kept in order of start time (ties in the order added), and a
/// pass writes them in that order, so the later entry wins when two touch the same value.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal struct Entry
    {
        public double at;
        public TweenCore? child;
        public Action? callback;
        public bool done, backDone;
    }

    internal readonly List<Entry> entries = new();
    /// <summary>Where the next Append goes, and where the last appended or inserted tween began (for Join).</summary>
    internal double cursor, lastStart;
    private int _loop;
    private bool _holdsSequence;

    internal override void Init()
    {
        base.Init();
        ease = Ease.Linear;
        entries.Clear();
        cursor = 0; lastStart = 0;
        _loop = 0;
        _holdsSequence = false;
    }

    internal override void Clear()
    {
        base.Clear();
        entries.Clear();
    }

    protected override void Capture() { }
    protected override void Apply(float t, int loop, bool exact) { }

    internal override bool WritesToDestroyed() => false;

    internal override bool SupportsRelative => false;

    internal void Add(double at, TweenCore? child, Action? callback)
    {
        if (child is SequenceCore)
        {
            if (loopType == LoopType.Yoyo) throw new InvalidOperationException($"{Describe()}: a yoyo sequence cannot hold another sequence");
            _holdsSequence = true;
        }
        var e = new Entry { at = at, child = child, callback = callback };
        int i = entries.Count;
        while (i > 0 && entries[i - 1].at > at) i--;
        entries.Insert(i, e);
        if (child != null)
        {
            child.parent = this;
            system.Detach(child);
            lastStart = at;
            duration = Math.Max(duration, at + child.Span);
        }
        else duration = Math.Max(duration, at);
    }

    internal bool HoldsSequence => _holdsSequence;

    internal override void MoveTo(double pos)
    {
        position = pos;
        if (pos < delay - Epsilon) return;
        if (!Begin()) return;
        double p = Math.Max(0, pos - delay), d = duration;
        int targetLoop;
        double local;
        bool finishing = false;
        if (d <= Epsilon) { targetLoop = 0; local = 0; finishing = true; }
        else if (loops >= 0 && p >= d * loops - Epsilon) { targetLoop = loops - 1; local = d; finishing = true; }
        else
        {
            targetLoop = (int)Math.Floor(p / d);
            local = p - targetLoop * d;
        }
        while (_loop < targetLoop)
        {
            PlayTo(d);
            if (state == CoreState.Ended) return;
            _loop++;
            if (loopType != LoopType.Yoyo) RewindChildren();
            ResetFlags();
        }
        PlayTo(local);
        if (state == CoreState.Ended) return;
        if (!Fire(onUpdate, "OnUpdate")) return;
        if (finishing) ReachEnd();
    }

    /// <summary>Plays the current round up to <paramref name="local"/> seconds into it.</summary>
    private void PlayTo(double local)
    {
        double d = duration;
        bool forward = loopType != LoopType.Yoyo || (_loop & 1) == 0;
        double st = forward ? local : d - local;
        if (d > 0 && (ease != Ease.Linear || customEase != null)) st = Evaluate((float)(st / d)) * d;
        if (forward) ForwardPass(st);
        else BackwardPass(st);
    }

    private void ForwardPass(double st)
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.done) continue;
            if (st < e.at - Epsilon) break;
            if (e.callback != null)
            {
                e.done = true;
                if (!Fire(e.callback, "callback")) return;
                continue;
            }
            var c = e.child!;
            if (c.state == CoreState.Ended) { e.done = true; continue; }
            if (c.IsTargetLost()) { c.End(TweenEnd.TargetLost); e.done = true; continue; }
            try { c.MoveTo(st - e.at); }
            catch (Exception ex)
            {
                c.LogFailure("update", ex);
                c.End(TweenEnd.Failed);
                e.done = true;
                continue;
            }
            if (state == CoreState.Ended) return;
            if (c.completedOnce) e.done = true;
        }
    }

    // Going back, a child is entered once the playhead drops below its end and left at its start.
    // Callbacks fire on the way forward only.
    private void BackwardPass(double st)
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref var e = ref span[i];
            if (e.backDone || e.callback != null) continue;
            var c = e.child!;
            if (!c.started || c.state == CoreState.Ended) continue;
            if (st >= e.at + c.Span - Epsilon) continue;
            if (c.IsTargetLost()) { c.End(TweenEnd.TargetLost); e.backDone = true; continue; }
            double local = st - e.at;
            try { c.MoveTo(local <= Epsilon ? 0 : local); }
            catch (Exception ex)
            {
                c.LogFailure("update", ex);
                c.End(TweenEnd.Failed);
                e.backDone = true;
                continue;
            }
            if (state == CoreState.Ended) return;
            if (st <= e.at + Epsilon) e.backDone = true;
        }
    }

    private void ResetFlags()
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++) { span[i].done = false; span[i].backDone = false; }
    }

    // Latest first, so where several children share a value the earliest one's start is what remains.
    private void RewindChildren()
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            var c = span[i].child;
            if (c == null || c.state == CoreState.Ended || c.IsTargetLost()) continue;
            try { c.Rewind(); }
            catch (Exception ex)
            {
                c.LogFailure("rewind", ex);
                c.End(TweenEnd.Failed);
            }
        }
    }

    internal override void Rewind()
    {
        RewindChildren();
        ResetFlags();
        _loop = 0;
        completedOnce = false;
        position = 0;
    }

    internal override void Finish()
    {
        if (state == CoreState.Ended) return;
        if (!Infinite)
        {
            MoveTo(Span);
        }
        else
        {
            if (!Begin()) return;
            PlayTo(duration);
            if (state == CoreState.Ended) return;
            if (!Fire(onUpdate, "OnUpdate")) return;
            ReachEnd();
        }
        End(TweenEnd.Completed);
    }

    protected override void OnEnded(TweenEnd reason)
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i].child;
            if (c == null || c.state == CoreState.Ended) continue;
            c.End(c.completedOnce ? TweenEnd.Completed : reason);
        }
    }
}
