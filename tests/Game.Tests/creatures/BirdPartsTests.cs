/*
 * Exercises the bird's separate parts in scenes built by BirdFixture: the flying bird's counter,
 * trail, delayed drawing and wing loop, the flap and flying sounds, the perched bird's hops, and
 * the trigger volume. Tests change an object's active state, component state or position, step the
 * world, then read component state, sound posts or the moves recorded from the event bus. The
 * fixture's camera sits at z = -30 looking along +Z, so an object at z = -5000 is behind it and
 * out of view.
 */
using Shiftwood.Game.Tests.player;
using static Shiftwood.Game.Tests.creatures.BirdFixture;

namespace Shiftwood.Game.Tests.creatures;

/// <summary>The flying and perched birds, their sounds, and the volume that sends the bird on.</summary>
public sealed class BirdPartsTests
{
    [Theory]
    [InlineData(false, new[] { 1, 2, 3 })]
    [InlineData(true, new int[0])]
    public void The_flying_bird_counts_its_showings_and_announces_them_unless_told_not_to(bool disable, int[] announced)
    {
        using var world = World();
        var fly = FlyingBird(world, disable: disable);
        var moves = RecordMoves();
        // The bird starts hidden, so each pass is a fresh showing. The counter must reach 3 in
        // both cases; the disable flag only silences the announcements.
        for (int i = 0; i < 3; i++)
        {
            fly.GameObject.SetActive(true);
            world.Step();
            fly.GameObject.SetActive(false);
        }
        Assert.Equal(3, fly.enabledCounter);
        Assert.Equal(announced, moves);
    }

