namespace Shiftwood.Game;

/// <summary>What one step of a solution does with the player's hands, or what it waits for.</summary>
public enum SolutionActionKind
{
    /// <summary>A quick stroke starting on a tile, in one of the eight ways.</summary>
    Swipe,
    /// <summary>Press on a tile, move slowly a cell's length the given way, release.</summary>
    Drag,
    /// <summary>Press and release on a named object where the main camera shows it.</summary>
    Tap,
    /// <summary>Press and release on the tile that stands on a board cell.</summary>
    TapCell,
    /// <summary>Two fingers whose gap changes by some centimetres (positive spreads).</summary>
    Pinch,
    /// <summary>A key down one frame and up the next.</summary>
    Key,
    /// <summary>Seconds of game time with the hands still.</summary>
    Wait,
    /// <summary>Frames until a condition holds, failing after a timeout.</summary>
    Until,
}

/// <summary>The conditions an "until" step can wait for.</summary>
public enum SolutionCondition
{
    /// <summary>The hero ("Player") is not walking.</summary>
    HeroStill,
    /// <summary>No tile is moving.</summary>
    TilesStill,
    /// <summary>The named scene is the active one.</summary>
    Scene,
    /// <summary>The named object exists and is active.</summary>
    Object,
    /// <summary>A log line holding the text has been written since the replay prepared its profile (for a game already under way: at all).</summary>
    Log,
}

/// <summary>
/// One step of a solution, as its file says it. <see cref="Target"/> is the object or tile path
/// (tile steps) or the condition's argument (scene name, object path, log text); <see cref="Cell"/>
/// is (board number as in "Tiles0N", x, y). <see cref="Line"/> and <see cref="JsonPath"/> place the
/// step in its file for failure messages.
/// </summary>
public sealed record SolutionAction(SolutionActionKind Kind, int Line, string JsonPath)
{
    public string? Target { get; init; }
    public SwipeDirection Way { get; init; }
    public (int board, int x, int y) Cell { get; init; }
    /// <summary>Centimetres for a pinch.</summary>
    public float Amount { get; init; }
    public Key Key { get; init; }
    /// <summary>Seconds of game time: the wait of a "wait", the timeout of an "until".</summary>
    public double Seconds { get; init; }
    public SolutionCondition Condition { get; init; }

    /// <summary>Game seconds an "until" waits when its step gives no "timeout".</summary>
    public const double DefaultTimeout = 60;

    public override string ToString() => Kind switch
    {
        SolutionActionKind.Swipe or SolutionActionKind.Drag => $"{Kind.ToString().ToLowerInvariant()} {Target} {Way}",
        SolutionActionKind.Tap => $"tap {Target}",
        SolutionActionKind.TapCell => $"tapCell [{Cell.board}, {Cell.x}, {Cell.y}]",
        SolutionActionKind.Pinch => $"pinch {Amount}",
        SolutionActionKind.Key => $"key {Key}",
        SolutionActionKind.Wait => $"wait {Seconds}",
        _ => Target == null ? $"until {SolutionLoader.ConditionName(Condition)}" : $"until {SolutionLoader.ConditionName(Condition)} \"{Target}\"",
    };
}

/// <summary>One tile move of the shortest solution: the tile (board object/tile name) and the way it is swiped.</summary>
public sealed record SolutionMove(string Tile, SwipeDirection Way)
{
    public override string ToString() => $"{Tile} {Way}";
}
