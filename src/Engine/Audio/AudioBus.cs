namespace Shiftwood.Engine;

/// <summary>
/// The mixer group a sound plays on. The host gives each bus its own level from the bank; the
/// in-game menu pauses the game buses while UI sounds go on.
/// </summary>
public enum AudioBus { Music, Ambience, Effects, UI }
