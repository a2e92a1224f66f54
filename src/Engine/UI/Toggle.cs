namespace Shiftwood.Engine;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>. <see cref="Graphic"/> (the check mark) is shown
/// only while on. <see cref="OnValueChanged"/> runs whenever the state changes, from a click or from
/// code; <see cref="SetIsOnWithoutNotify"/> changes it silently (to show a stored setting).
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;
    private UiEvent<bool> _onValueChanged = new();

    [SerializeField] public Graphic? Graphic { get; set; }

    [SerializeField]
    public UiEvent<bool> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new UiEvent<bool>();
    }

    [SerializeField]
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: IsLive);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) _onValueChanged.Invoke(value, this, nameof(OnValueChanged));
    }

    private void ShowGraphic()
    {
        if (Graphic is { } g && !g.destroyed) g.Enabled = _isOn;
    }

    internal override void SelectableEnabled() => ShowGraphic();

    internal void InvokeClick() => IsOn = !_isOn;
}
