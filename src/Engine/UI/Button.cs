namespace Shiftwood.Engine;

/// <summary>
/// A button: a click (press and release on it, see <see cref="EventSystem"/>) runs <see cref="OnClick"/>
/// while it is interactable. During the click, <see cref="Current"/> is this button and
/// <see cref="EventSystem.CurrentSelected"/> its object, so one handler shared by many buttons can tell
/// which was pressed (the save slot list reads the slot number from the pressed button's parent name).
/// </summary>
public sealed class Button : Selectable
{
    private UiEvent _onClick = new();

    [SerializeField]
    public UiEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new UiEvent();
    }

    /// <summary>The button whose click is being handled right now; null outside a click.</summary>
    public static Button? Current => Runtime.Current?.FindSystem<EventSystem>()?.clickingButton;

    /// <summary>
    /// Clicks it from code (keyboard or remote navigation): only when it is interactable and active;
    /// it becomes the selected object as a pointer click would make it.
    /// </summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        var es = (Runtime.Current ?? throw new InvalidOperationException($"Click on button '{Name}' with no runtime running")).GetSystem<EventSystem>();
        es.SetSelected(GameObject);
        InvokeClick(es);
        return true;
    }

    internal void InvokeClick(EventSystem es)
    {
        var previous = es.clickingButton;
        es.clickingButton = this;
        try { _onClick.Invoke(this, nameof(OnClick)); }
        finally { es.clickingButton = previous; }
    }
}
