using Shiftwood.Game.Tests.player;
using static Shiftwood.Game.Tests.creatures.others.CritterFixture;

namespace Shiftwood.Game.Tests.creatures.others;

/// <summary>The hovering creature, the bridge guard, the sleeper and the pacing guard, met by the hero and by taps.</summary>
public sealed class LemeshTests
{
    [Fact]
    public void The_hovering_creature_opens_when_the_real_hero_walks_up_keeps_her_alert_and_lets_go_when_she_leaves()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var heroAnim = world.HeroAnimator();
        var spot = new Vector3(-2, 0, 34);
        // The volume reaches 1 unit to each side of the spot, so stops 6, 4 and 8 units away all
        // lie outside it.
        var creature = Volume(world, "LemeshFlying", spot);
        var cues = Animate(creature);
        creature.AddComponent<LemeshFlying>();
        world.Step();
        hero.agent!.SetDestination(spot + new Vector3(6, 0, 0));
        // Waits for the walk to begin first; otherwise the next wait would be met at once, while
        // she still stands at her start.
        world.RunUntil(() => hero.walking, 10, "the walk");
        world.RunUntil(() => !hero.walking, 900, "her arrival beside it");
        // The goal is on the far side of the creature, which puts its volume between her and the
        // goal.
        hero.agent.SetDestination(spot + new Vector3(-4, 0, 0));

        world.RunUntil(() => world.Heard("LemeshOpen") == 1, 600, "the creature opening");
        world.Step(2);
        Assert.Equal(1, cues.Count("trigger_startle"));
        Assert.True(heroAnim.GetBool("bool_loopAlert"));
        Assert.False(hero.walking, "her own fright stops her at its edge");

