/*
 * Checks how a tombstone answers a tap: it lights at once if the hero is ready at its waypoint,
 * walks her there first if she is not, and ignores the tap when the conditions are wrong. Each
 * test builds its own Graveyard and disposes it at the end. The tests then move bodies with
 * World.Put, tap, and read the stone's public flags, the hero's agent and the recorded cinematic
 * events.
 */
namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>
/// A tombstone "Stecak1" (a 2 × 2 × 2 trigger) at z 20 on a floor, its waypoint "Stecak1Waypoint" at z 14 and the
/// hero "Player" at z −10 with her navigation agent. A "StecakCheck" body sits inside the stone unless a test
/// takes it out. The entry obstacle is shown, the exit obstacle and the timeline hidden.
/// </summary>
public sealed class StecakTests
{
    private static readonly Vector3 StonePoint = new(0f, 0f, 20f), WaypointPoint = new(0f, 0f, 14f), HeroStart = new(0f, 0f, -10f);

    private sealed class Graveyard : IDisposable
    {
        public readonly TestWorld World = Machines.World(new Vector3(0f, 0f, 5f), 30f);
        public readonly Stecak Stone;
        public readonly GameObject Hero, Check, Entry, Exit, Timeline, Elsewhere, WaypointObject;
        public readonly NavMeshAgent Agent;
        public readonly List<string> Cinematics = Machines.Cinematics();

