namespace Shiftwood.Game;

/// <summary>Chapter 4, stage 4: registration and walk-in (the waypoint's own end-cinematic hands the input back).</summary>
public sealed class Level4_4Controller : WalkInLevelController
{
    /// <summary>The point the hero walks to in the opening.</summary>
    public GameObject? waypoint1;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(44);

    protected override GameObject? WalkInTarget => waypoint1;
}
