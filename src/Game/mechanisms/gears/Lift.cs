using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A lift of the mill level: it rides up and down on a sine while it works (<see cref="working"/>,
/// set by the level controller) and its power assembly (<see cref="strujaIzlaz"/>) is powered and not
/// jammed; otherwise it brakes to a stand within a second. Its gear turns with the ride and ticks
/// "GearSound". While it picks up speed it can ask the puzzle-solved check on "PuzzleSolvedSound1"
/// whether the hero's route is open now.
/// </summary>
public sealed class Lift : Behaviour
{
    public const string PuzzleSolvedName = "PuzzleSolvedSound1";
    /// <summary>Seconds (scaled) between two steps of the ride.</summary>
    public const float Interval = 0.01f;
    /// <summary>Ride phase at start (radians), and the sine's scale: the lift starts near the bottom.</summary>
    public const float StartPhase = -1.34f, Amplitude = 1.34f;
    /// <summary>Local z offset of the ride's centre.</summary>
    public const float Offset = -0.13f;
    /// <summary>Degrees of gear turn per unit of lift height.</summary>
    public const float GearGain = 300f;

    public bool working;
    /// <summary>The lift's gear model.</summary>
    public Transform? liftGear;
    /// <summary>The assembly that powers the lift.</summary>
    public GearController? strujaIzlaz;
    /// <summary>Brake, 0..1: 0 full motion, 1 standing.</summary>
    public float delay;
    /// <summary>Gear angle at the last tick, degrees.</summary>
    public float previousAngle;
    /// <summary>Degrees of gear turn between two ticks.</summary>
    public float gearAngleSoundTreshold = 2f;
    /// <summary>Report the spin-up to the puzzle-solved check.</summary>
    public bool checkPath;

    /// <summary>Ride phase, radians.</summary>
    [NonSerialized] public float phase = StartPhase;
    [NonSerialized] private PuzzleSolvedSound? _puzzle;
    [NonSerialized] private Coroutine? _ride;

    protected override void Start()
    {
        _puzzle = GameObject.Find(PuzzleSolvedName)?.GetComponent<PuzzleSolvedSound>();
        if (checkPath && _puzzle == null) Log.Warning($"Lift on '{Name}': no PuzzleSolvedSound on '{PuzzleSolvedName}', the route is not re-checked");
        if (liftGear != null) previousAngle = liftGear.LocalEulerAngles.Z;
        RunLift();
    }

    /// <summary>Holds the lift where it is at once (a ride takes the hero on or off); <see cref="RunLift"/> lets it go on.</summary>
    public void StopLift()
    {
        if (_ride != null) StopCoroutine(_ride);
        _ride = null;
    }

    /// <summary>Starts the ride loop again from the current phase and brake (does nothing while it runs).</summary>
    public void RunLift()
    {
        if (_ride == null) _ride = StartCoroutine(Ride());
    }

    public bool Running => _ride != null;

    private IEnumerator Ride()
    {
        var wait = new WaitForSeconds(Interval);
        while (true)
        {
            Brake(Time.DeltaTime);
            Move();
            yield return wait;
        }
    }

    private void Brake(float dt)
    {
        bool powered = strujaIzlaz != null && strujaIzlaz.connected;
        if (!working || !powered)
        {
            if (delay < 1f) delay += dt;
        }
        else if (!strujaIzlaz!.broken)
        {
            // Only a jam brakes a working, powered lift; at full motion it simply runs on.
            if (delay > 0f)
            {
                delay -= dt;
                if (checkPath) _puzzle?.CheckPathStatus();
            }
        }
        else if (delay < 1f) delay += dt;
        delay = Mathf.Clamp01(delay);
        phase += (1f - delay) * dt;
    }

    private void Move()
    {
        float height = MathF.Sin(phase) / Amplitude + Offset;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, height);
        if (liftGear == null) return;
        var e = liftGear.LocalEulerAngles;
        liftGear.LocalEulerAngles = new Vector3(e.X, e.Y, height * GearGain);
        float angle = liftGear.LocalEulerAngles.Z;
        if (MathF.Abs(Mathf.DeltaAngle(previousAngle, angle)) > gearAngleSoundTreshold)
        {
            previousAngle = angle;
            AudioEvents.Post("GearSound", liftGear.GameObject);
        }
    }
}
