using Xunit.Abstractions;
using Shiftwood.Game.Tests.levels.solutions;
using Shiftwood.Game.Tests.menus;

namespace Shiftwood.Game.Tests.levels;

/// <summary>
/// The whole game as a player meets it, in one run on a fresh profile: the splash, the opening
/// level (its shipped solution), the map; the game started again and the start menu's Play; then
/// every open marker in map order, each level replayed from its solution, until the first open
/// marker with no level to play. After each level the next marker must open and the save slot hold
/// the progress. It grows by itself: the markers come from the shipped map and the levels from
/// content/solutions/. Frames run back to back.
/// </summary>
public sealed class JourneyTests(ITestOutputHelper output)
{
    private const string Map = SolutionLoader.MapScene;
    private const string Menu = "Canvas/Menu";

    private static MapController Markers(TestWorld world) => world.Get("MapLevels").GetComponent<MapController>()!;

    private static void Replay(TestWorld world, SolutionReplay replay, List<string> journey)
    {
        Replays.Run(world, replay);
        var faults = replay.Check();
        Assert.True(faults.Count == 0, $"after {string.Join(" > ", journey)}:\n{string.Join("\n", faults)}");
    }

    /// <summary>The map settled after a level: its opening done, the marker of <paramref name="next"/> open, the slot at that progress.</summary>
    private static void AssertOpened(TestWorld world, int next, List<string> journey)
    {
        world.RunUntil(() => world.ActiveScene.Name == Map && !world.Runtime.SceneManager.IsLoadPending, 60 * 30, "the map after " + journey[^1]);
        world.RunFor(SolutionReplay.MapSettle);
        world.RunUntil(() => !GameManager.CinematicRunning, 60 * 30, "the map's unlock to end");
        var markers = Markers(world).mapColliders;
        Assert.True(next < markers.Length, $"after {journey[^1]} the map has no marker {next} (it has {markers.Length}); the journey reached the map's end");
        Assert.True(markers[next].GameObject.ActiveSelf, $"after {journey[^1]} the marker {markers[next].Name} (index {next}) is closed");
        var slot = Saving.GetSelectedSave();
        Assert.True(slot.mainProgress >= next, $"after {journey[^1]} the slot's progress is {slot.mainProgress}, the map needs {next}");
    }

