namespace Shiftwood.Game;

/// <summary>
/// A lever on a carved stone that turns a set of tiles over about their horizontal axis while a finger circles
/// the stone, and lets them settle face up or face down when the finger lifts. A press has to land on the
/// "StecakTrigger"; the gears read <see cref="rotate"/> to fold away while the twist runs, and the level's robot
/// may walk only while the lever (and so the tiles) lies flat.
/// </summary>
public sealed class TwistRotateTiles : Behaviour
{
    /// <summary>Which Euler components settle; a component of 0 is left as it is.</summary>
    public Vector3 selectedAxis = Vector3.One;
    /// <summary>Settling rate: the fraction of the way to the flat side per second.</summary>
    public float normalSpeed;
    /// <summary>Parent of the turned tiles.</summary>
    public GameObject? targetsParent;
    /// <summary>The turnable part of each tile: for child i of <see cref="targetsParent"/>, the first child of its first child.</summary>
    [NonSerialized] public GameObject[] targets = Array.Empty<GameObject>();
    /// <summary>The lever that turns with the finger.</summary>
    public GameObject? handle;
    /// <summary>The lever's world Euler angles when it was first pressed; (0, 0, 0) until then.</summary>
    public Vector3 handleStartRotation;
    /// <summary>Rotation of the first target at the latest press.</summary>
    [NonSerialized] public Quaternion originalRotation = Quaternion.Identity;
    /// <summary>The finger's angle around this object's screen position at the latest press, degrees.</summary>
    [NonSerialized] public float startAngle;
    /// <summary>Current turn, whole degrees (180..539).</summary>
    [NonSerialized] public int rotationAngle;
    /// <summary>+1 or −1 once fixed during a press (0 until then: the tiles hold at angle 0).</summary>
    [NonSerialized] public int inverter;
    /// <summary>Sign applied to the tiles' turn.</summary>
    public int direction = 1;
    /// <summary>The inverter has been fixed for this press.</summary>
    [NonSerialized] public bool handleRotationCheck;
    /// <summary>The settling after the latest twist has given its pulse and "TurnOver".</summary>
    [NonSerialized] public bool playedSound;
    /// <summary>Turn at which "MoveLever" last sounded, degrees.</summary>
    [NonSerialized] public float previousSoundAngle;
    /// <summary>The robot that may walk only while the tiles lie flat; none in most levels.</summary>
    public NavMeshAgent? robotAgent;

    /// <summary>A twist is in progress; shared by every twist lever and read by the gears.</summary>
    public static bool rotate;

    /// <summary>The lever counts as flat within this many degrees of a multiple of 180.</summary>
    private const float FlatTolerance = 10f;
    /// <summary>Degrees of turn between two lever sounds.</summary>
    private const float SoundStep = 10f;

    private static readonly Vector3 LeverAxis = new(0f, 0f, 1f);

    /// <summary>Each component to the nearest multiple of 180 degrees (halves to the even multiple).</summary>
    public static Vector3 RoundToNearest90Degree(Vector3 eulerAngles) => LeverRotation.RoundToNearest90Degree(eulerAngles);

    /// <summary>One settling step towards the nearest flat side; components whose <paramref name="selectedAxis"/> is 0 stay.</summary>
    public static Vector3 RotateAxisToNearestSide(Vector3 eulerAngles, Vector3 selectedAxis, float speed) =>
        LeverRotation.RotateAxisToNearestSide(eulerAngles, selectedAxis, speed);

    /// <summary>Per component: <paramref name="original"/> where <paramref name="selectedAxis"/> is 0, else <paramref name="desired"/>.</summary>
    public static Vector3 SetSelectedAxis(Vector3 original, Vector3 desired, Vector3 selectedAxis) =>
        LeverRotation.SetSelectedAxis(original, desired, selectedAxis);

