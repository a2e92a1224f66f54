namespace Shiftwood.Game;

/// <summary>The winter expansion's hub. It records no level progress; its doors and opening are still to come.</summary>
public sealed partial class HouseLevelController : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.Nothing;
}