        public Graveyard()
        {
            var w = World;
            // The box is 40 long around z 5, so the floor runs from z −15 to 25 and takes in both
            // the hero's start and the stone. Its top lies at y 0.
            w.Create("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 5f), new Vector3(20f, 0.5f, 40f));
            Hero = w.Create("Player", HeroStart);
            Hero.Tag = "Player";
            Hero.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            Agent = Hero.AddComponent<NavMeshAgent>();
            Agent.Speed = 8f;
            Agent.Acceleration = 40f;
            Hero.AddComponent<Player>();
            WaypointObject = Machines.Box(w, "Stecak1Waypoint", WaypointPoint + Vector3.UnitY, 2f, trigger: true);
            WaypointObject.AddComponent<Waypoint>();
            Elsewhere = Machines.Box(w, "Rock", new Vector3(8f, 0f, 20f), 2f);
            Check = Machines.Box(w, "StonePlaced", StonePoint, 0.5f, tag: Stecak.CheckTag);
            Entry = w.Create("ObstacleUlaz");
            Exit = w.Create("ObstacleIzlaz");
            Exit.SetActive(false);
            Timeline = w.Create("TimelineStecak1");
            Timeline.SetActive(false);

            var go = Machines.Box(w, "Stecak1", StonePoint, 2f, trigger: true);
            var light = Machines.Child(w, "Light", go);
            // Switched off while the component is added and its fields are filled, so the stone
            // does not come alive with them still unset.
            go.SetActive(false);
            Stone = go.AddComponent<Stecak>();
            // The walk ends at this point, while her readiness comes from the separate trigger
            // built above around the same x and z. The two must stay together, or she could arrive
            // without becoming ready.
            Stone.stecakWaypoint = w.Create("StecakWaypointPoint", WaypointPoint).Transform;
            Stone.obstacleUlaz = Entry;
            Stone.obstacleIzlaz = Exit;
            Stone.timelineStecak1 = Timeline;
            go.SetActive(true);
            // Nothing above hands the light over, so the stone must have found its own child.
            Assert.Same(light, Stone.stecakLight);
            w.Step(3);
        }

        public void TapStone() => World.TapOn(Stone.GameObject);

        /// <summary>
        /// None of the four parts holds at the start, so this is true only after the whole swap,
        /// and it turns false again if a second tap undoes any of it.
        /// </summary>
        public bool Lit => Stone.stecakWorking && !Entry.ActiveSelf && Exit.ActiveSelf && Timeline.ActiveSelf;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Tapped_from_afar_it_walks_the_hero_to_its_waypoint_and_lights_when_she_arrives()
    {
        using var s = new Graveyard();
        Assert.True(s.Stone.stecakCheck);
        s.TapStone();
        s.World.RunUntil(() => s.Agent.HasPath, 30, "the walk to the tombstone");
        Assert.Equal(WaypointPoint, s.Agent.Destination with { Y = 0f });
        Assert.False(s.Stone.stecakWorking);
        Assert.True(Machines.Cinematic);

        s.World.RunUntil(() => s.Stone.stecakWorking, 600, "the tombstone to light on her arrival");
        Assert.True(s.Lit);
        Assert.True(s.Stone.playerReadyStecak);
        Assert.InRange(Vector3.Distance(s.Hero.Transform.Position with { Y = 0f }, WaypointPoint), 0f, 1.5f);
        Assert.Equal(["start", "start"], s.Cinematics); // the walk's, then the lighting's, which the timeline ends

        s.World.RunFor(0.3);
        // Height is dropped so that only her heading counts; a dot product above 0.99 allows her
        // about 8 degrees off.
        var toStone = Vector3.Normalize((StonePoint - s.Hero.Transform.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(s.Hero.Transform.Forward, toStone) > 0.99f, "she faces the tombstone");
    }

    [Fact]
    public void Standing_at_it_she_lights_it_at_once_only_once_and_leaving_before_clears_her_readiness()
    {
        using var s = new Graveyard();
        // Counted while the stone is alive, so its own handlers are included and destroying it
        // must bring each count down by one.
        int baseline = EventManager.HandlerCount("EnteredWaypointEvent"), exitBaseline = EventManager.HandlerCount("ExitWaypointEvent");

        // She passes through the waypoint without a cinematic: ready while there, not lit, not ready once gone.
        s.World.Put(s.Hero, WaypointPoint + Vector3.UnitY);
        Assert.True(s.Stone.playerReadyStecak);
        Assert.False(s.Stone.stecakWorking);
        s.World.Put(s.Hero, HeroStart);
        Assert.False(s.Stone.playerReadyStecak);

        s.World.Put(s.Hero, WaypointPoint + Vector3.UnitY);
        s.TapStone();
        Assert.True(s.Lit);
        Assert.False(s.Agent.HasPath);
        Assert.Equal(["start"], s.Cinematics);

        // Fired by hand, as the timeline here is a bare object. Without it the cinematic would
        // still be on, and the second tap would be ignored for that reason instead of because the
        // stone is lit.
        EventManager.FireCinematicEndEvent(false); // the timeline's end
        s.World.Put(s.Hero, HeroStart);
        Assert.True(s.Stone.playerReadyStecak); // a lit tombstone keeps her readiness
        s.TapStone();
        s.World.RunFor(0.5);
        Assert.True(s.Lit); // the obstacles did not swap back
        Assert.False(s.Agent.HasPath);
        Assert.Equal(["start", "end"], s.Cinematics);

        GameObject.Destroy(s.Stone.GameObject);
        s.World.Step();
        Assert.Equal(baseline - 1, EventManager.HandlerCount("EnteredWaypointEvent"));
        Assert.Equal(exitBaseline - 1, EventManager.HandlerCount("ExitWaypointEvent"));
    }

    [Theory]
    [InlineData("stone out of place")]
    [InlineData("menu open")]
    [InlineData("cinematic")]
    [InlineData("tap beside it")]
    public void It_ignores_taps_it_should_not_answer(string situation)
    {
        using var s = new Graveyard();
        GameObject tapped = s.Stone.GameObject;
        s.World.Put(s.Hero, WaypointPoint + Vector3.UnitY); // ready: a tap would light it at once
        switch (situation)
        {
            // Well clear of the stone's box, which reaches only from z 19 to 21.
            case "stone out of place": s.World.Put(s.Check, new Vector3(0f, 0f, 100f)); break;
            case "menu open": GameManager.menuOpen = true; break;
            case "cinematic": EventManager.FireCinematicStartEvent(false); break;
            case "tap beside it": tapped = s.Elsewhere; break;
        }
        s.World.TapOn(tapped);
        s.World.RunFor(0.5);
        Assert.False(s.Stone.stecakWorking);
        Assert.True(s.Entry.ActiveSelf);
        Assert.False(s.Timeline.ActiveSelf);
    }
}
