using System.Collections;

namespace Shiftwood.Game;

// The mill and the lifts: the waterfall turns the mill, the mill drives the first lift, and each lift
// carries the hero down once. The first ride takes her below the fog to the checkpoint.
public sealed partial class Level3_2Controller
{
    public const string LiftTest = "LiftTest", LiftTest2 = "LiftTest2";
    public const string PuzzleSolvedName = "PuzzleSolvedSound1";
    public const string FogMinProperty = "_FogMinHeight", FogMaxProperty = "_FogMaxHeight";
    /// <summary>Fog heights of a fresh start (above the valley) and of the resume (below the first lift), world units.</summary>
    public const float FreshFogMin = -16f, FreshFogMax = 0f, SavedFogMin = -40f, SavedFogMax = -25f;
    /// <summary>The fog sinks with the first ride at this rate (units per second) until its lower edge reaches <see cref="FogFloor"/>.</summary>
    public const float FogDescentRate = 6f, FogFloor = -32f;
    /// <summary>Lift heights (local z) where the hero steps on and where she steps off.</summary>
    public const float Lift1Top = 0.6f, Lift1Bottom = -0.85f, Lift2Top = 0.5f, Lift2Bottom = -0.8f;
    /// <summary>The checkpoint the first ride reaches; the preference "Save" keeps it.</summary>
    public const int SaveProgress = 32;

    public Material?[] fogMaterials = [];
    /// <summary>Height where the fog is thickest, and where it has thinned out; the scene's animation may drive them while <see cref="fogDown"/> is set.</summary>
    public float globalFogLevelMin = FreshFogMin, globalFogLevelMax;
    /// <summary>Set by the scene's animation while it moves the fog.</summary>
    public bool fogDown;

    public Mill? mill;
    public Lift? lift1, lift2;
    /// <summary>The water that feeds the waterfall; when empty, the one the puzzle check on "PuzzleSolvedSound1" watches.</summary>
    public Water? waterfallWater;
    /// <summary>The falling water itself, shown while the channel feeds it.</summary>
    public GameObject? waterfall;
    /// <summary>The lower pond, filled once the first ride has gone down (and on a resume).</summary>
    public GameObject? waterLower;
    /// <summary>The trigger that sends the bird on from the top of the valley; gone on a resume.</summary>
    public GameObject? redBirdtrigger3;
    /// <summary>Keeps the hero off the first lift until it rides; and the one that keeps her from walking back up after it.</summary>
    public GameObject? liftObstacle, liftObstacle2;
    /// <summary>Where the hero steps onto the first lift, where she steps off it, and where she steps onto the second.</summary>
    public GameObject? lift1Waypoint, lift1Waypoint2, lift2Waypoint;
    public RedBird? redBird;

    /// <summary>The hero stands in a lift's test zone.</summary>
    [NonSerialized] public bool inLiftTest, inLiftTest2;
    /// <summary>A lift is carrying the hero now; and a lift has ridden in this visit of the scene.</summary>
    [NonSerialized] public bool lift1Riding, lift2Riding, lift1Ridden, lift2Ridden;
    /// <summary>The bird was sent on when the waterfall first ran.</summary>
    [NonSerialized] public bool waterfallBirdSent;
    [NonSerialized] private PuzzleSolvedSound? _puzzle;
    [NonSerialized] private Coroutine? _fogDescent;

    private Water? WaterfallWater => waterfallWater ?? _puzzle?.waterfall;

    /// <summary>Before the opening: the fog as the scene sets it, and the hero held still.</summary>
    private void PrepareScene()
    {
        _puzzle = GameObject.Find(PuzzleSolvedName)?.GetComponent<PuzzleSolvedSound>();
        redBird ??= FindObjectOfType<RedBird>();
        WriteFog();
        if (player != null)
        {
            player.agentOverride = true;
            if (player.agent != null) player.agent.Enabled = false;
        }
        if (mill == null || lift1 == null || lift2 == null)
            Log.Warning("game.levels", $"{GetType().Name} on '{Name}': no {(mill == null ? "mill" : lift1 == null ? "first lift" : "second lift")}; that part of the valley stands still");
    }

