/*
 * Puts trigger volumes in the hero's way and checks what walking into them does to her route, the
 * cinematic lock, her animation, the fight and her footsteps. Volume builds a box at ground level
 * and WalkTo sends her agent to a point and waits for her to stop. Tests usually step a frame
 * after placing a volume and before sending her off, then read her fields and the recorded sounds.
 * The visibility tests at the end use the camera and a moved object to bring footsteps in and out.
 */
namespace Shiftwood.Game.Tests.player;

/// <summary>What the hero does when she walks into the level's trigger volumes.</summary>
public sealed class PlayerTriggerTests
{
    private static readonly Vector3 Spot = new(-2, 0, 34);

    /// <summary>
    /// Builds a trigger box that she can walk into. The tag decides the reaction in several tests,
    /// and the parent carries further meaning, such as the goal of a waypoint trigger or the enemy
    /// of a tester.
    /// </summary>
    private static GameObject Volume(TestWorld world, string name, string tag, Vector3 at, GameObject? parent = null)
    {
        var go = world.Create(name, at);
        // The volume is meant to stay at its own world position under the parent: the waypoint
        // goal lies at (-6, 0, 36) while its trigger waits at Spot.
        if (parent != null) go.Transform.SetParent(parent.Transform, true);
        go.Tag = tag;
        go.Layer = 2;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With a height of 2 the raised centre makes the box reach from y 0 to 2 when it is placed
        // on the ground, so it stands where she walks. It extends 1 to either side in x and z.
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(2, 2, 2);
        return go;
    }

    /// <summary>
    /// Goes straight to the agent without a tap, so the agent must be enabled and the point
    /// reachable. Both waits are needed, since she is not yet walking right after the destination
    /// is set.
    /// </summary>
    private static void WalkTo(TestWorld world, Vector3 point)
    {
        var hero = world.Hero();
        Assert.True(hero.agent!.SetDestination(point));
        world.RunUntil(() => hero.walking, 10, "the walk");
        world.RunUntil(() => !hero.walking, 900, "her arrival");
    }

