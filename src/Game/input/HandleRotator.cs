namespace Shiftwood.Game;

/// <summary>
/// A valve on a carved stone, turned by circling a finger around it after a press on its "StecakTrigger".
/// It reports how far (<see cref="rotationAngle"/>) and in which sense (<see cref="rotationClockwise"/>) it turns
/// while <see cref="rotate"/> is set, which drives the moving track. The valve, its lever and this object settle
/// on the nearest multiple of 180 degrees every frame.
/// </summary>
public sealed class HandleRotator : Behaviour
{
    /// <summary>Which Euler components settle; a component of 0 is left as it is.</summary>
    public Vector3 selectedAxis = Vector3.One;
    /// <summary>Settling rate: the fraction of the way to the flat side per second.</summary>
    public float normalSpeed;
    /// <summary>The turned object (the valve).</summary>
    public GameObject? target;
    /// <summary>The lever that turns with the finger.</summary>
    public GameObject? handle;
    /// <summary>The lever's world Euler angles at start.</summary>
    [NonSerialized] public Vector3 handleStartRotation;
    /// <summary>This object's rotation at start, then the target's at each press.</summary>
    [NonSerialized] public Quaternion originalRotation = Quaternion.Identity;
    /// <summary>The finger's angle around this object's screen position at the latest press, degrees.</summary>
    [NonSerialized] public float startAngle;
    /// <summary>Current turn, degrees (180..540).</summary>
    [NonSerialized] public float rotationAngle;
    /// <summary>The valve is held and turning; read by the track.</summary>
    [NonSerialized] public bool rotate;
    /// <summary>+1 or −1 from the last time the turn sat on a multiple of 180 (0 before: the valve holds at angle 0).</summary>
    [NonSerialized] public int inverter;
    /// <summary>The sense the valve last turned in; read by the track.</summary>
    [NonSerialized] public bool rotationClockwise;
    /// <summary>Turn of the previous held frame, degrees.</summary>
    [NonSerialized] public float rotationPreviousAngle;
    /// <summary>Turn at which "MoveLever" last sounded, degrees.</summary>
    [NonSerialized] public float previousSoundAngle;

    /// <summary>Degrees of turn between two lever sounds.</summary>
    private const float SoundStep = 10f;
    /// <summary>A change of turn this large between frames is the angle wrapping round, not a real turn.</summary>
    private const float WrapJump = 100f;

    private static readonly Vector3 LeverAxis = new(0f, 0f, 1f);

    /// <summary>The press frame only records where the turn starts: the previous hold's angle says nothing about this one.</summary>
    [NonSerialized] private bool _freshPress;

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
        originalRotation = Transform.Rotation;
        if (handle != null) handleStartRotation = handle.Transform.EulerAngles;
    }

    protected override void Update()
    {
        var pointer = Input.PointerPosition;
        if (Input.GetPointerDown() && LeverRotation.PressAllowed(pointer)) Press(pointer);

        LeverRotation.Settle(Transform, selectedAxis, normalSpeed);
        if (target != null) LeverRotation.Settle(target.Transform, selectedAxis, normalSpeed);
        if (handle != null) LeverRotation.Settle(handle.Transform, LeverAxis, normalSpeed);

        if (Input.GetPointer() && rotate && LeverRotation.HoldAllowed) Turn(pointer);

        if (Input.GetPointerUp()) rotate = false;
    }

    private void Press(Vector2 pointer)
    {
        if (LeverRotation.HitsLeverTrigger(pointer))
        {
            rotate = true;
            _freshPress = true;
        }
        if (target != null) originalRotation = target.Transform.Rotation;
        if (Camera.Main is { } cam) startAngle = LeverRotation.PointerAngle(cam, Transform, pointer);
    }

    private void Turn(Vector2 pointer)
    {
        if (Camera.Main is not { } cam) return;
        float circled = LeverRotation.PointerAngle(cam, Transform, pointer) - startAngle;
        rotationAngle = LeverRotation.TurnAngle(Transform, originalRotation, circled);
        // At the press the turn sits on a multiple of 180 by construction; float noise must not keep the
        // inverter from being fixed there. Later frames test the angle as it is.
        if (_freshPress) rotationAngle = LeverRotation.Denoise(rotationAngle);

        // Float noise must not count as turn: two 5-degree steps are 10, which does not click yet.
        if (MathF.Abs(rotationAngle - previousSoundAngle) > SoundStep + LeverRotation.AngleNoise)
        {
            AudioEvents.Post("MoveLever", GameObject);
            previousSoundAngle = rotationAngle;
        }

        float side = rotationAngle % 360f;
        if (side == 0f) inverter = 1;
        else if (side == 180f) inverter = -1;

        if (target != null) target.Transform.EulerAngles = new Vector3(rotationAngle * inverter, 180f, 0f);
        if (handle != null)
            handle.Transform.EulerAngles = new Vector3(handleStartRotation.X, handleStartRotation.Y, rotationAngle * inverter);

        if (!_freshPress)
        {
            float change = rotationAngle - rotationPreviousAngle;
            if (change > 0f && change < WrapJump) rotationClockwise = inverter != -1;
            else if (change < 0f && change > -WrapJump) rotationClockwise = inverter == -1;
        }
        _freshPress = false;
        rotationPreviousAngle = rotationAngle;
    }
}
