/*
 * Carries a timeline's playback out on the scene: Bind looks up the objects the tracks name and
 * keeps them in arrays that run parallel to the timeline's own, then Tick uses those arrays each
 * frame. A pending start or jump goes through ApplyStateAt, which rebuilds the state at one
 * instant; an ordinary frame moves the playhead, switches activations, fires the cues passed and
 * samples the motions. Cues can run code that calls back into the director, so both paths compare
 * _serial after each cue and give up when it has moved.
 */
namespace Shiftwood.Engine;

public sealed partial class PlayableDirector
{
    // ---- what the tracks drive, looked up when playback starts (and again on a jump, for what was missing) ----
    [NonSerialized] private TimelineAsset? _bound;
    [NonSerialized] private GameObject?[] _activationTargets = [];
    /// <summary>
    /// Otherwise 1 for on and 0 for off, the last state the track asked for, which need not be the
    /// object's present one.
    /// </summary>
    [NonSerialized] private sbyte[] _activationWritten = [];   // −1: not yet written since the start or jump
    [NonSerialized] private bool[] _startActive = [];
    [NonSerialized] private GameObject?[] _animatorObjects = [];
    [NonSerialized] private Animator?[] _animators = [];
    [NonSerialized] private MotionBinding?[] _motionBindings = [];
    [NonSerialized] private GameObject?[] _signalTargets = [];
    /// <summary>
    /// Filled as each signal is first sent and reused until the next Bind.
    /// </summary>
    [NonSerialized] private MessageBinding?[] _signalMessages = [];
    [NonSerialized] private GameObject?[] _audioTargets = [];
    [NonSerialized] private HashSet<string>? _warned;

    /// <summary>
    /// Needs a timeline. The new arrays drop each earlier lookup, and clearing _warned lets the
    /// same problem be reported again on the next start.
    /// </summary>
    private void Bind()
    {
        var tl = _timeline!;
        _bound = tl;
        _warned = null;
        _activationTargets = new GameObject?[tl.activations.Length];
        _activationWritten = new sbyte[tl.activations.Length];
        _startActive = new bool[tl.activations.Length];
        _animatorObjects = new GameObject?[tl.animatorTracks.Length];
        _animators = new Animator?[tl.animatorTracks.Length];
        _motionBindings = new MotionBinding?[tl.motions.Length];
        _signalTargets = new GameObject?[tl.signals.Length];
        _signalMessages = new MessageBinding?[tl.signals.Length];
        _audioTargets = new GameObject?[tl.audioPosts.Length];
        ResolveMissing();
    }

    /// <summary>A track's object: under the director's object, else from a scene root ("/path" only from a root).</summary>
    private GameObject? Resolve(string path)
    {
        // An empty path names the director's own object.
        if (path.Length == 0) return owner;
        if (path[0] == '/') return GameObject.FindIncludingInactive(path[1..]);
        return Transform.Find(path)?.GameObject ?? GameObject.FindIncludingInactive(path);
    }

    /// <summary>
    /// A cached reference outlives the object it points to, so the destroyed flag is tested along
    /// with null.
    /// </summary>
    private static bool Missing(EngineObject? o) => o is null || o.destroyed;

