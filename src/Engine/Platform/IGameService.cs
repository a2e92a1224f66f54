namespace Shiftwood.Engine;

/// <summary>
/// The platform's game service: the player's account and achievements. Every call answers
/// through its callback (which may come at once or later, so callers must not assume either);
/// failures (not signed in, no network, a refused report) answer false and are never thrown.
/// </summary>
public interface IGameService
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's name; empty while nobody is signed in.</summary>
    string LocalUserName { get; }

    void SignIn(Action<bool>? onDone);

    /// <summary>Every achievement of the game with its state; an empty list when it cannot be loaded.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementState>>? onLoaded);

    /// <summary>Reports progress in percent (100 earns a one-shot achievement). Progress never goes back.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? onDone);

    /// <summary>Adds steps to an incremental achievement; it is earned when its steps are all done.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool>? onDone);

    /// <summary>Shows the service's achievements screen (for the local service, the game's own page).</summary>
    void ShowAchievementsUI();
}
