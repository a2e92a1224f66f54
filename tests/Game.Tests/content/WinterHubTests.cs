/*
 * Plays the winter hub from a stored save through its opening, then taps trees and stations and
 * checks what lights up, what moves and which scene follows. Open does the shared set-up: it
 * stores one slot with the wanted expansion progress, selects it, loads the hub and waits until no
 * cinematic is running. Most of what a test expects follows from that progress number, and each
 * test finishes with AssertQuiet.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>The winter hub as shipped ("ExpansionWinterLevelSelect"), opened on saves at different expansion progress.</summary>
public sealed class WinterHubTests : SaveTestBase
{
    private const string Scene = "ExpansionWinterLevelSelect";

    private static TestWorld Open(int expansion)
    {
        var world = TestWorld.WithContent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        // The stored slot and the selected slot must carry the same number, 100, and both are
        // written before the scene loads so that the hub opens on this progress.
        Store(Slot(100, Day(3), expansion: expansion));
        PlayerPrefs.SetInt(PrefKeys.LocalSelectedSlot, 100);
        world.Load(Scene);
        // The opening hold gives way to a new door's unlock or the finale within the first second.
        world.RunFor(1);
        world.RunUntil(() => !GameManager.CinematicRunning, 60 * 10, "the hub's opening to end");
        return world;
    }

    /// <summary>
    /// Looks through the world's whole log, the opening included, so it belongs at the end of a
    /// test where it covers everything done before.
    /// </summary>
    private static void AssertQuiet(TestWorld world)
    {
        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToList();
        Assert.True(noisy.Count == 0, "warnings or errors:\n" + string.Join("\n", noisy));
    }

    /// <summary>
    /// The number of open doors is the progress divided by ten, plus one, up to the four there are:
    /// 21 gives 3, 31 gives 4, and 41 would give 5 but stays at 4.
    /// </summary>
    [Theory]
    [InlineData(21, 3)]
    [InlineData(31, 4)]
    [InlineData(41, 4)]
    public void A_replayed_hub_opens_its_doors_without_holding_the_input_and_a_tap_on_a_lit_tree_lights_it(int progress, int open)
    {
        using var world = Open(progress);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i < open, world.Get($"House/DoorGlow{i}").ActiveSelf);
            Assert.Equal(i < open, world.Get($"Stations/Station{i}").ActiveSelf);
            Assert.Equal(i < open, world.Get($"Wagons/Wagon{i}").ActiveSelf);
        }
        // A replayed visit leaves the saved progress alone, unlike the finale visit, which raises
        // it by one.
        Assert.Equal(progress, Saving.GetExpansionProgress());

        // The tree of the newest open door stands; a tap shakes its snow off and lights its baubles in turn.
        int shown = progress / 10;
        var tree = world.Get($"Trees/Tree{shown}/treeSnow");
        var snow = tree.GetComponent<TreeSnow>()!;
        Assert.True(tree.ActiveInHierarchy);
        Assert.Equal(0, snow.lights);
        world.Input.Tap(world.Input.ScreenPointOf(tree));
        world.RunFor(1);
        Assert.Equal(snow.xmasLights.Count, snow.lights);
        Assert.All(snow.xmasLights, b => Assert.True(b.ActiveSelf));
        // The snow cover and the star are found by child position, 13 and 14, so reordering the
        // tree's children breaks these two checks.
        Assert.False(tree.Transform.GetChild(13).GameObject.ActiveSelf, "the snow cover falls");
        Assert.True(tree.Transform.GetChild(14).GameObject.ActiveSelf, "the star shows");
        Assert.Contains(world.Audio.Recorded, p => p.Event == "TreeMagicFlower");
        AssertQuiet(world);
    }

    [Fact]
    public void On_the_finale_visit_the_main_train_is_away_and_a_station_tap_neither_boards_her_nor_locks_the_hub()
    {
        using var world = Open(HouseLevelController.FinaleProgress);
        Assert.True(world.Get("EndTrain").ActiveSelf);
        Assert.False(world.Get("Trains/Locomotive").ActiveSelf);
        // Open has already played the finale by now, and the saved progress has moved one past it.
        Assert.Equal(HouseLevelController.FinaleProgress + 1, Saving.GetExpansionProgress());

        world.Input.Tap(world.Input.ScreenPointOf(world.Get("Stations/Station0")));
        world.RunFor(2);
        Assert.False(GameManager.CinematicRunning);
        Assert.True(world.Get("Player").ActiveSelf, "she stays on the path");
        Assert.Equal(Scene, world.ActiveScene.Name);
        AssertQuiet(world);
    }

    [Fact]
    public void A_station_tap_walks_her_aboard_and_the_train_runs_up_that_spur_into_its_level()
    {
        using var world = Open(21);
        // At progress 21 stations 0 to 2 are open, so this is the newest one. Its index counts
        // from zero, which is why Station2 leads to the level ending in _2, the third.
        world.Input.Tap(world.Input.ScreenPointOf(world.Get("Stations/Station2")));
        world.RunUntil(() => world.Get("Trains/Locomotive/PlayerVoz").ActiveSelf, 60 * 20, "her to board the train");
        Assert.False(world.Get("Player").ActiveSelf);
        world.RunUntil(() => world.ActiveScene.Name == "ExpansionWinter01_2", 60 * 30, "the train to carry her into the third level");
        Assert.False(GameManager.CinematicRunning, "the ride's cinematic ended at the doorway");
        AssertQuiet(world);
    }

    [Fact]
    public void The_ice_tree_lights_up_at_the_first_tap_and_only_rings_after()
    {
        using var world = Open(11);
        var tree = world.Get("Trees/HoloTree");
        var glow = world.Get("Trees/HoloTree/Lights/Glow");
        Assert.False(glow.ActiveSelf);

        world.Input.Tap(world.Input.ScreenPointOf(tree));
        world.Step(2);
        Assert.True(glow.ActiveSelf);
        Assert.Single(world.Audio.Recorded, p => p.Event == "HoloTreeOn");

        world.RunFor(0.5);
        world.Input.Tap(world.Input.ScreenPointOf(tree));
        world.Step(2);
        // The recording keeps sounds from both taps, so a single HoloTreeOn here proves that the
        // second tap did not light the tree again.
        Assert.Single(world.Audio.Recorded, p => p.Event == "HoloTreeOn");
        Assert.Single(world.Audio.Recorded, p => p.Event == "HoloTree");
        AssertQuiet(world);
    }
}
