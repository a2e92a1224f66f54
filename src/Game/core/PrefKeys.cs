namespace Shiftwood.Game;

/// <summary>
/// Every preference key of the game, spelled as the store holds them (including "LangaugeCount").
/// A missing key reads as 0, 0.0 or the empty text.
/// </summary>
public static class PrefKeys
{
    /// <summary>int: 0 until the player once reached the start menu, the map or the end of the opening level.</summary>
    public const string FirstTime = "firstTime";
    /// <summary>int: older mute switch (1 muted, 0 not); −1 once turned into <see cref="Volume"/>.</summary>
    public const string SoundOff = "SoundOff";
    /// <summary>float 0..1: master volume of the audio listener.</summary>
    public const string Volume = "Volume";
    /// <summary>int: haptic pulses, 0 on, 1 off.</summary>
    public const string HapticOn = "HapticOn";
    /// <summary>int: decorative rabbits, 0 shown, 1 hidden.</summary>
    public const string Rabbits = "Rabbits";
    /// <summary>int: notifications, 1 on, 0 off.</summary>
    public const string NotificationOn = "NotificationOn";
    /// <summary>text: the current language's table name.</summary>
    public const string CurrentLan = "CurrentLan";
    /// <summary>int 0..13: index of the current language in the menus' list (13 is Arabic).</summary>
    public const string LangaugeCount = "LangaugeCount";
    /// <summary>int: how far the player has come on the world map.</summary>
    public const string LevelProgress = "LevelProgress";
    /// <summary>int: 1 while a newly reached level still has to show its unlock on the map.</summary>
    public const string IsLevelUnlock = "IsLevelUnlock";
    /// <summary>int: number of the level scene entered last.</summary>
    public const string CurrentLevel = "currentLevel";
    /// <summary>text: scene name of the level to return to.</summary>
    public const string LastLevelName = "lastLevelName";
    /// <summary>int: 1 once the store-review prompt was shown.</summary>
    public const string RequestedReview = "RequestedReview";
    /// <summary>int: debug display switch.</summary>
    public const string Debug = "debug";
    /// <summary>text: copy of the save document.</summary>
    public const string SaveData = "SaveData";
    /// <summary>int: number of the selected save slot.</summary>
    public const string LocalSelectedSlot = "LocalSelectedSlot";
    /// <summary>int: written by the chapter-3 lift ride (32); not read by the game itself.</summary>
    public const string Save = "Save";

    /// <summary>int: width of the desktop window in pixels, as the player left it while windowed (the host's).</summary>
    public const string WindowWidth = "WindowWidth";
    /// <summary>int: height of the desktop window in pixels (the host's).</summary>
    public const string WindowHeight = "WindowHeight";
    /// <summary>int: 1 while the desktop window is full screen, 0 windowed (the host's).</summary>
    public const string FullScreen = "FullScreen";

    /// <summary>Haptic pulses are given only while "HapticOn" is 0.</summary>
    public static bool HapticsOn => PlayerPrefs.GetInt(HapticOn) == 0;
}
