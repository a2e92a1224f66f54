namespace Shiftwood.Game;

/// <summary>Chapter 8, stage 1: it sets "currentLevel" to 7 outright and writes no resume scene; registration only.</summary>
public sealed class Level8_1Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.SetTo(7);
}
