/*
 * Builds a hub with one station in code and checks what a tap on the station sets off. If the hero
 * is seated, the trains leave for the stop at once; if she is on foot, she walks to the boarding
 * point first and they leave after she has boarded. Hub returns a world that has already been
 * stepped, the tests tap through screen points, and the results are read from the agents' paths,
 * GameManager.CinematicRunning, the log and the recorded audio.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus.map;

public sealed class LevelSelectTests : SaveTestBase
{
    /// <summary>A hub: camera looking down, a station on the tap layer, two trains on the ground, the seated and the walking hero.</summary>
    private static (TestWorld world, LevelSelect station) Hub(bool seated)
    {
        var world = NewWorld();
        world.Create("GameManager").AddComponent<GameManager>();
        world.Create("InputManager").AddComponent<GestureRecognizer>();
        var cam = world.Create("Main Camera", (0f, 50f, 0f));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 20;
        world.Create("Ground").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
        // The trains start at x = -10 and x = -6, well inside the ground, which reaches 40 units
        // each way. TrainsHeadFor counts on there being two.
        for (int i = 0; i < 2; i++)
        {
            var train = world.Create("Voz" + i, (-10f + 4f * i, 0f, -10f));
            train.Tag = "Voz";
            train.AddComponent<NavMeshAgent>();
        }
        var seatedHero = world.Create("PlayerVoz");
        // This flag is the sole difference between the two kinds of hub: the walker is created
        // active in both.
        seatedHero.SetActive(seated);
        var walker = world.Create("Dina", (10f, 0f, -10f));
        walker.AddComponent<NavMeshAgent>().Speed = 10;
        var go = world.Create("Station1", (5f, 0f, 5f));
        go.Layer = 13;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 2, 3);
        box.IsTrigger = true;
        var station = go.AddComponent<LevelSelect>();
        station.destination = world.Create("Stop1", (5f, 0f, 10f));
        station.dinaWalk = walker;
        station.dinaTrainWaypoint = world.Create("Boarding", (10f, 0f, 0f));
        station.enterParticle = world.Create("Sparkle");
        // Hub never assigns station.trains, yet the tests read it right after these steps, so they
        // must run before the station is used.
        world.Step(3);
        return (world, station);
    }

    private static void TapStation(TestWorld world, LevelSelect station) => world.Input.Tap(world.Input.ScreenPointOf(station.GameObject));

    /// <summary>
    /// The length check matters because All is true for an empty array. The stop lies 5 units from
    /// the station, so the 0.5 tolerance tells a train bound for the stop from one bound for the
    /// station itself.
    /// </summary>
    private static bool TrainsHeadFor(LevelSelect station) =>
        station.trains.Length == 2 && station.trains.All(t => t.HasPath && Vector3.Distance(t.Destination, station.destination!.Transform.Position) < 0.5f);

    [Fact]
    public void With_the_hero_seated_a_station_tap_sends_the_trains_at_once_in_a_cinematic()
    {
        var (world, station) = Hub(seated: true);
        using var _ = world;
        TapStation(world, station);
        Assert.True(world.Logged("loadLevel"));
        Assert.True(TrainsHeadFor(station));
        Assert.True(GameManager.CinematicRunning);

        // A second tap during the ride does nothing.
        world.Input.Tap(world.Input.ScreenPointOf(station.GameObject));
        Assert.Single(world.LogLines, l => l.Message == "loadLevel");
    }

    [Fact]
    public void A_walking_hero_boards_first_and_the_trains_leave_once_she_is_seated()
    {
        var (world, station) = Hub(seated: false);
        using var _ = world;
        var walker = station.dinaWalk!;
        TapStation(world, station);
        // Her way from (10, -10) to (10, 0) is 10 units at speed 10. The remaining distance below
        // proves that she is still walking when the second tap comes.
        world.Step(30);
        Assert.False(TrainsHeadFor(station));
        Assert.False(GameManager.CinematicRunning);
        Assert.True(walker.GetComponent<NavMeshAgent>()!.RemainingDistance > 0f);

        TapStation(world, station); // while she walks: not sent twice
        walker.SetActive(false);    // the train seats her
        world.Step();
        Assert.True(TrainsHeadFor(station));
        Assert.True(GameManager.CinematicRunning);
        // The "loadLevel" line belongs to the seated route; departure after boarding goes without
        // it.
        Assert.False(world.Logged("loadLevel"));
    }

    [Fact]
    public void A_tap_beside_the_station_or_in_a_cinematic_sends_nothing_and_the_hero_arriving_plays_the_teleport()
    {
        var (world, station) = Hub(seated: true);
        using var _ = world;
        world.Input.Tap(world.Input.ScreenPointOf(station.GameObject) + new Vector2(200, 0));
        // The hero is seated and the next tap hits the station, so the running cinematic is all
        // that holds it back.
        EventManager.FireCinematicStartEvent(false);
        TapStation(world, station);
        Assert.False(world.Logged("loadLevel"));

        var hero = Triggers.Body(world, "Player", "Player");
        hero.Transform.Position = station.Transform.Position;
        // The trigger box notices the body in a physics step, so placing the hero there is not
        // enough.
        world.StepFixed();
        Assert.Single(world.Audio.Recorded, p => p.Event == "TeleportIn");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_train_parked_away_a_tap_neither_boards_her_nor_locks_the_hub(bool seated)
    {
        var (world, station) = Hub(seated);
        using var _ = world;
        foreach (var train in station.trains) train.GameObject.SetActive(false);
        TapStation(world, station);
        world.Step(10);

        Assert.False(GameManager.CinematicRunning);
        // With no train to finish the ride, a tap must leave nothing half begun: no boarding flag,
        // no path for her and no cinematic.
        Assert.False(station.boarding);
        Assert.False(station.dinaWalk!.GetComponent<NavMeshAgent>()!.HasPath);
        Assert.False(world.Logged("loadLevel"));
        Assert.True(world.LoggedContaining("no train stands ready"));
    }
}
