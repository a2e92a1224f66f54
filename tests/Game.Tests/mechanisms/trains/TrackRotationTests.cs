/*
 * Sends a hero through a trigger and checks what the turning tile does to the navigation mesh, the
 * cinematic lock and the log. The nested fixture builds the whole scene in its constructor and
 * owns the world, so each test creates one with using and disposes it at the end. A pass of the
 * hero starts a turn; the tests then let simulated time run until the tile reports that it has
 * stopped turning. Whether the gap is closed is judged by path finding between the plates, not by
 * the angle of the track.
 */
namespace Shiftwood.Game.Tests.mechanisms.trains;

/// <summary>
/// A turning track tile between two plates 20 apart: its track piece (modelled with z up, as the
/// track models are) carries a walk strip 2 × 10 that first runs across the line and leaves a gap;
/// a quarter turn lays it along the line and joins the plates. A trigger the hero walks into fires
/// the turn.
/// </summary>
public sealed class TrackRotationTests
{
    private sealed class Turntable : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly TileTrackRotation Tile;
        public readonly Transform Track, Blocker;
        public readonly GameObject Hero, TriggerObject;
        public readonly NavMeshPath Path = new();
        public readonly List<string> Cinematics = new();

        public Turntable()
        {
            World.Create("GameManager").AddComponent<GameManager>();
            Plate("Left", new Vector3(-10f, 0f, 0f));
            Plate("Right", new Vector3(10f, 0f, 0f));
            var tile = World.Create("TrackTile");
            // The tile stays inactive until both of its arrays are filled, so the component first
            // becomes active with its tracks and blockers in place.
            tile.SetActive(false);
            Track = World.Create("Track").Transform;
            Track.SetParent(tile.Transform, false);
            Track.LocalRotation = Quat.Euler(-90f, 0f, 0f);
            var walk = World.Create("Walk").Transform;
            walk.SetParent(Track, false);
            // This +90 degrees cancels the track's -90 degrees about x, so the walk box lies in
            // the tile's own axes: 2 wide along x and 10 long along z.
            walk.LocalRotation = Quat.Euler(90f, 0f, 0f);
            // The plates end at x = -5 and x = 5. Unturned, the strip covers only x from -1 to 1
            // and leaves 4 units open on either side; turned by 90 degrees it covers -5 to 5 and
            // touches both.
            walk.GameObject.AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(2f, 0.5f, 10f));
            Blocker = World.Create("Blocker").Transform;
            Blocker.SetParent(tile.Transform, false);
            Tile = tile.AddComponent<TileTrackRotation>();
            Tile.tracksToRotate = [Track];
            Tile.blockersToRotate = [Blocker];
            tile.SetActive(true);

            TriggerObject = World.Create("TrackTrigger", new Vector3(0f, 1f, -20f));
            var box = TriggerObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            TriggerObject.AddComponent<TrackTrigger>();
            Hero = World.Create("Player", new Vector3(0f, 1f, -40f));
            Hero.Tag = "Player";
            Hero.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);

            EventManager.CinematicStartEvent += _ => Cinematics.Add("start");
            EventManager.CinematicEndEvent += _ => Cinematics.Add("end");
            World.Step();
        }

        private void Plate(string name, Vector3 at) =>
            World.Create(name, at).AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));

        /// <summary>
        /// A path call can also succeed with a partial path that ends at the gap, so the status has
        /// to be Complete as well.
        /// </summary>
        public bool Joined() =>
            NavMesh.CalculatePath(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), NavMesh.AllAreas, Path)
            && Path.Status == NavMeshPathStatus.Complete;

        /// <summary>The hero walks into the trigger and on out of it.</summary>
        public void HeroPasses()
        {
            // The hero is placed, not walked. The short run after each placement gives the trigger
            // time to notice the hero inside it and then gone again.
            Hero.Transform.Position = TriggerObject.Transform.Position;
            World.RunFor(0.05);
            Hero.Transform.Position = new Vector3(0f, 1f, -40f);
            World.RunFor(0.05);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_hero_passing_the_trigger_lifts_turns_and_drops_the_track_under_a_cinematic_and_joins_the_gap()
    {
        using var t = new Turntable();
        Assert.False(t.Joined());

        t.HeroPasses();
        Assert.True(t.World.Logged("Rotate TILE"));
        Assert.True(GameManager.CinematicRunning);
        // With the two runs of 0.05 s in the pass, this looks at the track about 0.6 s after the
        // hero entered, while it is still raised.
        t.World.RunFor(0.5);
        Assert.True(t.Track.LocalPosition.Y > 1.5f, $"the track should be lifted, at {t.Track.LocalPosition.Y}");

        t.World.RunUntil(() => !t.Tile.Turning, 240, "the turn to end");
        Assert.Equal(["start", "end"], t.Cinematics);
        Assert.False(GameManager.CinematicRunning);
        Assert.Equal(0f, t.Track.LocalPosition.Y, 3);
        Assert.Equal(90f, t.Blocker.LocalEulerAngles.Y, 1);
        Assert.True(t.Joined());
    }

    [Fact]
    public void A_second_pass_during_a_turn_turns_the_track_again_afterwards()
    {
        using var t = new Turntable();
        t.HeroPasses();
        // The second pass has to fall inside the first turn, otherwise the test would only show
        // two separate turns.
        t.World.RunFor(0.3);
        t.HeroPasses();
        t.World.RunUntil(() => !t.Tile.Turning, 400, "both turns to end");

        Assert.Equal(2, t.World.LogLines.Count(l => l.Message == "Rotate TILE"));
        // The alternating order proves that the turns run one after the other: overlapping turns
        // would give two starts in a row.
        Assert.Equal(["start", "end", "start", "end"], t.Cinematics);
        // A half turn lays the strip across the line again; the blocker is at 180 degrees.
        Assert.False(t.Joined());
        Assert.Equal(180f, t.Blocker.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_tile_destroyed_mid_turn_releases_the_cinematic_and_leaves_the_bus()
    {
        using var t = new Turntable();
        Assert.Equal(1, EventManager.HandlerCount("TrackRotateEvent"));
        t.HeroPasses();
        EngineObject.Destroy(t.Tile.GameObject);
        // Destruction takes effect as the frame is processed, so the lock and the handler count
        // are read only after a step.
        t.World.Step();

        Assert.False(GameManager.CinematicRunning);
        Assert.Equal(0, EventManager.HandlerCount("TrackRotateEvent"));
    }
}
