namespace Shiftwood.Engine;

/// <summary>Which clock an animator runs on: scaled game time, or real time (UI that animates while the game is paused).</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
