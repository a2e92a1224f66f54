namespace Shiftwood.Game;

/// <summary>
/// What finishes a scene's puzzle, as its solution file declares it: <see cref="kind"/> says which
/// test ("path", "water", "laser", "gear", "robot", "frog", "already"), <see cref="from"/> and
/// <see cref="to"/> name the walker and the object it must reach, <see cref="target"/> names the
/// mechanism piece that must work.
/// </summary>
public sealed record SolutionGoal
{
    public string kind { get; init; } = "";
    public string? from { get; init; }
    public string? to { get; init; }
    public string? target { get; init; }
}
