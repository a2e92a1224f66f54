namespace Shiftwood.Game;

/// <summary>
/// On the desktop a key skips the start menu's intro as a tap or click does, so the hint under the
/// intro ("click or press a key") holds for the keyboard and the pad too. It sits beside the
/// <see cref="StartMenu"/> it drives and does nothing once the intro is over.
/// </summary>
public sealed class IntroSkipKey : Behaviour
{
    [NonSerialized] private StartMenu? _menu;

    protected override void Awake()
    {
        _menu = GetComponent<StartMenu>();
        if (_menu == null) Log.Warning("game.menu", $"IntroSkipKey on '{Name}' found no StartMenu beside it; keys skip nothing");
    }

    protected override void Update()
    {
        if (_menu != null && !_menu.introFinished && Input.AnyKeyDown) _menu.OnTap();
    }
}
