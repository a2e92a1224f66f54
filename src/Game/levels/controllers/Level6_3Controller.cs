namespace Shiftwood.Game;

/// <summary>Chapter 6, stage 3: a laser-tree board that ends with the stone's closing sound.</summary>
public sealed class Level6_3Controller : LaserTreeLevelController
{
    /// <summary>The level's timeline; the scene's pause freezes it until the level ends.</summary>
    public PlayableDirector? timeline;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(63);

    protected override bool PlaysStoneEnd => true;

    protected override PlayableDirector? EndTimeline => timeline;
}
