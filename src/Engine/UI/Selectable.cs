namespace Shiftwood.Engine;

/// <summary>
/// What the player works with the pointer: buttons, toggles and sliders. It can be switched off
/// (<see cref="Interactable"/>, or a canvas group above that is not interactable); then it still stops
/// the pointer but does nothing, and shows its disabled tint. Its state (<see cref="CurrentState"/>)
/// follows the pointers of the event system and tints <see cref="TargetGraphic"/> (the graphic on its
/// own object when none is set) over <see cref="ColorBlock.FadeDuration"/> real seconds, so it works
/// while the game is paused at time scale 0.
/// <para>
/// Hover: <see cref="PointerEntered"/> and <see cref="PointerExited"/> are raised when a pointer comes
/// onto the object or one of its children, and leaves; behaviours of the object may implement
/// <see cref="IPointerEnterHandler"/> and <see cref="IPointerExitHandler"/> instead.
/// </para>
/// </summary>
public abstract class Selectable : Behaviour
{
    private ColorBlock _colors = new();

    [SerializeField] public bool Interactable { get; set; } = true;

    [SerializeField] public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    [SerializeField]
    public ColorBlock Colors
    {
        get => _colors;
        set => _colors = value ?? new ColorBlock();
    }

    [SerializeField] public Graphic? TargetGraphic { get; set; }

    /// <summary>A pointer came onto this object (or a child of it).</summary>
    public event Action? PointerEntered;
    /// <summary>That pointer left again.</summary>
    public event Action? PointerExited;

    [NonSerialized] internal bool registered;
    [NonSerialized] private Graphic? _tinted;
    [NonSerialized] private Color _tintFrom, _tintTo;
    [NonSerialized] private float _tintElapsed;
    [NonSerialized] private bool _tintKnown;

    internal void RaisePointerEntered()
    {
        try { PointerEntered?.Invoke(); }
        catch (Exception e) { Lifecycle.LogHookException(this, nameof(PointerEntered), e); }
    }

    internal void RaisePointerExited()
    {
        try { PointerExited?.Invoke(); }
        catch (Exception e) { Lifecycle.LogHookException(this, nameof(PointerExited), e); }
    }

    /// <summary>Interactable itself, enabled on an active object, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            bool stop = false;
            foreach (var c in go.components)
            {
                if (c is not CanvasGroup g || c.destroyed || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>A pointer is over it (or over a child of it).</summary>
    public bool IsHovered => Runtime.Current?.FindSystem<EventSystem>()?.IsHovered(GameObject) ?? false;

    /// <summary>A pointer went down on it and is still down and on it.</summary>
    public bool IsPressed => Runtime.Current?.FindSystem<EventSystem>()?.IsPressed(GameObject) ?? false;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            var es = Runtime.Current?.FindSystem<EventSystem>();
            if (es == null || owner == null) return SelectionState.Normal;
            if (es.IsPressed(owner)) return SelectionState.Pressed;
            return es.IsHovered(owner) ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    private Graphic? ResolveTarget()
    {
        var g = TargetGraphic;
        if (g is not null && !g.destroyed) return g;
        return owner?.GetComponent<Graphic>();
    }

    internal override void FacilityEnabled(Runtime runtime)
    {
        runtime.GetSystem<EventSystem>().Register(this);
        _tintKnown = false;
        UpdateTint(0f);
        SelectableEnabled();
    }

    internal override void FacilityDisabled(Runtime runtime)
    {
        runtime.FindSystem<EventSystem>()?.Unregister(this);
        // Back to the resting look at once, so it comes back clean when shown again.
        if (Transition == SelectableTransition.ColorTint && ResolveTarget() is { } g) g.tint = _colors.For(SelectionState.Normal);
        _tintKnown = false;
    }

    /// <summary>Widget set-up when it comes on (sliders place their handle).</summary>
    internal virtual void SelectableEnabled() { }

    /// <summary>Moves the target's tint towards the colour of the current state; <paramref name="dt"/> in real seconds.</summary>
    internal void UpdateTint(float dt)
    {
        if (Transition != SelectableTransition.ColorTint) return;
        var g = ResolveTarget();
        if (g == null) return;
        var target = _colors.For(CurrentState);
        if (!_tintKnown || !ReferenceEquals(g, _tinted))
        {
            _tinted = g;
            g.tint = _tintFrom = _tintTo = target;
            _tintKnown = true;
            return;
        }
        if (target != _tintTo)
        {
            _tintFrom = g.tint;
            _tintTo = target;
            _tintElapsed = 0f;
        }
        if (g.tint == _tintTo) return;
        _tintElapsed += dt;
        float d = _colors.FadeDuration;
        float k = d > 0f ? Mathf.Clamp01(_tintElapsed / d) : 1f;
        g.tint = k >= 1f ? _tintTo : Color.LerpUnclamped(_tintFrom, _tintTo, k);
    }

    /// <summary>Values that scene data set directly are checked only once the object is live, so the order of fields in a file does not matter.</summary>
    internal bool IsLive => owner is { } go && go.IsLive;
}
