namespace Shiftwood.Engine;

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/> on its object. The rules game code relies on:
/// <list type="bullet">
/// <item>It updates once per frame in the animate phase (after Update, sequences and tweens;
///   before LateUpdate), on scaled time or, in <see cref="AnimatorUpdateMode.UnscaledTime"/>, on
///   real time, so UI keeps animating at time scale 0.</item>
/// <item>At that update, the first transition whose conditions hold (transitions from any state
///   first, then the current state's, in file order) is taken at once: there is no blending, and
///   the new state is what <see cref="GetCurrentAnimatorStateInfo"/> reports from then on. Right
///   after <see cref="SetTrigger"/>, before the update, the old state is still reported; code in
///   Update sees the new state on the next frame, code in LateUpdate on the same frame. At most
///   one transition is taken per update.</item>
/// <item><see cref="Play"/> switches at once: the state is reported right away, and its entry
///   (events at the start time, keys up to it) happens at the next update.</item>
/// <item>A trigger stays set until a transition that tests it is taken, or it is reset.</item>
/// <item>Clip events fire in time order when the playhead reaches them: on every loop, and
///   events at the start time on entry. They call the named method on every behaviour of this
///   object; a missing receiver is warned about once.</item>
/// <item>Deactivating and re-activating the object restarts the animator in the default state
///   with every parameter at its default (so parameters set while the object is inactive are
///   lost). Disabling the animator freezes it where it is and it stops writing transforms;
///   enabling it again resumes. An animator that was disabled when its object went inactive
///   restarts too when both are back.</item>
/// <item>Unknown parameter names (or a parameter used as the wrong type) log a warning once per
///   name and change nothing.</item>
/// <item>Swapping <see cref="RuntimeAnimatorController"/> between an override set and its base
///   (or two sets of the same base) keeps the current state, its progress and the parameters;
///   swapping to an unrelated controller starts it afresh in its default state.</item>
/// </list>
/// </summary>
public sealed partial class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;

    // ---- runtime state (not copied by Instantiate; rebuilt from the controller) ----
    [NonSerialized] private RuntimeAnimatorController? _bound;
    [NonSerialized] private AnimatorController? _structure;
    [NonSerialized] private StateContent[]? _contents;
    [NonSerialized] private int[] _ints = [];
    [NonSerialized] private float[] _floats = [];
    [NonSerialized] private int _state = -1;
    [NonSerialized] private double _elapsed;        // seconds played in the current state, at its speed
    [NonSerialized] private bool _entryPending;
    [NonSerialized] private int _serial;             // grows whenever the current state is replaced
    [NonSerialized] private bool _needsReset;
    [NonSerialized] private MotionBinding?[] _bindings = [];
    [NonSerialized] private MessageBinding?[] _messages = [];
    [NonSerialized] private HashSet<string>? _warned;
    [NonSerialized] private AnimatorSystem? _system;

    /// <summary>The controller or override set played. Null plays nothing.</summary>
    [SerializeField]
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller) && ReferenceEquals(value, _bound)) return;
            _controller = value;
            Rebind(keepProgress: true);
        }
    }

    /// <summary>The same slot as <see cref="RuntimeAnimatorController"/>, typed for scenes that name a controller from content/animators.</summary>
    [SerializeField]
    public AnimatorController? Controller
    {
        get => _controller as AnimatorController;
        set => RuntimeAnimatorController = value;
    }

    /// <summary>The same slot, typed for scenes that start an animator on an override set from content/animator-overrides.</summary>
    [SerializeField]
    public AnimatorOverrideController? OverrideController
    {
        get => _controller as AnimatorOverrideController;
        set => RuntimeAnimatorController = value;
    }

    [SerializeField] public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies the playback speed of every state (0 holds the animator still; transitions are still taken).</summary>
    [SerializeField]
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Animator on '{NameForLog}': speed must be 0 or more (got {value})");
            _speed = value;
        }
    }
    private float _speed = 1f;

    /// <summary>Name of the current state, "" when none (debug overlay, logs).</summary>
    public string CurrentStateName
    {
        get
        {
            EnsureBound();
            return _state >= 0 ? _structure!.states[_state].Name : "";
        }
    }

    /// <summary>The current state of layer 0 (the only layer).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(GetCurrentAnimatorStateInfo));
        EnsureBound();
        if (_state < 0) return default;
        var s = _structure!.states[_state];
        var c = _contents![_state];
        float speed = MathF.Abs(s.Speed);
        return new AnimatorStateInfo(s, (float)(_elapsed / c.length), speed > 0f ? c.length / speed : c.length);
    }

    /// <summary>Always false: transitions are instantaneous.</summary>
    public bool IsInTransition(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(IsInTransition));
        return false;
    }

    public bool HasState(int layerIndex, string stateName)
    {
        CheckLayer(layerIndex, nameof(HasState));
        EnsureBound();
        return _structure?.stateIndex.ContainsKey(stateName) ?? false;
    }

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/> passes
    /// into it (0 = its start; for looping states 1.25 is a quarter into the second loop). Keys up
    /// to that point take effect, and events exactly there fire, at the next update; events before
    /// it do not. An unknown state logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        ThrowIfDestroyed(nameof(Play));
        if (layer != 0 && layer != -1) CheckLayer(layer, nameof(Play));
        EnsureBound();
        if (_structure == null)
        {
            WarnOnce("\0play", $"Animator on '{NameForLog}' has no controller; Play('{stateName}') does nothing");
            return;
        }
        if (!_structure.stateIndex.TryGetValue(stateName, out int index))
        {
            WarnOnce("\0state:" + stateName, $"Animator on '{NameForLog}': controller '{_bound!.Name}' has no state '{stateName}' (Play)");
            return;
        }
        if (float.IsNaN(normalizedTime) || normalizedTime < 0f) normalizedTime = 0f;
        EnterState(index, normalizedTime * _contents![index].length, deferEntry: true);
    }

    public void Play(string stateName) => Play(stateName, 0, 0f);

    private static void CheckLayer(int layer, string call)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), $"{call}: animators have one layer (0); layer {layer} asked");
    }

    private string NameForLog => owner?.Name ?? "?";

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        EnsureBound();
        if (_needsReset)
        {
            _needsReset = false;
            ResetToDefault();
        }
        _system ??= Runtime.Current?.GetSystem<AnimatorSystem>();
        _system?.animators.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.animators.Remove(this);
        // Leaving the active hierarchy (rather than being switched off) means a fresh start on return.
        if (owner != null && !owner.ActiveInHierarchy) _needsReset = true;
    }

    internal override void OwnerDeactivated() => _needsReset = true;

    // ---- controller binding ----

    /// <summary>Catches up with a controller set by field copy (Instantiate, the loader) rather than the property.</summary>
    private void EnsureBound()
    {
        if (!ReferenceEquals(_bound, _controller)) Rebind(keepProgress: false);
        else if (_bound != null && _structure == null && _bound.Structure != null) Rebind(keepProgress: false);
    }

    private void Rebind(bool keepProgress)
    {
        var next = _controller;
        var oldStructure = _structure;
        var oldContents = _contents;
        _bound = next;
        _structure = next?.Structure;
        _contents = next?.Contents;
        _serial++;
        _warned = null;
        if (_structure == null || _contents == null)
        {
            _state = -1;
            _bindings = [];
            _messages = [];
            if (next != null)
                WarnOnce("\0unlinked", $"Animator on '{NameForLog}': {next} has no states to play (an override set not linked to its base?)");
            return;
        }
        _bindings = new MotionBinding?[_structure.states.Length];
        _messages = new MessageBinding?[next!.MessageTable.Length];
        if (keepProgress && ReferenceEquals(oldStructure, _structure) && _state >= 0 && oldContents != null)
        {
            // Same states and parameters, other clips: carry on at the same point of the state.
            double passes = _elapsed / oldContents[_state].length;
            _elapsed = passes * _contents[_state].length;
            return;
        }
        _ints = new int[_structure.parameters.Length];
        _floats = new float[_structure.parameters.Length];
        ResetToDefault();
    }

    /// <summary>Default state from its start, every parameter at its default, every trigger unset.</summary>
    private void ResetToDefault()
    {
        var s = _structure;
        if (s == null) return;
        for (int i = 0; i < s.parameters.Length; i++)
        {
            var p = s.parameters[i];
            _ints[i] = p.Type switch
            {
                AnimatorParameterType.Bool => p.DefaultBool ? 1 : 0,
                AnimatorParameterType.Int => p.DefaultInt,
                _ => 0,
            };
            _floats[i] = p.Type == AnimatorParameterType.Float ? p.DefaultFloat : 0f;
        }
        EnterState(s.defaultState, 0.0, deferEntry: true);
    }

    private void EnterState(int index, double elapsed, bool deferEntry)
    {
        _state = index;
        _elapsed = elapsed;
        _entryPending = deferEntry;
        _serial++;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning("engine.animation", message);
    }
}
