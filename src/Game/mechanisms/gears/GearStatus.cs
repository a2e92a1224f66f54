namespace Shiftwood.Game;

/// <summary>What a mill-drive gear touches, shown as its colour.</summary>
public enum GearStatus
{
    /// <summary>Touches a gear of the other kind: the assembly jams.</summary>
    Red = 0,
    /// <summary>Touches a gear of its own kind.</summary>
    Yellow = 1,
    /// <summary>Powered.</summary>
    Green = 2,
    /// <summary>No contact.</summary>
    Blue = 3,
}
