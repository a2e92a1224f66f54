/*
 * Pins down how the static events of EventManager treat their handlers: double subscription,
 * removal during a fire, exceptions, nested fires and logging. Listener supplies handlers that
 * write to a calls list, from which the tests read who was called and in what order. Several tests
 * leave handlers subscribed, while another expects empty lists in a new world, so subscriptions
 * must not carry over between worlds. The second test class asks the same of scene reloads,
 * comparing handler counts before and after.
 */
namespace Shiftwood.Game.Tests.core;

public sealed class EventManagerTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Must be set before UnsubscribeVictim is called; the null-forgiving mark there does no
        /// check at run time.
        /// </summary>
        public Listener? victim;
        public void OnTilesMoved(int direction) => calls.Add($"{Name}:{direction}");
        public void UnsubscribeVictim(int direction)
        {
            calls.Add("unsub");
            EventManager.TilesMovedEvent -= victim!.OnTilesMoved;
        }
        public void Throw(int direction) => throw new InvalidOperationException("handler failed");
        /// <summary>
        /// Fires again only for direction 1. The nested fire comes back into this method with 2,
        /// and without the condition it would never end.
        /// </summary>
        public void Refire(int direction)
        {
            calls.Add($"outer:{direction}");
            if (direction == 1) EventManager.FireTilesMovedEvent(2);
            calls.Add($"outer-end:{direction}");
        }
    }

    [Fact]
    public void Firing_with_no_subscriber_does_nothing_and_logs_nothing()
    {
        using var world = new TestWorld();
        EventManager.FireTilesMovedEvent(1);
        EventManager.FireTilesOuterRotatedEvent();
        Assert.Empty(world.LogLines);
    }

    [Fact]
    public void Subscribing_twice_calls_twice_and_a_fresh_handler_unsubscribes_one()
    {
        using var world = new TestWorld();
        var l = world.Create<Listener>("L");
        EventManager.TilesMovedEvent += l.OnTilesMoved;
        EventManager.TilesMovedEvent += l.OnTilesMoved;
        EventManager.FireTilesMovedEvent(3);
        Assert.Equal(2, l.calls.Count);
        // Delegates are equal when target and method match, so a new object finds the stored one.
        // Only one of the two entries goes, which is why firing 4 gives a single call.
        EventManager.TilesMovedEvent -= new TilesMovedDelegate(l.OnTilesMoved); // a newly made handler
        l.calls.Clear();
        EventManager.FireTilesMovedEvent(4);
        Assert.Equal(new[] { "L:4" }, l.calls);
        EventManager.TilesMovedEvent -= l.OnTilesMoved;
        EventManager.TilesMovedEvent -= l.OnTilesMoved; // not in the list: nothing happens
        Assert.Equal(0, EventManager.HandlerCount(nameof(EventManager.TilesMovedEvent)));
    }

    [Fact]
    public void A_fire_works_on_the_list_as_it_stood()
    {
        using var world = new TestWorld();
        var a = world.Create<Listener>("A");
        var b = world.Create<Listener>("B");
        a.victim = b;
        // Must subscribe ahead of b, so that b is removed while its own call in the same fire is
        // still to come.
        EventManager.TilesMovedEvent += a.UnsubscribeVictim;
        EventManager.TilesMovedEvent += b.OnTilesMoved;
        EventManager.FireTilesMovedEvent(1);
        Assert.Equal(new[] { "B:1" }, b.calls); // still called this time
        // This fire runs UnsubscribeVictim again, and removing the absent handler has no effect.
        EventManager.FireTilesMovedEvent(2);
        Assert.Equal(new[] { "B:1" }, b.calls); // gone next time
    }

    [Fact]
    public void A_failing_handler_ends_the_fire_and_the_failure_reaches_the_caller()
    {
        using var world = new TestWorld();
        var a = world.Create<Listener>("A");
        var b = world.Create<Listener>("B");
        EventManager.TilesMovedEvent += a.Throw;
        EventManager.TilesMovedEvent += b.OnTilesMoved;
        Assert.Throws<InvalidOperationException>(() => EventManager.FireTilesMovedEvent(1));
        // The throwing handler was subscribed first, so an empty list shows that the fire stopped
        // there.
        Assert.Empty(b.calls);
    }

    [Fact]
    public void A_nested_fire_runs_to_its_end_before_the_outer_one_goes_on()
    {
        using var world = new TestWorld();
        var a = world.Create<Listener>("A");
        var b = world.Create<Listener>("B");
        EventManager.TilesMovedEvent += a.Refire;
        EventManager.TilesMovedEvent += b.OnTilesMoved;
        EventManager.FireTilesMovedEvent(1);
        // Firing 1 logs outer:1 and starts firing 2, which goes through both listeners before
        // outer-end:1 is written. So b, second in the list, hears 2 before 1.
        Assert.Equal(new[] { "outer:1", "outer:2", "outer-end:2", "outer-end:1" }, a.calls);
        Assert.Equal(new[] { "B:2", "B:1" }, b.calls);
    }

    [Theory]
    [InlineData("outer", "EVENT")]
    [InlineData("arabic", "ARAB")]
    public void Two_fires_log_a_line_only_when_someone_listens(string which, string line)
    {
        using var world = new TestWorld();
        // Any value but outer picks the Arabic event, here and in the subscription below; the two
        // choices must stay in step.
        void Fire() { if (which == "outer") EventManager.FireTilesOuterRotatedEvent(); else EventManager.FireSetArabicEvent(); }
        Fire();
        Assert.False(world.Logged(line));
        int heard = 0;
        if (which == "outer") EventManager.TilesOuterRotatedEvent += () => heard++;
        else EventManager.SetArabicEvent += () => heard++;
        Fire();
        Assert.True(world.Logged(line));
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_bus_has_all_thirty_events_and_starts_empty()
    {
        using var world = new TestWorld();
        var names = EventManager.EventNames.ToList();
        // Adding or removing an event means changing this number.
        Assert.Equal(30, names.Count);
        Assert.All(names, n => Assert.Equal(0, EventManager.HandlerCount(n)));
    }
}

public sealed class EventListsAcrossLoadsTests
{
    [Fact]
    public void Reloading_a_scene_with_subscribers_leaves_every_list_as_it_was()
    {
        using var world = TestWorld.WithContent();
        world.LoadContentScene("BoardTest");
        world.Step(2);
        // Taken once the first load has settled; every later load is measured against these
        // counts, not against the load before it.
        var baseline = EventManager.EventNames.ToDictionary(n => n, EventManager.HandlerCount);
        // Without listeners in the scene, equal counts would prove nothing.
        Assert.True(baseline[nameof(EventManager.TilesMoveStartEvent)] >= 2, "the scene's game manager and drag controller listen");

        // The counts must match exactly, so both leftover and lost handlers fail: from a baseline
        // of 2, neither 3 nor 1 passes.
        for (int i = 0; i < 3; i++)
        {
            SceneManager.LoadScene("BoardTest");
            world.Step(3);
            Assert.Equal("BoardTest", world.ActiveScene.Name);
            foreach (var (name, count) in baseline)
                Assert.True(count == EventManager.HandlerCount(name), $"{name}: {EventManager.HandlerCount(name)} handlers after load {i + 1}, {count} before");
        }
    }
}
