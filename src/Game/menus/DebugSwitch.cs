namespace Shiftwood.Game;

/// <summary>The developer menus' debug toggle: the preference "debug" (1 on) and the game manager's flag move together.</summary>
public static class DebugSwitch
{
    public static void Set(bool on)
    {
        PlayerPrefs.SetInt(PrefKeys.Debug, on ? 1 : 0);
        if (GameManager.instance != null) GameManager.instance.debug = on;
    }
}