    private void ResumeBeats()
    {
        SetFog(SavedFogMin, SavedFogMax);
        var water = WaterfallWater;
        if (water != null) water.flowing = true;
        StoryBeats.Show(waterLower);
        if (redBird != null)
        {
            redBird.redBirdControllerAnimator?.SetTrigger("trigger_fly03");
            redBird.redBirdCounter = 2;
        }
        AudioEvents.Post("Save", GameObject);
        AudioEvents.Post("Ambient2", GameObject);
        StoryBeats.Hide(redBirdtrigger3);
    }

    private void FreshBeats()
    {
        if (redBird != null) redBird.redBirdCounter = 0;
        SetFog(FreshFogMin, FreshFogMax);
        var water = WaterfallWater;
        if (water != null) water.flowing = false;
        StoryBeats.Hide(waterLower);
        StoryBeats.Show(redBirdtrigger3);
    }

    private void HandAgentBack()
    {
        if (player == null) return;
        player.agentOverride = false;
        if (player.agent == null) return;
        player.agent.Enabled = true;
        player.agent.Warp(player.Transform.Position);
    }

    /// <summary>The puzzle check measures from where the hero stands now, not from where she was.</summary>
    private void MovePathCheckerToHero()
    {
        var checker = _puzzle?.checker;
        if (checker == null || player == null) return;
        checker.Enabled = false;
        checker.Transform.Position = player.Transform.Position;
        checker.Enabled = true;
    }

    private void SetFog(float min, float max)
    {
        globalFogLevelMin = min;
        globalFogLevelMax = max;
        WriteFog();
    }

    private void WriteFog()
    {
        for (int i = 0; i < fogMaterials.Length; i++)
        {
            var m = fogMaterials[i];
            if (m == null) continue;
            m.SetFloat(FogMinProperty, globalFogLevelMin);
            m.SetFloat(FogMaxProperty, globalFogLevelMax);
        }
    }

    protected override void Update()
    {
        DriveLift2();
        FollowWaterfall();
        if (fogDown) WriteFog();
        // The ride waits for the lift to come up to her; an unpowered lift never would, and the
        // ride's lock would never lift.
        if (inLiftTest && lift1 != null && lift1.working && Powered(lift1) && !lift1Ridden)
        {
            lift1Ridden = true;
            StartCoroutine(RideLift1());
        }
        if (inLiftTest2 && lift2 != null && lift2.working && Powered(lift2) && !lift2Ridden)
        {
            lift2Ridden = true;
            StartCoroutine(RideLift2());
        }
    }

    private static bool Powered(Lift lift) => lift.strujaIzlaz != null && lift.strujaIzlaz.connected && !lift.strujaIzlaz.broken;

    private void DriveLift2()
    {
        var train = lift2?.strujaIzlaz;
        if (lift2 == null || train == null) return;
        if (train.connected && !train.broken && !lift2Riding) lift2.working = true;
        else if (!train.connected) lift2.working = false;
    }

