namespace Shiftwood.Game;

/// <summary>The two haptic pulses the game gives.</summary>
public enum HapticPulse
{
    /// <summary>A tile has arrived on its new cell.</summary>
    Selection,
    /// <summary>A drag took hold of a tile, a twist lever settled.</summary>
    LightImpact,
}

/// <summary>
/// The game's one way to a haptic pulse. It gives pulses only while the player keeps haptics on
/// ("HapticOn" is 0) and keeps the last pulses so tests and the state dump can see them; the
/// platform's motor is reached through <see cref="Motor"/>, which the platform services set.
/// </summary>
public static class GameHaptics
{
    /// <summary>The device's pulse, when the platform offers one.</summary>
    public static Action<HapticPulse>? Motor;

    private static readonly List<HapticPulse> _given = new(16);

    /// <summary>Pulses given since the last reset (at most 64 kept, oldest dropped).</summary>
    public static IReadOnlyList<HapticPulse> Given => _given;

    /// <summary>Gives one pulse if haptics are on; returns whether it did.</summary>
    public static bool Pulse(HapticPulse kind)
    {
        if (!PrefKeys.HapticsOn) return false;
        if (_given.Count == 64) _given.RemoveAt(0);
        _given.Add(kind);
        Motor?.Invoke(kind);
        return true;
    }

    internal static void ResetForTests()
    {
        _given.Clear();
        Motor = null;
    }
}
