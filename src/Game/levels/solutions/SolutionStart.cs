namespace Shiftwood.Game;

/// <summary>How a replay reaches the solution's scene.</summary>
public enum SolutionVia
{
    /// <summary>A fresh profile whose slot opens the scene's map marker; the player taps the marker on "Level_map".</summary>
    Map,
    /// <summary>The slot state of <see cref="SolutionStart.Slot"/> is written as the map would have written it, then the scene loads by name.</summary>
    Direct,
    /// <summary>A fresh profile at the first scene of the build order.</summary>
    Boot,
}

/// <summary>Where a replay starts: the way in, and for <see cref="SolutionVia.Direct"/> the save slot fields written first.</summary>
public sealed record SolutionStart(SolutionVia Via, IReadOnlyDictionary<string, SlotValue> Slot);
