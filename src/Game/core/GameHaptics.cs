namespace Shiftwood.Game;

/// <summary>
/// The game's one way to a haptic pulse: pulses are given only while the player keeps haptics on
/// ("HapticOn" is 0). Tile arrivals give <see cref="HapticPulse.SelectionChange"/>, taking hold of a
/// tile or settling a lever <see cref="HapticPulse.Light"/>.
/// </summary>
public static class GameHaptics
{
    /// <summary>Gives one pulse if haptics are on; returns whether it did.</summary>
    public static bool Pulse(HapticPulse kind)
    {
        if (!PrefKeys.HapticsOn) return false;
        Platform.Haptics.Pulse(kind);
        return true;
    }
}
