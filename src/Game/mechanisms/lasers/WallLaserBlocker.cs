namespace Shiftwood.Game;

/// <summary>
/// A wall piece that several beams may strike. After every tile move and outer-ring rotation it
/// tests at once every polyline of <see cref="lasers"/> and glows while any of them reaches it.
/// </summary>
public sealed class WallLaserBlocker : BoardChangeTester
{
    [NonSerialized] public bool laserHit;
    public LineRenderer[] lasers = Array.Empty<LineRenderer>();
    public GameObject? hitParticles;
    public LayerMask mask = 1 << LaserBeam.BeamLayer;

    protected override void OnBoardChanged() => CheckLasers();

    public void CheckLasers()
    {
        bool hit = false;
        if (lasers != null)
            for (int i = 0; i < lasers.Length && !hit; i++)
                hit = LaserBeam.Crosses(lasers[i], GameObject, mask);
        laserHit = hit;
        if (hitParticles != null) hitParticles.SetActive(hit);
    }
}
