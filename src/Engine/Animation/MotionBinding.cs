using System.Numerics;

namespace Shiftwood.Engine;

internal enum MotionKeyKind : byte { Activation, Field }

/// <summary>
/// A <see cref="Motion"/> tied to one object: the transforms, objects and component members its
/// tracks drive, looked up once (and again only when a target is missing or destroyed), so a
/// frame of sampling allocates nothing. Each animator keeps one per state it has entered;
/// each director one per motion track.
/// </summary>
internal sealed class MotionBinding
{
    private readonly Motion _motion;
    private readonly Transform _root;
    private readonly string _context;
    private readonly Transform?[] _transforms;
    // A UI object's place is its anchored position (its Transform position does not move it), so a
    // position track on one writes x and y there; null for objects outside a canvas.
    private readonly RectTransform?[] _rects;
    private readonly GameObject?[] _activationTargets;
    private readonly Component?[] _fieldOwners;
    private readonly Action<object, double>?[] _fieldSetters;
    private readonly bool[] _warnedTransform, _warnedActivation, _warnedField;

    public MotionBinding(Motion motion, Transform root, string context)
    {
        _motion = motion;
        _root = root;
        _context = context;
        _transforms = new Transform?[motion.transforms.Length];
        _rects = new RectTransform?[motion.transforms.Length];
        _activationTargets = new GameObject?[motion.activations.Length];
        _fieldOwners = new Component?[motion.fields.Length];
        _fieldSetters = new Action<object, double>?[motion.fields.Length];
        _warnedTransform = new bool[_transforms.Length];
        _warnedActivation = new bool[_activationTargets.Length];
        _warnedField = new bool[_fieldOwners.Length];
    }

    public Motion Motion => _motion;

    /// <summary>The object the paths start from is gone (a timeline then looks it up again).</summary>
    public bool RootDestroyed => _root.destroyed;

    private Transform? Find(string path) => path.Length == 0 ? _root : _root.Find(path);

    /// <summary>Looks up every target that is missing or destroyed; a target still absent is warned about once.</summary>
    public void Resolve()
    {
        var m = _motion;
        for (int i = 0; i < _transforms.Length; i++)
        {
            if (_transforms[i] is { destroyed: false }) continue;
            _transforms[i] = Find(m.transforms[i].path);
            _rects[i] = _transforms[i]?.GameObject.GetComponent<RectTransform>();
            if (_transforms[i] == null && !_warnedTransform[i])
            {
                _warnedTransform[i] = true;
                Log.Warning("engine.animation", $"{_context}: no object at path '{m.transforms[i].path}' to move");
            }
        }
        for (int i = 0; i < _activationTargets.Length; i++)
        {
            if (_activationTargets[i] is { destroyed: false }) continue;
            _activationTargets[i] = Find(m.activations[i].path)?.GameObject;
            if (_activationTargets[i] == null && !_warnedActivation[i])
            {
                _warnedActivation[i] = true;
                Log.Warning("engine.animation", $"{_context}: no object at path '{m.activations[i].path}' to switch on or off");
            }
        }
        for (int i = 0; i < _fieldOwners.Length; i++)
        {
            if (_fieldOwners[i] is { destroyed: false }) continue;
            var f = m.fields[i];
            var target = Find(f.path);
            _fieldOwners[i] = target == null ? null : AnimatedMember.FindOwner(target.GameObject, f.component, f.field, out _fieldSetters[i]);
            if (_fieldOwners[i] == null && !_warnedField[i])
            {
                _warnedField[i] = true;
                var where = f.path.Length == 0 ? "" : $" at '{f.path}'";
                var who = f.component == null ? "no component" : $"no {f.component}";
                Log.Warning("engine.animation", $"{_context}: {who}{where} has a writable number or bool '{f.field}'");
            }
        }
    }

    /// <summary>Writes every curve at playhead <paramref name="t"/> (seconds).</summary>
    public void Sample(float t)
    {
        var tracks = _motion.transforms;
        for (int i = 0; i < tracks.Length; i++)
        {
            var tr = _transforms[i];
            if (tr == null || tr.destroyed) continue;
            var track = tracks[i];
            if (!track.position.IsEmpty && _rects[i] is { destroyed: false } rect)
            {
                var at = rect.AnchoredPosition;
                var p = track.position.Evaluate(t, new Vector3(at.X, at.Y, 0f));
                rect.AnchoredPosition = new Vector2(p.X, p.Y);
            }
            else if (!track.position.IsEmpty)
                tr.LocalPosition = track.position.IsFull ? track.position.Evaluate(t, default) : track.position.Evaluate(t, tr.LocalPosition);
            if (!track.rotation.IsEmpty)
            {
                var euler = track.rotation.IsFull ? track.rotation.Evaluate(t, default) : track.rotation.Evaluate(t, tr.LocalEulerAngles);
                tr.LocalRotation = Quat.Euler(euler);
            }
            if (!track.scale.IsEmpty)
                tr.LocalScale = track.scale.IsFull ? track.scale.Evaluate(t, default) : track.scale.Evaluate(t, tr.LocalScale);
        }
        var fields = _motion.fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var curve = fields[i].curve;
            if (curve == null) continue;
            var owner = _fieldOwners[i];
            if (owner == null || owner.destroyed) continue;
            _fieldSetters[i]!(owner, curve.Evaluate(t));
        }
    }

    public void ApplyKey(MotionKeyKind kind, int track, int key)
    {
        if (kind == MotionKeyKind.Activation)
        {
            var go = _activationTargets[track];
            if (go != null && !go.destroyed && !go.IsDestroyPending) go.SetActive(_motion.activations[track].values[key]);
        }
        else
        {
            var owner = _fieldOwners[track];
            if (owner != null && !owner.destroyed) _fieldSetters[track]!(owner, _motion.fields[track].values[key]);
        }
    }

    /// <summary>
    /// Puts every activation and field key track in the state its latest reached key gives at
    /// playhead <paramref name="p"/> (a jump into the middle of a state or a timeline). Playing in
    /// reverse, keys are reached from the end; <paramref name="wrapped"/> says a loop has gone round
    /// at least once, so a track not yet reached in this pass keeps its value from the last pass.
    /// </summary>
    public void ApplyStateAt(float p, bool reverse, bool wrapped)
    {
        var acts = _motion.activations;
        for (int i = 0; i < acts.Length; i++)
        {
            int k = KeyAt(acts[i].times, p, reverse, wrapped);
            if (k >= 0) ApplyKey(MotionKeyKind.Activation, i, k);
        }
        var fields = _motion.fields;
        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i].curve != null) continue;
            int k = KeyAt(fields[i].times, p, reverse, wrapped);
            if (k >= 0) ApplyKey(MotionKeyKind.Field, i, k);
        }
    }

    private static int KeyAt(float[] times, float p, bool reverse, bool wrapped)
    {
        int n = times.Length;
        if (n == 0) return -1;
        if (!reverse)
        {
            int found = -1;
            for (int i = 0; i < n && times[i] <= p; i++) found = i;
            return found >= 0 ? found : wrapped ? n - 1 : -1;
        }
        for (int i = 0; i < n; i++)
            if (times[i] >= p) return i;
        return wrapped ? 0 : -1;
    }
}
