namespace Shiftwood.Engine;

/// <summary>
/// Haptics of a computer without a vibration motor: every pulse is recorded (with the runtime's
/// real time) and raised as <see cref="Pulsed"/>, so the host can give a small visual nudge instead.
/// </summary>
public sealed class LocalHaptics : IHaptics
{
    private readonly List<(HapticPulse pulse, double time)> _pulses = new();

    /// <summary>Every pulse so far with the runtime's unscaled time in seconds.</summary>
    public IReadOnlyList<(HapticPulse pulse, double time)> Pulses => _pulses;

    public event Action<HapticPulse>? Pulsed;

    public void Pulse(HapticPulse pulse)
    {
        _pulses.Add((pulse, Runtime.Current?.unscaledTime ?? 0));
        try { Pulsed?.Invoke(pulse); }
        catch (Exception e) { Log.Exception("haptic pulse", e); }
    }

    public void Clear() => _pulses.Clear();
}
