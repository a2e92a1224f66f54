/*
 * Plays the prologue from its locked opening to the loading of the first level and checks the
 * order and timing on the way. Prologue builds the scene and runs one frame, so each test begins
 * inside the opening, and those about taps first wait 3.2 s for the lock to go. The ending depends
 * on two conditions, the tap on "EndLevel" and the hero's presence in "EndWaypoint", which the
 * tests combine in different orders. The last test follows one ending on a running clock, where
 * each wait adds to the ones before.
 */
using Shiftwood.Game.Tests.levels.controllers;
using Shiftwood.Game.Tests.persistence;
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.levels.scripts;

public sealed class PrologueTests : SaveTestBase
{
    /// <summary>
    /// Lies 40 units ahead of the hero's start, so she is not there by chance; tests report her
    /// arrival with Enter and check her walk with Heading.
    /// </summary>
    private static readonly Vector3 EndAt = new(0, 0, 20);

    /// <summary>
    /// The prologue: the hero on a floor, "EndWaypoint" ahead of her, "EndLevel" and "navmeshBig" to
    /// tap, three clouds under "Clouds", the hovering princess with her two particle systems, a
    /// title at alpha 0, and the hint, fade particles and first level's scene.
    /// </summary>
    private static TestWorld Prologue()
    {
        var world = NewWorld();
        // An empty scene under the first level's name gives the ending something to load; the last
        // test looks only at the active scene's name.
        world.AddScene(Level0Controller.FirstLevelScene, _ => { });
        LevelFixture.Open(world, typeof(Level0Controller), "Level00", (s, c) =>
        {
            var l = (Level0Controller)c;
            ScriptScene.InputManager(s);
            var hero = ScriptScene.Hero(s, new Vector3(0, 0, -20));
            var shadow = s.CreateGameObject("Shadow");
            shadow.Transform.SetParent(hero.Transform, false);
            hero.GetComponent<Player>()!.shadowSprite = shadow.AddComponent<SpriteRenderer>();
            l.endWaypoint = LevelFixture.Marker(s, "EndWaypoint", EndAt);
            ScriptScene.Tappable(s, "EndLevel", -6);
            ScriptScene.Tappable(s, "navmeshBig", 0);
            ScriptScene.Tappable(s, "Elsewhere", 6);
            var clouds = s.CreateGameObject("Clouds");
            // Places the clouds at x 0, 10 and 20, at height 5. SetParent with true keeps these
            // world positions, from which the last test measures the sinking.
            for (int i = 0; i < 3; i++) LevelFixture.Marker(s, "Cloud" + i, new Vector3(i * 10, 5, 40)).Transform.SetParent(clouds.Transform, true);
            l.princeza = LevelFixture.Marker(s, "Princeza", new Vector3(0, 10, 40));
            l.princeza1 = s.CreateGameObject("Sparkles1").AddComponent<ParticleSystem>();
            l.princeza2 = s.CreateGameObject("Sparkles2").AddComponent<ParticleSystem>();
            var canvas = s.CreateGameObject("TitleCanvas");
            canvas.AddComponent<Canvas>();
            var title = s.CreateGameObject("Title");
            title.Transform.SetParent(canvas.Transform);
            title.AddComponent<RectTransform>();
            l.title = title.AddComponent<Text>();
            // Starts transparent, so the alpha of 1 read late in the ending shows that the title
            // has faded in.
            l.title.Color = Color.White.WithAlpha(0f);
            l.fadeParticles = ScriptScene.Object(s, "FadeParticles");
            l.tutorialParticle = ScriptScene.Object(s, "TutorialParticle");
        });
        world.Step();
        return world;
    }

    private static Level0Controller Controller(TestWorld w) => w.Controller<Level0Controller>();

    [Fact]
    public void The_opening_holds_three_seconds_then_the_hint_shows_unless_the_player_walked()
    {
        using var world = Prologue();
        float hoverFrom = world.Get("Princeza").Transform.Position.Y;
        Assert.True(LevelFixture.Locked);
        world.Tap("navmeshBig");
        Assert.False(world.Logged("KLIK"), "a tap in the opening does not count");

        // The lock still holds at 2.9 s and is gone at 3.1 s. The hint is absent at 4.4 s and
        // shown at 4.6 s, so it follows the release by about a second and a half.
        world.RunFor(2.9);
        Assert.True(LevelFixture.Locked);
        Assert.Equal(hoverFrom + 4f, world.Get("Princeza").Transform.Position.Y, 0.1f);
        world.RunFor(0.2);
        Assert.False(LevelFixture.Locked);
        world.RunFor(1.3);
        Assert.False(ScriptScene.Active("TutorialParticle"));
        world.RunFor(0.2);
        Assert.True(ScriptScene.Active("TutorialParticle"));
        // The tolerance is as large as the offset, so any height from 0 to 2.4 above the start
        // passes; that is enough to show she has come down from 4.
        Assert.Equal(hoverFrom + 1.2f, world.Get("Princeza").Transform.Position.Y, 1.2f); // on its way back down

        world.Tap("navmeshBig");
        Assert.True(world.Logged("KLIK"));
        Assert.True(Controller(world).walked);
        Assert.False(ScriptScene.Active("TutorialParticle"));
    }

    [Fact]
    public void A_walk_before_the_hint_time_keeps_the_hint_away()
    {
        using var world = Prologue();
        world.RunFor(3.2);
        world.Tap("navmeshBig");
        // Runs to 6.2 s, well past the 4.6 s by which the hint shows when nobody walks.
        world.RunFor(3);
        Assert.False(ScriptScene.Active("TutorialParticle"));
    }

