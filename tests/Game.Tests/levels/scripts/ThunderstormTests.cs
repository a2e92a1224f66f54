/*
 * Opens Level1_2Controller on a scene built in code and checks when and where lightning falls,
 * which trees react, when the hero is hit and how the rabbits jump. Storm saves and selects a
 * slot, builds the scene and installs a probe that copies strikes into the caller's list as they
 * appear. The tests then advance game time and compare that list with recorded audio, object
 * states and animator triggers. Triggers stay set because the animators have no transitions, so a
 * test can read them long after they were fired.
 */
using Shiftwood.Game.Tests.levels.controllers;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.scripts;

public sealed class ThunderstormTests : SaveTestBase
{
    /// <summary>
    /// The hero is built at (-30, 0, 0), so a strike landing here also shows that the level moved
    /// her to its start marker.
    /// </summary>
    private static readonly Vector3 FreshStart = new(0, 0, -10);

    /// <summary>A spawned strike as the scene saw it in the frame it appeared.</summary>
    private sealed record Strike(double At, Vector3 Position, Vector3 Euler, bool Struck);

    /// <summary>
    /// The thunderstorm stage: the hero (her animator resting in <paramref name="heroState"/>), the
    /// start markers, the guide bird, the lightning template "Munja" (inactive), a tree in view
    /// and one behind the camera under "Trees01", and two rabbits under "RabbitContainer".
    /// Every strike that appears is written to <paramref name="strikes"/>.
    /// </summary>
    private static TestWorld Storm(List<Strike> strikes, string heroState = "idle", int mid = 0, int progress = 0)
    {
        var world = NewWorld();
        // The slot has to be stored and selected before the level opens, because its mid and
        // progress values decide between a fresh start and a resume.
        Store(Slot(100, Day(1), progress: progress, mid: mid));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        LevelFixture.Open(world, typeof(Level1_2Controller), "Level01_2", (s, c) =>
        {
            var l = (Level1_2Controller)c;
            ScriptScene.Hero(s, new Vector3(-30, 0, 0), heroState);
            LevelFixture.Marker(s, Level1_2Controller.FreshStartObject, FreshStart);
            LevelFixture.Marker(s, Level1_2Controller.SaveWaypoint, new Vector3(20, 0, 0));
            var bird = s.CreateGameObject("RedBird");
            var birdAnim = ScriptScene.Anim(bird, "perched", "trigger_fly", "trigger_circle", "b:bool_save");
            var redBird = bird.AddComponent<RedBird>();
            redBird.redBirdControllerAnimator = birdAnim;
            // Neither outcome the perch test expects (1 or 2) equals 5, so its check proves that
            // the level set the counter.
            redBird.redBirdCounter = 5;
            l.redBird = redBird;
            var munja = ScriptScene.Object(s, "Munja");
            ScriptScene.Anim(munja, "rest", "strike");
            l.munja = munja;
            var trees = s.CreateGameObject(Level1_2Controller.TreesObject);
            // The camera stands at z = -30 and looks along +Z, so this tree is 50 units ahead of
            // it and the next one 70 units behind it.
            Tree(s, trees, "TreeSeen", new Vector3(0, 30, 20));
            Tree(s, trees, "TreeBehind", new Vector3(0, 30, -100));
            var rabbits = s.CreateGameObject(Level1_2Controller.RabbitsObject);
            for (int i = 0; i < 2; i++)
            {
                var rabbit = LevelFixture.Marker(s, "Rabbit" + i, new Vector3(i * 5, 0, 30));
                rabbit.Transform.SetParent(rabbits.Transform, true);
                ScriptScene.Anim(rabbit, "sit", "trigger_fly");
            }
        });
        // HashSet.Add returns false for an object already seen, so a strike that stays visible for
        // many frames is recorded once, with the pose it had on its first frame. The inactive
        // template is passed over by the ActiveSelf check.
        var seen = new HashSet<GameObject>();
        world.Create("StrikeProbe").AddComponent<FrameProbe>().each = () =>
        {
            foreach (var go in world.ActiveScene.RootObjects)
                if (go.Name.StartsWith("Munja", StringComparison.Ordinal) && go.ActiveSelf && seen.Add(go))
                    strikes.Add(new Strike(Time.GameTime, go.Transform.Position, Quat.ToEuler(go.Transform.Rotation), go.GetComponent<Animator>()!.IsTriggerSet("strike")));
        };
        world.Step();
        return world;
    }