        hero.agent.SetDestination(spot + new Vector3(8, 0, 0));
        // Stopping the loop sound marks her exit, so the alert flag and the idle trigger are read
        // only after it.
        world.RunUntil(() => world.Heard("LemeshLoop", AudioAction.Stop) == 1, 600, "her leaving it");
        world.Step(2);
        Assert.False(heroAnim.GetBool("bool_loopAlert"));
        Assert.Equal(1, cues.Count("trigger_idle"));
    }

    [Fact]
    public void The_hovering_creature_ignores_what_is_not_tagged_as_the_hero()
    {
        using var world = World();
        // Named like the hero but not tagged like her, so the name alone must not open the
        // creature.
        var stranger = Hero(world, "Player", "Untagged");
        var creature = Volume(world, "LemeshFlying", Vector3.Zero);
        var cues = Animate(creature);
        creature.AddComponent<LemeshFlying>();
        world.Step();
        world.Place(stranger, Vector3.Zero);
        // Leaving is tried too, since an exit could stop the loop sound even if the entry was
        // ignored.
        world.Place(stranger, Away);
        Assert.Equal(0, world.Heard("LemeshOpen"));
        Assert.Equal(0, world.Heard("LemeshLoop", AudioAction.Stop));
        Assert.Empty(cues.Seen);
        Assert.False(stranger.AnimatorOf().GetBool("bool_loopAlert"));
    }

    [Theory]
    [InlineData("idle frozen", 1)]
    [InlineData("rest", 0)]
    public void The_hovering_creature_stirs_only_from_its_frozen_idle_after_11_to_17_whole_seconds(string state, int stirs)
    {
        using var world = World();
        var creature = world.Create("LemeshFlying");
        var cues = Animate(creature);
        creature.AddComponent<LemeshFlying>();
        world.Step();
        // Puts the animator in the state under test before the wait runs out; in rest the same
        // wait must pass without a stir.
        creature.GetComponent<Animator>()!.Play(state);
        // Ends just before the shortest wait of 11 s; the next run brings the total to 17.1 s,
        // just past the longest.
        world.RunFor(10.9);
        Assert.Equal(0, world.Heard("IdleLemesh"));
        world.RunFor(6.2);
        // A stir sends the fixture's animator through trigger_idle into rest, so it is no longer
        // in its frozen idle afterwards.
        Assert.Equal(stirs, world.Heard("IdleLemesh"));
        Assert.Equal(stirs, cues.Count("trigger_idle"));
        if (stirs == 1)
        {
            // A whole-second wait: the stir lands on a whole second after the start frame.
            float at = cues.Seen[0].at;
            Assert.InRange(at, 11f, 17.2f);
            Assert.True(Math.Abs(at - MathF.Round(at)) < 0.1f, $"stirred at {at}");
        }
    }

    /// <summary>
    /// Method and sound names need not match: IdleSound posts LemeshClose.
    /// </summary>
    [Theory]
    [InlineData(typeof(LemeshFlying), "IdleSound", "LemeshClose")]
    [InlineData(typeof(LemeshFlying), "LemeshOpen", "LemeshOpen")]
    [InlineData(typeof(LemeshFlying), "LemeshLoop", "LemeshLoop")]
    [InlineData(typeof(LemeshSoundEvents), "LemeshStepSound", "LemeshStep")]
    [InlineData(typeof(LemeshSoundEvents), "LemeshSliceSound", "LemeshSlice")]
    [InlineData(typeof(Lemesh9_2), "LemeshClimbBridge", "LemeshClimbBridge")]
    public void Clip_events_sound_at_the_creature(Type component, string clipEvent, string audioEvent)
    {
        using var world = World();
        var creature = world.Create("Creature");
        Animate(creature);
        creature.AddComponent(component);
        world.Step();
        creature.SendMessage(clipEvent);
        // Single demands exactly one matching post, so a clip event that sounded twice would fail
        // as well.
        var post = Assert.Single(world.Audio.Recorded, p => p.Event == audioEvent && p.Action == AudioAction.Play);
        Assert.Same(creature, post.At);
    }

    /// <summary>The guard "LemeshBlock" on the bridge, its obstacle, the king "lemeshKing" in view, and the world taps.</summary>
    private sealed class Bridge
    {
        public readonly TestWorld World;
        public readonly GameObject Hero, Guard, Obstacle, King;
        public readonly LemeshBlocker Blocker;

        /// <summary>
        /// Guard and king are 20 units apart, so placing the hero in the guard's zone keeps her
        /// clear of the king's box. The obstacle starts hidden and the blocker's fields are filled
        /// before the closing step, after which the scene is ready for use.
        /// </summary>
        public Bridge()
        {
            World = CritterFixture.World();
            Hero = CritterFixture.Hero(World);
            Guard = Volume(World, "LemeshBlock", new Vector3(-20, 0, 0));
            Animate(Guard);
            Obstacle = World.Create("BridgeObstacle");
            Obstacle.SetActive(false);
            Blocker = Guard.AddComponent<LemeshBlocker>();
            Blocker.lemeshBlocker = Obstacle;
            Blocker.lemeshAnimator = Guard.GetComponent<Animator>();
            King = World.Create("lemeshKing", Vector3.Zero);
            King.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
            Animate(King);
            var taps = World.Create("InputManager");
            taps.AddComponent<GestureRecognizer>();
            taps.AddComponent<TapOnThings>();
            World.Step();
        }

        /// <summary>
        /// Runs on for 0.6 s after the tap, so the reaction has been recorded by the time the
        /// caller reads it.
        /// </summary>
        public void TapKing()
        {
            World.Input.Tap(World.Input.ScreenPointOf(King));
            World.RunFor(0.6);
        }
    }

    [Fact]
    public void The_bridge_guard_blocks_the_way_while_the_hero_is_in_its_zone_and_goes_down_when_she_leaves()
    {
        var bridge = new Bridge();
        using var world = bridge.World;
        var heroAnim = bridge.Hero.AnimatorOf();
        var guardCues = bridge.Guard.CuesOf();

        // Entering has to set everything together: the static zone flag, the obstacle, her alert
        // and startle, and the guard's block.
        world.Place(bridge.Hero, bridge.Guard.Transform.Position);
        Assert.True(TapOnThings.inTheZone);
        Assert.True(bridge.Obstacle.ActiveSelf);
        Assert.True(heroAnim.GetBool("bool_loopAlert"));
        Assert.Equal(1, bridge.Hero.Transform.GetChild(0).GameObject.CuesOf().Count("trigger_startle"));
        Assert.Equal(1, guardCues.Count("trigger_block"));
        Assert.Equal(1, world.Heard("LemeshClimbBridge"));

        world.Place(bridge.Hero, Away);
        Assert.False(TapOnThings.inTheZone);
        Assert.False(bridge.Obstacle.ActiveSelf);
        Assert.False(heroAnim.GetBool("bool_loopAlert"));
        Assert.Equal(1, guardCues.Count("trigger_idle"));
        // A running total: one climb sound on entering and one more on leaving.
        Assert.Equal(2, world.Heard("LemeshClimbBridge"));
        Assert.Equal(1, world.Heard("LemeshStopIdleBridge"));
        Assert.Equal(1, world.Heard("LemeshGoDown"));
    }

    [Fact]
    public void The_bridge_guard_answers_only_the_object_named_Player()
    {
        var bridge = new Bridge();
        using var world = bridge.World;
        // Carries the hero's tag by default but another name, the reverse of the hovering
        // creature's test: the guard goes by name.
        var mother = CritterFixture.Hero(world, "Mother");
        world.Place(mother, bridge.Guard.Transform.Position);
        Assert.False(TapOnThings.inTheZone);
        Assert.False(bridge.Obstacle.ActiveSelf);
        Assert.Equal(0, world.Heard("LemeshClimbBridge"));
    }

    [Theory]
    [InlineData(true, "trigger_goAway", "LemeshChaseAway")]
    [InlineData(false, "trigger_push", "LemeshHitReaction")]
    public void A_tap_on_the_king_chases_him_off_only_while_the_hero_stands_in_the_guards_zone(bool inZone, string kingTrigger, string sound)
    {
        var bridge = new Bridge();
        using var world = bridge.World;
        // Without this the zone flag stays false, and the same tap only pushes the king.
        if (inZone) world.Place(bridge.Hero, bridge.Guard.Transform.Position);
        bridge.TapKing();
        Assert.Equal(1, bridge.King.CuesOf().Count(kingTrigger));
        Assert.Equal(1, world.Heard(sound));
        // Chased off, the king takes the guard "LemeshBlock" with him, and the zone ends with it.
        Assert.Equal(!inZone, bridge.Guard.ActiveSelf);
        // Holds in both rows: the zone was either never entered or ended together with the guard.
        Assert.False(TapOnThings.inTheZone);
        Assert.False(bridge.Hero.AnimatorOf().GetBool("bool_loopAlert"));
    }

    [Fact]
    public void A_guard_unloaded_with_the_hero_inside_leaves_no_zone_behind_for_the_next_level()
    {
        var bridge = new Bridge();
        using var world = bridge.World;
        world.Place(bridge.Hero, bridge.Guard.Transform.Position);
        Assert.True(TapOnThings.inTheZone);
        // The hero never walks out here, so the flag has to be cleared by the guard's own removal.
        EngineObject.Destroy(bridge.Guard);
        world.Step();
        Assert.False(TapOnThings.inTheZone);
    }

    [Fact]
    public void The_sleeper_wakes_for_the_hero_and_its_death_mist_stops()
    {
        using var world = World();
        var hero = Hero(world);
        // Differs from the hero in both name and tag, and must neither wake the sleeper nor touch
        // the mist.
        var stranger = Hero(world, "Frog", "Untagged");
        var sleeper = Volume(world, "Sleeper", Vector3.Zero);
        var cues = Animate(sleeper);
        var mist = world.Create("Mist").AddComponent<ParticleSystem>();
        // A rate other than 0, so that the stop can be seen.
        mist.Emission.RateOverTime = 12f;
        var snap = sleeper.AddComponent<LemeshSnap>();
        snap.lemeshAnimator = sleeper.GetComponent<Animator>();
        snap.particlesLemeshDeath = mist;
        world.Step();

        world.Place(stranger, Vector3.Zero);
        Assert.Empty(cues.Seen);
        Assert.Equal(12f, mist.Emission.RateOverTime);

        world.Place(hero, Vector3.Zero);
        Assert.Equal(1, cues.Count("trigger_wakeUp"));
        Assert.Equal(0f, mist.Emission.RateOverTime);
    }

    [Fact]
    public void The_last_bridge_creature_idles_at_once_and_switches_its_collider_on_after_five_seconds()
    {
        using var world = World();
        var creature = world.Create("Lemesh");
        var cues = Animate(creature);
        var box = creature.AddComponent<BoxCollider>();
        // Starts disabled, so only the component can have switched it on by the end.
        box.Enabled = false;
        creature.AddComponent<Lemesh9_2>();
        world.Step(2);
        Assert.Equal(1, cues.Count("trigger_idle"));
        // Stays just short of five seconds even with the two steps before it; the next 0.2 s
        // carries it past.
        world.RunFor(4.9);
        Assert.False(box.Enabled);
        world.RunFor(0.2);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void The_pacing_guard_steps_a_tile_each_way_in_turn_and_turns_back_three_seconds_after_each_step()
    {
        using var world = World();
        var root = world.Create("Guard", new Vector3(5, 0, 0));
        var model = world.Create("Model");
        model.Transform.SetParent(root.Transform, false);
        // The component sits on the model: the model turns, while the step moves the root above
        // it.
        var guard = model.AddComponent<Lemesh4_2>();
        world.Step();
        float Yaw() => model.Transform.LocalEulerAngles.Y;

        // Called directly in place of the clip's end. One step is 10 units, from x = 5 to -5, and
        // the next goes back.
        guard.SliceEnd();
        Assert.Equal(-5f, root.Transform.Position.X, 3);
        Assert.Equal(45f, Yaw(), 1);
        world.RunFor(2.9);
        Assert.Equal(45f, Yaw(), 1);
        world.RunFor(0.2);
        // The remainder makes a full turn of 360 read as 0.
        Assert.Equal(0f, Yaw() % 360f, 1);

        guard.SliceEnd();
        Assert.Equal(5f, root.Transform.Position.X, 3);
        // A turn of -45 degrees reads as 315.
        Assert.Equal(315f, Yaw(), 1);
        // A step before the last turn back: each turn back undoes its own turn.
        world.RunFor(1.0);
        guard.SliceEnd();
        Assert.Equal(-5f, root.Transform.Position.X, 3);
        // 4.1 s after the second step both pending turns back have run: -45 + 45 from the two
        // steps, then +45 and -45 to undo them, which leaves 0. Resetting to a fixed yaw at the
        // first turn back would spoil the second.
        world.RunFor(3.1);
        Assert.Equal(0f, Yaw() % 360f, 1);
        Assert.Equal(0f, root.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_spirit_drifts_to_its_target_over_the_ground()
    {
        using var world = World();
        // The box is 0.5 high and centred at -0.25, so its top lies at height 0, and its 60 by 60
        // area holds both start and target.
        world.Create("Ground").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(60, 0.5f, 60));
        var target = world.Create("Target", new Vector3(12, 0, 8));
        var spirit = world.Create("Spirit", new Vector3(-10, 0, -10));
        spirit.AddComponent<NavMeshAgent>().Speed = 10f;
        spirit.AddComponent<LemeshParticleEnd>().targetDestination = target.Transform;
        // The way is about 28 units, close to 3 s at speed 10. Arrival means within 0.2 units, not
        // the exact point.
        world.RunUntil(() => Vector3.Distance(spirit.Transform.Position, target.Transform.Position) < 0.2f, 600, "the spirit's arrival");
    }

    [Fact]
    public void The_hands_trail_switches_off_and_on_with_its_rates_and_the_strike_shows_the_blast()
    {
        using var world = World();
        var hand = world.Create("Ruka");
        var trail = world.Create("Trail").AddComponent<ParticleSystem>();
        var blast = world.Create("Blast");
        blast.SetActive(false);
        var ruka = hand.AddComponent<RukaParticles>();
        ruka.rukaParticlesObject = trail.GameObject;
        ruka.blastParticleObject = blast;
        world.Step();

        // The trail starts out on, so the first call switches it off and takes both rates to 0.
        hand.SendMessage("ToggleParticle");
        Assert.Equal((0f, 0f, false), (trail.Emission.RateOverTime, trail.Emission.RateOverDistance, ruka.particlesOn));
        hand.SendMessage("ToggleParticle");
        // Switching on must bring back both rates, over time and over distance, along with the
        // flag.
        Assert.Equal((5f, 6.5f, true), (trail.Emission.RateOverTime, trail.Emission.RateOverDistance, ruka.particlesOn));
        hand.SendMessage("EnableBlast");
        Assert.True(blast.ActiveSelf);
    }
}
