using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> (whole numbers only if
/// <see cref="WholeNumbers"/>) that the player drags. Pressing anywhere on it moves the handle there;
/// pressing the handle itself keeps the grip where it was taken. <see cref="OnValueChanged"/> runs every
/// time the value changes, from the pointer or from code (the volume sliders store the volume that way);
/// <see cref="SetValueWithoutNotify"/> only shows a value.
/// <para>
/// Drawing: the slider stretches <see cref="FillRect"/> from the start to the value and pins
/// <see cref="HandleRect"/> at the value by setting their anchors along its axis; the host draws them
/// as the images they are. The handle moves within its parent's rect (the fill within its parent's), so
/// margins are made with those parents.
/// </para>
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private UiEvent<float> _onValueChanged = new();

    [NonSerialized] private float _grip; // pixels between the pointer and the handle's centre along the axis

    [SerializeField] public RectTransform? FillRect { get; set; }
    [SerializeField] public RectTransform? HandleRect { get; set; }

    [SerializeField]
    public UiEvent<float> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new UiEvent<float>();
    }

    [SerializeField]
    public float Min
    {
        get => _min;
        set { _min = Finite(value, nameof(Min)); Reclamp(); }
    }

    [SerializeField]
    public float Max
    {
        get => _max;
        set { _max = Finite(value, nameof(Max)); Reclamp(); }
    }

    [SerializeField]
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Reclamp(); }
    }

    [SerializeField]
    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>Clamped to the range (and rounded, half to even, for whole numbers); a change runs <see cref="OnValueChanged"/>.</summary>
    [SerializeField]
    public float Value
    {
        get => _value;
        set => Set(Finite(value, nameof(Value)), notify: true);
    }

    /// <summary>Where the value lies in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => LowerBound == UpperBound ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, Finite(value, nameof(NormalizedValue)));
    }

    public void SetValueWithoutNotify(float value) => Set(Finite(value, nameof(SetValueWithoutNotify)), notify: false);

    private float LowerBound => MathF.Min(_min, _max);
    private float UpperBound => MathF.Max(_min, _max);

    private float ClampValue(float v)
    {
        v = Mathf.Clamp(v, LowerBound, UpperBound);
        return _wholeNumbers ? Mathf.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        // Scene data sets fields in file order; a value may come before its range, so it is kept as
        // given until the slider is live and only checked then, silently.
        if (!IsLive) { _value = value; return; }
        value = ClampValue(value);
        if (value == _value) { UpdateVisuals(); return; }
        _value = value;
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(value, this, nameof(OnValueChanged));
    }

    private void Reclamp()
    {
        if (IsLive) Set(_value, notify: true);
    }

    private float Finite(float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(what, $"{what} {v} on slider '{owner?.Name ?? "(unattached)"}' must be finite");
        return v;
    }

    internal override void SelectableEnabled()
    {
        _value = ClampValue(_value);
        UpdateVisuals();
    }

    private bool Vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect is { } fill && !fill.destroyed)
        {
            var lo = fill.AnchorMin;
            var hi = fill.AnchorMax;
            SetAxis(ref lo, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref hi, axis, Reversed ? 1f : n);
            fill.AnchorMin = lo;
            fill.AnchorMax = hi;
        }
        if (HandleRect is { } handle && !handle.destroyed)
        {
            var lo = handle.AnchorMin;
            var hi = handle.AnchorMax;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref lo, axis, at);
            SetAxis(ref hi, axis, at);
            handle.AnchorMin = lo;
            handle.AnchorMax = hi;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rect the value maps onto, in screen pixels: the handle's parent, else the fill's parent, else the slider.</summary>
    internal UiRect DragArea()
    {
        var area = HandleRect is { } h && !h.destroyed ? ParentRect(h) : null;
        area ??= FillRect is { } f && !f.destroyed ? ParentRect(f) : null;
        area ??= GetComponent<RectTransform>();
        return area?.ScreenRect ?? default;
    }

    private static RectTransform? ParentRect(RectTransform rt) => rt.Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Screen point of a value (the test driver drags to it).</summary>
    public Vector2 ScreenPointOf(float value)
    {
        var area = DragArea();
        float n = LowerBound == UpperBound ? 0f : Mathf.InverseLerp(_min, _max, Mathf.Clamp(value, LowerBound, UpperBound));
        if (Reversed) n = 1f - n;
        var c = area.Center;
        return Vertical ? new Vector2(c.X, area.Y + n * area.Height) : new Vector2(area.X + n * area.Width, c.Y);
    }

    internal void PointerDown(Vector2 screen)
    {
        _grip = 0f;
        if (HandleRect is { } h && !h.destroyed)
        {
            var r = h.ScreenRect;
            if (r.Contains(screen)) _grip = Along(screen, Vertical ? 1 : 0) - Along(r.Center, Vertical ? 1 : 0);
        }
        PointerDrag(screen);
    }

    internal void PointerDrag(Vector2 screen)
    {
        var area = DragArea();
        int axis = Vertical ? 1 : 0;
        float length = axis == 0 ? area.Width : area.Height;
        if (!(length > 0f)) return;
        float n = Mathf.Clamp01((Along(screen, axis) - _grip - Along(area.Min, axis)) / length);
        if (Reversed) n = 1f - n;
        Value = Mathf.Lerp(_min, _max, n);
    }
}