    /// <summary>
    /// Only the model child is moved to the given point; the node with the animator keeps its
    /// parent's place. The two trees therefore differ in where their renderer is, not in where the
    /// animated node is.
    /// </summary>
    private static void Tree(Scene s, GameObject parent, string name, Vector3 at)
    {
        var tree = s.CreateGameObject(name);
        tree.Transform.SetParent(parent.Transform, false);
        ScriptScene.Anim(tree, "stand", "trigger_click");
        var model = s.CreateGameObject(name + "Model");
        model.Transform.SetParent(tree.Transform, false);
        model.Transform.Position = at;
        model.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        model.AddComponent<SkinnedMeshRenderer>();
    }

    private static bool Clicked(TestWorld w, string tree) => w.Get("Trees01/" + tree).GetComponent<Animator>()!.IsTriggerSet("trigger_click");

    /// <summary>
    /// Mid 12 resumes only together with progress 1; the same mid with progress 2 starts fresh,
    /// just like an empty save.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 2, true)]
    [InlineData(12, 2, 1, false)]
    [InlineData(0, 0, 1, false)]
    public void The_guide_bird_waits_on_its_second_perch_only_on_a_resume(int mid, int progress, int counter, bool saveBool)
    {
        var strikes = new List<Strike>();
        using var world = Storm(strikes, mid: mid, progress: progress);
        var bird = world.Get("RedBird").GetComponent<RedBird>()!;
        Assert.Equal(counter, bird.redBirdCounter);
        Assert.Equal(saveBool, bird.redBirdControllerAnimator!.GetBool("bool_save"));
        Assert.Equal(1, world.Posts("AmbientRain"));
    }

    [Fact]
    public void Ambient_lightning_strikes_ahead_of_the_hero_every_twelve_to_fifteen_seconds_and_falls_silent_past_Waypoint3Trigger()
    {
        var strikes = new List<Strike>();
        // A walking hero is not struck herself, so the strikes and thunder counted here come from
        // the ambient lightning alone.
        using var world = Storm(strikes, heroState: "walk");
        var hero = world.Get("Player");
        double start = Time.GameTime;

        world.RunFor(1.05);
        Assert.False(ScriptScene.Active("Rabbit0"));
        Assert.False(ScriptScene.Active("Rabbit1"));

        world.RunUntil(() => strikes.Count > 0, 60 * 17, "the first strike");
        var first = strikes[0];
        // One second before the storm begins plus a wait of 12 to 15 s gives 13 to 16 s, widened
        // by 0.1 s at both ends.
        Assert.InRange(first.At - start, 12.9, 16.1);
        Assert.Equal(1, world.Posts("Thunder"));
        Assert.True(first.Struck);
        Assert.Equal(270f, first.Euler.X, 1);
        var offset = first.Position - hero.Transform.Position;
        Assert.Equal(0f, first.Position.Y);
        // Offsets are whole numbers, so the inclusive bounds allow 30 positions across (-15 to 14)
        // and 45 ahead (10 to 54).
        Assert.InRange(offset.X, -15f, 14f);
        Assert.InRange(offset.Z, 10f, 54f);
        Assert.Equal(MathF.Round(offset.X), offset.X, 3);
        Assert.Equal(MathF.Round(offset.Z), offset.Z, 3);

        world.RunFor(0.35);
        Assert.True(Clicked(world, "TreeSeen"), "a tree in view dances");
        Assert.False(Clicked(world, "TreeBehind"), "a tree out of view does not");

        world.RunFor(5);
        Assert.DoesNotContain(world.ActiveScene.RootObjects, o => o.Name.StartsWith("Munja") && o.ActiveSelf);

        world.Enter(Level1_2Controller.EndTrigger);
        Assert.True(world.Controller<Level1_2Controller>().end);
        // Together with the 5.35 s already run this makes 37.35 s since the first strike, enough
        // for two more waits of at most 15 s. The strikes go on while the thunder count stays at
        // 1.
        world.RunFor(32);
        Assert.True(strikes.Count >= 3, $"{strikes.Count} strikes");
        Assert.Equal(1, world.Posts("Thunder"));
    }

