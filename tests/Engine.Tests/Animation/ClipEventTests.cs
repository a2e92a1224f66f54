/*
 * Checks when clip events call methods on an object's behaviours, and with which arguments. A
 * recorder behaviour sits beside the animator, the world is stepped past the event times, and the
 * recorded calls are compared in order. Recorded entries end in "@" and the frame number, so a
 * test can check the order alone or the exact frame too. Time counts from the entry frame, which
 * is frame 1 at time 0.
 */
namespace Shiftwood.Engine.Tests.Animation;

public sealed class ClipEventTests
{
    /// <summary>
    /// Cuts the frame suffix from recorded calls and joins the rest, so "Step@14" and "Land@38"
    /// become "Step Land".
    /// </summary>
    private static string Names(IEnumerable<string> calls) => string.Join(" ", calls.Select(c => c.Split('@')[0]));

    [Fact]
    public void Events_fire_in_time_order_on_entry_and_on_every_loop()
    {
        // Events listed out of order on purpose: the file order is not the playing order.
        const string json = """
            {
              "defaultState": "walk",
              "states": [ { "name": "walk", "length": 1, "loop": true, "events": [
                { "time": 0.61, "function": "Land" }, { "time": 0.21, "function": "Step" }, { "time": 0, "function": "Start0" } ] } ]
            }
            """;
        using var world = new TestWorld();
        var go = world.Create("Hero");
        var rec = go.AddComponent<EventRecorder>();
        AnimFixtures.AddAnimator(go, json);
        // Frame 100 has played 99/60 = 1.65 s, just past the second Land at 1.61 s and short of a
        // third loop, hence two full rounds of events.
        world.Step(100); // frame 1 enters; frame 1 + k has played k/60 s

        Assert.Equal("Start0 Step Land Start0 Step Land", Names(rec.calls));
        Assert.Equal("Start0@1", rec.calls[0]);
        Assert.Equal("Step@14", rec.calls[1]);   // 13/60 = 0.2167 s is the first frame past 0.21
        Assert.Equal("Land@38", rec.calls[2]);
        // The second Step is due at 1.21 s; 73/60 = 1.2167 s is the first frame past it, which is
        // frame 74.
        Assert.Equal("Step@74", rec.calls[4]);
    }

    [Fact]
    public void A_backwards_state_meets_its_events_from_the_end()
    {
        // With speed -1 the state starts at its end, so the event at time 1 fires on the entry
        // frame and the one at time 0 comes last.
        const string json = """
            {
              "defaultState": "exitReverse",
              "states": [ { "name": "exitReverse", "length": 1, "speed": -1, "events": [
                { "time": 0, "function": "Land" }, { "time": 0.5, "function": "Step" }, { "time": 1, "function": "Start0" } ] } ]
            }
            """;
        using var world = new TestWorld();
        var go = world.Create("Door");
        var rec = go.AddComponent<EventRecorder>();
        AnimFixtures.AddAnimator(go, json);
        // Runs about 1.48 s, longer than the 1 s state. It does not loop, so no event may fire a
        // second time.
        world.Step(90);
        Assert.Equal("Start0 Step Land", Names(rec.calls));
        Assert.Equal("Start0@1", rec.calls[0]);
    }

    [Fact]
    public void Events_reach_every_behaviour_of_the_object_with_each_argument_kind()
    {
        const string json = """
            {
              "defaultState": "fly",
              "states": [ { "name": "fly", "length": 1, "events": [
                { "time": 0.1, "function": "WithFloat", "argument": { "type": "float", "value": 1.5 } },
                { "time": 0.2, "function": "WithInt", "argument": { "type": "int", "value": 3 } },
                { "time": 0.3, "function": "WithString", "argument": { "type": "string", "value": "trigger_fly2" } },
                { "time": 0.4, "function": "WithObject", "argument": { "type": "object", "value": "Perch" } },
                { "time": 0.5, "function": "WithObject", "argument": { "type": "object", "value": "Nest/Egg" } },
                { "time": 0.6, "function": "Step", "argument": { "type": "int", "value": 9 } } ] } ]
            }
            """;
        using var world = new TestWorld();
        var nest = world.Create("Nest");
        // Egg hangs under a separate root object and Perch under the bird, so the two object
        // arguments cover a path from outside the bird and one to its own child.
        new GameObject("Egg").Transform.SetParent(nest.Transform);
        var bird = world.Create("RedBird");
        new GameObject("Perch").Transform.SetParent(bird.Transform);
        var first = bird.AddComponent<EventRecorder>();
        var second = bird.AddComponent<EventRecorder>();
        AnimFixtures.AddAnimator(bird, json);
        world.Step(60);

        // Object arguments arrive as the object found, recorded by its own name: "Nest/Egg" gives
        // Egg. Step is still called although its event carries an int, and the 9 is not recorded.
        string[] expected = ["WithFloat 1.5", "WithInt 3", "WithString trigger_fly2", "WithObject Perch", "WithObject Egg", "Step"];
        Assert.Equal(expected, first.calls.Select(c => c.Split('@')[0]));
        // Compared with the frame suffixes left on, so both recorders must be called in the same
        // frames as well as in the same order.
        Assert.Equal(first.calls, second.calls);
    }

    [Fact]
    public void A_missing_receiver_is_warned_about_once_however_often_the_event_fires()
    {
        const string json = """
            { "defaultState": "idle",
              "states": [ { "name": "idle", "length": 0.25, "loop": true, "events": [ { "time": 0.1, "function": "PlayFlapSound" } ] } ] }
            """;
        using var world = new TestWorld();
        AnimFixtures.AddAnimator(world.Create("Bird"), json);
        // In 119/60 = 1.98 s the 0.25 s loop passes its event eight times, at 0.1, 0.35 and so on
        // up to 1.85 s, yet a single warning is expected.
        world.Step(120);
        var warning = Assert.Single(world.LogLines, l => l.Level == LogLevel.Warning);
        Assert.Equal("clip event 'PlayFlapSound' has no receiver on 'Bird'", warning.Message);
    }

    /// <summary>
    /// Calls Play from inside an event handler, so the state changes while the animator is still
    /// working through the events due in that frame. It needs an Animator on the same object by the
    /// time SliceTest runs.
    /// </summary>
    private sealed class Interrupter : Behaviour
    {
        public readonly List<string> calls = new();
        public void SliceTest() { calls.Add("SliceTest"); GetComponent<Animator>()!.Play("idle"); }
        public void SliceEnd() => calls.Add("SliceEnd");
        public void Idle() => calls.Add("Idle");
    }

    [Fact]
    public void An_event_that_switches_state_stops_the_old_states_remaining_events()
    {
        // Both slice events share the time 0.5, so they fall due in the same frame and SliceTest,
        // listed first, runs before SliceEnd.
        const string json = """
            { "defaultState": "slice",
              "states": [ { "name": "slice", "length": 1, "events": [ { "time": 0.5, "function": "SliceTest" }, { "time": 0.5, "function": "SliceEnd" } ] },
                          { "name": "idle", "length": 1, "loop": true, "playedFromCode": true, "events": [ { "time": 0, "function": "Idle" } ] } ] }
            """;
        using var world = new TestWorld();
        var go = world.Create("Enemy");
        var i = go.AddComponent<Interrupter>();
        AnimFixtures.AddAnimator(go, json);
        world.Step(40);
        // SliceEnd is dropped once its state is gone, while idle's event at time 0 still fires on
        // entry. Idle appears once because the run ends well before its 1 s loop comes round.
        Assert.Equal(["SliceTest", "Idle"], i.calls);
    }
}
