namespace Shiftwood.Game;

/// <summary>
/// What a scene's shortest-solution search looks for, as the solution file declares it. The game's
/// own code evaluates it (navigation over the walk surfaces, the mechanisms' state); this record only
/// names the objects. <see cref="From"/> and <see cref="To"/> serve "path"; <see cref="Target"/>
/// serves "water", "laser", "gear" and "train" (the locomotive whose next stage must be joined);
/// "robot", "frog" and "already" need no names.
/// </summary>
public sealed record SolutionGoal(string Kind, string? From = null, string? To = null, string? Target = null)
{
    public const string Path = "path";
    public const string Water = "water";
    public const string Laser = "laser";
    public const string Gear = "gear";
    public const string Train = "train";
    public const string Robot = "robot";
    public const string Frog = "frog";
    public const string Already = "already";

    /// <summary>Every kind a solution may declare; a new kind of goal is added here, with the names it needs in <see cref="Needs"/>.</summary>
    public static readonly string[] Kinds = [Path, Water, Laser, Gear, Train, Robot, Frog, Already];

    /// <summary>The goal's keys a kind requires ("from", "to", "target").</summary>
    public static string[] Needs(string kind) => kind switch
    {
        Path => ["from", "to"],
        Water or Laser or Gear or Train => ["target"],
        _ => [],
    };
}
