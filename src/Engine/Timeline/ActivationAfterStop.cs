namespace Shiftwood.Engine;

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum ActivationAfterStop
{
    /// <summary>As the track last set it.</summary>
    Leave,
    Active,
    Inactive,
    /// <summary>As it was when the timeline started playing.</summary>
    Revert,
}
