using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Tweens of a transform, read as game code says them: <c>tile.MoveX(x, tileMoveTime).SetEase(Ease.InQuad).SetSnapping()</c>.
/// End values are targets; <see cref="Tween.SetRelative"/> makes them changes from the value the
/// tween starts with. Each tween's target is the transform, so destroying the object drops it and
/// <see cref="Tween.KillAll"/> of the transform or its object kills it. Rotation tweens are named
/// RotateTo/RotateBy because <see cref="Transform.Rotate(Vector3, float, Space)"/> already means an instant turn.
/// </summary>
public static class TransformTweens
{
    // ---- world position ----

    public static Tween MoveX(this Transform t, float x, float duration) =>
        Make(t, "MoveX", static t => t.Position.X, static (t, v) => { var p = t.Position; p.X = v; t.Position = p; }, x, duration);

    public static Tween MoveY(this Transform t, float y, float duration) =>
        Make(t, "MoveY", static t => t.Position.Y, static (t, v) => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration);

    public static Tween MoveZ(this Transform t, float z, float duration) =>
        Make(t, "MoveZ", static t => t.Position.Z, static (t, v) => { var p = t.Position; p.Z = v; t.Position = p; }, z, duration);

    public static Tween Move(this Transform t, Vector3 position, float duration) =>
        Make(t, "Move", static t => t.Position, static (t, v) => t.Position = v, position, duration);

    // ---- local position ----

    public static Tween LocalMoveX(this Transform t, float x, float duration) =>
        Make(t, "LocalMoveX", static t => t.LocalPosition.X, static (t, v) => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration);

    public static Tween LocalMoveY(this Transform t, float y, float duration) =>
        Make(t, "LocalMoveY", static t => t.LocalPosition.Y, static (t, v) => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration);

    public static Tween LocalMoveZ(this Transform t, float z, float duration) =>
        Make(t, "LocalMoveZ", static t => t.LocalPosition.Z, static (t, v) => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, z, duration);

    public static Tween LocalMove(this Transform t, Vector3 position, float duration) =>
        Make(t, "LocalMove", static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, position, duration);

    // ---- rotation ----

    /// <summary>
    /// Turns to world Euler angles (degrees), moving each angle in a straight line from the angles
    /// read back when the tween starts. Angles are not wrapped, so asking for 180 more turns exactly
    /// 180° the way asked; the last write is exactly <c>Quat.Euler(euler)</c>.
    /// </summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration) =>
        Make(t, "RotateTo", static t => t.EulerAngles, static (t, v) => t.EulerAngles = v, euler, duration);

    /// <summary>As <see cref="RotateTo"/>, with the local Euler angles.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration) =>
        Make(t, "LocalRotateTo", static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, euler, duration);

    /// <summary>Turns the short way to a world rotation.</summary>
    public static Tween RotateTo(this Transform t, Quaternion rotation, float duration) =>
        Make(t, "RotateTo", static t => t.Rotation, static (t, v) => t.Rotation = v, rotation, duration);

    /// <summary>
    /// Turns by <paramref name="degrees"/> about <paramref name="axis"/> (the object's own axis by
    /// default), adding the angle: 270 goes three quarters round, never the short way back.
    /// </summary>
    public static Tween RotateBy(this Transform t, Vector3 axis, float degrees, float duration, Space space = Space.Self)
    {
        Check(t, "RotateBy", duration);
        if (!(axis.LengthSquared() > 1e-12f) || float.IsNaN(degrees))
            throw new ArgumentException($"RotateBy on '{t.GameObject.Name}': the axis must not be zero and the angle must be a number");
        var c = Tween.System.Rent<RotateByTween>();
        c.label = "RotateBy";
        c.transform = t;
        c.target = t;
        c.axis = Vector3.Normalize(axis);
        c.angle = degrees;
        c.space = space;
        c.duration = Tween.Seconds(duration);
        return new Tween(c);
    }

