namespace Shiftwood.Game;

/// <summary>
/// The calls the game makes to the platform's game service. Answers come through the callbacks,
/// possibly frames later; the game only logs them. <see cref="GameServices.current"/> holds the one in use.
/// </summary>
public interface IGameServiceAdapter
{
    bool IsSignedIn { get; }
    /// <summary>The signed-in player's name; empty when signed out.</summary>
    string UserName { get; }
    void SignIn(Action<bool> done);
    void LoadAchievements(Action<ServiceAchievement[]> done);
    /// <summary>Reports an achievement's completion in percent (100 unlocks it).</summary>
    void ReportProgress(string id, double percent, Action<bool> done);
    /// <summary>Adds steps to an incremental achievement; the service knows how many complete it.</summary>
    void IncrementAchievement(string id, int steps, Action<bool> done);
    void ShowAchievementsUI();
}
