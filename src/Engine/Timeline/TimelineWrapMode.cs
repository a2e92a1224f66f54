namespace Shiftwood.Engine;

/// <summary>What a timeline does when it reaches its end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stays on its last moment, still playing, until stopped (openings that leave the scene set up).</summary>
    Hold,
    /// <summary>Stops: its tracks take their after-stop state and the director raises <see cref="PlayableDirector.Stopped"/>.</summary>
    None,
    /// <summary>Starts over; signals and cues fire again on every pass.</summary>
    Loop,
}
