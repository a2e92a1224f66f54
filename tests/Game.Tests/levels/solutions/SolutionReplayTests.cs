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

    private static LevelSolution With(LevelSolution s, IReadOnlyList<SolutionAction>? actions = null, SolutionExpect? expect = null) =>
        new() { Name = s.Name, Start = s.Start, Goal = s.Goal, Moves = s.Moves, Actions = actions ?? s.Actions, Expect = expect ?? s.Expect };

    private static SolutionExpect Expect(string scene, params (string field, SlotValue value)[] slot) =>
        new(scene, slot.ToDictionary(f => f.field, f => f.value));

    /// <summary>The opening level's solution played in full against an end that does not hold: each false claim is named.</summary>
    [Theory]
    // the slot's progress is checked by value
    [InlineData("progress", "expected the slot's mainProgress 2, it holds 1")]
    // a field the level writes but the solution leaves out is named with its change
    [InlineData("unsaid", "the level wrote the slot's mainProgress 1 (it was 0)")]
    // a claimed checkpoint the level never wrote
    [InlineData("checkpoint", "expected the slot's checkPoint 3, it holds 0")]
    // steps that stop before the exit: the level is still on, not the map
    [InlineData("no end", "the scene 'Level01_1' never ended")]
    // a warning written during the level fails the replay even when everything else holds
    [InlineData("warning", "logged: ")]
    public void A_replay_whose_end_differs_from_what_its_solution_expects_names_each_difference(string variant, string fault)
    {
        var full = Replays.Load("Level01_1");
        var done = Expect("Level_map", ("mainProgress", new(1, null)), ("lastLevelName", new(null, "Level01_1")));
        var solution = variant switch
        {
            "progress" => With(full, expect: Expect("Level_map", ("mainProgress", new(2, null)), ("lastLevelName", new(null, "Level01_1")))),
            "unsaid" => With(full, expect: Expect("Level_map")),
            "checkpoint" => With(full, expect: done with { Slot = new Dictionary<string, SlotValue>(done.Slot) { [SlotValue.CheckPoint] = new(3, null) } }),
            "no end" => With(full, actions: full.Actions.TakeWhile(a => a.Kind != SolutionActionKind.Tap).ToList()),
            _ => full,
        };
        // The variants are made against this end of the shipped file.
        Assert.Equal(done, full.Expect, new ExpectComparer());

        using var world = TestWorld.WithContent();
        var replay = new SolutionReplay(solution, world.Runtime, world.Content!);
        replay.PrepareProfile();
        world.Load(replay.StartScene);
        if (variant == "warning") Log.Warning("game.levels", "a tile found no board");
        Replays.Run(world, replay);
        var faults = replay.Check();
        Assert.True(faults.Any(f => f.Contains(fault, StringComparison.Ordinal)), $"wanted '{fault}' among:\n{string.Join("\n", faults)}");
    }

    private sealed class ExpectComparer : IEqualityComparer<SolutionExpect>
    {
        public bool Equals(SolutionExpect? a, SolutionExpect? b) =>
            a!.Scene == b!.Scene && a.Slot.Count == b.Slot.Count && a.Slot.All(kv => b.Slot.TryGetValue(kv.Key, out var v) && v == kv.Value);
        public int GetHashCode(SolutionExpect e) => 0;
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