    /// <summary>
    /// Looks up just the slots that are empty or whose object was destroyed; live ones are kept.
    /// Tick repeats this at a start or jump, so an object created since Bind is picked up then.
    /// </summary>
    private void ResolveMissing()
    {
        var tl = _bound!;
        for (int i = 0; i < _activationTargets.Length; i++)
            if (Missing(_activationTargets[i])) _activationTargets[i] = Found(tl.activations[i].path, "switch on or off");
        for (int i = 0; i < _animators.Length; i++)
        {
            // An object without an Animator leaves its slot null, so it is searched again next
            // time, while WarnOnce keeps the log to one line.
            if (!Missing(_animators[i])) continue;
            _animatorObjects[i] = Found(tl.animatorTracks[i].path, "cue");
            _animators[i] = _animatorObjects[i]?.GetComponent<Animator>();
            if (_animatorObjects[i] != null && _animators[i] == null)
                WarnOnce("anim:" + tl.animatorTracks[i].path, $"PlayableDirector on '{NameForLog}': timeline '{tl.Name}' cues an animator on '{tl.animatorTracks[i].path}', which has none");
        }
        for (int i = 0; i < _motionBindings.Length; i++)
        {
            var b = _motionBindings[i];
            // While its root lives, the binding is kept and only resolves again.
            if (b != null && !b.RootDestroyed) { b.Resolve(); continue; }
            var target = Found(tl.motions[i].path, "move");
            _motionBindings[i] = target == null ? null
                : new MotionBinding(tl.motions[i].motion, target.Transform, $"PlayableDirector on '{NameForLog}', timeline '{tl.Name}', motion of '{tl.motions[i].path}'");
            _motionBindings[i]?.Resolve();
        }
        for (int i = 0; i < _signalTargets.Length; i++)
            if (Missing(_signalTargets[i])) _signalTargets[i] = Found(tl.signals[i].path, "signal");
        // A post without a path is not a failed lookup: Dispatch plays it at the director's
        // object.
        for (int i = 0; i < _audioTargets.Length; i++)
            if (tl.audioPosts[i].path != null && Missing(_audioTargets[i])) _audioTargets[i] = Found(tl.audioPosts[i].path!, "post audio at");
    }

    /// <summary>
    /// The text in what ends the warning's sentence. The key holds just the path, so two tracks
    /// missing the same object give one warning, worded for the first.
    /// </summary>
    private GameObject? Found(string path, string what)
    {
        var go = Resolve(path);
        if (go == null)
            WarnOnce("path:" + path, $"PlayableDirector on '{NameForLog}': timeline '{_bound!.Name}' finds no object '{path}' to {what}");
        return go;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning("engine.timeline", message);
    }

    /// <summary>
    /// Play calls this straight after Bind, before any track has written, so Revert gets the state
    /// from before playback. A target not found by then is noted as inactive.
    /// </summary>
    private void RememberStartState()
    {
        for (int i = 0; i < _activationTargets.Length; i++)
        {
            _startActive[i] = _activationTargets[i]?.ActiveSelf ?? false;
            _activationWritten[i] = -1;
        }
    }

    /// <summary>
    /// Works on _bound, not _timeline: the Timeline setter calls Stop before it swaps, so the old
    /// timeline's tracks are the ones settled. Leave matches no case and changes nothing.
    /// </summary>
    private void ApplyAfterStop()
    {
        if (_bound == null) return;
        var tracks = _bound.activations;
        for (int i = 0; i < _activationTargets.Length; i++)
        {
            var go = _activationTargets[i];
            if (Missing(go) || go!.IsDestroyPending) continue;
            switch (tracks[i].afterStop)
            {
                case ActivationAfterStop.Active: go.SetActive(true); break;
                case ActivationAfterStop.Inactive: go.SetActive(false); break;
                case ActivationAfterStop.Revert: go.SetActive(_startActive[i]); break;
            }
        }
    }

    // ---- the update ----

