namespace Shiftwood.Game;

/// <summary>The chapter-6 intro. It records nothing at start; its tap-started opening and its ending are still to come.</summary>
public sealed partial class Level6_0Controller : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.Nothing;
}
