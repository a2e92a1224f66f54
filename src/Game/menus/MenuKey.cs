namespace Shiftwood.Game;

/// <summary>
/// Esc on the desktop, and the game pad's Start button, do what the corner button and the back
/// button do: they open the pause menu and close it again. It sits next to the <see cref="InGameMenu"/> it drives. While a confirmation
/// panel asks whether to leave, Esc is the cautious answer, No, as it is in any desktop dialog: it
/// brings the column back and never leaves the level.
/// </summary>
public sealed class MenuKey : Behaviour
{
    [NonSerialized] private InGameMenu? _menu;

    protected override void Start() => _menu = GetComponent<InGameMenu>();

    protected override void Update()
    {
        if (_menu == null || !(Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.GamepadStart))) return;
        if (!_menu.menuClicked)
        {
            // Within 0.2 s of a close menuOpen is still set, and the menu ignores this, as it does a tap.
            _menu.OnBtnOpenMenu();
            return;
        }
        if (Asking(_menu.exitLevelPanel)) _menu.ExitConfirm(false);
        else if (Asking(_menu.exitMainMenuPanel)) _menu.ExitToMenuConfirm(false);
        else _menu.OnBtnBack();
    }

    private static bool Asking(GameObject? panel) => panel != null && panel.ActiveSelf;
}
