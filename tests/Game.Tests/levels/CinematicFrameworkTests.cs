/*
 * Checks the pieces that cutscenes are built from: the input lock, camera cues, helpers that act
 * when a timeline enables their object, and the letterbox bars. Starts and ends travel as
 * EventManager events; GameManager turns them into its cinematic flag, and hints and letterbox
 * react to the same events. Most tests take their world from World(), which steps once so that the
 * components are ready before an event is fired. The timeline helpers do their work on being
 * enabled, so their objects are kept inactive until they have been set up.
 */
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.levels;

public sealed class CinematicFrameworkTests
{
    /// <summary>
    /// The single state has no transitions, so a trigger that was set stays set until a test resets
    /// it. That is what makes IsTriggerSet usable as proof of a cue.
    /// </summary>
    private const string CamController =
        """{ "defaultState": "rest", "parameters": [ { "name": "triggerCam", "type": "trigger" } ], "states": [ { "name": "rest", "length": 1 } ] }""";

    /// <summary>A world with the game manager and a main camera whose animator takes "triggerCam".</summary>
    private static (TestWorld world, Animator cam) World()
    {
        var world = new TestWorld();
        world.Create("GameManager").AddComponent<GameManager>();
        var cam = world.Create("Main Camera", new Vector3(0, 10, -20));
        // The tag is what marks this camera as the main one, so it must be in place before other
        // components look for it.
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var anim = cam.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Cam", CamController);
        world.Step();
        return (world, anim);
    }

    /// <summary>
    /// Needs a world with a GameManager that has already woken, as World() provides; without an
    /// instance this throws.
    /// </summary>
    private static bool Locked => GameManager.instance!.cinematic;

