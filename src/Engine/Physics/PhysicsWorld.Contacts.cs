/*
 * Finds the overlapping pairs that involve a trigger and turns what changed since the last fixed
 * step into trigger callbacks. FixedStep runs Sync, FindContacts, DiffContacts and Deliver in that
 * order: FindContacts fills and sorts _cur, DiffContacts compares it with _prev and swaps the two,
 * and Deliver calls the behaviours. The comparison is a merge, so it depends on both lists being
 * sorted by the creation sequence of A, then of B. Callbacks start only after the merge, so game
 * code that adds, moves or removes colliders does not disturb the lists being built.
 */
namespace Shiftwood.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>One overlapping pair; A is the collider created first.</summary>
    private struct Contact
    {
        public Collider A, B;
        /// <summary>
        /// Set only when the body sits on another object than the collider; null means that side
        /// has no second receiver.
        /// </summary>
        public GameObject? BodyA, BodyB;
        public long SeqA, SeqB;
        /// <summary>
        /// Seq comes from the collider, while Reg is a new number at each registration, so a
        /// changed Reg shows that a collider left physics and came back.
        /// </summary>
        public int RegA, RegB;
    }

    private readonly struct ContactOrder : IComparer<Contact>
    {
        public int Compare(Contact x, Contact y)
        {
            int c = x.SeqA.CompareTo(y.SeqA);
            return c != 0 ? c : x.SeqB.CompareTo(y.SeqB);
        }
    }

    // This step's pairs and the last step's, both sorted; swapped after each step.
    private Contact[] _cur = new Contact[64], _prev = new Contact[64];
    private int _curCount, _prevCount;
    // What to deliver after the sweep: a snapshot callbacks cannot disturb.
    private Contact[] _exits = new Contact[16], _enters = new Contact[16], _stays = new Contact[64];
    private int _exitCount, _enterCount, _stayCount;

    /// <summary>
    /// Starts from triggers only, so a pair of two non-triggers is not examined. Reads the shapes
    /// and cells as Sync left them.
    /// </summary>
    private void FindContacts()
    {
        _curCount = 0;
        for (int i = 0; i < _denseCount; i++)
        {
            int s = _dense[i];
            ref var p = ref _proxies[s];
            if (!p.Trigger || p.Where == Where.Nowhere) continue;
            if (p.Where == Where.Large)
            {
                // A large trigger has no cells to walk, so it is compared with every proxy. Grid
                // triggers reach the large proxies through _large below.
                for (int j = 0; j < _denseCount; j++) Consider(s, ref p, _dense[j]);
                continue;
            }
            var r = p.Cells;
            var ids = p.CellIds!;
            int cellIndex = 0;
            for (int x = r.X0; x <= r.X1; x++)
                for (int y = r.Y0; y <= r.Y1; y++)
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        // CellIds was filled in this same x, y, z order, so cellIndex must advance
                        // once per cell, empty ones included.
                        var items = _grid.ItemsOf(ids[cellIndex++]);
                        for (int k = 0; k < items.Length; k++)
                        {
                            int o = items[k];
                            if (o == s) continue;
                            ref var q = ref _proxies[o];
                            // A pair spanning several cells is looked at only in the first cell both share.
                            if (x != Math.Max(r.X0, q.Cells.X0) || y != Math.Max(r.Y0, q.Cells.Y0) || z != Math.Max(r.Z0, q.Cells.Z0)) continue;
                            // On one axis, p in cells 2 to 4 and q in cells 3 to 5 share cells 3
                            // and 4; max(2, 3) = 3, so only the visit to cell 3 gets here.
                            Consider(s, ref p, o);
                        }
                    }
            for (int j = 0; j < _large.Count; j++) Consider(s, ref p, _large[j]);
        }
        if (_curCount > 1) Sorting.SortMostlySorted(_cur.AsSpan(0, _curCount), new ContactOrder());
    }

    /// <summary>Trigger proxy s against proxy o: records the pair when they overlap.</summary>
    private void Consider(int s, ref Proxy p, int o)
    {
        if (o == s) return;
        ref var q = ref _proxies[o];
        if (q.Where == Where.Nowhere) return;
        // Two triggers meet once: from the one in the lower slot.
        if (q.Trigger && o < s) return;
        if (ReferenceEquals(p.Object, q.Object)) return;
        if (p.Body != null && ReferenceEquals(p.Body, q.Body)) return;
        // The cheap box test comes before the exact one. Its comparisons are strict, so boxes that
        // merely touch are dropped.
        if (!BoundsOverlap(in p.Shape, in q.Shape)) return;
        if (!Collide.Overlap(in p.Shape, in q.Shape, _scratchA, _scratchB)) return;

        if (_curCount == _cur.Length) Array.Resize(ref _cur, _cur.Length * 2);
        // Taken after the resize: a reference from before it would write into the abandoned array.
        ref var c = ref _cur[_curCount++];
        // Whichever side found the pair, the older collider becomes A. Otherwise the pair of 3 and
        // 8 could be (3, 8) in one step and (8, 3) in the next, and the merge would see an exit
        // and an enter.
        bool pFirst = p.Seq < q.Seq;
        ref var a = ref pFirst ? ref p : ref q;
        ref var b = ref pFirst ? ref q : ref p;
        c.A = a.Collider; c.B = b.Collider;
        c.BodyA = a.BodyObject; c.BodyB = b.BodyObject;
        c.SeqA = a.Seq; c.SeqB = b.Seq;
        c.RegA = a.Reg; c.RegB = b.Reg;
    }

    /// <summary>Merges the sorted lists of the last step and this one into exits, enters and stays.</summary>
    private void DiffContacts()
    {
        _exitCount = _enterCount = _stayCount = 0;
        int i = 0, j = 0;
        var order = new ContactOrder();
        while (i < _prevCount || j < _curCount)
        {
            if (j == _curCount) { Push(ref _exits, ref _exitCount, in _prev[i++]); continue; }
            if (i == _prevCount) { Push(ref _enters, ref _enterCount, in _cur[j++]); continue; }
            // With last step (1,2), (1,5) and this step (1,2), (3,4): (1,2) matches and stays,
            // (1,5) sorts before (3,4) and so has ended, and (3,4) is then left over as an enter.
            int cmp = order.Compare(_prev[i], _cur[j]);
            if (cmp < 0) Push(ref _exits, ref _exitCount, in _prev[i++]);
            else if (cmp > 0) Push(ref _enters, ref _enterCount, in _cur[j++]);
            else
            {
                // Same colliders; if either left physics and came back in between, the old contact ended.
                if (_prev[i].RegA == _cur[j].RegA && _prev[i].RegB == _cur[j].RegB) Push(ref _stays, ref _stayCount, in _cur[j]);
                else
                {
                    Push(ref _exits, ref _exitCount, in _prev[i]);
                    Push(ref _enters, ref _enterCount, in _cur[j]);
                }
                i++;
                j++;
            }
        }
        // Kept because _prevCount is overwritten below; after the swap _cur holds this many old
        // pairs.
        int stale = _prevCount;
        (_prev, _cur) = (_cur, _prev);
        _prevCount = _curCount;
        _curCount = 0;
        // The spare list must not keep destroyed objects reachable.
        Array.Clear(_cur, 0, stale);
    }

    /// <summary>
    /// The list is passed by reference so that growing it replaces the field itself.
    /// </summary>
    private static void Push(ref Contact[] list, ref int count, in Contact c)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = c;
    }

    private void Deliver()
    {
        for (int i = 0; i < _exitCount; i++) Deliver(HookFlags.TriggerExit, in _exits[i]);
        for (int i = 0; i < _enterCount; i++) Deliver(HookFlags.TriggerEnter, in _enters[i]);
        for (int i = 0; i < _stayCount; i++) Deliver(HookFlags.TriggerStay, in _stays[i]);
        // The references are dropped now, so that destroyed objects are not held until a later
        // step.
        Array.Clear(_exits, 0, _exitCount);
        Array.Clear(_enters, 0, _enterCount);
        Array.Clear(_stays, 0, _stayCount);
        _exitCount = _enterCount = _stayCount = 0;
    }

    /// <summary>
    /// Each side hears of the other collider, first on its own object, then on its body's object.
    /// An exit carries the last step's record, so it goes to the body the collider had then.
    /// </summary>
    private static void Deliver(HookFlags hook, in Contact c)
    {
        Send(hook, c.A.owner, c.B);
        if (c.BodyA != null) Send(hook, c.BodyA, c.B);
        Send(hook, c.B.owner, c.A);
        if (c.BodyB != null) Send(hook, c.BodyB, c.A);
    }

    private static void Send(HookFlags hook, GameObject? go, Collider other)
    {
        if (go is null || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked before each behaviour, because the previous callback may have deactivated
            // the object; the rest then get nothing.
            if (!go.ActiveInHierarchy) return;
            if (comps[i] is not Behaviour b || (b.hooks & hook) == 0 || b.destroyed || !b.awakened) continue;
            // Caught per behaviour, so one that throws is logged and the remaining receivers still
            // get their message.
            try
            {
                switch (hook)
                {
                    case HookFlags.TriggerEnter: b.OnTriggerEnter(other); break;
                    case HookFlags.TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.LogHookException(b, hook switch
                {
                    HookFlags.TriggerEnter => "OnTriggerEnter",
                    HookFlags.TriggerStay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                }, e);
            }
        }
    }

    /// <summary>
    /// Used by Shutdown. Current contacts are forgotten without any exit being delivered.
    /// </summary>
    private void ClearContacts()
    {
        Array.Clear(_cur);
        Array.Clear(_prev);
        _curCount = _prevCount = 0;
        Array.Clear(_exits); Array.Clear(_enters); Array.Clear(_stays);
        _exitCount = _enterCount = _stayCount = 0;
    }
}
