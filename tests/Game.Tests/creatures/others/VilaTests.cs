/*
 * Drives a Vila in a simulated world and checks how her counter, flags, agent and animator
 * triggers respond to the hero's collider and to waypoint events. Most tests build a Meadow, hold
 * its world in a using, set the state they need, then move the hero or fire a cue and let time
 * run. Waypoint events travel over the static EventManager, so the last theory uses a bare world
 * and compares handler counts before, during and after a component's life.
 */
using static Shiftwood.Game.Tests.creatures.others.CritterFixture;

namespace Shiftwood.Game.Tests.creatures.others;

/// <summary>The fairy of the first level: her answers to each meeting with the hero, her wave cycle and her walk on.</summary>
public sealed class VilaTests
{
    private sealed class Meadow
    {
        /// <summary>
        /// A test that builds a Meadow must dispose this world itself; the Meadow does not.
        /// </summary>
        public readonly TestWorld World;
        public readonly GameObject Hero, Fairy, Waypoint2;
        public readonly Vila Vila;
        public readonly Cues Cues;
        public readonly NavMeshAgent Agent;
        /// <summary>
        /// Holds events fired through Cue as well as those she raises, so the tests that expect an
        /// exact count here send no Cue.
        /// </summary>
        public readonly List<(string name, Collider entered)> Waypoints = new();

        public Meadow()
        {
            World = CritterFixture.World();
            World.Create("Ground").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
            Hero = CritterFixture.Hero(World);
            // About 14 units from the fairy at the origin, so building the scene does not count as
            // a meeting.
            Hero.Transform.Position = new Vector3(10, 0, 10);
            Fairy = Volume(World, "Vila", Vector3.Zero);
            Cues = Animate(Fairy);
            Agent = Fairy.AddComponent<NavMeshAgent>();
            Agent.Speed = 6f;
            Waypoint2 = Volume(World, "VilaWaypoint2", new Vector3(-16, 0, 0));
            Vila = Fairy.AddComponent<Vila>();
            Vila.vilaWaypoint2 = Waypoint2.Transform;
            EventManager.EnteredWaypointEvent += (n, c) => Waypoints.Add((n, c));
            World.Step(2);
        }

        /// <summary>
        /// Measured from where she stands now, so it also works after she has walked. Callers
        /// assert straight afterwards, so the contact must have registered by the time Place
        /// returns.
        /// </summary>
        public void Meet() => World.Place(Hero, Fairy.Transform.Position + new Vector3(0.5f, 0, 0));

        public void Part() => World.Place(Hero, new Vector3(10, 0, 10));

