namespace Shiftwood.Engine;

/// <summary>Haptic feedback. The game itself only pulses while the player's "HapticOn" setting is 0.</summary>
public interface IHaptics
{
    void Pulse(HapticPulse pulse);
}
