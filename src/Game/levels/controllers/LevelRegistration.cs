namespace Shiftwood.Game;

/// <summary>How a level controller treats the preference "currentLevel" when its scene starts.</summary>
public enum StageWrite
{
    /// <summary>The level leaves "currentLevel" alone.</summary>
    None,
    /// <summary>Raised to the stage number when it is lower, so a revisit never lowers it.</summary>
    Raise,
    /// <summary>Set to the number outright (the prologue, the first level, and two chapter starts).</summary>
    Set,
}

/// <summary>
/// What one level controller records when its scene starts: the stage it writes to "currentLevel"
/// (10 × chapter + stage; chapter 7 counts 47 to 50), whether it raises the slot's mid-level
/// checkpoint to that stage, the scene the player resumes from ("lastLevelName" and the slot's last
/// level), and whether the water channels should check their flow.
/// </summary>
public sealed record LevelRegistration
{
    public StageWrite StageWrite { get; init; }
    /// <summary>The value "currentLevel" is raised or set to (and the checkpoint is raised to).</summary>
    public int Stage { get; init; }
    /// <summary>The slot's checkpoint is raised to <see cref="Stage"/> when it is lower.</summary>
    public bool RaisesMidLevel { get; init; }
    /// <summary>False: neither "lastLevelName" nor the slot's last level is written.</summary>
    public bool WritesResumeScene { get; init; }
    /// <summary>The fixed scene to resume from; null resumes from the active scene.</summary>
    public string? ResumeScene { get; init; }
    /// <summary>The level has water: the game manager's <c>checkWater</c> is set.</summary>
    public bool ChecksWater { get; init; }

    /// <summary>Nothing is recorded (levels whose whole start is their own sequence).</summary>
    public static readonly LevelRegistration Nothing = new();

    /// <summary>"currentLevel" raised to <paramref name="stage"/>; the player resumes from this scene.</summary>
    public static LevelRegistration RaiseTo(int stage) =>
        new() { StageWrite = StageWrite.Raise, Stage = stage, WritesResumeScene = true };

    /// <summary>"currentLevel" set to <paramref name="value"/> outright; no resume scene is written.</summary>
    public static LevelRegistration SetTo(int value) => new() { StageWrite = StageWrite.Set, Stage = value };

    /// <summary>The player resumes from <paramref name="scene"/>, an earlier stage of the same chapter.</summary>
    public LevelRegistration ResumingAt(string scene) => this with { WritesResumeScene = true, ResumeScene = scene };

    public LevelRegistration ResumingHere() => this with { WritesResumeScene = true, ResumeScene = null };

    public LevelRegistration WithMidLevel() => this with { RaisesMidLevel = true };

    public LevelRegistration WithWater() => this with { ChecksWater = true };
}
