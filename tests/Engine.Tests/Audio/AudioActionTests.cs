/*
 * Posts audio events and checks the model that AudioSystem keeps of what is playing: which
 * instances exist, on which object, how far they have run, and their volume, pitch and pause
 * state. Most tests get a world with the bank below from World, post through the static
 * AudioEvents, step frames where time matters and then read audio.Instances. Tests that attach a
 * backend also check what is passed on to it and that its failures do not reach the caller. The
 * bank's lengths, buses and switch entries are what the expected values are worked from, so
 * changing an entry can break tests far from it.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Audio;

/// <summary>The actions on the model of what plays, with a small bank whose lengths are easy to count in frames.</summary>
public sealed class AudioActionTests
{
    // Shot lasts 0.1 s + 0.02 s release = 0.12 s, a little over 7 frames of 1/60 s.
    private const string BankJson = """
    {
      "events": {
        "Loop":  { "bus": "effects", "pitch": 200, "duration": 0.5, "loop": true },
        "Loop2": { "bus": "effects", "pitch": 300, "duration": 0.5, "loop": true },
        "Shot":  { "bus": "effects", "pitch": 800, "duration": 0.1, "envelope": { "release": 0.02 } },
        "Amb":   { "bus": "ambience", "wave": "noise", "pitch": 500, "duration": 3, "loop": true },
        "Tune":  { "bus": "music", "notes": [ { "pitch": "C4+E4+G4", "length": 2 } ], "loop": true },
        "Tune2": { "bus": "music", "notes": [ { "pitch": "A3", "length": 2 } ], "loop": true },
        "Click": { "bus": "ui", "pitch": 1200, "duration": 1 },
        "Drip":  { "bus": "effects", "pitch": 900, "duration": 0.1, "volumeUnit": 100 },
        "Hush":  { "behaviour": "stopBuses", "buses": ["effects"] },
        "QuietLoop": { "behaviour": "stopEvents", "targets": ["Loop"] },
        "MenuPause": { "behaviour": "pauseBuses", "buses": ["effects"] },
        "LoopLevel": { "behaviour": "setVolumeOf", "targets": ["Loop", "Loop2"] },
        "ShotPitch": { "behaviour": "setPitchOf", "targets": ["Shot"] }
      }
    }
    """;

    /// <summary>
    /// Asserts that the report is empty, so a mistake in the JSON shows up here rather than as a
    /// puzzling failure in a later assert.
    /// </summary>
    private static SoundBank Bank()
    {
        var report = new ContentReport("audio/bank.json");
        using var doc = JsonDocument.Parse(BankJson);
        var bank = SoundBank.ParseEntries("bank", doc.RootElement, report);
        Assert.Empty(report.Errors);
        return bank!;
    }

    /// <summary>
    /// The caller owns the world and must dispose it, which is why the tests open with a using on
    /// it.
    /// </summary>
    private static (TestWorld world, AudioSystem audio) World()
    {
        var world = new TestWorld();
        return (world, world.UseSoundBank(Bank()));
    }

    /// <summary>
    /// Gives "Event@Object", or the bare event name for a sound with no object. Ordinal order puts
    /// '2' before '@', so "Loop2@A" comes before "Loop@B" in the expected lists.
    /// </summary>
    private static string[] Playing(AudioSystem audio) =>
        audio.Instances.Select(i => i.Event + (i.At is null ? "" : "@" + i.At.Name)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Stop_with_an_object_ends_only_its_instances_and_without_one_ends_them_all()
    {
        var (world, audio) = World();
        using var _ = world;
        var a = world.Create("A");
        var b = world.Create("B");
        AudioEvents.Post("Loop", a);
        AudioEvents.Post("Loop", b);
        AudioEvents.Post("Loop2", a);

        AudioEvents.Post("Loop", AudioAction.Stop, at: a);
        Assert.Equal(["Loop2@A", "Loop@B"], Playing(audio));

        // Puts Loop back on A so that the stop without an object has two instances to end, on A
        // and on B.
        AudioEvents.Post("Loop", a);
        AudioEvents.Post("Loop", AudioAction.Stop);
        Assert.Equal(["Loop2@A"], Playing(audio));
    }

    [Fact]
    public void Stop_all_ends_every_instance_of_the_event_even_when_an_object_is_given()
    {
        var (world, audio) = World();
        using var _ = world;
        var a = world.Create("A");
        var b = world.Create("B");
        AudioEvents.Post("Loop", a);
        AudioEvents.Post("Loop", b);
        AudioEvents.Post("Loop");
        AudioEvents.Post("Loop2", b);

        // Ends three instances: on A, on B and the one with no object.
        AudioEvents.Post("Loop", AudioAction.StopAll, at: a);

        Assert.Equal(["Loop2@B"], Playing(audio));
    }

    [Fact]
    public void A_loop_plays_once_per_object_while_one_shots_overlap()
    {
        var (world, audio) = World();
        using var _ = world;
        var a = world.Create("A");
        AudioEvents.Post("Loop", a);
        AudioEvents.Post("Loop", a);
        // No object counts as a place of its own, so this starts a second Loop beside the one on
        // A.
        AudioEvents.Post("Loop");
        AudioEvents.Post("Shot", a);
        AudioEvents.Post("Shot", a);

        Assert.Equal(["Loop", "Loop@A", "Shot@A", "Shot@A"], Playing(audio));
    }

    [Fact]
    public void One_shots_end_after_their_length_in_real_time_and_loops_go_on()
    {
        var (world, audio) = World();
        using var _ = world;
        Time.TimeScale = 0f; // a paused game still hears its sounds out
        AudioEvents.Post("Shot");
        AudioEvents.Post("Loop");

        world.Step(7); // 7/60 s = 0.117 s < 0.12 s
        Assert.True(audio.IsPlaying("Shot"));
        // The eighth frame brings 8/60 = 0.133 s, past the 0.12 s length.
        world.Step(1);
        Assert.False(audio.IsPlaying("Shot"));
        world.RunFor(5);
        Assert.True(audio.IsPlaying("Loop"));
    }

    [Fact]
    public void A_sound_posted_inside_a_frame_is_in_the_model_at_that_frames_render()
    {
        var (world, audio) = World();
        using var _ = world;
        int seenAtRender = 0;
        // Elapsed must still be 0 at render: a model that moved its clock between Update and
        // render would already show a frame of playing time, and the count would stay 0.
        world.Runtime.RenderHook = () => seenAtRender += audio.Instances.Count(i => i.Event == "Shot" && i.Elapsed == 0);
        world.Create<PostsInUpdate>("Poster");

        world.Step(1);

        Assert.Equal(1, seenAtRender);
    }

    private sealed class PostsInUpdate : Behaviour
    {
        private bool _done;
        protected internal override void Update()
        {
            // Limits the poster to one Shot, so the count at render does not depend on how many
            // frames are stepped.
            if (_done) return;
            _done = true;
            AudioEvents.Post("Shot");
        }
    }

    [Fact]
    public void Pause_holds_every_game_sound_while_ui_sounds_go_on_and_resume_lets_them_continue()
    {
        var (world, audio) = World();
        using var _ = world;
        AudioEvents.Post("Shot");
        AudioEvents.Post("Amb");
        AudioEvents.Post("Tune");
        AudioEvents.Post("Click");
        world.Step(2);

        AudioEvents.Post("Anything", AudioAction.Pause); // pause is global; unknown names only get logged
        AudioEvents.Post("Shot", AudioAction.Pause);
        AudioEvents.Post("Loop"); // started while paused: it belongs to the paused game
        world.RunFor(2);

        Assert.Equal(["Amb", "Loop", "Shot", "Tune"], audio.Instances.Where(i => i.Paused).Select(i => i.Event).Order(StringComparer.Ordinal));
        Assert.False(audio.IsPlaying("Click")); // the UI sound played out meanwhile
        var shot = audio.Instances.Single(i => i.Event == "Shot");
        // Elapsed stands still during a pause; otherwise the 2 s run would have ended this 0.12 s
        // sound.
        Assert.Equal(2 / 60.0, shot.Elapsed, 6); // the two frames before the pause

        // Two pauses were posted and one resume releases everything, so pauses are not counted up.
        // The event name plays no part here either.
        AudioEvents.Post("Shot", AudioAction.Resume);
        Assert.DoesNotContain(audio.Instances, i => i.Paused);
        // 2 frames before the pause and 7 now make 9/60 = 0.15 s, past the 0.12 s length.
        world.Step(7);
        Assert.False(audio.IsPlaying("Shot"));
    }

    [Fact]
    public void A_pause_switch_pauses_only_its_buses()
    {
        var (world, audio) = World();
        using var _ = world;
        AudioEvents.Post("Loop");
        AudioEvents.Post("Amb");

        // With a pauseBuses entry the pause is no longer global: it reaches the buses listed
        // there, so Loop on effects is held while Amb on ambience plays on.
        AudioEvents.Post("MenuPause", AudioAction.Pause);
        Assert.Equal(["Loop"], audio.Instances.Where(i => i.Paused).Select(i => i.Event));
        Assert.True(audio.IsBusPaused(AudioBus.Effects));
        Assert.False(audio.IsBusPaused(AudioBus.Ambience));

        AudioEvents.Post("MenuPause", AudioAction.Resume);
        Assert.False(audio.IsBusPaused(AudioBus.Effects));
        Assert.DoesNotContain(audio.Instances, i => i.Paused);
    }

    [Fact]
    public void Set_volume_and_pitch_change_the_events_instances_now_and_later_until_the_scene_unloads()
    {
        var (world, audio) = World();
        using var _ = world;
        world.AddScene("Next", _ => { });
        var a = world.Create("A");
        AudioEvents.Post("Loop", a);
        AudioEvents.Post("Loop2", a);

        AudioEvents.Post("Loop", AudioAction.SetVolume, 0.4f);
        // No Shot is playing yet, so the pitch is remembered for the event and given to the one
        // posted below.
        AudioEvents.Post("Shot", AudioAction.SetPitch, 0.7f);
        AudioEvents.Post("Loop");
        AudioEvents.Post("Shot");

        // Covers both the Loop already on A and the one started after the change.
        Assert.All(audio.Instances.Where(i => i.Event == "Loop"), i => Assert.Equal(0.4f, i.Volume));
        Assert.Equal(1f, audio.Instances.Single(i => i.Event == "Loop2").Volume);
        Assert.Equal(0.7f, audio.Instances.Single(i => i.Event == "Shot").Pitch);

        world.Load("Next");
        AudioEvents.Post("Shot");
        // The Shot from before the load keeps its 0.7, while the new one starts at 1: unloading
        // drops the remembered value but leaves a playing instance as it was.
        Assert.Equal([0.7f, 1f], audio.Instances.Where(i => i.Event == "Shot").Select(i => i.Pitch));
    }

    [Theory]
    [InlineData("Loop", 1.7f, 1f)]       // held to 0..1
    [InlineData("Loop", -0.3f, 0f)]
    [InlineData("Drip", 10f, 0.1f)]      // its unit is 100
    public void Set_volume_values_are_scaled_by_the_sounds_unit_and_held_to_range(string name, float value, float expected)
    {
        var (world, audio) = World();
        using var _ = world;
        AudioEvents.Post(name);
        // The value is divided by the event's volumeUnit and then held to 0..1: for Drip 10 / 100
        // = 0.1, while Loop names no unit and 1.7 becomes 1.
        AudioEvents.Post(name, AudioAction.SetVolume, value);
        Assert.Equal(expected, audio.Instances.Single().Volume, 5);
    }

    [Fact]
    public void Volume_and_pitch_switches_pass_their_value_to_their_targets()
    {
        var (world, audio) = World();
        using var _ = world;
        AudioEvents.Post("Loop");
        AudioEvents.Post("Loop2");
        AudioEvents.Post("Shot");

        // A setVolumeOf entry plays nothing itself; it hands 0.25 to both loops and leaves Shot at
        // 1. The list below is in posting order.
        AudioEvents.Post("LoopLevel", AudioAction.SetVolume, 0.25f);
        AudioEvents.Post("ShotPitch", AudioAction.SetPitch, 9f);

        Assert.Equal([0.25f, 0.25f, 1f], audio.Instances.Select(i => i.Volume));
        Assert.Equal(AudioSystem.MaxPitch, audio.Instances.Single(i => i.Event == "Shot").Pitch);
    }

    [Fact]
    public void Stop_switches_stop_when_played_stopped_or_stopped_all()
    {
        var (world, audio) = World();
        using var _ = world;
        // The three actions must act alike on a stop entry. Amb survives each turn, and posting it
        // again adds no second instance because it is a loop.
        foreach (var action in new[] { AudioAction.Play, AudioAction.Stop, AudioAction.StopAll })
        {
            AudioEvents.Post("Loop");
            AudioEvents.Post("Loop2");
            AudioEvents.Post("Amb");
            AudioEvents.Post("QuietLoop", action);
            Assert.Equal(["Amb", "Loop2"], Playing(audio));
            // Hush stops the effects bus, which by now holds only Loop2; Amb is on ambience and
            // stays.
            AudioEvents.Post("Hush", action);
            Assert.Equal(["Amb"], Playing(audio));
        }
    }

    [Fact]
    public void A_music_track_replaces_the_one_playing_and_is_not_restarted_by_a_second_post()
    {
        var (world, audio) = World();
        using var _ = world;
        AudioEvents.Post("Tune");
        world.Step(10);
        AudioEvents.Post("Tune");
        // A restart would have put Elapsed back to 0; the second post leaves the track at its ten
        // frames.
        Assert.Equal(10 / 60.0, audio.Instances.Single().Elapsed, 6);

        AudioEvents.Post("Tune2");
        Assert.Equal(["Tune2"], Playing(audio));
    }

    [Fact]
    public void Sounds_on_an_object_end_when_the_object_is_destroyed()
    {
        var (world, audio) = World();
        using var _ = world;
        var a = world.Create("A");
        AudioEvents.Post("Loop", a);
        AudioEvents.Post("Loop");
        EngineObject.Destroy(a);
        // The frames let the destruction take effect before the instances are read.
        world.Step(2);

        Assert.Equal(["Loop"], Playing(audio));
        AudioEvents.Post("Loop", a); // posting on a gone object plays nothing
        Assert.Equal(["Loop"], Playing(audio));
    }

    [Fact]
    public void Listener_volume_is_held_to_range_and_the_listener_pause_holds_every_sound()
    {
        var (world, audio) = World();
        using var _ = world;
        AudioListener.Volume = 1.5f;
        Assert.Equal(1f, audio.ListenerVolume);
        AudioListener.Volume = -1f;
        Assert.Equal(0f, AudioListener.Volume);
        // NaN has no nearest value in 0..1, so it is refused instead of being held to the range
        // like the others.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioListener.Volume = float.NaN);

        AudioEvents.Post("Click");
        // Unlike the Pause action, this also holds the ui bus: Click lasts 1 s and is still there
        // after 3 s, then plays out once released.
        AudioListener.Pause = true;
        world.RunFor(3);
        Assert.True(audio.IsPlaying("Click"));
        AudioListener.Pause = false;
        world.RunFor(1.1);
        Assert.False(audio.IsPlaying("Click"));
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_never_throw_and_backends_still_hear_them()
    {
        var (world, audio) = World();
        using var _ = world;
        var backend = new RecordingAudioBackend();
        audio.Backend = backend;

        AudioEvents.Post("Lop");
        AudioEvents.Post("Lop", AudioAction.Stop);
        AudioEvents.Post("Lop", AudioAction.SetVolume, 0.5f);

        // Three posts with different actions give one log line, while the backend below receives
        // all three.
        Assert.Single(world.LogLines, l => l.Message == "unknown audio event 'Lop' (did you mean 'Loop'?)");
        Assert.Equal(3, backend.Posts.Count);
        Assert.Empty(audio.Instances);
    }

    [Fact]
    public void Without_a_bank_posts_are_recorded_and_only_names_outside_the_games_list_are_logged()
    {
        using var world = new TestWorld();
        var backend = new RecordingAudioBackend();
        world.Audio.Backend = backend;
        var hero = world.Create("Player");
        world.Step(3);

        AudioEvents.Post("TileDrag", hero);
        AudioEvents.Post("SetDragParticleVolume", AudioAction.SetVolume, 0.5f);
        AudioEvents.Post("TileDrag", AudioAction.Stop);
        // One letter off a name in the game's own list. It is logged with a hint and still reaches
        // the backend, while the three listed names stay out of the log.
        AudioEvents.Post("TileDrug");

        Assert.Equal(["Play TileDrag @Player", "SetVolume SetDragParticleVolume 0.5", "Stop TileDrag", "Play TileDrug"], backend.Lines());
        Assert.Equal(world.Audio.Recorded, backend.Posts);
        // The posts were made after three steps, so they carry the time 3/60 s.
        Assert.All(backend.Posts, p => Assert.Equal(3 / 60.0, p.Time, 6));
        Assert.Equal(["unknown audio event 'TileDrug' (did you mean 'TileDrag'?)"],
            world.LogLines.Where(l => l.Category == "engine.audio").Select(l => l.Message));
        Assert.Empty(world.Audio.Instances);
    }

    [Fact]
    public void A_backend_that_throws_is_logged_and_the_model_still_follows()
    {
        var (world, audio) = World();
        using var _ = world;
        // Handle throws on the Loop post below. The exception must end up in the log with the
        // event and the exception type, and the instance must start all the same.
        audio.Backend = new ThrowingBackend();

        AudioEvents.Post("Loop");

        Assert.True(audio.IsPlaying("Loop"));
        Assert.True(world.LoggedContaining("audio backend Loop: InvalidOperationException"));
    }

    private sealed class ThrowingBackend : IAudioBackend
    {
        public void Handle(in AudioPost post) => throw new InvalidOperationException("device lost");
    }

    [Fact]
    public void Past_the_limit_the_oldest_one_shot_makes_room_and_loops_stay()
    {
        var (world, audio) = World();
        using var _ = world;
        AudioEvents.Post("Loop");
        // With Loop this makes one sound more than MaxInstances allows, so exactly one has to give
        // way.
        for (int i = 0; i < AudioSystem.MaxInstances; i++) AudioEvents.Post("Shot");

        Assert.Equal(AudioSystem.MaxInstances, audio.Instances.Count);
        Assert.True(audio.IsPlaying("Loop"));
        // Loop is #1 and the shots #2..#129: the first shot made room for the last.
        Assert.Equal([1L, 3L], audio.Instances.Take(2).Select(i => i.Id));
        Assert.Single(world.LogLines, l => l.Message.StartsWith("more than 128 sounds at once", StringComparison.Ordinal));
    }

    [Fact]
    public void Posting_a_volume_change_every_frame_allocates_nothing_once_recording_is_off()
    {
        var (world, audio) = World();
        using var _ = world;
        audio.Record = false; // as the game runs
        var dust = world.Create("particlesDrag");
        AudioEvents.Post("Loop", dust);
        // Warms up the path first, so that one-time allocations are made before the measuring
        // starts.
        for (int i = 0; i < 100; i++) AudioEvents.Post("LoopLevel", AudioAction.SetVolume, 0.5f);
        world.Step(10);

        // Counts only what this thread allocates, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // i % 8 is taken first, so the volume cycles through 0.2, 0.3 up to 0.9 and differs
            // from one post to the next.
            AudioEvents.Post("LoopLevel", AudioAction.SetVolume, 0.2f + i % 8 / 10f);
            AudioEvents.Post("Loop", dust); // already playing there: no second instance
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The allowance is under one byte per post: even one small object for each of the 2000
        // posts would go far past it.
        Assert.True(allocated < 1000, $"{allocated} bytes for 2000 posts");
        Assert.Single(audio.Instances);
    }
}
