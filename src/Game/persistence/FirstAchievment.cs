namespace Shiftwood.Game;

/// <summary>Trigger of the first lesson: the hero walking in earns "fast learner".</summary>
public sealed class FirstAchievment : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == "Player")
            AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_fast_learner, false, 0);
    }
}
