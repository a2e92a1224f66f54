/*
 * Runs the pond as a whole: pads opening and closing, the frog hopping along them, being eaten or
 * sunk, and the ways a level ends. PondFixture builds a world from a PondLayout; a test then taps
 * a tile or mushroom, or fires a tile event, and runs frames until a flag, post or log line
 * appears. Frog hops hold the cinematic lock in GameManager, so many tests check that it is free
 * again afterwards. Most waits are limited in frames, so a stuck frog fails the test instead of
 * hanging it.
 */
using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.player;
using static Shiftwood.Game.Tests.routes.PondFixture;

namespace Shiftwood.Game.Tests.routes;

/// <summary>Pads that open and close with the chain, the frog's hops, the pads that take the frog, and the level's end.</summary>
public sealed class LokvanjAndFrogTests
{
    /// <summary>
    /// Starts from one column of three padded cells, (1,1) to (1,3). The edit runs after the cells
    /// are set, so it can add to them or replace them.
    /// </summary>
    private static PondLayout Column(Action<PondLayout>? edit = null)
    {
        var layout = new PondLayout { Cells = Cells("11 12 13") };
        edit?.Invoke(layout);
        return layout;
    }

    /// <summary>
    /// Reads what the pad shows, as opposed to its active flag, which is the pond's own view of it.
    /// </summary>
    private static bool OpenBool(TestWorld world, string tile) => world.Pad(tile).lokvanjAnimator!.GetBool("open");

    /// <summary>Takes a tile off the board between physics steps, as a slide carries it away, and reports the move.</summary>
    private static void CarryAway(TestWorld world, string tile)
    {
        world.Get("Tiles01/" + tile).Transform.Position += new Vector3(0f, 0f, 200f);
        // The steps come before the event so that physics has caught up with the moved tile when
        // the pads are checked again.
        world.Step(2);
        EventManager.FireTilesMovedEvent((int)MoveDirection.down);
    }

    /// <summary>
    /// Waits for the start first, because jumping is also false before the hops begin and waiting
    /// just for the end could return at once.
    /// </summary>
    private static void WaitForHop(TestWorld world)
    {
        world.RunUntil(() => world.Frog().jumping, 30, "the hop to start");
        world.RunUntil(() => !world.Frog().jumping, 900, "the hop to end");
    }

