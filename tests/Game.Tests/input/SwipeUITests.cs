/*
 * Checks when the swipe tutorial's hints appear, vanish and speak, by running a TestWorld in
 * slices of game time and comparing active flags and recorded audio posts. Tutorial builds the
 * scene; Move and Enter then raise player input as events on the static EventManager, which the
 * SwipeUI component answers. The component joins that bus during the first step, so a test has to
 * advance the world before it fires anything. Paired waits such as 4.9 s and 0.2 s pin a 5 s delay
 * between 4.9 and 5.1 s.
 */
namespace Shiftwood.Game.Tests.input;

public sealed class SwipeUITests
{
    private static readonly Vector3 Hint2At = new(10, 0, 20);
    private static readonly Vector3 Hint3At = new(30, 0, 40);

    /// <summary>The tutorial object with its first hint as first child (hidden) and the two puzzle hints, all hidden.</summary>
    private static (TestWorld world, SwipeUI ui) Tutorial(bool firstEnable)
    {
        var world = new TestWorld();
        var go = world.Create("SwipeUI");
        var first = world.Create("ParticleSwipe");
        first.Transform.SetParent(go.Transform);
        first.SetActive(false);
        var hint2 = world.Create("ParticleSwipe2", Hint2At);
        var hint3 = world.Create("ParticleSwipe3", Hint3At);
        hint2.SetActive(false);
        hint3.SetActive(false);
        // particleSwipe is left unset here although the tests read it later: the component has to
        // find it itself, so the parenting above must stay. The other two hints are handed over as
        // fields before the first step.
        var ui = go.AddComponent<SwipeUI>();
        ui.firstEnable = firstEnable;
        ui.particleSwipe2 = hint2;
        ui.particleSwipe3 = hint3;
        return (world, ui);
    }

