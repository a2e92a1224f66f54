/*
 * Checks coroutines, delayed calls and message sending against exact frame numbers. Runner is the
 * behaviour under test and also the recorder: iterators and invoked methods add lines to its log,
 * usually tagged with the frame count, and the tests compare that log. StartCoroutine runs an
 * iterator up to its first yield at once, and later stages run only as the test steps the world.
 * Frame 0 is therefore the time before the first step.
 */
using System.Collections;

namespace Shiftwood.Engine.Tests.Sequences;

internal sealed class Runner : Behaviour
{
    public readonly List<string> log = new();
    public int frameOfLastResume;
    /// <summary>
    /// The frame number in the text lets a test check both the order and the timing of events with
    /// one list comparison.
    /// </summary>
    public void Mark(string what) { log.Add($"{what}@{Time.FrameCount}"); frameOfLastResume = Time.FrameCount; }
    public void Ping() => log.Add($"Ping@{Time.FrameCount}");
    /// <summary>
    /// The two Take overloads let the message test check that the receiver is chosen by the
    /// argument's type.
    /// </summary>
    public void Take(float v) => log.Add($"float {v}");
    public void Take(string s) => log.Add($"string {s}");
    public void TakeInt(int v) => log.Add($"int {v}");
}

public sealed class SequenceTests
{
    /// <summary>
    /// Logs one line before the wait and one after it, so a log count of 2 means the wait is over.
    /// </summary>
    private static IEnumerator Waits(Runner r, object wait)
    {
        r.Mark("start");
        yield return wait;
        r.Mark("resumed");
    }