    [Fact]
    public void Pads_joined_to_the_start_open_and_others_stay_closed()
    {
        // (2,1) lies beside (1,1) but has no pad, while (3,3) has no neighbour at all. This
        // separates being connected from being active.
        using var world = Build(new PondLayout { Cells = Cells("11 12 13 33 21"), NoPad = Cells("21") });
        foreach (var t in new[] { "T11", "T12", "T13" })
        {
            Assert.True(world.Pad(t).active, t);
            Assert.True(OpenBool(world, t), t + " shows open");
        }
        Assert.False(world.Pad("T33").active, "T33 touches no joined pad");
        Assert.True(world.Pad("T21").connected, "a tile without a pad model passes the link on");
        Assert.False(world.Pad("T21").active, "but never opens");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_move_cut_off_pads_close_within_half_a_second_and_joined_ones_never_close(bool cut)
    {
        using var world = Build(Column());
        // The same event is fired in both cases, so the missing first tile is the one difference
        // between them.
        if (cut) CarryAway(world, "T11");
        else EventManager.FireTilesMovedEvent((int)MoveDirection.down);
        bool everShut = false;
        for (int i = 0; i < 40; i++) // 0.67 s
        {
            world.Step();
            // Once set, the flag stays set, so a joined pad that shut for a single frame and
            // opened again would still be caught.
            everShut |= !OpenBool(world, "T13");
        }
        Assert.Equal(cut, everShut);
        Assert.Equal(!cut, world.Pad("T12").active);
        Assert.Equal(!cut, world.Pad("T13").active);
        Assert.True(world.Pad("T12").connected != cut);
    }

    [Fact]
    public void The_frog_hops_the_route_pad_by_pad_under_the_lock_and_sits_on_the_target()
    {
        using var world = Build(Column());
        var frog = world.Frog();
        // The recorder has to exist before the tap, or it would miss the start of the lock.
        var cin = new HeroScene.Cinematics();
        Assert.Equal(FirstGljivaNodeName(world), frog.currentZabaNode!.Name);

        world.TapOn(world.Get("Tiles01/T13"));
        world.Step();
        Assert.True(frog.jumping);
        var arrow = world.Get("Arrow");
        Assert.True(arrow.ActiveSelf);
        // The arrow hangs 2.63 above the tapped cell, marking the target while the frog is under
        // way.
        Assert.True(Vector3.Distance(WorldOf((1, 3)) + new Vector3(0, 2.63f, 0), arrow.Transform.Position) < 1e-4f);

        world.RunFor(0.3);
        world.TapOn(world.Get("Tiles01/T11")); // during the hops: ignored
        WaitForHop(world);

        var names = world.LogLines.Select(l => l.Message).Where(m => m.StartsWith("NODE NAME _ ", StringComparison.Ordinal)).ToArray();
        // One line is logged for each pad reached, in route order. Three pads give three jump
        // sounds but one WalkingStart, which belongs to the whole route.
        Assert.Equal(new[] { "NODE NAME _ T11", "NODE NAME _ T12", "NODE NAME _ T13" }, names);
        Assert.Equal(3, world.Posts("FrogJumpLilly"));
        Assert.Equal(1, world.Posts("WalkingStart"));
        Assert.True(Vector3.Distance(WorldOf((1, 3)) + new Vector3(0, 0.5f, 0), frog.Transform.Position) < 1e-4f, $"frog at {frog.Transform.Position}");
        Assert.Equal("T13", frog.currentZabaNode!.Name);
        // The old tile is the last one left, T12. Just the tile the frog sits on is blocked, so
        // those it passed are free again.
        Assert.Equal("T12", frog.oldZabaTile!.Name);
        Assert.True(world.TileAt("T13").blocked);
        Assert.False(world.TileAt("T11").blocked || world.TileAt("T12").blocked);
        // One start and one end: the tap made during the hops added no second pair.
        Assert.Equal(new[] { "start:False", "end:True" }, cin.Seen);
        Assert.False(GameManager.instance!.cinematic);
        Assert.True(world.Pad("T12").lokvanjAnimator!.IsTriggerSet("trigger_jump"), "a pad bobs under the landing frog");
    }

    private static string FirstGljivaNodeName(TestWorld world) => world.Pond().firstGljivaNode!.Name;

    [Fact]
    public void A_tap_while_the_frog_is_not_idle_ends_at_once_and_still_releases_the_lock()
    {
        using var world = Build(Column());
        // Any state but idle will do; the step makes it current before the tap.
        world.Frog().anim!.Play("land");
        world.Step();
        var cin = new HeroScene.Cinematics();
        world.TapOn(world.Get("Tiles01/T12"));
        world.Step(2);
        Assert.False(world.Frog().jumping);
        // The end is sent without a start, so the lock is released even though no hop took place.
        Assert.Equal(new[] { "end:True" }, cin.Seen);
        Assert.Equal(0, world.Posts("WalkingStart"));
        Assert.False(world.LoggedContaining("NODE NAME"));
    }

    /// <summary>After being eaten or sunk: back on the first mushroom's ring at the spit point, free to hop again.</summary>
    private static void AssertSpatBack(TestWorld world, string tile)
    {
        var frog = world.Frog();
        // Three things must hold together: the frog is visible, the lock is free and the spit
        // effect is off. Testing one alone could pass halfway through the return.
        world.RunUntil(() => frog.GameObject.ActiveSelf && !GameManager.instance!.cinematic && !world.Get("FrogSpit").ActiveSelf, 600, "the frog's return");
        Assert.Equal("GljivaCircle", frog.Transform.Parent!.GameObject.Name);
        Assert.True(Vector3.Distance(world.Get("FrogSpit").Transform.Position, frog.Transform.Position) < 1e-4f);
        Assert.False(world.TileAt(tile).blocked);
        Assert.False(frog.jumping);
        Assert.Same(world.Pond().firstGljivaNode, frog.currentZabaNode);
        var graphic = world.Get("Tiles01/" + tile + "/Graphic");
        // The pad's graphic is back at height 0, also after it has sunk with the frog.
        Assert.Equal(0f, graphic.Transform.Position.Y, 4);
    }

    [Fact]
    public void An_evil_pad_eats_the_frog_mid_route_and_it_is_spat_back_to_the_first_mushroom()
    {
        // The tile with the evil pad is named "zli" and not T12, so it is looked up by that name
        // below.
        using var world = Build(Column(s => s.Evil = Cells("12")));
        world.TapOn(world.Get("Tiles01/T13"));
        world.RunUntil(() => world.Posts("FrogEatPlayer") == 1, 300, "the evil pad to bite");
        Assert.Equal(1, world.Posts("LokvanjEat"));
        world.RunFor(0.4); // bites at 0.22 s, swallows 0.1 s later
        Assert.True(world.Pad("zli").lokvanjAnimator!.IsTriggerSet("trigger_eat"));
        Assert.False(world.Get("Frog").ActiveSelf, "swallowed");
        AssertSpatBack(world, "zli");
        Assert.False(world.Logged("NODE NAME _ T13"), "the hops stopped at the evil pad");
        // Still one bite after the return, so the pad did not catch the frog a second time.
        Assert.Equal(1, world.Posts("FrogEatPlayer"));

        // A fresh route starts from the mushroom.
        world.TapOn(world.Get("Tiles01/T11"));
        WaitForHop(world);
        Assert.Equal("T11", world.Frog().currentZabaNode!.Name);
    }

    [Fact]
    public void A_pad_cut_off_under_the_frog_sinks_with_it_and_the_frog_comes_back_on_the_first_mushroom()
    {
        // The frog starts on the far end of the column, so its tile is blocked before anything
        // moves.
        using var world = Build(Column(s => s.FrogOn = (1, 3)));
        Assert.True(world.TileAt("T13").blocked);
        CarryAway(world, "T11");
        world.RunUntil(() => world.Logged("dont close"), 60, "the pad under the frog to give way");
        world.RunUntil(() => !world.Get("Frog").ActiveSelf, 300, "the frog to go under");
        // Checked while the frog is hidden, at the bottom of the dive; the helper below expects
        // the graphic to be back at 0.
        Assert.True(world.Get("Tiles01/T13/Graphic").Transform.Position.Y <= -13f + 1e-4f);
        AssertSpatBack(world, "T13");
        // T11 is still away, so the pad has come back up but stays closed.
        Assert.False(OpenBool(world, "T13"));
    }

    [Fact]
    public void Reaching_the_last_mushroom_ends_the_level_commits_the_unlock_and_loads_the_next_scene()
    {
        using var world = Build(Column(s => { s.NextScene = "Next"; s.LevelToUnlock = 12; }), "Next");
        var pond = world.Pond();
        world.TapOn(world.Get("LastGljivaNode"));
        world.RunUntil(() => pond.lastGljiva, 900, "the frog on the last mushroom");
        // The route leaves out the mushroom the frog starts from and includes the last one, at
        // (1,4).
        Assert.Equal(new[] { "1,1", "1,2", "1,3", "1,4" }, pond.Route());
        Assert.Equal(1, world.Posts("WalkingStart"));
        world.TapOn(world.Get("Tiles01/T12")); // the level is over: ignored
        world.RunUntil(() => world.ActiveScene.Name == "Next", 600, "the next scene");
        Assert.True(world.Logged("MOVE"));
        // The count is still 1, which proves that the tap made after the end started no second
        // walk.
        Assert.Equal(1, world.Posts("WalkingStart"));
        Assert.Equal(12, GameManager.levelProgress);
        Assert.Equal(1, GameManager.isLevelUnlock);
        Assert.False(GameManager.instance!.cinematic, "the next scene starts with the input free");
    }

    [Fact]
    public void In_the_swamp_finale_the_map_loads_fourteen_and_a_half_seconds_after_the_last_mushroom()
    {
        // NextScene says "Next", but this scene goes to the map. Both are registered, so a load of
        // the wrong one would show.
        using var world = Build(Column(s => { s.SceneName = "Level07_4"; s.NextScene = "Next"; }), "Level_map", "Next");
        var pond = world.Pond();
        world.TapOn(world.Get("LastGljivaNode"));
        world.RunUntil(() => world.Posts("EndCinematic") == 1, 900, "the finale");
        Assert.True(world.Get("Finale").ActiveSelf);
        Assert.Equal(100, AchievementManager.GetAchievementProgress(AchievementIds.achievement_through_the_swamp));
        // 14.4 s is just short of the 14.5 s wait, and another 0.5 s takes it to 14.9 s, past it.
        world.RunFor(14.4);
        Assert.Equal("Level07_4", world.ActiveScene.Name);
        Assert.True(pond.lastGljiva);
        world.RunFor(0.5);
        Assert.Equal("Level_map", world.ActiveScene.Name);
        Assert.Equal(1, world.Posts("EndCinematic"));
    }

    [Theory]
    [InlineData("Level07_1", "Level07_2", 5.0)]
    [InlineData("Level07_3", "Level_map", 2.0)]
    public void The_forest_finales_show_their_timeline_and_load_their_scene_after_the_delay(string scene, string loads, double delay)
    {
        using var world = Build(Column(l => { l.SceneName = scene; l.NextScene = "Next"; }), loads, "Next");
        var pond = world.Pond();
        world.TapOn(world.Get("LastGljivaNode"));
        world.RunUntil(() => pond.loadingLevel, 900, "the finale");
        Assert.True(world.Get("Finale").ActiveSelf);
        // Stops 0.1 s before the load is due, then allows 30 frames. For a delay of 5 s the load
        // must therefore fall between 4.9 s and about 5.4 s.
        world.RunFor(delay - 0.1);
        Assert.Equal(scene, world.ActiveScene.Name);
        Assert.False(world.Logged("LOAD LEVEL"));
        world.RunUntil(() => world.ActiveScene.Name != scene, 30, "the load");
        Assert.Equal(loads, world.ActiveScene.Name);
        Assert.True(world.Logged("LOAD LEVEL"));
        Assert.Equal(12, GameManager.levelProgress);
    }

    /// <summary>
    /// The swipe code picks the cast: 128 gives the left staff and 16 gives none. The frog turns
    /// towards the tile either way.
    /// </summary>
    [Theory]
    [InlineData(128, "trigger_castLeftStaff")]
    [InlineData(16, "")]
    public void A_selected_tile_turns_the_frog_and_casts_by_the_heros_table(int swipe, string trigger)
    {
        using var world = Build(Column(s => s.FrogOn = (1, 1)));
        var frog = world.Frog();
        EventManager.FireTileSelectedEvent(world.Get("Tiles01/T13"), swipe);
        var towards = Vector3.Normalize(WorldOf((1, 3)) - WorldOf((1, 1)));
        // Checked with no step after the event, so the turn happens at once. Above 0.999 means
        // within about 2.6 degrees.
        Assert.True(Vector3.Dot(frog.Transform.Forward, towards) > 0.999f, $"facing {frog.Transform.Forward}");
        Assert.Equal(trigger == "trigger_castLeftStaff", frog.anim!.IsTriggerSet("trigger_castLeftStaff"));
        Assert.False(frog.anim.IsTriggerSet("trigger_castRightStaff"));
    }
}