    /// <summary>
    /// Each row gives the steps and whether the ending starts. Tap and arrival may come in either
    /// order, but an exit before the tap cancels the arrival, so the last row ends like a tap
    /// alone.
    /// </summary>
    public static TheoryData<string[], bool> EndingOrders => new()
    {
        { ["enter", "tap"], true },
        { ["tap"], false },
        { ["tap", "enter"], true },
        { ["enter", "exit", "tap"], false },
    };

    [Theory]
    [MemberData(nameof(EndingOrders))]
    public void The_ending_needs_both_the_tap_on_EndLevel_and_the_hero_in_EndWaypoint(string[] steps, bool ends)
    {
        using var world = Prologue();
        var cinematics = new HeroScene.Cinematics();
        world.RunFor(3.2);
        foreach (var step in steps)
        {
            switch (step)
            {
                case "enter": world.Enter("EndWaypoint"); break;
                case "exit": EventManager.FireExitWaypointEvent("EndWaypoint"); break;
                case "tap":
                    world.Tap("EndLevel");
                    Assert.True(Controller(world).clicked);
                    Assert.Contains("start:False", cinematics.Seen);
                    break;
            }
        }
        Assert.Equal(ends, world.HeroAnim().IsTriggerSet("trigger_lookUp"));
        // When the hero is not in the waypoint, the tap still takes the lock and walks her there,
        // so the ending can follow once she arrives.
        if (!ends)
        {
            Assert.True(LevelFixture.Locked);
            world.RunFor(0.3);
            Assert.True(world.Heading(EndAt), "she is sent to the end waypoint");
        }
    }

    [Fact]
    public void A_tap_elsewhere_or_through_the_menu_does_nothing()
    {
        using var world = Prologue();
        world.RunFor(3.2);
        world.Tap("Elsewhere");
        // Opened only after the first tap, so "Elsewhere" is ignored for its name while the next
        // two, which would otherwise count, are ignored because of the menu.
        GameManager.menuOpen = true;
        world.Tap("EndLevel");
        world.Tap("navmeshBig");
        Assert.False(Controller(world).clicked);
        Assert.False(world.Logged("KLIK"));
        Assert.False(LevelFixture.Locked);
    }

    [Fact]
    public void The_ending_plays_its_steps_in_order_and_loads_the_first_level_once()
    {
        using var world = Prologue();
        // Created before the opening ends, so the count at the bottom covers the whole run; a
        // repeated "end:False" would fail it.
        var cinematics = new HeroScene.Cinematics();
        var hero = world.HeroAnim();
        world.RunFor(3.2);
        world.Enter("EndWaypoint");
        world.Tap("EndLevel");

        Assert.True(hero.IsTriggerSet("trigger_lookUp"));
        Assert.False(world.Get("Sparkles1").GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.False(world.Get("Sparkles2").GetComponent<ParticleSystem>()!.IsEmitting);
        world.Enter("EndWaypoint"); // a second arrival does not start a second ending
        world.RunFor(0.65);
        Assert.Equal(5f, world.Get("Cloud0").Transform.Position.Y, 0.01f);
        Assert.False(hero.IsTriggerSet("trigger_fallWeb"));

        world.RunFor(0.15); // 0.8 s: the clouds sink, the shadow fades, she falls
        Assert.True(hero.IsTriggerSet("trigger_fallWeb"));
        world.RunFor(0.3); // 1.1 s: every cloud has begun to sink, none has arrived
        // The bounds leave out both ends of the path from 5 down to -20: each cloud must have left
        // its start and not yet have arrived. By 2.1 s they are at -20.
        for (int i = 0; i < 3; i++) Assert.InRange(world.Get("Cloud" + i).Transform.Position.Y, -19.9f, 4.99f);
        world.RunFor(1.0);
        for (int i = 0; i < 3; i++) Assert.Equal(-20f, world.Get("Cloud" + i).Transform.Position.Y, 0.01f);
        Assert.Equal(0f, world.Get("Player/Shadow").GetComponent<SpriteRenderer>()!.Color.A, 0.01f);
        Assert.Equal(0f, Controller(world).title!.Color.A, 0.01f); // the title waits out its delay

        world.RunFor(0.8); // 2.9 s
        Assert.True(ScriptScene.Active("FadeParticles"));
        world.RunFor(2); // 4.9 s
        Assert.Equal(1f, Controller(world).title!.Color.A, 0.01f);
        var overlay = world.Get("FadeCanvas/FadeOverlay").GetComponent<Image>()!;
        world.RunFor(1.8); // 6.7 s: the fade has not begun
        // Before the fade, an inactive overlay and a transparent one look the same to the player,
        // so either passes.
        Assert.True(!overlay.GameObject.ActiveSelf || overlay.Color.A < 0.01f);
        world.RunFor(3.2); // 9.9 s: faded out, not loaded yet
        Assert.Equal(1f, overlay.Color.A, 0.01f);
        Assert.Equal("Level00", world.ActiveScene.Name);
        // GetInt gives 0 for a key that was not stored, so the flag is still unset with the screen
        // fully faded. It and the scene change both come within the next second.
        Assert.Equal(0, PlayerPrefs.GetInt("firstTime"));

        world.RunFor(1.0);
        Assert.Equal(Level0Controller.FirstLevelScene, world.ActiveScene.Name);
        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        Assert.False(LevelFixture.Locked);
        Assert.Single(cinematics.Seen, e => e == "end:False");
    }
}
