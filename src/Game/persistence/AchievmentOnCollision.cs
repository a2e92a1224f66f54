namespace Shiftwood.Game;

/// <summary>A trigger placed in a level for one achievement, earned when the hero walks in.</summary>
public sealed class AchievmentOnCollision : Behaviour
{
    /// <summary>The identifier granted here (set in the level).</summary>
    public string achievmentIDAndroid = "";
    /// <summary>The other platform's identifier; kept with the level data, not read on this one.</summary>
    public string achievmentID = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != "Player") return;
        if (string.IsNullOrEmpty(achievmentIDAndroid))
        {
            Log.Warning("game.achievements", $"'{Name}' has no achievement set");
            return;
        }
        AchievementManager.ReportAchievmentAndroid(achievmentIDAndroid, false, 0);
    }
}
