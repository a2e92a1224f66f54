namespace Shiftwood.Game;

/// <summary>
/// Which game service the game talks to. The host sets it at start-up; until then, and in tests
/// that do not set one, the game is offline: sign-in and reports fail and are only logged, and the
/// local achievement records carry the progress until a later sign-in catches up.
/// </summary>
public static class GameServices
{
    public static IGameServiceAdapter current = new OfflineGameService();

    internal static void ResetForTests() => current = new OfflineGameService();

    private sealed class OfflineGameService : IGameServiceAdapter
    {
        public bool IsSignedIn => false;
        public string UserName => "";
        public void SignIn(Action<bool> done) => done(false);
        public void LoadAchievements(Action<ServiceAchievement[]> done) => done([]);
        public void ReportProgress(string id, double percent, Action<bool> done) => done(false);
        public void IncrementAchievement(string id, int steps, Action<bool> done) => done(false);
        public void ShowAchievementsUI() => Log.Info("game.achievements", "no game service to show achievements");
    }
}
