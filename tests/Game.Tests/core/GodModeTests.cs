/*
 * Saves a board's arrangement, disturbs it and has the solver put it back, checking the tiles, the
 * solutions file and the canvas that carries the buttons. Hand-built level scenes from LevelsWorld
 * serve the tests of the stored data, where Press calls the button methods directly. The tests of
 * the shipped prefabs click the real buttons instead. Both routes meet in GodModeSolutions.txt in
 * the world's data folder, which holds one entry per level and board. A solution has to be saved,
 * or its file written before the level loads, for a solve to change anything.
 */
using System.Text.Json;

namespace Shiftwood.Game.Tests.core;

public sealed class GodModeTests
{
    /// <summary>A world with two level scenes, each holding a 3 × 3 board "Tiles01" and a solver.</summary>
    private static TestWorld LevelsWorld(bool godModeOn = true)
    {
        var world = new TestWorld();
        foreach (var name in new[] { "Level01_1", "Level02_1" })
        {
            world.AddScene(name, scene =>
            {
                var board = scene.CreateGameObject("Tiles01");
                // Nine tiles fill the board row by row, with x and z falling by 10 from 20. Tile0
                // stands at (20, 0, 20) with coordinates (1, 1), Tile4 at (10, 0, 10) with (2, 2),
                // and Tile8 at (0, 0, 0) with (3, 3). Later tests rely on these numbers.
                for (int i = 0; i < 9; i++)
                {
                    var tile = scene.CreateGameObject("Tile" + i);
                    tile.Transform.SetParent(board.Transform);
                    tile.Transform.Position = new Vector3(20 - i % 3 * 10, 0, 20 - i / 3 * 10);
                    tile.AddComponent<Tile>().coordinates = new Vector2(i % 3 + 1, i / 3 + 1);
                }
                var canvas = scene.CreateGameObject("GodModeCanvas");
                var god = scene.CreateGameObject("GodMode").AddComponent<GodMode>();
                god.godModeOn = godModeOn;
                god.godModeCanvas = canvas;
            });
        }
        return world;
    }

    /// <summary>
    /// Looks the tiles up again on each call, so the result belongs to the scene loaded now and
    /// follows the current child order. That order is what ties a tile to its saved entry.
    /// </summary>
    private static Tile[] Tiles(TestWorld world) => world.Get("Tiles01").GetComponentsInChildren<Tile>();

    /// <summary>
    /// The step after the press gives the solver a frame to act before the caller looks at the
    /// tiles or the file.
    /// </summary>
    private static void Press(TestWorld world, Action<GodMode> button)
    {
        button(world.Get("GodMode").GetComponent<GodMode>()!);
        world.Step();
    }

    /// <summary>Swaps two tiles' places and coordinates, as a finished move would leave them.</summary>
    private static void Scramble(TestWorld world)
    {
        var t = Tiles(world);
        (t[0].Transform.Position, t[4].Transform.Position) = (t[4].Transform.Position, t[0].Transform.Position);
        (t[0].coordinates, t[4].coordinates) = (t[4].coordinates, t[0].coordinates);
        // The last tile is moved without touching its coordinates, from x 0 to x 3, so a solver
        // that restored only tiles with changed coordinates would be caught.
        t[8].Transform.Position += new Vector3(3, 0, 0);
    }

    [Fact]
    public void Solving_puts_all_nine_tiles_and_their_coordinates_back_without_any_bus_event()
    {
        using var world = LevelsWorld();
        world.Load("Level01_1");
        world.Step();
        // ToArray fixes the values now; a lazy query would be evaluated after the scramble and
        // would compare the board with itself.
        var before = Tiles(world).Select(t => (t.Transform.Position, t.coordinates)).ToArray();
        Press(world, g => g.OnBtnSave());

        Scramble(world);
        // Counting starts after the save and the scramble, so the total covers the solve alone.
        // The solver must move tiles without announcing it as a player's move.
        int events = 0;
        EventManager.TilesMoveStartEvent += (_, _, _) => events++;
        EventManager.TilesMovedEvent += _ => events++;
        EventManager.TilesOuterRotatedEvent += () => events++;
        EventManager.TilesFlipedEvent += () => events++;
        Press(world, g => g.OnBtnSolve());

        Assert.Equal(before, Tiles(world).Select(t => (t.Transform.Position, t.coordinates)));
        Assert.Equal(0, events);
        var god = world.Get("GodMode").GetComponent<GodMode>()!;
        // Both request flags must be down after the step, or the solver would go on saving or
        // solving in later frames.
        Assert.False(god.solve || god.save);
    }