    /// <summary>
    /// The child is switched off before the caller adds a component, so the component's enable step
    /// does not run until a timeline or a test switches the object on.
    /// </summary>
    private static GameObject Child(TestWorld world, GameObject parent, string name)
    {
        var go = world.Create(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void A_timeline_locks_input_while_its_marker_is_on_cues_the_camera_and_the_marker_works_once()
    {
        var (world, cam) = World();
        // A deconstruction cannot declare a using variable, so a second name takes over disposing
        // the world at the end of the test.
        using var _ = world;
        var cutscene = world.Create("Cutscene");
        Child(world, cutscene, "Marker").AddComponent<CinematicOnTimeline>();
        Child(world, cutscene, "Cue").AddComponent<TimelineTriggerCamByEnable>();
        var director = cutscene.AddComponent<PlayableDirector>();
        // Without this the step below could already start the timeline, before the test plays it.
        director.PlayOnAwake = false;
        // The marker is on from 0 to 1.8 seconds and the cue from 1 to 1.1. The checks fall at
        // about 0.2 (locked, no cue yet), 1.1 (camera cued) and 2.1 (marker off, lock released).
        director.Timeline = TimelineAsset.FromJson("Cut", """
            { "duration": 2, "wrap": "none", "tracks": [
                { "type": "activation", "path": "Marker", "active": [ [0, 1.8] ] },
                { "type": "activation", "path": "Cue", "active": [ [1, 1.1] ] } ] }
            """);
        var cin = new player.HeroScene.Cinematics();
        world.Step();

        director.Play();
        world.RunFor(0.2);
        Assert.True(Locked);
        Assert.True(world.Logged("CIN START"));
        Assert.Equal(new[] { "start:True" }, cin.Seen);
        Assert.False(cam.IsTriggerSet("triggerCam"));
        world.RunFor(0.9);
        Assert.True(cam.IsTriggerSet("triggerCam"), "the cue object cued the camera");
        world.RunFor(1.0);
        Assert.False(Locked);
        Assert.Equal(new[] { "start:True", "end:True" }, cin.Seen);
        Assert.Null(world.Find("Cutscene/Marker"));

        // Stopping first makes the second run begin at zero, so the marker's stretch is passed
        // again, though the marker itself is gone by now.
        director.Stop();
        director.Play();
        world.RunFor(0.5);
        Assert.False(Locked, "a spent marker sends nothing");
        Assert.Equal(2, cin.Seen.Count);
    }

    /// <summary>
    /// Two starts and one end leave the lock open. A counter would still hold one cinematic here,
    /// so code that overlaps cutscenes cannot rely on the lock lasting until the last of them ends.
    /// </summary>
    [Fact]
    public void The_lock_is_one_flag_so_the_first_end_releases_overlapping_cinematics()
    {
        var (world, _) = World();
        using var __ = world;
        EventManager.FireCinematicStartEvent(false);
        EventManager.FireCinematicStartEvent(true);
        EventManager.FireCinematicEndEvent(false);
        Assert.False(Locked);
        Assert.True(world.Logged("CIN END"));
    }

    [Fact]
    public void The_camera_trigger_cues_the_camera_after_its_delay_on_every_entry_of_the_hero()
    {
        var (world, cam) = World();
        using var _ = world;
        var volume = world.Create("CamVolume");
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        volume.AddComponent<CameraTrigger>().delay = 0.5f;
        // The hero begins 10 units away, well outside the box of size 2 around the origin, so
        // entering happens only when the test moves her.
        var hero = world.Create("Hero", new Vector3(10, 0, 0));
        hero.Tag = "Player";
        var capsule = hero.AddComponent<SphereCollider>();
        capsule.IsTrigger = true;
        var other = world.Create("Other", new Vector3(10, 0, 0));
        other.AddComponent<SphereCollider>().IsTrigger = true;
        world.Step();

        other.Transform.Position = Vector3.Zero; // not the hero
        // Longer than the delay of 0.5, so a cue wrongly started by the other object would have
        // arrived by now.
        world.RunFor(0.7);
        Assert.False(cam.IsTriggerSet("triggerCam"));

        // The delay is bracketed: 0.3 seconds after entering there is no cue, and at 0.6 there is.
        // The trigger is reset by hand, otherwise the second entry would see the first one's cue,
        // and the pause after moving away lets the exit register.
        for (int entry = 0; entry < 2; entry++)
        {
            hero.Transform.Position = Vector3.Zero;
            world.RunFor(0.3);
            Assert.False(cam.IsTriggerSet("triggerCam"), "not before the delay");
            world.RunFor(0.3);
            Assert.True(cam.IsTriggerSet("triggerCam"));
            cam.ResetTrigger("triggerCam");
            hero.Transform.Position = new Vector3(10, 0, 0);
            world.RunFor(0.2);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_an_object_by_timeline_puts_it_on_the_cue_and_detaches_it_unless_told_not_to(bool unparent)
    {
        var (world, _) = World();
        using var __ = world;
        var carrier = world.Create("Carrier", new Vector3(5, 0, 5));
        var thing = world.Create("Thing");
        thing.Transform.SetParent(carrier.Transform, false);
        var cue = world.Create("Cue", new Vector3(-3, 1, 7));
        cue.SetActive(false);
        var move = cue.AddComponent<TimelineMoveObject>();
        // Both fields are filled while the cue is still inactive, because the move happens during
        // SetActive(true) and reads them then.
        move.objetToMove = thing;
        move.unparent = unparent;

        cue.SetActive(true);
        Assert.Equal(new Vector3(-3, 1, 7), thing.Transform.Position);
        // The world position is the cue's in both cases; only the parent differs.
        Assert.Equal(unparent ? null : carrier.Transform, thing.Transform.Parent);
    }

    [Fact]
    public void Unparenting_by_timeline_hands_the_hero_back_to_her_agent()
    {
        using var world = player.HeroScene.Open();
        var hero = world.Hero();
        var raft = world.Create("Raft", hero.Transform.Position);
        // Keeping the world position leaves the hero where she stood, so only her parent changes.
        hero.Transform.SetParent(raft.Transform, true);
        hero.agentOverride = true;
        var cue = world.Create("Cue");
        cue.SetActive(false);
        cue.AddComponent<TimelineUnparent>().objetToUnparent = hero.GameObject;

        cue.SetActive(true);
        Assert.False(hero.agentOverride);
        Assert.Null(hero.Transform.Parent);
        // The override is cleared and the parent removed at once, but the agent is only checked
        // after a step, when the hero has had a frame to act on it.
        world.Step();
        Assert.True(hero.agent!.Enabled);
    }

    [Fact]
    public void A_pause_marker_freezes_its_parents_timeline_until_a_script_sets_the_speed_back()
    {
        var (world, _) = World();
        using var __ = world;
        var cutscene = world.Create("Cutscene");
        var director = cutscene.AddComponent<PlayableDirector>();
        director.Timeline = TimelineAsset.FromJson("Long", """{ "duration": 10, "wrap": "none", "tracks": [] }""");
        director.Play();
        var pause = world.Create("Pause");
        // The marker is placed under the director before its component is added, since it is the
        // parent's timeline that it has to stop.
        pause.Transform.SetParent(cutscene.Transform, false);
        pause.AddComponent<PauseTimeline>();
        world.RunFor(1.0);
        Assert.Equal(0.0, director.RootSpeed);
        double at = director.Time;
        world.RunFor(1.0);
        // Equality is exact on purpose: a paused timeline may not creep forward at all. The length
        // of 10 seconds rules out that it simply reached its end.
        Assert.Equal(at, director.Time);
        director.SetSpeed(1);
        world.RunFor(1.0);
        // One second at normal speed should add about 1.0; the limit of 0.9 leaves room for frame
        // rounding.
        Assert.True(director.Time > at + 0.9, $"time {director.Time}, frozen at {at}");
    }

    [Fact]
    public void A_hint_hides_itself_at_the_first_cinematic_only()
    {
        var (world, _) = World();
        using var __ = world;
        var hint = world.Create("Hint");
        hint.AddComponent<DisableByCinematicStart>();
        world.Step();
        EventManager.FireCinematicStartEvent(false);
        Assert.False(hint.ActiveSelf);
        // Shown again by hand, the hint must survive the next start, which proves that it reacts
        // once and not at every cinematic.
        hint.SetActive(true);
        EventManager.FireCinematicStartEvent(false);
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void The_letterbox_shows_bars_only_for_cinematics_that_ask_and_any_end_takes_them_away()
    {
        var (world, _) = World();
        using var __ = world;
        var box = world.Create("Letterbox").AddComponent<Letterbox>();
        world.Step();

        EventManager.FireCinematicStartEvent(false);
        world.RunFor(0.6);
        Assert.Equal(0f, box.Shown);
        // The pattern accepts both a bar that was never created and one that exists but is hidden.
        Assert.False(world.Find("Main Camera/LetterboxTop") is { ActiveSelf: true }, "no bars for a gameplay interruption");

        EventManager.FireCinematicStartEvent(true);
        world.RunFor(0.6);
        Assert.Equal(1f, box.Shown);
        var cam = Camera.Main!;
        var top = world.Get("Main Camera/LetterboxTop");
        var bottom = world.Get("Main Camera/LetterboxBottom");
        Assert.True(top.ActiveSelf && bottom.ActiveSelf);
        // The bars cover the top and bottom bands of the view.
        var topEdge = cam.WorldToViewportPoint(top.Transform.Position - cam.Transform.Up * top.Transform.LocalScale.Y * 0.5f);
        var bottomEdge = cam.WorldToViewportPoint(bottom.Transform.Position + cam.Transform.Up * bottom.Transform.LocalScale.Y * 0.5f);
        Assert.Equal(1f - Letterbox.BarFraction, topEdge.Y, 2);
        Assert.Equal(Letterbox.BarFraction, bottomEdge.Y, 2);

        // The end carries false although the bars came with true, so the flag of an end does not
        // decide whether they go.
        EventManager.FireCinematicEndEvent(false);
        world.RunFor(0.6);
        Assert.Equal(0f, box.Shown);
        Assert.False(top.ActiveSelf);
    }
}
