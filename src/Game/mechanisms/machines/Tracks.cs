using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The rail under the robots, moved along x by turning the valve (a <see cref="HandleRotator"/>). Letting go
/// settles the rail on the nearest track target and picks the robot in front of it: the first robot picked
/// falls apart, the second wakes up and becomes the level's active robot; after that the rail stays put.
/// </summary>
public sealed class Tracks : Behaviour
{
    public const string LevelControllerName = "Level5_1Controller";
    /// <summary>Degrees of valve turn per unit of step, and the largest step of one frame.</summary>
    public const float DegreesPerStep = 150f, MaxStep = 0.1f, MinStep = 0.001f;
    /// <summary>Rail travel per unit of step, world units.</summary>
    public const float Travel = 10f;
    /// <summary>Bounds of the rail's x; turning counter-clockwise lets it go a little lower.</summary>
    public const float LowClockwise = 64f, LowCounterClockwise = 60f, High = 85f;
    public const float NudgeTime = 0.05f, SettleTime = 0.3f, PickDelay = 0.35f;

    public HandleRotator? valve;
    public float moveSpeed;
    /// <summary>The valve's angle on the previous turned frame, degrees.</summary>
    [NonSerialized] public float oldAmount;
    [NonSerialized] public Vector3 startPosition;
    /// <summary>Where the rail may come to rest (only x counts).</summary>
    public List<Vector3> trackTargets = new();
    /// <summary>The rail rests (no move since the valve was let go).</summary>
    [NonSerialized] public bool stoped = true;
    /// <summary>The robots, by rail position: index ⌊| |x| / 10 − 9 |⌋.</summary>
    public List<GameObject> robots = new();
    /// <summary>Per robot: its power object, shown when it is picked.</summary>
    public List<GameObject> robotStruja = new();
    /// <summary>Robots picked so far.</summary>
    public int deadCounter;
    [NonSerialized] public IRobotLevel? levelController;
    public Transform? robotStartTarget;

    [NonSerialized] private bool _held;
    [NonSerialized] private bool _holdingCinematic;
    [NonSerialized] private bool[] _dead = [];
    [NonSerialized] private Tween _nudge, _settle;

    protected override void Start()
    {
        startPosition = Transform.Position;
        stoped = true;
        _dead = new bool[robots.Count];
        levelController ??= GameObject.Find(LevelControllerName)?.GetComponent<IRobotLevel>();
        if (valve == null) Log.Warning("game.machines", $"Tracks on '{Name}' has no valve; the rail cannot move");
        else oldAmount = valve.rotationAngle;
    }

    protected override void OnDestroy()
    {
        if (_holdingCinematic) EventManager.FireCinematicEndEvent(false);
        _holdingCinematic = false;
    }

    protected override void Update()
    {
        if (valve == null) return;
        if (valve.rotate)
        {
            // A fresh grab starts from where the valve is: the turn between two holds is not a turn of the rail.
            if (!_held) oldAmount = valve.rotationAngle;
            _held = true;
            Turn();
            oldAmount = valve.rotationAngle;
            return;
        }
        _held = false;
        if (!stoped) Settle();
    }

    private void Turn()
    {
        float step = MathF.Min(MathF.Abs(valve!.rotationAngle - oldAmount) / DegreesPerStep, MaxStep);
        if (step <= MinStep || deadCounter > 1) return;
        bool counterClockwise = !valve.rotationClockwise;
        float low = counterClockwise ? LowCounterClockwise : LowClockwise;

        // The nudge starts from the clamped x and may not carry the rail past the bounds either.
        _nudge.Kill(complete: true);
        _settle.Kill();
        var p = Transform.Position;
        float x = Math.Clamp(p.X - step, low, High);
        Transform.Position = new Vector3(x, p.Y, p.Z);
        float to = Math.Clamp(x + step * (counterClockwise ? Travel : -Travel), low, High);
        _nudge = Transform.MoveX(to - x, NudgeTime).SetRelative();
        stoped = false;
    }

    private void Settle()
    {
        Log.Info("STOPED");
        _nudge.Kill(complete: true);
        if (NearestTarget(Transform.Position.X) is { } target) _settle = Transform.MoveX(target, SettleTime);
        stoped = true;
        StartCoroutine(PickRobot());
    }

    /// <summary>The x of the track target nearest to <paramref name="x"/>; the first of equally near ones.</summary>
    public float? NearestTarget(float x)
    {
        float? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < trackTargets.Count; i++)
        {
            float d = MathF.Abs(trackTargets[i].X - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = trackTargets[i].X;
            }
        }
        return best;
    }

    /// <summary>The robot in front of a rail at <paramref name="x"/>.</summary>
    public static int RobotIndex(float x) => (int)MathF.Abs(MathF.Abs(x) / 10f - 9f);

    private bool IsDead(int index) => _dead[index] || (robots[index].GetComponent<IRailRobot>()?.Dead ?? false);

    private IEnumerator PickRobot()
    {
        yield return new WaitForSeconds(PickDelay);
        int index = RobotIndex(Transform.Position.X);
        if (index >= robots.Count || robots[index] == null)
        {
            Log.Warning("game.machines", $"Tracks on '{Name}': no robot {index} at rail x {Transform.Position.X:0.##}");
            yield break;
        }
        if (_dead.Length < robots.Count) Array.Resize(ref _dead, robots.Count);
        if (deadCounter > 1 || IsDead(index)) yield break;

        var robot = robots[index];
        var railRobot = robot.GetComponent<IRailRobot>();
        var animator = robot.GetComponentInChildren<Animator>();
        if (deadCounter == 0)
        {
            animator?.SetTrigger("trigger_dead");
            AudioEvents.Post("RobotFallApart", robot);
            _dead[index] = true;
            if (railRobot != null) railRobot.Dead = true;
            Eyes(railRobot, Color.White);
            PowerOn(index);
            deadCounter++;
            yield return new WaitForSeconds(2f);
            Eyes(railRobot, Color.Black);
            yield break;
        }

        EventManager.FireCinematicStartEvent(false);
        _holdingCinematic = true;
        var agent = robot.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = true;
        animator?.SetTrigger("trigger_wakeUp");
        AudioEvents.Post("RobotWakeUp", robot);
        Eyes(railRobot, Color.White);
        PowerOn(index);
        if (levelController != null) levelController.SetActiveRobot(robot);
        else Log.Warning("game.machines", $"Tracks on '{Name}': no level controller on \"{LevelControllerName}\" to follow robot '{robot.Name}'");
        deadCounter++;
        try
        {
            yield return new WaitForSeconds(2f);
            if (agent != null && agent.Enabled && robotStartTarget != null) agent.SetDestination(robotStartTarget.Position);
            yield return new WaitForSeconds(6f);
        }
        finally
        {
            // Ends with the rail too, so the wake-up never leaves the input locked.
            if (_holdingCinematic) EventManager.FireCinematicEndEvent(false);
            _holdingCinematic = false;
        }
    }

    private static void Eyes(IRailRobot? robot, Color color)
    {
        if (robot?.EyesMaterial is { } eyes) eyes.Color = color;
    }

    private void PowerOn(int index)
    {
        if (index < robotStruja.Count) robotStruja[index]?.SetActive(true);
    }
}
