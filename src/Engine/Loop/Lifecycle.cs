/*
 * Takes objects and behaviours through Awake, OnEnable, Start, the update passes, OnDisable and
 * OnDestroy. Activate, ComponentAdded and EnabledChanged lead to EnableBehaviour, which enters a
 * behaviour in the update lists and the start queue; Deactivate, EnabledChanged and
 * DestroyComponent take it out through DisableBehaviour. The flags awakened, enableCalled and
 * started record how far a behaviour has come and change before the matching hook runs, so a
 * nested call from inside a hook does not repeat it. Runtime.Step runs the pending starts before
 * the passes, because a behaviour that has not started gets no updates. Exceptions thrown by hooks
 * are logged and the walk goes on.
 */
namespace Shiftwood.Engine;

/// <summary>Runs the lifecycle hooks in the documented order (see <see cref="Behaviour"/>).</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly BehaviourList _update = new(), _fixed = new(), _late = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _scratch = new();

    public Lifecycle(Runtime rt) => _rt = rt;

    public int UpdateCount => _update.Count;

    internal static void LogHookException(Component c, string hook, Exception e)
    {
        string name = c.owner?.Name ?? "?";
        Log.Error("engine", $"{hook} of {c.GetType().Name} on '{name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private static void Call(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { LogHookException(b, hook, e); }
    }

    // ---- activation ----

    /// <summary>The object's computed active-in-hierarchy went from false to true.</summary>
    public void Activate(GameObject go)
    {
        // Set before any hook runs, so Awake and OnEnable already see the object as active, and a
        // Deactivate made from inside them is not ignored.
        go.SetActiveInHierarchyFlag(true);
        // An object that is not live still gets its flag, and so do its children, but its
        // components are not told.
        bool live = go.IsLive;
        // Components may be added by Awake; walk a snapshot (pooled: animations switch objects every frame).
        _scratch.Clear();
        var comps = Snapshot(go.components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                var c = comps[i];
                if (c.destroyed || c.pendingRemoval) continue;
                if (!go.ActiveInHierarchy) return; // an Awake switched the object off again
                if (live) ComponentBecameActive(c);
            }
        }
        finally { Release(comps, nc); }
        var kids = Snapshot(go.Transform.children, out int nk);
        try
        {
            for (int i = 0; i < nk; i++)
            {
                var child = kids[i];
                var cg = child.GameObject;
                if (!go.ActiveInHierarchy) return;
                // Checked again for each child, since an earlier sibling's Awake may have switched
                // this one on or off, or moved it to another parent.
                if (cg.ActiveSelf && !cg.ActiveInHierarchy && child.Parent == go.Transform) Activate(cg);
            }
        }
        finally { Release(kids, nk); }
    }

    /// <summary>
    /// The rented array can be longer than the list, so callers must loop to count and not to its
    /// Length.
    /// </summary>
    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(a);
        return a;
    }

    private static void Release<T>(T[] a, int count)
    {
        // Cleared before the return, so the shared pool does not keep destroyed objects reachable.
        Array.Clear(a, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(a);
    }

    private void ComponentBecameActive(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awakened)
            {
                b.awakened = true;
                Call(b, "Awake", static x => x.Awake());
                // Awake may have destroyed its own component or object; OnEnable must not follow
                // then.
                if (IsGoing(b)) return;
            }
            // Awake may also have changed Enabled or the object's activity, so each is read
            // afresh; enableCalled stops a second OnEnable if a nested call has already enabled
            // it.
            if (b.Enabled && !b.enableCalled && b.owner!.ActiveInHierarchy) EnableBehaviour(b);
        }
        else
        {
            try { c.OnActiveChanged(true); }
            catch (Exception e) { LogHookException(c, "activate", e); }
        }
    }

    private static bool IsGoing(Component c) => c.destroyed || c.pendingRemoval || c.owner == null || c.owner.IsDestroyPending;

    /// <summary>The object's computed active-in-hierarchy went from true to false.</summary>
    public void Deactivate(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        go.SetActiveInHierarchyFlag(false);
        var comps = Snapshot(go.components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                var c = comps[i];
                // Unlike Activate, this does not skip components awaiting removal: they were
                // enabled, so they still get their OnDisable.
                if (c.destroyed) continue;
                if (c is Behaviour b)
                {
                    _rt.Sequences.StopAll(b);
                    if (b.enableCalled) DisableBehaviour(b);
                    try { b.OwnerDeactivated(); }
                    catch (Exception e) { LogHookException(b, "deactivate", e); }
                }
                else
                {
                    try { c.OnActiveChanged(false); }
                    catch (Exception e) { LogHookException(c, "deactivate", e); }
                }
            }
        }
        finally { Release(comps, nc); }
        var kids = Snapshot(go.Transform.children, out int nk);
        try
        {
            for (int i = 0; i < nk; i++)
                if (kids[i].GameObject.ActiveInHierarchy) Deactivate(kids[i].GameObject);
        }
        finally { Release(kids, nk); }
    }

    public void ComponentAdded(Component c) => ComponentBecameActive(c);

    public void EnabledChanged(Behaviour b)
    {
        // Activity of the object is not tested before Awake or for an awakened behaviour, so the
        // caller must only call this while the object is active.
        if (b.Enabled)
        {
            if (!b.awakened) { ComponentBecameActive(b); return; }
            if (!b.enableCalled) EnableBehaviour(b);
        }
        else if (b.enableCalled) DisableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        b.enableCalled = true;
        var h = b.hooks;
        if ((h & HookFlags.Update) != 0) _update.Add(b);
        if ((h & HookFlags.FixedUpdate) != 0) _fixed.Add(b);
        if ((h & HookFlags.LateUpdate) != 0) _late.Add(b);
        // Start runs once in a lifetime, and startQueued keeps a behaviour that is switched off
        // and on before its Start from being queued twice.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
        // Facilities are registered before OnEnable and released after OnDisable, so both hooks
        // run while the behaviour is registered.
        FacilityHooks(b, true);
        Call(b, "OnEnable", static x => x.OnEnable());
    }

    private void DisableBehaviour(Behaviour b)
    {
        // The start queue is left alone: RunPendingStarts skips a disabled entry and clears its
        // startQueued, so enabling it later queues it again.
        b.enableCalled = false;
        var h = b.hooks;
        if ((h & HookFlags.Update) != 0) _update.Remove(b);
        if ((h & HookFlags.FixedUpdate) != 0) _fixed.Remove(b);
        if ((h & HookFlags.LateUpdate) != 0) _late.Remove(b);
        Call(b, "OnDisable", static x => x.OnDisable());
        FacilityHooks(b, false);
    }

    /// <summary>Facility registries follow the enabled set: cameras, renderers, gesture handlers.</summary>
    private void FacilityHooks(Behaviour b, bool enabled)
    {
        try
        {
            if (enabled) b.FacilityEnabled(_rt);
            else b.FacilityDisabled(_rt);
            if (b is IGestureHandler)
            {
                if (enabled) _rt.GetSystem<InputState>().HandlerEnabled(b);
                else _rt.FindSystem<InputState>()?.HandlerDisabled(b);
            }
        }
        catch (Exception e) { LogHookException(b, enabled ? "enable" : "disable", e); }
    }

    // ---- per-frame passes ----

    public void RunPendingStarts()
    {
        if (_startQueue.Count == 0) return;
        // Count is read on each turn, so a behaviour enabled by another's Start is started in this
        // same call: if A's Start enables B, the queue grows from 1 to 2 and B follows.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (b.started || IsGoing(b) || !b.enableCalled) continue;
            b.started = true;
            Call(b, "Start", static x => x.Start());
        }
        _startQueue.Clear();
    }

    public void RunFixedUpdate() => _fixed.ForEach(static b => { if (b.started) b.FixedUpdate(); }, "FixedUpdate");
    public void RunUpdate() => _update.ForEach(static b => { if (b.started) b.Update(); }, "Update");
    /// <summary>
    /// The started test matters for a behaviour enabled during Update: it is in the late list at
    /// once, but gets no LateUpdate until its Start has run in the next frame.
    /// </summary>
    public void RunLateUpdate() => _late.ForEach(static b => { if (b.started) b.LateUpdate(); }, "LateUpdate");

    // ---- destruction ----

    public void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyPending = true;
        // Children go first, over a copy, because each one detaches itself from this transform as
        // it is destroyed.
        foreach (var child in go.Transform.children.ToArray()) DestroyObject(child.GameObject);
        // Read before the components go, so each of them is judged by the same activity.
        bool wasActive = go.ActiveInHierarchy;
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            var c = go.components[i];
            if (c is Transform) continue;
            // Walks from last to first and leaves the list intact (detach is false), so the
            // indexes stay valid; the Transform is kept until the end because detaching needs it.
            DestroyComponent(c, detach: false, wasActive);
        }
        go.SetActiveInHierarchyFlag(false);
        var t = go.Transform;
        if (t.Parent != null) t.DetachRaw();
        else go.Scene?.RemoveRoot(go);
        go.Transform.destroyed = true;
        go.destroyed = true;
    }

    public void DestroyComponent(Component c, bool detach, bool? objectActive = null)
    {
        if (c.destroyed) return;
        bool active = objectActive ?? (c.owner?.ActiveInHierarchy ?? false);
        if (c is Behaviour b)
        {
            _rt.Sequences.StopAll(b);
            _rt.Invokes.Cancel(b, null);
            if (b.enableCalled) DisableBehaviour(b);
            // A behaviour that never had its Awake gets no OnDestroy either.
            if (b.awakened) Call(b, "OnDestroy", static x => x.OnDestroy());
        }
        else if (active)
        {
            try { c.OnActiveChanged(false); }
            catch (Exception e) { LogHookException(c, "deactivate", e); }
        }
        try { c.OnRemoved(); }
        catch (Exception e) { LogHookException(c, "remove", e); }
        // Marked only after the callbacks, so during OnDestroy and OnRemoved the component does
        // not yet count as destroyed.
        c.destroyed = true;
        if (detach) c.owner?.components.Remove(c);
    }

    public void Clear()
    {
        // Empties the lists without running OnDisable or OnDestroy on what was in them.
        _update.Clear(); _fixed.Clear(); _late.Clear(); _startQueue.Clear();
    }
}
