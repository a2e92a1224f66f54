namespace Shiftwood.Engine;

/// <summary>
/// What posting a bank entry does. Most entries are sounds; a few names are switches the game
/// posts to act on other sounds (the end of a level, the pause menu, the drag volume).
/// </summary>
public enum SoundBehaviour
{
    /// <summary>A synthesised sound (or loop).</summary>
    Sound,
    /// <summary>Playing or stopping it stops every sound on the entry's buses.</summary>
    StopBuses,
    /// <summary>Playing or stopping it stops every instance of the entry's target events.</summary>
    StopEvents,
    /// <summary>Its pause and resume actions pause and resume every sound on the entry's buses.</summary>
    PauseBuses,
    /// <summary>Its set-volume action sets the volume of the target events instead of its own.</summary>
    SetVolumeOf,
    /// <summary>Its set-pitch action sets the pitch of the target events instead of its own.</summary>
    SetPitchOf,
}
