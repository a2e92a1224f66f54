namespace Shiftwood.Game.Tests.core;

/// <summary>The game manager's path test over the tiles' walkable paths.</summary>
public sealed class TestPathTests
{
    /// <summary>Tiles of one column, given as (prefab, z, yaw); a walker on the first, a goal on the last.</summary>
    private static TestWorld Column(params (string prefab, int z, int yaw)[] tiles) => Column(hero: false, tiles);

    /// <summary>The same column, with the hero standing on the ground beside it when <paramref name="hero"/> is set.</summary>
    private static TestWorld Column(bool hero, params (string prefab, int z, int yaw)[] tiles)
    {
        var items = string.Join(",\n", tiles.Select((t, i) =>
            $$"""{ "prefab": "{{t.prefab}}", "name": "T{{i}}", "position": [0, 0, {{t.z}}], "rotation": [0, {{t.yaw}}, 0] }"""));
        int last = tiles[^1].z;
        var scene = $$"""
            { "objects": [
              { "name": "GameManager", "components": ["GameManager"] },
              { "name": "Tiles01", "children": [ {{items}} ] },
              { "name": "Walker", "position": [0, 0.12, {{tiles[0].z}}] },
              { "name": "Goal", "position": [0, 0.12, {{last}}] }{{(hero ? ",\n  { \"prefab\": \"Player\", \"position\": [30, 0, 0] }" : "")}}
            ] }
            """;
        var world = TestWorld.FromFiles("Test", ("scenes/Test.json", scene));
        world.Step();
        return world;
    }

    private static bool Test(TestWorld w) =>
        GameManager.instance!.TestPath(w.Get("Walker").Transform, w.Get("Goal").Transform);

    [Fact]
    public void Straight_pieces_in_a_line_join_edge_to_edge()
    {
        using var world = Column(("TileI", 0, 0), ("TileI", -10, 0), ("TileI", -20, 0));
        Assert.True(Test(world));
    }

    [Fact]
    public void A_gap_or_a_piece_turned_across_the_line_breaks_the_path()
    {
        // Joined tiles sit 10 apart, so leaving out z = -10 puts 20 between the centres.
        using (var gap = Column(("TileI", 0, 0), ("TileI", -20, 0)))
            Assert.False(Test(gap));
        using (var across = Column(("TileI", 0, 0), ("TileI", -10, 90), ("TileI", -20, 0)))
            Assert.False(Test(across));
        using (var grass = Column(("TileI", 0, 0), ("TileEmpty", -10, 0), ("TileI", -20, 0)))
            Assert.False(Test(grass));
    }

    [Fact]
    public void A_corner_joins_the_straight_piece_its_arm_points_at()
    {
        // The corner's arms reach local +Z and +X; turned 180° they reach −Z and −X, towards the next tile.
        using (var joined = Column(("TileL", 0, 180), ("TileI", -10, 0)))
            Assert.True(Test(joined));
        // Unturned, the arms reach +Z and +X while the next tile lies towards -Z, so no arm meets
        // it.
        using (var away = Column(("TileL", 0, 0), ("TileI", -10, 0)))
            Assert.False(Test(away));
    }

    // The puzzle is whether she can walk the route: the tile she stands on, pressed half a unit
    // down under her weight, is a step she takes, so it must not break the route either.
    [Fact]
    public void A_tile_pressed_down_under_the_hero_still_carries_the_route()
    {
        using var world = Column(hero: true, ("TileI", 0, 0), ("TileI", -10, 0), ("TileI", -20, 0));
        world.Get("Tiles01/T1/Graphic").Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        world.Step();
        Assert.True(Test(world));
    }

    [Fact]
    public void A_flipped_tile_no_longer_carries_walkers()
    {
        using var world = Column(("TileI", 0, 0), ("TileI", -10, 0), ("TileI", -20, 0));
        // Only the middle tile's inner graphic is turned upside down; the tile's root keeps its
        // place and yaw, so position alone can't explain the broken path.
        world.Get("Tiles01/T1/Graphic/Graphic").Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        world.Step();
        Assert.False(Test(world));
    }
}
