namespace Shiftwood.Engine;

/// <summary>
/// The clock a director plays on. On <see cref="GameTime"/> a timeline stands still while the time
/// scale is 0 (a paused game pauses its cinematics); <see cref="UnscaledGameTime"/> runs on real
/// time regardless (menus).
/// </summary>
public enum DirectorUpdateMode { GameTime, UnscaledGameTime }