    private static void Move() => EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), Array.Empty<Vector3>(), 1);

    /// <summary>
    /// The first call makes a Player with a collider and later calls find that same one, so
    /// entering a waypoint twice looks like one hero passing twice.
    /// </summary>
    private static void Enter(TestWorld world, string waypoint) =>
        EventManager.FireEnteredWaypointEvent(waypoint, world.Find("Player")?.GetComponent<Collider>() ?? world.Create("Player").AddComponent<SphereCollider>());

    /// <summary>
    /// The query is lazy and reads the recording when an assertion enumerates it. The action
    /// matters as well as the name: StopSecondTutorial is an event that gets played, while
    /// TapTutorial is silenced by a StopAll post under its own name.
    /// </summary>
    private static IEnumerable<double> Posts(TestWorld world, string name, AudioAction action = AudioAction.Play) =>
        world.Audio.Recorded.Where(p => p.Event == name && p.Action == action).Select(p => p.Time);

    [Fact]
    public void The_first_hint_shows_for_two_seconds_with_its_voice_cue_and_repeats()
    {
        var (world, ui) = Tutorial(firstEnable: true);
        using var _ = world;
        world.Step();
        Assert.True(ui.particleSwipe!.ActiveSelf);
        world.RunFor(1.9);
        Assert.True(ui.particleSwipe.ActiveSelf);
        bool hidden = false;
        // The hint is off for a single step between loops, so the test advances one step at a
        // time; a longer RunFor could pass over the gap and find the hint lit again.
        for (int i = 0; i < 12 && !hidden; i++)
        {
            world.Step();
            hidden = !ui.particleSwipe.ActiveSelf;
        }
        Assert.True(hidden, "the hint never went at the end of its loop");
        world.Step();
        Assert.True(ui.particleSwipe.ActiveSelf); // the next loop shows it again at once
        // This ends near 4.5 s: past the second stop at 4 s, short of a third cue at 5 s.
        world.RunFor(2.5);

        Assert.Equal(new[] { 1.0, 3.0 }, Posts(world, "SecondTutorial").Select(t => Math.Round(t, 1)).ToArray());
        Assert.Equal(new[] { 2.0, 4.0 }, Posts(world, "StopSecondTutorial").Select(t => Math.Round(t, 1)).ToArray());
    }

    [Fact]
    public void A_swipe_within_the_first_second_ends_the_hint_before_its_voice_cue()
    {
        var (world, ui) = Tutorial(firstEnable: true);
        using var _ = world;
        world.RunFor(0.5);
        Move();
        Assert.False(ui.particleSwipe!.ActiveSelf);
        Assert.Single(Posts(world, "StopSecondTutorial"));
        world.RunFor(10);
        Assert.Empty(Posts(world, "SecondTutorial"));
        Assert.False(ui.particleSwipe.ActiveSelf);
        Assert.Equal(1, ui.swipeCount);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(3.0, false)]  // a third move within the 5 s ends the first hint for good
    public void After_the_second_move_a_five_second_stall_brings_the_first_hint_back(double? thirdMoveAfter, bool comesBack)
    {
        var (world, ui) = Tutorial(firstEnable: true);
        using var _ = world;
        world.Step();
        Move();
        world.RunFor(1);
        Move();
        if (thirdMoveAfter is { } t)
        {
            world.RunFor(t);
            Move();
        }
        // Brings the clock to 4.9 s after the second move in both cases: 4.9 directly, or 3.0 +
        // 1.9 with the third move between.
        world.RunFor(4.9 - (thirdMoveAfter ?? 0));
        Assert.False(ui.particleSwipe!.ActiveSelf);
        world.RunFor(0.2);
        Assert.Equal(comesBack, ui.firstEnable);
        Assert.Equal(comesBack, ui.particleSwipe.ActiveSelf);
        // The long wait also exposes a third move that merely restarted the countdown, as the hint
        // would then return 8 s after the second move.
        world.RunFor(10);
        Assert.Equal(comesBack ? 5 : 0, Posts(world, "SecondTutorial").Count()); // at 1, 3, 5, 7 and 9 s of the returned hint
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    public void Reaching_WaypointUI_after_exactly_one_move_brings_the_first_hint_back_five_seconds_later(int moves, bool comesBack)
    {
        var (world, ui) = Tutorial(firstEnable: false);
        using var _ = world;
        world.Step();
        for (int i = 0; i < moves; i++) Move();
        world.RunFor(6); // past the reminder of a second move
        bool before = ui.firstEnable;
        Enter(world, "WaypointUI");
        world.RunFor(4.9);
        Assert.Equal(before, ui.firstEnable);
        world.RunFor(0.2);
        Assert.Equal(comesBack, ui.firstEnable);
        Assert.Equal(comesBack, ui.particleSwipe!.ActiveSelf);
    }

    [Theory]
    [InlineData("WaypointUI2", 2, -10f, 10f)]
    [InlineData("WaypointUI3", 3, -10f, 0f)]
    public void A_puzzle_hint_shows_after_a_stall_then_points_at_the_next_swipe_after_the_first_move(string waypoint, int which, float dx, float dz)
    {
        var (world, ui) = Tutorial(firstEnable: false);
        using var _ = world;
        var hint = which == 2 ? ui.particleSwipe2! : ui.particleSwipe3!;
        var at = hint.Transform.Position;
        world.Step();
        Enter(world, waypoint);
        Enter(world, waypoint); // runs once however often the hero passes
        double entered = Time.GameTime;

        world.RunFor(4.9);
        Assert.False(hint.ActiveSelf);
        world.RunFor(0.2);
        Assert.True(hint.ActiveSelf);
        world.RunFor(1);
        // One post at 6.0 s is the 5 s stall plus 1 s of showing, and it also proves that the
        // second entry started no countdown of its own.
        Assert.Equal(new[] { 6.0 }, Posts(world, "TapTutorial").Select(t => Math.Round(t - entered, 1)).ToArray());

        Move();
        Assert.False(hint.ActiveSelf);
        Assert.Single(Posts(world, "TapTutorial", AudioAction.StopAll));
        Assert.Equal(1, which == 2 ? ui.secondTutMoves : ui.thirdTutMoves);
        Assert.Equal(0, which == 2 ? ui.thirdTutMoves : ui.secondTutMoves);

        world.RunFor(5.1);
        Assert.True(hint.ActiveSelf);
        // For WaypointUI2 the hint goes from (10, 0, 20) to (0, 0, 30), for WaypointUI3 from (30,
        // 0, 40) to (20, 0, 40).
        Assert.True(Vector3.Distance(at + new Vector3(dx, 0, dz), hint.Transform.Position) < 1e-4f, $"hint at {hint.Transform.Position}");
        Assert.True(Quat.Angle(Quat.Euler(0, 0, -90), hint.Transform.Rotation) < 0.01f, $"hint turned to {hint.Transform.EulerAngles}");
        world.RunFor(1);
        Assert.Equal(2, Posts(world, "TapTutorial").Count());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(8.0, false)]  // the second move comes first
    public void A_swipe_soon_after_WaypointUI2_skips_the_first_showing_and_the_shifted_hint_comes_at_11_s(double? secondMoveAt, bool shown)
    {
        var (world, ui) = Tutorial(firstEnable: false);
        using var _ = world;
        var hint = ui.particleSwipe2!;
        world.Step();
        Enter(world, "WaypointUI2");
        world.RunFor(2);
        Move();
        world.RunFor(4.5);
        Assert.False(hint.ActiveSelf);
        Assert.Empty(Posts(world, "TapTutorial"));
        if (secondMoveAt is { } t)
        {
            world.RunFor(t - 6.5);
            Move();
        }
        // The clock stands at 6.5 or 8 s after the waypoint, so this stops at 10.9 s either way
        // (6.5 + 4.4 or 8 + 2.9).
        world.RunFor(10.9 - (secondMoveAt ?? 6.5));
        Assert.False(hint.ActiveSelf);
        world.RunFor(0.2);
        Assert.Equal(shown, hint.ActiveSelf);
        // By 13.1 s the cue has played once, 1 s after the hint came at 11 s. A hint shown at 7 s,
        // 5 s after the move, would have added another post.
        world.RunFor(2);
        Assert.Equal(shown ? 1 : 0, Posts(world, "TapTutorial").Count());
    }

    [Fact]
    public void The_tutorial_leaves_the_bus_when_destroyed()
    {
        var (world, ui) = Tutorial(firstEnable: false);
        using var _ = world;
        // The bus is static and may already hold other handlers, so the test compares against a
        // baseline instead of expecting zero.
        int moves = EventManager.HandlerCount("TilesMoveStartEvent");
        int waypoints = EventManager.HandlerCount("EnteredWaypointEvent");
        world.Step();
        Assert.Equal(moves + 1, EventManager.HandlerCount("TilesMoveStartEvent"));
        Assert.Equal(waypoints + 1, EventManager.HandlerCount("EnteredWaypointEvent"));
        EngineObject.Destroy(ui.GameObject);
        world.Step();
        Assert.Equal(moves, EventManager.HandlerCount("TilesMoveStartEvent"));
        Assert.Equal(waypoints, EventManager.HandlerCount("EnteredWaypointEvent"));
    }
}
