namespace Shiftwood.Engine;

/// <summary>The haptic pulses the game gives: a tick when a selection changes, and three strengths of impact.</summary>
public enum HapticPulse { SelectionChange, Light, Medium, Heavy }
