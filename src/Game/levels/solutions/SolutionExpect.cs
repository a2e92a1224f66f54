namespace Shiftwood.Game;

/// <summary>What holds after a solution's last step: the active scene and save slot fields. The log must also hold no warning and no error.</summary>
public sealed record SolutionExpect(string? Scene, IReadOnlyDictionary<string, SlotValue> Slot);
