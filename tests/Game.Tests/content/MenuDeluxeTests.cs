/*
 * Drives the loaded MenuDeluxe scene with simulated swipes, clicks and keys and checks which tile,
 * caption and message it shows. Each test opens the scene through Open and reads it back through
 * Carousel, Caption and Shown, with Settle between a spin and the reads that depend on where it
 * lands. Levels count from zero in the preferences and the controller but from one in tile names
 * and captions, so index 8 is "Level 9".
 */
namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped developer carousel "MenuDeluxe", driven by its own swipes, buttons and keys: the first
/// chapter's scene is in the build and loads; the later chapters' scenes are not built yet, so their
/// button says so once and the carousel stays.
/// </summary>
public sealed class MenuDeluxeTests
{
    /// <summary>
    /// Preferences are written before the load because the tests expect the scene to open on them.
    /// A null level or a false debug writes no key at all, so the scene then opens on its defaults:
    /// the first tile, debug off.
    /// </summary>
    private static TestWorld Open(int? storedLevel = null, bool debug = false)
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        if (storedLevel is { } level) PlayerPrefs.SetInt("currentLevel", level);
        if (debug) PlayerPrefs.SetInt("debug", 1);
        world.Load("MenuDeluxe");
        world.Step(2);
        return world;
    }

    private static MenuController Carousel(TestWorld world) => world.Get("Carousel").GetComponent<MenuController>()!;

    private static string Caption(TestWorld world) => world.Get("Canvas/Caption").GetComponent<Text>()!.Text;

    /// <summary>
    /// Returns at once when no spin is under way, so it can also follow a button press that the
    /// carousel ignores at its end.
    /// </summary>
    private static void Settle(TestWorld world) => world.RunUntil(() => !Carousel(world).rotating, 3000, "the carousel to settle");

    /// <summary>
    /// Names of the direct children that are switched on, in child order. Comparing the result with
    /// a one-element array therefore also proves that the other tiles are hidden.
    /// </summary>
    private static string[] Shown(TestWorld world)
    {
        var t = world.Get("Container").Transform;
        return Enumerable.Range(0, t.ChildCount).Select(t.GetChild).Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();
    }

    [Fact]
    public void The_carousel_holds_a_tile_per_chapter_and_its_button_plays_the_first_level()
    {
        using var world = Open();
        var carousel = Carousel(world);
        // This is the highest index, not the number of tiles: 8 means nine chapters, "Level 1" to
        // "Level 9".
        Assert.Equal(8, carousel.maxLevel);
        Assert.Equal(new[] { "Level 1" }, Shown(world));
        Assert.Equal("Level 1", Caption(world));
        Assert.False(world.Get("Canvas/Message").ActiveSelf);
        Assert.Contains("MenuDeluxe", world.Runtime.SceneManager.BuildOrder);

        world.UI.Click("Canvas/LoadButton");
        world.Step(2);
        Assert.Equal("Level01_1", world.ActiveScene.Name);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_swipe_to_an_unbuilt_chapter_says_so_once_and_the_keys_bring_the_carousel_back_to_a_level_that_plays()
    {
        using var world = Open();
        var carousel = Carousel(world);
        // The finger moves from x 900 to x 400 at a constant height, which is a swipe to the left.
        world.Input.Swipe(new Vector2(900, 360), new Vector2(400, 360));
        Assert.True(carousel.rotating, "a left swipe spins towards the next chapter");
        Assert.False(world.Get("Canvas/Caption").ActiveSelf, "the caption hides while the carousel turns");
        Assert.NotNull(world.Find("CarouselHelix"));
        Settle(world);
        Assert.Equal(new[] { "Level 2" }, Shown(world));
        Assert.Equal("Level 2", Caption(world));
        // The container is back at zero yaw after landing, to three decimals, so turns do not add
        // up from spin to spin.
        Assert.Equal(0f, world.Get("Container").Transform.EulerAngles.Y, 3);

        // Chapters 2 and 3 are built; chapter 4 is the first that is not.
        world.Input.Swipe(new Vector2(900, 360), new Vector2(400, 360));
        Settle(world);
        Assert.Equal("Level 3", Caption(world));
        world.Input.Swipe(new Vector2(900, 360), new Vector2(400, 360));
        Settle(world);
        Assert.Equal("Level 4", Caption(world));

        world.UI.Click("Canvas/LoadButton");
        world.Step(3);
        Assert.Equal("MenuDeluxe", world.ActiveScene.Name);
        var message = world.Get("Canvas/Message");
        Assert.True(message.ActiveSelf);
        Assert.Equal("Level04_1 is not in the build yet", message.GetComponent<Text>()!.Text);
        // Single fails on a second warning as well as on none, which is what holds the button to
        // saying it once.
        Assert.Single(world.LogLines, e => e.Level == LogLevel.Warning && e.ToString().Contains("'Level04_1' is not in the build order"));

        world.RunFor(3); // the one-shot spin effect is gone by now, not left behind in the scene
        Assert.Null(world.Find("CarouselHelix"));

        world.Input.PressKey(Key.LeftArrow);
        // Checked with no step after the key press: the message goes as the spin starts, not when
        // it lands.
        Assert.False(message.ActiveSelf, "a new spin clears the old message");
        Settle(world);
        Assert.Equal("Level 3", Caption(world));
        world.Input.PressKey(Key.Enter);
        world.Step(2);
        Assert.Equal("Level03_1", world.ActiveScene.Name);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The stored index is held within 0 to 8: 4 opens "Level 5", 20 comes down to 8 and -3 comes
    /// up to 0.
    /// </summary>
    [Theory]
    [InlineData(4, "Level 5")]
    [InlineData(8, "Level 9")]
    [InlineData(20, "Level 9")] // a stored level past the carousel (a later chapter's scene) shows the last tile
    [InlineData(-3, "Level 1")]
    public void The_carousel_opens_on_the_last_level_played_with_the_stored_debug_setting(int stored, string shown)
    {
        using var world = Open(stored, debug: true);
        Assert.Equal(new[] { shown }, Shown(world));
        Assert.Equal(shown, Caption(world));
        Assert.True(world.Get("Canvas/DebugToggle").GetComponent<Toggle>()!.IsOn);
        Assert.True(GameManager.instance!.debug);
        Assert.False(GameManager.instance.cinematic);
    }

    [Fact]
    public void The_side_buttons_step_one_chapter_and_stop_at_either_end()
    {
        using var world = Open();
        world.UI.Click("Canvas/PreviousButton");
        Assert.False(Carousel(world).rotating, "no chapter before the first");
        // Nine presses from index 0 make only eight moves; the ninth meets the end and must change
        // nothing.
        for (int i = 0; i < 9; i++)
        {
            world.UI.Click("Canvas/NextButton");
            Settle(world);
        }
        Assert.Equal(8, Carousel(world).currentLevel);
        Assert.Equal("Level 9", Caption(world));
        // One step back from 8 gives index 7, "Level 8". Had the ninth press pushed the index to 9
        // unseen, this would still show "Level 9".
        world.UI.Click("Canvas/PreviousButton");
        Settle(world);
        Assert.Equal("Level 8", Caption(world));
    }

    [Fact]
    public void The_debug_toggle_switches_the_game_managers_debug_display_and_remembers_it()
    {
        using var world = Open();
        Assert.False(world.Get("Canvas/DebugToggle").GetComponent<Toggle>()!.IsOn);
        world.UI.Click("Canvas/DebugToggle");
        world.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("debug"));
        Assert.True(GameManager.instance!.debug);
        world.UI.Click("Canvas/DebugToggle");
        world.Step();
        Assert.Equal(0, PlayerPrefs.GetInt("debug"));
        Assert.False(GameManager.instance!.debug);
    }
}
