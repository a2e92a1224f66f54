namespace Shiftwood.Engine;

/// <summary>What a state change does to the target graphic: tint it, or nothing (animated buttons do their own).</summary>
public enum SelectableTransition { None, ColorTint }
