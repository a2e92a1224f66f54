using System.Text;

namespace Shiftwood.Engine;

/// <summary>
/// Runs the tweens of one runtime. Fixed-step tweens advance in every fixed step (after the
/// sequences waiting for it), normal ones after Update, sequences and delayed calls, late ones
/// after LateUpdate. Within a phase tweens run in the order they were created, so when several
/// animate one value the newest writes last and wins. A tween created during a phase joins at
/// the next pass that runs its mode (a normal tween made in Update moves in the same frame).
///
/// Tweens whose object is destroyed are dropped without a word (<see cref="TweenEnd.TargetLost"/>).
/// Tweens of inactive objects keep running: a tile hidden during its slide still arrives at its
/// cell, instead of being left half-way. Tween objects are pooled; once warm, starting, running
/// and ending tweens allocates nothing.
/// </summary>
public sealed class TweenSystem : RuntimeSystem
{
    internal const int PendingList = -1;
    /// <summary>List id of a core in no list: owned by a sequence, or in the pool.</summary>
    internal const int NoList = -2;

    private readonly List<TweenCore?> _pending = new();
    private readonly List<TweenCore?>[] _lists = { new(), new(), new() };
    private Queue<TweenCore>?[] _pools = new Queue<TweenCore>?[8];

    // ---- phases ----

    protected internal override void AfterFixedStep()
    {
        // An unscaled fixed-step tween counts each step as the real time it stands for; at time
        // scale 0 there are no fixed steps, so it waits like every fixed-step clock.
        double ts = Runtime.timeScale;
        Run(TweenUpdate.Fixed, Runtime.FixedStep, ts > 0 ? Runtime.FixedStep / ts : Runtime.FixedStep);
    }

    protected internal override void AfterUpdate() => Run(TweenUpdate.Normal, Runtime.deltaTime, Runtime.unscaledDeltaTime);

    protected internal override void AfterLateUpdate() => Run(TweenUpdate.Late, Runtime.deltaTime, Runtime.unscaledDeltaTime);

    protected internal override void Shutdown()
    {
        // The game is over: end everything quietly, without running game callbacks.
        EndAllQuietly(_pending);
        foreach (var list in _lists) EndAllQuietly(list);
    }

    private static void EndAllQuietly<T>(List<T> list) where T : TweenCore?
    {
        foreach (var c in list)
        {
            if (c == null || c.state == CoreState.Ended) continue;
            c.onKill = null;
            c.state = CoreState.Ended;
            c.end = TweenEnd.Killed;
            c.ResolveWaiters(TweenEnd.Killed);
        }
        list.Clear();
    }

