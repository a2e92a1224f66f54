/*
 * Taps objects in the hero scene through a simulated world and checks what the tap code sets off.
 * A test opens HeroScene, taps an object or a screen point, steps the world, and then reads the
 * posts counted by name, the animator states and triggers, the log and the achievement progress.
 * Where reports matter, a local game service has to be installed before the tap. Mode flags such
 * as GameManager.menuOpen and TapOnThings.inTheZone are static, so they are set once the world is
 * open and before the tap they should affect.
 */
namespace Shiftwood.Game.Tests.player;

public sealed class TapOnThingsTests
{
    /// <summary>
    /// Puts a local service, built on the world's data folder and clock, into Platform.GameService
    /// so that reports made by the game land in its Calls list. Call it before the tap whose
    /// reports are counted.
    /// </summary>
    private static LocalGameService Service(TestWorld world)
    {
        var service = new LocalGameService(world.DataDir, clock: world.Clock);
        Platform.GameService = service;
        return service;
    }

    /// <summary>
    /// Counts calls by id alone, so a repeated report of the same achievement raises the number.
    /// </summary>
    private static int Reports(LocalGameService service, string id) => service.Calls.Count(c => c.Id == id);

    /// <summary>
    /// The two flags become expected post counts. For "menu" the creature gives 0 and the plant 1;
    /// for "cinematic" it is the other way round, which shows that the two modes block different
    /// taps.
    /// </summary>
    [Theory]
    [InlineData("free", true, true)]
    [InlineData("menu", false, true)]
    [InlineData("cinematic", true, false)]
    public void A_menu_stops_the_first_tests_and_a_cinematic_all_but_the_first_three(string mode, bool creatureAnswers, bool plantAnswers)
    {
        using var world = HeroScene.Open();
        if (mode == "menu") GameManager.menuOpen = true;
        if (mode == "cinematic") EventManager.FireCinematicStartEvent(false);
        world.TapOn(world.Get("Hero/Critter"));
        world.TapOn(world.Get("Hero/Plant"));
        world.Step();
        Assert.Equal(creatureAnswers ? 1 : 0, world.Posts("CreatureClick"));
        Assert.Equal(plantAnswers ? 1 : 0, world.Posts("Biljka"));
    }

    [Fact]
    public void A_creature_tap_clicks_it_and_counts_towards_its_achievement()
    {
        using var world = HeroScene.Open();
        var service = Service(world);
        var critter = world.Get("Hero/Critter").GetComponent<Animator>()!;
        world.TapOn(critter.GameObject);
        world.Step();
        Assert.True(critter.GetCurrentAnimatorStateInfo(0).IsName("click"));
        // One tap is worth 10 points of progress and sends one report.
        Assert.Equal(10, AchievementManager.GetAchievementProgress(AchievementIds.achievement_hi_everyone));
        Assert.Equal(1, Reports(service, AchievementIds.achievement_hi_everyone));
    }

