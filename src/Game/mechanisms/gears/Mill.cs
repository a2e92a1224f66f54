using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The mill wheel on "MillBone002". While the level drives it (<see cref="rotating"/>, from its
/// waterfall) it spins up towards <see cref="maxSpeed"/>; let go, it runs down, swings back a little
/// and settles. It turns its secondary axles and cogs, and the lift axles of the lift assemblies
/// that are powered and not jammed. The mill drive's assemblies read <see cref="rotationSpeed"/>.
/// </summary>
public sealed class Mill : Behaviour
{
    /// <summary>Seconds (scaled) between two turns; every speed below is in degrees per turn.</summary>
    public const float Interval = 0.02f;
    /// <summary>Speed the back-swing aims at, and the one at which it turns round.</summary>
    public const float BackSwingTarget = -0.4f, BackSwingTurn = -0.3f;

    public float maxSpeed;
    /// <summary>Spin-up and run-down rate: the fraction of the remaining way per second of physics steps.</summary>
    public float rotationAcceleration;
    /// <summary>Gearing from the wheel to the secondary axles and cogs.</summary>
    public float rotationFactor;
    /// <summary>Current speed, degrees per turn.</summary>
    public float rotationSpeed;
    /// <summary>Driven (set by the level controller).</summary>
    public bool rotating;
    /// <summary>In the back-swing after stopping.</summary>
    public bool reverse;
    public Transform? osovinaSporedna, maliCog, maliCog2, osovinaSporednaLift1, osovinaSporednaLift2;
    /// <summary>The assemblies that carry the mill's power to the two lifts.</summary>
    public GearController? strujaIzlazLift1, strujaIzlazLift2;

    protected override void Start() => StartCoroutine(SpeedLoop());

    private IEnumerator SpeedLoop()
    {
        var wait = new WaitForSeconds(Interval);
        while (true)
        {
            Ease();
            Drive();
            yield return wait;
        }
    }

    private static float Toward(float current, float target, float t) => current + (target - current) * Mathf.Clamp01(t);

    /// <summary>One easing step of the speed; the fixed physics step is the unit of time.</summary>
    private void Ease()
    {
        float step = Time.FixedDeltaTime;
        float t = rotationAcceleration * step;
        if (rotating)
        {
            // Driven again in the middle of a back-swing: the wheel picks up from where it is.
            reverse = false;
            if (rotationSpeed < maxSpeed)
            {
                rotationSpeed = Toward(rotationSpeed, maxSpeed, t);
                if (MathF.Abs(maxSpeed - rotationSpeed) < 0.01f) rotationSpeed = maxSpeed;
            }
            return;
        }
        if (!reverse && rotationSpeed > 0f)
        {
            rotationSpeed = Toward(rotationSpeed, 0f, t);
            if (rotationSpeed < 0.1f)
            {
                rotationSpeed = 0f;
                reverse = true;
            }
            return;
        }
        if (reverse)
        {
            rotationSpeed = Toward(rotationSpeed, BackSwingTarget, step * 1.8f);
            if (rotationSpeed < BackSwingTurn) reverse = false;
            return;
        }
        if (rotationSpeed < 0f)
        {
            rotationSpeed = Toward(rotationSpeed, 0f, step * 0.6f);
            if (rotationSpeed > -0.05f) rotationSpeed = 0f;
        }
    }

    private void Drive()
    {
        float speed = rotationSpeed;
        float geared = speed * rotationFactor;
        Transform.Rotate(Vector3.UnitZ, speed, Space.World);
        osovinaSporedna?.Rotate(Vector3.UnitX, -geared, Space.World);
        maliCog?.Rotate(Vector3.UnitX, geared, Space.World);
        if (Runs(strujaIzlazLift1))
        {
            osovinaSporednaLift1?.Rotate(Vector3.UnitX, geared, Space.World);
            maliCog2?.Rotate(Vector3.UnitX, -geared, Space.World);
        }
        if (Runs(strujaIzlazLift2))
        {
            osovinaSporednaLift2?.Rotate(Vector3.UnitX, -geared, Space.World);
            maliCog2?.Rotate(Vector3.UnitX, geared, Space.World);
        }
    }

    private static bool Runs(GearController? assembly) => assembly != null && assembly.connected && !assembly.broken;
}
