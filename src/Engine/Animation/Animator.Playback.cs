/*
 * Advances the current state each update, fires the cues it passes, takes at most one transition
 * and then samples the motion. Tick drives the order: time and cues first, transitions second,
 * continuous sampling last. Event handlers can run in the middle of this and change the animator,
 * so each step that may send events is followed by an Interrupted check against a remembered
 * _serial. Per-state bindings are built on first use and kept in _bindings.
 */
namespace Shiftwood.Engine;

public sealed partial class Animator
{
    /// <summary>One update, from the animate phase. Nothing here allocates once every state has been entered once.</summary>
    internal void Tick()
    {
        EnsureBound();
        if (_state < 0 || _system == null) return;
        var rt = _system.Runtime;
        double dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? rt.unscaledDeltaTime : rt.deltaTime;
        // Remembered so that Interrupted can notice a state change made by an event handler. It is
        // read again after EnterState below, so that this method's own transition is not taken for
        // an interruption.
        int serial = _serial;
        var content = _contents![_state];
        double before = _elapsed;

        // A pending entry uses up this update without advancing time, so events at the entry point
        // fire before any later ones.
        if (_entryPending)
        {
            _entryPending = false;
            RunEntry();
            if (Interrupted(serial)) return;
        }
        else
        {
            // Only the size of the state's speed counts here, so elapsed time still grows for a
            // negative one: dt 0.02, _speed 0.5 and state speed -2 give a step of 0.02. A zero or
            // negative step leaves time where it is.
            double step = dt * _speed * MathF.Abs(_structure!.states[_state].Speed);
            if (step > 0.0)
            {
                _elapsed += step;
                FireCues(content, before, _elapsed, inclusive: false, eventsOnly: false);
                if (Interrupted(serial)) return;
            }
        }

        // Tested after the cues, so a trigger set by an event handler can cause a transition in
        // the same update.
        var taken = FindTransition(before, _elapsed);
        if (taken != null)
        {
            // Only the taken transition's triggers are consumed. Clearing them before RunEntry
            // means that a handler fired on entry can set one again without losing it.
            for (int i = 0; i < taken.triggers.Length; i++) _ints[taken.triggers[i]] = 0;
            EnterState(taken.toIndex, 0.0, deferEntry: false);
            serial = _serial;
            content = _contents[_state];
            RunEntry();
            if (Interrupted(serial)) return;
        }

        if (content.motion is { HasContinuous: true })
            Binding(_state).Sample(content.Playhead(_elapsed, _structure!.states[_state].Loop));
    }

    /// <summary>An event call replaced the state, swapped the controller, or switched the animator or its object off.</summary>
    private bool Interrupted(int serial) =>
        serial != _serial || destroyed || !Enabled || owner == null || !owner.ActiveInHierarchy;

    /// <summary>Entering the current state at <see cref="_elapsed"/>: keys up to there take effect, then events exactly there fire.</summary>
    private void RunEntry()
    {
        var content = _contents![_state];
        var state = _structure!.states[_state];
        if (content.motion != null)
        {
            var b = Binding(_state);
            // Binding resolves only when it creates the object, so each later entry must resolve
            // again here.
            b.Resolve();
            if (content.motion.HasDiscrete)
                b.ApplyStateAt(content.Playhead(_elapsed, state.Loop), content.reverse, state.Loop && _elapsed >= content.length);
        }
        // Equal bounds with inclusive set pick out cues exactly at the entry time. Keys are
        // skipped because ApplyStateAt has already covered them.
        FireCues(content, _elapsed, _elapsed, inclusive: true, eventsOnly: true);
    }

