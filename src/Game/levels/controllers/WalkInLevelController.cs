namespace Shiftwood.Game;

/// <summary>A level that opens with the hero walking in to her first waypoint while the input is locked.</summary>
public abstract class WalkInLevelController : LevelController
{
    /// <summary>Seconds before the hero starts her walk in (scaled).</summary>
    public float introWaitTime;

    /// <summary>The point the hero walks to in the opening.</summary>
    protected abstract GameObject? WalkInTarget { get; }

    protected override void OnLevelStart() => WalkIn(WalkInTarget, introWaitTime);
}
