/*
 * Plays the mother's part of the story in a StoryScene and checks its beats: wave, greeting,
 * watering of two beds, three spikes and farewell. A test reports arrivals with Enter or
 * MotherEnters, taps objects with Tap, runs the world's clock and counts sound events with Posts.
 * Beats are pinned by looking shortly before and shortly after they are due, so the run lengths
 * depend on each other and add up from the last trigger. Several tests set story fields directly
 * to begin at a later beat without playing the earlier ones.
 */
namespace Shiftwood.Game.Tests.levels.story;

public sealed class MotherInteractionTests
{
    /// <summary>
    /// The mother waves at once, the hero between 0.45 and 0.7 seconds later, and the lock is
    /// released by the time she has answered.
    /// </summary>
    [Fact]
    public void The_wave_at_Waypoint4_locks_until_the_hero_has_turned_and_waved_back()
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        scene.Enter("Waypoint4");
        Assert.True(StoryScene.Locked);
        Assert.Equal(1, scene.Posts("MomWave"));
        Assert.True(scene.MotherAnim.IsTriggerSet("trigger_wave"));
        scene.World.RunFor(0.45);
        Assert.False(scene.HeroAnim.IsTriggerSet("trigger_wave"));
        Assert.True(StoryScene.Locked);
        scene.World.RunFor(0.25);
        Assert.True(scene.HeroAnim.IsTriggerSet("trigger_wave"));
        Assert.False(StoryScene.Locked);
    }

    [Fact]
    public void The_greeting_waits_for_the_hero_however_long_then_hugs_rains_and_starts_the_watering_once()
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        var s = scene.Story;
        scene.Enter("GreetingsTrigger");
        Assert.True(StoryScene.Locked);
        Assert.False(s.motherLookAtPlayer);
        Assert.True(scene.Hero.agent!.HasPath, "the hero walks to her greeting spot");

        // Twenty seconds is far longer than the later beats take. A greeting driven by a timer
        // would have hugged by now, so this shows that it waits for the waypoint alone.
        scene.World.RunFor(20);
        Assert.Equal(0, scene.Posts("MomHug"));
        Assert.True(StoryScene.Locked, "still waiting for her");

        scene.Enter("GreetingsWaypointPlayer");
        // The hug falls between 0.2 and 0.35 seconds after the hero's arrival is reported.
        scene.World.RunFor(0.2);
        Assert.Equal(0, scene.Posts("MomHug"));
        scene.World.RunFor(0.15);
        Assert.Equal(1, scene.Posts("MomHug"));
        Assert.True(scene.HeroAnim.IsTriggerSet("trigger_hug") && scene.MotherAnim.IsTriggerSet("trigger_hug"));

        // Counted from the arrival, the rain starts between 4.25 and 4.45 seconds. Input unlocks
        // on that same beat, so the player can water while the mother is still channelling.
        scene.World.RunFor(3.9);
        Assert.Equal(0, scene.Posts("MomRain"));
        Assert.True(StoryScene.Locked);
        scene.World.RunFor(0.2);
        Assert.Equal(1, scene.Posts("MomRain"));
        Assert.False(StoryScene.Locked);
        Assert.True(s.momCall);
        Assert.True(s.particlesClouds1!.ActiveSelf && s.ruzaWateringTrigger2!.ActiveSelf && s.ruzaWateringTrigger3!.ActiveSelf);
        Assert.True(scene.Stecak.Enabled);
        Assert.True(scene.MotherAnim.GetBool("channel"));
        Assert.False(scene.Rose.IsTriggerSet("trigger_bloom"));
        // The rose blooms within about a second of the rain, and the mother stops channelling
        // about a second after that.
        scene.World.RunFor(1.05);
        Assert.True(scene.Rose.IsTriggerSet("trigger_bloom"));
        scene.World.RunFor(1.0);
        Assert.False(scene.MotherAnim.GetBool("channel"));

        // Walking through the trigger again tells nothing twice.
        scene.Enter("GreetingsTrigger");
        Assert.False(StoryScene.Locked);
        scene.World.RunFor(5);
        Assert.Equal(1, scene.Posts("MomHug"));
    }

    [Fact]
    public void While_no_bed_is_watered_the_mother_calls_every_nine_seconds_and_the_first_prompt_shows_after_fourteen()
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        scene.Enter("GreetingsTrigger");
        scene.Enter("GreetingsWaypointPlayer");
        scene.World.RunFor(4.35); // the rain beat: calls and prompts count from here
        Assert.Equal(0, scene.Posts("MomCall"));
        // The call comes about nine seconds after the rain beat. One second later the rain sound
        // plays a second time and the cloud is back, so a call is a short break in the rain.
        scene.World.RunFor(9.1);
        Assert.Equal(1, scene.Posts("MomCall"));
        Assert.False(scene.Story.particlesClouds1!.ActiveSelf, "the cloud goes while she calls");
        scene.World.RunFor(1.0);
        Assert.Equal(2, scene.Posts("MomRain"));
        Assert.True(scene.Story.particlesClouds1.ActiveSelf);
        Assert.False(scene.Story.ruzaTutorial3!.ActiveSelf);
        scene.World.RunFor(4.0); // 14.2 s
        Assert.True(scene.Story.ruzaTutorial3.ActiveSelf);
        // The prompt is visible before it is heard: its sound follows within the next second.
        Assert.Equal(0, scene.Posts("TapTutorial"));
        scene.World.RunFor(1.0);
        Assert.Equal(1, scene.Posts("TapTutorial"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Watering_the_beds_in_either_order_starts_the_first_spike_from_the_second_bed(int first)
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        var s = scene.Story;
        // Sets by hand what the greeting would have left behind, so the test starts directly at
        // the watering. The prompt is switched on to show that a watering hides it.
        s.momCall = true;
        s.ruzaWateringTrigger2!.SetActive(true);
        s.ruzaWateringTrigger3!.SetActive(true);
        s.ruzaTutorial3!.SetActive(true);
        // The parameter names the bed tapped first. With 3, bedA is trigger 3 and bedB is trigger
        // 2, and the roses and clouds checked follow bedA.
        var bedA = first == 2 ? s.ruzaWateringTrigger2 : s.ruzaWateringTrigger3;
        var bedB = first == 2 ? s.ruzaWateringTrigger3 : s.ruzaWateringTrigger2;
        var rosesA = first == 2 ? scene.Roses2 : scene.Roses3;

        scene.Tap(bedA);
        Assert.Equal(1, s.wateringCount);
        Assert.Equal(1, scene.Posts("PlayerRain"));
        Assert.True((first == 2 ? s.particlesClouds2 : s.particlesClouds3)!.ActiveSelf);
        Assert.False(bedA.ActiveSelf);
        Assert.False(s.ruzaTutorial3.ActiveSelf, "a watering hides the prompts");
        Assert.Equal(1, scene.Posts("TapTutorial", AudioAction.Stop));
        Assert.True(scene.Hero.chanellOverride && scene.HeroAnim.IsTriggerSet("trigger_castLeftStaff"));
        // The roses bloom within 0.35 seconds of the tap, and the hero is out of her cast by 1.55
        // seconds.
        scene.World.RunFor(0.35);
        Assert.All(rosesA, r => Assert.True(r.IsTriggerSet("trigger_bloom")));
        scene.World.RunFor(1.2);
        Assert.False(scene.Hero.chanellOverride);
        Assert.False(scene.HeroAnim.GetBool("channel"));
        // More than the four seconds the spike needs after the second bed, so its absence here
        // shows that one watering does not start it. The mother also keeps calling until both beds
        // are done.
        scene.World.RunFor(5);
        Assert.Equal(0, scene.Posts("FirstLemesh"));
        Assert.True(s.momCall);

        scene.Tap(bedB);
        Assert.Equal(2, s.wateringCount);
        Assert.False(s.momCall);
        Assert.False(scene.Stecak.Enabled);
        // The spike rises between 3.9 and 4.1 seconds after the second tap. The player is free
        // until then and locked from that moment.
        scene.World.RunFor(3.9);
        Assert.False(StoryScene.Locked);
        scene.World.RunFor(0.2);
        Assert.True(StoryScene.Locked);
        Assert.Equal(1, scene.Posts("FirstLemesh"));
        Assert.Equal(1, scene.Posts("StartMusicHouse", AudioAction.Stop));
        Assert.True(scene.Spike1.GameObject.ActiveSelf && scene.Spike1.IsTriggerSet("trigger_up"));
        Assert.False(s.groundCap1!.ActiveSelf);
    }

    [Fact]
    public void The_first_spike_waits_for_the_mother_to_reach_it_before_she_casts_it_down()
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        var s = scene.Story;
        s.ruzaWateringTrigger2!.SetActive(true);
        s.ruzaWateringTrigger3!.SetActive(true);
        scene.Tap(s.ruzaWateringTrigger2);
        scene.Tap(s.ruzaWateringTrigger3);
        // The spike is up after about four seconds, so this leaves some eleven seconds in which
        // nothing but the mother's absence holds it there.
        scene.World.RunFor(15);
        Assert.True(StoryScene.Locked);
        Assert.False(scene.Spike1.IsTriggerSet("trigger_down"));

        scene.MotherEnters("Lemesh1WaypointMother");
        Assert.Equal(1, s.lemeshCount);
        Assert.True(scene.World.Logged("Lemesh1WaypointMother"));
        // After her arrival is reported, the cast lands within 0.65 seconds. The spike is gone and
        // input free by about 2 seconds, and the second spike is up by about 3.
        scene.World.RunFor(0.65);
        Assert.True(scene.Spike1.IsTriggerSet("trigger_down"));
        Assert.True(scene.MotherAnim.IsTriggerSet("trigger_castLeftStaff"));
        scene.World.RunFor(1.4);
        Assert.False(StoryScene.Locked);
        Assert.False(scene.Spike1.GameObject.ActiveSelf);
        Assert.True(s.chaseTrigger!.ActiveSelf);
        Assert.False(scene.Spike2.GameObject.ActiveSelf);
        scene.World.RunFor(1.0);
        Assert.True(scene.Spike2.GameObject.ActiveSelf && s.lemesh2ClickCollider!.ActiveSelf);
        Assert.False(s.originalStecak!.ActiveSelf);
    }

    // The second spike rises at t = 0; its prompt is due at 4.2 s and its sound at 5.2 s.
    [Theory]
    [InlineData(-1.0, true, 1)]   // never tapped: prompt and sound
    [InlineData(2.0, false, 0)]   // tapped within 4 s: neither
    [InlineData(4.7, true, 0)]    // tapped within the second after the prompt: the prompt only
    public void A_spike_prompt_shows_only_if_untapped_for_four_seconds_and_sounds_only_if_untapped_a_second_more(double tapAt, bool promptSeen, int sounds)
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        var s = scene.Story;
        scene.WaterBothAndRaiseSecondSpike();
        // Running until the collider is active makes frame 0 of the loop the moment the spike
        // rises, whatever the earlier beats took.
        scene.World.RunUntil(() => s.lemesh2ClickCollider!.ActiveSelf, 120, "the second spike");
        // Earlier beats may have played this sound already, so the test compares the difference
        // and not the total.
        int before = scene.Posts("TapTutorial");
        // Remembers whether the prompt was visible in any frame. The final state would not tell,
        // since a tap hides it again, as in the row that taps at 4.7 seconds.
        bool seen = false;
        // Seven seconds at 60 frames each, 420 steps, which goes past the sound due at 5.2
        // seconds. A tap at 4.7 seconds lands on frame 282, after the prompt and before the sound.
        for (int frame = 0; frame < 7 * 60; frame++)
        {
            if (tapAt >= 0 && frame == (int)(tapAt * 60)) scene.Tap(s.lemesh2ClickCollider!);
            seen |= s.lemeshTutorial1!.ActiveSelf;
            scene.World.Step();
        }
        Assert.Equal(promptSeen, seen);
        Assert.Equal(sounds, scene.Posts("TapTutorial") - before);
        if (tapAt >= 0) Assert.False(s.lemeshTutorial1!.ActiveSelf || s.lemeshTutorial1TV!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_second_spike_goes_down_once_the_hero_stands_at_her_spot_even_if_she_was_there_already(bool alreadyThere)
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        var s = scene.Story;
        scene.WaterBothAndRaiseSecondSpike();
        scene.World.RunUntil(() => s.lemesh2ClickCollider!.ActiveSelf, 120, "the second spike");
        // Puts the hero on her spot before the tap and lets the world settle. No new arrival is
        // reported after the tap in this case, so the story must notice by itself that she is
        // already there.
        if (alreadyThere)
        {
            var spot = scene.World.Get("Lemesh2WaypointPlayer").Transform.Position;
            scene.Hero.agent!.Warp(spot);
            scene.World.RunFor(0.2);
        }
        scene.Tap(s.lemesh2ClickCollider!);
        Assert.True(StoryScene.Locked);
        scene.World.RunFor(0.5);
        if (!alreadyThere)
        {
            Assert.Equal(0, scene.Posts("LemeshDown"));
            scene.Enter("Lemesh2WaypointPlayer");
            scene.World.Step();
        }
        // The first spike has already counted as one, so this one makes two.
        Assert.Equal(2, s.lemeshCount);
        Assert.Equal(1, scene.Posts("LemeshDown"));
        Assert.True(s.lastLemeshPathBlocker!.ActiveSelf);
        scene.World.RunFor(1.4);
        Assert.False(StoryScene.Locked);
        Assert.True(s.originalStecak!.ActiveSelf);
        scene.World.RunFor(1.0);
        Assert.True(scene.Spike3.GameObject.ActiveSelf && s.lemesh3ClickCollider!.ActiveSelf);

        // A tap on a spike already tapped starts nothing again.
        s.lemesh2ClickCollider!.SetActive(true);
        scene.Tap(s.lemesh2ClickCollider);
        Assert.False(StoryScene.Locked);
    }

    [Fact]
    public void The_farewell_takes_the_third_spike_down_then_leaves_the_hero_sad_with_the_way_out_open()
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        var s = scene.Story;
        // Prepares the third spike directly. Collider, prompt, path blocker and spike are all made
        // active first, so that the checks after the tap show real changes.
        s.lemesh3ClickCollider!.SetActive(true);
        s.lastLemeshPathBlocker!.SetActive(true);
        s.lemeshTutorial2!.SetActive(true);
        scene.Spike3.GameObject.SetActive(true);
        scene.Tap(s.lemesh3ClickCollider);
        Assert.True(StoryScene.Locked);
        Assert.Equal(1, scene.Posts("CinematicMotherDeath"));
        Assert.False(s.lemesh3ClickCollider.ActiveSelf || s.lemeshTutorial2.ActiveSelf || s.lastLemeshPathBlocker.ActiveSelf);
        Assert.Null(GameObject.Find("WaypointHouseBack"));
        // The cast lands between 0.9 and 1.1 seconds after the tap, and by 2.5 seconds the
        // timeline has replaced the spike.
        scene.World.RunFor(0.9);
        Assert.False(scene.Spike3.IsTriggerSet("trigger_down"));
        scene.World.RunFor(0.2);
        Assert.True(scene.Spike3.IsTriggerSet("trigger_down"));
        Assert.True(scene.HeroAnim.IsTriggerSet("trigger_castLeftStaff") && scene.MotherAnim.IsTriggerSet("trigger_castLeftStaff"));
        scene.World.RunFor(1.4);
        Assert.True(s.timelineLemesh!.ActiveSelf);
        Assert.False(scene.Spike3.GameObject.ActiveSelf);
        // The hero is not yet sad at 9.5 seconds, though the music has been stopped. By 17.5
        // seconds she is, and the way out is open.
        scene.World.RunFor(7);
        Assert.Equal(1, scene.Posts("StartMusicLemesh", AudioAction.Stop));
        Assert.False(Player.playerSad);
        scene.World.RunFor(8);
        Assert.True(Player.playerSad);
        // The object stays referenced but under a new name, so a lookup by its earlier name no
        // longer finds it.
        Assert.Equal("HusTriggerDestroyed", s.husoTrigger!.Name);
        Assert.True(s.mostObstacle!.ActiveSelf && s.cameraTriggerFin!.ActiveSelf && s.waypointFin!.ActiveSelf && scene.Stecak.Enabled);
        Assert.Null(GameObject.Find("PathBlockerMostBefore"));
        Assert.False(s.walkTutorial!.ActiveSelf);
        // The walking prompt is still hidden when the way opens and appears within four seconds.
        // Its sound follows about one second later, hence the baseline taken in between.
        scene.World.RunFor(4);
        Assert.True(s.walkTutorial.ActiveSelf);
        int before = scene.Posts("TapTutorial");
        scene.World.RunFor(1.1);
        Assert.Equal(before + 1, scene.Posts("TapTutorial"));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("cinematic")]
    public void Taps_are_ignored_while_a_menu_is_open_or_a_cinematic_runs(string mode)
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        if (mode == "menu") GameManager.menuOpen = true;
        else EventManager.FireCinematicStartEvent(false);
        // The bed is active, so the tap would count as a watering if neither the menu nor the
        // cinematic blocked it.
        scene.Story.ruzaWateringTrigger2!.SetActive(true);
        scene.Tap(scene.Story.ruzaWateringTrigger2);
        scene.Tap(scene.World.Get("Mother"));
        Assert.Equal(0, scene.Story.wateringCount);
        Assert.Equal(0, scene.Posts("MomCall"));
    }

    [Fact]
    public void A_tap_on_the_mother_trades_waves()
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        scene.Tap(scene.World.Get("Mother"));
        Assert.True(scene.HeroAnim.IsTriggerSet("trigger_wave") && scene.MotherAnim.IsTriggerSet("trigger_wave"));
        Assert.Equal(1, scene.Posts("MomCall"));
    }

    [Fact]
    public void Destroying_the_story_unsubscribes_it_and_its_waypoints_do_nothing_more()
    {
        var scene = new StoryScene();
        using var _ = scene.World;
        // Other objects may listen to the same events, so the test expects each count to drop by
        // one and not to reach zero.
        int enter = EventManager.HandlerCount("EnteredWaypointEvent"), other = EventManager.HandlerCount("EnteredWaypointOtherEvent");
        EngineObject.Destroy(scene.Story.GameObject);
        // Destruction takes effect as the frame completes, so the handlers are counted after a
        // step.
        scene.World.Step();
        Assert.Equal(enter - 1, EventManager.HandlerCount("EnteredWaypointEvent"));
        Assert.Equal(other - 1, EventManager.HandlerCount("EnteredWaypointOtherEvent"));
        scene.Enter("Waypoint4");
        Assert.Equal(0, scene.Posts("MomWave"));
    }
}