    /// <summary>One update, from the animate phase; allocates nothing.</summary>
    internal void Tick()
    {
        if (_state == PlayState.Stopped || _timeline == null || _system == null) return;
        if (!ReferenceEquals(_bound, _timeline)) Bind();
        var tl = _timeline;
        double d = tl.Duration;
        // Copied before anything can fire, so a stop, pause or jump made by a cue shows up as a
        // difference.
        int serial = _serial;

        if (_evaluatePending)
        {
            // A start, or a jump (a paused timeline shows where it jumped to, and stays paused).
            _evaluatePending = false;
            ResolveMissing();
            for (int i = 0; i < _activationWritten.Length; i++) _activationWritten[i] = -1;
            ApplyStateAt(_time, fireExact: _state == PlayState.Playing);
            // Paused counts as interrupted too, so a paused timeline moved to its end is not
            // stopped by the next line.
            if (Interrupted(serial)) return;
            if (tl.WrapMode == TimelineWrapMode.None && _time >= d) Stop();
            // The clock is not advanced here, so a start shows its first instant for one frame.
            return;
        }
        if (_state != PlayState.Playing) return;

        var rt = _system.Runtime;
        double dt = (UpdateMode == DirectorUpdateMode.UnscaledGameTime ? rt.unscaledDeltaTime : rt.deltaTime) * _speed;
        // With time scale or speed at 0 the playhead and cues are left alone, yet motions are
        // still written below.
        if (dt > 0.0)
        {
            double prev = _time, next = prev + dt;
            if (tl.WrapMode == TimelineWrapMode.Loop)
            {
                // Only the playhead wraps; FireCues gets the unwrapped range. With d = 4, prev =
                // 3.9 and dt = 0.3 the playhead lands on 0.2, and the range 3.9 to 4.2 takes in
                // cues at 3.95 and at 0.1 (4.1 unwrapped).
                _time = next % d;
                UpdateActivations(_time, force: false);
                if (!FireCues(prev, next, d, serial)) return;
            }
            else if (prev < d)
            {
                // Clamped so that a cue exactly at the end still fires; the next update finds prev
                // equal to d and fires nothing more.
                _time = Math.Min(next, d);
                UpdateActivations(_time, force: false);
                if (!FireCues(prev, _time, 0.0, serial)) return;
            }
        }
        SampleMotions(_time);
        if (tl.WrapMode == TimelineWrapMode.None && _time >= d) Stop();
    }

    /// <summary>A signal stopped, paused or jumped the timeline, or switched the director off.</summary>
    private bool Interrupted(int serial) =>
        serial != _serial || _state != PlayState.Playing || destroyed || !Enabled || owner == null || !owner.ActiveInHierarchy;

    private void UpdateActivations(double t, bool force)
    {
        var tracks = _bound!.activations;
        for (int i = 0; i < tracks.Length; i++)
        {
            var go = _activationTargets[i];
            if (go == null || go.destroyed || go.IsDestroyPending) continue;
            sbyte want = tracks[i].ActiveAt(t) ? (sbyte)1 : (sbyte)0;
            // Writing only on a change lets code switch the object inside an interval without
            // being overruled each frame.
            if (!force && _activationWritten[i] == want) continue;
            _activationWritten[i] = want;
            go.SetActive(want == 1);
        }
    }

    private void SampleMotions(double t)
    {
        for (int i = 0; i < _motionBindings.Length; i++) _motionBindings[i]?.Sample((float)t);
    }

    /// <summary>Fires the cues in (from, to], repeating every <paramref name="period"/> when looping. False when a cue interrupted playback.</summary>
    private bool FireCues(double from, double to, double period, int serial)
    {
        var tl = _bound!;
        // The start is left out because the previous step ended on it: a cue at 1.1 fires in (1.0,
        // 1.1] and not again in (1.1, 1.2].
        var cursor = new CueCursor(tl.cueTimes, from, to, inclusiveFrom: false, period);
        while (cursor.MoveNext(out int i))
        {
            Dispatch(i, skipMotionKeys: false);
            // Checked after each cue, so the rest of the step is dropped once one has paused,
            // stopped or moved playback.
            if (Interrupted(serial)) return false;
        }
        return true;
    }

