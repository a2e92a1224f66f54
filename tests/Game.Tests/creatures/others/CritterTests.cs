/*
 * Builds a small scene for each creature, sets it off by a step, a game event, activation, a
 * message or a tap, and reads the outcome from active flags, recorded animator triggers and audio
 * posts. Animators come from the fixture, whose Cues list each trigger state entered with its game
 * time. Counts run on for the life of a world, so repeated rounds expect growing totals.
 * Preferences have to be written before the rabbits are built and first stepped.
 */
using static Shiftwood.Game.Tests.creatures.others.CritterFixture;

namespace Shiftwood.Game.Tests.creatures.others;

/// <summary>Rabbits and their preference, the jumping crowd, the chirping birds, the flipping spike and the fairy's swap.</summary>
public sealed class CritterTests
{
    /// <summary>A holder tagged "Kanin" with the rabbit as its first child and the rabbit's model "kanin" below it.</summary>
    private static (GameObject holder, GameObject rabbit, GameObject model) Rabbit(TestWorld world, string name)
    {
        var holder = world.Create(name);
        holder.Tag = MenuSettings.RabbitTag;
        var rabbit = world.Create("Rabbit");
        rabbit.Transform.SetParent(holder.Transform, false);
        var model = world.Create("kanin");
        model.Transform.SetParent(rabbit.Transform, false);
        Animate(model);
        // Added last, so the rabbit and its model are already below the holder when the controller
        // starts.
        holder.AddComponent<RabbitController>();
        return (holder, rabbit, model);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Rabbits_show_only_while_the_preference_is_0_and_the_menu_switch_flips_them_later(int preference, bool shown)
    {
        using var world = World();
        // Written before either rabbit exists, so both controllers start from this value.
        PlayerPrefs.SetInt(PrefKeys.Rabbits, preference);
        var (_, rabbit, _) = Rabbit(world, "RabbitHolder");
        var (_, other, _) = Rabbit(world, "RabbitHolder2");
        world.Step();
        Assert.Equal(shown, rabbit.ActiveSelf);
        Assert.Equal(shown, other.ActiveSelf);

        // The return value is the new shown state: starting from preference 0, the call gives
        // false and both rabbits go inactive.
        Assert.Equal(!shown, MenuSettings.ToggleRabbits(null, pulse: false));
        Assert.Equal(!shown, rabbit.ActiveSelf);
        Assert.Equal(!shown, other.ActiveSelf);
    }

    [Fact]
    public void Every_move_start_makes_every_rabbit_on_the_tiles_hop()
    {
        using var world = World();
        var (_, withKanin, kaninModel) = Rabbit(world, "RabbitHolder");
        withKanin.AddComponent<Kanin>();
        var plain = world.Create("PlainRabbit");
        var plainCues = Animate(plain);
        var controller = world.Create<RabbitOnTilesController>("RabbitsOnTiles");
        // Two kinds of rabbit share the list: one whose animator is reached through Kanin on a
        // model below it, and one with the animator on itself.
        controller.rabbits = [withKanin, plain];
        world.Step();
        Assert.Same(kaninModel.GetComponent<Animator>(), withKanin.GetComponent<Kanin>()!.kaninAnimator);

        EventManager.FireTilesMoveStartEvent([], [], 1);
        // Leaves time for the first hop's 0.1 s state, so the second event is seen as an entry of
        // its own.
        world.Step(10);
        EventManager.FireTilesMoveStartEvent([], [], 2);
        world.Step(2);
        Assert.Equal(2, kaninModel.CuesOf().Count("trigger_fly"));
        Assert.Equal(2, plainCues.Count("trigger_fly"));
    }

    [Fact]
    public void The_crowd_jumps_one_by_one_within_0_4_s_each_time_it_is_switched_on()
    {
        using var world = World();
        var crowd = world.Create("Crowd");
        // Switched off before the component is added, so creatures is filled in before the crowd
        // is first shown.
        crowd.SetActive(false);
        var creatures = new GameObject[4];
        for (int i = 0; i < creatures.Length; i++)
        {
            // Not parented to the crowd, so the creatures' animators stay active while the crowd
            // is switched off.
            creatures[i] = world.Create("Creature" + i);
            Animate(creatures[i]);
        }
        crowd.AddComponent<CreatureJump>().creatures = creatures;

        for (int round = 1; round <= 2; round++)
        {
            float shown = Time.GameTime;
            crowd.SetActive(true);
            world.RunFor(0.6);
            // Posts add up over the rounds: 4 after the first, 8 after the second.
            Assert.Equal(4 * round, world.Heard("CreatureClick"));
            // Last picks this round's jump, and subtracting shown turns game time into the delay
            // since the crowd appeared.
            var times = creatures.Select(c => c.CuesOf().Seen.Last(s => s.trigger == "trigger_click").at - shown).ToArray();
            Assert.All(creatures, c => Assert.Equal(round, c.CuesOf().Count("trigger_click")));
            // The extra 0.05 s allows for the frame in which the animator enters the state.
            Assert.All(times, t => Assert.InRange(t, 0f, 0.45f));
            Assert.True(times.Distinct().Count() > 1, $"all jumped together at {times[0]}");
            crowd.SetActive(false);
            // A step with the crowd off separates the two showings.
            world.Step();
        }
        Assert.All(creatures, c => Assert.Contains(world.Audio.Recorded, p => p.Event == "CreatureClick" && p.At == c));
    }

    [Fact]
    public void Birds_chirp_the_first_time_they_come_into_view_and_every_ninth_time_after()
    {
        using var world = World();
        var birds = world.Create("Birds", new Vector3(0, 0, 200));
        // The birds need something to render, or they could not come into the camera's view.
        birds.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        birds.AddComponent<MeshRenderer>();
        birds.AddComponent<PticaCritterSound>();
        // The camera stands at z = -30 and looks towards the origin, so z = -200 is at its back.
        var behind = new Vector3(0, 0, -200);
        // No step has run yet, so the birds are first seen in the loop and its numbering starts at
        // the true first sighting.
        world.Place(birds, behind);

        var chirpedOn = new List<int>();
        for (int sighting = 1; sighting <= 20; sighting++)
        {
            int before = world.Heard("BirdsCritter");
            world.Place(birds, Vector3.Zero);
            world.Place(birds, behind);
            if (world.Heard("BirdsCritter") > before) chirpedOn.Add(sighting);
        }
        // Nine sightings apart: 1, 1 + 9 = 10, 10 + 9 = 19; the next would be 28, past the loop's
        // end.
        Assert.Equal([1, 10, 19], chirpedOn);
        // Silent sightings are counted too.
        Assert.Equal(20, birds.GetComponent<PticaCritterSound>()!.pticaCounter);
    }

    [Fact]
    public void The_spike_flips_again_and_again_at_random_8_to_13_s_apart()
    {
        using var world = World();
        var spike = world.Create("Spike");
        var cues = Animate(spike);
        spike.AddComponent<Spike>();
        world.Step();
        float start = Time.GameTime;
        world.RunFor(70);

        // The start time goes in front so that the first wait is measured as well; six entries
        // therefore mean five flips, which fit into 70 s even at 13 s each.
        var flips = cues.Seen.Where(s => s.trigger == "trigger_flip").Select(s => s.at).Prepend(start).ToArray();
        Assert.True(flips.Length >= 6, $"only {flips.Length - 1} flips in 70 s");
        var gaps = flips.Zip(flips.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 7.95f, 13.1f));
        // One gap well off a whole second, such as 9.4 s, is enough to show this.
        Assert.True(gaps.Any(g => Math.Abs(g - MathF.Round(g)) > 0.1f), "the waits are real-valued, not whole seconds");
    }