        /// <summary>How far she is from facing the hero, in degrees about y.</summary>
        public float AngleToHero()
        {
            var to = Hero.Transform.Position - Fairy.Transform.Position;
            // Height is dropped so that only the turn about y counts. A hero exactly above her
            // would leave a zero vector and no usable angle.
            to.Y = 0;
            var f = Fairy.Transform.Forward;
            f.Y = 0;
            // The clamp matters when she faces the hero exactly: rounding can push the dot product
            // just past 1, where Acos returns NaN. With forward (0,0,1) and the hero along (1,0,0)
            // the dot is 0 and the result 90.
            return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(f)), -1f, 1f)) * 180f / MathF.PI;
        }

        public void Cue(string waypoint) => EventManager.FireEnteredWaypointEvent(waypoint, Hero.GetComponent<Collider>()!);
    }

    /// <summary>
    /// The first number is the counter before the meeting, so 0 is the first meeting and 3 the
    /// fourth. The row with 7 shows that later meetings repeat the fourth one's answer.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(1, false, true, false, false)]
    [InlineData(2, false, false, true, false)]
    [InlineData(3, false, false, false, true)]
    [InlineData(7, false, false, false, true)]
    public void Each_meeting_with_the_hero_gets_its_own_answer_and_her_leaving_sets_the_fairy_waving(
        int meetingsBefore, bool startsStorm, bool walksOn, bool keepsWaving, bool looks)
    {
        var m = new Meadow();
        using var world = m.World;
        m.Vila.enterdCounter = meetingsBefore;
        // Both flags start opposite to what most rows expect, so a changed value can only come
        // from the meeting.
        m.Vila.waving = true;
        m.Vila.lookAtPlayer = false;

        m.Meet();
        Assert.Equal(meetingsBefore + 1, m.Vila.enterdCounter);
        Assert.Equal(keepsWaving, m.Vila.waving);
        Assert.Equal(looks, m.Vila.lookAtPlayer);
        if (startsStorm)
        {
            var (name, entered) = Assert.Single(m.Waypoints);
            Assert.Equal("MostSequence", name);
            Assert.Same(m.Hero, entered.GameObject);
        }
        else
        {
            Assert.Empty(m.Waypoints);
        }
        Assert.Equal(walksOn, m.Agent.HasPath);
        if (walksOn) Assert.Equal(m.Waypoint2.Transform.Position.X, m.Agent.Destination.X, 1);

        // The same outcome is expected for every row: leaving restores waving and ends the
        // looking, whichever answer came before.
        m.Part();
        Assert.True(m.Vila.waving);
        Assert.False(m.Vila.lookAtPlayer);
    }

    [Fact]
    public void Looking_at_the_hero_turns_her_towards_her_wherever_she_goes()
    {
        var m = new Meadow();
        using var world = m.World;
        // Makes the coming meeting the fourth, the one that sets lookAtPlayer.
        m.Vila.enterdCounter = 3;
        m.Meet();
        m.Hero.Transform.Position = m.Fairy.Transform.Position + new Vector3(-1, 0, -0.5f); // still inside, behind her
        world.RunFor(1.5);
        Assert.True(m.AngleToHero() < 5f, $"she is {m.AngleToHero()}° off");
    }

    [Fact]
    public void Sent_on_at_the_second_meeting_she_walks_to_her_second_waypoint_and_calls_the_hero_after_her()
    {
        var m = new Meadow();
        using var world = m.World;
        var animator = m.Fairy.GetComponent<Animator>()!;
        // Makes the coming meeting the second, which sends her walking.
        m.Vila.enterdCounter = 1;
        m.Meet();
        // The meeting switched waving off and leaving switches it back on; the wave counted on
        // arrival depends on that.
        m.Part();
        world.Step(2);
        Assert.True(animator.GetBool("walk"), "she walks");
        // She has 16 units to cover at speed 6, a little under three seconds at full speed.
        world.RunUntil(() => m.Waypoints.Count > 0, 600, "her call from the second waypoint");

        var (name, entered) = Assert.Single(m.Waypoints);
        Assert.Equal("VilaWaypoint2", name);
        // This event carries her own collider, unlike "MostSequence", which carries the hero's.
        Assert.Same(m.Fairy, entered.GameObject);
        Assert.False(animator.GetBool("walk"), "she has stopped");
        Assert.Equal(1, m.Cues.Count("trigger_idle_waveStart"));
        Assert.True(m.Vila.lookAtPlayer);
        world.RunFor(1.0);
        Assert.True(m.AngleToHero() < 5f, $"she is {m.AngleToHero()}° off");
    }

    [Fact]
    public void The_hero_at_Waypoint1_starts_one_wave_cycle_every_eight_seconds_and_a_second_cue_does_not_double_it()
    {
        var m = new Meadow();
        using var world = m.World;
        // A cue with another name must start nothing, so two seconds pass without a single
        // trigger.
        m.Cue("Waypoint2");
        world.RunFor(2);
        Assert.Empty(m.Cues.Seen);

        m.Cue("Waypoint1");
        world.Step(2);
        // Single also proves that the cue produced just one trigger so far. Later times are
        // measured from this one.
        float t0 = m.Cues.Seen.Single().at;
        Assert.True(m.Vila.lookAtPlayer);
        world.RunFor(1);
        Assert.True(m.AngleToHero() < 5f, $"she turned to the hero: {m.AngleToHero()}° off");
        // Sent about one second into the cycle. A second cycle would add waves near 1 s and 9 s
        // and break the exact lists below.
        m.Cue("Waypoint1");
        // Ends about 17.5 s after the first wave: late enough for the one at 16 s, too early for
        // its end at 18 s. That is why three starts but only two ends are expected.
        world.RunFor(16.5);

        var waves = m.Cues.Seen.Where(s => s.trigger == "trigger_idle_waveStart").Select(s => s.at - t0).ToArray();
        var ends = m.Cues.Seen.Where(s => s.trigger == "trigger_wave_idle").Select(s => s.at - t0).ToArray();
        // Rounding to tenths absorbs the frame or so by which a timed trigger can slip.
        Assert.Equal([0f, 8f, 16f], waves.Select(w => MathF.Round(w * 10f) / 10f));
        Assert.Equal([2f, 10f], ends.Select(w => MathF.Round(w * 10f) / 10f));
        Assert.True(m.Vila.lookAtPlayer, "looking during the wave at 16 s");
    }

    [Fact]
    public void She_waves_only_standing_still_and_only_while_waving_is_set()
    {
        var m = new Meadow();
        using var world = m.World;
        // About 28 units at speed 6, so she is still walking when the cue arrives and no wave may
        // start yet.
        m.Agent.SetDestination(new Vector3(20, 0, -20));
        m.Cue("Waypoint1");
        world.Step(3);
        Assert.Empty(m.Cues.Seen);
        world.RunUntil(() => !m.Agent.HasPath, 900, "her arrival");
        float arrived = Time.GameTime;
        world.RunFor(1.1);
        float first = m.Cues.Seen.Single(s => s.trigger == "trigger_idle_waveStart").at;
        Assert.InRange(first - arrived, 0f, 1.05f);

        // Brings the time to between three and four seconds after the wave began, past its end at
        // 2 s and before the next at 8 s. The 12 seconds that follow cover that next start, which
        // must not come.
        world.RunFor(3);
        m.Vila.waving = false;
        world.RunFor(12);
        Assert.Equal(1, m.Cues.Count("trigger_idle_waveStart"));
    }

    [Theory]
    [InlineData(typeof(Vila), "EnteredWaypointEvent")]
    [InlineData(typeof(RabbitOnTilesController), "TilesMoveStartEvent")]
    public void Bus_subscribers_let_go_when_destroyed(Type component, string busEvent)
    {
        using var world = World();
        // Compared with a starting count instead of zero, since the bus is static and may already
        // have handlers.
        int before = EventManager.HandlerCount(busEvent);
        var go = world.Create("Creature");
        go.AddComponent(component);
        world.Step();
        Assert.Equal(before + 1, EventManager.HandlerCount(busEvent));
        EngineObject.Destroy(go);
        world.Step();
        Assert.Equal(before, EventManager.HandlerCount(busEvent));
        // Fired with a null collider and empty arrays: a handler left behind would run here on a
        // destroyed component, and an exception from it would fail the test.
        EventManager.FireEnteredWaypointEvent("Waypoint1", null!);
        EventManager.FireTilesMoveStartEvent([], [], 1);
        world.Step();
    }
}