    private void FireCues(StateContent content, double from, double to, bool inclusive, bool eventsOnly)
    {
        if (content.cueTimes.Length == 0) return;
        var state = _structure!.states[_state];
        var cursor = new CueCursor(content.cueTimes, from, to, inclusive, state.Loop ? content.length : 0.0);
        int serial = _serial;
        while (cursor.MoveNext(out int i))
        {
            switch (content.cueKinds[i])
            {
                case StateCueKind.Event:
                    SendEvent(content, content.cueIndex[i]);
                    break;
                case StateCueKind.ActivationKey:
                    if (!eventsOnly) Binding(_state).ApplyKey(MotionKeyKind.Activation, content.cueTrack[i], content.cueIndex[i]);
                    break;
                case StateCueKind.FieldKey:
                    if (!eventsOnly) Binding(_state).ApplyKey(MotionKeyKind.Field, content.cueTrack[i], content.cueIndex[i]);
                    break;
            }
            // Cues left in the range are dropped once a handler interrupts; going on would mix
            // this content with another state's binding.
            if (Interrupted(serial)) return;
        }
    }

    private void SendEvent(StateContent content, int eventIndex)
    {
        var ev = content.events[eventIndex];
        int id = content.eventMessage[eventIndex];
        var mb = _messages[id] ??= new MessageBinding(ev.Function, ev.Argument.Kind, "clip event");
        GameObject? obj = null;
        if (ev.Argument.Kind == EventArgumentKind.Object)
        {
            // The object is looked up on every send, so the result follows the current hierarchy.
            // When it is not found, the event is still sent, with a null object.
            obj = ResolveObject(ev.Argument.String!);
            if (obj == null) WarnOnce("\0obj:" + ev.Argument.String, $"Animator on '{NameForLog}': clip event {ev.Function} names object '{ev.Argument.String}', which is not found");
        }
        mb.Send(owner!, ev.Argument, obj);
    }

    /// <summary>An object argument's path: under this object first, then from a scene root.</summary>
    private GameObject? ResolveObject(string path) =>
        Transform.Find(path)?.GameObject ?? GameObject.FindIncludingInactive(path);

    /// <summary>
    /// The first passing transition wins: any-state ones come before the state's own, each in array
    /// order.
    /// </summary>
    private AnimatorTransition? FindTransition(double before, double now)
    {
        var s = _structure!;
        var any = s.anyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.toIndex == _state && !t.CanTransitionToSelf) continue;
            if (Passes(t, before, now)) return t;
        }
        var own = s.transitionsFrom[_state];
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], before, now)) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t, double before, double now)
    {
        // With no exit time and no conditions, a transition passes on its first test.
        if (t.HasExitTime && !ExitReached(t.ExitTime, before, now)) return false;
        var cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
            if (!Holds(cs[i])) return false;
        return true;
    }

    /// <summary>
    /// Exit time in passes: a looping state's exit point below 1 comes round every loop and is met
    /// when this update crosses it; otherwise it is met once the state has played that far.
    /// </summary>
    private bool ExitReached(float exit, double before, double now)
    {
        double length = _contents![_state].length;
        double nNow = now / length;
        // Floor counts how many exit points have been passed. With length 2 and exit 0.75, moving
        // from 3.4 to 3.6 gives 0.95 and 1.05, whose floors 0 and 1 differ, so the exit is met. On
        // an entry update both times are equal, so it is not.
        if (_structure!.states[_state].Loop && exit < 1f)
            return Math.Floor(nNow - exit) > Math.Floor(before / length - exit);
        // Stays true once reached, so conditions may be met later: exit 1.5 with length 2 holds
        // from 3 seconds on. The small margin absorbs rounding in the division.
        return nNow >= exit - 1e-9;
    }

    /// <summary>
    /// Call only for a state that has a motion, as the callers ensure.
    /// </summary>
    private MotionBinding Binding(int state)
    {
        var b = _bindings[state];
        if (b == null)
        {
            b = new MotionBinding(_contents![state].motion!, Transform, $"Animator on '{NameForLog}', state '{_structure!.states[state].Name}'");
            b.Resolve();
            _bindings[state] = b;
        }
        return b;
    }
}
