using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>What the frog chapter's later stages share: the hero leaves the scene and the stage is recorded.</summary>
public sealed class LaterFrogStagesTests : LevelStageTestBase
{
    // The hero went in with the frog: from the second stage on her object leaves the scene a moment after it starts.
    [Theory]
    [InlineData(typeof(Level7_2Controller), 48)]
    [InlineData(typeof(Level7_3Controller), 49)]
    [InlineData(typeof(Level7_4Controller), 50)]
    public void The_later_frog_stages_remove_the_hero_and_record_their_stage(Type type, int stage)
    {
        using var world = Level(type, (_, _) => { });
        Assert.Equal(stage, PlayerPrefs.GetInt(PrefKeys.CurrentLevel));
        world.RunFor(0.05);
        Assert.NotNull(world.Find("Player"));
        world.RunFor(0.1);
        Assert.Null(world.Find("Player"));
    }
}
