namespace Shiftwood.Engine.Tests.Particles;

internal static class ParticleFixtures
{
    /// <summary>
    /// A system on an object that is inactive while it is set up, so nothing plays before the
    /// test has configured it: long-lived, still particles, no emission unless the test asks.
    /// </summary>
    public static ParticleSystem Quiet(TestWorld world, string name = "Dust", bool playOnAwake = true, bool activate = true)
    {
        var go = world.Create(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.StartLifetime = 100f;
        ps.Main.StartSpeed = 0f;
        ps.Main.Duration = 100f;
        ps.Emission.RateOverTime = 0f;
        if (activate) go.SetActive(true);
        return ps;
    }
}
