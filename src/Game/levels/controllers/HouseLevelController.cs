namespace Shiftwood.Game;

/// <summary>The winter expansion's hub. It records no level progress; its doors open by the selected save's expansion progress, each new one with its unlock played once.</summary>
public sealed partial class HouseLevelController : LevelController
{
    public override LevelRegistration Registration => LevelRegistration.Nothing;
}
