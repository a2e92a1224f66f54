namespace Shiftwood.Engine;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays forwards, then backwards, then forwards…</summary>
    Yoyo,
    /// <summary>Each round continues from where the last one ended, by the same change (tweens only).</summary>
    Incremental,
}