    private void FollowWaterfall()
    {
        var water = WaterfallWater;
        if (water != null && water.flowing)
        {
            if (mill != null && !mill.rotating)
            {
                mill.rotating = true;
                AudioEvents.Post("MillStart", mill.GameObject);
            }
            if (lift1 != null && !lift1Riding) lift1.working = true;
            StoryBeats.Show(waterfall);
            if (!waterfallBirdSent)
            {
                waterfallBirdSent = true;
                EventManager.FireRedBirdMoveEvent(0);
            }
            return;
        }
        if (mill != null && mill.rotating)
        {
            mill.rotating = false;
            AudioEvents.Post("MillStart", AudioAction.Stop, 0f, mill.GameObject);
        }
        if (lift1 != null) lift1.working = false;
        StoryBeats.Hide(waterfall);
    }

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        if (waypointName == LiftTest) inLiftTest = true;
        else if (waypointName == LiftTest2) inLiftTest2 = true;
    }

    public override void OnExitWaypoint(string waypointName)
    {
        if (waypointName == LiftTest) inLiftTest = false;
        else if (waypointName == LiftTest2) inLiftTest2 = false;
    }

    private static float LiftHeight(Lift lift) => lift.Transform.LocalPosition.Z;

    /// <summary>The first lift comes up, takes the hero on, and carries her down through the fog to the checkpoint.</summary>
    private IEnumerator RideLift1()
    {
        var lift = lift1!;
        lift1Riding = true;
        EventManager.FireCinematicStartEvent(false);
        StoryBeats.Trigger(cameraAnimator, "triggerCam");
        StoryBeats.Hide(liftObstacle);
        while (LiftHeight(lift) < Lift1Top) yield return null;

        lift.StopLift();
        StoryBeats.Walk(player?.agent, lift1Waypoint);
        yield return new WaitForSeconds(0.5f);

        // She rides free to look around; the lift carries her, her agent must not pull her off it.
        if (player != null) player.agentOverride = true;
        EventManager.FireCinematicEndEvent(false);
        if (player != null) player.Transform.SetParent(lift.Transform, worldPositionStays: true);
        lift.RunLift();
        _fogDescent ??= StartCoroutine(FogDescent());
        StoryBeats.Show(waterLower);
        while (LiftHeight(lift) > Lift1Bottom) yield return null;

        lift.StopLift();
        StoryBeats.Trigger(cameraAnimator, "triggerCam");
        if (player != null) player.Transform.SetParent(null, worldPositionStays: true);
        HandAgentBack();
        StoryBeats.Walk(player?.agent, lift1Waypoint2);
        yield return new WaitForSeconds(0.3f);

        StoryBeats.Show(liftObstacle2);
        lift.RunLift();
        MovePathCheckerToHero();
        EventManager.FireCinematicEndEvent(false);
        PlayerPrefs.SetInt(PrefKeys.Save, SaveProgress);
        if (GameManager.instance != null) GameManager.instance.checkWater = false;
        lift1Riding = false;
    }

    /// <summary>Both edges of the fog sink together until the lower one is deep in the valley.</summary>
    private IEnumerator FogDescent()
    {
        while (globalFogLevelMin > FogFloor)
        {
            float drop = FogDescentRate * Time.DeltaTime;
            // The materials follow here too: the descent is ours, not the scene animation's.
            SetFog(globalFogLevelMin - drop, globalFogLevelMax - drop);
            yield return null;
        }
        _fogDescent = null;
    }

    /// <summary>The second lift: the hero waits for it at the top, steps on and rides it down.</summary>
    private IEnumerator RideLift2()
    {
        var lift = lift2!;
        lift2Riding = true;
        EventManager.FireCinematicStartEvent(false);
        EventManager.FireRedBirdMoveEvent(0);
        while (LiftHeight(lift) < Lift2Top)
        {
            Log.Info("LIFT MANJE");
            yield return null;
        }
        yield return new WaitForSeconds(0.2f);

        HandAgentBack();
        yield return new WaitForSeconds(0.2f);

        Log.Info("PLAYER GO");
        lift.StopLift();
        StoryBeats.Walk(player?.agent, lift2Waypoint);
        yield return new WaitForSeconds(1.5f);

        if (player != null)
        {
            player.agentOverride = true;
            player.Transform.SetParent(lift.Transform, worldPositionStays: true);
        }
        lift.RunLift();
        while (LiftHeight(lift) > Lift2Bottom) yield return null;

        // At the top she steps off: the lift would otherwise carry her back down with it, and her agent
        // would stay switched off for the rest of the visit.
        lift.StopLift();
        if (player != null) player.Transform.SetParent(null, worldPositionStays: true);
        HandAgentBack();
        Log.Info("game.levels", "second lift: at the top");
        EventManager.FireCinematicEndEvent(false);
        lift2Riding = false;
    }
}
