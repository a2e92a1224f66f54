namespace Shiftwood.Engine;

/// <summary>
/// Behaviours that receive one hook, kept in creation order. Adds and removes during a pass are
/// safe: removals leave a hole that is compacted after the pass, adds wait for the next pass.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private readonly List<Behaviour> _pendingAdds = new();
    private bool _iterating;
    private bool _holes;

    public int Count => _count + _pendingAdds.Count;

    public void Add(Behaviour b)
    {
        if (_iterating) { _pendingAdds.Add(b); return; }
        Insert(b);
    }

    private void Insert(Behaviour b)
    {
        if (_holes) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Usually the newest: append; otherwise keep sorted by sequence.
        int at = _count;
        while (at > 0 && _items[at - 1]!.sequence > b.sequence) at--;
        if (at < _count) Array.Copy(_items, at, _items, at + 1, _count - at);
        _items[at] = b;
        _count++;
    }

    public void Remove(Behaviour b)
    {
        int pi = _pendingAdds.IndexOf(b);
        if (pi >= 0) { _pendingAdds.RemoveAt(pi); return; }
        int i = IndexOf(b);
        if (i < 0) return;
        if (_iterating) { _items[i] = null; _holes = true; return; }
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null;
    }

    private int IndexOf(Behaviour b)
    {
        // Binary search by sequence; holes (nulls) only exist during a pass, so scan then.
        if (_holes)
        {
            for (int i = 0; i < _count; i++) if (ReferenceEquals(_items[i], b)) return i;
            return -1;
        }
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long s = _items[mid]!.sequence;
            if (s == b.sequence) return ReferenceEquals(_items[mid], b) ? mid : -1;
            if (s < b.sequence) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    public void ForEach(Action<Behaviour> call, string hookName)
    {
        _iterating = true;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b == null) continue;
                try { call(b); }
                catch (Exception e) { Lifecycle.LogHookException(b, hookName, e); }
            }
        }
        finally
        {
            _iterating = false;
            if (_holes) Compact();
            if (_pendingAdds.Count > 0)
            {
                foreach (var b in _pendingAdds) Insert(b);
                _pendingAdds.Clear();
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] != null) _items[w++] = _items[r];
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _pendingAdds.Clear();
        _holes = false;
    }
}
