/*
 * Checks how the hero's staff is given up, planted, mirrored and handed back, and how her flags,
 * visible staff parts and animation set change with it. Three things are tracked apart: noStap,
 * the two staff parts in her hand and the animator controller. A toggle changes them together,
 * while grounding and the flag trigger leave them in different combinations. Most tests walk her
 * into a volume holding the component under test, and small controllers made from JSON let them
 * read which triggers were set.
 */
namespace Shiftwood.Game.Tests.player;

public sealed class StaffTests
{
    /// <summary>
    /// The staff in her hand consists of two objects, n being 1 or 2, and they have to be shown and
    /// hidden together.
    /// </summary>
    private static GameObject StaffPart(TestWorld world, int n) => world.Get($"Hero/Player/Dino/Model/ArmR/Staff/DinoStaff{n}");

    /// <summary>A volume at a ground spot she can walk to, with its collider on the ignore-ray layer.</summary>
    private static GameObject Volume(TestWorld world, string name, Vector3 at)
    {
        var go = world.Create(name, at);
        go.Layer = 2;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(2, 2, 2);
        return go;
    }

    /// <summary>
    /// Waits for the start before the stop, because she still stands in the moment the destination
    /// is set. On return she stands at the point, but anything the volume does after a delay may
    /// still be to come.
    /// </summary>
    private static void WalkInto(TestWorld world, Vector3 point)
    {
        var hero = world.Hero();
        Assert.True(hero.agent!.SetDestination(point));
        world.RunUntil(() => hero.walking, 10, "the walk");
        world.RunUntil(() => !hero.walking, 900, "her arrival");
    }

    [Fact]
    public void Two_toggles_give_back_the_staff_and_the_animation_set()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var anim = world.HeroAnimator();
        var separate = world.Create("SeparateStaff");
        hero.staff = separate;

        // The first toggle takes the staff away, since she begins with it: noStap turns true, both
        // parts disappear and the animation set changes. The second has to undo all three.
        hero.DinoChangeStaffStatus();
        Assert.True(hero.noStap);
        Assert.False(StaffPart(world, 1).ActiveSelf);
        Assert.False(StaffPart(world, 2).ActiveSelf);
        Assert.Equal("PlayerNoStaff", anim.RuntimeAnimatorController!.Name);
        Assert.True(separate.ActiveSelf, "giving the staff up leaves the separate staff alone");

