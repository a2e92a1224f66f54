namespace Shiftwood.Engine;

/// <summary>Limits a look-at turn: <see cref="Y"/> turns about the vertical axis only (characters stay upright).</summary>
public enum AxisConstraint { None, Y }
