/*
 * Checks how the pond finds a route of open pads from the first mushroom to the last, and how a
 * tap sends the frog along one. Each test describes a board in a PondLayout and lets Build load it
 * and settle the pads. It then starts a search by a real swipe, by the tiles-moved event alone, or
 * by a tap. Results are read from the pond's path and pathComplete, the log and the posted sounds.
 * A short lock follows each move, and taps only count once it is lifted.
 */
using static Shiftwood.Game.Tests.routes.PondFixture;
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.routes;

/// <summary>The pond's route search: the completion test after a move, its tie rules, and the taps that send the frog.</summary>
public sealed class LokvanjTraversalTests
{
    /// <summary>
    /// Three pads in column 1 bridge the default mushrooms at (1,0) and (1,4). The edit runs before
    /// the board is built, so it can still change the layout.
    /// </summary>
    private static PondLayout Column(Action<PondLayout>? edit = null)
    {
        var layout = new PondLayout { Cells = Cells("11 12 13") };
        edit?.Invoke(layout);
        return layout;
    }

    /// <summary>
    /// Fires the event without moving a tile, so the search runs on the board as built. The wait of
    /// 0.2 seconds outlasts the lock, which is still held at 0.05 and gone at 0.15.
    /// </summary>
    private static void Moved(TestWorld world)
    {
        EventManager.FireTilesMovedEvent((int)MoveDirection.right);
        world.RunFor(0.2);
    }

    /// <summary>
    /// The lit pad is the fourth child of Graphic, so the order in which the fixture creates those
    /// children matters.
    /// </summary>
    private static bool LitPad(TestWorld world, string tile) => world.Get("Tiles01/" + tile + "/Graphic").Transform.GetChild(3).GameObject.ActiveSelf;

    [Fact]
    public void Sliding_the_missing_pad_into_the_column_completes_the_level_along_the_straight_route()
    {
        // Column 1 lacks a pad at (1,2); the padded tile beside it slides in from (2,2).
        using var world = Build(new PondLayout { Cells = Cells("11 21 12 22 13 23"), NoPad = Cells("12") });
        var pond = world.Pond();
        Assert.False(world.Pad("T12").active);
        Assert.False(world.Logged("LevelComplete"));

        world.Input.Swipe(world.Get("Tiles01/T12"), SwipeDirection.UpperRight);
        world.RunUntil(() => world.Logged("LevelComplete"), 300, "the completion test after the move");

        // The route leaves out the first mushroom at (1,0) but ends with the last one at (1,4).
        Assert.Equal(new[] { "1,1", "1,2", "1,3", "1,4" }, pond.Route());
        // A tile keeps its name when it slides while its coordinates change, so T22 now stands at
        // (1,2).
        Assert.Equal("T22", pond.path[1].Name);
        Assert.Equal(1, world.Posts("PuzzleSolved"));
        Assert.True(world.Get("Player").GetComponent<Player>()!.noStap, "no more tile moves");
        Assert.True(LitPad(world, "T11") && LitPad(world, "T22") && LitPad(world, "T13"));
        Assert.False(LitPad(world, "T12"), "the pad-less tile is off the route");
        Assert.False(GameManager.instance!.cinematic, "the check after the move released the lock");
    }

    [Theory]
    [InlineData("12", false)] // on the route the search returns, though a detour through column 2 exists
    [InlineData("22", true)]  // off that route
    public void Only_an_evil_pad_on_the_returned_route_spoils_the_level(string evil, bool completes)
    {
        using var world = Build(new PondLayout { Cells = Cells("11 21 12 22 13 23"), Evil = Cells(evil) });
        Moved(world);
        // The search itself does not avoid evil pads: the route is found in both cases, and only
        // completion depends on what lies on it.
        Assert.True(world.Pond().pathComplete);
        Assert.Equal(new[] { "1,1", "1,2", "1,3", "1,4" }, world.Pond().Route());
        Assert.Equal(completes, world.Logged("LevelComplete"));
        Assert.Equal(completes ? 1 : 0, world.Posts("PuzzleSolved"));
        Assert.Equal(completes, world.Get("Player").GetComponent<Player>()!.noStap);
    }

    public static TheoryData<string, string, string, string, string> Ties => new()
    {
        // cells, first mushroom, last mushroom, traversal costs ("xy:c"), expected route
        // (1,2) and (2,1) tie on f and h: the later entry of the open list wins.
        { "11 21 12 22", "10", "23", "", "1,1 2,1 2,2 2,3" },
        { "11 21 12 22", "20", "13", "", "2,1 1,1 1,2 1,3" },
        // (1,2) tied with (2,2) on f but not on h keeps its place; then (1,3) ties with (2,2) on both and wins.
        { "11 21 12 22 13 23", "10", "24", "", "1,1 1,2 1,3 2,3 2,4" },
        // A costly pad is walked round; the estimate counts the costs of both ends.
        { "11 21 12 22 13 23", "10", "14", "12:5", "1,1 2,1 2,2 2,3 1,3 1,4" },
    };

