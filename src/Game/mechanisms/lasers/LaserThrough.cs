namespace Shiftwood.Game;

/// <summary>
/// An indicator crystal. After every tile move and outer-ring rotation it tests at once whether the
/// drawn beam of <see cref="laser"/> passes through its own collider on <see cref="mask"/>, keeps the
/// answer in <see cref="laserHit"/> for the end cube's count, and shows its glow while lit.
/// </summary>
public sealed class LaserThrough : Behaviour
{
    [NonSerialized] public bool laserHit;
    public LineRenderer? laser;
    public GameObject? hitParticles;
    public LayerMask mask = 1 << LaserBeam.CrystalLayer;

    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        EventManager.TilesOuterRotatedEvent += OnTilesOuterRotated;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        EventManager.TilesOuterRotatedEvent -= OnTilesOuterRotated;
        _subscribed = false;
    }

    public void OnTilesMoved(int direction) => CheckLaser();

    public void OnTilesOuterRotated() => CheckLaser();

    public void CheckLaser()
    {
        laserHit = LaserBeam.Crosses(laser, GameObject, mask);
        if (hitParticles != null) hitParticles.SetActive(laserHit);
    }
}
