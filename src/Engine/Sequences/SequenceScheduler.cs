/*
 * Drives coroutines as stacks of iterators. Start lists a sequence and hands it to Advance, which
 * steps the top iterator until SetWait records what it waits for and a stamp of when the wait
 * began. The three resume passes pick sequences whose wait is over and call Advance again. Finish
 * ends a sequence but leaves it in the list, because passes walk that list by index; Compact
 * removes it later and must not run inside a pass.
 */
using System.Collections;

namespace Shiftwood.Engine;

/// <summary>
/// Runs every timed sequence of a runtime. Rules: a sequence runs at once up to its first wait;
/// a wait begun in frame F is checked from frame F + 1 on (end-of-frame and next-step waits
/// excepted); a seconds wait resumes on the first frame whose time ≥ start + n, once per frame;
/// deactivating or destroying the owner stops its sequences, disabling the behaviour does not;
/// a sequence that throws is logged and ends. Time comparisons allow a microsecond, so a float
/// duration such as 0.1f lands on the frame its decimal value names.
/// </summary>
internal sealed class SequenceScheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Number of end-of-frame passes so far. End-of-frame waits are stamped with it instead of the
    /// frame number, so one begun earlier in a frame can still resume in that same frame.
    /// </summary>
    private long _eofPass;

    public SequenceScheduler(Runtime rt) => _rt = rt;

    public IReadOnlyList<Coroutine> Running => _running;
    public int Count { get { int n = 0; foreach (var c in _running) if (c.IsRunning) n++; return n; } }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        string name = NameOf(routine);
        // On an inactive object none of the routine runs. The caller still gets a coroutine,
        // already Stopped and not listed, so waiting on it ends at the next frame check.
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Error("engine", $"Coroutine '{name}' couldn't be started because the game object '{owner.GameObject.Name}' is inactive");
            return Coroutine.Finished(owner, name);
        }
        var co = new Coroutine(owner, routine, name);
        // Listed before its first step, so that StopAll or StopByName called from inside that step
        // finds it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    private static string NameOf(IEnumerator routine)
    {
        // Compiler iterator classes are named "<Method>d__N".
        string n = routine.GetType().Name;
        if (n.Length > 1 && n[0] == '<')
        {
            // For "<Fade>d__3" the bracket is at 5 and the result is "Fade". An empty name between
            // the brackets falls through to the full type name.
            int end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }

    /// <summary>Runs the sequence until its next wait or its end.</summary>
    private void Advance(Coroutine co)
    {
        co.executing = true;
        co.wait = Coroutine.WaitKind.None;
        try
        {
            while (co.stack.Count > 0)
            {
                // Catches a stop asked for while a finished nested iterator was being disposed,
                // before its parent runs on.
                if (co.stopRequested) { Finish(co, CoroutineState.Stopped); return; }
                var top = co.stack[^1];
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e)
                {
                    // A throw in a nested iterator ends the whole chain; the outer iterators get
                    // no chance to catch it, only their finally blocks run.
                    Log.Error("engine", $"sequence '{co.Name}' on '{co.Owner?.Owner()}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    Finish(co, CoroutineState.Failed);
                    return;
                }
                if (co.stopRequested) { Finish(co, CoroutineState.Stopped); return; }
                if (!more)
                {
                    (top as IDisposable)?.Dispose();
                    // The parent continues in this same loop, so the end of a nested iterator
                    // costs no extra frame.
                    co.stack.RemoveAt(co.stack.Count - 1);
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested) { co.stack.Add(nested); continue; }
                SetWait(co, y);
                return;
            }
            Finish(co, CoroutineState.Completed);
        }
        finally { co.executing = false; }
    }

    private void SetWait(Coroutine co, object? y)
    {
        // ResumeFrame skips stamps not below the current frame: a wait begun in frame 10 is first
        // checked in 11. The end-of-frame and fixed-step cases replace the stamp with their own
        // counters.
        co.stamp = _rt.FrameCount;
        co.custom = null;
        co.other = null;
        switch (y)
        {
            case null:
                co.wait = Coroutine.WaitKind.NextFrame; break;
            case WaitForSeconds s:
                co.wait = Coroutine.WaitKind.Seconds; co.until = _rt.time + s.Seconds; break;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.WaitKind.Realtime; co.until = _rt.unscaledTime + r.Seconds; break;
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.EndOfFrame; co.stamp = _eofPass; break;
            case WaitForFixedUpdate:
                co.wait = Coroutine.WaitKind.FixedStep; co.stamp = _rt.FixedStepCount; break;
            case CustomYieldInstruction c:
                co.wait = Coroutine.WaitKind.Custom; co.custom = c; break;
            case Coroutine other:
                // Completed, stopped and failed all count as done. If the awaited sequence stands
                // earlier in the list and ends during a pass, this one can resume in that pass;
                // otherwise it waits for the next.
                co.wait = Coroutine.WaitKind.Other; co.other = other; break;
            default:
                // An unrecognised value, such as a yielded number, waits one frame like null.
                co.wait = Coroutine.WaitKind.NextFrame; break;
        }
    }

    private static void Finish(Coroutine co, CoroutineState state)
    {
        if (co.State != CoroutineState.Running) return;
        // Set before disposing, so a finally block that stops this same sequence finds it already
        // ended and does nothing.
        co.State = state;
        // Innermost first, the order in which nested finally blocks unwind. A throw is logged and
        // the remaining iterators are still disposed.
        for (int i = co.stack.Count - 1; i >= 0; i--)
        {
            try { (co.stack[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error("engine", $"finally of sequence '{co.Name}' threw {e.GetType().Name}: {e.Message}"); }
        }
        co.stack.Clear();
        co.custom = null;
        co.other = null;
    }

    public void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        // The iterator is in the middle of a step and cannot be disposed yet; Advance sees the
        // flag when the step returns and finishes it there.
        if (co.executing) { co.stopRequested = true; return; }
        Finish(co, CoroutineState.Stopped);
    }

    public void StopAll(Behaviour owner)
    {
        // Finally blocks may start sequences, which would break a foreach. The count is read anew,
        // so ones they start for this owner are stopped too.
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsRunning && ReferenceEquals(co.Owner, owner)) Stop(co);
        }
    }

    public void StopByName(Behaviour owner, string name)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsRunning && ReferenceEquals(co.Owner, owner) && co.Name == name) Stop(co);
        }
    }

    // ---- resume passes ----

    public void ResumeFixedStep()
    {
        long step = _rt.FixedStepCount;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            // A wait begun at step count 4 needs a count of at least 5, so a sequence that waits
            // again during this pass is not resumed twice.
            if (co.IsRunning && co.wait == Coroutine.WaitKind.FixedStep && co.stamp < step) Advance(co);
        }
    }

    public void ResumeFrame()
    {
        int frame = _rt.FrameCount;
        double time = _rt.time, real = _rt.unscaledTime;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning || co.stamp >= frame) continue;
            // The tolerance covers float rounding: 0.1f is slightly above 0.1, so a wait from time
            // 0 would otherwise miss a frame at exactly 0.1.
            bool go = co.wait switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.Seconds => time >= co.until - 1e-6,
                Coroutine.WaitKind.Realtime => real >= co.until - 1e-6,
                Coroutine.WaitKind.Custom => !KeepWaiting(co),
                Coroutine.WaitKind.Other => co.other!.IsDone,
                _ => false,
            };
            if (go) Advance(co);
        }
    }

    private static bool KeepWaiting(Coroutine co)
    {
        try { return co.custom!.KeepWaiting; }
        catch (Exception e)
        {
            Log.Error("engine", $"wait condition of sequence '{co.Name}' threw {e.GetType().Name}: {e.Message}");
            Finish(co, CoroutineState.Failed);
            // The sequence has already ended, so answering "still waiting" keeps ResumeFrame from
            // advancing it.
            return true;
        }
    }

    public void ResumeEndOfFrame()
    {
        // Raised before the walk: a wait stamped 7 resumes in pass 8, and if it waits again there
        // it is stamped 8 and left for pass 9.
        long pass = ++_eofPass;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsRunning && co.wait == Coroutine.WaitKind.EndOfFrame && co.stamp < pass) Advance(co);
        }
    }

    /// <summary>Drops finished sequences from the list (once a frame).</summary>
    public void Compact()
    {
        // Shifts running entries down in place, keeping their start order, which is also the order
        // they resume in.
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
            if (_running[r].IsRunning) _running[w++] = _running[r];
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}

internal static class BehaviourNames
{
    /// <summary>
    /// Gives log text a name even when the behaviour has no owner object.
    /// </summary>
    public static string Owner(this Behaviour b) => b.owner?.Name ?? "?";
}