    [Fact]
    public void A_plant_tap_makes_a_standing_hero_cast_at_it()
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var plant = world.Get("Hero/Plant");
        world.TapOn(plant);
        // Read straight after the tap, with no step between, because a running animator may use up
        // the trigger.
        Assert.True(world.HeroAnimator().IsTriggerSet("trigger_castLeftStaff"));
        Assert.Equal(1, world.Posts("WizardSpell"));
        world.RunFor(0.3);
        var to = plant.Transform.Position - hero.Transform.Position;
        // Dropping the height leaves only the heading to compare. A dot product above 0.99 means
        // she faces the plant to within about 8 degrees.
        to.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), hero.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void Mushrooms_bounce_one_after_another_with_gaps_of_at_most_a_fifth_of_a_second()
    {
        using var world = HeroScene.Open();
        var group = world.Get("Hero/Mushrooms");
        // Copies the first mushroom under the same parent as numbers 3 and 4; the count of five
        // animators below confirms that the scene brought the other three.
        for (int i = 3; i < 5; i++) // five in all
        {
            var extra = EngineObject.Instantiate(world.Get("Hero/Mushrooms/Mushroom0"), group.Transform);
            extra.Name = "Mushroom" + i;
        }
        world.Step();
        var anims = group.GetComponentsInChildren<Animator>();
        Assert.Equal(5, anims.Length);
        // Null means not clicked yet. Just the first frame in the click state is kept, so a
        // mushroom that stays in it does not shift its time.
        var clickedAt = new double?[5];
        world.TapOn(group);
        // 90 frames at 60 a second make 1.5 s, enough for four gaps of 0.2 s (0.8 s) with room to
        // spare.
        for (int frame = 0; frame < 90; frame++)
        {
            for (int i = 0; i < 5; i++)
                if (clickedAt[i] == null && anims[i].GetCurrentAnimatorStateInfo(0).IsName("click")) clickedAt[i] = frame / 60.0;
            world.Step();
        }
        Assert.All(clickedAt, t => Assert.NotNull(t));
        for (int i = 1; i < 5; i++)
            Assert.InRange(clickedAt[i]!.Value - clickedAt[i - 1]!.Value, 0.0, 0.2 + 1.0 / 60);
        // Each mushroom posts its own sound, but the tap as a whole earns a single 10 points.
        Assert.Equal(5, world.Posts("Mushrooms"));
        Assert.Equal(10, AchievementManager.GetAchievementProgress(AchievementIds.achievement_mushroom_tapper));
    }

    [Fact]
    public void A_mushroom_tap_while_she_is_startled_does_nothing()
    {
        using var world = HeroScene.Open();
        world.HeroAnimator().Play("startle");
        // The step makes "startle" the current state before the tap is judged.
        world.Step();
        world.TapOn(world.Get("Hero/Mushrooms"));
        // Half a second is longer than the largest gap between bounces, so a bounce that was
        // merely delayed would show up here.
        world.RunFor(0.5);
        Assert.Equal(0, world.Posts("Mushrooms"));
        Assert.All(world.Get("Hero/Mushrooms").GetComponentsInChildren<Animator>(), a => Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle")));
    }

    [Fact]
    public void The_spider_is_greeted_for_the_achievement_only_once()
    {
        using var world = HeroScene.Open();
        var service = Service(world);
        var spider = world.Create("pauk", new Vector3(-4, 0, 36));
        spider.Layer = 13;
        var box = spider.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With a height of 1, a centre at 0.5 puts the box from the spider's feet at 0 up to 1.
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(1.5f, 1, 1.5f);
        world.Step();
        world.TapOn(spider);
        world.Step();
        Assert.True(world.HeroAnimator().GetCurrentAnimatorStateInfo(0).IsName("wave"), "she waves back");
        // Leaves time between the greetings, so the second tap is a separate one. Both taps
        // together must still give one report, with the progress at 100 after the first.
        world.RunFor(0.5);
        world.TapOn(spider);
        world.Step();
        Assert.Equal(1, Reports(service, AchievementIds.achievement_say_hi));
        Assert.Equal(100, AchievementManager.GetAchievementProgress(AchievementIds.achievement_say_hi));
    }

    [Fact]
    public void The_ground_sparkles_where_a_standing_hero_is_tapped_near_and_she_casts()
    {
        using var world = HeroScene.Open();
        var taps = world.Get("InputManager").GetComponent<TapOnThings>()!;
        var sparkle = world.Create("Sparkle");
        // The template is switched off so that the sparkle found later is a copy made by the tap.
        sparkle.SetActive(false);
        taps.grassParticle = sparkle;
        var ground = world.Create("Ground", new Vector3(0, -0.2f, 60));
        var box = ground.AddComponent<BoxCollider>();
        // The ground sits at y −0.2 and is 0.2 thick, so its top lies at −0.2 + 0.1 = −0.1. That
        // is the height used for the tapped point and for the expected sparkle.
        box.Size = new Vector3(40, 0.2f, 20);
        world.Step();
        // Projects the wanted ground point onto the screen, so that the tap there hits the ground
        // at a known place.
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(0, -0.1f, 60));
        world.Input.Tap(new Vector2(s.X, s.Y));
        world.Step();
        Assert.True(world.Logged("GROUND22222"));
        Assert.True(world.Logged("Ground"));
        // A step has run since the tap, so the animator may already have turned the trigger into
        // the state; either one proves the cast.
        Assert.True(world.HeroAnimator().IsTriggerSet("trigger_castLeftStaff") || world.HeroAnimator().GetCurrentAnimatorStateInfo(0).IsName("castLeftStaff"));
        // Copies keep a name that starts with the template's, so the template itself is left out.
        // Single also fails if the tap made two sparkles.
        var clone = world.ActiveScene.RootObjects.Single(o => o != sparkle && o.Name.StartsWith("Sparkle"));
        Assert.True(Vector3.Distance(new Vector3(0, -0.1f, 60), clone.Transform.Position) < 0.05f, $"sparkle at {clone.Transform.Position}");
        Assert.Equal(270f, Quat.ToEuler(clone.Transform.Rotation).X, 1); // −90 about x
    }
}

/// <summary>
/// Checks the tap on the king, whose outcome hangs on TapOnThings.inTheZone. The first part of the
/// blast is the same for both values; the king's trigger, his collider, the block and the sound
/// then differ.
/// </summary>
public sealed class LemeshKingBlastTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_blast_sends_the_king_away_from_inside_his_zone_else_he_pushes_her_back(bool inZone)
    {
        using var world = HeroScene.Open();
        var hero = world.Hero();
        var king = world.Create("lemeshKing", new Vector3(-2, 0, 38));
        var kingAnim = king.AddComponent<Animator>();
        // The controller has one state and no transitions, so a trigger that was fired stays set
        // and can still be read half a second later.
        kingAnim.RuntimeAnimatorController = AnimatorController.FromJson("King",
            """{ "defaultState": "idle", "parameters": [ { "name": "trigger_goAway", "type": "trigger" }, { "name": "trigger_push", "type": "trigger" } ], "states": [ { "name": "idle", "length": 1 } ] }""");
        var box = king.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(2, 2, 2);
        var block = world.Create("LemeshBlock");
        TapOnThings.inTheZone = inZone;
        world.Step();

        world.TapOn(king);
        // The override is set by the tap itself, before any step.
        Assert.True(hero.chanellOverride);
        Assert.Equal(1, world.Posts("PlayerFight"));
        // By now the channelling has ended and the king has reacted, while the override is still
        // on.
        world.RunFor(0.5);
        Assert.False(world.HeroAnimator().GetBool("channel"));
        Assert.True(hero.chanellOverride, "the override stays set");
        Assert.Equal(inZone, kingAnim.IsTriggerSet("trigger_goAway"));
        Assert.Equal(!inZone, kingAnim.IsTriggerSet("trigger_push"));
        // In the zone, the block is hidden, the king's collider is off and LemeshChaseAway is
        // posted once. Outside it, block and collider stay on and LemeshHitReaction is posted
        // instead.
        Assert.Equal(inZone, !block.ActiveSelf);
        Assert.Equal(inZone, !box.Enabled);
        Assert.Equal(inZone ? 1 : 0, world.Posts("LemeshChaseAway"));
        Assert.Equal(inZone ? 0 : 1, world.Posts("LemeshHitReaction"));
    }
}