    [Fact]
    public void Saving_twice_keeps_one_solution_the_later_one_in_the_documented_file_shape()
    {
        using var world = LevelsWorld();
        world.Load("Level01_1");
        world.Step();
        Press(world, g => g.OnBtnSave());
        Scramble(world);
        Press(world, g => g.OnBtnSave());

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(world.DataDir, "GodModeSolutions.txt")));
        // Two saves were made for the same level, so a single entry means that the second replaced
        // the first.
        var entry = Assert.Single(doc.RootElement.GetProperty("solutions").EnumerateArray().ToArray());
        Assert.Equal(["levelName", "positions", "coordinates"], entry.EnumerateObject().Select(p => p.Name));
        // The key is the scene name followed directly by the board name, Level01_1 and Tiles01.
        Assert.Equal("Level01_1Tiles01", entry.GetProperty("levelName").GetString());
        var positions = entry.GetProperty("positions").EnumerateArray().ToArray();
        var coordinates = entry.GetProperty("coordinates").EnumerateArray().ToArray();
        Assert.Equal(9, positions.Length);
        Assert.Equal(9, coordinates.Length);
        Assert.Equal(["x", "y", "z"], positions[8].EnumerateObject().Select(p => p.Name));
        Assert.Equal(3f, positions[8].GetProperty("x").GetSingle()); // the later, scrambled arrangement
        Assert.Equal(["x", "y"], coordinates[0].EnumerateObject().Select(p => p.Name));
        // Tile0 took over the coordinates of Tile4 in the scramble, hence (2, 2) where the first
        // save had (1, 1).
        Assert.Equal((2f, 2f), (coordinates[0].GetProperty("x").GetSingle(), coordinates[0].GetProperty("y").GetSingle()));
        Assert.True(world.LoggedContaining("\"levelName\":\"Level01_1Tiles01\""));
    }

    [Fact]
    public void Two_levels_share_one_file_and_each_solves_with_its_own_entry()
    {
        using var world = LevelsWorld();
        world.Load("Level01_1");
        world.Step();
        Press(world, g => g.OnBtnSave());

        world.Load("Level02_1");
        world.Step();
        Scramble(world);
        // In this arrangement the first tile stands at (10, 0, 10), not at its built place, so the
        // entries of the two levels differ and a mix-up can be seen.
        var second = Tiles(world).Select(t => t.Transform.Position).ToArray();
        Press(world, g => g.OnBtnSave());

        var god = world.Get("GodMode").GetComponent<GodMode>()!;
        Assert.Equal(["Level01_1Tiles01", "Level02_1Tiles01"], god.solutions.Select(s => s.levelName));
        // The list held by the component and the static one must agree after a save, with the
        // entry from the earlier level kept in both.
        Assert.Equal(["Level01_1Tiles01", "Level02_1Tiles01"], GodMode.allSolutions!.solutions.Select(s => s.levelName));

        // A fresh start of the first level reads both and solves with its own.
        world.Load("Level01_1");
        world.Step();
        Assert.Equal(2, world.Get("GodMode").GetComponent<GodMode>()!.solutions.Count);
        Scramble(world);
        Press(world, g => g.OnBtnSolve());
        // The scramble put this tile at (10, 0, 10), the same place the second level's entry
        // holds, so only the first level's own entry can bring it back to (20, 0, 20).
        Assert.Equal(new Vector3(20, 0, 20), Tiles(world)[0].Transform.Position);
        Assert.NotEqual(second[0], Tiles(world)[0].Transform.Position);
    }

    [Fact]
    public void Solving_with_no_solution_for_the_level_or_a_short_one_touches_only_what_it_has()
    {
        using var world = LevelsWorld();
        // One position and one pair of coordinates for a board of nine tiles. The first tile must
        // take them, and the second must keep its built place (10, 0, 20) and coordinates (2, 1)
        // without an index running past the lists.
        var shortOne = new AllSolutions
        {
            solutions = [new Solution { levelName = "Level01_1Tiles01", positions = [new(-5, 0, -5)], coordinates = [new(7, 7)] }],
        };
        File.WriteAllText(Path.Combine(world.DataDir, "GodModeSolutions.txt"), JsonRecord.ToJson(shortOne));
        world.Load("Level02_1");
        world.Step();
        var untouched = Tiles(world).Select(t => t.Transform.Position).ToArray();
        Press(world, g => g.OnBtnSolve());
        Assert.Equal(untouched, Tiles(world).Select(t => t.Transform.Position));

        world.Load("Level01_1");
        world.Step();
        Press(world, g => g.OnBtnSolve());
        var tiles = Tiles(world);
        Assert.Equal((new Vector3(-5, 0, -5), new Vector2(7, 7)), (tiles[0].Transform.Position, tiles[0].coordinates));
        Assert.Equal((new Vector3(10, 0, 20), new Vector2(2, 1)), (tiles[1].Transform.Position, tiles[1].coordinates));
    }

    /// <summary>
    /// The empty case writes no file at all, the second is JSON cut off in the middle, and the
    /// third is valid JSON with an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"solutions\":[{\"levelName\":")]
    [InlineData("[]")]
    public void A_missing_or_unreadable_file_gives_an_empty_list_and_the_next_save_replaces_it(string content)
    {
        using var world = LevelsWorld();
        if (content.Length > 0) File.WriteAllText(Path.Combine(world.DataDir, "GodModeSolutions.txt"), content);
        world.Load("Level01_1");
        world.Step();
        var god = world.Get("GodMode").GetComponent<GodMode>()!;
        Assert.Empty(god.solutions);
        Assert.True(world.Logged(world.DataDir));

        // The save must work from the empty list and leave a file that can be parsed again,
        // whatever stood there before.
        Press(world, g => g.OnBtnSave());
        var read = JsonRecord.FromJson<AllSolutions>(File.ReadAllText(Path.Combine(world.DataDir, "GodModeSolutions.txt")));
        Assert.Equal("Level01_1Tiles01", Assert.Single(read.solutions).levelName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_canvas_shows_exactly_when_god_mode_is_on(bool on)
    {
        using var world = LevelsWorld(godModeOn: on);
        world.Load("Level01_1");
        world.Step();
        Assert.Equal(on, world.Get("GodModeCanvas").ActiveSelf);
    }

    /// <summary>
    /// A two by two board beside the shipped canvas, small enough that moving one tile is a full
    /// test of saving and solving.
    /// </summary>
    private const string PrefabScene = """
        { "objects": [
            { "name": "Tiles01", "children": [
                { "grid": { "cells": { "I": "TileI", "L": "TileL" }, "rows": ["IL", "LI"], "origin": [20, 0, 20] } } ] },
            { "prefab": "GodModeCanvas", "components": [ { "GodMode": { "godModeOn": true } } ] }
        ] }
        """;

    [Fact]
    public void The_shipped_canvas_saves_and_solves_through_its_buttons()
    {
        using var world = TestWorld.FromJson(PrefabScene);
        world.Step();
        Assert.True(world.Get("GodModeCanvas/Canvas").ActiveInHierarchy);
        var tiles = Tiles(world);
        Assert.Equal(4, tiles.Length);
        var before = tiles.Select(t => t.Transform.Position).ToArray();

        world.UI.Click("GodModeCanvas/Canvas/SaveButton");
        world.Step();
        Assert.True(File.Exists(Path.Combine(world.DataDir, "GodModeSolutions.txt")));
        tiles[0].Transform.Position = new Vector3(-30, 0, -30);
        world.UI.Click("GodModeCanvas/Canvas/SolveButton");
        world.Step();

        Assert.Equal(before, Tiles(world).Select(t => t.Transform.Position));
    }

    [Fact]
    public void The_shipped_canvas_is_hidden_unless_god_mode_is_set()
    {
        // The replacement depends on the exact text and spacing in PrefabScene. If that text
        // changes, nothing is replaced, god mode stays on and the assertion below fails.
        using var world = TestWorld.FromJson(PrefabScene.Replace("\"godModeOn\": true", "\"godModeOn\": false"));
        world.Step();
        Assert.False(world.Get("GodModeCanvas/Canvas").ActiveSelf);
    }

    [Fact]
    public void On_the_playground_board_the_solver_finds_the_nested_board_and_restores_it_by_hierarchy_order()
    {
        using var world = TestWorld.FromFiles("Playground",
            ("scenes/Playground.json", """
                { "objects": [ { "prefab": "GameManager" }, { "prefab": "PlaygroundBoard" },
                               { "prefab": "GodModeCanvas", "components": [ { "GodMode": { "godModeOn": true } } ] } ] }
                """));
        world.RunFor(1.6); // past the fade-in
        // A local function and not a stored array, because the ring turn changes the order of the
        // children and each comparison needs the order of that moment.
        Tile[] Current() => world.Get("PlaygroundBoard/Tiles01").GetComponentsInChildren<Tile>();
        var saved = Current().Select(t => (t.Transform.Position, t.coordinates)).ToArray();
        world.UI.Click("GodModeCanvas/Canvas/SaveButton");
        world.Step();

        // The ring turn moves the outer tiles and re-parents them, so the child order changes too.
        world.UI.Click("PlaygroundBoard/BoardButtons/RotateRingButton");
        world.RunUntil(() => !GameManager.instance!.cinematic, 600, "the ring rotation");
        world.RunFor(1.0);
        // Confirms that the turn really changed the arrangement; otherwise the final comparison
        // would pass even if the solve did nothing.
        Assert.NotEqual(saved, Current().Select(t => (t.Transform.Position, t.coordinates)));

        world.UI.Click("GodModeCanvas/Canvas/SolveButton");
        world.Step();
        // Entry i goes to the i-th tile as the board holds them now.
        Assert.Equal(saved, Current().Select(t => (t.Transform.Position, t.coordinates)));
    }
}
