/*
 * Lets trains run in small simulated worlds and checks what accompanies the drive: sound posts,
 * animator triggers, wheel angles and the state of the riding hero. Most tests use a track scene
 * whose plates can be home or aside, and the train departs by itself once the way is whole. The
 * wheel test builds its own vehicle, because it needs a drive of known length. Waiting is done by
 * condition with an upper limit, so a train that fails to move or stop fails the test at that
 * wait.
 */
namespace Shiftwood.Game.Tests.mechanisms.trains;

/// <summary>The vehicles' sounds, wheels and stoppers, the decorative train, and the hero's ride.</summary>
public sealed class TrainRideTests
{
    [Fact]
    public void The_first_departure_only_honks_and_a_stopper_makes_the_next_one_a_real_start()
    {
        using var scene = new TrackScene(a1Home: true, b1Home: true);
        scene.World.RunUntil(() => scene.Loco.moving, 200, "the first departure");
        Assert.Equal(1, scene.Posts("TrainHorn"));
        Assert.Equal(1, scene.Posts(TrainRig.MoveLoop));
        Assert.Equal(0, scene.Posts("TrainStart"));
        Assert.False(scene.Body.IsTriggerSet("trigger_walk"));
        // This flag is set from the first departure on. The later departure in this test posts
        // TrainStart and sets the walk trigger, and leaves the horn count at 1.
        Assert.True(scene.Loco.started);

        var stopper = scene.World.Create("Stopper");
        // The stopper is switched on only after it knows its agents, since its becoming active is
        // what halts the train.
        stopper.SetActive(false);
        stopper.AddComponent<TrainStopper>().agents = [scene.Agent];
        stopper.SetActive(true);
        scene.World.RunUntil(() => !scene.Loco.moving, 60, "the stopper to halt the train");
        Assert.Equal(1, scene.Posts("TrainStop"));
        Assert.Equal(1, scene.Posts(TrainRig.MoveLoop, AudioAction.Stop));
        Assert.True(scene.Body.IsTriggerSet("trigger_break"));
        var heldAt = scene.Loco.Transform.Position;
        float wheelAngle = scene.Wheel.LocalEulerAngles.Z;
        scene.World.RunFor(0.5);
        Assert.Equal(heldAt, scene.Loco.Transform.Position);
        Assert.Equal(wheelAngle, scene.Wheel.LocalEulerAngles.Z); // wheels stand when the train stands

        // Switching the stopper off is enough to release the agent; nothing else in the test tells
        // the train to go on.
        stopper.SetActive(false);
        scene.World.RunUntil(() => scene.Loco.moving, 30, "the train to drive on");
        Assert.Equal(1, scene.Posts("TrainStart"));
        // Two plays are counted although a stop was posted in between, so a count without an
        // action leaves the stop out.
        Assert.Equal(2, scene.Posts(TrainRig.MoveLoop));
        Assert.Equal(1, scene.Posts("TrainHorn"));
        Assert.True(scene.Body.IsTriggerSet("trigger_walk"));
    }

    /// <summary>
    /// The third value is read only where a loop is named, so the Play in the cart's row is never
    /// used.
    /// </summary>
    [Theory]
    [InlineData(true, "WagonMove", AudioAction.StopAll)] // a wagon: its loop only
    [InlineData(false, null, AudioAction.Play)]          // a cart: animations only
    public void Wagons_and_carts_have_their_own_cues(bool wagon, string? loop, AudioAction stop)
    {
        // The locomotive flag is cleared and exactly one of the two other kinds is set, so no cue
        // can come from a mix of kinds.
        using var scene = new TrackScene(a1Home: true, b1Home: true, configure: t =>
        {
            t.lokomotiva = false;
            t.wagon = wagon;
            t.cart = !wagon;
        });
        scene.World.RunUntil(() => scene.Loco.moving, 200, "the first departure");
        Assert.Equal(0, scene.Posts("TrainHorn"));
        Assert.Equal(0, scene.Posts(TrainRig.MoveLoop));
        if (loop != null) Assert.Equal(1, scene.Posts(loop));
        Assert.False(scene.Body.IsTriggerSet("trigger_walk"));

        // The agent is halted directly, without a stopper, to show that the cues follow the
        // movement itself and not the means of stopping.
        scene.Agent.IsStopped = true;
        scene.World.RunUntil(() => !scene.Loco.moving, 60, "the halt");
        Assert.Equal(0, scene.Posts("TrainStop"));
        if (loop != null) Assert.Equal(1, scene.Posts(loop, stop));
        // Only the cart sets the brake trigger here, and the walk trigger at its second departure;
        // the wagon sets neither.
        Assert.Equal(!wagon, scene.Body.IsTriggerSet("trigger_break"));

        scene.Agent.IsStopped = false;
        scene.World.RunUntil(() => scene.Loco.moving, 30, "the second departure");
        Assert.Equal(!wagon, scene.Body.IsTriggerSet("trigger_walk"));
        if (loop != null) Assert.Equal(2, scene.Posts(loop));
    }

