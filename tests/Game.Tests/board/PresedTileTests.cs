/*
 * Tests the press marker, a trigger box that jumps to the touched tile and squashes its graphic,
 * then returns to its parking place, PresedTile.Away. Board adds the marker to a 3 by 3 board with
 * a camera, which the tests need to turn tiles into screen points. Each test presses through the
 * simulated input, lets time pass and compares the marker's position and the graphic's scale. The
 * static GameManager.tilesMoving flag decides whether touches are heeded.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

public sealed class PresedTileTests
{
    private static TestWorld Board() => BoardFixture.Build(new BoardLayout
    {
        Cells = BoardFixture.Square(3, 3),
        Camera = true,
        Extra = s =>
        {
            var press = s.CreateGameObject("PresedTile");
            press.Layer = 2;
            // The marker starts parked, so no tile is squashed before the first press.
            press.Transform.Position = PresedTile.Away;
            var box = press.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 1f, 1f);
            press.AddComponent<PresedTile>();
        },
    });

    [Fact]
    public void A_press_squashes_the_tile_under_it_and_a_touch_on_empty_ground_springs_it_back()
    {
        using var world = Board();
        var graphic = world.Get("Tiles01/T22/Graphic").Transform;
        world.Input.Press(world.Input.ScreenPointOf(world.Get("Tiles01/T22")));
        world.Input.Hold(0.2);
        // The marker lands exactly on the tile's Collider child, and the graphic shrinks to
        // between 0.6 and 0.7. T11 keeps scale 1, which shows that the press affects the touched
        // tile and not its neighbour.
        Assert.Equal(world.Get("Tiles01/T22/Collider").Transform.Position, world.Get("PresedTile").Transform.Position);
        Assert.InRange(graphic.LocalScale.X, 0.6f, 0.7f);
        Assert.Equal(1f, world.Get("Tiles01/T11/Graphic").Transform.LocalScale.X);
        world.Input.Release();
        // The marker leaves at once on release, but the graphic needs time to spring back, hence
        // the 0.3 s before its scale is compared with one.
        Assert.Equal(PresedTile.Away, world.Get("PresedTile").Transform.Position);
        world.RunFor(0.3);
        Assert.Equal(Vector3.One, graphic.LocalScale);

        world.Input.Press(world.Input.ScreenPointOf(world.Get("Tiles01/T33")));
        world.Input.Hold(0.2);
        Assert.True(world.Get("Tiles01/T33/Graphic").Transform.LocalScale.X < 0.75f);
        world.Input.Release();
        // This touch comes straight after the release, while T33 is still squashed. A press that
        // hits no tile must neither stop the spring back nor move the marker out of its parking
        // place.
        world.Input.Press(new Vector2(5f, 5f)); // off the board
        world.RunFor(0.3);
        Assert.Equal(PresedTile.Away, world.Get("PresedTile").Transform.Position);
        Assert.Equal(Vector3.One, world.Get("Tiles01/T33/Graphic").Transform.LocalScale);
    }

    [Fact]
    public void Presses_are_ignored_while_tiles_move()
    {
        using var world = Board();
        // Setting the flag by hand gives the state of a running move without any tile sliding, so
        // an unchanged scale can only come from the press being ignored.
        GameManager.tilesMoving = true;
        world.Input.Press(world.Input.ScreenPointOf(world.Get("Tiles01/T22")));
        world.Input.Hold(0.2);
        Assert.Equal(PresedTile.Away, world.Get("PresedTile").Transform.Position);
        Assert.Equal(1f, world.Get("Tiles01/T22/Graphic").Transform.LocalScale.X);
    }

    [Fact]
    public void A_finger_lifted_while_tiles_slide_leaves_no_tile_squashed()
    {
        using var world = Board();
        var press = world.Get("PresedTile").Transform;
        world.Input.Press(world.Input.ScreenPointOf(world.Get("Tiles01/T22")));
        world.Input.Hold(0.2);
        GameManager.tilesMoving = true; // the release comes while a move runs, so it is never seen ending
        world.Input.Release();
        // The marker is still on the tile because the release was ignored. Once the flag clears,
        // it must go home without a new touch, or the tile would stay squashed.
        Assert.NotEqual(PresedTile.Away, press.Position);
        GameManager.tilesMoving = false;
        world.RunFor(0.3);
        Assert.Equal(PresedTile.Away, press.Position);
        Assert.Equal(Vector3.One, world.Get("Tiles01/T22/Graphic").Transform.LocalScale);
    }
}