    [Theory]
    [InlineData("WaypointTrigger", "start:False start:False")]
    [InlineData("WaypointTriggerNoC", "start:False")]
    public void A_waypoint_trigger_sends_her_on_to_its_parent_and_the_walk_itself_locks_input(string tag, string cinematics)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var goal = world.Create("Goal", new Vector3(-6, 0, 36));
        Volume(world, "Start", tag, Spot, goal);
        world.Step();
        var cin = new HeroScene.Cinematics();
        hero.agent!.SetDestination(Spot);
        world.RunUntil(() => cin.Seen.Count > 0, 300, "the trigger");
        // The walk to the goal raises its own start event, which may come a frame after the
        // trigger's. For WaypointTrigger both must be in the list, for WaypointTriggerNoC just the
        // one from the walk.
        world.Step();
        Assert.Equal(cinematics, string.Join(" ", cin.Seen));
        world.RunUntil(() => !hero.walking, 900, "her arrival");
        // She was sent to Spot, so standing at the parent's position proves that the trigger
        // replaced her destination.
        Assert.True(Vector3.Distance(goal.Transform.Position, hero.Transform.Position) < 0.1f, $"she stands at {hero.Transform.Position}");
        Assert.True(GameManager.instance!.cinematic, "the waypoint at the goal ends it, not the walk");
    }

    [Fact]
    public void A_waypoint_end_ends_the_cinematic()
    {
        using var world = HeroScene.Open();
        Volume(world, "End", "Waypoint", Spot);
        world.Step();
        // Starts a cinematic by hand, so that there is one for the waypoint to end.
        EventManager.FireCinematicStartEvent(false);
        WalkTo(world, Spot);
        Assert.False(GameManager.instance!.cinematic);
    }

    [Fact]
    public void A_fight_channels_and_bursts_every_2_1_seconds_until_she_leaves_and_a_second_fight_starts_again()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var burst = world.Create("Burst");
        burst.SetActive(false);
        hero.particleBayhamPrefab = burst;
        var enemy = world.Create("Enemy", Spot + new Vector3(0, 0, 3));
        var tester = Volume(world, "Tester", "EnemyTester", Spot, enemy);
        // Kept off during her walk, because a tester met while walking does not start the fight.
        tester.SetActive(false);
        world.Step();
        // Counts the copies made from the template by the start of their names and leaves the
        // template itself out.
        int Bursts() => world.ActiveScene.RootObjects.Count(o => o != burst && o.Name.StartsWith("Burst"));

        WalkTo(world, Spot);
        tester.SetActive(true); // the enemy comes up to her as she stands
        world.Step(2);
        Assert.True(hero.lemeshFight);
        world.RunFor(0.7);
        Assert.True(hero.bayham);
        Assert.True(hero.chanellOverride);
        Assert.True(world.HeroAnimator().GetBool("channel"));
        Assert.Equal(1, world.Posts("PlayerFight"));
        Assert.Equal(1, Bursts());
        // The first burst came within 0.7 s, so one full period later there must be exactly two. A
        // third would need 4.2 s from the first, and no more than about 2.8 s have passed.
        world.RunFor(2.1);
        Assert.Equal(2, world.Posts("PlayerFight"));
        Assert.Equal(2, Bursts());

        tester.SetActive(false); // the enemy's tester goes: she has left the fight
        world.RunFor(0.1);
        Assert.False(hero.bayham);
        Assert.False(hero.chanellOverride);
        Assert.False(hero.lemeshFight);
        Assert.False(world.HeroAnimator().GetBool("channel"));
        // Longer than the 2.1 s period, so a loop that had survived her leaving would have posted
        // a third sound by now.
        world.RunFor(2.5);
        Assert.Equal(2, world.Posts("PlayerFight"));

        tester.SetActive(true);
        world.RunFor(0.8);
        Assert.True(hero.bayham);
        Assert.Equal(3, world.Posts("PlayerFight"));
    }

    [Fact]
    public void A_fight_trigger_met_while_walking_does_not_start_the_fight()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        Volume(world, "Tester", "EnemyTester", Spot, world.Create("Enemy", Spot));
        world.Step();
        // She first goes to x 4, then to x -6, which leads her through the box between x -3 and -1
        // without a stop inside it.
        WalkTo(world, Spot + new Vector3(6, 0, 0));
        hero.agent!.SetDestination(Spot + new Vector3(-4, 0, 0)); // she walks through it
        world.RunUntil(() => !hero.walking, 900, "her arrival");
        Assert.Equal(0, world.Posts("PlayerFight"));
        Assert.False(hero.bayham);
    }

    [Fact]
    public void The_flying_creature_startles_her_to_a_stop()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var anim = world.HeroAnimator();
        // The tag is Untagged, so the name is what sets this volume apart.
        Volume(world, "LemeshFlying", "Untagged", Spot);
        world.Step();
        WalkTo(world, Spot + new Vector3(6, 0, 0));
        hero.agent!.SetDestination(Spot + new Vector3(-4, 0, 0));
        world.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("startle"), 600, "the startle");
        world.Step();
        Assert.False(hero.agent.HasPath, "she stops");
        Assert.False(hero.walking);
    }

    [Fact]
    public void Wooden_floor_swaps_the_footstep_loop_while_she_walks()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // Widened to 4 by 4, from x -4 to 0, so that she spends a good part of the walk on the
        // planks.
        Volume(world, "Planks", "WalkWood", Spot).GetComponent<BoxCollider>()!.Size = new Vector3(4, 2, 4);
        world.Step();
        WalkTo(world, Spot + new Vector3(6, 0, 0));
        hero.agent!.SetDestination(Spot + new Vector3(-4, 0, 0));
        world.RunUntil(() => hero.walking, 10, "the walk across");
        // Taken once she is walking, because the earlier walk has posted the stone loop too.
        // Leaving the planks must add exactly one to this number.
        int stone = world.Posts("WalkingStone");
        world.RunUntil(() => hero.surface == WalkSurface.Wood, 600, "the planks");
        Assert.Equal(1, world.Posts("WalkingWood"));
        Assert.True(world.Posts("WalkingStone", AudioAction.Stop) >= 1);
        world.RunUntil(() => hero.surface == WalkSurface.Stone, 600, "the end of the planks");
        Assert.Equal(stone + 1, world.Posts("WalkingStone"));
    }

    [Fact]
    public void A_pressed_object_sinks_while_she_walks_and_comes_back_up_when_she_stops()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // The plate lies away from her route, so it sinks through the coroutine and not because
        // she steps on it.
        var plate = world.Create("Plate", new Vector3(30, 1, 30));
        hero.agent!.SetDestination(new Vector3(-4, 0, 36));
        world.Step();
        hero.StartCoroutine(hero.PushDown(plate));
        world.RunFor(0.5);
        // From height 1 it has sunk by nearly the full 0.5 after half a second.
        Assert.InRange(plate.Transform.Position.Y, 0.5f, 0.52f);
        Assert.Equal(1, world.Posts("TileDown"));
        hero.StartCoroutine(hero.PushUp(plate));
        world.RunUntil(() => !hero.walking, 900, "her stop");
        world.Step(2);
        // Compared without tolerance: the plate must return to exactly its old height, or repeated
        // presses could make it drift.
        Assert.Equal(1f, plate.Transform.Position.Y);
    }

    [Fact]
    public void The_shadow_fades_out_and_back_and_the_flare_switches()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        hero.FadeShadow(0.5f, true);
        // A little longer than the 0.5 s fade, so the end value is reached. The second argument
        // gives the direction, true for out and false for back.
        world.RunFor(0.6);
        Assert.Equal(0f, hero.shadowSprite!.Color.A, 3);
        hero.FadeShadow(0.5f, false);
        world.RunFor(0.6);
        Assert.Equal(1f, hero.shadowSprite.Color.A, 3);
        hero.TurnOnFlare();
        Assert.True(hero.lensFlare!.ActiveSelf);
        hero.TurnOffFlare();
        Assert.False(hero.lensFlare.ActiveSelf);
    }
}

