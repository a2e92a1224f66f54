namespace Shiftwood.Game;

/// <summary>Chapter 6, stage 2: a laser-tree board whose camera animates in its opening.</summary>
public sealed class Level6_2Controller : LaserTreeLevelController
{
    /// <summary>The level's timeline; the scene's pause freezes it until the level ends.</summary>
    public PlayableDirector? timeline;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(62);

    protected override bool TakesCameraAnimator => true;

    protected override PlayableDirector? EndTimeline => timeline;
}
