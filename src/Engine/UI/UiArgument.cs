namespace Shiftwood.Engine;

/// <summary>
/// The argument a scene-bound call passes. <see cref="None"/> calls a method without parameters; on an
/// event that carries a value (a slider's float, a toggle's bool) it passes that value to a method
/// that takes one of its type, and falls back to a method without parameters.
/// </summary>
public enum UiArgument { None, Int, Float, Bool, String }
