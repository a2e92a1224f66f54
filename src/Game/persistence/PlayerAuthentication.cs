namespace Shiftwood.Game;

/// <summary>
/// Signs the player in to the game service when the game starts (it lives with the game manager,
/// which the splash creates). A success catches up the achievements earned offline; a failure is
/// only logged (the start menu's Achievements button offers a manual sign-in). Either outcome is
/// also the splash's sign-in hook, for a splash set to wait for it.
/// </summary>
public sealed class PlayerAuthentication : Behaviour
{
    protected override void Start()
    {
        var service = Platform.GameService;
        service.SignIn(success =>
        {
            var splash = FindObjectOfType<SplashScreen>();
            if (success)
            {
                Log.Info("game.achievements", "Authenticated " + service.LocalUserName);
                // The manager sits before this component on the same object, so it has started.
                if (AchievementManager.Instance is { } manager) manager.CheckOfflineAchievements();
                else Log.Warning("game.achievements", $"PlayerAuthentication on '{Name}' found no AchievementManager; achievements earned offline wait for the next sign-in");
                splash?.PlayerAuthenticated();
            }
            else
            {
                Log.Info("game.achievements", "Failed to authenticate");
                splash?.FailedAuthentication("Failed to authenticate");
            }
        });
    }
}
