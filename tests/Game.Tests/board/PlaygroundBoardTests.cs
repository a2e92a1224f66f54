/*
 * Plays the playground's board prefab as the game would load it, with scenes made of prefabs
 * rather than a board built in code. Open loads the scene and waits out the fade-in, then each
 * test works through the real buttons, swipes or scene loading. The board is 5 by 5 with its
 * centre, (3, 3), on the origin. Results are read from tile coordinates, world positions and the
 * static events.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

/// <summary>The board prefab the playground scene drops in: it plays, its buttons turn the ring and flip the tiles.</summary>
public sealed class PlaygroundBoardTests
{
    /// <summary>
    /// The second scene holds a single object and exists so that a test can leave the playground
    /// and see what survives.
    /// </summary>
    private static TestWorld Open()
    {
        var world = TestWorld.FromFiles("Playground",
            // The game manager comes from the splash in the game; here the scene places the same prefab.
            ("scenes/Playground.json", """{ "objects": [{ "prefab": "GameManager" }, { "prefab": "PlaygroundBoard" }] }"""),
            ("scenes/Other.json", """{ "objects": [{ "name": "Elsewhere" }] }"""));
        world.RunFor(1.6); // past the fade-in
        return world;
    }

    [Fact]
    public void The_ring_button_turns_the_outer_tiles_and_the_flip_button_turns_them_over()
    {
        using var world = Open();
        var centre = world.Get("PlaygroundBoard/Tiles01/T33");
        var corner = world.Get("PlaygroundBoard/Tiles01/T11").GetComponent<Tile>()!;
        var cinematics = new List<bool>();
        EventManager.CinematicEndEvent += cinematics.Add;

        world.UI.Click("PlaygroundBoard/BoardButtons/RotateRingButton");
        Assert.True(GameManager.instance!.cinematic);
        // The end event closes the cinematic; the extra second afterwards lets remaining motion
        // finish before exact positions are compared.
        world.RunUntil(() => cinematics.Count == 1, 300, "the ring rotation");
        world.RunFor(1.0);
        // 25 tiles less the held centre make 24. The corner goes from (1, 1) to (1, 5) in a
        // quarter turn.
        Assert.Equal(24, world.Boards().outerTiles.Length);
        Assert.Equal(new Vector2(3, 3), centre.GetComponent<Tile>()!.coordinates);
        Assert.Equal(new Vector2(1, 5), corner.coordinates);
        foreach (var t in world.Boards().boards[0].tiles)
        {
            var c = t.GetComponent<Tile>()!.coordinates;
            // The inverse of the coordinate rule, with (1, 1) at x = 20, z = 20. The corner's new
            // (1, 5) gives x = 20 and z = 20 - 40 = -20.
            Assert.Equal(new Vector3(20 - (c.X - 1) * 10, 0, 20 - (c.Y - 1) * 10), t.Transform.Position);
        }

        var face = world.Get("PlaygroundBoard/Tiles01/T22/Graphic/Graphic").Transform;
        var before = face.Rotation;
        world.UI.Click("PlaygroundBoard/BoardButtons/FlipButton");
        world.RunFor(0.7);
        // The list counts cinematic ends across the whole test: one from the ring and one from the
        // flip.
        Assert.Equal(2, cinematics.Count);
        Assert.Equal(180f, Quat.Angle(before, face.Rotation), 1);
    }

    [Fact]
    public void Only_the_game_manager_outlives_the_board_when_another_scene_loads()
    {
        using var world = Open();
        var gm = GameManager.instance!;
        // The manager must be a root object even though a prefab placed it, as it has to outlive
        // the scene it came with.
        Assert.Null(gm.Transform.Parent);
        SceneManager.LoadScene("Other");
        world.Step(2);
        Assert.True(gm.IsAlive);
        Assert.Null(world.Find("Tiles01"));
        Assert.NotNull(world.Find("Elsewhere"));
    }

    [Fact]
    public void A_swipe_on_the_dropped_in_board_moves_its_tiles()
    {
        using var world = Open();
        var rec = new MoveRecorder();
        var go = world.Get("PlaygroundBoard/Tiles01/T42");
        world.Input.Swipe(go, SwipeDirection.LowerRight);
        world.RunUntil(() => rec.Moved.Count == 1, 120);
        // T42 starts at (4, 2); a swipe to the lower right takes one off the second coordinate and
        // leaves the first.
        Assert.Equal(new Vector2(4, 1), go.GetComponent<Tile>()!.coordinates);
    }
}
