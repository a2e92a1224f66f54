/*
 * Checks which runtime's clock the static Time reads, and what it gives inside and outside fixed
 * steps. Step lengths are passed in by hand, so the expected times don't depend on real time. A
 * new runtime becomes the one its thread reads until another is made current, and a thread without
 * one reads the only runtime alive. Each runtime has to be disposed, because the live ones are
 * counted across the process.
 */
namespace Shiftwood.Engine.Tests.Loop;

// Counts runtimes alive in the process, so it runs on its own, not beside tests building theirs.
[CollectionDefinition(nameof(TimeTests), DisableParallelization = true)]
public sealed class TimeTestsCollection;

[Collection(nameof(TimeTests))]
public sealed class TimeTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Entries are in call order, so the list also proves the order of the phases within a
        /// frame.
        /// </summary>
        public readonly List<(string phase, float delta, float game, float fixedTime, int frame, bool inFixed)> seen = new();
        private void Note(string phase) =>
            seen.Add((phase, Time.DeltaTime, Time.GameTime, Time.FixedTime, Time.FrameCount, Time.InFixedTimeStep));
        protected internal override void FixedUpdate() => Note("fixed");
        protected internal override void Update() => Note("update");
        protected internal override void LateUpdate() => Note("late");
    }

    private static Runtime NewRuntime() =>
        new(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "shiftwood-time-test") });

    [Fact]
    public void Behaviours_read_the_step_inside_fixed_steps_and_the_frame_outside()
    {
        using var world = new TestWorld();
        var r = world.Create<Recorder>("R");
        Time.TimeScale = 0.5f;
        world.Runtime.Step(0.1); // 0.05 s of game time: two fixed steps of 0.02
        world.Runtime.Step(0.1); // 0.10 s: three more (the accumulator carries 0.01)

        // Columns follow the tuple in Recorder: phase, delta, game time, fixed time, frame, in
        // fixed step. During a fixed step game time equals fixed time; in the first update it is
        // 0.05 against 0.04, the 0.01 left over for the next frame.
        var expected = new (string, float, float, float, int, bool)[]
        {
            ("fixed", 0.02f, 0.02f, 0.02f, 1, true),
            ("fixed", 0.02f, 0.04f, 0.04f, 1, true),
            ("update", 0.05f, 0.05f, 0.04f, 1, false),
            ("late", 0.05f, 0.05f, 0.04f, 1, false),
            ("fixed", 0.02f, 0.06f, 0.06f, 2, true),
            ("fixed", 0.02f, 0.08f, 0.08f, 2, true),
            ("fixed", 0.02f, 0.10f, 0.10f, 2, true),
            ("update", 0.05f, 0.10f, 0.10f, 2, false),
            ("late", 0.05f, 0.10f, 0.10f, 2, false),
        };
        Assert.Equal(expected.Length, r.seen.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var (phase, delta, game, fixedTime, frame, inFixed) = expected[i];
            var got = r.seen[i];
            Assert.True(got.phase == phase && got.frame == frame && got.inFixed == inFixed, $"read {i}: {got}");
            // Compared to five decimals, as sums of steps like 0.02 are not exact in floating
            // point.
            Assert.Equal(delta, got.delta, 5);
            Assert.Equal(game, got.game, 5);
            Assert.Equal(fixedTime, got.fixedTime, 5);
        }
        // The time scale of 0.5 doesn't touch the unscaled clock: two steps of 0.1 give 0.2, while
        // game time reached 0.1.
        Assert.Equal(0.2f, Time.UnscaledTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Each_runtime_hands_out_its_own_times_however_many_live()
    {
        using (var a = NewRuntime())
        {
            // The steps on this thread are sums of powers of two, exact in a float, so these
            // checks need no tolerance.
            a.Step(0.25);
            Assert.Equal(0.25f, Time.GameTime);
            using (var b = NewRuntime())
            {
                b.Step(0.5);
                Assert.Equal(0.5f, Time.GameTime);
                Assert.Equal(1, Time.FrameCount);

                // Another thread stepping its own runtime meanwhile changes nothing here.
                var other = new Thread(() =>
                {
                    using var c = NewRuntime();
                    for (int i = 0; i < 10; i++) c.Step(1.0);
                });
                other.Start();
                // Waits until the other runtime has been stepped and disposed, so the next read
                // comes after all it could have changed.
                other.Join();
                Assert.Equal(0.5f, Time.GameTime);

                a.MakeCurrent();
                Assert.Equal(0.25f, Time.GameTime);
                Assert.Equal(0.25f, Time.DeltaTime);
            }
            // With the second gone, the first still reads its own, frame after frame.
            a.Step(0.125);
            // 0.25 + 0.125, over two frames of its own; the 0.5 stepped on the second runtime is
            // not in it.
            Assert.Equal(0.375f, Time.GameTime);
            Assert.Equal(2, Time.FrameCount);
        }

        // Made after the others are disposed, it must start from zero and carry nothing over.
        using var fresh = NewRuntime();
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void The_runtime_alone_in_the_process_serves_reads_without_a_thread_look_up()
    {
        // A block, not a using declaration, so that the runtime is gone before the checks after
        // it.
        using (var rt = NewRuntime())
        {
            // Fails too when an earlier test left a runtime undisposed: it still counts as alive.
            Assert.True(ReferenceEquals(rt.Now, Time.Sole), "a runtime made while no other lives does not serve the time reads itself");
            rt.Step(0.5);
            // A thread with no runtime of its own reads the only one there is.
            float seen = -1f;
            var other = new Thread(() => seen = Time.GameTime);
            other.Start();
            other.Join();
            Assert.Equal(0.5f, seen);
        }
        Assert.Null(Time.Sole);
        // With no runtime alive a read throws instead of returning zero.
        var e = Assert.Throws<InvalidOperationException>(() => Time.DeltaTime);
        Assert.Contains("no runtime running", e.Message);
    }
}
