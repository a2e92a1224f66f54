namespace Shiftwood.Engine;

/// <summary>One achievement as the game service knows it: earned or not, and how far along (percent, and steps for an incremental one).</summary>
public readonly record struct AchievementState(string Id, string Title, bool Completed, double Percent, int Steps, int TotalSteps)
{
    public bool IsIncremental => TotalSteps > 0;
}
