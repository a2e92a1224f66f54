namespace Shiftwood.Game;

/// <summary>
/// Chapter 6, stage 4: the last laser-tree board. Its hold starts twice, when the component is
/// created and again at start, and the two overlap; finishing the real "Level06_4" grants the
/// lasers achievement.
/// </summary>
public sealed class Level6_4Controller : LaserTreeLevelController
{
    public const string AchievementScene = "Level06_4";

    /// <summary>The level's timeline; the scene's pause freezes it until the level ends.</summary>
    public PlayableDirector? timeline;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(64);

    protected override bool HidesHeroAtStart => true;

    protected override bool PlaysStoneEnd => true;

    protected override PlayableDirector? EndTimeline => timeline;

    protected override void Awake() => StartCoroutine(TimedHold(startTime));

    protected override void AfterTimelineResumes()
    {
        // Copies of the board (test rooms, the editor's play mode) must not grant it.
        if (SceneManager.GetActiveScene().Name == AchievementScene)
            AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_playing_with_lasers, false, 0);
    }
}
