namespace Shiftwood.Engine;

/// <summary>
/// The clock a video plays on. By default a video runs on real time, like a film, even while
/// the game is paused; <see cref="GameTime"/> makes it follow the time scale.
/// </summary>
public enum VideoTimeUpdateMode { UnscaledGameTime, GameTime }
