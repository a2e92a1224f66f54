namespace Shiftwood.Game;

/// <summary>A replay that cannot go on: the message names the file, line and step, and what was waited for.</summary>
public sealed class SolutionReplayException(string message) : Exception(message);
