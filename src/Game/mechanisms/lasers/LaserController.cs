namespace Shiftwood.Game;

/// <summary>
/// The simple emitter of the early laser scenes: a beam along its forward axis that may turn once.
/// From its start it redraws <see cref="laser"/> every 0.15 s: to the first thing it hits (any layer)
/// or 100 units out; after an object named "Up" on along −R to the next hit, after one named "Left"
/// 100 units along +R.
/// </summary>
public sealed class LaserController : Behaviour
{
    /// <summary>Time between two redraws, seconds (scaled time).</summary>
    public const float Interval = 0.15f;
    public const float RayLength = 100f;

    public LineRenderer? laser;
    public int laserNodes = 2;
    /// <summary>The first ray's hit of the last redraw; no collider when it hit nothing.</summary>
    [NonSerialized] public RaycastHit startHit;

    protected override void Start() => StartCoroutine(DrawLaser());

    private System.Collections.IEnumerator DrawLaser()
    {
        var wait = new WaitForSeconds(Interval);
        while (true)
        {
            UpdateLaser();
            yield return wait;
        }
    }

    public void UpdateLaser()
    {
        if (laser == null) return;
        var origin = Transform.Position;
        var forward = Transform.Forward;
        bool hit = Physics.Raycast(origin, forward, out startHit, RayLength, Physics.AllLayers);
        var first = hit ? startHit.Point : origin + forward * RayLength;
        var turn = hit ? startHit.Collider.GameObject : null;

        if (turn != null && (turn.Name == "Up" || turn.Name == "Left"))
        {
            var from = turn.Transform.Position;
            Vector3 third;
            if (turn.Name == "Up")
            {
                var dir = -Transform.Right;
                third = Physics.Raycast(from, dir, out var next, RayLength, Physics.AllLayers) ? next.Point : from + dir * RayLength;
            }
            else
            {
                third = from + Transform.Right * RayLength;
            }
            laserNodes = 3;
            laser.PositionCount = 3;
            SetPoint(2, third);
        }
        else
        {
            laserNodes = 2;
            laser.PositionCount = 2;
        }
        SetPoint(0, origin);
        SetPoint(1, first);
    }

    private void SetPoint(int index, Vector3 world) =>
        laser!.SetPosition(index, laser.UseWorldSpace ? world : laser.Transform.InverseTransformPoint(world));
}