    protected override void Start()
    {
        if (targetsParent == null)
        {
            Log.Warning($"TwistRotateTiles on '{Name}': no targetsParent, the lever turns no tiles");
            return;
        }
        var parent = targetsParent.Transform;
        var found = new List<GameObject>(parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var tile = parent.GetChild(i);
            if (tile.ChildCount == 0 || tile.GetChild(0).ChildCount == 0)
            {
                // A tile without a turnable part stays where it is rather than leaving a hole in the list.
                Log.Warning($"TwistRotateTiles on '{Name}': '{tile.Name}' has no turnable part");
                continue;
            }
            found.Add(tile.GetChild(0).GetChild(0).GameObject);
        }
        targets = found.ToArray();
    }

    protected override void Update()
    {
        GateRobot();

        var pointer = Input.PointerPosition;
        if (Input.GetPointerDown() && LeverRotation.PressAllowed(pointer)) Press(pointer);

        if (!rotate) SettleAll();

        if (Input.GetPointer() && rotate && LeverRotation.HoldAllowed) Turn(pointer);

        if (Input.GetPointerUp()) rotate = false;
    }

    /// <summary>The robot walks while the lever lies flat (and no cinematic runs), never while it stands askew.</summary>
    private void GateRobot()
    {
        if (robotAgent == null || handle == null) return;
        float z = handle.Transform.LocalEulerAngles.Z % 180f;
        if (z < FlatTolerance || z > 180f - FlatTolerance)
        {
            if (!GameManager.CinematicRunning) robotAgent.Enabled = true;
        }
        else robotAgent.Enabled = false;
    }

    private void Press(Vector2 pointer)
    {
        if (LeverRotation.HitsLeverTrigger(pointer))
        {
            if (handleStartRotation == Vector3.Zero && handle != null) handleStartRotation = handle.Transform.EulerAngles;
            rotate = true;
            handleRotationCheck = false;
            playedSound = false;
        }
        if (targets.Length > 0) originalRotation = targets[0].Transform.Rotation;
        if (Camera.Main is { } cam) startAngle = LeverRotation.PointerAngle(cam, Transform, pointer);
    }

    private void SettleAll()
    {
        LeverRotation.Settle(Transform, selectedAxis, normalSpeed);
        if (handle != null) LeverRotation.Settle(handle.Transform, LeverAxis, normalSpeed);
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] != null) LeverRotation.Settle(targets[i].Transform, selectedAxis, normalSpeed);
        }
        if (!playedSound)
        {
            playedSound = true;
            GameHaptics.Pulse(HapticPulse.Light);
            AudioEvents.Post("TurnOver", GameObject);
        }
    }

    private void Turn(Vector2 pointer)
    {
        if (Camera.Main is not { } cam) return;
        if (robotAgent != null) robotAgent.Enabled = false;
        float circled = LeverRotation.PointerAngle(cam, Transform, pointer) - startAngle;
        rotationAngle = (int)LeverRotation.Denoise(LeverRotation.TurnAngle(Transform, originalRotation, circled));

        if (MathF.Abs(rotationAngle - previousSoundAngle) > SoundStep)
        {
            AudioEvents.Post("MoveLever", GameObject);
            previousSoundAngle = rotationAngle;
        }

        if (!handleRotationCheck)
        {
            int side = rotationAngle % 360;
            if (side == 0 || side == 180)
            {
                inverter = side == 0 ? 1 : -1;
                handleRotationCheck = true;
            }
        }

        float tilt = inverter * direction * rotationAngle;
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] != null) targets[i].Transform.EulerAngles = new Vector3(tilt, 180f, 0f);
        }
        if (handle != null)
            handle.Transform.EulerAngles = new Vector3(handleStartRotation.X, handleStartRotation.Y, inverter * rotationAngle);
    }

    protected override void OnDestroy()
    {
        // A lever that goes with its scene mid-twist must not leave the gears of the next scene folded away.
        rotate = false;
    }

    internal static void ResetForTests() => rotate = false;
}
