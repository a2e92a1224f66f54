using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Rendering;

/// <summary>
/// One frame of the rendering data's share of the busy-frame budget: 20 particle systems held at
/// 200 particles each and 50 polylines of 10 points rewritten every frame, with the host's reading
/// (bounds, particle and point copies). The empty frame is the loop's own cost, for subtraction.
/// </summary>
[MemoryDiagnoser]
public class RenderingFrameBench
{
    private TestWorld _busy = null!;
    private TestWorld _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new TestWorld();
        _empty.Step(10);
        _busy = new TestWorld();
        _busy.AddRenderingLoad(systems: 20, particlesEach: 200, lines: 50, pointsEach: 10);
        _busy.Step(240); // let every system reach its particle cap
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.Runtime.MakeCurrent();
        _empty.Runtime.Step(TestWorld.FrameTime);
    }

    [Benchmark]
    public void ParticlesAndLinesFrame()
    {
        _busy.Runtime.MakeCurrent();
        _busy.Runtime.Step(TestWorld.FrameTime);
    }
}
