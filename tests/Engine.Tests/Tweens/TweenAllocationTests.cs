/*
 * Checks that a steady load of tweens costs almost no memory. Each test steps a world until its
 * load has levelled off, reads the thread's allocation counter, plays 600 more frames and reads it
 * again, so whatever setup allocates is left out. Two of the loads come from behaviours that start
 * tweens in Update; the third is a fixed set of endless tweens.
 */
namespace Shiftwood.Engine.Tests.Tweens;

// Measures allocations on this thread only, so other tests running in parallel do not disturb it.
// Steady state means nothing at all: the 1 KB over 600 frames only leaves room for a one-off.
public sealed class TweenAllocationTests
{
    /// <summary>The water surface's blend: a new 0.6-s tween towards its target every frame.</summary>
    private sealed class FadeMaterial : Behaviour
    {
        public float blend;
        public bool waterUp = true;
        public int frame;

        protected internal override void Update()
        {
            if (++frame % 90 == 0) waterUp = !waterUp;
            // The target is passed in and the lambdas are static, so starting a tween captures
            // nothing. A captured local here would allocate every frame and break the byte limit.
            Tween.To(this, static f => f.blend, static (f, v) => f.blend = v, waterUp ? 1f : 0f, 0.6f);
        }
    }

    [Fact]
    public void A_new_tween_every_frame_stays_cheap_and_the_newest_wins()
    {
        using var world = new TestWorld();
        var water = world.Create<FadeMaterial>("Surface");
        world.Step(60);
        // One tween starts per frame and lives 0.6 s, or 36 frames, so about 36 overlap.
        Assert.InRange(world.Tweens.ActiveCount, 35, 37);
        Assert.True(water.blend > 0.9f);

        world.Step(40);                        // water went down at frame 90: blend falls
        Assert.True(water.blend < 0.5f, $"blend {water.blend}");

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1024, $"{allocated} bytes in 600 frames");
    }

    [Fact]
    public void Five_hundred_running_tweens_allocate_nothing_per_frame()
    {
        using var world = new TestWorld();
        for (int i = 0; i < 500; i++)
        {
            var t = world.Create("Cloud" + i).Transform;
            switch (i % 4)
            {
                case 0: t.LocalMoveY(4f, 3f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: t.RotateBy(Vector3.UnitY, 90f, 0.6f).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.Scale(0.5f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce).SetUpdate(TweenUpdate.Late); break;
                default:
                    Tween.Sequence().Append(t.MoveX(2f, 0.5f)).Append(t.MoveX(0f, 0.5f)).AppendCallback(() => { }).SetLoops(-1);
                    break;
            }
        }
        world.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The four cases give 125 tweens each. The 125 sequences hold two moves apiece, yet the
        // total is 500, so children are not counted on their own.
        Assert.Equal(500, world.Tweens.ActiveCount);
        Assert.True(allocated < 1024, $"{allocated} bytes in 600 frames");
    }

    /// <summary>Tile moves and pulses started all the time, as a busy board does.</summary>
    private sealed class Board : Behaviour
    {
        /// <summary>
        /// Must be filled before the first step: Update takes a remainder by its length, and zero
        /// would throw.
        /// </summary>
        public Transform[] tiles = [];
        public int arrivals;
        private Action _arrived = null!;
        private int _frame;

        /// <summary>
        /// One delegate is made here and reused, because a lambda written in Update would capture
        /// this and allocate on every call.
        /// </summary>
        protected internal override void Awake() => _arrived = () => arrivals++;

        protected internal override void Update()
        {
            var t = tiles[_frame++ % tiles.Length];
            t.MoveX(t.Position.X + 10f, 0.2f).SetEase(Ease.InQuad).SetSnapping().OnComplete(_arrived);
            if (_frame % 10 == 0)
                Tween.Sequence()
                    .Append(t.Scale(0.6f, 0.15f).SetEase(Ease.InQuad))
                    .Append(t.Scale(1f, 0.15f))
                    .AppendCallback(_arrived);
            if (_frame % 15 == 0) t.ShakeRotation(0.5f, new Vector3(50f, 50f, 50f));
        }
    }

    [Fact]
    public void Starting_and_ending_tweens_allocates_nothing_once_the_pools_are_warm()
    {
        using var world = new TestWorld();
        var board = world.Create<Board>("Board");
        board.tiles = new Transform[7];
        for (int i = 0; i < 7; i++) board.tiles[i] = world.Create("T" + i).Transform;
        // The longest tween here, the 0.5-s shake, lasts 30 frames, so starts and ends balance
        // well before frame 120.
        world.Step(120);
        int arrivedBefore = board.arrivals;
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One move starts per frame, so about 600 end in the window, and the sequences add about
        // 60. This proves that tweens really did finish while memory was measured.
        Assert.True(board.arrivals - arrivedBefore >= 600, $"only {board.arrivals - arrivedBefore} arrivals");
        Assert.True(allocated < 1024, $"{allocated} bytes in 600 frames");
    }
}
