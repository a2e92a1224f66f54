/*
 * Checks that a running game manager publishes its state under named entries and withdraws them
 * when it is destroyed.
 */
namespace Shiftwood.Game.Tests.core;

public sealed class GameStateProviderTests
{
    [Fact]
    public void The_live_game_manager_shows_flags_boards_and_the_save_to_tools()
    {
        using var world = new TestWorld();
        var gm = world.Create<GameManager>("GameManager");
        world.Step();
        GameManager.tilesMoving = true;
        var values = StateProviders.Current.Read().ToDictionary(kv => kv.Key, kv => kv.Value);
        // The keys are sorted, so registration order does not matter.
        Assert.Equal(new[] { "boards", "flags", "hero", "save" }, values.Keys.Order());
        // This world has no hero, yet the entry exists and reports it as absent.
        Assert.False(Assert.IsType<HeroState>(values["hero"]).Present);
        Assert.True(Assert.IsType<GameFlagsState>(values["flags"]).TilesMoving);
        Assert.IsType<SaveState>(values["save"]);

        EngineObject.Destroy(gm.GameObject);
        world.Step();
        Assert.Empty(StateProviders.Current.Names);
    }
}
