/*
 * Runs the two whole-board operations, flipping the tiles and turning the outer ring, on a 3 by 3
 * board centred on the origin. Both take time and hold GameManager's cinematic flag, so the tests
 * start one, advance the world's clock and check the state part-way and at the end. The order of
 * events is gathered in a list by Cinematics, which has to subscribe before the operation starts.
 * A flip leaves coordinates alone, whereas a ring turn must give each tile a new position and a
 * matching coordinate.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

public sealed class BoardOperationsTests
{
    /// <summary>
    /// Tile names in the order BoardFixture.Square yields the cells, so results can be compared
    /// index by index with the square itself.
    /// </summary>
    private static readonly string[] Square3 = BoardFixture.Square(3, 3).Select(c => $"T{c.x}{c.y}").ToArray();

    /// <summary>
    /// Cells are 10 units apart and count away from the offset, so (1, 1) stands at (10, 0, 10) and
    /// (3, 3) at (-10, 0, -10). With the centre on the origin, a turn about the origin maps the
    /// grid onto itself.
    /// </summary>
    private static TestWorld Board3(Action<Scene>? extra = null) => BoardFixture.Build(new BoardLayout
    {
        Cells = BoardFixture.Square(3, 3),
        OffsetX = 10,
        OffsetY = 10, // the centre tile (2, 2) stands on the origin
        Extra = s =>
        {
            s.CreateGameObject("RotatorObject");
            var particles = s.CreateGameObject("RotateParticles");
            particles.SetActive(false);
            extra?.Invoke(s);
        },
    });

    private static List<string> Cinematics()
    {
        var seen = new List<string>();
        EventManager.CinematicStartEvent += _ => seen.Add("start");
        EventManager.CinematicEndEvent += _ => seen.Add("end");
        EventManager.TilesOuterRotatedEvent += () => seen.Add("rotated");
        EventManager.TilesMoveStartEvent += (_, _, _) => seen.Add("move");
        return seen;
    }

    [Fact]
    public void Flipping_twice_brings_every_face_back_and_blocks_swipes_meanwhile()
    {
        using var world = Board3();
        var bm = world.Boards();
        var faces = Square3.Select(n => world.Get($"Tiles01/{n}/Graphic/Graphic").Transform).ToArray();
        var before = faces.Select(f => f.Rotation).ToArray();
        var seen = Cinematics();

        bm.FlipTiles();
        Assert.True(GameManager.instance!.cinematic);
        // This swipe falls inside the cinematic and must be dropped. Had it been taken, "move"
        // would appear in the event list and the coordinates compared at the end would differ.
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T22"), (int)SwipeDirection.UpperRight);
        // By 0.55 s the faces have finished their half turn, but the flag stays up until 0.6 s.
        // The next 0.1 s brings the clock to 0.65 s, past that point.
        world.RunFor(0.55);
        for (int i = 0; i < faces.Length; i++)
            Assert.Equal(180f, Quat.Angle(before[i], faces[i].Rotation), 1);
        Assert.True(GameManager.instance.cinematic); // until 0.6 s
        world.RunFor(0.1);
        Assert.False(GameManager.instance.cinematic);

        bm.FlipTiles();
        world.RunFor(0.7);
        for (int i = 0; i < faces.Length; i++)
            Assert.True(Quat.Angle(before[i], faces[i].Rotation) < 0.05f, $"{Square3[i]} is not back");
        Assert.Equal(new[] { "start", "end", "start", "end" }, seen);
        Assert.Equal(BoardFixture.Square(3, 3), world.Coords(Square3));
    }

    [Fact]
    public void FlipTilesEditor_turns_every_face_at_once()
    {
        using var world = Board3();
        var face = world.Get("Tiles01/T13/Graphic/Graphic").Transform;
        // No time is advanced after the call, so the half turn has to be complete when the method
        // returns, unlike the animated FlipTiles.
        world.Boards().FlipTilesEditor();
        Assert.Equal(180f, Quat.Angle(Quaternion.Identity, face.LocalRotation), 2);
    }

    [Fact]
    public void The_outer_ring_turns_a_quarter_about_the_fixed_centre_and_lands_on_the_grid()
    {
        using var world = Board3();
        var bm = world.Boards();
        // The held coordinate keeps the centre out of the ring: 9 tiles less 1 leaves the 8
        // expected in outerTiles.
        bm.doNotRotate = new[] { new Vector2(2, 2) };
        bm.rotateParticles = world.Get("RotateParticles");
        var seen = Cinematics();
        var start = Square3.ToDictionary(n => n, n => world.Get("Tiles01/" + n).Transform.Position);
        EventManager.TilesOuterRotatedEvent += () => { }; // a listener, so the bus writes its line

        bm.RotateTilesOuter();
        Assert.True(world.Get("RotateParticles").ActiveSelf);
        Assert.Contains(world.Runtime.GetSystem<AudioSystem>().Recorded, p => p.Event == "TileCenterTurn");
        world.RunFor(0.6);
        Assert.NotNull(world.Find("RotatorObject/T11")); // the ring hangs on the rotator while it turns
        Assert.Null(world.Find("RotatorObject/T22"));
        world.RunUntil(() => seen.Contains("end"), 300, "the rotation's end");
        world.RunFor(1.0);

        Assert.Equal(new[] { "start", "rotated", "end" }, seen);
        Assert.True(world.Logged("EVENT"));
        Assert.Equal(8, bm.outerTiles.Length);
        Assert.DoesNotContain(world.Get("Tiles01/T22"), bm.outerTiles);
        // The rotator has to end at the origin without rotation; a leftover angle would be carried
        // into whatever is parented to it for the next turn.
        Assert.Equal(Vector3.Zero, world.Get("RotatorObject").Transform.Position);
        Assert.Equal(Quaternion.Identity, world.Get("RotatorObject").Transform.Rotation);

        var turn = Quat.Euler(0f, 90f, 0f);
        foreach (var n in Square3)
        {
            var go = world.Get("Tiles01/" + n); // back under the board object
            var tile = go.GetComponent<Tile>()!;
            // T11 starts at (10, 0, 10), and a quarter turn about Y takes it to (10, 0, -10). Its
            // distances from the offset are 0 and 20, which gives (1, 3). Rounding strips the
            // floating-point residue of the quaternion, because the tile itself must land on exact
            // whole numbers.
            var expected = Vector3.Transform(start[n], turn);
            expected = new Vector3(MathF.Round(expected.X), 0f, MathF.Round(expected.Z));
            Assert.Equal(expected, go.Transform.Position);
            Assert.Equal(BoardManager.CoordinatesOf(go.Transform.Position, bm.boards[0]), tile.coordinates);
        }
        Assert.Equal(new Vector2(2, 2), world.TileAt("T22").coordinates);
        Assert.Equal(new Vector2(1, 3), world.TileAt("T11").coordinates);
        Assert.Equal(new Vector2(3, 1), world.TileAt("T33").coordinates);
        // Each of the nine cells is held by exactly one tile.
        var cells = Square3.Select(n => world.TileAt(n).coordinates).Distinct().Count();
        Assert.Equal(9, cells);
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, world.Get("Tiles01/T11").Transform.Rotation), 2);
    }

    [Fact]
    public void A_held_coordinate_that_matches_no_tile_holds_nothing()
    {
        using var world = Board3();
        var bm = world.Boards();
        // (6, 6) lies outside the 3 by 3 board, so only (2, 2) holds a tile back and the ring
        // still has 8. The distinct count then proves that no two tiles ended on one cell.
        bm.doNotRotate = new[] { new Vector2(2, 2), new Vector2(6, 6) };
        bm.RotateTilesOuter();
        world.RunFor(3.5);
        Assert.Equal(8, bm.outerTiles.Length);
        Assert.Equal(9, Square3.Select(n => world.TileAt(n).coordinates).Distinct().Count());
    }
}
