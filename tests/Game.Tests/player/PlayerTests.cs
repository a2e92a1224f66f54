/*
 * Follows the hero herself: which tile she occupies, when her navigation agent is on, which hand
 * casts, how she climbs the bridge, and what is heard when she stops. The tests drive her either
 * by taps through the HeroScene helpers or by firing EventManager events as the tile system would,
 * then step the world and read her fields, animator and audio posts. Event recorders count only
 * from their creation, so they are made after any walk that sets the scene and before the action
 * under test. The start-up tests at the end build their worlds from inline JSON.
 */
using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.mechanisms;

namespace Shiftwood.Game.Tests.player;

public sealed class PlayerTests
{
    [Fact]
    public void Leaving_a_tile_frees_it_and_she_stands_on_none_between_tiles()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        world.WalkTo("T21");
        // The digits of a tile's name are its coordinates, column first: T21 is (2, 1).
        Assert.Equal(new Vector2(2, 1), hero.currentTile);
        Assert.True(world.TileAt("T21").blocked);
        Assert.True(world.Get("Hero/SelectorBlocked").ActiveSelf, "the marker shows on her tile while she stands");
        Assert.Equal(world.TileAt("T21").Transform.Position, world.Get("Hero/SelectorBlocked").Transform.Position);

        // Back onto the ground.
        world.TapOn(world.Get("Hero/navmeshTight"));
        world.RunUntil(() => hero.walking, 30, "the walk back");
        // The marker goes as soon as she sets off, not when she reaches the ground.
        Assert.False(world.Get("Hero/SelectorBlocked").ActiveSelf);
        world.RunUntil(() => !hero.walking, 900, "her arrival on the ground");
        world.RunFor(0.3);
        // Zero is the value for standing on no tile, and code that chooses by tile coordinates has
        // to check for it first.
        Assert.Equal(Vector2.Zero, hero.currentTile);
        Assert.False(world.TileAt("T21").blocked);
        // A pressed tile sinks her through the agent's offset, so it must return to 0 on the
        // ground or she would stand too low.
        Assert.Equal(0f, hero.agent!.BaseOffset, 3);
    }

    // She must step off a tile pressed half a unit down under her; the robot, the frog and every
    // other agent walk with their own step and must not climb that high because she woke.
    [Fact]
    public void Her_higher_step_is_hers_alone()
    {
        using var route = RouteScene.Build(heroAgent: true, bridgeHome: true);
        var world = route.World;
        var other = world.Create("Robot", Vector3.Zero).AddComponent<NavMeshAgent>();
        // Half a unit down is the height that tells the two agents apart: she can still route
        // across the bridge and the robot cannot.
        route.Bridge.Transform.Position = RouteScene.BridgeHome - new Vector3(0f, 0.5f, 0f);
        world.Step();

        var path = new NavMeshPath();
        route.Hero.agent!.CalculatePath(RouteScene.GoalPoint, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The same path object is filled again, so her result has to be checked before this call
        // replaces it.
        other.CalculatePath(RouteScene.GoalPoint, path);
        Assert.NotEqual(NavMeshPathStatus.Complete, path.Status);
        // The robot's type still has the step height of a newly made type, which shows that hers
        // was not raised by changing the shared one.
        Assert.Equal(new NavAgentType().StepHeight, world.Runtime.GetSystem<NavWorld>()!.GetAgentType(other.AgentTypeId).StepHeight);
    }

    [Fact]
    public void During_a_move_the_agent_is_off_and_comes_back_only_in_a_walk_or_alert_state()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var anim = world.HeroAnimator();
        // The arrays may be empty: the event alone takes her agent off, whichever tiles move.
        EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), Array.Empty<Vector3>(), 1);
        world.Step();
        Assert.True(hero.agentOverride);
        Assert.False(hero.agent!.Enabled);

        anim.Play("wave"); // an untagged state
        world.Step();
        // The end of the move lifts the override at once, but the agent also waits for a suitable
        // animator state. Turning it on during the wave would let her slide along while waving.
        EventManager.FireTilesMovedEvent(1);
        world.Step();
        Assert.False(hero.agentOverride);
        Assert.False(hero.agent.Enabled, "not while she waves");
        world.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsTag("walk"), 120, "the wave to end");
        // One more step lets her react to the state that the wait has just seen.
        world.Step();
        Assert.True(hero.agent.Enabled);
    }

    [Fact]
    public void With_noDino_tile_moves_leave_the_agent_alone()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        hero.noDino = true;
        EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), Array.Empty<Vector3>(), 1);
        world.Step();
        Assert.False(hero.agentOverride);
        Assert.True(hero.agent!.Enabled);

        // With noDino the end of a move must not clear an override that someone else set. The
        // agent still obeys the flag, so it is off after the step.
        hero.agentOverride = true; // a level script holds her
        EventManager.FireTilesMovedEvent(1);
        world.Step();
        Assert.True(hero.agentOverride);
        Assert.False(hero.agent.Enabled);
    }

    // She stands on T22 (2, 2); the selected tile's coordinates against hers choose the hand.
    [Theory]
    [InlineData(16, "T32", "left")]
    [InlineData(16, "T12", "right")]
    [InlineData(16, "T23", "none")]
    [InlineData(32, "T23", "right")]
    [InlineData(32, "T21", "left")]
    [InlineData(32, "T32", "none")]
    [InlineData(64, "T32", "right")]
    [InlineData(64, "T12", "left")]
    [InlineData(128, "T23", "left")]
    [InlineData(128, "T21", "right")]
    [InlineData(128, "T12", "none")]
    public void A_selection_casts_by_the_swipe_code_and_the_tiles_coordinates(int code, string tile, string cast)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // Codes 16 and 64 compare columns, 32 and 128 compare rows, and each pair gives opposite
        // hands. From (2, 2), T32 has the higher column: 16 casts left and 64 right. T23 shares
        // her column, so under 16 neither hand casts, while under 32 its higher row casts right.
        world.WalkTo("T22");
        Assert.Equal(new Vector2(2, 2), hero.currentTile);
        AssertCast(world, hero, world.Get("Tiles01/" + tile), code, cast);
    }

    // Between tiles her world position decides; the ground she starts on is at z 28, x 5.
    [Theory]
    [InlineData(128, "T12", "left")]
    [InlineData(32, "T12", "right")]
    [InlineData(64, "T12", "left")]
    [InlineData(64, "T32", "right")]
    [InlineData(16, "T32", "left")]
    [InlineData(16, "T12", "right")]
    [InlineData(16, "T21", "none")]
    public void A_selection_between_tiles_compares_world_positions(int code, string tile, string cast)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        // She has not walked yet, so she is on no tile. This is what sends the choice to world
        // positions; comparing coordinates with (0, 0) would put each tile on the same side of
        // her.
        Assert.Equal(Vector2.Zero, hero.currentTile);
        AssertCast(world, hero, world.Get("Tiles01/" + tile), code, cast);
    }

    /// <summary>
    /// Fires one selection and checks it in two stages. The cast events, triggers and sounds are
    /// read straight after the event with no step between, because they happen inside the call and
    /// a running animator could use up the triggers. The turn and the end of the channel pose need
    /// time and are read after 0.3 s. A cast of "none" still has to channel and turn.
    /// </summary>
    private static void AssertCast(TestWorld world, Player hero, GameObject tile, int code, string cast)
    {
        var casts = new HeroScene.Casts();
        var anim = world.HeroAnimator();
        world.Audio.ClearRecord();
        EventManager.FireTileSelectedEvent(tile, code);

        Assert.Equal(cast == "left" ? 1 : 0, casts.Left);
        Assert.Equal(cast == "right" ? 1 : 0, casts.Right);
        Assert.Equal(cast == "left", anim.IsTriggerSet("trigger_castLeftStaff"));
        Assert.Equal(cast == "right", anim.IsTriggerSet("trigger_castRightStaff"));
        Assert.Equal(cast == "left" ? 1 : 0, world.Posts("StaffLeft"));
        // Whatever the hand, she channels and turns to the tile.
        Assert.True(anim.GetBool("channel"));
        Assert.Equal(1, world.Posts("StaffChannel"));
        world.RunFor(0.3);
        // The height is taken out since she turns only about the vertical axis. A product above
        // 0.99 means she is within about 8 degrees of the tile.
        var to = tile.Transform.Position - hero.Transform.Position;
        to.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), hero.Transform.Forward) > 0.99f, "she faces the selected tile");
        Assert.False(anim.GetBool("channel"), "the channel pose ends after the cast");
        Assert.True(world.Posts("StaffChannel", AudioAction.Stop) >= 1);
    }

    [Fact]
    public void Crossing_the_bridge_climbs_up_and_down_under_the_cinematic_lock()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        world.WalkTo("T22");
        var cin = new HeroScene.Cinematics();
        var offsets = new List<float>();

        // T23, the bridge, lies between T22 and T24, so this one tap makes her climb, cross and
        // come down.
        world.TapOn(world.Get("Tiles01/T24"));
        world.RunUntil(() => hero.climbMostUp, 300, "the foot of the ramp");
        Assert.True(GameManager.instance!.cinematic);
        Assert.Equal("start:False", cin.Seen[0]);
        // The condition also records the offset on each check, because the peak lasts too short a
        // time to be caught by a look afterwards.
        world.RunUntil(() => { offsets.Add(hero.agent!.BaseOffset); return !hero.climbMostUp; }, 300, "the top of the bridge");
        // The climb rose to the top height first, and dropped to the deck 0.1 s after it got there.
        Assert.Contains(offsets, o => o >= Player.ClimbTop);
        Assert.Contains(offsets, o => MathF.Abs(o - Player.ClimbRest) < 1e-4f);
        // A plain number here, where the neighbouring checks use Player's constants, so that
        // changing a constant does not go unnoticed.
        Assert.Equal(0.26f, hero.agent!.BaseOffset, 3);
        world.RunUntil(() => hero.climbMostDown, 300, "leaving the top");
        world.RunUntil(() => !hero.walking, 900, "her arrival on T24");
        world.RunFor(0.5);
        // Down on the deck again (the tile she ends on may sink her by its own press).
        Assert.InRange(hero.agent.BaseOffset, Player.ClimbRest - Player.TileSink - 1e-3f, Player.ClimbRest + 1e-3f);
        Assert.False(GameManager.instance.cinematic);
        Assert.Equal(new Vector2(2, 4), hero.currentTile);
        Assert.Equal("end:False", cin.Seen[^1]);
    }

    [Fact]
    public void A_scripted_walk_needs_a_complete_path_and_locks_input_when_it_begins()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var cin = new HeroScene.Cinematics();

        hero.GoToWaypoint(new Vector3(-15, 0, 15), 0.5f, cinDecide: false, letterbox: false); // T41: no path piece
        // Longer than the 0.5 s delay, so a walk that was merely waiting would have begun by now.
        world.RunFor(0.7);
        Assert.Empty(cin.Seen);
        Assert.False(hero.walking);

        hero.GoToWaypoint(new Vector3(12, 0, 32), 0.5f, cinDecide: true, letterbox: true);
        // With cinDecide set, the first event fires inside the call, before the delay. The second,
        // with False, comes only when the walk begins, so listeners must cope with two starts in a
        // row.
        Assert.Equal(new[] { "start:True" }, cin.Seen);
        world.RunFor(0.4);
        Assert.False(hero.walking, "she waits out the delay");
        world.RunUntil(() => hero.walking, 30, "the walk");
        Assert.Equal(new[] { "start:True", "start:False" }, cin.Seen);
        world.RunUntil(() => !hero.walking, 900, "her arrival");
        Assert.InRange(Vector3.Distance(hero.Transform.Position, new Vector3(12, 0, 32)), 0f, 0.1f);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Her_stop_is_heard_only_on_screen_and_while_no_waypoint_mutes_it(bool stopSound, bool onScreen, int stops)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        world.TapOn(world.Get("Hero/navmeshTight"));
        world.RunUntil(() => hero.walking, 30, "the walk");
        Assert.Equal(1, world.Posts("WalkingStone"));
        // A stopSound of true lets the stop be heard and false mutes it. It is static, so it is
        // not tied to this hero object.
        Player.stopSound = stopSound;
        // Switching off the camera puts her off screen without moving her, so the walk runs as in
        // the other rows.
        if (!onScreen) world.Get("Main Camera").SetActive(false);
        world.RunUntil(() => !hero.walking, 900, "her stop");
        Assert.Equal(stops, world.Posts("WalkingStop"));
        // The walking loops are stopped in each row, for stone and wood alike, even when the stop
        // sound is muted; otherwise a loop could play on after she stands still.
        Assert.Equal(1, world.Posts("WalkingStone", AudioAction.Stop));
        Assert.Equal(1, world.Posts("WalkingWood", AudioAction.Stop));
    }
}

