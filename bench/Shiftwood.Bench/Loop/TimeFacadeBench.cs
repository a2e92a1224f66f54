using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;

namespace Shiftwood.Bench.Loop;

/// <summary>
/// The time facades as behaviours read them: 2,000 reads during a frame, each in a call of its own
/// as in 2,000 updates (the cost shown is one call and its read). Each read lands in its own slot,
/// so no read waits for the one before; the held field is the call and the store without a facade.
/// </summary>
[MemoryDiagnoser]
public class TimeFacadeBench
{
    private const int Reads = 2000;
    private readonly float[] _out = new float[Reads];
    private readonly int[] _frames = new int[Reads];
    private Runtime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "shiftwood-bench") });
        _rt.Step(1.0 / 60.0);
        _rt.MakeCurrent();
        if (Time.Sole != _rt.Now) throw new InvalidOperationException("the bench's runtime is not the only one alive");
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    // The same calls and stores reading a value already at hand: the least a read can cost.
    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    public void HeldField()
    {
        var o = _out;
        for (int i = 0; i < o.Length; i++) o[i] = Held(_rt);
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public void DeltaTime()
    {
        var o = _out;
        for (int i = 0; i < o.Length; i++) o[i] = ReadDelta();
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public void GameTime()
    {
        var o = _out;
        for (int i = 0; i < o.Length; i++) o[i] = ReadGameTime();
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public void FrameCount()
    {
        var o = _frames;
        for (int i = 0; i < o.Length; i++) o[i] = ReadFrame();
    }

    // Kept out of line, as a behaviour's update is, so the read cannot be lifted out of the loop.
    [MethodImpl(MethodImplOptions.NoInlining)] private static float Held(Runtime rt) => rt.Now.DeltaTime;
    [MethodImpl(MethodImplOptions.NoInlining)] private static float ReadDelta() => Time.DeltaTime;
    [MethodImpl(MethodImplOptions.NoInlining)] private static float ReadGameTime() => Time.GameTime;
    [MethodImpl(MethodImplOptions.NoInlining)] private static int ReadFrame() => Time.FrameCount;
}
