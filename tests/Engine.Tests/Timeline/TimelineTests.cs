/*
 * Runs timelines in a simulated world and checks in which frame each track acts, and how mistakes
 * in timeline JSON are reported. The playback tests build a World, whose constructor wires a
 * director, a marker child and a signal receiver and then activates the director. They step the
 * world frame by frame, changing the player's time, speed or state in between, and compare the
 * logs of the marker, the receiver and the audio system with what is expected. The last test needs
 * no world: it parses broken JSON and looks in the report for the error.
 */
using System.Text.Json;
using Shiftwood.Engine.Tests.Animation;

namespace Shiftwood.Engine.Tests.Timeline;

public sealed class TimelineTests
{
    /// <summary>Logs what its object goes through, like the cinematic marker components do.</summary>
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Each entry carries the frame number, so a comparison checks the exact frame as well as
        /// the order: on@32 means the object was enabled during frame 32.
        /// </summary>
        public readonly List<string> seen = new();
        protected internal override void OnEnable() => seen.Add("on@" + Time.FrameCount);
        protected internal override void OnDisable() => seen.Add("off@" + Time.FrameCount);
    }

    /// <summary>
    /// Owns the TestWorld, so a test must dispose it. The fields give tests direct access to the
    /// objects the timelines name in their paths.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly GameObject director;
        public readonly PlayableDirector player;
        public readonly Marker marker;
        public readonly EventRecorder receiver;

        /// <summary>
        /// The timeline and PlayOnAwake must be set before the final SetActive(true), because that
        /// activation is what starts playback. Objects a test adds afterwards, such as Camera, do
        /// not exist yet at that moment.
        /// </summary>
        public World(string timelineJson, bool playOnAwake = true)
        {
            // Built switched off, as a scene is, so activation plays it.
            director = w.Create("Intro");
            director.SetActive(false);
            var markerGo = new GameObject("CinematicOnTimeline");
            markerGo.Transform.SetParent(director.Transform);
            // Switched off in its own right, not just through its inactive parent. Otherwise
            // activating the director would enable the marker too and log an entry that no track
            // caused.
            markerGo.SetActive(false);
            marker = markerGo.AddComponent<Marker>();
            receiver = w.Create<EventRecorder>("LevelController");
            player = director.AddComponent<PlayableDirector>();
            player.PlayOnAwake = playOnAwake;
            player.Timeline = TimelineAsset.FromJson("Intro", timelineJson);
            director.SetActive(true);
        }

        /// <summary>
        /// Returns the event names in the order they were recorded, without times, so tests check
        /// when a post happened by looking at the list at a chosen frame.
        /// </summary>
        public List<string> Audio() => w.Runtime.GetSystem<AudioSystem>().Recorded.Select(p => p.Event).ToList();

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// The event times fall between frames, so a rounding error cannot shift them to a neighbouring
    /// frame. An event happens in the first frame that has reached its time: 0.51 s is 30.6 steps
    /// of 1/60 s, so it comes 31 steps after the start, in frame 32, and 2.01 s comes in frame 122.
    /// </summary>
    private const string Opening = """
        { "duration": 3, "wrap": "none",
          "tracks": [
            { "type": "activation", "path": "CinematicOnTimeline", "active": [ [0.51, 2.01] ] },
            { "type": "audio", "posts": [ { "time": 0.26, "event": "CinematicMusic" }, { "time": 2.51, "event": "CinematicEnd" } ] },
            { "type": "signals", "path": "LevelController", "signals": [ { "time": 1.01, "method": "Ping" },
                { "time": 1.51, "method": "WithString", "argument": { "type": "string", "value": "intro" } } ] },
            { "type": "animator", "path": "/Camera", "cues": [ { "time": 1.21, "trigger": "triggerCam" } ] } ] }
        """;

    /// <summary>
    /// The trigger is the sole way out of idle and nothing leads back from zoom, so finding the
    /// animator in zoom proves that the cue's trigger arrived.
    /// </summary>
    private const string Camera = """
        { "parameters": [ { "name": "triggerCam", "type": "trigger" } ], "defaultState": "idle",
          "states": [ { "name": "idle", "loop": true }, { "name": "zoom", "length": 2 } ],
          "transitions": [ { "from": "idle", "to": "zoom", "conditions": [ { "parameter": "triggerCam" } ] } ] }
        """;

    [Fact]
    public void Activation_tracks_signals_cues_and_audio_posts_happen_at_their_times()
    {
        using var s = new World(Opening);
        var cam = AnimFixtures.AddAnimator(s.w.Create("Camera"), Camera);
        int stopped = 0;
        s.player.Stopped += _ => stopped++;
        s.w.Step(1); // the start: time 0 at frame 1, then 1/60 s a frame (frame 1 + k is k/60 s)
        Assert.Equal(PlayState.Playing, s.player.State);

        s.w.Step(72);
        // Frame 73 is 72/60 = 1.2 s, one frame short of the cue, so this pins the earliest frame
        // in which the state may change.
        Assert.Equal("idle", cam.CurrentStateName);
        s.w.Step(1); // frame 74: 1.2167 s, just past the cue at 1.21
        Assert.Equal("zoom", cam.CurrentStateName);      // the cue's trigger was taken in the same frame
        Assert.Equal(["on@32"], s.marker.seen);
        Assert.Equal(["Ping@62"], s.receiver.calls);
        Assert.Equal(["CinematicMusic"], s.Audio());

        s.w.Step(120); // to 3.2 s: past the end
        Assert.Equal(["on@32", "off@122"], s.marker.seen);
        Assert.Equal(["Ping@62", "WithString intro"], s.receiver.calls);
        Assert.Equal(["CinematicMusic", "CinematicEnd"], s.Audio());
        Assert.Equal(1, stopped);
        Assert.Equal(PlayState.Stopped, s.player.State);
        // Stopping at the end also rewinds, so the time reads 0 and not the duration of 3 s.
        Assert.Equal(0.0, s.player.Time);
    }

    [Fact]
    public void Jumping_to_a_late_time_sets_activations_applies_values_and_skips_what_lies_between()
    {
        // The tracks cover each case a jump to 780 s has to sort out: an interval already over,
        // one that contains the target, signals before, at and after it, a skipped audio post, and
        // cues of both trigger and bool kind.
        const string json = """
            { "duration": 800, "wrap": "hold",
              "tracks": [
                { "type": "activation", "path": "CinematicOnTimeline", "active": [ [0, 100] ] },
                { "type": "activation", "path": "/MainMenu", "active": [ [700, 801] ] },
                { "type": "signals", "path": "LevelController", "signals": [ { "time": 10, "method": "Step" }, { "time": 500, "method": "Land" },
                    { "time": 780, "method": "Ping" }, { "time": 780.51, "method": "Start0" } ] },
                { "type": "audio", "posts": [ { "time": 300, "event": "BirdCall" } ] },
                { "type": "animator", "path": "/Camera", "cues": [ { "time": 200, "trigger": "triggerCam" },
                    { "time": 400, "bool": "bool_save", "value": true }, { "time": 600, "bool": "bool_save", "value": false }, { "time": 650, "bool": "bool_save", "value": true } ] } ] }
            """;
        using var s = new World(json);
        var menu = s.w.Create("MainMenu");
        menu.SetActive(false);
        var cam = AnimFixtures.AddAnimator(s.w.Create("Camera"), """
            { "parameters": [ { "name": "triggerCam", "type": "trigger" }, { "name": "bool_save", "type": "bool" } ], "defaultState": "idle",
              "states": [ { "name": "idle", "loop": true }, { "name": "zoom" } ],
              "transitions": [ { "from": "idle", "to": "zoom", "conditions": [ { "parameter": "triggerCam" } ] } ] }
            """);
        s.w.Step(2);
        Assert.True(s.marker.GameObject.ActiveSelf);

        // Set between frames, so frame 3 is the one that applies the jump.
        s.player.Time = 780; // the player tapped to skip the intro
        Assert.Equal(780.0, s.player.Time);
        s.w.Step(1);

        Assert.False(s.marker.GameObject.ActiveSelf);
        Assert.True(menu.ActiveSelf);
        // A signal exactly at the target time still fires on landing, while those at 10 s and 500
        // s are passed over in silence.
        Assert.Equal(["Ping@3"], s.receiver.calls);
        Assert.Empty(s.Audio());
        // The bool cues before 780 s set true, false and true at 400, 600 and 650 s. A bool is
        // lasting state, so the last one must be applied even though its moment was jumped over.
        Assert.True(cam.GetBool("bool_save"), "the latest bool cue before the jump holds");
        Assert.False(cam.IsTriggerSet("triggerCam"), "triggers in between are skipped");

        s.w.Step(31);
        // The landing frame shows 780 s itself, without adding a frame's time. The signal at
        // 780.51 s is then 30.6 steps away and comes 31 frames after frame 3, in frame 34.
        Assert.Equal(["Ping@3", "Start0@34"], s.receiver.calls);
    }

    [Fact]
    public void A_jump_while_paused_shows_the_new_time_without_firing_and_stays_paused()
    {
        using var s = new World(Opening);
        s.w.Step(5);
        s.player.Pause();
        // 1.5 s lies inside the marker's interval from 0.51 to 2.01 s and past the Ping at 1.01 s,
        // so the jump has an activation to show and a signal to leave out.
        s.player.Time = 1.5;
        s.w.Step(10);
        // The jump is applied in the next frame, number 6, although the director is paused; the
        // nine frames after it add nothing.
        Assert.Equal(["on@6"], s.marker.seen);
        Assert.Empty(s.receiver.calls);
        Assert.Equal(PlayState.Paused, s.player.State);
        Assert.Equal(1.5, s.player.Time);
        s.player.Play();
        s.w.Step(1);
        Assert.Equal(["WithString intro"], s.receiver.calls); // 1.51 s is reached in the first frame after resuming
    }

    [Fact]
    public void Root_speed_0_freezes_the_timeline_and_1_resumes_it()
    {
        using var s = new World(Opening);
        s.w.Step(20);
        // After 20 frames the director is at 19/60 s, about 0.317 s, which is before the marker's
        // interval and the first signal. Anything logged during the freeze would therefore be a
        // failure.
        double frozenAt = s.player.Time;
        s.player.RootSpeed = 0;
        s.w.Step(120);
        Assert.Equal(frozenAt, s.player.Time);
        // Speed 0 is not a pause: the state stays Playing, and giving the speed back is enough to
        // resume, without a call to Play.
        Assert.Equal(PlayState.Playing, s.player.State);
        Assert.Empty(s.receiver.calls);
        Assert.Empty(s.marker.seen);

        s.player.SetSpeed(1);
        s.w.Step(60);
        Assert.Equal(frozenAt + 1.0, s.player.Time, 6);
        Assert.Equal(["Ping@182"], s.receiver.calls); // 1.01 s is 42 frames after resuming at 19/60 s

        // Speed 0 set before a stop must not carry over into the next run, or the new playback
        // would stand still; stopping and playing again brings it back to 1.
        s.player.SetSpeed(0);
        s.player.Stop();
        s.player.Play();
        Assert.Equal(1.0, s.player.RootSpeed);
    }

    public static TheoryData<string, double, PlayState, int, int> Wraps => new()
    {
        // wrap, time after 2.5 s of a 1 s timeline, state, signals at 0.45 s, stopped events
        { "hold", 1.0, PlayState.Playing, 1, 0 },
        { "none", 0.0, PlayState.Stopped, 1, 1 },
        { "loop", 0.5, PlayState.Playing, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrap_modes_hold_stop_or_repeat_at_the_end(string wrap, double time, PlayState state, int signals, int stops)
    {
        // With two dollar signs only the doubled braces insert a value, so the single braces of
        // the JSON can stand as they are.
        using var s = new World($$"""
            { "duration": 1, "wrap": "{{wrap}}", "tracks": [
                { "type": "signals", "path": "LevelController", "signals": [ { "time": 0.45, "method": "Step" } ] },
                { "type": "activation", "path": "CinematicOnTimeline", "active": [ [0, 1] ], "afterStop": "revert" } ] }
            """);
        int stopped = 0;
        s.player.Stopped += _ => stopped++;
        // One frame for the start and 150 more give 2.5 s. The loop passes 0.45 s in each of its
        // three rounds, at 0.45, 1.45 and 2.45 s, which makes the three signals in its row.
        s.w.Step(1 + 150);
        Assert.Equal(time, s.player.Time, 6);
        Assert.Equal(state, s.player.State);
        Assert.Equal(signals, s.receiver.calls.Count);
        Assert.Equal(stops, stopped);
        // Off at the very end ([0, 1) is over at 1 s) or, once stopped, reverted to how it started (off).
        Assert.Equal(wrap == "loop", s.marker.GameObject.ActiveSelf);
    }

    [Fact]
    public void It_plays_from_the_start_each_time_its_object_is_activated()
    {
        using var s = new World(Opening);
        int stops = 0;
        s.player.Stopped += _ => stops++;
        s.w.Step(70);
        // Deactivating the object counts as a stop, so it also raises the Stopped event.
        s.director.SetActive(false);
        Assert.Equal(PlayState.Stopped, s.player.State);
        Assert.Equal(1, stops);
        s.w.Step(10);
        s.director.SetActive(true);
        s.w.Step(70);
        // Reactivated after 80 frames, the director shows time 0 in frame 81, and Ping follows 61
        // frames later, in frame 142. Had it gone on from where it was, the Ping at 1.01 s would
        // already have been behind it.
        Assert.Equal(["Ping@62", "Ping@142"], s.receiver.calls);

        // The same timeline on an object that is activated too, so PlayOnAwake is the one
        // difference that keeps it stopped.
        using var manual = new World(Opening, playOnAwake: false);
        manual.w.Step(120);
        Assert.Equal(PlayState.Stopped, manual.player.State);
        Assert.Empty(manual.receiver.calls);
    }

    [Theory]
    [InlineData(DirectorUpdateMode.GameTime, 0.0)]
    [InlineData(DirectorUpdateMode.UnscaledGameTime, 0.5)]
    public void At_time_scale_0_only_unscaled_directors_advance(DirectorUpdateMode mode, double expected)
    {
        using var s = new World(Opening);
        s.player.UpdateMode = mode;
        Time.TimeScale = 0f;
        // 31 frames are the start plus 30 steps, which is 0.5 s in unscaled time and nothing in
        // game time.
        s.w.Step(31);
        Assert.Equal(expected, s.player.Time, 6);
    }

    [Fact]
    public void Motion_tracks_move_their_object_and_a_pause_holds_it()
    {
        using var s = new World("""
            { "duration": 2, "tracks": [ { "type": "motion", "path": "/Hero", "motion": {
                "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 2, "value": [4, 0, 2] } ],
                "activation": [ { "path": "Staff", "keys": [ { "time": 1, "active": false } ] } ] } } ] }
            """);
        var hero = s.w.Create("Hero");
        var staff = new GameObject("Staff");
        staff.Transform.SetParent(hero.Transform);
        s.w.Step(31);
        // Half a second is a quarter of the way from (0, 0, 0) to (4, 0, 2), hence X = 1 and Z =
        // 0.5.
        Assert.Equal(1f, hero.Transform.Position.X, 4);
        Assert.Equal(0.5f, hero.Transform.Position.Z, 4);
        var paused = hero.Transform.Position;
        s.player.Pause();
        s.w.Step(60);
        Assert.Equal(paused, hero.Transform.Position);
        // The staff's key is at 1 s. The director is held at 0.5 s, so the 60 paused frames must
        // not reach it.
        Assert.True(staff.ActiveSelf);
        s.player.Play();
        // Playback goes on from 0.5 s to 1.5 s, past the staff's key and three quarters of the way
        // along X.
        s.w.Step(60);
        Assert.False(staff.ActiveSelf);
        Assert.Equal(3f, hero.Transform.Position.X, 4);
    }

    /// <summary>
    /// Receives signals by counting and adding alone. EventRecorder builds strings for its log, and
    /// those allocations would spoil the measurement.
    /// </summary>
    private sealed class SignalCounter : Behaviour
    {
        public int pings;
        public float sum;
        public void Ping() => pings++;
        public void WithFloat(float v) => sum += v;
    }

    [Fact]
    public void A_steady_frame_of_looping_timelines_allocates_nothing()
    {
        const string json = """
            { "duration": 1, "wrap": "loop", "tracks": [
                { "type": "activation", "path": "/Lamp", "active": [ [0.2, 0.6] ] },
                { "type": "signals", "path": "/Counter", "signals": [ { "time": 0.1, "method": "Ping" }, { "time": 0.7, "method": "WithFloat", "argument": { "type": "float", "value": 2 } } ] },
                { "type": "animator", "path": "/Counter", "cues": [ { "time": 0.3, "trigger": "go" } ] },
                { "type": "motion", "path": "Graphic", "motion": { "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 1, 0] } ] } } ] }
            """;
        using var s = new World(json);
        var counter = s.w.Create<SignalCounter>("Counter");
        AnimFixtures.AddAnimator(counter.GameObject, AnimFixtures.TwoStates("""{ "name": "go", "type": "trigger" }""", """{ "parameter": "go" }"""));
        new GameObject("Graphic").Transform.SetParent(s.director.Transform);
        var lamp = s.w.Create("Lamp");
        s.player.Time = 0; // a jump, so the objects made after the start are found
        // Two full loops run first, so that one-time work such as finding objects and compiling
        // methods is done before the bytes are counted.
        s.w.Step(120);
        int pings = counter.pings;
        // This counter covers the calling thread only, so tests running on other threads do not
        // add to it.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        s.w.Step(300);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // 300 frames are 5 s, five loops with one Ping each. This shows that the signals really
        // ran while the bytes were counted.
        Assert.Equal(5, counter.pings - pings);
        // A per-frame allocation would cost kilobytes over these frames; the margin absorbs a rare JIT tier-up.
        Assert.True(bytes < 1024, $"{bytes} bytes over 300 frames");
        Assert.Equal(s.player.Time is >= 0.2 and < 0.6, lamp.ActiveSelf);
    }

    /// <summary>
    /// Each row holds JSON, the path where the error must be reported, and a fragment of its
    /// message. Paths start at $ and count from 0, and for a pair of overlapping intervals the
    /// later one is blamed, hence active[1].
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{ "duration": 0, "tracks": [] }""", "$.duration", "more than 0 s" },
        { """{ "duration": 5, "wrap": "pingPong", "tracks": [] }""", "$.wrap", "unknown wrap 'pingPong'" },
        { """{ "duration": 5, "tracks": [ { "type": "activaton", "path": "A" } ] }""", "$.tracks[0].type", "unknown track type 'activaton' (did you mean 'activation'?)" },
        { """{ "duration": 5, "tracks": [ { "type": "activation", "path": "A", "active": [ [3, 2] ] } ] }""", "$.tracks[0].active[0]", "ends (2 s) before it starts (3 s)" },
        { """{ "duration": 5, "tracks": [ { "type": "activation", "path": "A", "active": [ [0, 3], [2, 4] ] } ] }""", "$.tracks[0].active[1]", "must not overlap" },
        { """{ "duration": 5, "tracks": [ { "type": "activation", "path": "", "active": [ [0, 3] ] } ] }""", "$.tracks[0].path", "director's own object" },
        { """{ "duration": 5, "tracks": [ { "type": "signals", "signals": [ { "time": 6, "method": "EndLevel" } ] } ] }""", "$.tracks[0].signals[0].time", "after the end of the timeline" },
        { """{ "duration": 5, "tracks": [ { "type": "signals", "signals": [ { "time": 1, "method": "X", "argument": { "type": "color", "value": 1 } } ] } ] }""", "$.tracks[0].signals[0].argument.type", "unknown argument kind 'color'" },
        { """{ "duration": 5, "tracks": [ { "type": "animator", "path": "Cam", "cues": [ { "time": 1, "trigger": "a", "bool": "b", "value": true } ] } ] }""", "$.tracks[0].cues[0]", "exactly one parameter" },
        { """{ "duration": 5, "tracks": [ { "type": "animator", "path": "Cam", "cues": [ { "time": 1, "int": "trigger_level", "value": 1.5 } ] } ] }""", "$.tracks[0].cues[0].value", "whole number" },
        { """{ "duration": 5, "tracks": [ { "type": "audio", "posts": [ { "time": 1 } ] } ] }""", "$.tracks[0].posts[0].event", "missing" },
        { """{ "duration": 5, "tracks": [ { "type": "motion", "path": "Hero", "motion": { "position": [ { "time": 6, "value": [0, 0, 0] } ] } } ] }""", "$.tracks[0].motion.position[0].time", "after the end of the timeline (5 s)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Content_mistakes_are_reported_at_their_json_path(string json, string path, string message)
    {
        var report = new ContentReport("timelines/Test.json");
        // The root element reads from the document's memory, so the document has to stay
        // undisposed until Parse has returned.
        using var doc = JsonDocument.Parse(json);
        TimelineAsset.Parse("Test", doc.RootElement, report);
        // Parse collects mistakes in the report and does not throw. One matching error is enough,
        // so a row still passes if its JSON brings up further errors.
        Assert.True(report.Errors.Any(e => e.JsonPath == path && e.Message.Contains(message)),
            $"expected {path}: {message}\nbut got:\n{string.Join("\n", report.Errors)}");
    }
}
