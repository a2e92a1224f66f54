namespace Shiftwood.Game;

/// <summary>Chapter 4, stage 1. Its opening sequence is still to come.</summary>
public sealed partial class Level4_1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.RaiseTo(41);
}
