namespace Shiftwood.Game;

/// <summary>Chapter 4, stage 1: the spider drops on the hero, she blasts it back up with taps, and its third drop takes her staff.</summary>
public sealed partial class Level4_1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(41);
}
