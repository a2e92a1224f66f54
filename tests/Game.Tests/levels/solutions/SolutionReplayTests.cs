namespace Shiftwood.Game.Tests.levels.solutions;

/// <summary>
/// Every shipped solution, replayed as a player would play it: a fresh profile, the scene reached
/// the way the game reaches it, each step through the real input with real frames; then the scene
/// the game goes to, the save slot and a quiet log. Scenes the game loads must exist: nothing here
/// stands in for a missing one.
/// </summary>
public sealed class SolutionReplayTests
{
    public static TheoryData<string> Scenes() => Replays.Scenes();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_shipped_solution_replays_from_a_fresh_profile_to_the_scene_it_leads_to(string scene)
    {
        using var world = TestWorld.WithContent();
        Assert.Empty(Directory.EnumerateFileSystemEntries(world.DataDir));
        var replay = new SolutionReplay(Replays.Load(scene), world.Runtime, world.Content!);
        replay.PrepareProfile();
        world.Load(replay.StartScene);
        Replays.Run(world, replay);
        var faults = replay.Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The opening level with one step short of its solution: the path never joins, so the wait for the map fails, naming the step.</summary>
    [Fact]
    public void A_replay_that_does_not_finish_its_scene_fails_naming_the_step_it_waited_at()
    {
        var full = Replays.Load("Level01_1");
        int lastSwipe = -1;
        for (int i = 0; i < full.Actions.Count; i++) if (full.Actions[i].Kind == SolutionActionKind.Swipe) lastSwipe = i;
        var actions = full.Actions.Where((_, i) => i != lastSwipe).Select(a => a.Kind == SolutionActionKind.Until && a.Condition == SolutionCondition.Scene ? a with { Seconds = 8 } : a).ToList();
        var cut = new LevelSolution { Name = full.Name, Start = full.Start, Goal = full.Goal, Moves = full.Moves, Actions = actions, Expect = full.Expect };

        using var world = TestWorld.WithContent();
        var replay = new SolutionReplay(cut, world.Runtime, world.Content!);
        replay.PrepareProfile();
        world.Load(replay.StartScene);
        var e = Assert.Throws<SolutionReplayException>(() => Replays.Run(world, replay));
        Assert.Contains("solutions/Level01_1.json(", e.Message);
        Assert.Contains("until scene \"Level_map\"", e.Message);
        Assert.Contains("active scene 'Level01_1'", e.Message);
    }
}
