namespace Shiftwood.Engine;

/// <summary>Which phase of the frame advances a tween.</summary>
public enum TweenUpdate
{
    /// <summary>After Update, timed sequences and delayed calls, by the frame time.</summary>
    Normal,
    /// <summary>In every fixed step, after FixedUpdate and physics, by the fixed step (0.02 s).</summary>
    Fixed,
    /// <summary>After LateUpdate, by the frame time (cameras that follow what moved this frame).</summary>
    Late,
}
