/*
 * Runs the prologue scene from its content and drives it through screen taps and simulated time.
 * Both tests start from Open and let 4.7 seconds pass so that the opening gives up its cinematic
 * lock before they tap. One then checks the walk hint, the other follows the ending through to the
 * loading of the next scene.
 */
namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// The prologue as shipped ("Level00_1"): the player walks the hero along the cloud path and taps the
/// hovering figure; the ending drops the clouds, shows the title, fades and opens the first level
/// with "firstTime" set.
/// </summary>
public sealed class Level0ControllerTests
{
    private static void Tap(TestWorld world, string path) => world.Input.Tap(world.Input.ScreenPointOf(world.Get(path)));

    /// <summary>
    /// Three steps let the scene start before a test looks at it; the caller owns the returned
    /// world and disposes it.
    /// </summary>
    private static TestWorld Open()
    {
        var world = TestWorld.FromContent("Level00_1");
        world.Step(3);
        return world;
    }

    [Fact]
    public void The_opening_lets_go_and_the_walk_hint_shows_until_she_walks()
    {
        using var world = Open();
        Assert.True(GameManager.CinematicRunning);
        world.RunFor(4.7);
        Assert.False(GameManager.CinematicRunning);
        Assert.True(world.Get("TutorialParticle").ActiveSelf);
        Tap(world, "TutorialParticle");
        world.Step();
        Assert.True(world.Logged("KLIK"));
        Assert.False(world.Get("TutorialParticle").ActiveSelf);
        Assert.True(world.Get("Player").GetComponent<Player>()!.walking);
    }

    [Fact]
    public void A_tap_on_the_figure_walks_her_to_the_end_and_the_ending_drops_the_clouds_and_opens_the_first_level_once()
    {
        using var world = Open();
        world.RunFor(4.7);
        // Zero is planted so that the later reads prove when the flag is written: still 0 once the
        // title and fade are up, 1 after the first level has loaded.
        PlayerPrefs.SetInt("firstTime", 0);
        var level = world.Get("Level").GetComponent<Level0Controller>()!;
        Tap(world, "Princeza/EndLevel");
        world.RunUntil(() => level.playerReady, 900, "her walk to the end of the cloud path");
        // Arrival and ending are separate states, so a short wait lets the controller move from
        // playerReady to ending before the second tap tests that it is ignored.
        world.RunFor(0.4);
        Assert.True(level.ending);
        Tap(world, "Princeza/EndLevel"); // a second tap plays no second ending
        world.RunFor(5.2);

        var clouds = world.Get("Clouds").Transform;
        for (int i = 0; i < clouds.ChildCount; i++) Assert.Equal(Level0Controller.CloudsDownY, clouds.GetChild(i).Position.Y, 2);
        Assert.Equal(1f, world.Get("TitleCanvas/Title").GetComponent<Text>()!.Alpha, 2);
        Assert.True(world.Get("FadeParticles").ActiveSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("firstTime"));

        world.RunUntil(() => world.ActiveScene.Name == "Level01_1", 900, "the first level to load");
        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        // Counting the load lines catches a repeated ending, which would open the level a second
        // time.
        Assert.Equal(1, world.LogLines.Count(l => l.Message == "OnSceneLoaded: Level01_1"));
        Assert.Empty(world.Errors);
        Assert.DoesNotContain(world.LogLines, l => l.Level == LogLevel.Warning);
    }
}