    [Fact]
    public void A_wagon_taken_away_while_it_moves_stops_its_loop()
    {
        using var scene = new TrackScene(a1Home: true, b1Home: true, configure: t => { t.lokomotiva = false; t.wagon = true; });
        scene.World.RunUntil(() => scene.Loco.moving, 200, "the departure");
        // The wagon disappears without ever coming to a halt, so the loop has to be ended by the
        // deactivation itself or it would sound on.
        scene.Loco.GameObject.SetActive(false);
        scene.World.Step();
        Assert.Equal(1, scene.Posts(TrainRig.WagonLoop, AudioAction.StopAll));
    }

    [Fact]
    public void The_wheels_turn_back_by_the_plan_distance_and_the_rods_follow_their_points()
    {
        using var world = new TestWorld();
        var ground = world.Create("Ground");
        ground.AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(30f, 0.5f, 30f));
        var go = world.Create("HouseTrain");
        // The vehicle is kept inactive while its parts, flags and start position are assigned, and
        // it sets off only after it is switched on.
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 6f;
        var model = world.Create("Model");
        model.Transform.SetParent(go.Transform, false);
        var body = world.Create("Body");
        body.Transform.SetParent(model.Transform, false);
        body.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("Vehicle", TrackScene.VehicleAnimator);
        var wheel = world.Create("Wheel").Transform;
        wheel.SetParent(go.Transform, false);
        var point = world.Create("RodPoint").Transform;
        point.SetParent(wheel, false);
        // The point sits 0.4 off the wheel's axis, so it circles as the wheel turns. A point on
        // the axis would stay put relative to the wheel and prove less.
        point.LocalPosition = new Vector3(0f, 0.4f, 0f);
        // The rod has no parent, so it can only end up at the point if the vehicle's code moves it
        // there.
        var rod = world.Create("Rod").Transform;
        var house = go.AddComponent<TrainHouse>();
        house.lokomotiva = true;
        house.goToStartPos = true;
        // The target is 5 units away in a straight line but 3 + 4 = 7 in plan distance. Turning by
        // the straight distance would give 25 degrees instead of 35, far outside the tolerance of
        // 0.5.
        house.startPosition = world.Create("Start", new Vector3(3f, 0f, 4f)).Transform;
        house.wheels = [wheel];
        house.rotationSpeedMultiplier = 5f;
        house.sipka1 = rod;
        house.pointSipka1 = point;
        go.SetActive(true);

        // Both waits are needed: the vehicle also stands still before it departs, so waiting only
        // for a standstill would end at once.
        world.RunUntil(() => house.moving, 10, "the drive to the start position");
        world.RunUntil(() => !house.moving, 300, "the arrival at the start position");
        // (|Δx| + |Δz|) = 3 + 4 units at 5 degrees each, turned backwards about z.
        Assert.Equal(360f - 35f, wheel.LocalEulerAngles.Z, 0.5f);
        Assert.True(Vector3.Distance(point.Position, rod.Position) < 1e-4f);
        Assert.Equal(1, world.Audio.Recorded.Count(p => p.Event == "TrainHorn"));
        Assert.Equal(1, world.Audio.Recorded.Count(p => p.Event == "TrainStop"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hero_boards_at_the_waypoint_rides_to_the_station_and_gets_off_only_when_let_out(bool walkOut)
    {
        // Only the first plate is home, which holds the train at its start while the hero boards.
        using var scene = new TrackScene(a1Home: true);
        scene.RideEnd.walkOut = walkOut;
        scene.World.Step();
        Assert.False(scene.Waypoint.ActiveSelf); // hidden until level scripting shows it

        scene.Waypoint.SetActive(true);
        scene.Hero.Transform.Position = scene.Waypoint.Transform.Position;
        scene.World.RunFor(0.1);
        Assert.False(scene.Hero.ActiveSelf);
        Assert.True(scene.Seated.ActiveSelf);
        Assert.True(scene.HeroState.agentOverride);
        Assert.True(scene.HeroState.noDino);

        var cinematics = new List<string>();
        // The handler is added after boarding, so the wait below ends at the first cinematic end
        // from here on.
        EventManager.CinematicEndEvent += _ => cinematics.Add("end");
        // Putting the second plate home closes the last gap, and this is what sends the train off
        // with the hero seated.
        scene.MovePlate(scene.B1, TrackScene.B1Home);
        scene.World.RunUntil(() => cinematics.Count > 0, 1200, "the seated hero to reach the ride's end");

        Assert.False(GameManager.CinematicRunning);
        // With walkOut true the hero is shown again, the seated figure is hidden and both of her
        // state flags are cleared. With false all four stay as they were during the ride.
        Assert.Equal(walkOut, scene.Hero.ActiveSelf);
        Assert.Equal(!walkOut, scene.Seated.ActiveSelf);
        Assert.Equal(!walkOut, scene.HeroState.agentOverride); // the tile move did not hand her agent back
        Assert.Equal(!walkOut, scene.HeroState.noDino);
    }

    [Fact]
    public void The_portal_exit_ignores_what_is_not_a_train()
    {
        using var scene = new TrackScene();
        scene.Hero.Transform.Position = new Vector3(24f, 0f, 0f); // the hero walks into the exit
        scene.World.RunFor(0.1);
        // An unchanged position shows that the exit did not move her, and the inactive burst that
        // it did not react in any other visible way.
        Assert.Equal(new Vector3(24f, 0f, 0f), scene.Hero.Transform.Position);
        Assert.False(scene.ExitBurst.ActiveSelf);
    }
}
