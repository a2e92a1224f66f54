namespace Shiftwood.Game;

/// <summary>One achievement as the game service shows it to the player.</summary>
public readonly record struct ServiceAchievement(string id, bool completed);
