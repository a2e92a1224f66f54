namespace Shiftwood.Game;

/// <summary>Chapter 4, stage 5: the hero walks in after 2 s by default, and the two spider triggers take turns with every web.</summary>
public sealed partial class Level4_5Controller : WalkInLevelController
{
    /// <summary>The point the hero walks to in the opening.</summary>
    public GameObject? waypoint1;

    public Level4_5Controller() => introWaitTime = 2f;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(45);

    protected override LevelEvents Events => LevelEvents.MadeWeb;

    protected override GameObject? WalkInTarget => waypoint1;
}
