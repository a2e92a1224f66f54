namespace Shiftwood.Game;

/// <summary>
/// The laser emitter. Every physics step it traces the beam from scratch with single rays on
/// <see cref="mask"/> and writes the corners into <see cref="laser"/>; the crystals, wall blockers
/// and the end cube read those points after each move, so what is drawn is what counts.
/// Deflectors named "Up" and "Down" turn the beam by 90 degrees, "BlockLaser" and objects tagged
/// "EndLaser" stop it at the rounded hit point, prisms (tag "Prizma") stop it at the exact hit
/// point, and any other object on the mask sends it on along the emitter's forward axis (times the
/// trace's sign) from that object's centre, flipping the orientation as a deflector does.
/// </summary>
public sealed class LaserController2 : Behaviour
{
    /// <summary>Length of every ray of the trace and of a beam that hits nothing, world units.</summary>
    public const float RayLength = 100f;

    /// <summary>
    /// Bounces one trace may take. A 7 × 7 board cannot hold a useful path with more corners, and
    /// deflectors that close a loop would otherwise keep the physics step tracing for ever.
    /// </summary>
    public const int MaxBounces = 64;

    public LineRenderer? laser;
    public int laserNodes = 2;
    /// <summary>Where the drawn beam begins; its height is the height of every corner.</summary>
    public GameObject? laserStart;
    public LayerMask mask = 1 << LaserBeam.BeamLayer;

    // Trace state: rebuilt by every trace, so nothing of it is scene data.
    [NonSerialized] public bool horizontal;
    /// <summary>Sign of the travel axis, 1 or −1; every trace leaves it at 1.</summary>
    [NonSerialized] public int inverse = 1;
    [NonSerialized] public int previousInverse = 1;
    [NonSerialized] public int bounceCounter;
    /// <summary>Game time of the last finished tile move, seconds.</summary>
    [NonSerialized] public float lastTilesMovedTime = -1f;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private bool _loopReported;
    [NonSerialized] private bool _cutLastTrace;

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    public void OnTilesMoved(int direction) => lastTilesMovedTime = Time.GameTime;

    protected override void FixedUpdate() => TraceLaser();

    /// <summary>Traces the beam as the board stands now and redraws it.</summary>
    public void TraceLaser()
    {
        if (laser == null) return;
        // The loop warning is written once while the loop stands, and again only after it was broken.
        if (!_cutLastTrace) _loopReported = false;
        _cutLastTrace = false;
        laserNodes = 2;
        horizontal = true;
        inverse = 1;
        laser.PositionCount = 2;
        SetPoint(0, StartPoint);

        var origin = Transform.Position;
        var forward = Transform.Forward;
        if (!Physics.Raycast(origin, forward, out var hit, RayLength, mask))
        {
            SetPoint(1, origin + forward * RayLength);
            return;
        }
        var other = hit.Collider.GameObject;
        if (other.Name == "BlockLaser" || other.CompareTag("EndLaser"))
        {
            SetPoint(1, Rounded(hit.Point));
            ShowWallBlocker(other);
            return;
        }
        if (other.CompareTag("Prizma"))
        {
            SetPoint(1, AtLineHeight(hit.Point));
            return;
        }
        bounceCounter = 0;
        SetPoint(1, Rounded(hit.Point));
        Bounce(other);
    }

    /// <summary>Follows the beam on from <paramref name="from"/> until something stops it.</summary>
    private void Bounce(GameObject from)
    {
        var forward = Transform.Forward;
        var right = Transform.Right;
        while (true)
        {
            if (bounceCounter >= MaxBounces)
            {
                // The last corner stays where the loop was cut; the beam simply ends there.
                if (!_loopReported) Log.Warning("game.lasers", $"laser '{GameObject.Name}' cut after {MaxBounces} bounces: its deflectors form a closed loop");
                _loopReported = true;
                _cutLastTrace = true;
                inverse = 1;
                return;
            }
            laserNodes++;
            bounceCounter++;
            laser!.PositionCount = laserNodes;
            previousInverse = inverse;
            var direction = Turn(from.Name, forward, right);

            int last = laserNodes - 1;
            var start = from.Transform.Position;
            if (!Physics.Raycast(start, direction, out var hit, RayLength, mask))
            {
                SetPoint(last, start + direction * RayLength);
                EndTrace();
                return;
            }
            var other = hit.Collider.GameObject;
            if (other.Name == "BlockLaser")
            {
                SetPoint(last, Rounded(hit.Point));
                EndTrace();
                return;
            }
            if (other.CompareTag("Prizma"))
            {
                SetPoint(last, AtLineHeight(hit.Point));
                EndTrace();
                return;
            }
            if (other.CompareTag("EndLaser"))
            {
                SetPoint(last, Rounded(hit.Point));
                ShowWallBlocker(other);
                EndTrace();
                return;
            }
            SetPoint(last, Rounded(hit.Point));
            from = other;
        }
    }

    /// <summary>
    /// The new direction after the object named <paramref name="name"/>, with the change of sign and
    /// orientation it brings. Between deflectors only, <see cref="horizontal"/> true means the beam
    /// runs along F × inverse and false along R × −inverse; "Up" then turns +F→−R→−F→+R→+F and
    /// "Down" +F→+R→−F→−R→+F. Any other object breaks that reading: it always sends the beam along
    /// F × inverse yet flips the orientation.
    /// </summary>
    private Vector3 Turn(string name, Vector3 forward, Vector3 right)
    {
        Vector3 d;
        if (name == "Up")
        {
            if (horizontal) d = -right * inverse;
            else { d = -forward * inverse; inverse = -inverse; }
        }
        else if (name == "Down")
        {
            if (horizontal) { d = right * inverse; inverse = -inverse; }
            else d = forward * inverse;
        }
        else
        {
            // Anything else sends the beam on along +F × inverse from its centre. It flips the
            // orientation like a deflector does, so on a sideways leg it bends the beam onto the
            // forward axis, and a deflector met after it turns from the flipped orientation.
            d = forward * inverse;
        }
        horizontal = !horizontal;
        return d;
    }

    private void EndTrace() => inverse = 1;

    private static void ShowWallBlocker(GameObject end)
    {
        if (end.Name != "WallBlocker" || end.Transform.ChildCount == 0) return;
        var glow = end.Transform.GetChild(0).GameObject;
        if (!glow.ActiveSelf) glow.SetActive(true);
    }

    private Vector3 StartPoint => (laserStart != null ? laserStart.Transform : Transform).Position;

    private Vector3 Rounded(Vector3 point) => LaserBeam.Rounded(point, StartPoint.Y);

    private Vector3 AtLineHeight(Vector3 point) => new(point.X, laser!.Transform.Position.Y, point.Z);

    /// <summary>Writes a world point in the line's own space, so a line drawn in local space still shows the traced beam.</summary>
    private void SetPoint(int index, Vector3 world) =>
        laser!.SetPosition(index, laser.UseWorldSpace ? world : laser.Transform.InverseTransformPoint(world));
}
