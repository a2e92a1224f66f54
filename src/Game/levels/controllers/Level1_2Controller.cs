namespace Shiftwood.Game;

/// <summary>
/// Chapter 1, stage 2: the thunderstorm. A player who comes back to its checkpoint (stage 12 with
/// map level 1) starts at "Waypoint2"; everyone else starts at "Waypoint0Trigger", with no walk-in.
/// The storm itself is still to come.
/// </summary>
public sealed class Level1_2Controller : LevelController
{
    public const int Stage = 12;
    public const int MapLevel = 1;
    public const string SaveWaypoint = "Waypoint2";
    public const string FreshStartObject = "Waypoint0Trigger";

    /// <summary>The main camera's animator; the camera's own when the scene leaves it empty.</summary>
    public Animator? cameraAnimator;
    /// <summary>The level's path-check agent, moved to the hero on a resume.</summary>
    public NavMeshAgent? navMeshChecker;
    /// <summary>The path checker's targets, switched off on a resume.</summary>
    public GameObject?[] navMeshCheckerTargets = [];

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(Stage).ResumingHere();

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint;

    protected override void OnLevelStart()
    {
        if (ResumesMidLevel(Stage, MapLevel))
        {
            cameraAnimator ??= Camera.Main?.GameObject.GetComponent<Animator>();
            ResumeAt(SaveWaypoint, cameraAnimator, navMeshChecker, navMeshCheckerTargets);
        }
        else
        {
            PlaceHeroAt(FreshStartObject);
        }
    }
}
