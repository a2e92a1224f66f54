namespace Shiftwood.Game.Tests.mechanisms.trains;

/// <summary>The stage test, the portal and the ride on the two-area track of <see cref="TrackScene"/>.</summary>
public sealed class TrainStageTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)] // the train's side joins, but the portal leads into a gap
    [InlineData(false, true)] // the far side is whole, but the train cannot reach the portal
    public void A_gap_on_either_side_of_the_portal_keeps_the_train_standing(bool a1Home, bool b1Home)
    {
        using var scene = new TrackScene(a1Home, b1Home);
        scene.World.RunFor(2);

        Assert.Equal(0, scene.Loco.teleportCount);
        Assert.Equal(Vector3.Zero, scene.Loco.Transform.Position);
        Assert.False(GameManager.CinematicRunning);
        Assert.Equal(0, scene.Posts("TrainHorn"));
        Assert.True(scene.Loco.Testing);
    }

    [Fact]
    public void Joining_the_last_gap_solves_the_stage_and_the_train_drives_through_the_portal_to_the_station()
    {
        using var scene = new TrackScene(a1Home: true);
        scene.World.RunFor(1);
        Assert.Equal(0, scene.Loco.teleportCount);

        scene.MovePlate(scene.B1, TrackScene.B1Home);
        scene.RunUntilSolved(1);
        Assert.Equal("Destination0", scene.Loco.currentDestination!.GameObject.Name);
        Assert.True(GameManager.CinematicRunning);
        Assert.False(scene.Loco.Testing);
        // The first stage with no stages before it is no puzzle: no sound, mark or ramp.
        Assert.Equal(0, scene.Posts("PuzzleSolved"));
        Assert.All(scene.Marks, m => Assert.False(m.ActiveSelf));
        Assert.False(scene.Ramps[0].IsTriggerSet("trigger_open"));

        // It waits 1.3 s under the cinematic before it drives.
        scene.World.RunFor(1.2);
        Assert.Equal(0f, scene.Agent.Velocity.Length());
        scene.World.RunUntil(() => scene.World.Logged("Portal In"), 300, "the train to reach the portal");
        Assert.True(scene.Burst.ActiveSelf);
        Assert.Equal(1, scene.Posts("TeleportIn"));
        Assert.True(scene.Body.IsTriggerSet("trigger_portalIn"));
        Assert.False(scene.Smoke.IsEmitting);

        scene.World.RunUntil(() => scene.Loco.Transform.Position.Z > 50f, 120, "the portal's exit to put the train out");
        Assert.True(scene.ExitBurst.ActiveSelf);
        Assert.True(scene.Body.IsTriggerSet("trigger_portalOut"));
        Assert.True(scene.Loco.Testing);
        Assert.InRange(scene.Loco.Transform.Position.X, -0.5f, 5f);
        Assert.False(scene.Smoke.IsEmitting);
        scene.World.RunFor(0.15);
        Assert.True(scene.Smoke.IsEmitting); // it smokes again 0.1 s after coming out

        // Out of the portal, the station is the next target: its stage is the first puzzle stage.
        scene.RunUntilSolved(2);
        Assert.Equal(1, scene.Posts("PuzzleSolved"));
        Assert.True(scene.Marks[0].ActiveSelf);
        scene.World.RunFor(0.9);
        Assert.Equal(1, scene.Posts("RampaUp"));
        Assert.True(scene.Ramps[0].IsTriggerSet("trigger_open"));
        Assert.False(scene.Ramps[1].IsTriggerSet("trigger_open"));

        scene.World.RunUntil(() => scene.Posts("TrainStop") == 1, 600, "the train to stop at the station");
        Assert.True(Vector3.Distance(new Vector3(32f, 0f, 100f), scene.Loco.Transform.Position) < 0.1f);
        Assert.Equal(1, scene.Posts(TrainRig.MoveLoop, AudioAction.Stop));
        Assert.Equal(1, scene.Posts("TrainHorn"));
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Stages_before_the_puzzle_shift_which_ramp_and_mark_the_first_stage_opens(int nonPuzzleStages, int expected)
    {
        using var scene = new TrackScene(a1Home: true, b1Home: true, nonPuzzleStages: nonPuzzleStages);
        scene.RunUntilSolved(1);
        scene.World.RunFor(1);

        Assert.Equal(expected >= 0 ? 1 : 0, scene.Posts("PuzzleSolved"));
        Assert.Equal(expected >= 0 ? 1 : 0, scene.Posts("RampaUp"));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(i == expected, scene.Marks[i].ActiveSelf);
            Assert.Equal(i == expected, scene.Ramps[i].IsTriggerSet("trigger_open"));
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_stage_is_tested_while_a_drag_holds_the_board_or_tiles_move(bool dragging, bool tilesMoving)
    {
        using var scene = new TrackScene(a1Home: true, b1Home: true, configure: _ =>
        {
            DragTiles.stopedDrag = !dragging;
            GameManager.tilesMoving = tilesMoving;
        });
        scene.World.RunFor(1);
        Assert.Equal(0, scene.Loco.teleportCount);

        DragTiles.stopedDrag = true;
        GameManager.tilesMoving = false;
        scene.RunUntilSolved(1, maxFrames: 6);
    }

    [Fact]
    public void A_disabled_agent_keeps_the_stage_untested()
    {
        using var scene = new TrackScene(a1Home: true, b1Home: true, configure: t => t.GameObject.GetComponent<NavMeshAgent>()!.Enabled = false);
        scene.World.RunFor(1);
        Assert.Equal(0, scene.Loco.teleportCount);

        scene.Agent.Enabled = true;
        scene.RunUntilSolved(1, maxFrames: 6);
    }

    [Theory]
    [InlineData(25f, 100f, true)]   // the second portal comes out on B2, which leads to the destination
    [InlineData(10f, 130f, false)]  // it comes out on B1, pushed aside: no way on from there
    public void A_stage_with_a_second_portal_needs_both_of_its_halves_whole(float endX, float endZ, bool solved)
    {
        // B1 is aside, so area B is cut in two: only the second portal can bridge it.
        using var scene = new TrackScene(a1Home: true, b1Home: false);
        scene.Loco.teleport2Start = [scene.World.Create("Portal2Start", new Vector3(3f, 0f, 100f)).Transform];
        scene.Loco.teleport2End = [scene.World.Create("Portal2End", new Vector3(endX, 0f, endZ)).Transform];
        scene.World.RunFor(0.5);

        Assert.Equal(solved ? 1 : 0, scene.Loco.teleportCount);
    }
}
