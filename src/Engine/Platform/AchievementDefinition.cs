namespace Shiftwood.Engine;

/// <summary>
/// An achievement the game service offers: its identifier, a title for the achievements screen,
/// and for an incremental achievement the number of steps that earn it (0 for a one-shot).
/// </summary>
public sealed record AchievementDefinition
{
    public AchievementDefinition(string id, int totalSteps = 0, string? title = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentOutOfRangeException.ThrowIfNegative(totalSteps);
        Id = id;
        TotalSteps = totalSteps;
        Title = string.IsNullOrEmpty(title) ? id : title;
    }

    public string Id { get; }
    public int TotalSteps { get; }
    public string Title { get; }
    public bool IsIncremental => TotalSteps > 0;

    public static AchievementDefinition OneShot(string id, string? title = null) => new(id, 0, title);
    public static AchievementDefinition Incremental(string id, int totalSteps, string? title = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(totalSteps, 1);
        return new(id, totalSteps, title);
    }
}
