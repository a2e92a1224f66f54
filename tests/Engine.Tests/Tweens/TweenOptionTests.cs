/*
 * Checks what the chained settings do to a tween: loops, snapping, relative ends, easing,
 * callbacks and the value types that can be tweened. Tests start a tween on a Box, a Transform or
 * captured locals, step a known number of 1/60-s frames and compare the value with one worked out
 * by hand. The later tests cover failure: a throwing callback is logged and survived, a throwing
 * setter ends the tween, and wrong use throws at the call itself.
 */
namespace Shiftwood.Engine.Tests.Tweens;

public sealed class TweenOptionTests
{
    // A linear 0 → 10 tween of 1 s per round.
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5, 5f, false)]
    [InlineData(LoopType.Restart, 3, 2.25, 2.5f, false)]
    [InlineData(LoopType.Restart, 3, 3.0, 10f, true)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 7.5f, false)]   // on its way back
    [InlineData(LoopType.Yoyo, 2, 2.0, 0f, true)]       // an even number of rounds ends where it began
    [InlineData(LoopType.Yoyo, 3, 3.0, 10f, true)]
    [InlineData(LoopType.Incremental, 3, 1.5, 15f, false)]
    [InlineData(LoopType.Incremental, 3, 3.0, 30f, true)]
    public void Loops_restart_yoyo_or_build_on_the_last_round(LoopType type, int loops, double seconds, float expected, bool ended)
    {
        using var world = new TestWorld();
        var box = new Box();
        var t = box.To(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // After 1.5 s, Restart is half way through its second round at 5, while Incremental adds
        // that half to the finished round and stands at 15. After 1.25 s, Yoyo has come back a
        // quarter of the way, to 7.5.
        world.Step(Frames.Of(seconds));
        Assert.Equal(expected, box.V, 1e-3f);
        Assert.Equal(ended ? TweenEnd.Completed : TweenEnd.None, t.End);
    }

    [Fact]
    public void Endless_loops_never_complete_and_stop_when_killed()
    {
        using var world = new TestWorld();
        var box = new Box();
        bool completed = false;
        // The box starts at 0, so the relative end is still 4. Three rounds take 9 s; the fourth
        // runs backwards, and 1.5 s into it the value is 2.
        var t = box.To(4f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetRelative().OnComplete(() => completed = true);
        world.Step(Frames.Of(10.5));       // 3½ rounds: on the way back, half way
        Assert.Equal(2f, box.V, 1e-3f);
        Assert.True(t.IsActive);
        t.Kill();
        // Half a second more shows that nothing writes to the box after the kill.
        world.Step(30);
        Assert.Equal(2f, box.V, 1e-3f);
        Assert.False(completed);
        Assert.Equal(TweenEnd.Killed, t.End);
    }

    [Fact]
    public void Snapping_writes_whole_units_on_the_way_and_the_exact_end()
    {
        using var world = new TestWorld();
        var tile = world.Create("Tile", (23f, 0f, 0f)).Transform;
        var seen = new List<float>();
        // The end is 23 − 10 = 13. At frame 9 of 27 InQuad has covered a ninth, so the unsnapped
        // position would be about 21.89, and a whole number must be written in its place.
        tile.MoveX(-10f, 0.45f).SetRelative().SetEase(Ease.InQuad).SetSnapping().OnUpdate(() => seen.Add(tile.Position.X));
        world.Step(Frames.Of(0.45));
        Assert.All(seen, x => Assert.Equal(MathF.Round(x), x));
        // Assert.All also passes on an empty list, so this line keeps the check above from passing
        // when nothing was recorded.
        Assert.Contains(seen, x => x != 23f && x != 13f);   // it did move through in-between cells
        Assert.Equal(13f, tile.Position.X);
    }

    [Fact]
    public void A_relative_end_is_a_change_from_the_value_at_start()
    {
        using var world = new TestWorld();
        var body = world.Create("Body", (0f, 1f, 0f)).Transform;
        body.MoveY(7.2f, 0.5f).SetRelative().SetDelay(0.25f);
        world.Step(5);
        // The delay lasts 15 frames and 5 have run. Reading the start when the delay ends gives 2
        // + 7.2 = 9.2; reading it at creation would give 8.2.
        body.Position = new Vector3(0f, 2f, 0f);   // moved during the delay
        world.Step(Frames.Of(0.75));
        Assert.Equal(9.2f, body.Position.Y, 1e-5f);
    }

    [Theory]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    public void The_last_write_is_exactly_the_end_value(Ease ease)
    {
        using var world = new TestWorld();
        var box = new Box { V = 0.1f };
        var tile = world.Create("Tile", (0.3f, 0f, 0f)).Transform;
        // 0.37 s is 22.2 frames, so the last frame overshoots the duration and the time has to be
        // held at the end.
        box.To(0.7f, 0.37f).SetEase(ease);
        tile.MoveZ(-63.1f, 0.37f).SetEase(ease);
        world.Step(Frames.Of(0.4));
        // Compared without a tolerance: start plus difference can be off by a rounding error in
        // float, so the end value itself must be written.
        Assert.Equal(0.7f, box.V);
        Assert.Equal(-63.1f, tile.Position.Z);
    }

    [Fact]
    public void Callbacks_run_start_updates_complete_and_a_kill_runs_only_OnKill()
    {
        using var world = new TestWorld();
        var box = new Box();
        var log = new List<string>();
        box.To(1f, 0.05f).SetDelay(0.05f)
            .OnStart(() => log.Add("start " + box.V))
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete " + box.V))
            .OnKill(() => log.Add("kill"));
        world.Step(10);
        // Frame 3 ends the delay and writes the start; frames 4–6 play the 0.05 s.
        Assert.Equal(["start 0", "update", "update", "update", "update", "complete 1"], log);

        log.Clear();
        var other = box.To(0f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        world.Step(3);
        other.Kill();
        world.Step(3);
        Assert.Equal(["kill"], log);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_tween_goes_on()
    {
        using var world = new TestWorld();
        var box = new Box();
        // The callback throws on every update, yet the value must still reach 1 after 6 frames.
        var t = box.To(1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        world.Step(10);
        Assert.Equal(1f, box.V);
        Assert.Equal(TweenEnd.Completed, t.End);
        Assert.True(world.LoggedContaining("OnUpdate threw InvalidOperationException: boom"));
    }

    [Fact]
    public void A_setter_that_throws_stops_its_tween_with_Failed()
    {
        using var world = new TestWorld();
        int calls = 0;
        var t = Tween.To(() => 0f, _ => { calls++; throw new InvalidOperationException("no material"); }, 1f, 1f);
        world.Step(5);
        // One call in five frames: the first throw ends the tween and the setter is not tried
        // again. A throwing OnUpdate, by contrast, leaves the tween running to Completed.
        Assert.Equal(1, calls);
        Assert.Equal(TweenEnd.Failed, t.End);
        Assert.True(world.LoggedContaining("no material"));
    }

    [Fact]
    public void Each_value_type_has_a_getter_setter_form()
    {
        using var world = new TestWorld();
        float f = 0f; Vector2 v2 = default; Vector3 v3 = default; Vector4 v4 = default;
        var c = new Color(0, 0, 0, 0);
        var q = Quaternion.Identity;
        var qEnd = Quat.Euler(0f, 90f, 0f);
        Tween.To(() => f, x => f = x, 2f, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(2f, 4f), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v3, x => v3 = x, new Vector3(2f, 4f, 6f), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v4, x => v4 = x, new Vector4(2f, 4f, 6f, 8f), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, new Color(1f, 0.5f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => q, x => q = x, qEnd, 0.5f).SetEase(Ease.Linear);
        // 15 of 30 frames is half way, and every value started from zero or identity, so each
        // check expects half the end: green 0.25 of 0.5, and a 45° turn of 90°.
        world.Step(15);
        Assert.Equal(1f, f, 1e-5f);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), v4);
        Assert.Equal(0.25f, c.G, 1e-5f);
        Assert.Equal(45f, Quat.ToEuler(q).Y, 1e-3f);
        world.Step(15);
        // A quaternion and its negative describe the same rotation but are not equal, so this
        // holds only if the given end is written as it is.
        Assert.Equal(qEnd, q);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), c);
    }

    [Fact]
    public void Misuse_throws_at_once_and_names_the_tween()
    {
        using var world = new TestWorld();
        var tile = world.Create("T3").Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => tile.MoveX(1f, -1f));
        // NaN needs its own case, since a plain "less than zero" test is false for it. A duration
        // of 0 is allowed and ends in the first frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => tile.MoveX(1f, float.NaN));
        // The number counts rounds, and −1 means endless, which leaves 0 without a meaning.
        Assert.Throws<ArgumentOutOfRangeException>(() => tile.MoveX(1f, 1f).SetLoops(0));
        Assert.Throws<InvalidOperationException>(() => tile.LookAt(Vector3.One, 1f).SetRelative());

        var t = tile.MoveX(1f, 1f);
        world.Step();
        // Once a frame has run the tween has started, and its delay can no longer be changed.
        var late = Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
        Assert.Contains("MoveX of 'T3'", late.Message);

        t.Kill();
        // Changing settings through a dead handle throws, while killing through it does nothing.
        Assert.Throws<InvalidOperationException>(() => t.SetEase(Ease.InQuad));
        t.Kill();                                   // killing again is harmless
        Assert.Throws<InvalidOperationException>(() => default(Tween).OnComplete(() => { }));

        var gone = world.Create("Gone");
        EngineObject.DestroyImmediate(gone);
        // Starting a tween on a destroyed object throws at the call. A target lost while its tween
        // is running ends that tween quietly instead.
        Assert.Throws<InvalidOperationException>(() => gone.Transform.MoveY(1f, 1f));
    }
}
