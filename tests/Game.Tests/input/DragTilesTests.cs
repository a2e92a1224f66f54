/*
 * Checks the preview a drag shows on a 3 by 3 board: the leading tile of the dragged line sinks,
 * the others tilt, and both are undone when the drag turns away or ends. Board builds the world
 * and sets the drag values, and Call hands a gesture straight to DragTiles without the recognizer.
 * A gesture runs from Began through Changed to Ended, and what is asserted right after a call has
 * happened inside it, while the springing back needs frames to run. The static flags
 * DragTiles.stopedDrag and GameManager.dragingTiles are read alongside the tiles to follow the
 * drag's state.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.input;

public sealed class DragTilesTests
{
    private static TestWorld Board(float lastTileDepth = -20f, Action<DragTiles>? configure = null, List<(int x, int y)[]?>? more = null)
    {
        var layout = new BoardLayout
        {
            Cells = BoardFixture.Square(3, 3),
            Camera = true,
            Drag = true,
            ConfigureDrag = d =>
            {
                d.startSpeed = 10f;
                d.startRotationSpeed = 10f;
                d.lastTileDepth = lastTileDepth;
                // Runs last, so a test's own settings win over the defaults above.
                configure?.Invoke(d);
            },
        };
        if (more != null) layout.MoreBoards = more;
        return BoardFixture.Build(layout);
    }

    private static DragTiles Drag(TestWorld w) => w.Get("InputManager").GetComponent<DragTiles>()!;

    /// <summary>One drag call: from the tile's screen point, the finger now at start + <paramref name="travel"/>.</summary>
    private static void Call(TestWorld w, string tile, Vector2 travel, GesturePhase phase)
    {
        // The start is worked out anew on each call. That works because the dragged T22 is the
        // middle of its line: it only tilts, and the tilt sits on its Graphic child, so its own
        // screen point stays put.
        var start = w.Input.ScreenPointOf(w.Get("Tiles01/" + tile));
        Drag(w).OnDrag(new DragGesture(start, start + travel, travel, phase));
    }

    /// <summary>
    /// An unsigned angle, so it tells how far a tile leans but not which way; the sign has to be
    /// read from the Euler angles.
    /// </summary>
    private static float Tilt(TestWorld w, string tile) =>
        Quat.Angle(w.Get($"Tiles01/{tile}/Graphic").Transform.LocalRotation, Quaternion.Identity);

    /// <summary>
    /// The sink moves the tile object itself, while the tilt turns its Graphic child, so the two
    /// can be checked and undone separately.
    /// </summary>
    private static float Height(TestWorld w, string tile, string board = "Tiles01") => w.Get($"{board}/{tile}").Transform.LocalPosition.Y;

    [Theory]
    [InlineData(-20f, -8f)]
    [InlineData(-5f, -5f)] // never deeper than the level allows
    public void A_160_pixel_drag_sinks_the_leading_tile_and_tilts_the_rest(float depth, float expectedSink)
    {
        using var world = Board(depth);
        var drag = Drag(world);
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed); // 32°: the right sector

        Assert.False(DragTiles.stopedDrag);
        Assert.True(GameManager.dragingTiles);
        Assert.Equal(DragDirection.right, drag.direction);
        // The leading tile comes first, and names are column then row: a right drag on row 2 leads
        // with T32.
        Assert.Equal(new[] { "T32", "T22", "T12" }, drag.tempTiles.Select(t => t.Name));
        Assert.Equal(20f, drag.speed, 4);
        // The travel counts along the drag's axis only: 10 + 160 / 35 = 14.57. The full length of
        // (160, 100), about 189 pixels, would give 15.39.
        Assert.Equal(10f + 160f / 35f, drag.rotationSpeed, 4);
        Assert.Equal(expectedSink, Height(world, "T32"), 4);
        Assert.Equal(10.98f, Tilt(world, "T22"), 2);
        Assert.Equal(10.98f, Tilt(world, "T12"), 2);
        Assert.Equal(0f, Tilt(world, "T32"));
        Assert.Equal(0f, Tilt(world, "T21")); // other rows stay as they are
        // Towards higher x the tiles lean about Z: a right drag turns them positively about it.
        Assert.True(Quat.ToEuler(world.Get("Tiles01/T22/Graphic").Transform.LocalRotation).Z is > 10f and < 12f);
    }

    [Fact]
    public void Swinging_onto_the_other_axis_undoes_the_preview_and_shows_nothing_until_the_end()
    {
        using var world = Board();
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed);
        Assert.True(Height(world, "T32") < -7f);

        // This undo is quicker than the one after a release: the sunk tile is back within 0.25 s,
        // whereas a lifted finger leaves it down until 0.3 s.
        Call(world, "T22", new Vector2(-100f, 100f), GesturePhase.Changed); // 135°: the up sector
        world.RunFor(0.25);
        Assert.Equal(0f, Height(world, "T32"), 4);
        Assert.True(Tilt(world, "T22") < 0.01f);
        Assert.True(DragTiles.stopedDrag);

        // A longer pull in the same up sector. The drag took the horizontal axis first, so column
        // 2 must stay flat however far the finger goes.
        Call(world, "T22", new Vector2(-150f, 150f), GesturePhase.Changed);
        world.Step();
        foreach (var t in new[] { "T21", "T22", "T23" })
        {
            Assert.Equal(0f, Height(world, t));
            Assert.True(Tilt(world, t) < 0.01f, $"{t} previews on the axis the drag never took");
        }
    }

    [Fact]
    public void Turning_from_right_to_left_keeps_the_first_sunk_tile_down_until_the_drag_ends()
    {
        using var world = Board();
        var drag = Drag(world);
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed);
        float sunk = Height(world, "T32");
        // The row is the same but its order flips, so T12 now leads and sinks. T32 is compared
        // without a tolerance: its sink may not even have begun to undo.
        Call(world, "T22", new Vector2(-160f, -100f), GesturePhase.Changed); // 212°: the left sector

        Assert.Equal(new[] { "T12", "T22", "T32" }, drag.tempTiles.Select(t => t.Name));
        Assert.Equal(-8f, Height(world, "T12"), 4);
        Assert.Equal(sunk, Height(world, "T32"));

        // The end has to raise both sunk tiles, the current leader T12 and the earlier one T32, or
        // the row would be left with a hole.
        Call(world, "T22", new Vector2(-160f, -100f), GesturePhase.Ended);
        world.RunFor(0.6);
        Assert.Equal(0f, Height(world, "T12"), 4);
        Assert.Equal(0f, Height(world, "T32"), 4);
    }

    [Fact]
    public void A_finger_back_where_it_went_down_releases_the_flag_and_keeps_the_preview()
    {
        using var world = Board();
        var drag = Drag(world);
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed);
        // Direction, speed and flag are reset within the call, but the tiles are not: without a
        // direction there is no other line to show and the drag has not ended.
        Call(world, "T22", Vector2.Zero, GesturePhase.Changed); // no travel: no line is meant
        Assert.False(GameManager.dragingTiles);
        Assert.Equal(DragDirection.none, drag.direction);
        Assert.Equal(10f, drag.speed);
        Assert.Equal(-8f, Height(world, "T32"), 4);
        Assert.Equal(10.98f, Tilt(world, "T22"), 2);
    }

    [Fact]
    public void Lifting_the_finger_without_a_swipe_springs_the_preview_back_on_time()
    {
        using var world = Board();
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Ended);
        Assert.False(GameManager.dragingTiles);

        // Time runs in whole frames of 1/60 s: 0.07 s becomes 5 frames, and 0.2 s adds 12, which
        // makes 17 frames or 0.283 s. The tilt returns between 0.1 and 0.3 s and the sink only
        // after that, so the checks sit on either side of those moments.
        world.RunFor(0.07);
        Assert.Equal(10.98f, Tilt(world, "T22"), 2); // nothing yet
        world.RunFor(0.2);                           // 0.283 s
        Assert.False(DragTiles.stopedDrag);
        Assert.Equal(-8f, Height(world, "T32"), 4);  // the sink only starts back at 0.3 s
        world.RunFor(0.05);                          // 0.333 s: the tilt has had its 0.2 s from 0.1 s
        Assert.True(Tilt(world, "T22") < 0.01f);
        Assert.True(DragTiles.stopedDrag);
        world.RunFor(0.22);
        Assert.Equal(0f, Height(world, "T32"), 4);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_move_on_the_first_board_starts_the_linked_move_inside_its_announcement(bool inverse, int linkedCode)
    {
        // With malaDina set and a second board present, a move of row 2 also moves row 2 of
        // "Tiles02", and inverseHorizontalDir turns that linked move round.
        using var world = Board(configure: d => { d.malaDina = true; d.inverseHorizontalDir = inverse; d.maxCoordinates = new Vector2Int(3, 3); },
            more: new() { BoardFixture.Square(3, 3) });
        var drag = Drag(world);
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed);
        var linkedLead = inverse ? "T12" : "T32";
        // The preview already covers both boards: to the right the linked row leads with T32,
        // inversed with T12.
        Assert.Equal(linkedLead, drag.lastTile2!.Name);
        Assert.True(Height(world, linkedLead, "Tiles02") < -7f);

        var rec = new MoveRecorder();
        // The swipe arrives while the preview is still up, with no Ended call before it, so the
        // move has to take over from a drag in progress.
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T22"), (int)SwipeDirection.UpperRight);
        // The recorder listens after the drag controller, so the nested second announcement reaches it first.
        Assert.Equal(2, rec.Starts.Count);
        Assert.Equal(linkedCode, rec.Starts[0].direction);
        // The nested one moves the second board's row: the same tile names, on "Tiles02".
        Assert.Equal(new[] { "T12", "T22", "T32" }, rec.Starts[0].tiles.Order());
        Assert.All(rec.StartBoards[0], b => Assert.Equal("Tiles02", b));
        Assert.All(rec.StartBoards[1], b => Assert.Equal("Tiles01", b));
        Assert.Equal(1, rec.Starts[1].direction);
        world.RunUntil(() => rec.Moved.Count == 2, 180, "both moves");
        world.RunFor(0.6);

        // The row wraps round: moving right takes columns 1, 2, 3 to 2, 3, 1. The inversed linked
        // row goes left instead, to 3, 1, 2.
        Assert.Equal(new[] { 2, 3, 1 }, new[] { "T12", "T22", "T32" }.Select(n => (int)world.TileAt(n).coordinates.X));
        var linked = new[] { "T12", "T22", "T32" }.Select(n => (int)world.Get("Tiles02/" + n).GetComponent<Tile>()!.coordinates.X);
        Assert.Equal(inverse ? new[] { 3, 1, 2 } : new[] { 2, 3, 1 }, linked);
        foreach (var n in new[] { "T12", "T22", "T32" }) Assert.Equal(0f, Height(world, n, "Tiles02"), 4);
    }

    [Fact]
    public void A_drag_during_a_cinematic_shows_nothing_and_its_end_does_nothing()
    {
        using var world = Board();
        // Comes before Began, so the drag is refused from its first call: tileHit stays false and
        // the later Changed and Ended have nothing to work on.
        EventManager.FireCinematicStartEvent(false);
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Ended);
        Assert.Equal(0f, Height(world, "T32"));
        Assert.False(Drag(world).tileHit);
        Assert.True(DragTiles.stopedDrag);
        Assert.Empty(((LocalHaptics)Platform.Haptics).Pulses);
    }

    [Fact]
    public void Taking_hold_of_a_tile_gives_one_light_pulse_and_starts_the_dust_and_the_drag_sound()
    {
        using var world = Board();
        var dustObject = world.Create("Dust");
        dustObject.AddComponent<ParticleSystem>();
        // Assigned after the board is built, so the drag has to read this field when it takes hold
        // of a tile.
        Drag(world).particlesDrag = dustObject;
        Call(world, "T22", new Vector2(10f, 6f), GesturePhase.Began);
        Call(world, "T22", new Vector2(80f, 50f), GesturePhase.Changed);
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Changed);
        var dust = Drag(world).particlesDrag!.GetComponent<ParticleSystem>()!;
        Assert.Equal(7f, dust.Emission.RateOverTime);
        // The whole list is compared, so a second pulse from the second Changed call would fail
        // here.
        Assert.Equal(new[] { HapticPulse.Light }, ((LocalHaptics)Platform.Haptics).Pulses.Select(p => p.pulse));
        // Read once and used again after the drag has ended, so it has to be the live record for
        // the Stop entry to show up in it.
        var audio = world.Runtime.GetSystem<AudioSystem>().Recorded;
        Assert.Contains(audio, p => p.Event == "TileDrag" && p.Action == AudioAction.Play);
        var volume = audio.Last(p => p.Event == "SetDragParticleVolume");
        Assert.Equal(AudioAction.SetVolume, volume.Action);
        Assert.InRange(volume.Value, 0.2f, 1f);

        // Dust and sound have to stop inside this call, since no frame runs before the checks.
        Call(world, "T22", new Vector2(160f, 100f), GesturePhase.Ended);
        Assert.Equal(0f, dust.Emission.RateOverTime);
        Assert.Contains(audio, p => p.Event == "TileDrag" && p.Action == AudioAction.Stop);
    }
}
