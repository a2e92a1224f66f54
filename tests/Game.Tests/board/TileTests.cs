/*
 * Covers the timed behaviour of single tiles: sinking, rising, unblocking, appearing, shaking and
 * a scripted swap. Each test starts one motion, advances the world's clock to moments just before
 * and after an expected change, and reads the transform. The waits are therefore tied to the
 * durations in the tile code, and changing a duration there means changing them here.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

public sealed class TileTests
{
    /// <summary>
    /// Only T11 takes the scale; T21 keeps the one it was built with.
    /// </summary>
    private static TestWorld OneTile(float scale = 1f)
    {
        var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1), (2, 1) } });
        world.Get("Tiles01/T11").Transform.LocalScale = new Vector3(scale);
        return world;
    }

    /// <summary>
    /// The local depth is 0.5 divided by the scale, so scale 10 gives -0.05. The 9.95 row shows
    /// that the divisor is not the raw scale: 0.5 / 9.95 is 0.05025, which would differ from 0.05
    /// at five decimals.
    /// </summary>
    [Theory]
    [InlineData(10f, -0.05f)]
    [InlineData(9.95f, -0.05f)]
    [InlineData(1f, -0.5f)]
    public void PushTileDown_sinks_the_graphic_half_a_unit_whatever_the_tile_scale(float scale, float localDepth)
    {
        using var world = OneTile(scale);
        var tile = world.TileAt("T11");
        tile.PushTileDown();
        world.RunFor(0.25);
        Assert.Equal(localDepth, tile.tileGraphic!.Transform.LocalPosition.Y, 5);
        Assert.Contains(world.Runtime.GetSystem<AudioSystem>().Recorded, p => p.Event == "TileDown" && p.At == tile.GameObject);
        tile.PushTileUp();
        world.RunFor(0.25);
        Assert.Equal(0f, tile.tileGraphic.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void UnblockTile_raises_the_tile_at_the_given_time_and_frees_it_0_3_s_later()
    {
        using var world = OneTile();
        var tile = world.TileAt("T11");
        tile.blocked = true;
        tile.PushTileDown();
        // The sinking has to finish before the unblock clock starts. From there the tile is still
        // down at 3.15 s, rising at 3.25 s, still blocked at 3.45 s and free at 3.55 s, either
        // side of 3.2 + 0.3 = 3.5 s.
        world.RunFor(0.25);
        tile.StartCoroutine(tile.UnblockTile(3.2f));
        world.RunFor(3.15);
        Assert.Equal(-0.5f, tile.tileGraphic!.Transform.LocalPosition.Y, 5);
        world.RunFor(0.1);
        Assert.True(tile.tileGraphic.Transform.LocalPosition.Y > -0.5f, "rising by 3.25 s");
        Assert.True(tile.blocked);
        world.RunFor(0.2); // 3.45 s
        Assert.True(tile.blocked);
        world.RunFor(0.1); // 3.55 s
        Assert.False(tile.blocked);
    }

    [Fact]
    public void StartTileAppear_brings_a_hidden_graphic_up_to_the_board()
    {
        using var world = OneTile();
        var tile = world.TileAt("T11");
        var g = tile.Transform.Find("Graphic")!;
        // Only the height changes, so the graphic rises straight up from 12 units below the board
        // to height 0.
        g.Position = new Vector3(g.Position.X, -12f, g.Position.Z);
        tile.StartTileAppear();
        world.RunFor(1.05);
        Assert.Equal(0f, g.Position.Y, 5);
    }

    [Fact]
    public void The_shake_flag_shakes_once_and_clears()
    {
        using var world = OneTile();
        var plant = world.Create("Plant");
        var shake = plant.AddComponent<ShakeObjectOnTile>();
        shake.strength = 0.3f;
        shake.shake = true;
        // One step both starts the shake and clears the flag. If the flag stayed set, the shake
        // would begin again in later frames.
        world.Step();
        Assert.False(shake.shake);
        Assert.True(Tween.IsTweening(plant.Transform));
        world.RunFor(0.6);
        Assert.False(Tween.IsTweening(plant.Transform));
        // The shake must end on the exact starting scale and rotation, otherwise repeated shakes
        // would slowly deform the object.
        Assert.Equal(Vector3.One, plant.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, plant.Transform.LocalRotation);
    }

    [Fact]
    public void TileCinematicMove_swaps_two_tiles_by_hand()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1), (1, 2) } });
        var a = world.Get("Tiles01/T11").Transform;
        var b = world.Get("Tiles01/T12").Transform;
        var mover = world.Create("Swap");
        // The object stays inactive while its two tiles are assigned, so the component does not
        // begin its sequence with empty fields.
        mover.SetActive(false);
        var move = mover.AddComponent<TileCinematicMove>();
        move.tile1 = a.GameObject;
        move.tile2 = b.GameObject;
        mover.SetActive(true);

        world.RunFor(0.5);
        // The first tile drops 10 units before it travels. At 1.5 s both tiles share z = -10, one
        // below the other, so they never collide. By 4.7 s the second tile is at z = 0 and the
        // first is back at board height.
        Assert.Equal(-10f, a.LocalPosition.Y, 4);
        world.RunFor(1.0); // 1.5 s
        Assert.Equal(-10f, a.Position.Z, 4);
        Assert.Equal(-10f, b.Position.Z, 4);
        world.RunFor(3.2); // 4.7 s
        Assert.Equal(0f, b.Position.Z, 4);
        Assert.Equal(0f, a.LocalPosition.Y, 4);
    }
}
