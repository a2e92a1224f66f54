namespace Shiftwood.Engine;

/// <summary>
/// How a tween ended. Code that moves tiles checks it, so a killed move is never mistaken for an
/// arrival and a picture is never left between two cells by accident.
/// </summary>
public enum TweenEnd
{
    /// <summary>Not ended: waiting out its delay or running.</summary>
    None,
    /// <summary>Reached its end; the last update wrote the end value exactly.</summary>
    Completed,
    /// <summary>Killed by code (handle, id or target); the value stays where it was.</summary>
    Killed,
    /// <summary>Dropped because the object it animates was destroyed.</summary>
    TargetLost,
    /// <summary>Its setter or getter threw; the error was logged and the tween stopped.</summary>
    Failed,
    /// <summary>The handle is empty or so old that its tween object serves another tween now.</summary>
    Expired,
}
