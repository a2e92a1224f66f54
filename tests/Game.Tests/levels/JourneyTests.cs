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
            AssertOpened(world, i + 1, journey);
        }

        output.WriteLine($"journey: {string.Join(" > ", journey)}; it ends where {end}");

        // A level further along the map with a solution the journey never reached is a gap in the game.
        var unreached = solutions.Where(s => Replays.Load(s).Start.Via == SolutionVia.Map && !journey.Contains(s)).ToList();
        Assert.True(unreached.Count == 0, $"the journey ended where {end}, before {string.Join(", ", unreached)}");
        var noisy = world.LogLines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.ToString()).ToList();
        Assert.True(noisy.Count == 0, "warnings or errors on the way:\n" + string.Join("\n", noisy));
    }
}
