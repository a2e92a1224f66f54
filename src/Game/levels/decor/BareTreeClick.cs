/*
 * Plays a sound on every Bloom call, but grows the leaves and reports the achievement only while
 * treeBare is true, which the first such call clears.
 */
namespace Shiftwood.Game;

/// <summary>A bare tree that bursts into leaves the first time it is tapped.</summary>
public sealed class BareTreeClick : Behaviour
{
    public bool treeBare = true;
    public List<GameObject> leaves = new();

    public void Bloom()
    {
        AudioEvents.Post("TreeMagicNoFlower", GameObject);
        if (!treeBare) return;
        for (int i = 0; i < leaves.Count; i++)
        {
            var leaf = leaves[i];
            if (leaf == null) continue;
            // Random size and delay stagger the leaves; the latest ends at about 0.3 + 0.7 = 1.0
            // s.
            leaf.Transform.Scale(Random.Range(0.1f, 0.5f), 0.7f).SetEase(Ease.OutBounce).SetDelay(Random.Range(0f, 0.3f));
        }
        AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_green_thumb, true, 5);
        treeBare = false;
    }
}
