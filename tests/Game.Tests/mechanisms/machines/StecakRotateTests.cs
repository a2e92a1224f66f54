/*
 * Checks a tombstone that turns the outer ring of a small board when it or its linked tile is
 * tapped, and the two hints that prompt for that tap. Each test builds its own world with Ring,
 * then calls Hold to pin the centre tile before any tap is sent. Taps and simulated seconds drive
 * the scene, and results are read from the stone's rotatedOnce flag, object active states, tile
 * positions and the recorded audio posts. Since posts accumulate over a whole run, an unchanged
 * count proves that nothing further was posted.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>
/// A 3 × 3 board (centre tile T22 on the origin, held in place) with its "RotatorObject", the outer-ring tombstone
/// "StecakRotate1" off the board's corner at (−25, 0, −25) whose extra tap target is tile (1, 3), the hero's model
/// "Player/Dino", the blow-up particles and the two hints, all hidden.
/// </summary>
public sealed class StecakRotateTests
{
    /// <summary>
    /// The tests look these objects up by name or path, such as "Player/Dino", so renaming or
    /// reparenting one here breaks those lookups.
    /// </summary>
    private static TestWorld Ring() => BoardFixture.Build(new BoardLayout
    {
        Cells = BoardFixture.Square(3, 3),
        OffsetX = 10,
        OffsetY = 10,
        Camera = true,
        Extra = s =>
        {
            s.CreateGameObject("RotatorObject");
            var hero = s.CreateGameObject("Player");
            var dino = s.CreateGameObject("Dino");
            dino.Transform.SetParent(hero.Transform, false);
            Machines.Animator(dino, "trigger_castRightStaff");
            var blowUp = s.CreateGameObject("ParticleStecakBlowUp");
            blowUp.SetActive(false);
            var tutorial = s.CreateGameObject("Tutorial");
            tutorial.SetActive(false);
            var tv = s.CreateGameObject("TutorialTV");
            tv.SetActive(false);

            var go = s.CreateGameObject("StecakRotate1");
            go.Transform.Position = new Vector3(-25f, 0f, -25f);
            // Four units wide around −25, the box spans −27 to −23 on X and Z, which gives the tap
            // something to hit outside the board.
            go.AddComponent<BoxCollider>().Size = new Vector3(4f);
            var stone = go.AddComponent<StecakRotate>();
            // Column 1, row 3 is the T13 that the tap test uses; T31 is its mirror image and
            // catches swapped coordinates.
            stone.rotatingTile = new Vector2(1f, 3f);
            stone.particleStecakBlowUp = blowUp;
            stone.tutorial = tutorial;
            stone.tutorialTV = tv;
        },
    });

    private static StecakRotate Stone(TestWorld world) => world.Get("StecakRotate1").GetComponent<StecakRotate>()!;

    /// <summary>
    /// Needs a built board, so it runs after Ring. On 3 × 3, holding (2, 2) leaves the eight outer
    /// tiles to move.
    /// </summary>
    private static void Hold(TestWorld world) => world.Boards().doNotRotate = [new Vector2(2f, 2f)];

    [Theory]
    [InlineData("StecakRotate1", true)]
    [InlineData("Tiles01/T13", true)]
    [InlineData("Tiles01/T31", false)]
    public void A_tap_on_the_tombstone_or_its_tile_turns_the_outer_ring(string tapped, bool turns)
    {
        using var world = Ring();
        Hold(world);
        var stone = Stone(world);
        // T11 is part of the outer ring, so its position shows whether the ring really moved.
        var corner = world.Get("Tiles01/T11").Transform;
        var before = corner.Position;
        world.TapOn(world.Get(tapped));
        world.RunFor(3);

        Assert.Equal(turns, stone.rotatedOnce);
        // A turning row needs exactly one post, so a double turn from a single tap fails as well.
        Assert.Equal(turns, world.Posts("TileCenterTurn") == 1);
        Assert.Equal(turns, world.Get("Player/Dino").GetComponent<Animator>()!.IsTriggerSet("trigger_castRightStaff"));
        Assert.Equal(turns, world.Get("ParticleStecakBlowUp").ActiveSelf);
        // The stop is posted even though the run ends long before the 15-second hint could ping.
        Assert.Equal(turns, world.Posts("TapTutorial", AudioAction.StopAll) == 1);
        if (turns) Assert.True(Vector3.Distance(before, corner.Position) > 5f, "the corner tile moved round the ring");
        else Assert.Equal(before, corner.Position);
        Assert.False(Machines.Cinematic);
    }

    [Theory]
    [InlineData("cinematic")]
    [InlineData("tiles moving")]
    [InlineData("menu open")]
    public void It_does_not_answer_while_something_else_holds_the_board(string situation)
    {
        using var world = Ring();
        Hold(world);
        // The first case goes through the event bus, while the other two set the game manager's
        // static flags directly.
        switch (situation)
        {
            case "cinematic": EventManager.FireCinematicStartEvent(false); break;
            case "tiles moving": GameManager.tilesMoving = true; break;
            case "menu open": GameManager.menuOpen = true; break;
        }
        world.TapOn(world.Get("StecakRotate1"));
        // Leaves a second for a delayed turn to show itself before the negative checks.
        world.RunFor(1);
        Assert.False(Stone(world).rotatedOnce);
        Assert.Equal(0, world.Posts("TileCenterTurn"));
    }

    [Fact]
    public void The_tap_hint_appears_after_15_seconds_pings_once_and_goes_for_good_with_the_first_turn()
    {
        using var world = Ring();
        Hold(world);
        var tutorial = world.Get("Tutorial");
        // 14.8 and then 15.1 seconds bracket the 15-second threshold; the ping follows separately,
        // by 16.2.
        world.RunFor(14.8);
        Assert.False(tutorial.ActiveSelf);
        world.RunFor(0.3);
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(0, world.Posts("TapTutorial"));
        world.RunFor(1.1);
        Assert.Equal(1, world.Posts("TapTutorial"));
        world.RunFor(3);
        Assert.Equal(1, world.Posts("TapTutorial"));

        world.TapOn(world.Get("StecakRotate1"));
        // Longer than the full 15-second wait, so a countdown restarted by the turn would be
        // caught.
        world.RunFor(20);
        Assert.False(tutorial.ActiveSelf);
        Assert.Equal(1, world.Posts("TapTutorial"));
    }

    [Fact]
    public void A_ring_turned_early_never_shows_the_hint()
    {
        using var world = Ring();
        Hold(world);
        world.TapOn(world.Get("StecakRotate1"));
        // Runs past the 15-second mark, when an unturned ring would show the hint.
        world.RunFor(20);
        Assert.False(world.Get("Tutorial").ActiveSelf);
        Assert.Equal(0, world.Posts("TapTutorial"));
    }

    [Fact]
    public void The_remote_hint_pings_every_one_and_a_half_seconds_while_it_shows_until_the_ring_turns()
    {
        using var world = Ring();
        Hold(world);
        var tv = world.Get("TutorialTV");
        tv.SetActive(true);
        // The next ping would come at 4.5, so 4.4 stops just short of it.
        world.RunFor(4.4); // pings at 0, 1.5 and 3
        Assert.Equal(3, world.Posts("TapTutorial"));

        world.TapOn(world.Get("StecakRotate1"));
        // No time is run after the tap, so the hint must already be hidden when TapOn returns.
        Assert.False(tv.ActiveSelf);
        // Five seconds has room for pings at 4.5, 6, 7.5 and 9 if the loop survived.
        world.RunFor(5);
        Assert.Equal(3, world.Posts("TapTutorial"));
        Assert.Equal(1, world.Posts("TapTutorial", AudioAction.StopAll));
    }
}
