/*
 * Checks four timer components against simulated time. World builds an inactive host with the
 * timer on it, switches it on, runs one frame and hands back a probe that tells whether the timer
 * has acted; the tests then run the clock to either side of the deadline. The caller owns the
 * returned world and has to dispose it.
 */
namespace Shiftwood.Game.Tests.levels.behaviours;

/// <summary>Components that act a set time after start or after being switched on.</summary>
public sealed class TimerTests
{
    private const float Seconds = 0.5f;

    /// <summary>A world with one timer on "Host", its "Target" switched off, and how to see that the timer acted.</summary>
    private static (TestWorld world, GameObject host, Func<bool> acted) World(string timer)
    {
        var world = new TestWorld();
        var host = world.Create("Host");
        // Scene objects get their values before they wake, and a timer reads them when it wakes.
        host.SetActive(false);
        var target = world.Create("Target");
        target.SetActive(false);
        Func<bool> acted;
        switch (timer)
        {
            case nameof(EnableByTime):
                var e = host.AddComponent<EnableByTime>();
                (e.seconds, e.objectToEnable) = (Seconds, target);
                acted = () => target.ActiveSelf;
                break;
            case nameof(DisableByTime):
                host.AddComponent<DisableByTime>().seconds = Seconds;
                acted = () => !host.ActiveSelf;
                break;
            case nameof(DisableByTimeOnce):
                var agent = host.AddComponent<NavMeshAgent>();
                // The agent starts disabled so that the probe can tell that this timer also
                // switched it on; the host going off is not enough.
                agent.Enabled = false;
                host.AddComponent<DisableByTimeOnce>().seconds = Seconds;
                acted = () => !host.ActiveSelf && agent.Enabled;
                break;
            case nameof(DestroyByTime):
                host.AddComponent<DestroyByTime>().seconds = Seconds;
                // The variable still holds a reference; the comparison turns true because the
                // engine's == treats a destroyed object as null.
                acted = () => host == null;
                break;
            default: throw new ArgumentException(timer);
        }
        host.SetActive(true);
        world.Step();
        return (world, host, acted);
    }

    [Theory]
    [InlineData(nameof(EnableByTime))]
    [InlineData(nameof(DisableByTime))]
    [InlineData(nameof(DisableByTimeOnce))]
    [InlineData(nameof(DestroyByTime))]
    public void A_timer_acts_once_its_seconds_after_start_have_passed(string timer)
    {
        var (world, _, acted) = World(timer);
        using var _w = world;
        // The checks fall at about 0.4 s and 0.55 s, on either side of the 0.5 s deadline.
        world.RunFor(Seconds - 0.1);
        Assert.False(acted(), "too early");
        world.RunFor(0.15);
        Assert.True(acted());
    }

    [Theory]
    [InlineData(nameof(DisableByTime), true)]
    [InlineData(nameof(DisableByTimeOnce), false)]
    public void Switched_on_again_only_the_every_time_timer_switches_its_object_off_again(string timer, bool actsAgain)
    {
        var (world, host, _) = World(timer);
        using var _w = world;
        world.RunFor(Seconds + 0.05);
        Assert.False(host.ActiveSelf);

        host.SetActive(true);
        // At 0.4 s into the second round the host must still be on. At 0.9 s DisableByTime has
        // switched it off again, while DisableByTimeOnce has left it on.
        world.RunFor(Seconds - 0.1);
        Assert.True(host.ActiveSelf, "a fresh wait, not the old one");
        world.RunFor(0.5);
        Assert.Equal(actsAgain, !host.ActiveSelf);
    }

    [Fact]
    public void Enable_by_time_leaves_a_target_that_is_gone_alone()
    {
        var (world, _, _) = World(nameof(EnableByTime));
        using var _w = world;
        // The target goes while the wait is running, so the timer meets a destroyed object when it
        // fires.
        EngineObject.Destroy(world.Get("Target"));
        world.RunFor(Seconds + 0.1);
        Assert.Empty(world.Errors);
    }
}