    /// <summary>
    /// In the last row the straight way crosses three pads, one of them with cost 5. The expected
    /// route takes five pads through column 2, two steps more but cheaper.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ties))]
    public void Equal_costs_follow_the_open_list_order_and_the_equal_estimate_rule(string cells, string first, string last, string costs, string expected)
    {
        // Each cell is two single digits, so "10" becomes (1, 0) and coordinates above 9 cannot be
        // written.
        var layout = new PondLayout { Cells = Cells(cells), First = (first[0] - '0', first[1] - '0'), Last = (last[0] - '0', last[1] - '0') };
        // "12:5" gives cell (1, 2) the cost 5; an empty string yields no entries and leaves the
        // costs at zero.
        foreach (var c in costs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            layout.Costs[(c[0] - '0', c[1] - '0')] = int.Parse(c[3..]);
        using var world = Build(layout);
        Moved(world);
        Assert.True(world.Pond().pathComplete);
        Assert.Equal(expected, string.Join(" ", world.Pond().Route()));
    }

    [Fact]
    public void A_search_without_a_start_or_without_a_way_leaves_no_route()
    {
        // The pads end at (1,3), while a mushroom at (3,4) would need a pad beside it, such as
        // (3,3).
        using var world = Build(new PondLayout { Cells = Cells("11 12 13"), Last = (3, 4) });
        Moved(world);
        var pond = world.Pond();
        Assert.False(pond.pathComplete, "the last mushroom touches no open pad");
        Assert.False(world.Logged("LevelComplete"));

        // Without a start node the search must return without throwing and leave the flag false.
        pond.firstGljivaNode = null;
        pond.CalculatePath(pond.lastNodeGljiva!, false);
        Assert.False(pond.pathComplete);
    }

    [Fact]
    public void A_tap_on_the_frogs_own_tile_finds_the_empty_route_and_runs_the_hop_framing_in_place()
    {
        using var world = Build(Column(s => s.FrogOn = (1, 1)));
        var frog = world.Frog();
        Assert.Equal("T11", frog.currentZabaNode!.Name);
        var at = frog.Transform.Position;
        int starts = 0, ends = 0;
        EventManager.CinematicStartEvent += OnStart;
        EventManager.CinematicEndEvent += OnEnd;
        try
        {
            world.TapOn(world.Get("Tiles01/T11"));
            world.Step(3);
        }
        finally
        {
            // The events are static, so the handlers are removed even if the tap throws; otherwise
            // they would keep counting in later tests.
            EventManager.CinematicStartEvent -= OnStart;
            EventManager.CinematicEndEvent -= OnEnd;
        }
        // Start and goal are the same tile, so an empty path counts as complete rather than as a
        // failure.
        Assert.True(world.Pond().pathComplete);
        Assert.Empty(world.Pond().path);
        Assert.Equal((1, 1), (starts, ends)); // the lock is taken and lifted again
        Assert.False(frog.jumping);
        Assert.False(GameManager.instance!.cinematic);
        // The walking sound is posted for an accepted tap even with no hop to make, while the jump
        // sound below is not.
        Assert.Equal(1, world.Posts("WalkingStart"));
        var arrow = world.Get("Arrow");
        Assert.True(arrow.ActiveSelf);
        Assert.True(Vector3.Distance(WorldOf((1, 1)) + new Vector3(0, LokvanjTraversal.PadArrowLift, 0), arrow.Transform.Position) < 1e-4f);
        Assert.Equal(at, frog.Transform.Position);
        Assert.Equal(0, world.Posts("FrogJumpLilly"));

        void OnStart(bool letterbox) => starts++;
        void OnEnd(bool letterbox) => ends++;
    }

    [Theory]
    [InlineData(0.05, false)]
    [InlineData(0.15, true)]
    public void A_tap_during_the_check_after_a_move_is_ignored(double after, bool hops)
    {
        using var world = Build(Column());
        EventManager.FireTilesMovedEvent((int)MoveDirection.up);
        world.RunFor(after);
        // Confirms the lock is in the expected state before the tap, so the outcome can be put
        // down to it.
        Assert.Equal(!hops, GameManager.instance!.cinematic);
        world.TapOn(world.Get("Tiles01/T13"));
        world.Step(2);
        Assert.Equal(hops, world.Frog().jumping);
        Assert.Equal(hops ? 1 : 0, world.Posts("WalkingStart"));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("closed pad")]
    public void A_tap_with_the_menu_open_or_on_a_closed_pad_sends_nothing(string kind)
    {
        // The pad at (3,3) has no neighbour in this layout, so it never joins the chain from the
        // start and stays closed. T13 is open and reachable, which leaves the menu flag as the
        // only thing that can stop that tap.
        using var world = Build(new PondLayout { Cells = Cells("11 12 13 33") });
        string tile = "T13";
        if (kind == "menu") GameManager.menuOpen = true;
        else tile = "T33";
        world.TapOn(world.Get("Tiles01/" + tile));
        world.Step(2);
        Assert.False(world.Frog().jumping);
        // An accepted tap posts this sound even when the frog stays put, so zero means the tap was
        // dropped early.
        Assert.Equal(0, world.Posts("WalkingStart"));
    }
}