    // Frames are 1/60 s; frame n ends at time n/60. A wait started in frame 1 (t = 0.0167).
    [Theory]
    [InlineData("null", 2)]
    [InlineData("seconds0", 2)]
    [InlineData("seconds0.1", 7)]       // started at 1/60: due at 7/60, frame 7 (time ≥ start + n, not >)
    [InlineData("seconds0.3", 19)]      // 0.3f is a hair above 0.3: still frame 19
    [InlineData("seconds0.02", 3)]      // sub-frame waits resume once per frame at most
    [InlineData("endOfFrame", 1)]
    [InlineData("fixed", 2)]            // the first fixed step comes in frame 2 (t = 0.033)
    public void Each_wait_kind_resumes_on_its_frame(string kind, int expectedFrame)
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        object? wait = kind switch
        {
            "null" => null,
            "seconds0" => new WaitForSeconds(0f),
            "seconds0.1" => new WaitForSeconds(0.1f),
            "seconds0.02" => new WaitForSeconds(0.02f),
            "seconds0.3" => new WaitForSeconds(0.3f),
            "endOfFrame" => WaitForEndOfFrame.Instance,
            "fixed" => WaitForFixedUpdate.Instance,
            _ => throw new ArgumentException(kind),
        };
        var starter = world.Create<Runner>("S");
        // The wait must begin in frame 1. For example, 0.02 s from t = 0.0167 is due at 0.0367:
        // frame 2 (0.0333) is too early, so it resumes in frame 3 (0.05).
        world.Step(); // frame 1: start from Update-like code
        r.StartCoroutine(Waits(r, wait!));
        // This case checks its frame here and returns before the shared assertion below.
        if (kind == "endOfFrame")
        {
            // Started outside a frame: it resumes at the end of the next frame stepped.
            world.Step();
            Assert.Equal("resumed@2", r.log[^1]);
            return;
        }
        // The limit of 30 frames leaves room for the longest wait, which ends in frame 19.
        world.RunUntil(() => r.log.Count == 2, 30);
        Assert.Equal($"resumed@{expectedFrame}", r.log[^1]);
    }

    [Fact]
    public void Time_scale_zero_pauses_scaled_waits_and_fixed_steps_but_not_real_time_waits()
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        r.StartCoroutine(Waits(r, new WaitForSeconds(0.05f)));
        var real = world.Create<Runner>("Real");
        real.StartCoroutine(Waits(real, new WaitForSecondsRealtime(0.05f)));
        long fixedBefore = world.Runtime.FixedStepCount;
        Time.TimeScale = 0f;
        // Thirty frames are 0.5 s of real time, ten times the wait. The real-time sequence must
        // finish, while the scaled one still has only its start line.
        world.Step(30);
        Assert.Single(r.log);
        Assert.Equal(2, real.log.Count);
        Assert.Equal(fixedBefore, world.Runtime.FixedStepCount);
        Time.TimeScale = 1f;
        // Four frames give 0.067 s of scaled time, enough for the whole 0.05 s wait to run after
        // the pause.
        world.Step(4);
        Assert.Equal(2, r.log.Count);
    }

    private static IEnumerator Outer(Runner r)
    {
        r.Mark("outer-begin");
        yield return Inner(r);
        r.Mark("outer-end");
    }

    private static IEnumerator Inner(Runner r)
    {
        r.Mark("inner");
        yield return null;
        r.Mark("inner-end");
    }

    /// <summary>
    /// Yielding an iterator runs it at once within the same frame, and its end hands control back
    /// without costing a frame: inner-end and outer-end both fall in frame 1.
    /// </summary>
    [Fact]
    public void Nested_iterators_run_inline()
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        r.StartCoroutine(Outer(r));
        world.Step(2);
        Assert.Equal(new[] { "outer-begin@0", "inner@0", "inner-end@1", "outer-end@1" }, r.log);
    }

    /// <summary>
    /// The loop never ends by itself, so the finally line appears in the log only if the iterator
    /// is disposed while suspended at its yield.
    /// </summary>
    private static IEnumerator WithFinally(Runner r)
    {
        try
        {
            while (true) yield return null;
        }
        finally { r.log.Add("finally"); }
    }

    /// <summary>
    /// Stopping a sequence must also dispose its iterator, so its cleanup code runs. Disabling the
    /// behaviour is the exception: the sequence keeps running, and neither IsDone nor the finally
    /// line may appear.
    /// </summary>
    [Theory]
    [InlineData("stop-handle", true)]
    [InlineData("stop-all", true)]
    [InlineData("deactivate-object", true)]
    [InlineData("destroy-object", true)]
    [InlineData("disable-behaviour", false)]
    public void Stopping_rules_and_finally_blocks(string how, bool stops)
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        var co = r.StartCoroutine(WithFinally(r));
        world.Step();
        switch (how)
        {
            case "stop-handle": r.StopCoroutine(co); break;
            case "stop-all": r.StopAllCoroutines(); break;
            case "deactivate-object": r.GameObject.SetActive(false); break;
            case "destroy-object": EngineObject.Destroy(r.GameObject); break;
            case "disable-behaviour": r.Enabled = false; break;
        }
        // One more frame passes before the check, so a stop may take effect during that frame.
        world.Step();
        Assert.Equal(stops, co.IsDone);
        Assert.Equal(stops, r.log.Contains("finally"));
    }

    /// <summary>
    /// The exception comes after a yield, so it is raised while the world steps and not inside the
    /// StartCoroutine call.
    /// </summary>
    private static IEnumerator Throws(Runner r)
    {
        r.Mark("before");
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void A_throwing_sequence_ends_and_is_logged_while_others_go_on()
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        var bad = r.StartCoroutine(Throws(r));
        var good = r.StartCoroutine(WithFinally(r));
        world.Step(3);
        Assert.Equal(CoroutineState.Failed, bad.State);
        Assert.True(good.IsRunning);
        // The logged error must carry both the exception's message and the name of the object that
        // ran the sequence.
        Assert.Contains(world.Errors, e => e.Message.Contains("broken step") && e.Message.Contains("'R'"));
    }

    /// <summary>
    /// The caller gets a handle that is already done, not null or an exception, and the iterator
    /// body is not left running.
    /// </summary>
    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_a_finished_handle()
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        r.GameObject.SetActive(false);
        var co = r.StartCoroutine(WithFinally(r));
        Assert.True(co.IsDone);
        Assert.Contains(world.Errors, e => e.Message.Contains("inactive"));
    }

    [Fact]
    public void Wait_until_and_waiting_for_another_sequence()
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        bool flag = false;
        // The predicate captures the local variable itself, so setting flag later in the test is
        // seen by the pending wait.
        IEnumerator Until() { yield return new WaitUntil(() => flag); r.Mark("until"); }
        IEnumerator Other(Coroutine c) { yield return c; r.Mark("other-done"); }
        var first = r.StartCoroutine(Until());
        r.StartCoroutine(Other(first));
        world.Step(5);
        Assert.Empty(r.log);
        flag = true;
        world.Step(2);
        // The flag is set after frame 5, so the predicate passes in frame 6. The sequence waiting
        // on the first one resumes in that same frame, not one later.
        Assert.Equal(new[] { "until@6", "other-done@6" }, r.log);
    }
}

