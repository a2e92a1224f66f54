namespace Shiftwood.Game;

/// <summary>
/// Chapter 3, stage 2: the mill and the lifts. A player who comes back to its checkpoint (stage 32 with map level 5) starts at "Lift1Waypoint2" with the camera skipped ahead, below the fog, past the first lift; everyone else starts at "WaypointStart" and walks in.
/// </summary>
public sealed partial class Level3_2Controller : WalkInLevelController
{
    public const int Stage = 32;
    public const int MapLevel = 5;
    public const string SaveWaypoint = "Lift1Waypoint2";

    /// <summary>The point the hero walks to in a fresh start.</summary>
    public GameObject? waypoint0;
    /// <summary>The main camera's animator; the camera's own when the scene leaves it empty.</summary>
    public Animator? cameraAnimator;
    /// <summary>The level's path-check agent, moved to the hero on a resume.</summary>
    public NavMeshAgent? navMeshChecker;
    /// <summary>The path checker's targets, switched off on a resume.</summary>
    public GameObject?[] navMeshCheckerTargets = [];

    public Level3_2Controller() => introWaitTime = 2f;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(Stage).WithWater().ResumingHere();

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;

    protected override GameObject? WalkInTarget => waypoint0;

    protected override void OnLevelStart()
    {
        cameraAnimator ??= Camera.Main?.GameObject.GetComponent<Animator>();
        PrepareScene();
        if (ResumesMidLevel(Stage, MapLevel))
        {
            ResumeAt(SaveWaypoint, cameraAnimator, navMeshChecker, navMeshCheckerTargets);
            ResumeBeats();
        }
        else
        {
            PlaceHeroAt(StartWaypoint);
            HandAgentBack();
            FreshBeats();
            base.OnLevelStart();
        }
        MovePathCheckerToHero();
    }
}