public sealed class PlayerVisibilityTests
{
    [Fact]
    public void Footsteps_start_when_her_model_comes_into_view_mid_walk_and_an_object_leaving_view_stops_them()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var cam = world.Get("Main Camera");
        cam.SetActive(false);
        world.Step();
        hero.agent!.SetDestination(new Vector3(-4, 0, 36));
        world.RunUntil(() => hero.walking, 10, "the walk");
        world.Step();
        Assert.Equal(0, world.Posts("WalkingStone"));

        // She is already walking, so no new walk can start the loop. It has to come from her model
        // entering the view.
        cam.SetActive(true);
        world.Step(2);
        Assert.Equal(1, world.Posts("WalkingStone"));

        var bridge = world.Create("Arch", new Vector3(12, 0, 36));
        bridge.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        bridge.AddComponent<MeshRenderer>();
        bridge.AddComponent<PlayerVisibleSoundEvents>();
        // The arch has to be in view first, since the event under test is its leaving.
        world.Step(2);
        int stops = world.Posts("WalkingStone", AudioAction.Stop);
        bridge.Transform.Position = new Vector3(0, 0, 5000); // far out of view
        world.Step(2);
        Assert.Equal(stops + 1, world.Posts("WalkingStone", AudioAction.Stop));
        // The stop must be addressed to the hero, who carries the loops, and not to the arch that
        // left the view.
        Assert.Contains(world.Audio.Recorded, p => p.Event == "WalkingWood" && p.Action == AudioAction.Stop && p.At == hero.GameObject);
    }

    [Fact]
    public void A_fear_trigger_startles_her()
    {
        using var world = HeroScene.Open();
        var fear = world.Create("FearTrigger", new Vector3(5, 0, 34));
        fear.Layer = 2;
        var box = fear.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The box covers x 3 to 7 and z 33 to 35, right across her way from z 28 to 38 at x 5.
        box.Size = new Vector3(4, 2, 2);
        world.Step();
        world.Hero().agent!.SetDestination(new Vector3(5, 0, 38));
        world.RunUntil(() => world.HeroAnimator().GetCurrentAnimatorStateInfo(0).IsName("startle"), 300, "the startle");
    }
}
