namespace Shiftwood.Engine.Tests.Tweens;

public sealed class TweenTimingTests
{
    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        using var world = new TestWorld();
        var box = new Box();
        int startedAt = -1;
        box.To(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => startedAt = Time.FrameCount);

        world.Step(20);
        Assert.Equal(0f, box.V);          // untouched during the delay
        box.V = 4f;                       // someone else moves it meanwhile
        world.Step(10);                   // 0.5 s: the delay is over
        Assert.Equal(30, startedAt);
        Assert.Equal(4f, box.V);
        world.Step(30);                   // half way from 4 to 10
        Assert.Equal(7f, box.V, 1e-4f);
        world.Step(30);
        Assert.Equal(10f, box.V);
    }

    [Theory]
    [InlineData(0.05f, 0f, 3)]
    [InlineData(0.3f, 0f, 18)]
    [InlineData(0.6f, 0f, 36)]
    [InlineData(0.4f, 0.7f, 66)]
    public void A_tween_ends_on_the_frame_its_time_is_up(float duration, float delay, int frame)
    {
        using var world = new TestWorld();
        var t = new Box().To(1f, duration).SetDelay(delay);
        world.RunUntil(() => !t.IsActive, maxFrames: 200);
        Assert.Equal(frame, Time.FrameCount);
    }

    [Fact]
    public void Unless_told_otherwise_a_tween_eases_out_quad()
    {
        using var world = new TestWorld();
        var box = new Box();
        box.To(1f, 1f);
        world.Step(30);
        Assert.Equal(0.75f, box.V, 1e-4f);
    }

    // A linear 0 → 1 tween over 1 s, after 30 frames (0.5 s of real time).
    [Theory]
    [InlineData(TweenUpdate.Normal, false, 1f, 0.5f)]
    [InlineData(TweenUpdate.Normal, false, 0f, 0f)]     // time scale 0 pauses scaled tweens
    [InlineData(TweenUpdate.Normal, true, 0f, 0.5f)]    // …but not unscaled ones (menus)
    [InlineData(TweenUpdate.Normal, false, 0.5f, 0.25f)]
    [InlineData(TweenUpdate.Late, false, 0f, 0f)]
    [InlineData(TweenUpdate.Late, true, 0f, 0.5f)]      // the camera shake while paused
    [InlineData(TweenUpdate.Late, true, 0.5f, 0.5f)]
    [InlineData(TweenUpdate.Fixed, false, 1f, 0.5f)]    // 25 fixed steps of 0.02 s
    [InlineData(TweenUpdate.Fixed, false, 0.5f, 0.24f)] // 0.25 s of scaled time holds 12 whole steps
    [InlineData(TweenUpdate.Fixed, false, 0f, 0f)]      // no fixed steps at all
    public void Each_update_mode_follows_its_clock(TweenUpdate mode, bool unscaled, float timeScale, float expected)
    {
        using var world = new TestWorld();
        Time.TimeScale = timeScale;
        var box = new Box();
        var t = box.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(mode, unscaled);
        world.Step(30);
        Assert.Equal(expected, box.V, 1e-4f);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void Fixed_step_tweens_advance_inside_the_fixed_steps()
    {
        using var world = new TestWorld();
        var box = new Box();
        box.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Fixed);
        world.Step();                       // 1/60 s < 0.02 s: no step yet
        Assert.Equal(0f, box.V);
        world.Step();                       // one step
        Assert.Equal(0.02f, box.V, 1e-5f);
    }

    [Theory]
    [InlineData(TweenUpdate.Normal, 1f / 60f, 2f / 60f)]  // written after Update, seen by LateUpdate
    [InlineData(TweenUpdate.Late, 1f / 60f, 1f / 60f)]    // written after LateUpdate
    public void Normal_tweens_run_before_LateUpdate_and_late_ones_after(TweenUpdate mode, float seenInUpdate, float seenInLateUpdate)
    {
        using var world = new TestWorld();
        var box = new Box();
        var probe = world.Create<PhaseProbe>("Probe");
        probe.Read = () => box.V;
        box.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(mode);
        world.Step(2);
        Assert.Equal(seenInUpdate, probe.InUpdate[1], 1e-5f);
        Assert.Equal(seenInLateUpdate, probe.InLateUpdate[1], 1e-5f);
        Assert.Equal(2f / 60f, box.V, 1e-5f);
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public Box Box = new();
        protected internal override void Update()
        {
            if (Time.FrameCount == 1) Box.To(1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_started_in_Update_moves_in_that_same_frame()
    {
        using var world = new TestWorld();
        var b = world.Create<StartsInUpdate>("Starter");
        world.Step();
        Assert.Equal(1f / 60f, b.Box.V, 1e-5f);
    }

    [Fact]
    public void The_tween_updated_last_writes_last()
    {
        using var world = new TestWorld();
        var box = new Box();
        box.To(10f, 1f).SetEase(Ease.Linear);
        box.To(-10f, 1f).SetEase(Ease.Linear);
        world.Step(30);
        // In the first frame the first tween wrote 10/60, and the second, updated after it,
        // read that as its start; from then on the second overwrites the first every frame.
        Assert.Equal(0.5f * (10f / 60f) + 0.5f * -10f, box.V, 1e-4f);
    }
}
