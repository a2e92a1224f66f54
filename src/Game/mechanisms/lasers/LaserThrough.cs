namespace Shiftwood.Game;

/// <summary>
/// An indicator crystal. After every tile move and outer-ring rotation it tests at once whether the
/// drawn beam of <see cref="laser"/> passes through its own collider on <see cref="mask"/>, keeps the
/// answer in <see cref="laserHit"/> for the end cube's count, and shows its glow while lit.
/// </summary>
public sealed class LaserThrough : BoardChangeTester
{
    [NonSerialized] public bool laserHit;
    public LineRenderer? laser;
    public GameObject? hitParticles;
    public LayerMask mask = 1 << LaserBeam.CrystalLayer;

    protected override void OnBoardChanged() => CheckLaser();

    public void CheckLaser()
    {
        laserHit = LaserBeam.Crosses(laser, GameObject, mask);
        if (hitParticles != null) hitParticles.SetActive(laserHit);
    }
}
