namespace Shiftwood.Game.Tests.levels.solutions;

/// <summary>The shipped solutions, and their replay in a test world with the frames back to back.</summary>
internal static class Replays
{
    public static LevelSolution Load(string scene)
    {
        Assert.True(TestWorld.RepoContent.TryLoad<LevelSolution>(scene, out var solution, out var errors), string.Join("\n", errors));
        return solution!;
    }

    /// <summary>Every scene with a file in content/solutions/.</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in TestWorld.RepoContent.NamesOf<LevelSolution>()) data.Add(name);
        return data;
    }

    /// <summary>Steps frames while the replay feeds them; a replay that runs past this many frames is stuck.</summary>
    public const int MaxFrames = 60 * 60 * 10;

    /// <summary>Plays the replay's steps (from wherever the world stands now) until its last step is done.</summary>
    public static void Run(TestWorld world, SolutionReplay replay)
    {
        for (int frames = 0; replay.Advance(); frames++)
        {
            if (frames >= MaxFrames) throw new TimeoutException($"the replay of {replay.Solution.File} ran {MaxFrames} frames: {replay.Doing}");
            world.Step();
        }
    }
}
