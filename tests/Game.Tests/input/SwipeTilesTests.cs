/*
 * Checks how a swipe on a tile shifts its whole row or column by one cell and wraps the leading
 * tile to the other end. Most tests build a small board with BoardFixture, call OnSwipeSiri on a
 * named tile, step the world until the end of the move is recorded, then compare coordinates,
 * positions, sounds or haptics. The start of a move is raised inside OnSwipeSiri itself, so a
 * MoveRecorder has to exist before the swipe. GameManager.tilesMoving, the EventManager events and
 * PlayerPrefs are static, reached without going through the world object that each test builds and
 * disposes.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.input;

public sealed class SwipeTilesTests
{
    /// <summary>
    /// The row comes first, then its columns: Row(2, 2, 3, 4) gives the cells (2,2), (3,2) and
    /// (4,2), whose tiles are named T22, T32 and T42.
    /// </summary>
    private static (int, int)[] Row(int y, params int[] xs) => xs.Select(x => (x, y)).ToArray();
    private static (int, int)[] Column(int x, params int[] ys) => ys.Select(y => (x, y)).ToArray();

    /// <summary>
    /// A gap or a blocked cell ends a run, and a blocked chosen tile belongs to no group. Runs are
    /// counted from the leading end and there are at most three groups. With tiles in columns 1, 3,
    /// 5 and 7 moving right, T71 is the first group, T51 the second, and T31 and T11 share the
    /// third although a gap lies between them. In the up and down cases T22 stays out because it
    /// stands in another column.
    /// </summary>
    public static TheoryData<string, MoveDirection, string, string, string> Groups => new()
    {
        // cells ("x,y;..."), direction, blocked cells, chosen tile, expected group (leading end first)
        { "2,2;3,2;4,2", MoveDirection.right, "", "T32", "T42 T32 T22" },
        { "2,2;3,2;4,2", MoveDirection.left, "", "T32", "T22 T32 T42" },
        { "2,2;3,2;4,2", MoveDirection.right, "3,2", "T22", "T22" },
        { "2,2;3,2;4,2", MoveDirection.right, "3,2", "T42", "T42" },
        { "2,2;3,2;4,2", MoveDirection.right, "3,2", "T32", "" },
        { "1,1;2,1;4,1;5,1", MoveDirection.left, "", "T51", "T41 T51" },
        { "1,1;3,1;5,1;7,1", MoveDirection.left, "", "T51", "T51 T71" },   // the third group takes every run after the second
        { "1,1;3,1;5,1;7,1", MoveDirection.right, "", "T11", "T31 T11" },
        { "1,1;1,2;1,3;2,2", MoveDirection.up, "", "T12", "T13 T12 T11" },
        { "1,1;1,2;1,3;2,2", MoveDirection.down, "", "T12", "T11 T12 T13" },
        { "1,1;2,1;3,1;4,1;5,1;6,1;7,1", MoveDirection.right, "", "T41", "T71 T61 T51 T41 T31 T21 T11" },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void FindTileArray_cuts_the_line_into_groups(string cells, MoveDirection dir, string blocked, string chosen, string expected)
    {
        // Splitting a zero-length list would still yield one empty piece, which int.Parse rejects,
        // so the case without cells returns early.
        static (int, int)[] Parse(string s) => s.Length == 0 ? Array.Empty<(int, int)>()
            : s.Split(';').Select(p => { var v = p.Split(','); return (int.Parse(v[0]), int.Parse(v[1])); }).ToArray();
        using var world = BoardFixture.Build(new BoardLayout { Cells = Parse(cells), Blocked = Parse(blocked) });
        // FindTileArray is called directly, without a swipe, so only the grouping is tested and
        // nothing moves. The order of the result matters, since its first tile is the one that
        // will wrap.
        var group = world.Swipe().FindTileArray(world.Boards().boards[0].tiles, dir, world.Get("Tiles01/" + chosen));
        Assert.Equal(expected, string.Join(" ", group.Select(g => g.Name)));
    }

    [Fact]
    public void A_swipe_to_the_upper_right_shifts_the_run_and_wraps_the_leading_tile()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Row(2, 2, 3, 4) });
        var rec = new MoveRecorder();
        var swipe = world.Swipe();
        swipe.OnSwipeSiri(world.Get("Tiles01/T32"), (int)SwipeDirection.UpperRight);

        // No step has run since the swipe, so this also proves that the start is announced
        // synchronously, before anything has slid.
        var start = Assert.Single(rec.Starts);
        Assert.Equal(new[] { "T42", "T32", "T22" }, start.tiles);
        Assert.Equal(new[] { (4, 2), (3, 2), (2, 2) }, start.oldCoords); // the tiles still hold their old coordinates
        // Entries line up with the tiles and hold their new cells: T42 wraps from column 4 to 2,
        // T32 goes to 4 and T22 to 3. The array has a fixed length of seven, so the four unused
        // places stay zero. The third component is the web mark, zero here.
        Assert.Equal(new[] { new Vector3(2, 2, 0), new Vector3(4, 2, 0), new Vector3(3, 2, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero }, start.coords);
        Assert.Equal(1, start.direction);
        Assert.True(GameManager.tilesMoving);
        // The same group, leading tile first, is also kept on the component while the move runs.
        Assert.Equal(new[] { "T42", "T32", "T22" }, swipe.tempTileArrayGlobal.Select(t => t.Name));

        world.RunUntil(() => rec.Moved.Count == 1, 120);
        // The order is part of the contract: selection, then start, then the end of the move. By
        // the time the end is recorded, the tilesMoving flag has been released as well.
        Assert.Equal(new[] { "selected:32", "start:1", "moved:1" }, rec.Order);
        Assert.False(GameManager.tilesMoving);
        Assert.Equal(new[] { (3, 2), (4, 2), (2, 2) }, world.Coords("T22", "T32", "T42"));
        world.RunFor(0.5); // let the rise's overshoot settle
        foreach (var name in new[] { "T22", "T32", "T42" })
        {
            var t = world.TileAt(name);
            // Cells are 10 units apart and grow towards negative X and Z, with cell 1 at zero. A
            // tile in column 3 of row 2 therefore stands at (-20, 0, -10).
            Assert.Equal(new Vector3(-(t.coordinates.X - 1) * 10f, 0f, -10f), t.Transform.Position);
        }
        // The number in the event is the length of the moved group, three tiles here.
        Assert.Contains(world.Runtime.GetSystem<AudioSystem>().Recorded, p => p.Event == "TileMove3");
    }

    /// <summary>
    /// Each case swipes on the tile at the leading end, so that very tile wraps. For UpperRight in
    /// row 2, T12 goes to column 2, T22 to column 3 and T32 back to column 1. The two right-to-left
    /// diagonals do the same along column 2. The last argument lists the cells in the order of the
    /// names, not in move order.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.UpperRight, 1, "T32", "T12 T22 T32", "2,2 3,2 1,2")]
    [InlineData(SwipeDirection.LowerLeft, 2, "T12", "T12 T22 T32", "3,2 1,2 2,2")]
    [InlineData(SwipeDirection.UpperLeft, 3, "T23", "T21 T22 T23", "2,2 2,3 2,1")]
    [InlineData(SwipeDirection.LowerRight, 4, "T21", "T21 T22 T23", "2,3 2,1 2,2")]
    public void Each_diagonal_moves_its_line_and_carries_its_code(SwipeDirection flag, int code, string on, string names, string after)
    {
        // The non-zero offsets prove that positions are counted from the board's origin: column 1
        // stands at X 20, column 2 at 10 and column 3 at 0.
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(3, 3), OffsetX = 20, OffsetY = 20 });
        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/" + on), (int)flag);
        world.RunUntil(() => rec.Moved.Count == 1, 120);
        world.RunFor(0.5);

        Assert.Equal(code, rec.Starts.Single().direction);
        Assert.Equal(new[] { code }, rec.Moved);
        // The selection carries the raw swipe flag, while the start and the end of the move carry
        // the direction code from 1 to 4.
        Assert.Equal((on, (int)flag), rec.Selected.Single());
        var tiles = names.Split(' ');
        var expected = after.Split(' ').Select(p => { var v = p.Split(','); return (int.Parse(v[0]), int.Parse(v[1])); }).ToArray();
        Assert.Equal(expected, world.Coords(tiles));
        // The whole board is checked, not only the moved line, so a tile outside the line that
        // shifted by mistake would be caught.
        foreach (var n in BoardFixture.Square(3, 3).Select(c => $"T{c.x}{c.y}"))
        {
            var t = world.TileAt(n);
            Assert.Equal(new Vector3(20 - (t.coordinates.X - 1) * 10f, 0f, 20 - (t.coordinates.Y - 1) * 10f), t.Transform.Position);
        }
        // Every cell is still held by exactly one tile.
        Assert.Equal(9, BoardFixture.Square(3, 3).Select(c => world.Boards().GetActiveTileWithCoordinates(new Vector2(c.x, c.y), 0)).Distinct().Count(g => g != null));
    }

    [Fact]
    public void The_wrapping_tile_drops_before_the_others_slide_and_rises_last()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Row(1, 1, 2, 3) });
        var swipe = world.Swipe();
        var rec = new MoveRecorder();
        var lead = world.Get("Tiles01/T31").Transform;
        var second = world.Get("Tiles01/T21").Transform;
        // NaN stands for "the second tile has not left yet", so the depth is sampled just once, on
        // the first frame in which T21 is away from X -10.
        float leadDepthWhenSecondLeft = float.NaN;
        swipe.OnSwipeSiri(lead.GameObject, (int)SwipeDirection.UpperRight);
        // The world is stepped by hand because the depth must be read on the exact frame the
        // second tile starts, which a wait for the end of the move would skip.
        for (int f = 0; f < 120 && rec.Moved.Count == 0; f++)
        {
            world.Step();
            if (float.IsNaN(leadDepthWhenSecondLeft) && second.Position.X != -10f) leadDepthWhenSecondLeft = lead.LocalPosition.Y;
        }
        // If the second tile never moved, the value is still NaN. Any comparison with NaN is
        // false, so that case fails here too.
        Assert.True(leadDepthWhenSecondLeft <= -4f, $"the second tile slid while the wrapping one was at {leadDepthWhenSecondLeft}");
        Assert.Equal(0f, lead.Position.X); // set down at the trailing end, column 1
        // At or above zero is enough, because the rise overshoots and may not have settled when
        // the end of the move is announced.
        Assert.True(lead.LocalPosition.Y >= 0f);
    }

    [Theory]
    [InlineData(MoveDirection.down, 2f, true)]   // a scripted slow move down: every time doubles
    [InlineData(MoveDirection.right, 2f, false)] // the other moves keep their times
    public void Speed_scales_the_times_of_the_down_move_only(MoveDirection dir, float speed, bool slower)
    {
        // Returns the number of frames until the end of the move is recorded. Every measurement
        // gets a fresh board, so the normal and the scaled run start from the same state.
        int Frames(float s)
        {
            using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(3, 3) });
            var swipe = world.Swipe();
            var board = world.Boards().boards[0];
            var rec = new MoveRecorder();
            var chosen = world.Get("Tiles01/T22");
            // The coroutines are started directly because a swipe offers no way to pass a speed.
            // The two calls differ in shape: the down move takes the chosen tile as its last
            // argument with the flag true, the right move as its third with the flag false.
            swipe.StartCoroutine(dir == MoveDirection.down
                ? swipe.MoveCubesDown(board.tiles, board.levelLimitsY, null, board.startBoardOffsetY, s, true, chosen)
                : swipe.MoveCubesRight(board.tiles, board.levelLimitsX, chosen, board.startBoardOffsetX, s, false, null));
            return world.RunUntil(() => rec.Moved.Count == 1, 300);
        }
        int normal = Frames(1f), scaled = Frames(speed);
        // The range leaves room for rounding to whole frames and for parts that do not scale
        // exactly. If the normal move took 40 frames, 68 to 92 would pass.
        if (slower) Assert.InRange(scaled, normal * 1.7, normal * 2.3);
        else Assert.Equal(normal, scaled);
    }

    [Fact]
    public void A_tile_with_a_web_is_reported_in_the_third_component()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Row(1, 1, 2, 3) });
        // The mark has to be set before the swipe, because the coordinates are put together when
        // the move starts.
        world.TileAt("T21").mreza = true;
        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.LowerLeft);
        var start = rec.Starts.Single();
        Assert.Equal(new[] { "T11", "T21", "T31" }, start.tiles);
        // Moving left, T11 leads and wraps, so T21 is at index 1. It goes to cell (1,1), and the
        // final 1 is its web mark. T11 at index 0 has no web and reports zero.
        Assert.Equal(new Vector3(1, 1, 1), start.coords[1]);
        Assert.Equal(0f, start.coords[0].Z);
    }

    [Theory]
    [InlineData(SwipeDirection.UpperRight)]
    [InlineData(SwipeDirection.LowerLeft)]
    [InlineData(SwipeDirection.UpperLeft)]
    [InlineData(SwipeDirection.LowerRight)]
    public void A_lone_tile_bumps_back_onto_its_cell_and_announces_nothing(SwipeDirection flag)
    {
        // The neighbours to the right and above are blocked and the other two sides are empty, so
        // the group is T22 alone in all four directions.
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (2, 2), (3, 2), (2, 3) }, Blocked = new[] { (3, 2), (2, 3) } });
        var rec = new MoveRecorder();
        var t = world.Get("Tiles01/T22").Transform;
        world.Swipe().OnSwipeSiri(t.GameObject, (int)flag);
        float lowest = 0f;
        // A bump announces no end to wait for, so a fixed number of frames is run and the deepest
        // point is kept.
        for (int f = 0; f < 120; f++) { world.Step(); lowest = MathF.Min(lowest, t.LocalPosition.Y); }

        Assert.True(rec.Starts.Count == 0, string.Join("|", rec.Starts.Select(x => string.Join(",", x.tiles) + "/" + x.direction)));
        Assert.Empty(rec.Moved);
        Assert.False(GameManager.tilesMoving);
        Assert.True(lowest <= -4.5f, $"the bump only reached {lowest}"); // past its approach point of −3, then 3 lower
        Assert.Equal(new Vector3(-10f, 0f, -10f), t.Position);
        Assert.Equal(new Vector2(2, 2), world.TileAt("T22").coordinates);
        // The bump still makes a sound, the one for a group of one tile.
        Assert.Contains(world.Runtime.GetSystem<AudioSystem>().Recorded, p => p.Event == "TileMove1");
    }

    /// <summary>
    /// Stands in for the hero through IHeroState. The fields are public so that a test can switch
    /// each state on by itself.
    /// </summary>
    private sealed class Hero : Behaviour, IHeroState
    {
        public bool walking, noStap;
        public bool Walking => walking;
        public bool NoStap => noStap;
    }

    private sealed class FrogStub : Behaviour, IFrogState
    {
        public bool jumping;
        public bool Jumping => jumping;
    }

    /// <summary>
    /// Each case switches on one obstacle and leaves the rest clear, so a failure names the check
    /// that let the swipe through. Hero and frog are present in all cases but idle, which keeps
    /// them from blocking the others.
    /// </summary>
    [Theory]
    [InlineData("tilesMoving")]
    [InlineData("cinematic")]
    [InlineData("blocked")]
    [InlineData("untagged")]
    [InlineData("walking")]
    [InlineData("noStap")]
    [InlineData("frog")]
    [InlineData("sideways")]
    public void Swipes_are_ignored_silently(string why)
    {
        using var world = BoardFixture.Build(new BoardLayout
        {
            Cells = Row(1, 1, 2, 3),
            Extra = s =>
            {
                s.CreateGameObject("Player").AddComponent<Hero>();
                s.CreateGameObject("Frog").AddComponent<FrogStub>();
            },
        });
        var rec = new MoveRecorder();
        var tile = world.Get("Tiles01/T21");
        int flag = (int)SwipeDirection.UpperRight;
        switch (why)
        {
            case "tilesMoving": GameManager.tilesMoving = true; break;
            case "cinematic": EventManager.FireCinematicStartEvent(false); break;
            case "blocked": tile.GetComponent<Tile>()!.blocked = true; break;
            case "untagged": tile.Tag = "Untagged"; break;
            case "walking": world.Get("Player").GetComponent<Hero>()!.walking = true; break;
            case "noStap": world.Get("Player").GetComponent<Hero>()!.noStap = true; break;
            case "frog": world.Get("Frog").GetComponent<FrogStub>()!.jumping = true; break;
            case "sideways": flag = (int)SwipeDirection.Right; break;
        }
        world.Swipe().OnSwipeSiri(tile, flag);
        // After the flag is released the world runs on for a second. A swipe that had been stored
        // for later would then show up in the recorder, so this proves that it is dropped.
        if (why == "tilesMoving") EventManager.FireTilesMovedEvent(1); // the move that held it ends a moment later
        world.RunFor(1.0);

        Assert.Empty(rec.Selected);
        Assert.Empty(rec.Starts);
        Assert.Equal(new[] { (1, 1), (2, 1), (3, 1) }, world.Coords("T11", "T21", "T31"));
        // Ignoring must also be quiet: a refused swipe may not log an error.
        Assert.Empty(world.Errors);
    }

    /// <summary>Levels built from the skeleton wake their input before the hero exists: she is found when the input starts.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_hero_made_after_the_input_still_holds_swipes_back_while_she_walks(bool walking, int moves)
    {
        using var world = BoardFixture.Build(new BoardLayout
        {
            Cells = Row(1, 1, 2),
            AfterInput = s => s.CreateGameObject("Player").AddComponent<Hero>().walking = walking,
        });
        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.UpperRight);
        Assert.Equal(moves, rec.Starts.Count);
    }

    [Fact]
    public void A_destroyed_hero_no_longer_holds_swipes_back()
    {
        using var world = BoardFixture.Build(new BoardLayout
        {
            Cells = Row(1, 1, 2),
            Extra = s => s.CreateGameObject("Player").AddComponent<Hero>().walking = true,
        });
        // The hero is destroyed while still walking, so her last state would block the swipe if
        // the input went on reading it. The step lets the removal take effect first.
        EngineObject.Destroy(world.Get("Player"));
        world.Step();
        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.UpperRight);
        Assert.Single(rec.Starts);
    }

    /// <summary>
    /// The stored setting runs opposite to what its key suggests: 0 gives one pulse for each of the
    /// three tiles, and 1 gives none.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    public void Each_arriving_tile_gives_a_selection_pulse_when_haptics_are_on(int hapticOn, int pulses)
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Row(1, 1, 2, 3) });
        PlayerPrefs.SetInt(PrefKeys.HapticOn, hapticOn);
        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.UpperRight);
        world.RunUntil(() => rec.Moved.Count == 1, 120);
        Assert.Equal(pulses, ((LocalHaptics)Platform.Haptics).Pulses.Count(p => p.pulse == HapticPulse.SelectionChange));
    }

    [Fact]
    public void Decorations_on_an_arriving_tile_shake_and_its_graphic_turns_straight()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Row(1, 1, 2, 3) });
        var graphic = world.Get("Tiles01/T21/Graphic").Transform;
        var plant = world.Create("Plant");
        plant.Transform.SetParent(graphic, false);
        plant.AddComponent<ShakeObjectOnTile>();
        graphic.LocalRotation = Quat.Euler(0f, 0f, 12f); // as a drag preview leaves it
        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.LowerLeft); // T11 wraps, T21 slides first
        world.RunUntil(() => Tween.IsTweening(plant.Transform), 60, "decoration shake");
        // T11 is still on its way at this point, so the shake belongs to the landing of T21 and
        // not to the end of the whole move.
        Assert.Empty(rec.Moved); // it shakes as its own tile lands, before the move ends
        world.RunFor(1.0);
        Assert.False(Tween.IsTweening(plant.Transform));
        // The shake must leave no trace in the scale, otherwise repeated moves would slowly deform
        // the decoration.
        Assert.Equal(Vector3.One, plant.Transform.LocalScale);
        Assert.True(Quat.Angle(graphic.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void Animations_under_an_arriving_tile_hear_the_move()
    {
        const string scene = """
        { "objects": [
          { "name": "GameManager", "components": ["GameManager"] },
          { "name": "BoardManager", "components": [{ "BoardManager": { "boards": [{ "startBoardOffsetX": 0, "startBoardOffsetY": 0 }] } }] },
          { "name": "Tiles01", "children": [
            { "prefab": "TileEmpty", "name": "A", "position": [0, 0, 0] },
            { "prefab": "TileEmpty", "name": "B", "position": [-10, 0, 0],
              "children": [{ "name": "Critter", "components": [{ "Animator": { "Controller": "TileMoveProbe" } }] }] } ] },
          { "name": "InputManager", "components": ["SwipeTiles"] }
        ] }
        """;
        // The only state has no transitions, so nothing consumes the trigger and it can still be
        // read after the move has ended.
        const string probe = """
        { "parameters": [ { "name": "trigger_tileMove", "type": "trigger" } ],
          "defaultState": "idle", "states": [ { "name": "idle", "length": 1, "loop": true } ] }
        """;
        using var world = TestWorld.FromFiles("Test", ("scenes/Test.json", scene), ("animators/TileMoveProbe.json", probe));
        world.Step();
        var critter = world.Get("Tiles01/B/Critter").GetComponent<Animator>()!;
        Assert.False(critter.IsTriggerSet(SwipeTiles.TileMoveTrigger));
        var rec = new MoveRecorder();
        // The swipe is on A while the animator sits below B, so the trigger has to reach every
        // tile of the group and not just the chosen one.
        world.Get("InputManager").GetComponent<SwipeTiles>()!.OnSwipeSiri(world.Get("Tiles01/A"), (int)SwipeDirection.UpperRight);
        world.RunUntil(() => rec.Moved.Count == 1, 120);
        Assert.True(critter.IsTriggerSet(SwipeTiles.TileMoveTrigger));
    }

    /// <summary>
    /// The angle is wrapped to one turn, so -90 counts as 270 and 450 as 90. It is matched to a
    /// quarter turn with some tolerance: 89.6 still counts as 90, while 45 matches none and gives
    /// zero. With upDown set, the result equals that of the next quarter turn without it, so 0 with
    /// upDown gives the same as 90 without.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f, -30f)]
    [InlineData(0f, true, 30f, 0f, 0f)]
    [InlineData(90f, false, 30f, 0f, 0f)]
    [InlineData(90f, true, 0f, 0f, 30f)]
    [InlineData(180f, false, 0f, 0f, 30f)]
    [InlineData(180f, true, -30f, 0f, 0f)]
    [InlineData(270f, false, -30f, 0f, 0f)]
    [InlineData(270f, true, 0f, 0f, -30f)]
    [InlineData(45f, false, 0f, 0f, 0f)]
    [InlineData(-90f, false, -30f, 0f, 0f)]
    [InlineData(450f, false, 30f, 0f, 0f)]
    [InlineData(89.6f, false, 30f, 0f, 0f)]
    public void GetRotationVector_follows_the_tile_turn(float z, bool upDown, float x, float y, float zr)
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Row(1, 1) });
        Assert.Equal(new Vector3(x, y, zr), world.Swipe().GetRotationVector(new Vector3(0f, 0f, z), upDown));
    }

    /// <summary>
    /// Lengths 1 and 6 have a sound, while 0 and 7 record nothing and raise no error. Seven is a
    /// length that FindTileArray can return, as the last case in Groups shows.
    /// </summary>
    [Theory]
    [InlineData(1, "TileMove1")]
    [InlineData(6, "TileMove6")]
    [InlineData(7, null)]
    [InlineData(0, null)]
    public void PlayTilesMovingSound_names_the_group_length(int length, string? sound)
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Row(1, 1) });
        world.Swipe().PlayTilesMovingSound(length);
        var rec = world.Runtime.GetSystem<AudioSystem>().Recorded;
        if (sound == null) Assert.Empty(rec);
        else Assert.Equal(sound, Assert.Single(rec).Event);
    }
}