public sealed class PlayerStartTests
{
    [Fact]
    public void She_walks_to_her_start_waypoint_when_enabled_even_the_first_time()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [
                { "name": "GameManager", "components": [ "GameManager" ] },
                { "name": "Ground", "position": [0, 0, 0], "scale": [3, 1, 3], "components": [ { "MeshFilter": { "SharedMesh": "Plane" } }, { "NavSurface": { "UseMeshFilter": true } } ] },
                { "name": "Start", "position": [8, 0, 4] },
                { "prefab": "Player", "position": [-6, 0, -6], "components": [ { "Player": { "startWaypoint": "Start" } } ] } ] }
            """);
        var hero = world.Get("Player").GetComponent<Player>()!;
        // No tap is made: being enabled with a start waypoint is enough to set her off.
        world.RunUntil(() => hero.walking, 30, "the walk to the start waypoint");
        world.RunUntil(() => !hero.walking, 900, "her arrival");
        Assert.True(Vector3.Distance(new Vector3(8, 0, 4), hero.Transform.Position) < 0.1f, $"she stands at {hero.Transform.Position}");

        hero.GameObject.SetActive(false);
        // Moved while inactive, since she is standing on the waypoint by now and would have no way
        // to walk when enabled again.
        hero.Transform.Position = new Vector3(-6, 0, -6);
        hero.GameObject.SetActive(true);
        world.RunUntil(() => hero.walking, 30, "the walk after re-enabling");
    }

    [Fact]
    public void A_hero_set_asleep_in_the_level_starts_lying_down_and_without_her_staff_when_she_has_none()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [ { "prefab": "Player", "components": [ { "Player": { "down": true, "noStap": true } } ] } ] }
            """);
        // The flags come from the level data, and the first frames turn them into the lying pose,
        // the staffless controller and the hidden staff model.
        world.Step(3);
        var hero = world.Get("Player").GetComponent<Player>()!;
        var anim = world.Get("Player/Dino").GetComponent<Animator>()!;
        Assert.True(anim.Enabled);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("down"));
        Assert.Equal("PlayerNoStaff", anim.RuntimeAnimatorController!.Name);
        Assert.False(world.Get("Player/Dino/Model/ArmR/Staff/DinoStaff1").ActiveSelf);
        // Start-up applies the flag without switching it over, so she does not gain a staff by
        // being set up.
        Assert.True(hero.noStap);
    }
}
