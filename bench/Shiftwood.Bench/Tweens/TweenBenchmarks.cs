/*
 * Measures what the tween engine costs per frame and per tween, each class in a test world of its
 * own. One class sets up endless tweens once and then times a single frame over them. The other
 * starts a batch of very short tweens or sequences in each invocation and steps one frame, so that
 * starting and completing are timed together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Tweens;

/// <summary>One frame of a scene whose tweens all keep running (endless loops of every kind).</summary>
[MemoryDiagnoser]
public class TweenStepBenchmarks
{
    private TestWorld _world = null!;

    /// <summary>
    /// Zero gives the cost of the bare frame to compare against; 500 gives 125 tweens of each of
    /// the four kinds.
    /// </summary>
    [Params(0, 500)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        for (int i = 0; i < Tweens; i++)
        {
            var t = _world.Create("Cloud" + i).Transform;
            switch (i % 4)
            {
                case 0: t.LocalMoveY(4f, 3f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: t.RotateBy(Vector3.UnitY, 90f, 0.6f).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.Scale(0.5f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce).SetUpdate(TweenUpdate.Late); break;
                // Moves to 2 and back to 0 in one second, so each pass ends where the next begins.
                default: Tween.Sequence().Append(t.MoveX(2f, 0.5f)).Append(t.MoveX(0f, 0.5f)).SetLoops(-1); break;
            }
        }
        // Runs ahead of the measurement, so the cost of starting the tweens stays out of the
        // figures.
        _world.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step() => _world.Runtime.Step(TestWorld.FrameTime);
}

/// <summary>Starting tweens and sequences that finish within the next frame: create, run, complete, recycle.</summary>
[MemoryDiagnoser]
public class TweenThroughputBenchmarks
{
    private const int Batch = 1000;
    private TestWorld _world = null!;
    private Transform[] _tiles = null!;
    private int _calls;
    private Action _onDone = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _onDone = OnDone;   // one delegate for all tweens: the game's callbacks are made once too
        _tiles = new Transform[Batch];
        for (int i = 0; i < Batch; i++) _tiles[i] = _world.Create("Tile" + i).Transform;
        // Warm the pools so the figures show the steady state.
        StartCompleteTweens();
        StartCompleteSequences();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Batch)]
    public void StartCompleteTweens()
    {
        // The 0.01 s duration has to fit in the single step below; tweens that outlived it would
        // pile up from one invocation to the next.
        for (int i = 0; i < Batch; i++)
            _tiles[i].MoveX(i, 0.01f).SetEase(Ease.InQuad).OnComplete(_onDone);
        _world.Runtime.Step(TestWorld.FrameTime);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void StartCompleteSequences()
    {
        for (int i = 0; i < Batch; i++)
        {
            var t = _tiles[i];
            // The two halves add up to 0.01 s, and the scale ends at 1, ready for the next
            // invocation.
            Tween.Sequence()
                .Append(t.Scale(0.6f, 0.005f).SetEase(Ease.InQuad))
                .Append(t.Scale(1f, 0.005f))
                .AppendCallback(_onDone);
        }
        _world.Runtime.Step(TestWorld.FrameTime);
    }

    private void OnDone() => _calls++;
}