    [Fact]
    public void The_flying_bird_comes_back_without_its_old_trail_and_is_drawn_a_moment_after_it_is_shown()
    {
        using var world = World();
        var fly = FlyingBird(world, active: true);
        var mesh = fly.GetComponent<MeshRenderer>()!;
        var trail = fly.trail!;
        Assert.Same(fly.Transform.Find("Trail")!.GameObject.GetComponent<TrailRenderer>(), trail);
        // Moving half a unit per frame gives the trail points to lay down, so the later count of
        // zero proves a clearing.
        for (int i = 0; i < 10; i++)
        {
            fly.Transform.Position += new Vector3(0.5f, 0, 0);
            world.Step();
        }
        Assert.True(trail.PositionCount > 1);

        fly.GameObject.SetActive(false);
        Assert.False(mesh.Enabled);
        Assert.False(fly.shadowProjector!.Enabled);
        fly.Transform.Position = new Vector3(-4, 2, 0); // the next path starts elsewhere

        fly.GameObject.SetActive(true);
        // Checked before any step: the trail must be emptied by the showing itself, or it would
        // stretch from the old place to the new one.
        Assert.Equal(0, trail.PositionCount);
        Assert.False(mesh.Enabled, "not drawn at once");
        world.Step();
        // One frame is 0.0167 s, still under the 0.03 s delay; the second brings it to 0.033 s and
        // the renderers come on.
        Assert.False(mesh.Enabled);
        world.Step();
        Assert.True(mesh.Enabled, "drawn after 0.03 s");
        Assert.True(fly.shadowProjector.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wings_beat_in_bursts_of_half_a_second_to_a_second_and_glide_in_between_unless_only_flapping(bool onlyFlap)
    {
        using var world = World();
        var fly = FlyingBird(world);
        // Set while the bird is still hidden, so the wing loop has the value from its first pass.
        fly.onlyFlap = onlyFlap;
        fly.GameObject.SetActive(true);
        var anim = fly.redBirdFlyAnimator!;
        Assert.Same(fly.GetComponent<Animator>(), anim);

        // Lengths of the runs of frames with the same "flapping" value, over 20 s.
        var runs = new List<(bool flapping, int frames)>();
        for (int i = 0; i < 1200; i++)
        {
            bool f = anim.GetBool("flapping");
            // Equal neighbours extend the last run and a change opens a new one: true, true, false
            // becomes (true, 2), (false, 1).
            if (runs.Count > 0 && runs[^1].flapping == f) runs[^1] = (f, runs[^1].frames + 1);
            else runs.Add((f, 1));
            world.Step();
        }
        if (onlyFlap)
        {
            // A single run of 1200 also means the flag was already set at the first sample, taken
            // before any step.
            Assert.Equal([(true, 1200)], runs);
            return;
        }
        // A burst and a glide last at most 1.0 + 0.8 = 1.8 s together, so 20 s holds at least 11
        // pairs, or 22 runs.
        Assert.True(runs.Count > 20, $"{runs.Count} runs in 20 s");
        // The last run is left out because the end of sampling cuts it short. The 0.02 s margin is
        // a little over one frame.
        for (int i = 0; i < runs.Count - 1; i++)
        {
            var (flapping, frames) = runs[i];
            double s = frames / 60.0;
            if (flapping) Assert.InRange(s, 0.5 - 0.02, 1.0 + 0.02);
            else Assert.InRange(s, 0.5 - 0.02, 0.8 + 0.02);
        }
    }

    [Fact]
    public void Hiding_only_the_flying_birds_component_stops_its_wings_so_showing_it_again_runs_one_loop()
    {
        using var world = World();
        var fly = FlyingBird(world, active: true);
        world.RunFor(0.2);
        fly.Enabled = false;
        fly.Enabled = true;
        fly.Enabled = false;
        fly.Enabled = true;
        // The object stays active throughout and only the component is toggled. A loop that
        // outlived its disabling would be listed beside the new one and raise the count above 1.
        Assert.Equal(1, world.DescribePending().Split('\n').Count(l => l.Contains("WingLoop")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wing_beat_sounds_only_while_its_model_is_on_screen(bool soundEventsComponent)
    {
        using var world = World();
        Action flap;
        GameObject model;
        if (soundEventsComponent)
        {
            model = Model(world, "FlyModel", Vector3.Zero);
            var events = model.AddComponent<RedBirdFlyingSoundEvents>();
            flap = events.PlayFlapSound;
        }
        else
        {
            var fly = FlyingBird(world, active: true);
            model = fly.GameObject;
            flap = fly.PlayFlapSound;
        }
        // Visibility comes from the engine's drawing pass, so frames must run after placing or
        // moving the model before the flap is tried.
        world.Step(3);
        flap();
        Assert.Equal(1, world.Posts("RedBirdFlap"));
        model.Transform.Position = new Vector3(0, 0, -5000);
        world.Step(2);
        flap();
        Assert.Equal(1, world.Posts("RedBirdFlap"));
    }

    [Fact]
    public void The_flying_loop_plays_while_the_bird_is_on_screen()
    {
        using var world = World();
        // Starting behind the camera makes the later move a real entry into view, which is what
        // should start the loop.
        var model = Model(world, "FlyModel", new Vector3(0, 0, -5000));
        model.AddComponent<RedBirdFlyingSoundEvents>();
        world.Step(2);
        Assert.Equal(0, world.Posts("RedBirdFlying"));

        model.Transform.Position = Vector3.Zero;
        world.Step(2);
        Assert.Equal(1, world.Posts("RedBirdFlying"));
        Assert.Equal(0, world.Posts("RedBirdFlyingStop"));

        model.Transform.Position = new Vector3(0, 0, -5000);
        world.Step(2);
        Assert.Equal(1, world.Posts("RedBirdFlyingStop"));
        // Leaving the view posts one stop and must not start the loop a second time.
        Assert.Equal(1, world.Posts("RedBirdFlying"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_perched_bird_hops_every_20_to_49_whole_seconds_and_chirps_when_seen(bool onScreen)
    {
        using var world = World();
        var perch = Model(world, "Perch", onScreen ? Vector3.Zero : new Vector3(0, 0, -5000));
        var anim = perch.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Perch", PerchController);
        perch.AddComponent<RedBirdStand>();

        var hops = new List<int>(); // frame numbers
        for (int frame = 1; frame <= 60 * 400; frame++)
        {
            world.Step();
            // The perch controller has no transition that uses up this trigger, so it stays set
            // until reset here; without the reset one hop would be counted on every later frame.
            if (!anim.IsTriggerSet("trigger_jump")) continue;
            hops.Add(frame);
            anim.ResetTrigger("trigger_jump");
        }
        // Integer division gives the bounds: 400 / 49 = 8 hops at the slowest and 400 / 20 = 20 at
        // the fastest.
        Assert.InRange(hops.Count, 400 / 49, 400 / 20);
        var gaps = new List<int>();
        for (int i = 0; i < hops.Count; i++)
        {
            // The first wait is measured from frame 1, later ones from the hop before.
            int frames = hops[i] - (i == 0 ? 1 : hops[i - 1]);
            double seconds = frames / 60.0;
            Assert.True(Math.Abs(seconds - Math.Round(seconds)) <= 1.5 / 60, $"gap {seconds} s is not whole");
            gaps.Add((int)Math.Round(seconds));
        }
        Assert.All(gaps, g => Assert.InRange(g, 20, 49));
        Assert.True(gaps.Distinct().Count() > 1, "the waits are drawn, not fixed");
        // Hops go on out of view; only the chirp depends on being seen.
        Assert.Equal(onScreen ? hops.Count : 0, world.Posts("RedBirdIdle"));
    }

    [Theory]
    [InlineData("Player", null, true)]
    [InlineData("Robot", null, false)]
    [InlineData("Robot", "Robot", true)]
    [InlineData("Player", "Robot", false)]
    public void The_volume_sends_the_bird_on_once_per_entry_after_its_delay(string walker, string? otherName, bool fires)
    {
        using var world = World();
        var volume = world.Create("BirdVolume");
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var trigger = volume.AddComponent<RedBirdTrigger>();
        trigger.delay = 0.5f;
        // With null the component keeps its own default name, which by the first two rows accepts
        // "Player" and refuses "Robot".
        if (otherName != null) trigger.otherName = otherName;
        var who = world.Create(walker, new Vector3(10, 0, 0));
        who.AddComponent<SphereCollider>().IsTrigger = true;
        var moves = RecordMoves();
        world.Step();

        who.Transform.Position = Vector3.Zero;
        world.RunFor(0.4);
        Assert.Empty(moves);
        world.RunFor(2.0); // staying inside sends nothing more
        // The move is sent with number 0, and one entry gives one move however long the walker
        // stays.
        Assert.Equal(fires ? [0] : [], moves);

        // The walker must leave and be seen outside for some frames before coming back, so that
        // the return counts as a new entry.
        who.Transform.Position = new Vector3(10, 0, 0);
        world.RunFor(0.2);
        who.Transform.Position = Vector3.Zero;
        world.RunFor(0.7);
        Assert.Equal(fires ? [0, 0] : [], moves);
    }
}