        hero.DinoChangeStaffStatus();
        Assert.False(hero.noStap);
        Assert.True(StaffPart(world, 1).ActiveSelf);
        Assert.True(StaffPart(world, 2).ActiveSelf);
        Assert.Equal("Player", anim.RuntimeAnimatorController!.Name);
        Assert.False(separate.ActiveSelf, "taking the staff hides the separate one");
    }

    [Fact]
    public void Grounding_plants_the_staff_ends_the_cinematic_and_keeps_her_agent_off_through_moves()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var cin = new HeroScene.Cinematics();
        var grounded = world.Create("StaffZabijen");
        var groundedAnim = grounded.AddComponent<Animator>();
        // The controller has the trigger but no transition that would use it up, so it can still
        // be read after it was set.
        groundedAnim.RuntimeAnimatorController = AnimatorController.FromJson("Grounded",
            """{ "defaultState": "still", "parameters": [ { "name": "trigger_start", "type": "trigger" } ], "states": [ { "name": "still", "length": 1 } ] }""");
        // Inactive at first, so that its activation marks the moment of planting.
        grounded.SetActive(false);
        // The link sits on her animation events component, the one beside her animator.
        world.Get("Hero/Player/Dino").GetComponent<PlayerAnimationEvents>()!.staffZabijen = grounded;
        var volume = Volume(world, "GroundHere", new Vector3(-2, 0, 34));
        var ground = volume.AddComponent<GroundPlayer>();
        ground.delayTime = 0.3f;
        ground.target = world.Get("Tiles01/T22");
        world.Step();

        WalkInto(world, new Vector3(-2, 0, 34));
        Assert.Equal("start:False", cin.Seen.First());
        world.RunUntil(() => world.HeroAnimator().GetCurrentAnimatorStateInfo(0).IsName("groundStaff"), 120, "the grounding");
        Assert.True(hero.noDino);
        world.RunUntil(() => grounded.ActiveSelf, 240, "the staff planted");
        Assert.True(groundedAnim.IsTriggerSet("trigger_start"));
        // Here the flag and the visible staff part ways: noStap stays false although the parts are
        // hidden and the animation set is the one without a staff. Code that needs to know whether
        // she holds it cannot go by noStap alone.
        Assert.False(hero.noStap, "tile moves stay allowed");
        Assert.False(StaffPart(world, 1).ActiveSelf, "but the staff has left her hands");
        Assert.Equal("PlayerNoStaff", world.HeroAnimator().RuntimeAnimatorController!.Name);
        // Planting alone does not end the cinematic. It must still run here and be over after the
        // delay of 0.5 s, which the 0.6 s below covers.
        Assert.True(GameManager.instance!.cinematic, string.Join(" ", cin.Seen));
        world.RunFor(0.6); // cinEndDelay 0.5
        Assert.Equal("end:False", cin.Seen.Last());
        Assert.False(GameManager.instance.cinematic);

        Assert.True(hero.agentOverride);
        // A whole move, start and end, would normally release the override. Because grounding has
        // set noDino she ignores both events, and the agent must remain off for the following
        // frames.
        EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), Array.Empty<Vector3>(), 1);
        EventManager.FireTilesMovedEvent(1);
        world.Step(5);
        Assert.True(hero.agentOverride);
        Assert.False(hero.agent!.Enabled);
    }

    [Theory]
    [InlineData(false, false, "PlayerCall")]
    [InlineData(true, false, "")]
    [InlineData(false, true, "PlayerCall,MalaDinaCall")]
    [InlineData(true, true, "MalaDinaCall")]
    public void The_call_sound_follows_its_two_switches(bool dontPlayCall, bool malaDina, string expected)
    {
        using var world = HeroScene.Open();
        var events = world.Get("Hero/Player/Dino").GetComponent<PlayerAnimationEvents>()!;
        events.dontPlayCall = dontPlayCall;
        events.malaDina = malaDina;
        // The comparison below takes in every recorded sound and its order, so nothing from
        // opening the scene may remain. An empty expectation means that no sound was posted at
        // all. The two switches are independent: dontPlayCall removes PlayerCall, and malaDina
        // adds MalaDinaCall after it.
        world.Audio.ClearRecord();
        events.PlayerCallSound();
        Assert.Equal(expected, string.Join(",", world.Audio.Recorded.Select(p => p.Event)));
    }

    [Fact]
    public void A_lying_staff_first_twitches_four_to_seven_seconds_after_the_start()
    {
        // A fixed seed makes the random delay the same in every run.
        using var world = new TestWorld(seed: 7);
        var go = world.Create("Staff");
        var anim = go.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Lying",
            """{ "defaultState": "lie", "parameters": [ { "name": "trigger_twitch", "type": "trigger" } ], "states": [ { "name": "lie", "length": 1 } ] }""");
        go.AddComponent<Staff>().staffAnimator = anim;
        int frames = world.RunUntil(() => anim.IsTriggerSet("trigger_twitch"), 60 * 8, "the first twitch");
        // RunUntil returns the frames it stepped, at 60 to the second. The limits of 4 and 7 s are
        // 240 and 420 frames, and 0.05 s allows 3 frames either way. The wait above may last 480
        // frames, which leaves room past the upper limit.
        Assert.InRange(frames / 60.0, 4.0 - 0.05, 7.0 + 0.05);
    }

    [Fact]
    public void The_grounded_staff_mirrors_her_casts()
    {
        using var world = HeroScene.Open();
        var go = world.Create("Grounded");
        var anim = go.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("GroundedCasts",
            """{ "defaultState": "stand", "parameters": [ { "name": "trigger_castLeft", "type": "trigger" }, { "name": "trigger_castRight", "type": "trigger" } ], "states": [ { "name": "stand", "length": 1 } ] }""");
        go.AddComponent<StaffZabijen>();
        world.Step();
        // She has to stand on (2, 2) for code 16 to mean left for T32 and right for T12.
        world.WalkTo("T22");
        EventManager.FireTileSelectedEvent(world.Get("Tiles01/T32"), 16); // a left cast
        Assert.True(anim.IsTriggerSet("trigger_castLeft"));
        // Has to be checked before the second selection. No transition uses the triggers up, so
        // the left one may remain set and says nothing about the later cast.
        Assert.False(anim.IsTriggerSet("trigger_castRight"));
        EventManager.FireTileSelectedEvent(world.Get("Tiles01/T12"), 16); // a right cast
        Assert.True(anim.IsTriggerSet("trigger_castRight"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_end_pick_up_gives_the_staff_back_and_the_finale_records_the_finished_game(bool finale, bool haveSlot)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        if (haveSlot)
        {
            Saving.CreateNewSaveSlot(); // the first call makes the missing save file
            Saving.CreateNewSaveSlot();
        }
        var timeline = world.Create("FinalTimeline");
        timeline.SetActive(false);
        var volume = Volume(world, "StaffEnd", new Vector3(-2, 0, 34));
        var end = volume.AddComponent<PickupStaffEnd>();
        end.finale = finale;
        end.finalTimeline = timeline;
        world.Step();

        WalkInto(world, new Vector3(-2, 0, 34));
        // Entering the volume toggles the staff away first, and it comes back within the next 0.6
        // s. Checking both moments proves that there were two steps, as the end state by itself
        // looks like the beginning.
        Assert.True(hero.noStap, "the toggle ran once");
        Assert.False(StaffPart(world, 1).ActiveSelf);
        world.RunFor(0.6);
        Assert.True(StaffPart(world, 1).ActiveSelf && StaffPart(world, 2).ActiveSelf);
        // Holds without a save slot as well: a game that cannot be saved still gets its final
        // timeline, and the log carries the message checked below.
        Assert.Equal(finale, timeline.ActiveSelf);
        if (finale && haveSlot)
        {
            var slot = Saving.GetSelectedSave();
            Assert.Equal(PickupStaffEnd.FinalProgress, slot.mainProgress);
            Assert.Equal("Level01_1", slot.lastLevelName);
        }
        if (finale && !haveSlot) Assert.True(world.LoggedContaining("the finished game was not saved"));
    }

    [Fact]
    public void The_staff_flag_trigger_clears_only_the_flag()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // Gives the staff up first, so that the flag is true and there is something to clear.
        hero.DinoChangeStaffStatus();
        Volume(world, "GetStap", new Vector3(-2, 0, 34)).AddComponent<PlayerGetStap>();
        world.Step();
        WalkInto(world, new Vector3(-2, 0, 34));
        Assert.False(hero.noStap);
        // The parts stay hidden and the animation set stays without a staff, which is the same
        // combination that grounding leaves.
        Assert.False(StaffPart(world, 1).ActiveSelf);
        Assert.Equal("PlayerNoStaff", world.HeroAnimator().RuntimeAnimatorController!.Name);
    }
}
