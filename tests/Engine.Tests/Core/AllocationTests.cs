/*
 * Measures the managed memory that frames allocate on the current thread while 300 updating
 * behaviours and 100 endless coroutines run. The world is first stepped until it settles, then the
 * counter is read before and after 600 more frames.
 */
using System.Collections;

namespace Shiftwood.Engine.Tests.Core;

public sealed class AllocationTests
{
    private sealed class Spin : Behaviour
    {
        public float a;
        protected internal override void Update() => a += Time.DeltaTime;
        protected internal override void FixedUpdate() => a -= Time.DeltaTime;
        protected internal override void LateUpdate() => a *= 0.5f;
    }

    private sealed class Loop : Behaviour
    {
        /// <summary>
        /// One shared instance serves the 100 loops; creating a wait inside Run would itself
        /// allocate and spoil the measurement.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.03f);
        public IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                yield return Wait;
                yield return WaitForFixedUpdate.Instance;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    [Fact]
    public void A_steady_frame_with_behaviours_and_sequences_allocates_nothing()
    {
        using var world = new TestWorld();
        for (int i = 0; i < 300; i++) world.Create<Spin>("S" + i);
        for (int i = 0; i < 100; i++)
        {
            var l = world.Create<Loop>("L" + i);
            l.StartCoroutine(l.Run());
        }
        // Warm-up frames take the one-off costs, such as first starts and growing lists, out of
        // the measured span.
        world.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 600 * 64 = 38400 bytes, an average below 64 per frame, so even one small
        // allocation per object per frame would exceed it.
        Assert.True(spent < 600 * 64, $"{spent} bytes over 600 frames");
    }
}
