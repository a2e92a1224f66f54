namespace Shiftwood.Game;

/// <summary>
/// What the two stone levers (<see cref="TwistRotateTiles"/>, <see cref="HandleRotator"/>) share: how a
/// circling finger becomes a turn angle, and how turned objects settle flat again, one Euler axis at a time.
/// </summary>
public static class LeverRotation
{
    /// <summary>Ray length for the press on the lever's trigger, world units.</summary>
    public const float RayRange = 1000f;

    /// <summary>Name of the trigger volume a press has to hit to take hold of a lever.</summary>
    public const string TriggerName = "StecakTrigger";

    /// <summary>Turns whose float noise is below this (degrees) count as the whole angle they sit on.</summary>
    public const float AngleNoise = 1e-3f;

    /// <summary>Each component to the nearest multiple of 180 degrees (halves to the even multiple: 90 → 0, 270 → 360).</summary>
    public static Vector3 RoundToNearest90Degree(Vector3 eulerAngles) => new(
        MathF.Round(eulerAngles.X / 180f, MidpointRounding.ToEven) * 180f,
        MathF.Round(eulerAngles.Y / 180f, MidpointRounding.ToEven) * 180f,
        MathF.Round(eulerAngles.Z / 180f, MidpointRounding.ToEven) * 180f);

    /// <summary>
    /// One settling step: <paramref name="eulerAngles"/> moves towards its nearest flat side by the fraction
    /// frame time × <paramref name="speed"/> (a spherical step of the angle vector); components whose
    /// <paramref name="selectedAxis"/> is 0 keep their value.
    /// </summary>
    public static Vector3 RotateAxisToNearestSide(Vector3 eulerAngles, Vector3 selectedAxis, float speed)
    {
        // The step aims at the flat side with the kept components left where they are: aiming at their rounded
        // values as well would bend the spherical step, and the settled components would come to rest off
        // their multiple of 180 (170 would stop near 194) whenever a kept component is not itself flat.
        var side = SetSelectedAxis(eulerAngles, RoundToNearest90Degree(eulerAngles), selectedAxis);
        var desired = Vec.Slerp(eulerAngles, side, Time.DeltaTime * speed);
        return SetSelectedAxis(eulerAngles, desired, selectedAxis);
    }

    /// <summary>Per component: <paramref name="original"/> where <paramref name="selectedAxis"/> is 0, else <paramref name="desired"/>.</summary>
    public static Vector3 SetSelectedAxis(Vector3 original, Vector3 desired, Vector3 selectedAxis) => new(
        selectedAxis.X == 0f ? original.X : desired.X,
        selectedAxis.Y == 0f ? original.Y : desired.Y,
        selectedAxis.Z == 0f ? original.Z : desired.Z);

    /// <summary>Settles a transform's local Euler angles one step, leaving it untouched when nothing would change.</summary>
    public static void Settle(Transform t, Vector3 selectedAxis, float speed)
    {
        var e = t.LocalEulerAngles;
        var settled = RotateAxisToNearestSide(e, selectedAxis, speed);
        // Rewriting an unchanged rotation would still round-trip it through Euler angles and drift it.
        if (settled != e) t.LocalEulerAngles = settled;
    }

    /// <summary>
    /// The pointer's angle around <paramref name="pivot"/> as <paramref name="cam"/> shows it: degrees, counter-clockwise
    /// from the screen's right (screen y points up). A pointer right on the pivot reads 0.
    /// </summary>
    public static float PointerAngle(Camera cam, Transform pivot, Vector2 pointer)
    {
        var p = cam.WorldToScreenPoint(pivot.Position);
        return MathF.Atan2(pointer.Y - p.Y, pointer.X - p.X) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The lever's turn for a finger that has circled <paramref name="circled"/> degrees since the press: the circling
    /// taken as a turn about the pivot's up axis, its yaw taken off the turned object's rotation at the press, and that
    /// result's yaw (0..360) plus 180. So the turn lies in [180, 540) and sits on a multiple of 180 at the press.
    /// </summary>
    public static float TurnAngle(Transform pivot, Quaternion originalRotation, float circled)
    {
        float yaw = Quat.ToEuler(Quat.AngleAxis(circled, pivot.Up)).Y;
        var turned = Quat.Euler(0f, -yaw, 0f) * originalRotation;
        return Quat.ToEuler(turned).Y + 180f;
    }

    /// <summary><paramref name="angle"/> with float noise (below <see cref="AngleNoise"/>) around a whole degree taken off.</summary>
    public static float Denoise(float angle)
    {
        float whole = MathF.Round(angle);
        return MathF.Abs(angle - whole) < AngleNoise ? whole : angle;
    }

    /// <summary>Whether a primary-pointer press at <paramref name="point"/> may take hold of a lever now.</summary>
    public static bool PressAllowed(Vector2 point) =>
        !GameManager.tilesMoving && !GameManager.CinematicRunning && !GameManager.menuOpen && !Input.IsPointerOverUi(point);

    /// <summary>A hold may turn the lever: no tile move and no cinematic.</summary>
    public static bool HoldAllowed => !GameManager.tilesMoving && !GameManager.CinematicRunning;

    /// <summary>Whether the ray from the main camera through <paramref name="point"/> first meets a lever's trigger.</summary>
    public static bool HitsLeverTrigger(Vector2 point)
    {
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(point), out var hit, RayRange)) return false;
        return hit.Collider.GameObject.Name == TriggerName;
    }
}
