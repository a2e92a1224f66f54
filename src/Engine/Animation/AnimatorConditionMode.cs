namespace Shiftwood.Engine;

/// <summary>
/// How a transition condition tests its parameter: <see cref="Set"/> for triggers, <see cref="True"/>
/// and <see cref="False"/> for bools, the comparisons for ints and floats.
/// </summary>
public enum AnimatorConditionMode { Set, True, False, Equals, NotEqual, Greater, Less }
