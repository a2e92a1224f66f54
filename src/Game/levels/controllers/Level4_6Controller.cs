namespace Shiftwood.Game;

/// <summary>Chapter 4, stage 6: it sets "currentLevel" to 3 outright and writes no resume scene; the two spider triggers take turns with every web.</summary>
public sealed partial class Level4_6Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.SetTo(3);

    protected override LevelEvents Events => LevelEvents.MadeWeb;
}