public sealed class DelayedCallTests
{
    [Fact]
    public void Invoke_runs_after_its_delay_in_scaled_time_and_zero_delay_runs_next_frame()
    {
        using var world = new TestWorld();
        var r = world.Create<Runner>("R");
        r.Invoke(nameof(Runner.Ping), 0f);
        // Even a zero delay must not call the method from inside Invoke; the call comes in frame
        // 1.
        Assert.Empty(r.log);
        world.Step();
        Assert.Equal(new[] { "Ping@1" }, r.log);
        r.log.Clear();
        r.Invoke(nameof(Runner.Ping), 0.1f);
        Time.TimeScale = 0f;
        world.Step(20);
        Assert.Empty(r.log);
        // With scaled time stopped the call stays pending and is not dropped.
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        Time.TimeScale = 1f;
        world.RunFor(0.11);
        Assert.Single(r.log);
    }

    [Fact]
    public void Invokes_survive_deactivation_but_not_destruction_and_can_be_cancelled()
    {
        using var world = new TestWorld();
        var a = world.Create<Runner>("A");
        var b = world.Create<Runner>("B");
        var c = world.Create<Runner>("C");
        a.Invoke(nameof(Runner.Ping), 0.05f);
        b.Invoke(nameof(Runner.Ping), 0.05f);
        // Repeats at 0, 0.05, 0.1, 0.15 and 0.2 s fit the first run. The last falls on its edge,
        // so 4 or 5 calls are accepted.
        c.InvokeRepeating(nameof(Runner.Ping), 0f, 0.05f);
        a.GameObject.SetActive(false);
        EngineObject.Destroy(b.GameObject);
        world.RunFor(0.2);
        c.CancelInvoke();
        // This second run would roughly double the repeat count if cancelling had failed, and
        // would show a second call on A if a plain Invoke repeated.
        world.RunFor(0.2);
        Assert.Single(a.log);
        Assert.Empty(b.log);
        Assert.InRange(c.log.Count, 4, 5);
        Assert.False(c.IsInvoking());
    }

    /// <summary>
    /// Both behaviours on the object must receive the same calls in the same order. A message
    /// without a receiver logs a warning and does not throw.
    /// </summary>
    [Fact]
    public void Message_calls_reach_every_behaviour_with_each_argument_kind_and_warn_without_receiver()
    {
        using var world = new TestWorld();
        var go = world.Create("M");
        var r1 = go.AddComponent<Runner>();
        var r2 = go.AddComponent<Runner>();
        go.SendMessage("Ping");
        go.SendMessage("Take", 2.5f);
        go.SendMessage("Take", "hello");
        go.SendMessage("TakeInt", 7);
        go.SendMessage("Take", 3); // an int reaches a float receiver
        go.SendMessage("Missing");
        Assert.Equal(new[] { "Ping@0", "float 2.5", "string hello", "int 7", "float 3" }, r1.log);
        Assert.Equal(r1.log, r2.log);
        Assert.Contains(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("Missing"));
    }
}
