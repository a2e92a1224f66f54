namespace Shiftwood.Game;

/// <summary>The game's own record of one achievement, stored in the save file under "AllAchievements".</summary>
[Serializable]
public sealed class AchievementSave
{
    /// <summary>The game service's identifier.</summary>
    public string achievementID = "";
    /// <summary>Percent complete as counted here; 100 or more means earned.</summary>
    public int progress;
    /// <summary>Reported to the game service at least once (whatever it answered).</summary>
    public bool android;
}
