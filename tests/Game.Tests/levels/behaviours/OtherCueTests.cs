/*
 * Tests small scene components that wait for a cue: being enabled, an animation event, leaving the
 * camera's view, a repeating timer or contact with lit water. Each test builds its own TestWorld,
 * usually with Asleep so that fields are set before a component wakes, then gives the cue and
 * reads the effect from active flags, transforms or recorded audio. DropletSound.playSound,
 * GameManager.tilesMoving and the EventManager are static and outlive a world, so the tests that
 * change them leave them restored.
 */
namespace Shiftwood.Game.Tests.levels.behaviours;

/// <summary>Components cued by being switched on, by clip events, by leaving the screen, by time, and the water glow chain.</summary>
public sealed class OtherCueTests
{
    /// <summary>An object switched off while its components get their scene values.</summary>
    private static GameObject Asleep(TestWorld world, string name, Vector3? at = null)
    {
        // A component that acts on being enabled would run with empty fields if it were added to
        // an active object, so the caller fills them in first and then calls SetActive(true).
        var go = world.Create(name, at ?? Vector3.Zero);
        go.SetActive(false);
        return go;
    }

    private static MeshRenderer Cube(GameObject go)
    {
        // The renderer needs a mesh to have any extent, without which the on-screen tests would
        // have nothing to see.
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        return go.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Change_material_on_enable_gives_the_mesh_its_material_every_time_it_is_switched_on()
    {
        using var world = new TestWorld();
        var mesh = Cube(world.Create("Window"));
        var dark = new Material("Dark");
        var lit = new Material("Lit");
        mesh.SharedMaterial = dark;
        var cue = Asleep(world, "Cue");
        var c = cue.AddComponent<ChangeMaterialOnEnable>();
        (c.mesh, c.newMaterial) = (mesh, lit);
        world.Step();
        Assert.Same(dark, mesh.SharedMaterial);

        cue.SetActive(true);
        Assert.Same(lit, mesh.SharedMaterial);
        // Undoing the swap by hand makes the second enable prove itself; a component that worked
        // once would leave the dark material.
        mesh.SharedMaterial = dark;
        cue.SetActive(false);
        cue.SetActive(true);
        Assert.Same(lit, mesh.SharedMaterial);
    }

    [Fact]
    public void Copies_with_an_animation_offset_play_the_state_each_from_its_own_point()
    {
        using var world = new TestWorld();
        var reeds = Enumerable.Range(0, 4).Select(i =>
        {
            var go = Asleep(world, "Reed" + i);
            go.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("Reed", """
                { "defaultState": "rest", "states": [ { "name": "rest", "length": 1 }, { "name": "sway", "length": 2, "loop": true, "playedFromCode": true } ] }
                """);
            // The controller starts in rest and has no transitions, so finding sway later proves
            // that this component played it.
            go.AddComponent<AnimationOffset>().animationName = "sway";
            go.SetActive(true);
            return go.GetComponent<Animator>()!;
        }).ToArray();
        world.Step();

        Assert.All(reeds, a => Assert.Equal("sway", a.CurrentStateName));
        // The remainder drops completed loops and leaves the position within the state. Copies
        // that all started at the same point would have a spread of 0.
        var phases = reeds.Select(a => a.GetCurrentAnimatorStateInfo(0).NormalizedTime % 1f).ToArray();
        Assert.All(phases, p => Assert.InRange(p, 0f, 1f));
        Assert.True(phases.Max() - phases.Min() > 0.1f, $"phases {string.Join(", ", phases)}: the copies move in step");
    }

    [Fact]
    public void A_prop_is_switched_off_once_it_has_been_on_screen_and_left_it()
    {
        using var world = new TestWorld();
        world.Create<Camera>("Cam").FieldOfView = 60f; // at the origin, looking along +z
        // At x 100 and depth 10 the prop lies about 84 degrees off the camera's axis, well out of
        // view.
        var prop = world.Create("Cart", new Vector3(100, 0, 10));
        var model = world.Create("Model");
        model.Transform.SetParent(prop.Transform, false);
        Cube(model);
        model.AddComponent<DisableOnLeavingScreen>();
        world.Step(3);
        Assert.True(prop.ActiveSelf, "never seen: left alone");

        prop.Transform.Position = new Vector3(0, 0, 10);
        world.Step(2);
        Assert.True(prop.ActiveSelf);
        // Behind the camera, so the cube leaves the view after having been seen, which is the
        // condition the first three steps lacked.
        prop.Transform.Position = new Vector3(0, 0, -10);
        world.Step(2);
        Assert.False(prop.ActiveSelf);
        // ActiveSelf is the object's own flag and stays true although the inactive parent hides
        // it.
        Assert.True(model.ActiveSelf, "the parent goes, not the renderer's own object");
    }

    // Stand-ins for the trains' drivers: the ride finds them by these class names.
    private sealed class Train : Behaviour { }
    private sealed class TrainHouse : Behaviour { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ride_end_hands_each_car_back_its_agent_and_its_driver_and_lets_it_go_each_time(bool house)
    {
        using var world = new TestWorld();
        var rig = world.Create("Ride", new Vector3(10, 5, 0));
        GameObject Car(string name, bool withDrivers)
        {
            var car = world.Create(name);
            car.Transform.SetParent(rig.Transform, false);
            // With the rig at (10, 5, 0) this puts each car at (11, 5, 0) in the world, the
            // position it must still have after being detached.
            car.Transform.LocalPosition = new Vector3(1, 0, 0);
            car.AddComponent<NavMeshAgent>().Enabled = false;
            if (withDrivers)
            {
                car.AddComponent<Train>().Enabled = false;
                car.AddComponent<TrainHouse>().Enabled = false;
            }
            return car;
        }
        var cars = new[] { Car("Car1", true), Car("Car2", true), Car("Bare", false) };
        var end = Asleep(world, "RideEnd");
        // The list holds a null between the cars to show that an empty slot is skipped and the
        // cars after it are still handled. The bare car has no driver, yet it must get its agent
        // back and be let go like the others.
        var c = end.AddComponent<OnEnableRollercoasterEnd>();
        (c.trainCars, c.house) = ([cars[0], null, cars[1], cars[2]], house);
        world.Step();

        end.SetActive(true);
        foreach (var car in cars)
        {
            Assert.True(car.GetComponent<NavMeshAgent>()!.Enabled, car.Name);
            Assert.Null(car.Transform.Parent);
            Assert.Equal(new Vector3(11, 5, 0), car.Transform.Position);
        }
        for (int i = 0; i < 2; i++)
        {
            // Exactly one driver wakes: house chooses TrainHouse, otherwise Train, and the other
            // stays off.
            Assert.Equal(!house, cars[i].GetComponent<Train>()!.Enabled);
            Assert.Equal(house, cars[i].GetComponent<TrainHouse>()!.Enabled);
        }
        Assert.True(world.LoggedContaining("car 'Bare' has no"), "a car without its driver is reported");

        // Each enable does it again: a car a script switched off meanwhile gets going again.
        cars[0].GetComponent<NavMeshAgent>()!.Enabled = false;
        end.SetActive(false);
        end.SetActive(true);
        Assert.True(cars[0].GetComponent<NavMeshAgent>()!.Enabled);
    }

    [Fact]
    public void Clip_events_raise_the_bridge_dust_and_the_holo_tree_chimes_on_then_hums()
    {
        using var world = new TestWorld();
        var dust = world.Create("Dust");
        dust.SetActive(false);
        var bridge = Asleep(world, "Bridge");
        bridge.AddComponent<BridgeDownParticles>().bridgeDownParticles = dust;
        bridge.AddComponent<HoloTreeSound>();
        // Events reach components on the animator's object by function name. BridgeDown at 0.3 s
        // raises the dust; the clicks at 0.1, 0.5 and 0.7 s give HoloTreeOn first and HoloTree
        // from then on.
        bridge.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("Bridge", """
            { "defaultState": "down", "states": [ { "name": "down", "length": 1, "events": [
              { "time": 0.1, "function": "ClickSound" }, { "time": 0.3, "function": "BridgeDown" },
              { "time": 0.5, "function": "ClickSound" }, { "time": 0.7, "function": "ClickSound" } ] } ] }
            """);
        bridge.SetActive(true);
        world.RunFor(0.2);
        Assert.False(dust.ActiveSelf);
        // Stops at 0.9 s, after the last event and before the one-second clip ends.
        world.RunFor(0.7);

        Assert.True(dust.ActiveSelf);
        var chimes = world.Audio.Recorded.Where(p => p.Event.StartsWith("HoloTree")).Select(p => p.Event);
        Assert.Equal(["HoloTreeOn", "HoloTree", "HoloTree"], chimes);
        Assert.True(bridge.GetComponent<HoloTreeSound>()!.isOn);
    }

    [Fact]
    public void A_drip_sounds_every_2_s_only_on_screen_until_the_belt_silences_it_and_a_fresh_level_brings_it_back()
    {
        using var world = new TestWorld();
        world.Create<Camera>("Cam").FieldOfView = 60f;
        GameObject Drip(string name, Vector3 at)
        {
            var go = world.Create(name, at);
            Cube(go);
            go.AddComponent<DropletSound>();
            return go;
        }
        var drip = Drip("Drip", new Vector3(0, 0, 10));
        // Counting by the emitting object keeps the drips apart, as they share one event name.
        int Drops(GameObject at) => world.Audio.Recorded.Count(p => p.Event == "LavaCartDrop" && p.At == at);
        world.Step();

        world.RunFor(1.9);
        Assert.Equal(0, Drops(drip));
        world.RunFor(0.2);
        Assert.Equal(1, Drops(drip));
        world.RunFor(2.0);
        Assert.Equal(2, Drops(drip));

        // Beats at 6 and 8 s pass unheard while the clock goes from 4.1 to 8.1 s. Back in view,
        // the beat at 10 s sounds on the old rhythm, which gives the third drop.
        drip.Transform.Position = new Vector3(0, 0, -10); // off screen: the loop goes on, silently
        world.RunFor(4.0);
        Assert.Equal(2, Drops(drip));
        drip.Transform.Position = new Vector3(0, 0, 10);
        world.RunFor(2.0);
        Assert.Equal(3, Drops(drip));

        // The flag is static, so clearing it silences both the running drip and one created
        // afterwards. The new drip must not switch it back on while another drip is alive.
        DropletSound.playSound = false; // the conveyor puzzle starts
        var late = Drip("LateDrip", new Vector3(1, 0, 10));
        world.RunFor(6.0);
        Assert.Equal(3, Drops(drip));
        Assert.Equal(0, Drops(late));
        DropletSound.playSound = true;
        world.RunFor(4.0);
        Assert.Equal(3, Drops(drip)); // its loop has ended for good

        // Leaving the level: every drip goes. The next level's first drip may sound again.
        DropletSound.playSound = false;
        // With both drips gone the flag is still false, yet the next drip finds sound allowed
        // again. The reset thus depends on the earlier drips having been destroyed, which is why
        // the world steps before a new one is made.
        EngineObject.Destroy(drip);
        EngineObject.Destroy(late);
        world.Step();
        var next = Drip("NextDrip", new Vector3(0, 0, 10));
        world.RunFor(2.1);
        Assert.True(DropletSound.playSound);
        Assert.Equal(1, Drops(next));
    }

    /// <summary>
    /// A water tile at (x, 0, 0): the tile holds "Graphic/Glow" and "Water"; "Water" carries the
    /// glow and its trigger, and two contacts tagged "WaterCollider" at its ends that reach into a
    /// neighbour 10 units away.
    /// </summary>
    private static Glow WaterTile(TestWorld world, string name, float x, string waterName = "Water", bool connected = false)
    {
        var tile = world.Create(name, new Vector3(x, 0, 0));
        var graphic = world.Create("Graphic");
        graphic.Transform.SetParent(tile.Transform, false);
        world.Create("Glow").Transform.SetParent(graphic.Transform, false);
        // Kept off until the trigger, the contacts and the connected flag are in place, so that
        // Glow wakes with a complete tile.
        var water = Asleep(world, waterName);
        water.Transform.SetParent(tile.Transform, false);
        var trigger = water.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The trigger reaches 5.6 units to each side. A neighbour 10 units away has its near
        // contact centred at 5.5 and spanning 5.0 to 6.0, so the two overlap by 0.6; a tile 20
        // units away starts at 15 and is out of reach.
        trigger.Size = new Vector3(11.2f, 1, 1);
        foreach (float end in new[] { -4.5f, 4.5f })
        {
            var contact = world.Create("Contact");
            contact.Tag = "WaterCollider";
            contact.Transform.SetParent(water.Transform, false);
            contact.Transform.LocalPosition = new Vector3(end, 0, 0);
            var box = contact.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = Vector3.One;
        }
        var glow = water.AddComponent<Glow>();
        glow.connected = connected;
        water.SetActive(true);
        return glow;
    }

    /// <summary>
    /// The component finds its glow object itself, so the world must have stepped before this is
    /// called.
    /// </summary>
    private static bool Lit(Glow g) => g.glow!.ActiveSelf;

    [Fact]
    public void Glow_spreads_from_the_source_along_touching_water_and_a_cut_chain_goes_dark()
    {
        using var world = new TestWorld();
        int handlers = EventManager.HandlerCount("TilesMovedEvent");
        // The source is set apart by its object name and by starting connected; the other tiles
        // have to receive the glow through contact.
        var source = WaterTile(world, "Tile0", 0, "waterSource", connected: true);
        var a = WaterTile(world, "Tile1", 10);
        var b = WaterTile(world, "Tile2", 20);
        var far = WaterTile(world, "Tile3", 50);
        world.Step();
        Assert.NotNull(a.glow);
        Assert.Same(world.Get("Tile1/Graphic/Glow"), a.glow);

        world.RunFor(0.2);
        Assert.True(Lit(source) && Lit(a) && Lit(b), "the chain lights from the source");
        Assert.False(Lit(far));
        Assert.False(far.connected);

        // Cut between a and b by a tile move: b goes dark, a and the source stay lit.
        GameManager.tilesMoving = true;
        b.Transform.Parent!.Position = new Vector3(70, 0, 0);
        // The far tile now touches a lit one, yet must stay dark until the move is over.
        far.Transform.Parent!.Position = new Vector3(20, 0, 0); // slides in next to a
        world.RunFor(0.3);
        Assert.False(Lit(far), "nothing lights while tiles move");
        // The flag is cleared before the event is fired, so that handlers already see the tiles at
        // rest.
        GameManager.tilesMoving = false;
        EventManager.FireTilesMovedEvent(1);
        world.RunFor(0.2);
        Assert.True(Lit(source) && Lit(a) && Lit(far));
        Assert.False(Lit(b));
        Assert.False(b.connected);

        // A tile carried off without a tile move (a board flip) also leaves its chain dark.
        a.Transform.Parent!.Position = new Vector3(90, 0, 0);
        world.RunFor(0.3);
        Assert.False(Lit(a) || Lit(far), "the cut chain went dark");
        Assert.True(Lit(source), "the source never goes out");

        // Destroying the water objects must return the handler count to its starting value, or
        // dead tiles would go on receiving tile moves.
        foreach (var g in new[] { source, a, b, far }) EngineObject.Destroy(g.GameObject);
        world.Step();
        Assert.Equal(handlers, EventManager.HandlerCount("TilesMovedEvent"));
    }
}
