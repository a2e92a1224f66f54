/*
 * Checks the ways a tween can end before or at its time: killed by id, handle or object, completed
 * early, or stopped because its target was destroyed. Each test creates a TestWorld first, starts
 * tweens, steps frames of 1/60 s, ends something and steps on to see that nothing moves
 * afterwards. The outcome is read from the handle's End, the tweened value and the callbacks.
 * Mover does the same from inside a coroutine, and Light through lambdas that capture the
 * component.
 */
using System.Collections;

namespace Shiftwood.Engine.Tests.Tweens;

public sealed class TweenKillTests
{
    [Fact]
    public void Kill_by_id_stops_only_the_tagged_tweens_and_leaves_their_values()
    {
        using var world = new TestWorld();
        Box a = new(), b = new(), other = new();
        a.To(1f, 1f).SetId("Fade");
        b.To(1f, 1f).SetId("Fade").SetDelay(0.5f);
        other.To(1f, 1f).SetId("Other");
        world.Step(15);
        float aAt = a.V;

        Assert.True(Tween.IsTweening("Fade"));
        // The count includes b, which is still waiting: its delay is 30 frames and 15 have run.
        Assert.Equal(2, Tween.Kill("Fade"));
        world.Step(15);

        Assert.Equal(aAt, a.V);
        Assert.Equal(0f, b.V);
        Assert.True(other.V > aAt);
        Assert.False(Tween.IsTweening("Fade"));
        Assert.True(Tween.IsTweening("Other"));
        // An id that no longer matches anything gives 0 and does not throw.
        Assert.Equal(0, Tween.Kill("Fade"));
    }

    [Fact]
    public void A_tween_started_by_a_kill_callback_is_not_caught_by_the_same_kill()
    {
        using var world = new TestWorld();
        var overlay = new Box();
        Tween fadeOut = default;
        // The callback runs inside Tween.Kill and starts a tween with the very id being killed. If
        // the kill went on to pick up new matches, the fade it had just started would die at once.
        overlay.To(0f, 1f).SetId("Fade").OnKill(() => fadeOut = overlay.To(1f, 1f).SetId("Fade"));
        Assert.Equal(1, Tween.Kill("Fade"));
        Assert.True(fadeOut.IsActive);
    }

    [Fact]
    public void Killing_with_complete_writes_the_end_and_completes()
    {
        using var world = new TestWorld();
        var box = new Box();
        bool completed = false;
        var t = box.To(5f, 1f).SetId("lastTile").SetDelay(2f).OnComplete(() => completed = true);
        // Three frames are well inside the 2-s delay, so the 5 checked below can only come from
        // the kill writing the end value.
        world.Step(3);
        Tween.Kill("lastTile", complete: true);
        Assert.Equal(5f, box.V);
        Assert.True(completed);
        Assert.Equal(TweenEnd.Completed, t.End);
    }

    [Fact]
    public void Kill_by_handle_leaves_the_value_where_it_is_and_reports_it()
    {
        using var world = new TestWorld();
        var box = new Box();
        var fadeIn = box.To(1f, 1f).SetEase(Ease.InSine);
        world.Step(20);
        float at = box.V;
        fadeIn.Kill();
        var fadeOut = box.To(0f, 1f);   // rises from where the fade-in left it
        world.Step();
        Assert.Equal(TweenEnd.Killed, fadeIn.End);
        Assert.False(fadeIn.IsActive);
        // After 20 of 60 frames InSine stands at about 0.134. The first frame of the default
        // OutQuad takes off about 3.3 %, giving about 0.13, which lies inside the range. A
        // fade-out starting from 1 would be near 0.97 and fail.
        Assert.True(box.V < at && box.V > at * 0.9f);
        Assert.True(fadeOut.IsActive);
    }

    [Fact]
    public void An_old_handle_cannot_touch_the_tween_that_reuses_its_object()
    {
        using var world = new TestWorld();
        var box = new Box();
        var first = box.To(1f, 0f);
        world.Step();                              // completes and goes back to the pool
        Assert.Equal(TweenEnd.Completed, first.End);
        var second = box.To(2f, 1f);
        // Without this check the test could pass with two separate objects and prove nothing about
        // stale handles.
        Assert.Same(first.core, second.core);      // really the same pooled object

        first.Kill();
        Assert.True(second.IsActive);
        // The handle said Completed until its object was reused; from then on it can no longer
        // tell how its own tween ended. Waiting on it gives Expired at once instead of waiting for
        // the second tween.
        Assert.Equal(TweenEnd.Expired, first.End);
        Assert.Equal(TweenEnd.Expired, first.WaitForCompletion().Result);
    }

