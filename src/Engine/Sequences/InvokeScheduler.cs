/*
 * Keeps delayed and repeating calls in one list. Add binds the method name to a delegate up front,
 * Cancel only marks entries, and Run makes the due calls and then removes the marked ones, so a
 * call may cancel entries while Run is walking the list.
 */
namespace Shiftwood.Engine;

/// <summary>
/// Delayed calls by method name on scaled time. A delay ≤ 0 runs in the next frame's update phase.
/// They go on while the owner's object is inactive and end when the owner is destroyed.
/// </summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Rate;
        public int Frame;
        public bool Cancelled;
    }

    private readonly Runtime _rt;
    private readonly List<Entry> _entries = new();

    public InvokeScheduler(Runtime rt) => _rt = rt;

    /// <summary>
    /// Cancelled entries are still counted until the next Run removes them.
    /// </summary>
    public int Count => _entries.Count;

    public void Add(Behaviour owner, string name, float delay, float rate)
    {
        var call = Messages.BindNoArg(owner, name);
        if (call == null)
        {
            Log.Warning("engine", $"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        // A negative delay counts as zero. Frame holds the frame of the request, so Run holds the
        // call back until a later frame.
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = call,
            Due = _rt.time + Math.Max(0f, delay), Rate = rate, Frame = _rt.FrameCount,
        });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name)) return true;
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0) return;
        int frame = _rt.FrameCount;
        // Calls may add entries; fixing the count here leaves those for the next pass.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.destroyed) { e.Cancelled = true; continue; }
            if (e.Frame >= frame || _rt.time < e.Due - 1e-6) continue;
            try { e.Call(); }
            catch (Exception ex) { Lifecycle.LogHookException(e.Owner, "Invoke " + e.Name, ex); }
            // The next due time grows from the old one, not from now, so late frames add no drift.
            // With Due 1.0 and Rate 0.1, a pass at time 1.25 calls once and sets 1.1; later frames
            // catch up, one call each.
            if (e.Rate > 0f) { e.Due += e.Rate; e.Frame = frame; }
            else e.Cancelled = true;
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
