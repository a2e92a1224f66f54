/*
 * Loads "Playground" while "BoardTest" is still busy with a tile move, a cinematic or a held drag,
 * then checks that input works there. The locks under test are static fields or sit on
 * GameManager.instance, so a load could carry them over. Each test first asserts or sets the lock,
 * since a load with nothing pending would prove nothing. The last test covers the opposite case,
 * where the open menu must keep its lock.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.core;

/// <summary>A scene load that cuts a move, a drag or a cinematic short leaves no lock behind in the next scene.</summary>
public sealed class SceneLoadLockTests
{
    private static TestWorld OpenBoard()
    {
        var world = TestWorld.FromContent("BoardTest");
        world.RunFor(1.6);
        return world;
    }

    /// <summary>Loads the playground now and checks that a swipe there moves its row.</summary>
    private static void LoadAndSwipe(TestWorld world)
    {
        SceneManager.LoadScene("Playground");
        world.Step(2);
        Assert.Equal("Playground", world.ActiveScene.Name);
        world.RunFor(1.6);
        // Created after the load and the settling time, so a move from the previous scene cannot
        // satisfy the wait below.
        var moves = new MoveRecorder();
        var tile = world.Boards().boards[0].tiles.Single(t => t.Name == "T22");
        world.Input.Swipe(tile, SwipeDirection.UpperRight);
        world.RunUntil(() => moves.Moved.Count == 1, 180, "a swipe in the next scene");
    }

    [Fact]
    public void A_load_in_the_middle_of_a_tile_move_leaves_tile_input_free()
    {
        using var world = OpenBoard();
        world.Input.Swipe(world.Get("Tiles01/T22"), SwipeDirection.UpperRight);
        Assert.True(GameManager.tilesMoving);

        LoadAndSwipe(world);
        Assert.True(world.LoggedContaining("loading past 'BoardTest' ends a tile move it left unfinished"));
    }

    [Fact]
    public void A_load_in_the_middle_of_a_cinematic_leaves_input_free()
    {
        using var world = OpenBoard();
        world.UI.Click("RotateRingButton"); // a cinematic that the load cuts short
        world.Step();
        Assert.True(GameManager.instance!.cinematic);

        LoadAndSwipe(world);
        Assert.False(GameManager.instance!.cinematic);
    }

    [Fact]
    public void A_load_while_a_finger_holds_a_previewed_drag_frees_the_board()
    {
        using var world = OpenBoard();
        var start = world.Input.ScreenPointOf(world.Get("Tiles01/T22"));
        world.Input.Press(start);
        world.Input.MoveTo(start + new Vector2(60f, 35f), 0.3);
        Assert.False(DragTiles.stopedDrag);
        world.Input.Release();
        // No frame is stepped between the release and this load, so the drag flags cannot have
        // been cleared by a finished spring-back.
        SceneManager.LoadScene("Playground"); // before the drag's spring-back
        world.Step(2);

        Assert.True(DragTiles.stopedDrag);
        Assert.False(GameManager.dragingTiles);
    }

    [Fact]
    public void The_open_menu_keeps_its_lock_through_a_load()
    {
        using var world = OpenBoard();
        EventManager.FireCinematicStartEvent(true);
        // This flag separates the case from the cinematic test above: there the load clears the
        // cinematic lock, here it must survive.
        GameManager.menuOpen = true;
        SceneManager.LoadScene("Playground");
        world.Step(2);
        Assert.True(GameManager.instance!.cinematic);
    }
}