    private void Run(TweenUpdate mode, double scaled, double unscaled)
    {
        Distribute();
        var list = _lists[(int)mode];
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.state == CoreState.Ended || c.parent != null) continue;
            if (c.IsTargetLost()) { c.End(TweenEnd.TargetLost); continue; }
            double dt = c.independent ? unscaled : scaled;
            try { c.MoveTo(c.position + dt); }
            catch (Exception e)
            {
                c.LogFailure("update", e);
                c.End(TweenEnd.Failed);
                continue;
            }
            if (c.completedOnce) c.End(TweenEnd.Completed);
        }
        Compact(list);
    }

    /// <summary>Moves tweens created since the last pass into the list of their mode, in creation order.</summary>
    private void Distribute()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c == null) continue;
            if (c.state == CoreState.Ended) { Recycle(c); continue; }
            c.listId = (int)c.update;
            _lists[c.listId].Add(c);
        }
        _pending.Clear();
    }

    private void Compact(List<TweenCore?> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (c.state == CoreState.Ended) { Recycle(c); continue; }
            list[w++] = c;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    // ---- pool ----

    internal T Rent<T>() where T : TweenCore, new()
    {
        int slot = PoolSlot<T>.Index;
        if (slot >= _pools.Length) Array.Resize(ref _pools, Math.Max(slot + 1, _pools.Length * 2));
        var pool = _pools[slot];
        T c = pool != null && pool.Count > 0 ? (T)pool.Dequeue() : new T();
        c.system = this;
        c.poolSlot = slot;
        c.generation++;
        c.Init();
        c.pooled = false;
        c.state = CoreState.Created;
        c.end = TweenEnd.None;
        c.listId = PendingList;
        _pending.Add(c);
        return c;
    }

    // First in, first out: a finished tween object is reused as late as possible, so its handle
    // can still tell how it ended for a good while.
    private void Recycle(TweenCore c)
    {
        Verify.That(!c.pooled, "a tween object went back to the pool twice");
        if (c.pooled) return;
        if (c is SequenceCore s)
            foreach (var e in s.entries)
                if (e.child != null) Recycle(e.child);
        c.Clear();
        c.listId = NoList;
        c.pooled = true;
        (_pools[c.poolSlot] ??= new Queue<TweenCore>()).Enqueue(c);
    }

    /// <summary>
    /// Takes a core out of the pending or phase list that holds it, because a sequence owns it
    /// now. The slot is blanked rather than removed, so a pass or a kill walking that list is not
    /// disturbed; the list drops blanks when it compacts.
    /// </summary>
    internal void Detach(TweenCore c)
    {
        if (c.listId == PendingList) Blank(_pending, c);
        else if (c.listId >= 0) Blank(_lists[c.listId], c);
        c.listId = NoList;
    }

    private static void Blank(List<TweenCore?> list, TweenCore c)
    {
        int at = list.LastIndexOf(c);
        if (at >= 0) list[at] = null;
    }

    /// <summary>Moves a tween to another phase; the old slot is blanked (never removed mid-pass).</summary>
    internal void ChangeMode(TweenCore c, TweenUpdate mode)
    {
        if (c.update == mode) return;
        c.update = mode;
        if (c.listId < 0) return;
        Blank(_lists[c.listId], c);
        c.listId = PendingList;
        _pending.Add(c);
    }

    // ---- queries ----

    /// <summary>Tweens and sequences that have not ended (sequence children are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = Count(_pending);
            foreach (var l in _lists) n += Count(l);
            return n;
        }
    }

    private static int Count<T>(List<T> list) where T : TweenCore?
    {
        int n = 0;
        foreach (var c in list)
            if (c != null && c.parent == null && c.state != CoreState.Ended) n++;
        return n;
    }

    /// <summary>Fills <paramref name="into"/> with handles of every live top-level tween (debug overlay, tests).</summary>
    public void GetActive(List<Tween> into)
    {
        into.Clear();
        Collect(_pending, into);
        foreach (var l in _lists) Collect(l, into);
    }

    private static void Collect<T>(List<T> list, List<Tween> into) where T : TweenCore?
    {
        foreach (var c in list)
            if (c != null && c.parent == null && c.state != CoreState.Ended) into.Add(new Tween(c));
    }

    /// <summary>One line per live tween, for failure messages and the debug overlay.</summary>
    public void Describe(StringBuilder sb)
    {
        var all = new List<Tween>();
        GetActive(all);
        foreach (var t in all) sb.Append("  tween ").AppendLine(t.ToString());
    }

    internal int Kill(object id, bool complete) => KillWhere(id, byTarget: false, complete);

    internal int KillTarget(object target, bool complete) => KillWhere(target, byTarget: true, complete);

    private int KillWhere(object key, bool byTarget, bool complete)
    {
        int n = KillIn(_pending, key, byTarget, complete);
        foreach (var l in _lists) n += KillIn(l, key, byTarget, complete);
        return n;
    }

    private static int KillIn<T>(List<T> list, object key, bool byTarget, bool complete) where T : TweenCore?
    {
        int n = 0;
        // Only the tweens that existed when the kill began: a kill callback may start a new tween
        // with the same id (it lands at the end of the pending list), and that one must live.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || c.parent != null || c.state == CoreState.Ended) continue;
            if (!(byTarget ? TargetMatches(c.target, key) : IdMatches(c.id, key))) continue;
            n++;
            if (complete) c.Finish();
            else c.End(TweenEnd.Killed);
        }
        return n;
    }

    internal bool IsTweening(object idOrTarget)
    {
        if (AnyIn(_pending, idOrTarget)) return true;
        foreach (var l in _lists)
            if (AnyIn(l, idOrTarget)) return true;
        return false;
    }

    private static bool AnyIn<T>(List<T> list, object key) where T : TweenCore?
    {
        foreach (var c in list)
        {
            if (c == null || c.parent != null || c.state == CoreState.Ended || c.IsTargetLost()) continue;
            if (IdMatches(c.id, key) || TargetMatches(c.target, key)) return true;
        }
        return false;
    }

    private static bool IdMatches(object? id, object key) => id != null && (ReferenceEquals(id, key) || id.Equals(key));

    /// <summary>The object itself, or for a game object any of its components (a transform's moves belong to its object).</summary>
    private static bool TargetMatches(object? target, object key)
    {
        if (target == null) return false;
        if (ReferenceEquals(target, key)) return true;
        return key is GameObject go && target is Component comp && ReferenceEquals(comp.owner, go);
    }

    /// <summary>A live, started shake of the same property on the same object, whose original value a new shake should share.</summary>
    internal ShakeTween? FindRunningShake(ShakeTween shake)
    {
        var found = FindShakeIn(_pending, shake);
        for (int i = 0; found == null && i < _lists.Length; i++) found = FindShakeIn(_lists[i], shake);
        return found;
    }

    private static ShakeTween? FindShakeIn<T>(List<T> list, ShakeTween shake) where T : TweenCore?
    {
        foreach (var c in list)
            if (c is ShakeTween s && s != shake && s.started && s.state != CoreState.Ended
                && ReferenceEquals(s.transform, shake.transform) && s.kind == shake.kind)
                return s;
        return null;
    }
}

internal static class PoolSlots
{
    private static int _count;
    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

internal static class PoolSlot<T> where T : TweenCore
{
    public static readonly int Index = PoolSlots.Next();
}