    /// <summary>
    /// The timeline's state at <paramref name="t"/> after a start or a jump: activations, the
    /// latest bool/int/float cue values before it, motion keys and poses; then (when asked) the
    /// cues exactly at <paramref name="t"/> fire. Signals, triggers and audio before it are skipped.
    /// </summary>
    private void ApplyStateAt(double t, bool fireExact)
    {
        var tl = _bound!;
        int serial = _serial;
        UpdateActivations(t, force: true);
        for (int a = 0; a < tl.animatorTracks.Length; a++)
        {
            var animator = _animators[a];
            if (Missing(animator)) continue;
            // Values are set in list order, so the last one before t stands: true at 1 and false
            // at 2 leave false at 3. A cue exactly at t is left to the cursor below.
            foreach (var cue in tl.animatorTracks[a].cues)
                if (cue.time < t && cue.kind != AnimatorParameterType.Trigger) ApplyCue(animator!, cue);
        }
        for (int m = 0; m < _motionBindings.Length; m++) _motionBindings[m]?.ApplyStateAt((float)t, reverse: false, wrapped: false);
        if (fireExact)
        {
            // A range of one instant with its start included, which catches cues at time 0 that
            // the half-open steps of FireCues would pass over.
            var cursor = new CueCursor(tl.cueTimes, t, t, inclusiveFrom: true, 0.0);
            while (cursor.MoveNext(out int i))
            {
                Dispatch(i, skipMotionKeys: true);
                if (Interrupted(serial)) return;
            }
        }
        SampleMotions(t);
    }

    /// <summary>
    /// The meaning of index depends on the kind: a place in the track's cues, in signals or in
    /// audioPosts, or two packed numbers for motion keys.
    /// </summary>
    private void Dispatch(int cue, bool skipMotionKeys)
    {
        var tl = _bound!;
        int track = tl.cueTrack[cue], index = tl.cueIndex[cue];
        switch (tl.cueKinds[cue])
        {
            case TimelineCueKind.AnimatorCue:
            {
                var animator = _animators[track];
                if (!Missing(animator)) ApplyCue(animator!, tl.animatorTracks[track].cues[index]);
                break;
            }
            case TimelineCueKind.Signal:
            {
                var go = _signalTargets[index];
                if (Missing(go)) break;
                var s = tl.signals[index];
                var mb = _signalMessages[index] ??= new MessageBinding(s.method, s.argument.Kind, "timeline signal");
                GameObject? obj = null;
                if (s.argument.Kind == EventArgumentKind.Object)
                {
                    // Looked up at each send, not cached. When nothing is found the signal still
                    // goes out, with a null object.
                    obj = Resolve(s.argument.String!);
                    if (obj == null) WarnOnce("arg:" + s.argument.String, $"PlayableDirector on '{NameForLog}': signal {s.method} names object '{s.argument.String}', which is not found");
                }
                mb.Send(go!, s.argument, obj);
                break;
            }
            case TimelineCueKind.AudioPost:
            {
                var p = tl.audioPosts[index];
                var at = p.path == null ? owner : _audioTargets[index];
                // A post whose named object is missing or destroyed falls back to the director's
                // object.
                AudioEvents.Post(p.eventName, Missing(at) ? owner : at);
                break;
            }
            case TimelineCueKind.MotionActivationKey:
                // The upper 16 bits and the lower 16 bits are separate arguments: 0x00020005 gives
                // 2 and 5.
                if (!skipMotionKeys) _motionBindings[track]?.ApplyKey(MotionKeyKind.Activation, index >> 16, index & 0xFFFF);
                break;
            case TimelineCueKind.MotionFieldKey:
                if (!skipMotionKeys) _motionBindings[track]?.ApplyKey(MotionKeyKind.Field, index >> 16, index & 0xFFFF);
                break;
        }
    }

    /// <summary>
    /// Cue values are stored as one number and converted by kind: any non-zero value is true for a
    /// bool, an int drops its fraction (2.9 becomes 2), and a trigger ignores the value.
    /// </summary>
    private static void ApplyCue(Animator animator, AnimatorCueData cue)
    {
        switch (cue.kind)
        {
            case AnimatorParameterType.Trigger: animator.SetTrigger(cue.parameter); break;
            case AnimatorParameterType.Bool: animator.SetBool(cue.parameter, cue.value != 0.0); break;
            case AnimatorParameterType.Int: animator.SetInteger(cue.parameter, (int)cue.value); break;
            case AnimatorParameterType.Float: animator.SetFloat(cue.parameter, (float)cue.value); break;
        }
    }
}
