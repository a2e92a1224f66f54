namespace Shiftwood.Game;

/// <summary>
/// What finishes a scene's puzzle, as its solution file declares it: <see cref="Kind"/> says which
/// test ("path", "water", "laser", "gear", "robot", "frog", "already"), <see cref="From"/> and
/// <see cref="To"/> name the walker and the object it must reach, <see cref="Target"/> names the
/// mechanism piece that must work.
/// </summary>
public sealed record SolutionGoal(string Kind, string? From = null, string? To = null, string? Target = null);
