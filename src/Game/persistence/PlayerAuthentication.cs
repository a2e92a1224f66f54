namespace Shiftwood.Game;

/// <summary>
/// Signs the player in to the game service when its scene starts. A success catches up the
/// achievements earned offline; a failure is only logged (the start menu's Achievements button
/// offers a manual sign-in).
/// </summary>
public sealed class PlayerAuthentication : Behaviour
{
    protected override void Start()
    {
        var service = Platform.GameService;
        service.SignIn(success =>
        {
            if (success)
            {
                Log.Info("game.achievements", "Authenticated " + service.LocalUserName);
                AchievementManager.Instance?.CheckOfflineAchievements();
            }
            else
            {
                Log.Info("game.achievements", "Failed to authenticate");
            }
        });
    }
}
