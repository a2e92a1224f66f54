namespace Shiftwood.Game;

/// <summary>
/// Chapter 3, stage 1: the water bridges. A player who comes back to its checkpoint (stage 31 with map level 4) starts at "Waypoint2" with the camera skipped ahead; everyone else starts at "WaypointStart" and walks in. Each bridge lies down while its water flows and stands up when it drains; the guide bird's counter starts at 3 on a resume and at 1 otherwise.
/// </summary>
public sealed partial class Level3_1Controller : WalkInLevelController
{
    public const int Stage = 31;
    public const int MapLevel = 4;
    public const string SaveWaypoint = "Waypoint2";

    /// <summary>The point the hero walks to in a fresh start.</summary>
    public GameObject? waypoint0;
    /// <summary>The main camera's animator; the camera's own when the scene leaves it empty.</summary>
    public Animator? cameraAnimator;
    /// <summary>The level's path-check agent, moved to the hero on a resume.</summary>
    public NavMeshAgent? navMeshChecker;
    /// <summary>The path checker's targets, switched off on a resume.</summary>
    public GameObject?[] navMeshCheckerTargets = [];

    public Level3_1Controller() => introWaitTime = 2f;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(Stage).WithWater().ResumingHere();

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint;

    protected override GameObject? WalkInTarget => waypoint0;

    protected override void OnLevelStart()
    {
        if (ResumesMidLevel(Stage, MapLevel))
        {
            cameraAnimator ??= Camera.Main?.GameObject.GetComponent<Animator>();
            ResumeAt(SaveWaypoint, cameraAnimator, navMeshChecker, navMeshCheckerTargets);
            return;
        }
        PlaceHeroAt(StartWaypoint);
        base.OnLevelStart();
    }
}