    [Fact]
    public void The_timeline_swaps_the_fairy_for_her_second_model()
    {
        using var world = World();
        var vila = world.Create("Vila");
        var vila2 = world.Create("Vila2");
        vila2.SetActive(false);
        var swap = world.Create("VilaSwap");
        var change = swap.AddComponent<ChangeVilaScript>();
        change.vila = vila;
        change.vila2 = vila2;
        world.Step();
        // The first level's timeline signals it with a number argument, which the swap does not need.
        swap.SendMessage("ChangeVila", 2);
        // No step is needed in between, as SendMessage runs the swap before it returns.
        Assert.False(vila.ActiveSelf);
        Assert.True(vila2.ActiveSelf);
        // A complaint about the argument would name the method, so the log must not mention it.
        Assert.DoesNotContain(world.LogLines, l => l.ToString().Contains("ChangeVila"));
    }
}

/// <summary>A tap on a rabbit's holder, with the rabbits shown or switched off in the settings.</summary>
public sealed class RabbitTapTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Only_a_shown_rabbit_answers_a_tap(int preference, int answers)
    {
        using var world = World();
        PlayerPrefs.SetInt(PrefKeys.Rabbits, preference);
        var hero = Hero(world);
        var holder = world.Create("Kanin", Vector3.Zero);
        holder.Tag = MenuSettings.RabbitTag;
        // The tap lands on the holder's collider, while the preference hides the rabbit below it.
        holder.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        var rabbit = world.Create("Rabbit");
        rabbit.Transform.SetParent(holder.Transform, false);
        var model = world.Create("kanin");
        model.Transform.SetParent(rabbit.Transform, false);
        var cues = Animate(model);
        holder.AddComponent<RabbitController>();
        var input = world.Create("InputManager");
        input.AddComponent<GestureRecognizer>();
        input.AddComponent<TapOnThings>();
        world.Step();

        // The holder's position is turned into a screen point through the camera that World set
        // up.
        world.Input.Tap(world.Input.ScreenPointOf(holder));
        world.Step(3);
        // Sound, call, hop and wave go together: a shown rabbit gives one of each, a hidden one
        // none.
        Assert.Equal(answers, world.Heard("RabbitCritter"));
        Assert.Equal(answers, world.Heard("PlayerCall"));
        Assert.Equal(answers, cues.Count("trigger_fly"));
        Assert.Equal(answers, hero.Transform.GetChild(0).GameObject.CuesOf().Count("trigger_wave"));
    }
}