    [Fact]
    public void KillAll_of_an_object_kills_its_transform_tweens_only()
    {
        using var world = new TestWorld();
        var a = world.Create("A").Transform;
        var b = world.Create("B").Transform;
        a.MoveX(5f, 1f);
        a.Scale(2f, 1f);
        b.MoveX(5f, 1f);
        world.Step(10);

        Assert.True(Tween.IsTweening(a));
        // The tweens are found by Transform above and killed through the GameObject here; both
        // lead to the same move and scale, hence 2.
        Assert.Equal(2, Tween.KillAll(a.GameObject));
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
        float ax = a.Position.X;
        world.Step(10);
        Assert.Equal(ax, a.Position.X);
        Assert.Equal(1, b.KillTweens());
    }

    [Fact]
    public void A_destroyed_target_drops_its_tweens_silently()
    {
        using var world = new TestWorld();
        var tile = world.Create("Tile").Transform;
        var log = new List<string>();
        var move = tile.MoveY(10f, 1f).OnKill(() => log.Add("kill")).OnComplete(() => log.Add("complete"));
        var spin = tile.ShakeRotation(1f, 30f);
        world.Step(10);
        EngineObject.Destroy(tile.GameObject);
        // Both tweens last 60 frames and 40 have run by now, so an ActiveCount of 0 cannot come
        // from a normal end.
        world.Step(30);

        Assert.Empty(world.Errors);
        Assert.Equal(TweenEnd.TargetLost, move.End);
        Assert.Equal(TweenEnd.TargetLost, spin.End);
        // Losing the target runs OnKill but not OnComplete, so cleanup placed in OnKill still
        // happens.
        Assert.Equal(["kill"], log);
        Assert.False(Tween.IsTweening(tile));
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_of_an_inactive_object_still_arrives()
    {
        using var world = new TestWorld();
        var tile = world.Create("Tile").Transform;
        var t = tile.MoveX(-10f, 0.5f);
        world.Step(10);
        tile.GameObject.SetActive(false);
        // The move needs 30 frames and only 10 ran while the object was active, so the rest must
        // run while it is inactive.
        world.Step(30);
        Assert.Equal(TweenEnd.Completed, t.End);
        Assert.Equal(-10f, tile.Position.X);
    }

    private sealed class Mover : Behaviour
    {
        public Tween Move;
        public readonly List<string> Log = new();

        public IEnumerator MoveAndWait(float x)
        {
            Move = Transform.MoveX(x, 0.2f);
            // The wait object is kept in a local because its Result is read after the coroutine
            // resumes.
            var wait = Move.WaitForCompletion();
            yield return wait;
            Log.Add($"{wait.Result} at {Time.FrameCount} x={Transform.Position.X}");
        }
    }

    [Fact]
    public void A_timed_sequence_waits_for_a_tween_and_learns_how_it_ended()
    {
        using var world = new TestWorld();
        var mover = world.Create<Mover>("Tile");
        // This is frame 1, so the 0.2-s move, 12 frames long, plays in frames 2 to 13.
        world.Step();
        mover.StartCoroutine(mover.MoveAndWait(10f));
        world.Step(13);                      // the tween ends in frame 13; the sequence resumes in 14
        Assert.Equal(["Completed at 14 x=10"], mover.Log);

        mover.Log.Clear();
        mover.StartCoroutine(mover.MoveAndWait(20f));
        world.Step(5);
        mover.Move.Kill();
        world.Step(2);
        Assert.Single(mover.Log);
        // The second run starts after frame 14, is killed after frame 19 and resumes in 20. The x
        // it logs is a part-way value, so only the beginning is compared.
        Assert.StartsWith("Killed at 20", mover.Log[0]);
    }

    private sealed class Light : Behaviour
    {
        public float intensity = 1f;
        /// <summary>
        /// No target is passed. The lambdas capture just this, which is the tween's one link to the
        /// component it must end with.
        /// </summary>
        public Tween TurnOff(float duration) => Tween.To(() => intensity, v => intensity = v, 0f, duration);
    }

    [Fact]
    public void A_closure_over_a_component_ends_with_that_component()
    {
        using var world = new TestWorld();
        var light = world.Create<Light>("Lamp");
        var t = light.TurnOff(1f);
        world.Step(10);
        // Destroys the component alone, not its GameObject.
        EngineObject.Destroy(light);
        world.Step(2);
        Assert.Equal(TweenEnd.TargetLost, t.End);
        Assert.False(Tween.IsTweening(light));
    }

    [Fact]
    public void A_timed_out_RunUntil_lists_the_tweens_still_running()
    {
        using var world = new TestWorld();
        world.Create("T3").Transform.MoveX(10f, 5f).SetId("lastTile");
        var e = Assert.Throws<TimeoutException>(() => world.RunUntil(() => false, maxFrames: 3));
        // Three frames of 1/60 s make the 0.05 s in the message.
        Assert.Contains("tween MoveX of 'T3' (id lastTile) [Normal] 0.05/5s", e.Message);
    }
}