    [Theory]
    [InlineData("idle", false, false, true)]
    [InlineData("idle", true, false, false)]
    [InlineData("walk", false, false, false)]
    [InlineData("idle", false, true, true)]
    public void Lightning_finds_the_hero_only_while_she_idles_and_no_tile_is_dragged(string heroState, bool dragging, bool end, bool strikesHer)
    {
        var strikes = new List<Strike>();
        using var world = Storm(strikes, heroState);
        GameManager.dragingTiles = dragging;
        if (end) world.Enter(Level1_2Controller.EndTrigger);
        var at = FreshStart;

        world.RunFor(19.9);
        // Ambient strikes land at least 10 units ahead of the hero, so a strike within 0.01 of her
        // position can only be the one aimed at her. It is due between 19.9 and 28.1 s.
        Assert.DoesNotContain(strikes, s => Vector3.Distance(s.Position, at) < 0.01f);
        Assert.Equal(0, world.Posts("ThunderStrong"));
        world.RunFor(8.2);

        var atHero = strikes.Where(s => Vector3.Distance(s.Position, at) < 0.01f).ToList();
        Assert.Equal(strikesHer ? 1 : 0, atHero.Count);
        // Past the end trigger she is still struck and startled, but without the sound.
        Assert.Equal(strikesHer && !end ? 1 : 0, world.Posts("ThunderStrong"));
        Assert.Equal(strikesHer, world.HeroAnim().IsTriggerSet("trigger_startle"));
        if (strikesHer) Assert.True(atHero[0].Struck);
    }

    [Fact]
    public void Rabbits_jump_up_four_and_a_half_to_eight_units_and_hide_again_on_the_ground()
    {
        var strikes = new List<Strike>();
        using var world = Storm(strikes, heroState: "walk");
        var rabbit = world.Get("RabbitContainer/Rabbit0");
        var jumps = new List<(int frames, float peak, float landed, bool flew)>();
        int frames = 0;
        float peak = 0f;
        bool flew = false;
        world.Create("RabbitProbe").AddComponent<FrameProbe>().each = () =>
        {
            // Frames, peak and flew build up while the rabbit is visible; the first hidden frame
            // closes the jump and clears them for the next.
            if (rabbit.ActiveSelf)
            {
                frames++;
                peak = MathF.Max(peak, rabbit.Transform.Position.Y);
                flew |= rabbit.GetComponent<Animator>()!.IsTriggerSet("trigger_fly");
            }
            else if (frames > 0)
            {
                jumps.Add((frames, peak, rabbit.Transform.Position.Y, flew));
                // No transition consumes the trigger, so without this reset a later jump would
                // count as flown even if nothing fired it.
                rabbit.GetComponent<Animator>()!.ResetTrigger("trigger_fly");
                frames = 0;
                peak = 0f;
                flew = false;
            }
        };
        world.RunFor(2);
        jumps.Clear(); // the rabbits start out visible until the storm hides them at 1 s

        world.RunFor(240);
        // The loop below would pass on an empty list, so at least one finished jump is required
        // first.
        Assert.NotEmpty(jumps);
        foreach (var j in jumps)
        {
            Assert.InRange(j.peak, 4.5f, 8.01f);
            Assert.InRange(j.frames, 66, 71); // 1.15 s
            Assert.Equal(0f, j.landed);
            Assert.True(j.flew);
        }
    }
}
