using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Chapter 1, stage 2: the thunderstorm. A player who comes back to its checkpoint (stage 12 with
/// map level 1) starts at "Waypoint2" with the guide bird on its second perch; everyone else starts
/// at "Waypoint0Trigger", with no walk-in. For the life of the scene lightning strikes around the
/// hero (the trees dance, the rabbits jump) and now and then at her; past "Waypoint3Trigger" the
/// thunder falls silent.
/// </summary>
public sealed partial class Level1_2Controller : LevelController
{
    public const int Stage = 12;
    public const int MapLevel = 1;
    public const string SaveWaypoint = "Waypoint2";
    public const string FreshStartObject = "Waypoint0Trigger";
    public const string EndTrigger = "Waypoint3Trigger";
    public const string TreesObject = "Trees01";
    public const string RabbitsObject = "RabbitContainer";

    /// <summary>The main camera's animator; the camera's own when the scene leaves it empty.</summary>
    public Animator? cameraAnimator;
    /// <summary>The level's path-check agent, moved to the hero on a resume.</summary>
    public NavMeshAgent? navMeshChecker;
    /// <summary>The path checker's targets, switched off on a resume.</summary>
    public GameObject?[] navMeshCheckerTargets = [];
    /// <summary>The guide bird; on a resume it waits on its second perch.</summary>
    public RedBird? redBird;
    /// <summary>The lightning effect spawned at each strike (a prefab or a scene template).</summary>
    public GameObject? munja;
    /// <summary>Seconds a spawned strike lives before it is cleared away.</summary>
    public float munjaLifetime = 5f;

    /// <summary>The hero's animator on "Player/Dino".</summary>
    [NonSerialized] public Animator? playerAnimator;
    /// <summary>The trees under "Trees01": each one's animator and the mesh that tells whether it is on screen.</summary>
    [NonSerialized] public List<(Animator animator, Renderer? mesh)> trees = new();
    /// <summary>Every animator under "RabbitContainer".</summary>
    [NonSerialized] public List<Animator> rabbitAnimators = new();
    /// <summary>The hero has passed "Waypoint3Trigger": the strikes go on, but without thunder.</summary>
    [NonSerialized] public bool end;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(Stage).ResumingHere();

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint;

    protected override void OnLevelStart()
    {
        playerAnimator = player?.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        CollectTrees();
        CollectRabbits();
        StartCoroutine(AmbientLightning());
        StartCoroutine(LightningAtHero());
        AudioEvents.Post("AmbientRain", GameObject);

        if (ResumesMidLevel(Stage, MapLevel))
        {
            cameraAnimator ??= Camera.Main?.GameObject.GetComponent<Animator>();
            ResumeAt(SaveWaypoint, cameraAnimator, navMeshChecker, navMeshCheckerTargets);
            if (redBird != null)
            {
                redBird.redBirdCounter = 2;
                redBird.redBirdControllerAnimator?.SetBool(SaveCameraBool, true);
            }
        }
        else
        {
            PlaceHeroAt(FreshStartObject);
            if (redBird != null) redBird.redBirdCounter = 1;
        }
    }

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        if (waypointName == EndTrigger) end = true;
    }

    private void CollectTrees()
    {
        trees.Clear();
        var root = GameObject.Find(TreesObject);
        if (root == null) return;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var tree = root.Transform.GetChild(i).GameObject;
            var animator = tree.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator == null) continue;
            trees.Add((animator, tree.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) ?? (Renderer?)tree.GetComponentInChildren<MeshRenderer>(includeInactive: true)));
        }
    }

    private void CollectRabbits()
    {
        rabbitAnimators.Clear();
        GameObject.Find(RabbitsObject)?.GetComponentsInChildren(rabbitAnimators, includeInactive: true);
    }
}
