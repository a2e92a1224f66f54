namespace Shiftwood.Game;

/// <summary>The chapter-6 intro. It records nothing at start; the player's first tap opens the stone, and the scene's end closes it and moves on.</summary>
public sealed partial class Level6_0Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.Nothing;
}
