/*
 * Checks sequences, which place tweens, intervals, callbacks and other sequences on one timeline
 * and play them as a single tween. A test builds the sequence before stepping, because the first
 * frame closes it to changes, then steps to chosen points of the timeline and compares values or
 * logged frame numbers. At 60 frames a second, 0.5 s is 30 frames. Later tests kill or rearrange
 * sequences at awkward moments and use FreshTweensAreIndependent to see that the pool is still
 * sound.
 */
namespace Shiftwood.Engine.Tests.Tweens;

public sealed class TweenSequenceTests
{
    [Fact]
    public void Appended_tweens_run_one_after_another_each_from_where_the_last_ended()
    {
        using var world = new TestWorld();
        var graphic = world.Create("Graphic").Transform;
        int completions = 0;
        Tween.Sequence()
            .Append(graphic.Scale(0.6f, 0.15f).SetEase(Ease.InQuad))
            .Append(graphic.Scale(1f, 0.15f).SetEase(Ease.OutQuad))
            .OnComplete(() => completions++);
        world.Step(9);
        Assert.Equal(new Vector3(0.6f), graphic.LocalScale);
        world.Step(4);
        float s = graphic.LocalScale.X;
        // At frame 13 the second scale is 4 frames into its 9. It read its start, 0.6, when its
        // turn came; had it read the scale while the sequence was being built, it would run from 1
        // to 1 and fail here.
        Assert.True(s > 0.6f && s < 1f);
        world.Step(5);
        Assert.Equal(Vector3.One, graphic.LocalScale);
        Assert.Equal(1, completions);
        world.Step(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Intervals_callbacks_inserts_and_joins_keep_their_times()
    {
        using var world = new TestWorld();
        var log = new List<string>();
        Box a = new(), b = new(), c = new();
        var seq = Tween.Sequence()
            .Append(a.To(1f, 0.2f))
            .Join(b.To(1f, 0.1f).OnStart(() => log.Add($"b starts {Time.FrameCount}")))
            .AppendCallback(() => log.Add($"A {Time.FrameCount}"))
            .AppendInterval(0.3f)
            .AppendCallback(() => log.Add($"B {Time.FrameCount}"))
            .Insert(0.25f, c.To(1f, 0.05f).OnStart(() => log.Add($"c starts {Time.FrameCount}")))
            .OnComplete(() => log.Add($"done {Time.FrameCount}"));
        // The timeline is a from 0 to 0.2, b beside it from 0 to 0.1, then a gap up to 0.5. Insert
        // places c at 0.25 counted from the beginning, so it falls inside the gap and adds no
        // length.
        Assert.Equal(0.5f, seq.Duration, 1e-6f);
        world.Step(40);
        // 0.2 s is frame 12, 0.25 s frame 15 and 0.5 s frame 30. B and done share a frame, and the
        // callback on the timeline comes before OnComplete.
        Assert.Equal(["b starts 1", "A 12", "c starts 15", "B 30", "done 30"], log);
        Assert.Equal(1f, a.V);
        Assert.Equal(1f, c.V);
    }

    [Fact]
    public void Restart_loops_put_the_children_back_and_play_again()
    {
        using var world = new TestWorld();
        var fragment = world.Create("Fragment", (0f, 3f, 0f)).Transform;
        int rounds = 0;
        var seq = Tween.Sequence()
            .Append(fragment.LocalMoveY(5f, 0.5f).SetEase(Ease.InOutSine))
            .Append(fragment.LocalMoveY(3f, 0.5f).SetEase(Ease.InOutSine))
            .AppendCallback(() => rounds++)
            .SetLoops(-1);
        world.Step(30);
        Assert.Equal(5f, fragment.LocalPosition.Y, 1e-4f);
        world.Step(30);
        Assert.Equal(3f, fragment.LocalPosition.Y, 1e-4f);
        // 15 frames into the second round the first move is half way from 3 to 5, at about 4.
        // Without the reset it would have nothing to climb from.
        world.Step(15);
        Assert.True(fragment.LocalPosition.Y > 3.5f);      // rising again
        world.Step(Frames.Of(7.75));
        // 75 + 465 = 540 frames, exactly nine rounds of 60, and the callback at the end of the
        // timeline ran once in each.
        Assert.Equal(9, rounds);
        Assert.True(seq.IsActive);
        float y = fragment.LocalPosition.Y;
        Assert.InRange(y, 3f, 5f);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards()
    {
        using var world = new TestWorld();
        Box a = new(), b = new();
        Tween.Sequence()
            .Append(a.To(10f, 0.5f).SetEase(Ease.Linear))
            .Append(b.To(10f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        world.Step(60);
        Assert.Equal((10f, 10f), (a.V, b.V));
        world.Step(15);                              // back through b first
        // The way back begins at the end of the timeline, so a keeps its 10 until b has run its 30
        // frames back to 0.
        Assert.Equal(10f, a.V);
        Assert.Equal(5f, b.V, 1e-3f);
        // 45 frames into the way back, b has been finished for 15 and a is half way down.
        world.Step(30);
        Assert.Equal(0f, b.V);
        Assert.Equal(5f, a.V, 1e-3f);
        world.Step(15);
        Assert.Equal((0f, 0f), (a.V, b.V));
    }

    [Fact]
    public void A_sequence_can_hold_a_sequence_and_run_unscaled_with_a_delay()
    {
        using var world = new TestWorld();
        // Scaled time stands still from here on, so any movement must come from the unscaled clock
        // set on the outer sequence. The inner sequence and its tweens set no clock of their own
        // and have to follow it.
        Time.TimeScale = 0f;
        Box a = new(), b = new();
        var inner = Tween.Sequence().Append(a.To(1f, 0.1f)).Append(a.To(2f, 0.1f));
        bool done = false;
        Tween.Sequence()
            .Append(inner)
            .Append(b.To(1f, 0.1f))
            .SetDelay(0.1f)
            .SetUpdate(true)
            .OnComplete(() => done = true);
        world.Step(6);
        Assert.Equal(0f, a.V);
        // Frame 18 is 6 frames of delay plus 12 for the inner sequence; b then takes the last 6.
        world.Step(12);
        Assert.Equal(2f, a.V);
        world.Step(6);
        Assert.Equal(1f, b.V);
        Assert.True(done);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_children_where_they_are()
    {
        using var world = new TestWorld();
        var box = new Box();
        var killedChild = false;
        var seq = Tween.Sequence().Append(box.To(1f, 1f).OnKill(() => killedChild = true)).SetId("CinematicRise");
        world.Step(30);
        float at = box.V;
        // The id sits on the sequence, not on its child, so the count is 1 even though the child's
        // OnKill runs too.
        Assert.Equal(1, Tween.Kill("CinematicRise"));
        world.Step(10);
        Assert.Equal(at, box.V);
        Assert.True(killedChild);
        Assert.Equal(TweenEnd.Killed, seq.End);
    }

    [Fact]
    public void A_child_whose_object_is_destroyed_is_skipped_and_the_sequence_still_ends()
    {
        using var world = new TestWorld();
        var model = world.Create("Model").Transform;
        var track = world.Create("Track").Transform;
        var log = new List<string>();
        Tween.Sequence()
            .Append(model.LocalMoveY(2.37f, 0.5f))
            .Append(track.RotateBy(Vector3.UnitZ, 90f, 0.5f))
            .AppendCallback(() => log.Add("CinematicEnd"));
        world.Step(10);
        EngineObject.Destroy(model.GameObject);
        // The full timeline would end at frame 60 and 70 have run, so the callback behind the lost
        // child must have been reached.
        world.Step(60);
        Assert.Equal(["CinematicEnd"], log);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_timed_sequence_can_wait_for_a_sequence()
    {
        using var world = new TestWorld();
        var box = new Box();
        var seq = Tween.Sequence().Append(box.To(1f, 0.1f)).AppendInterval(0.1f);
        var wait = seq.WaitForCompletion();
        world.Step(11);
        // The closing interval counts towards the length: 0.2 s is 12 frames, so the wait still
        // holds after 11.
        Assert.True(wait.KeepWaiting);
        world.Step();
        Assert.Equal(TweenEnd.Completed, wait.Result);
    }

    [Fact]
    public void Building_rules_are_enforced()
    {
        using var world = new TestWorld();
        var box = new Box();
        var running = box.To(1f, 1f);
        world.Step();
        var seq = Tween.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(running));
        // An endless child has no end, so nothing appended after it could be given a time.
        Assert.Throws<InvalidOperationException>(() => seq.Append(box.To(1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));

        var child = box.To(2f, 1f);
        seq.Append(child);
        // Once placed, a tween belongs to that sequence: it cannot join a second one, and its
        // delay and update mode are no longer its own to set.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => child.SetUpdate(TweenUpdate.Late));
        Assert.Throws<ArgumentException>(() => seq.SetLoops(2, LoopType.Incremental));
        world.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    // Each pooled object must serve one tween at a time: fresh tweens get objects of their own,
    // and each moves its own value once per frame.
    private static void FreshTweensAreIndependent(TestWorld world)
    {
        var boxes = new Box[4];
        var cores = new HashSet<object>();
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Box();
            // The four tweens are alive together, so an object that had been returned to the pool
            // twice could be handed out twice here and leave fewer than four in the set.
            cores.Add(boxes[i].To(1f, 1f).SetEase(Ease.Linear).core!);
        }
        Assert.Equal(boxes.Length, cores.Count);
        world.Step(30);
        // 30 of 60 linear frames give 0.5. An object advanced twice per frame would already be at
        // 1.
        Assert.All(boxes, b => Assert.Equal(0.5f, b.V, 1e-4f));
    }

    [Fact]
    public void A_sequence_killed_before_it_ever_ran_gives_its_tweens_back_once()
    {
        using var world = new TestWorld();
        var a = new Box();
        var seq = Tween.Sequence().Append(a.To(1f, 0.5f)).Append(a.To(2f, 0.5f));
        // No frame has run yet, so the children are given up without ever having been updated.
        seq.Kill();
        world.Step();
        FreshTweensAreIndependent(world);
    }

    [Fact]
    public void A_tween_placed_in_a_sequence_a_frame_after_it_was_made_runs_once_per_frame()
    {
        using var world = new TestWorld();
        var box = new Box();
        Tween made = default;
        // Made in LateUpdate (after this frame's normal pass), placed the next frame.
        var maker = world.Create<LateMaker>("Maker");
        maker.Make = () => made = box.To(1f, 1f).SetEase(Ease.Linear);
        world.Step();
        var seq = Tween.Sequence().Append(made);
        world.Step(30);
        // If the tween were still updated on its own as well as through the sequence, it would
        // have reached 1 by now.
        Assert.Equal(0.5f, box.V, 1e-4f);
        seq.Kill();

        maker.Make = () => made = box.To(0f, 1f);
        world.Step();
        Tween.Sequence().Append(made).Kill();   // killed before the tween's old slot was cleared
        world.Step();
        FreshTweensAreIndependent(world);
    }

    private sealed class LateMaker : Behaviour
    {
        public Action? Make;
        protected internal override void LateUpdate()
        {
            Make?.Invoke();
            // Cleared so that one assignment makes one tween. Left set, it would start another in
            // every frame and replace the handle the test is holding.
            Make = null;
        }
    }
}
