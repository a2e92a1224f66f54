/*
 * Measures one 1/60 s step of a runtime that Setup fills with work that never ends, so the load
 * stays the same however often SteadyFrame runs. State carries over between calls.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;

namespace Shiftwood.Bench.Loop;

/// <summary>A steady frame of a busy scene: 2,000 behaviours updating, 500 running tweens and 500 live sequences.</summary>
[MemoryDiagnoser]
public class LoopBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void Update() => angle += Time.DeltaTime * 90f;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One shared instance, so looping allocates no new wait object that the memory figures
        /// would count.
        /// </summary>
        private static readonly WaitForSeconds Short = new(0.05f);
        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Short;
            }
        }
    }

    private Runtime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Must come first: the objects below are created without being handed a runtime.
        _rt = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "shiftwood-bench") });
        for (int i = 0; i < 2000; i++) new GameObject("S" + i).AddComponent<Spinner>();
        for (int i = 0; i < 500; i++)
        {
            var w = new GameObject("W" + i).AddComponent<Waiter>();
            w.StartCoroutine(w.Loop());
        }
        // Durations run from 0.5 s to 0.999 s, so the tweens don't all turn round on the same
        // frame.
        for (int i = 0; i < 500; i++)
            new GameObject("T" + i).Transform.MoveY(3f, 0.5f + i * 0.001f).SetLoops(-1, LoopType.Yoyo);
        // 120 steps are 2 s, longer than the slowest 0.999 s leg, so start-up work stays out of
        // the measurement.
        for (int i = 0; i < 120; i++) _rt.Step(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public void SteadyFrame() => _rt.Step(1.0 / 60.0);
}
