using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Turns by an angle about an axis, adding the angle as it goes (a 270° turn really goes 270°,
/// never the short way back). In own space the axis is the object's local one.
/// </summary>
internal sealed class RotateByTween : TweenCore
{
    internal Transform transform = null!;
    internal Vector3 axis;
    internal float angle;
    internal Space space;
    private Quaternion _from;

    protected override void Capture() => _from = space == Space.Self ? transform.LocalRotation : transform.Rotation;

    protected override void Apply(float t, int loop, bool exact)
    {
        float turns = loopType == LoopType.Incremental ? loop + t : t;
        float a = angle * turns;
        if (snapping && !exact) a = Mathf.Round(a);
        var q = Quat.AngleAxis(a, axis);
        if (space == Space.Self) transform.LocalRotation = _from * q;
        else transform.Rotation = q * _from;
    }

    internal override bool WritesToDestroyed() => transform.destroyed;

    internal override bool SupportsRelative => false;

    internal override void Clear()
    {
        base.Clear();
        transform = null!;
    }
}

/// <summary>
/// Turns to face a point or a direction, the short way. The end rotation is worked out when the
/// tween starts (after its delay), from where the object stands then. With <see cref="AxisConstraint.Y"/>
/// only the heading changes; the pitch and roll the object had are kept.
/// </summary>
internal sealed class LookTween : TweenCore
{
    internal Transform transform = null!;
    internal Vector3 point;
    internal bool isDirection;
    internal AxisConstraint constraint;
    internal Vector3 up;
    private Quaternion _from, _to;

    protected override void Capture()
    {
        _from = transform.Rotation;
        var dir = isDirection ? point : point - transform.Position;
        if (constraint == AxisConstraint.Y) dir.Y = 0f;
        if (dir.LengthSquared() < 1e-12f)
        {
            _to = _from;
            return;
        }
        if (constraint == AxisConstraint.Y)
        {
            var e = Quat.ToEuler(_from);
            float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
            _to = Quat.Euler(e.X, yaw, e.Z);
        }
        else
        {
            _to = Quat.LookRotation(dir, up);
        }
    }

    protected override void Apply(float t, int loop, bool exact)
    {
        transform.Rotation = exact ? (t >= 1f ? _to : _from) : Quaternion.Normalize(Quaternion.Slerp(_from, _to, t));
    }

    internal override bool WritesToDestroyed() => transform.destroyed;

    internal override bool SupportsRelative => false;

    internal override void Clear()
    {
        base.Clear();
        transform = null!;
    }
}

internal enum ShakeKind : byte { Position, Rotation, Scale }

/// <summary>
/// Shakes a local position, rotation or scale about its value at the start and puts it back
/// exactly at the end. The path is fixed when the shake starts: about <c>vibrato</c> swings a
/// second, each heading roughly against the last one (off by up to <c>randomness</c> degrees),
/// shrinking to nothing when fading out. Random numbers come from the runtime's seeded generator,
/// so a replay shakes the same way. A shake that starts while another shake of the same property
/// runs shakes about that one's original value, so overlapping shakes still end where they began.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal Transform transform = null!;
    internal ShakeKind kind;
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;

    internal Vector3 originalVector;
    internal Quaternion originalRotation;
    private Vector3[] _points = new Vector3[16];
    private int _count;

    /// <summary>Longest path a shake keeps (swings), so a mistyped vibrato cannot eat memory.</summary>
    private const int MaxSwings = 1000;

    protected override void Capture()
    {
        var other = system.FindRunningShake(this);
        if (other != null)
        {
            originalVector = other.originalVector;
            originalRotation = other.originalRotation;
        }
        else if (kind == ShakeKind.Rotation) originalRotation = transform.LocalRotation;
        else originalVector = kind == ShakeKind.Position ? transform.LocalPosition : transform.LocalScale;
        BuildPath(system.Runtime.Rng);
    }

    private void BuildPath(RandomSource rng)
    {
        int n = (int)Math.Clamp(Math.Round(vibrato * duration, MidpointRounding.ToEven), 2, MaxSwings);
        if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
        _count = n;
        var dir = RandomUnit(rng);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) dir = Deviate(-dir, randomness, rng);
            float k = fadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
            _points[i] = dir * strength * k;
        }
        _points[n - 1] = Vector3.Zero;
    }

    private static Vector3 RandomUnit(RandomSource rng)
    {
        while (true)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>Tilts a unit direction by a random angle within ±<paramref name="degrees"/> about a random perpendicular axis.</summary>
    private static Vector3 Deviate(Vector3 dir, float degrees, RandomSource rng)
    {
        if (degrees <= 0f) return dir;
        Vector3 axis;
        do axis = Vector3.Cross(dir, RandomUnit(rng));
        while (axis.LengthSquared() < 1e-6f);
        var q = Quat.AngleAxis(rng.Range(-degrees, degrees), axis);
        return Vector3.Normalize(Vector3.Transform(dir, q));
    }

    protected override void Apply(float t, int loop, bool exact)
    {
        Vector3 offset;
        if (exact || t <= 0f || t >= 1f) offset = Vector3.Zero;
        else
        {
            float s = t * _count;
            int i = Math.Min((int)s, _count - 1);
            float f = s - i;
            var from = i == 0 ? Vector3.Zero : _points[i - 1];
            // Each swing eases in and out, so direction changes are smooth rather than jolts.
            float e = -0.5f * (MathF.Cos(MathF.PI * f) - 1f);
            offset = from + (_points[i] - from) * e;
        }
        switch (kind)
        {
            case ShakeKind.Rotation:
                transform.LocalRotation = offset == Vector3.Zero ? originalRotation : originalRotation * Quat.Euler(offset);
                break;
            case ShakeKind.Position:
                transform.LocalPosition = originalVector + offset;
                break;
            default:
                transform.LocalScale = originalVector + offset;
                break;
        }
    }

    internal override bool WritesToDestroyed() => transform.destroyed;

    internal override bool SupportsRelative => false;

    internal override void Clear()
    {
        base.Clear();
        transform = null!;
    }
}
