namespace Shiftwood.Engine;

/// <summary>Where a finger is in its life, as seen by one frame.</summary>
public enum TouchPhase
{
    /// <summary>Put down since the last frame (its delta is zero).</summary>
    Began,
    /// <summary>Moved since the last frame.</summary>
    Moved,
    /// <summary>Held without moving.</summary>
    Stationary,
    /// <summary>Lifted; reported for this one frame.</summary>
    Ended,
    /// <summary>Taken away by the system (focus lost); reported for this one frame, never a gesture.</summary>
    Canceled,
}
