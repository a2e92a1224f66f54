namespace Shiftwood.Game;

/// <summary>Chapter 6, stage 1: the first laser-tree board. The opening timeline shows the hero; the end shows its own closing timeline.</summary>
public sealed class Level6_1Controller : LaserTreeLevelController
{
    /// <summary>The opening timeline; the scene's pause freezes it until the level ends.</summary>
    public PlayableDirector? timelineStart;
    /// <summary>The closing timeline's object, switched on at the end.</summary>
    public GameObject? timelineEnd;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(61);

    protected override bool TakesCameraAnimator => true;

    protected override bool HidesHeroAtStart => true;

    protected override PlayableDirector? EndTimeline => timelineStart;

    protected override void BeforeTimelineResumes() => timelineEnd?.SetActive(true);
}