    [Fact]
    public void A_fresh_profile_plays_from_the_splash_through_every_level_that_has_a_solution()
    {
        using var world = TestWorld.WithContent();
        var db = world.Content!;
        var solutions = db.NamesOf<LevelSolution>();
        var journey = new List<string>();

        // The splash: a fresh profile goes straight into the opening level.
        var first = db.BuildOrder[0];
        world.Load(first);
        journey.Add(first);
        world.RunUntil(() => world.ActiveScene.Name != first && !world.Runtime.SceneManager.IsLoadPending, 60 * 20, "the splash to move on");
        Assert.Equal(Saving.FirstLevelName, world.ActiveScene.Name);

        // The opening level, by its solution's own steps (the game brought her here itself).
        journey.Add(Saving.FirstLevelName);
        Replay(world, new SolutionReplay(Replays.Load(Saving.FirstLevelName), world.Runtime, db, wayIn: false), journey);
        AssertOpened(world, 1, journey);

        // Started again: with a slot the splash leads to the start menu, and its Play to the map.
        world.Load(first);
        journey.Add(first + " again");
        world.RunUntil(() => world.ActiveScene.Name == "StartMenu" && !world.Runtime.SceneManager.IsLoadPending, 60 * 20, "the splash to lead to the start menu");
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400)); // a tap skips the menu's intro
        world.RunUntil(() => MenuFixture.AllActive(world.Get(Menu + "/MainMenu")), 60 * 5, "the start menu's column to come up");
        world.UI.Click(Menu + "/MainMenu/Play");
        journey.Add("Play");
        AssertOpened(world, 1, journey);

        // Every open marker in map order, as far as there are levels to play.
        string end;
        for (int i = 1; ; i++)
        {
            var marker = Markers(world).mapColliders[i].Name;
            if (!db.BuildOrder.Contains(marker))
            {
                // Not a level of the game yet: no scene in the build order (the map should keep it closed).
                Assert.False(db.HasScene(marker), $"the marker {marker} opens a scene that exists but is not in the build order, so the game cannot load it");
                end = $"the open marker {marker} has no scene yet";
                break;
            }
            if (!solutions.Contains(marker))
            {
                end = $"the level {marker} has no solution yet";
                break;
            }

            var solution = Replays.Load(marker);
            Assert.Equal(SolutionVia.Map, solution.Start.Via);
            journey.Add(marker);
            Replay(world, new SolutionReplay(solution, world.Runtime, db), journey);
            // A map level of several scenes goes on in the next one (Level02_2 → 02_3 → 02_4): each
            // scene's own solution plays where the last one left her, until the map is back.
            for (int hop = 0; world.ActiveScene.Name != SolutionLoader.MapScene; hop++)
            {
                string next = world.ActiveScene.Name;
                Assert.True(hop < 8 && solutions.Contains(next), $"after {string.Join(" > ", journey)}: the game stands in {next}, which has no solution to go on with");
                journey.Add(next);
                Replay(world, new SolutionReplay(Replays.Load(next), world.Runtime, db, wayIn: false), journey);
            }
            AssertOpened(world, i + 1, journey);
        }

        output.WriteLine($"journey: {string.Join(" > ", journey)}; it ends where {end}");

        // A level further along the map with a solution the journey never reached is a gap in the game.
        var unreached = solutions.Where(s => Replays.Load(s).Start.Via == SolutionVia.Map && !journey.Contains(s)).ToList();
        Assert.True(unreached.Count == 0, $"the journey ended where {end}, before {string.Join(", ", unreached)}");
        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToList();
        Assert.True(noisy.Count == 0, "warnings or errors on the way:\n" + string.Join("\n", noisy));
    }

    private const string Hub = LevelTable.HubScene;

    /// <summary>The hub settled after a visit began: its unlock played, the door of <paramref name="door"/> open and its station shown.</summary>
    private static HouseLevelController HubOpened(TestWorld world, int door, List<string> journey)
    {
        world.RunUntil(() => world.ActiveScene.Name == Hub && !world.Runtime.SceneManager.IsLoadPending, 60 * 30, "the hub after " + journey[^1]);
        world.RunFor(0.6);
        world.RunUntil(() => !GameManager.CinematicRunning, 60 * 30, "the hub's unlock to end after " + journey[^1]);
        var hub = world.Get("HouseLevelController").GetComponent<HouseLevelController>()!;
        for (int i = 0; i < HouseLevelController.DoorCount; i++)
            Assert.True(hub.levelClickColliders[i]!.ActiveSelf == (i <= door), $"after {journey[^1]} station {i} is {(i <= door ? "closed" : "open")}");
        return hub;
    }

    [Fact]
    public void The_expansion_plays_from_the_hubs_first_station_to_its_last_door()
    {
        using var world = TestWorld.WithContent();
        var db = world.Content!;
        var journey = new List<string> { "Bonus" };

        // The start menu's Bonus leaves a live slot that has played no snow level, and opens the hub.
        Saving.GetSaveDataString(false);
        Saving.CreateNewSaveSlot();
        world.Load(Hub);
        journey.Add(Hub);

        // The hub's own solution: the first door opens, she boards, the train runs to the first level.
        Replay(world, new SolutionReplay(Replays.Load(Hub), world.Runtime, db, wayIn: false), journey);
        for (int level = 0; level < HouseLevelController.DoorCount; level++)
        {
            string scene = $"ExpansionWinter01_{level}";
            if (level > 0)
            {
                HubOpened(world, level, journey);
                Assert.Equal(level * 10 + 1, Saving.GetExpansionProgress());
                world.Input.Tap(world.Input.ScreenPointOf(world.Get($"Stations/Station{level}")));
                journey.Add($"station {level}");
                world.RunUntil(() => world.ActiveScene.Name == scene && !world.Runtime.SceneManager.IsLoadPending, 60 * 60, $"the train to carry her into {scene}");
            }
            Assert.Equal(scene, world.ActiveScene.Name);
            journey.Add(scene);
            Replay(world, new SolutionReplay(Replays.Load(scene), world.Runtime, db, wayIn: false), journey);
        }

        // Back from the last level: the finale plays once, every door stands open, and it counts as shown.
        world.RunUntil(() => world.ActiveScene.Name == Hub && !world.Runtime.SceneManager.IsLoadPending, 60 * 30, "the hub after the last level");
        var last = world.Get("HouseLevelController").GetComponent<HouseLevelController>()!;
        Assert.Equal(HouseLevelController.FinaleProgress, last.expansionProgress);
        Assert.True(world.Get("EndTrain").ActiveSelf);
        Assert.False(world.Get("Trains/Locomotive").ActiveSelf);
        Assert.All(last.doorAnimators, d => Assert.True(d!.IsTriggerSet("trigger_open") || d.CurrentStateName == "open", $"door {d.Name} opened"));
        Assert.Contains(world.Audio.Recorded, p => p.Event == "FinaleMenu");
        Assert.Equal(HouseLevelController.FinaleProgress + 1, Saving.GetExpansionProgress());
        output.WriteLine($"journey: {string.Join(" > ", journey)}");

        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToList();
        Assert.True(noisy.Count == 0, "warnings or errors on the way:\n" + string.Join("\n", noisy));
    }
}