    /// <summary>
    /// Turns to face a world point, the short way. With <see cref="AxisConstraint.Y"/> only the
    /// heading changes. The end is worked out from where the object stands when the tween starts.
    /// </summary>
    public static Tween LookAt(this Transform t, Vector3 point, float duration, AxisConstraint constraint = AxisConstraint.None, Vector3? up = null) =>
        Look(t, "LookAt", point, false, duration, constraint, up);

    /// <summary>Turns to look along a world direction.</summary>
    public static Tween LookAlong(this Transform t, Vector3 direction, float duration, AxisConstraint constraint = AxisConstraint.None, Vector3? up = null) =>
        Look(t, "LookAlong", direction, true, duration, constraint, up);

    private static Tween Look(Transform t, string label, Vector3 v, bool isDirection, float duration, AxisConstraint constraint, Vector3? up)
    {
        Check(t, label, duration);
        var c = Tween.System.Rent<LookTween>();
        c.label = label;
        c.transform = t;
        c.target = t;
        c.point = v;
        c.isDirection = isDirection;
        c.constraint = constraint;
        c.up = up ?? Vector3.UnitY;
        c.duration = Tween.Seconds(duration);
        return new Tween(c);
    }

    // ---- scale ----

    public static Tween Scale(this Transform t, float scale, float duration) => Scale(t, new Vector3(scale), duration);

    public static Tween Scale(this Transform t, Vector3 scale, float duration) =>
        Make(t, "Scale", static t => t.LocalScale, static (t, v) => t.LocalScale = v, scale, duration);

    // ---- shakes ----

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis; ends exactly at the rotation it started from.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeKind.Rotation, "ShakeRotation", duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to the given degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeKind.Rotation, "ShakeRotation", duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeKind.Scale, "ShakeScale", duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeKind.Scale, "ShakeScale", duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeKind.Position, "ShakePosition", duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeKind.Position, "ShakePosition", duration, strength, vibrato, randomness, fadeOut);

    /// <param name="vibrato">Swings per second.</param>
    /// <param name="randomness">How far (degrees, 0..180) each swing may stray from straight back.</param>
    private static Tween Shake(Transform t, ShakeKind kind, string label, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        Check(t, label, duration);
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, $"{label} on '{t.GameObject.Name}': vibrato must be at least 1");
        if (!(randomness >= 0f && randomness <= 180f))
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, $"{label} on '{t.GameObject.Name}': randomness is 0..180 degrees");
        if (float.IsNaN(strength.X + strength.Y + strength.Z))
            throw new ArgumentOutOfRangeException(nameof(strength), $"{label} on '{t.GameObject.Name}': strength must be a number");
        var c = Tween.System.Rent<ShakeTween>();
        c.label = label;
        c.transform = t;
        c.target = t;
        c.kind = kind;
        c.strength = strength;
        c.vibrato = vibrato;
        c.randomness = randomness;
        c.fadeOut = fadeOut;
        c.duration = Tween.Seconds(duration);
        c.ease = Ease.Linear;
        return new Tween(c);
    }

    // ---- killing ----

    /// <summary>Kills every tween of this transform (values stay); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillAll(t, complete);

    private static Tween Make(Transform t, string label, Func<Transform, float> getter, Action<Transform, float> setter, float end, float duration)
    {
        Check(t, label, duration);
        return Tween.Create<float, FloatMath, Transform>(t, getter, setter, end, duration, label);
    }

    private static Tween Make(Transform t, string label, Func<Transform, Vector3> getter, Action<Transform, Vector3> setter, Vector3 end, float duration)
    {
        Check(t, label, duration);
        return Tween.Create<Vector3, Vector3Math, Transform>(t, getter, setter, end, duration, label);
    }

    private static Tween Make(Transform t, string label, Func<Transform, Quaternion> getter, Action<Transform, Quaternion> setter, Quaternion end, float duration)
    {
        Check(t, label, duration);
        return Tween.Create<Quaternion, QuaternionMath, Transform>(t, getter, setter, end, duration, label);
    }

    private static void Check(Transform t, string label, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.ThrowIfDestroyed(label);
        Tween.CheckDuration(duration, label, t.GameObject);
    }
}
